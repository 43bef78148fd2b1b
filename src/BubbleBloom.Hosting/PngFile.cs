using BubbleBloom.Platform;

namespace BubbleBloom.Hosting;

/// <summary>Writes screenshots as 24-bit RGB PNG files.</summary>
internal static class PngFile
{
    public static void Save(RgbImage image, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, PngCodec.EncodeRgb(image));
    }
}
