using System.Runtime.InteropServices;

namespace BubbleBloom.Platform;

/// <summary>
/// Only one running game owns a data folder: for as long as it runs it holds an exclusive system lock on
/// the data folder itself, which no one can delete from under a running game, and one on game.lock
/// beside it. Deleting game.lock therefore lets no second game in. The system drops both locks when the
/// process ends in any way, so a killed game never leaves the folder stuck; the file itself stays and
/// means nothing.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    private readonly FileStream stream;
    private readonly SafeHandle? folder;

    private DataFolderLock(FileStream stream, SafeHandle? folder)
    {
        this.stream = stream;
        this.folder = folder;
    }

    /// <summary>
    /// Takes the folder; null with <paramref name="busy"/> true when another running game holds it,
    /// null with <paramref name="busy"/> false and the reason when the folder cannot be used at all.
    /// </summary>
    public static DataFolderLock? TryTake(string dataFolder, out bool busy, out string reason)
    {
        busy = false;
        reason = "";
        try
        {
            SafeFile.EnsureFolder(dataFolder, dataFolder);
            var folder = FolderLock.Take(dataFolder, out busy);
            if (busy)
            {
                reason = "another copy of the game is using this data folder";
                return null;
            }
            var path = System.IO.Path.Combine(dataFolder, FileName);
            // A planted link is removed, never followed.
            if (SafeFile.IsLink(path)) SafeFile.RemoveEntry(path);
            // FileShare.None takes the system's exclusive file lock; a second open, from this process or another, fails.
            FileStream fs;
            try { fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch
            {
                folder?.Dispose();
                throw;
            }
            return new DataFolderLock(fs, folder);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            busy = true;
            reason = "another copy of the game is using this data folder";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return null;
        }
    }

    private static bool IsSharingViolation(IOException e) =>
        e.GetType() == typeof(IOException) && (e.HResult & 0xFFFF) is 32 or 33 or 11 // sharing / lock violation, EWOULDBLOCK
        || e.Message.Contains("being used by another process", StringComparison.OrdinalIgnoreCase);

    public void Dispose()
    {
        stream.Dispose();
        folder?.Dispose();
    }

    /// <summary>The system's exclusive lock on the folder itself (where the system has one for folders).</summary>
    private static class FolderLock
    {
        private const int ReadOnly = 0, CloseOnExec = 0x80000, Exclusive = 2, NoWait = 4, WouldBlock = 11;

        public static SafeHandle? Take(string dataFolder, out bool busy)
        {
            busy = false;
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return null;
            try
            {
                var fd = open(dataFolder, ReadOnly | (OperatingSystem.IsLinux() ? CloseOnExec : 0));
                if (fd < 0) throw new IOException($"the data folder could not be opened: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
                var handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true);
                if (flock(fd, Exclusive | NoWait) == 0) return handle;
                var errno = Marshal.GetLastPInvokeError();
                handle.Dispose();
                if (errno == WouldBlock || errno == 35 /* the same on the BSDs */) { busy = true; return null; }
                throw new IOException($"the data folder could not be locked: {Marshal.GetPInvokeErrorMessage(errno)}");
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        private static extern int flock(int fd, int operation);
    }
}
