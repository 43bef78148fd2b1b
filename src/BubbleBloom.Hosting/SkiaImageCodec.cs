/*
 * Converts between raw pixel arrays and encoded pictures through SkiaSharp. Encoding widens RGB to
 * opaque RGBA, the layout of the bitmap it hands to the PNG encoder. Both reading paths go through
 * one helper that opens a codec over the bytes: the size query stops at the codec's info, while
 * decoding checks that size against the limits, reads the full picture and shrinks it if needed.
 * No state is kept between calls.
 */
using BubbleBloom.Platform;
using SkiaSharp;

namespace BubbleBloom.Hosting;

/// <summary>Photos through SkiaSharp's own PNG codecs: 24-bit RGB out, any PNG in, checked by its header first.</summary>
public sealed class SkiaImageCodec : IImageCodec
{
    public byte[] EncodePng(RgbImage image)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        using var bitmap = new SKBitmap(info);
        var rgba = new byte[image.Width * image.Height * 4];
        var rgb = image.Rgb;
        // Three bytes in become four out, so pixel 2 is read from offset 6 and written at offset
        // 8.
        for (int s = 0, d = 0; s < rgb.Length; s += 3, d += 4)
        {
            rgba[d] = rgb[s];
            rgba[d + 1] = rgb[s + 1];
            rgba[d + 2] = rgb[s + 2];
            rgba[d + 3] = 255;
        }
        // One copy covers all rows because this bitmap's rows are exactly width * 4 bytes, without
        // padding.
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bitmap.GetPixels(), rgba.Length);
        using var pixmap = bitmap.PeekPixels();
        // An opaque picture is written as RGB without alpha.
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 3))
            ?? throw new IOException("The picture could not be encoded as PNG.");
        return data.ToArray();
    }

    public (int Width, int Height)? ReadSize(byte[] file)
    {
        using var codec = Open(file);
        return codec == null ? null : (codec.Info.Width, codec.Info.Height);
    }

    public RasterImage Decode(byte[] file, int maxSide)
    {
        using var codec = Open(file) ?? throw new ImageFormatException("not a picture");
        var (w, h) = (codec.Info.Width, codec.Info.Height);
        // Checked before the bitmap is created, so a small file claiming huge dimensions cannot
        // cause a huge allocation.
        if (!ImageLimits.Allowed(w, h)) throw new ImageFormatException($"the picture claims {w}x{h} pixels");
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var full = new SKBitmap(info);
        var result = codec.GetPixels(info, full.GetPixels());
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
            throw new ImageFormatException("the picture could not be read: " + result);
        if (result == SKCodecResult.IncompleteInput) throw new ImageFormatException("the picture is cut short");

        // Capped at 1, so a picture is never enlarged: 4000x3000 with maxSide 1000 gives 0.25,
        // hence 1000x750.
        var scale = Math.Min(1.0, maxSide / (double)Math.Max(w, h));
        // A very thin side could round to 0, so it is held at 1.
        var tw = Math.Max(1, (int)Math.Round(w * scale));
        var th = Math.Max(1, (int)Math.Round(h * scale));
        using var small = scale < 1.0 ? new SKBitmap(new SKImageInfo(tw, th, SKColorType.Rgba8888, SKAlphaType.Premul)) : null;
        var source = full;
        if (small != null)
        {
            if (!full.ScalePixels(small, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear)))
                throw new ImageFormatException("the picture could not be shrunk");
            source = small;
        }
        // Copied into a managed array because both bitmaps are disposed on return; the colours
        // stay premultiplied by alpha.
        var pixels = new byte[source.Width * source.Height * 4];
        System.Runtime.InteropServices.Marshal.Copy(source.GetPixels(), pixels, 0, pixels.Length);
        return new RasterImage(source.Width, source.Height, pixels);
    }

    private static SKCodec? Open(byte[] file)
    {
        if (file.Length < 8) return null;
        var stream = new SKMemoryStream(file);
        var codec = SKCodec.Create(stream);
        // An opened codec still reads from the stream, so it is disposed here only when no codec
        // was made.
        if (codec == null) stream.Dispose();
        return codec;
    }
}
