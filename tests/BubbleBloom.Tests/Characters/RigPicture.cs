using BubbleBloom.Content.Art.Characters;
using BubbleBloom.Platform;
using SkiaSharp;

namespace BubbleBloom.Tests.Characters;

/// <summary>Paints what a rig shows (its switched-on layers, back to front) into pixels, and lays pictures out on a sheet.</summary>
internal static class RigPicture
{
    private static readonly Dictionary<(string, float), RasterImage> Rasters = new();

    public static RasterImage Raster(Sprite sprite, float pixelsPerUnit)
    {
        lock (Rasters)
        {
            if (!Rasters.TryGetValue((sprite.Key, pixelsPerUnit), out var r))
                Rasters[(sprite.Key, pixelsPerUnit)] = r = sprite.Source.Rasterize(pixelsPerUnit);
            return r;
        }
    }

    /// <summary>The rig's visible layers composed over each other (premultiplied source-over).</summary>
    public static RasterImage Render(CharacterRig rig, float pixelsPerUnit)
    {
        RasterImage? result = null;
        foreach (var layer in rig.Root.Children)
        {
            if (!layer.ActiveSelf || layer.GetComponent<Image>()?.Sprite is not { } sprite) continue;
            var src = Raster(sprite, pixelsPerUnit);
            result ??= new RasterImage(src.Width, src.Height, new byte[src.Pixels.Length]);
            Over(result, src);
        }
        return result ?? throw new InvalidOperationException("The rig shows nothing.");
    }

    public static void Over(RasterImage dst, RasterImage src)
    {
        var d = dst.Pixels;
        var s = src.Pixels;
        for (var i = 0; i < d.Length; i += 4)
        {
            var a = s[i + 3];
            if (a == 0) continue;
            var keep = 255 - a;
            for (var c = 0; c < 4; c++) d[i + c] = (byte)(s[i + c] + (d[i + c] * keep + 127) / 255);
        }
    }

    /// <summary>A part of a picture.</summary>
    public static RasterImage Crop(RasterImage src, int x, int y, int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (var row = 0; row < height; row++)
            Array.Copy(src.Pixels, ((y + row) * src.Width + x) * 4, pixels, row * width * 4, width * 4);
        return new RasterImage(width, height, pixels);
    }

    /// <summary>A PNG of the pictures in a grid on a soft background.</summary>
    public static byte[] Sheet(IReadOnlyList<RasterImage> pictures, int columns)
    {
        var cw = pictures.Max(p => p.Width);
        var ch = pictures.Max(p => p.Height);
        var rows = (pictures.Count + columns - 1) / columns;
        using var bitmap = new SKBitmap(new SKImageInfo(cw * columns, ch * rows, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(new SKColor(0xFF, 0xF0, 0xF6));
            for (var i = 0; i < pictures.Count; i++)
            {
                var p = pictures[i];
                using var image = SKImage.FromPixelCopy(new SKImageInfo(p.Width, p.Height, SKColorType.Rgba8888, SKAlphaType.Premul), p.Pixels, p.Width * 4);
                canvas.DrawImage(image, i % columns * cw, i / columns * ch, SKSamplingOptions.Default);
            }
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 90);
        return data.ToArray();
    }
}
