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
/// The parsed drawing is kept once made, so drawing it again (at another density, or after a change
/// of scene while the host keeps it) does not parse the text again; the host's workers draw it.
/// </summary>
public sealed partial class SvgSprite : IPooledSpriteSource
{
    private readonly object gate = new();
    private SKPicture? parsed;
    private int drawing;
    private bool forgotten;

    private readonly Lazy<string> text;

    public SvgSprite(string svg)
    {
        text = new Lazy<string>(svg);
        NativeSize = ReadSize(svg);
    }

    /// <summary>
    /// A drawing of a known size whose text is put together when it is first drawn, on a picture worker
    /// (recoloured and merged character layers), so a scene that asks for it does not wait for the text.
    /// </summary>
    public SvgSprite(Func<string> svg, Vector2 size, bool shadowed = false)
    {
        text = new Lazy<string>(svg, LazyThreadSafetyMode.ExecutionAndPublication);
        NativeSize = size;
        Shadowed = shadowed;
    }

    public string Svg => text.Value;
    public Vector2 NativeSize { get; }

    /// <summary>The densest picture worth making of it (a plain fill: a small one).</summary>
    public float MaxPixelsPerUnit { get; init; } = float.PositiveInfinity;

    /// <summary>
    /// Whether the drawing gets <see cref="ItemShadow"/>'s soft rim when it is rasterised, so a pale item
    /// still shows on a pale ground (a white tail on white trousers, white wings on a light backdrop).
    /// </summary>
    public bool Shadowed { get; }

    /// <summary>Times the text was parsed (for tests).</summary>
    public int ParseCount { get; private set; }

    public RasterImage Rasterize(float pixelsPerUnit)
    {
        var (w, h) = PixelSize(pixelsPerUnit);
        var pixels = new byte[w * h * 4];
        Draw(pixels, w, h);
        return new RasterImage(w, h, pixels);
    }

    public PixelBuffer Rasterize(float pixelsPerUnit, PixelPool pool)
    {
        var (w, h) = PixelSize(pixelsPerUnit);
        var pixels = pool.Rent(w * h * 4);
        try { Draw(pixels, w, h, pool); }
        catch
        {
            pool.Return(pixels);
            throw;
        }
        return new PixelBuffer(w, h, pixels, Pooled: true);
    }

    /// <summary>Parses the drawing now (a worker warms it up before it is needed).</summary>
    public void Parse()
    {
        lock (gate) Parsed();
    }

    public void Forget()
    {
        lock (gate)
        {
            // A worker still drawing it lets it go when it is done.
            if (drawing > 0) { forgotten = true; return; }
            parsed?.Dispose();
            parsed = null;
        }
    }

    private (int W, int H) PixelSize(float pixelsPerUnit) =>
        (Math.Max(1, (int)MathF.Ceiling(NativeSize.X * pixelsPerUnit)), Math.Max(1, (int)MathF.Ceiling(NativeSize.Y * pixelsPerUnit)));

    /// <summary>Drawings parsed ahead of the sprites that will show them, by their text.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task<SKPicture?>> parsedAhead = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts parsing a drawing the game is about to need on a worker (the first scene's pictures, while
    /// the window opens); the first sprite made from the same text takes the parsed drawing over.
    /// </summary>
    public static void ParseAhead(string svg) => parsedAhead.TryAdd(svg, Task.Run(() =>
    {
        try { return Load(svg); }
        catch (InvalidDataException) { return null; }
    }));

    private SKPicture Parsed()
    {
        if (parsed != null) return parsed;
        if (!parsedAhead.IsEmpty && parsedAhead.TryRemove(Svg, out var ahead) && ahead.Result is { } early) parsed = early;
        else parsed = Load(Svg);
        ParseCount++;
        return parsed;
    }

    /// <summary>
    /// Parses the text into a recorded picture of its own: the vector library's document and model are
    /// let go at once, so a kept drawing costs only its compact list of drawing commands.
    /// </summary>
    private static SKPicture Load(string text)
    {
        using var svg = new SKSvg();
        SKPicture? picture;
        try
        {
            using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(text));
            picture = svg.Load(stream);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("SVG could not be parsed: " + e.Message, e);
        }
        if (picture == null) throw new InvalidDataException("SVG could not be parsed.");
        using var recorder = new SKPictureRecorder();
        var canvas = recorder.BeginRecording(picture.CullRect);
        canvas.DrawPicture(picture);
        return recorder.EndRecording();
    }

    private void Draw(PixelMemory pixels, int w, int h, PixelPool? pool = null)
    {
        SKPicture picture;
        lock (gate)
        {
            picture = Parsed();
            drawing++;
            forgotten = false;
        }
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pin = pixels.Pin();
        try
        {
            using var surface = SKSurface.Create(info, pin.Address, w * 4);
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
        finally
        {
            pin.Dispose();
            lock (gate)
            {
                drawing--;
                if (drawing == 0 && forgotten)
                {
                    parsed?.Dispose();
                    parsed = null;
                    forgotten = false;
                }
            }
        }
        if (Shadowed) ItemShadow.DrawBehind(pixels.AsSpan(0, w * h * 4), w, h, w / NativeSize.X, pool);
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
