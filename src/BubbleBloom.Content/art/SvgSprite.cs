using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using BubbleBloom.Platform;
using SkiaSharp;
using Svg.Skia;

namespace BubbleBloom.Content.Art;

/// <summary>
/// A sprite drawn from SVG text. Its size in world units is the SVG's width and height (one unit a
/// px of the drawing); it is rasterised straight into premultiplied RGBA, no PNG round trip.
/// </summary>
public sealed partial class SvgSprite : ISpriteSource
{
    public SvgSprite(string svg)
    {
        Svg = svg;
        NativeSize = ReadSize(svg);
    }

    public string Svg { get; }
    public Vector2 NativeSize { get; }

    public RasterImage Rasterize(float pixelsPerUnit)
    {
        var w = Math.Max(1, (int)MathF.Ceiling(NativeSize.X * pixelsPerUnit));
        var h = Math.Max(1, (int)MathF.Ceiling(NativeSize.Y * pixelsPerUnit));
        using var svg = new SKSvg();
        using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(Svg));
        var picture = svg.Load(stream) ?? throw new InvalidDataException("SVG could not be parsed.");
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pixels = new byte[w * h * 4];
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            using var surface = SKSurface.Create(info, handle.AddrOfPinnedObject(), w * 4);
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            var bounds = picture.CullRect;
            var sx = bounds.Width > 0 ? w / bounds.Width : 1f;
            var sy = bounds.Height > 0 ? h / bounds.Height : 1f;
            canvas.Scale(sx, sy);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        finally { handle.Free(); }
        return new RasterImage(w, h, pixels);
    }

    /// <summary>The drawing's width and height from its root element (width/height, else the viewBox).</summary>
    internal static Vector2 ReadSize(string svg)
    {
        var root = RootTag().Match(svg);
        if (!root.Success) throw new InvalidDataException("Not an SVG drawing.");
        var tag = root.Value;
        float? Attr(string name)
        {
            var m = Regex.Match(tag, "\\s" + name + "\\s*=\\s*\"([0-9.]+)");
            return m.Success ? float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
        }
        var width = Attr("width");
        var height = Attr("height");
        if (width is null || height is null)
        {
            var vb = Regex.Match(tag, "viewBox\\s*=\\s*\"([-0-9.eE]+)[ ,]+([-0-9.eE]+)[ ,]+([0-9.eE]+)[ ,]+([0-9.eE]+)\"");
            if (!vb.Success) throw new InvalidDataException("SVG has neither width/height nor a viewBox.");
            width ??= float.Parse(vb.Groups[3].Value, CultureInfo.InvariantCulture);
            height ??= float.Parse(vb.Groups[4].Value, CultureInfo.InvariantCulture);
        }
        return new Vector2(width.Value, height.Value);
    }

    [GeneratedRegex("<svg\\b[^>]*>", RegexOptions.Singleline)]
    private static partial Regex RootTag();
}
