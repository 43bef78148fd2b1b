using System.Buffers.Binary;
using System.Text;

namespace BubbleBloom.Platform;

/// <summary>
/// One finished picture kept on disk between runs: the first picture the game shows (the splash's
/// backdrop), so that a later start can put it on screen without waiting for the vector library to
/// start and parse it. The file names what it was made from (a key the host builds from the drawing's
/// text, density and padding); a file for another key, or one that is damaged, is simply not used.
/// </summary>
public static class PictureCache
{
    private static readonly byte[] Magic = "BBPIC1\n"u8.ToArray();
    private const int MaxSide = 8192;

    /// <summary>Writes the job's finished picture (replacing the file whole); false when it could not be written.</summary>
    public static bool Save(string path, string key, PictureJob job, string? root = null)
    {
        if (!job.Finished || job.Error != null || job.Upload.Data == null) return false;
        var keyBytes = Encoding.UTF8.GetBytes(key);
        var upload = job.Upload;
        var header = new byte[Magic.Length + 4 + keyBytes.Length + 4 * 9];
        Magic.CopyTo(header, 0);
        var at = Magic.Length;
        void Int(int v) { BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(at), v); at += 4; }
        Int(keyBytes.Length);
        keyBytes.CopyTo(header, at);
        at += keyBytes.Length;
        foreach (var v in new[] { job.FullWidth, job.FullHeight, job.Kept.X, job.Kept.Y, job.Kept.Width, job.Kept.Height, job.Padding, upload.Width, upload.Height }) Int(v);
        try
        {
            SafeFile.Write(path, s =>
            {
                s.Write(header, 0, header.Length);
                s.Write(upload.Data.AsSpan(0, upload.Length));
            }, root: root);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>A kept file's bytes; null when it is missing or cannot be read (a kept file is only ever a shortcut).</summary>
    internal static byte[]? ReadKept(string path)
    {
        try { return File.Exists(path) ? RegularFile.ReadAll(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>The picture kept for <paramref name="key"/>, ready to upload; null when there is none for it or the file is damaged.</summary>
    public static PictureJob? TryLoad(string path, string key, object? owner = null)
    {
        if (ReadKept(path) is not { } bytes) return null;
        if (bytes.Length < Magic.Length + 4 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic)) return null;
        var at = Magic.Length;
        bool Int(out int v)
        {
            v = 0;
            if (at + 4 > bytes.Length) return false;
            v = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at));
            at += 4;
            return true;
        }
        var span = bytes.AsSpan();
        if (!Int(out var keyLength) || keyLength < 0 || at + keyLength > span.Length) return null;
        if (Encoding.UTF8.GetString(span.Slice(at, keyLength)) != key) return null;
        at += keyLength;
        var v = new int[9];
        for (var i = 0; i < v.Length; i++) if (!Int(out v[i])) return null;
        var (fullW, fullH, kept, padding, w, h) = (v[0], v[1], new PixelArea(v[2], v[3], v[4], v[5]), v[6], v[7], v[8]);
        if (fullW is <= 0 or > MaxSide || fullH is <= 0 or > MaxSide || padding is < 0 or > 64) return null;
        if (kept.X < 0 || kept.Y < 0 || kept.Width <= 0 || kept.Height <= 0 || kept.X + kept.Width > fullW || kept.Y + kept.Height > fullH) return null;
        if (w != kept.Width + 2 * padding || h != kept.Height + 2 * padding) return null;
        if (span.Length - at != (long)w * h * 4) return null;
        return PictureJob.Ready(new PixelBuffer(w, h, span[at..].ToArray()), kept, fullW, fullH, padding, owner);
    }
}
