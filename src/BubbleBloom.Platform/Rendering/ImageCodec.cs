using System.Numerics;

namespace BubbleBloom.Platform;

/// <summary>
/// Reads and writes picture files (the photos): the host provides it through <see cref="GameWorld.Images"/>.
/// A file is checked by its header before any pixel is allocated, so a damaged or hostile file costs
/// nothing but an error.
/// </summary>
public interface IImageCodec
{
    /// <summary>A 24-bit RGB PNG of the picture.</summary>
    byte[] EncodePng(RgbImage image);

    /// <summary>The picture's size as its header gives it, or null when the bytes are not a picture this codec reads.</summary>
    (int Width, int Height)? ReadSize(byte[] file);

    /// <summary>
    /// Decodes the file into premultiplied RGBA, shrunk (keeping its shape) so neither side is longer than
    /// <paramref name="maxSide"/>. Throws <see cref="ImageFormatException"/> for a file that is not a whole
    /// picture or claims a size larger than <see cref="ImageLimits.MaxSide"/>.
    /// </summary>
    RasterImage Decode(byte[] file, int maxSide);
}

/// <summary>A picture file that cannot be read.</summary>
public sealed class ImageFormatException(string message) : Exception(message);

public static class ImageLimits
{
    /// <summary>The longest side a picture file may claim: larger than any screen, far smaller than memory.</summary>
    public const int MaxSide = 16384;
    /// <summary>The most pixels a picture file may claim (a 8K by 8K picture).</summary>
    public const long MaxPixels = 8192L * 8192L;

    /// <summary>Whether a picture of this size may be decoded at all.</summary>
    public static bool Allowed(int width, int height) =>
        width > 0 && height > 0 && width <= MaxSide && height <= MaxSide && (long)width * height <= MaxPixels;
}

/// <summary>
/// A sprite made from pixels in memory (a photo or its small copy): whatever density it is asked for, it
/// gives the same pixels, drawn over <see cref="NativeSize"/> world units. Its pixels never change, so a
/// host may copy them into its atlas on a worker, and need not make them again for another density.
/// </summary>
public sealed class PixelSprite : IPooledSpriteSource
{
    private readonly RasterImage image;

    public PixelSprite(RasterImage image, Vector2 nativeSize)
    {
        this.image = image;
        NativeSize = nativeSize;
    }

    /// <summary>A sprite one world unit a pixel of the picture it was made from.</summary>
    public PixelSprite(RasterImage image, int sourceWidth, int sourceHeight) : this(image, new Vector2(sourceWidth, sourceHeight)) { }

    /// <summary>
    /// The world size of a photo of <paramref name="width"/> x <paramref name="height"/> pixels taken on a screen
    /// of <paramref name="pixelsPerUnit"/> (<see cref="ScreenInfo.Scale"/>): a photo of the whole screen is exactly
    /// as big as the world's view, at every window size.
    /// </summary>
    public static Vector2 SizeOnScreen(int width, int height, float pixelsPerUnit) =>
        pixelsPerUnit > 0 ? new Vector2(width / pixelsPerUnit, height / pixelsPerUnit) : new Vector2(width, height);

    public Vector2 NativeSize { get; }
    public int PixelWidth => image.Width;
    public int PixelHeight => image.Height;

    public RasterImage Rasterize(float pixelsPerUnit) => image;

    /// <summary>The pixels as they are (not copied, not the pool's): the host copies them into its padded upload.</summary>
    public PixelBuffer Rasterize(float pixelsPerUnit, PixelPool pool) => new(image.Width, image.Height, image.Pixels);

    public void Forget() { }

    /// <summary>Premultiplied RGBA from 24-bit RGB, shrunk by whole steps so neither side passes <paramref name="maxSide"/>.</summary>
    public static RasterImage FromRgb(RgbImage rgb, int maxSide)
    {
        var step = 1;
        while ((rgb.Width + step - 1) / step > maxSide || (rgb.Height + step - 1) / step > maxSide) step++;
        var w = (rgb.Width + step - 1) / step;
        var h = (rgb.Height + step - 1) / step;
        var pixels = new byte[w * h * 4];
        var src = rgb.Rgb;
        for (var y = 0; y < h; y++)
        {
            var row = y * step * rgb.Width;
            for (var x = 0; x < w; x++)
            {
                var s = (row + x * step) * 3;
                var d = (y * w + x) * 4;
                pixels[d] = src[s];
                pixels[d + 1] = src[s + 1];
                pixels[d + 2] = src[s + 2];
                pixels[d + 3] = 255;
            }
        }
        return new RasterImage(w, h, pixels);
    }
}
