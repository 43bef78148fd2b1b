using System.Numerics;

namespace BubbleBloom.Platform;

/// <summary>
/// A picture made of pixels (a photo read from a file, a captured frame) beside the vector pictures. Its
/// native size in world units is its pixel size divided by the screen's pixels per unit when it was taken,
/// so a photo of the whole screen is exactly as big as the world's view at every window size. It is drawn
/// from its own pixels, scaled down (an area average) when drawn smaller; never scaled up beyond them.
/// </summary>
public sealed class PhotoPicture : ISpriteSource
{
    /// <summary>A longest side for gallery cells: plenty for a cell, a small share of the full photo's memory.</summary>
    public const int CellPixels = 256;

    private readonly RasterImage pixels;

    public PhotoPicture(RasterImage pixels, Vector2 nativeSize)
    {
        this.pixels = pixels;
        NativeSize = nativeSize;
    }

    public Vector2 NativeSize { get; }
    public int PixelWidth => pixels.Width;
    public int PixelHeight => pixels.Height;
    /// <summary>What the pixels take in memory, in bytes.</summary>
    public long Bytes => pixels.Pixels.LongLength;

    /// <summary>A photo of <paramref name="width"/> x <paramref name="height"/> pixels taken on a screen of <paramref name="pixelsPerUnit"/>.</summary>
    public static Vector2 SizeFor(int width, int height, float pixelsPerUnit) =>
        pixelsPerUnit > 0 ? new Vector2(width / pixelsPerUnit, height / pixelsPerUnit) : new Vector2(width, height);

    public RasterImage Rasterize(float pixelsPerUnit)
    {
        var w = (int)MathF.Ceiling(NativeSize.X * pixelsPerUnit);
        var h = (int)MathF.Ceiling(NativeSize.Y * pixelsPerUnit);
        return w >= pixels.Width || h >= pixels.Height ? pixels : Shrink(pixels, Math.Max(1, w), Math.Max(1, h));
    }

    /// <summary>The same photo at most <paramref name="longestSide"/> pixels long: as big on screen, far smaller in memory.</summary>
    public PhotoPicture Small(int longestSide = CellPixels)
    {
        var longest = Math.Max(pixels.Width, pixels.Height);
        if (longest <= longestSide) return this;
        var k = longestSide / (float)longest;
        return new PhotoPicture(Shrink(pixels, Math.Max(1, (int)(pixels.Width * k)), Math.Max(1, (int)(pixels.Height * k))), NativeSize);
    }

    /// <summary>From a decoded PNG (RGB or RGBA), premultiplied.</summary>
    public static RasterImage FromPng(PngPicture png)
    {
        var n = png.Width * png.Height;
        var rgba = new byte[n * 4];
        if (png.Channels == 3)
            for (var i = 0; i < n; i++)
            {
                rgba[i * 4] = png.Pixels[i * 3];
                rgba[i * 4 + 1] = png.Pixels[i * 3 + 1];
                rgba[i * 4 + 2] = png.Pixels[i * 3 + 2];
                rgba[i * 4 + 3] = 255;
            }
        else
            for (var i = 0; i < n; i++)
            {
                var a = png.Pixels[i * 4 + 3];
                rgba[i * 4] = (byte)((png.Pixels[i * 4] * a + 127) / 255);
                rgba[i * 4 + 1] = (byte)((png.Pixels[i * 4 + 1] * a + 127) / 255);
                rgba[i * 4 + 2] = (byte)((png.Pixels[i * 4 + 2] * a + 127) / 255);
                rgba[i * 4 + 3] = a;
            }
        return new RasterImage(png.Width, png.Height, rgba);
    }

    /// <summary>An area average down to <paramref name="w"/> x <paramref name="h"/>.</summary>
    private static RasterImage Shrink(RasterImage from, int w, int h)
    {
        var output = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            int y0 = y * from.Height / h, y1 = Math.Max(y0 + 1, (y + 1) * from.Height / h);
            for (var x = 0; x < w; x++)
            {
                int x0 = x * from.Width / w, x1 = Math.Max(x0 + 1, (x + 1) * from.Width / w);
                int r = 0, g = 0, b = 0, a = 0, count = 0;
                for (var sy = y0; sy < y1; sy++)
                    for (var sx = x0; sx < x1; sx++)
                    {
                        var k = (sy * from.Width + sx) * 4;
                        r += from.Pixels[k]; g += from.Pixels[k + 1]; b += from.Pixels[k + 2]; a += from.Pixels[k + 3];
                        count++;
                    }
                var o = (y * w + x) * 4;
                output[o] = (byte)(r / count); output[o + 1] = (byte)(g / count); output[o + 2] = (byte)(b / count); output[o + 3] = (byte)(a / count);
            }
        }
        return new RasterImage(w, h, output);
    }
}

/// <summary>Photos from files as sprites: read and decoded on a worker, handed to the game on the main loop.</summary>
public static class Photos
{
    /// <summary>
    /// Reads the PNG at <paramref name="path"/> on a worker thread and makes a sprite of it (a small copy, at
    /// most <paramref name="longestSide"/> pixels long, when that is given: gallery cells). Its native size
    /// comes from the screen's scale now. A missing or damaged file gives null and one warning in the log;
    /// the game goes on. Await it in game code, or yield it from a routine: either resumes on the main loop.
    /// </summary>
    public static async Task<Sprite?> LoadAsync(GameWorld world, string path, int? longestSide = null)
    {
        var pixelsPerUnit = world.Screen.Scale;
        try
        {
            var picture = await Task.Run(() =>
            {
                var png = PngCodec.Decode(File.ReadAllBytes(path));
                var photo = new PhotoPicture(PhotoPicture.FromPng(png), PhotoPicture.SizeFor(png.Width, png.Height, pixelsPerUnit));
                return longestSide is { } side ? photo.Small(side) : photo;
            }).ConfigureAwait(true);
            return new Sprite("photo:" + path + (longestSide is { } s ? "@" + s : ""), picture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PngFormatException or ArgumentException or InvalidDataException)
        {
            world.Log.Warning($"The photo '{Path.GetFileName(path)}' could not be read: {e.Message}");
            return null;
        }
    }
}
