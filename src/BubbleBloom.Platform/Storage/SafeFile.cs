using System.Runtime.InteropServices;

namespace BubbleBloom.Platform;

/// <summary>
/// Writes a file whole or not at all: the bytes go to a fresh temporary file beside it, which is
/// renamed over the old one only once it is complete. A write that fails (a full disk, a folder
/// that cannot be written) leaves the old file as it was and no temporary or empty file behind.
/// Nothing is written through a symbolic link: the temporary file is always created new, the rename
/// replaces a link rather than its target, and with a root folder given, a linked folder between the
/// root and the file is refused.
/// </summary>
public static class SafeFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it could not.</summary>
    /// <param name="syncToDisk">Also force the bytes and the rename onto the disk before returning, so that a power cut keeps them.</param>
    /// <param name="root">The data folder the file lives in: folders below it are created as needed and must not be links.</param>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool syncToDisk = false, string? root = null)
    {
        var copy = bytes.ToArray();
        Write(path, s => s.Write(copy, 0, copy.Length), syncToDisk, root);
    }

    /// <summary>Writes what <paramref name="fill"/> puts into the stream; if it throws, nothing changes on the disk.</summary>
    public static void Write(string path, Action<Stream> fill, bool syncToDisk = false, string? root = null)
    {
        var full = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(full) ?? ".";
        if (root != null) EnsureFolder(root, dir);
        else Directory.CreateDirectory(dir);
        if (Directory.Exists(full)) throw new IOException($"{System.IO.Path.GetFileName(full)} is a folder, not a file");

        var tmp = full + TempSuffix;
        // A leftover or planted temporary file (a link, say) is removed, never opened.
        RemoveEntry(tmp);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fill(fs);
                fs.Flush(flushToDisk: syncToDisk);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try { RemoveEntry(tmp); } catch { /* the original failure is the one to report */ }
            throw;
        }
        if (syncToDisk) DiskSync.Folder(dir);
    }

    /// <summary>Creates <paramref name="folder"/> (inside <paramref name="root"/>) and the folders between, refusing any that is a link.</summary>
    public static void EnsureFolder(string root, string folder)
    {
        var rootFull = System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(root));
        var target = System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(folder));
        Directory.CreateDirectory(rootFull);
        if (target == rootFull) return;
        var relative = System.IO.Path.GetRelativePath(rootFull, target);
        if (relative.StartsWith("..", StringComparison.Ordinal) || System.IO.Path.IsPathRooted(relative))
            throw new IOException($"{folder} is outside the data folder");
        var current = rootFull;
        foreach (var part in relative.Split(System.IO.Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = System.IO.Path.Combine(current, part);
            if (IsLink(current)) throw new IOException($"{System.IO.Path.GetRelativePath(rootFull, current)} in the data folder is a symbolic link; the game does not write through it");
            if (!Directory.Exists(current)) Directory.CreateDirectory(current);
        }
    }

    /// <summary>Whether <paramref name="path"/> is a symbolic link (whether or not its target exists).</summary>
    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>Removes a file or a link (the link itself, never its target); a missing entry is fine.</summary>
    public static void RemoveEntry(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null || info.Exists) info.Delete();
        else if (Directory.Exists(path)) throw new IOException($"{System.IO.Path.GetFileName(path)} is a folder");
    }
}

/// <summary>Forces what was written onto the disk (file contents and folder entries such as a rename).</summary>
public static class DiskSync
{
    /// <summary>Forces a file's contents onto the disk; false when the system could not.</summary>
    public static bool File(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
        {
            try
            {
                using var fs = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
                fs.Flush(flushToDisk: true);
                return true;
            }
            catch (IOException) { return false; }
            catch (UnauthorizedAccessException) { return false; }
        }
        return Sync(path);
    }

    /// <summary>Forces a folder's entries (a new name after a rename) onto the disk; false when the system could not.</summary>
    public static bool Folder(string dir) =>
        !OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD() || Sync(dir);

    private static bool Sync(string path)
    {
        try
        {
            var fd = open(path, 0 /* read only: enough to force a file or a folder */);
            if (fd < 0) return false;
            try { return fsync(fd) == 0; }
            finally { close(fd); }
        }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
