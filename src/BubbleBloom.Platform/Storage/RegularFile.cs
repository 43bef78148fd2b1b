using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace BubbleBloom.Platform;

/// <summary>
/// Opens the game's own files only when they are plain files. A named pipe opened for reading waits for
/// a writer that never comes, and a device or a folder is no saved file either, so each file is opened
/// without waiting and without following a link, and looked at through the open handle before a byte is
/// read: anything but a regular file is refused with <see cref="NotARegularFileException"/>. Small side
/// files (the consent answer, the remote configuration, the window size) are read only up to
/// <see cref="SideFileLimit"/>; a larger one is refused rather than read into memory.
/// </summary>
public static class RegularFile
{
    /// <summary>The most a side file may hold: far more than any of them needs.</summary>
    public const long SideFileLimit = 1024 * 1024;

    /// <summary>
    /// The whole file; throws <see cref="FileNotFoundException"/> when there is none,
    /// <see cref="NotARegularFileException"/> for a pipe, device, folder or link, and
    /// <see cref="FileTooLargeException"/> when it holds more than <paramref name="maxBytes"/>.
    /// </summary>
    public static byte[] ReadAll(string path, long maxBytes = long.MaxValue)
    {
        using var stream = OpenRead(path);
        var length = stream.Length;
        if (length > maxBytes) throw new FileTooLargeException(path, maxBytes);
        var bytes = new byte[length];
        var read = 0;
        while (read < bytes.Length)
        {
            var n = stream.Read(bytes, read, bytes.Length - read);
            if (n == 0) break;
            read += n;
        }
        return read == bytes.Length ? bytes : bytes[..read];
    }

    /// <summary>A side file's bytes, or null when it is missing; refused (thrown) as <see cref="ReadAll"/> says, over <see cref="SideFileLimit"/>.</summary>
    public static byte[]? ReadSideFile(string path)
    {
        try { return ReadAll(path, SideFileLimit); }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
    }

    /// <summary>Opens a regular file for reading.</summary>
    public static FileStream OpenRead(string path) => Open(path, Unix.ReadOnly, FileAccess.Read);

    /// <summary>Opens a regular file for appending, creating it when missing; its bytes so far can be read back through <see cref="RandomAccess"/>.</summary>
    public static FileStream OpenAppend(string path) => Open(path, Unix.ReadWrite | Unix.Append | Unix.Create, FileAccess.ReadWrite);

    private static FileStream Open(string path, int flags, FileAccess access)
    {
        if (!OperatingSystem.IsLinux()) return OpenElsewhere(path, flags, access);
        var fd = Unix.open(path, flags | Unix.NonBlock | Unix.NoFollow | Unix.CloseOnExec, 0b110_100_100 /* rw-r--r-- */);
        if (fd < 0) throw Unix.Failure(Marshal.GetLastPInvokeError(), path);
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var kind = Unix.KindOf(handle, path);
            if (kind != Unix.RegularKind) throw new NotARegularFileException(path, Unix.Describe(kind));
            return new FileStream(handle, access, bufferSize: 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Where there is no way to open without waiting: what the file system says, then the usual open.</summary>
    private static FileStream OpenElsewhere(string path, int flags, FileAccess access)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null) throw new NotARegularFileException(path, "a symbolic link");
        if (Directory.Exists(path)) throw new NotARegularFileException(path, "a folder");
        var mode = (flags & Unix.Create) != 0 ? FileMode.OpenOrCreate : FileMode.Open;
        var stream = new FileStream(path, mode, access, FileShare.ReadWrite);
        if ((flags & Unix.Append) != 0) stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    private static class Unix
    {
        public const int ReadOnly = 0, ReadWrite = 2, Create = 0x40, Append = 0x400, NonBlock = 0x800, CloseOnExec = 0x80000;
        public static readonly int NoFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;
        private const int EmptyPath = 0x1000, WantType = 0x1, ModeOffset = 28, TypeMask = 0xF000;
        public const int RegularKind = 0x8000;

        public static int KindOf(SafeFileHandle handle, string path)
        {
            var buffer = new byte[256];
            if (statx((int)handle.DangerousGetHandle(), "", EmptyPath, WantType, buffer) != 0)
                throw Failure(Marshal.GetLastPInvokeError(), path);
            return BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask;
        }

        public static string Describe(int kind) => kind switch
        {
            0x4000 => "a folder",
            0x1000 => "a named pipe",
            0xC000 => "a socket",
            0x2000 or 0x6000 => "a device",
            _ => "not a plain file",
        };

        public static Exception Failure(int errno, string path)
        {
            var name = Path.GetFileName(path);
            return errno switch
            {
                2 => new FileNotFoundException($"{name} does not exist", path),
                13 or 1 => new UnauthorizedAccessException($"{name} may not be opened"),
                20 => new DirectoryNotFoundException($"a folder on the way to {name} is missing"),
                21 => new NotARegularFileException(path, "a folder"),
                40 => new NotARegularFileException(path, "a symbolic link"),
                6 => new NotARegularFileException(path, "a named pipe"),
                _ => new IOException($"{name} could not be opened: {Marshal.GetPInvokeErrorMessage(errno)}"),
            };
        }

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mask, [Out] byte[] buffer);
    }
}

/// <summary>A file of the game that is a pipe, a device, a folder or a link, and is therefore not opened.</summary>
public sealed class NotARegularFileException(string path, string what)
    : IOException($"{Path.GetFileName(path)} is {what}, not a plain file; it is not opened");

/// <summary>A side file larger than the game reads.</summary>
public sealed class FileTooLargeException(string path, long limit)
    : IOException($"{Path.GetFileName(path)} is larger than {limit / (1024 * 1024)} MB; it is not read");
