using System.Buffers.Binary;
using System.Text;

namespace BubbleBloom.Platform;

/// <summary>
/// The first frame a start puts on screen, kept on disk from the last start: the splash's backdrop as
/// it was drawn into the window, pixel for pixel, so the next start can show it the moment the window
/// exists, before the game is built. The file names the window's pixel size and a key (the build that
/// drew it and the picture it shows); a frame for another size or another build, or a damaged file,
/// is simply not shown.
/// </summary>
public static class LaunchFrame
{
    private static readonly byte[] Magic = "BBLAUNCH1\n"u8.ToArray();
    private const int MaxSide = 16384;

    /// <summary>A kept frame: RGBA rows from the top, <see cref="Width"/> by <see cref="Height"/>.</summary>
    public sealed record Kept(int Width, int Height, string Key, byte[] Rgba);

    /// <summary>Writes a frame (replacing the file whole); false when it could not be written.</summary>
    public static bool Save(string path, string key, int width, int height, ReadOnlySpan<byte> rgba, string? root = null)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || rgba.Length != (long)width * height * 4) return false;
        var keyBytes = Encoding.UTF8.GetBytes(key);
        var file = new byte[Magic.Length + 12 + keyBytes.Length + rgba.Length];
        var at = 0;
        Magic.CopyTo(file, at);
        at += Magic.Length;
        foreach (var v in new[] { width, height, keyBytes.Length })
        {
            BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(at), v);
            at += 4;
        }
        keyBytes.CopyTo(file, at);
        at += keyBytes.Length;
        rgba.CopyTo(file.AsSpan(at));
        try
        {
            SafeFile.Write(path, file, root: root);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>
    /// The frame kept for a window of <paramref name="width"/> by <paramref name="height"/> pixels whose key
    /// starts with <paramref name="build"/>; null when there is none, it is for another size or build, or
    /// the file is damaged.
    /// </summary>
    public static Kept? TryLoad(string path, int width, int height, string build)
    {
        if (PictureCache.ReadKept(path) is not { } bytes) return null;
        var span = bytes.AsSpan();
        if (span.Length < Magic.Length + 12 || !span[..Magic.Length].SequenceEqual(Magic)) return null;
        var at = Magic.Length;
        int w = BinaryPrimitives.ReadInt32LittleEndian(span[at..]), h = BinaryPrimitives.ReadInt32LittleEndian(span[(at + 4)..]);
        var keyLength = BinaryPrimitives.ReadInt32LittleEndian(span[(at + 8)..]);
        at += 12;
        if (w != width || h != height || keyLength < 0 || keyLength > span.Length - at) return null;
        var key = Encoding.UTF8.GetString(span.Slice(at, keyLength));
        at += keyLength;
        if (!key.StartsWith(build + "|", StringComparison.Ordinal)) return null;
        if (span.Length - at != (long)w * h * 4) return null;
        return new Kept(w, h, key, span[at..].ToArray());
    }
}
