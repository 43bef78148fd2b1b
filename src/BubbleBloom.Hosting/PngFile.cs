using BubbleBloom.Platform;

namespace BubbleBloom.Hosting;

/// <summary>Writes screenshots as 24-bit RGB PNG files.</summary>
public static class PngFile
{
    public static void Save(RgbImage image, string path)
    {
        // Whole or not at all: a full disk leaves no empty or cut picture behind.
        SafeFile.Write(path, PngCodec.EncodeRgb(image));
    }
}
