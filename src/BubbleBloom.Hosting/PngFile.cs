/*
 * Encodes an image through one shared codec and writes it to a path, replacing an existing file
 * and creating missing folders first.
 */
using BubbleBloom.Platform;

namespace BubbleBloom.Hosting;

/// <summary>Writes screenshots as 24-bit RGB PNG files.</summary>
internal static class PngFile
{
    private static readonly SkiaImageCodec Codec = new();

    public static void Save(RgbImage image, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, Codec.EncodePng(image));
    }
}
