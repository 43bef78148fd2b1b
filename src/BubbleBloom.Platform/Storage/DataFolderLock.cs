namespace BubbleBloom.Platform;

/// <summary>
/// Only one running game owns a data folder: it holds game.lock open with an exclusive system lock for
/// as long as it runs. The system drops the lock when the process ends in any way, so a killed game
/// never leaves the folder stuck; the file itself stays and means nothing.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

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
            var path = System.IO.Path.Combine(dataFolder, FileName);
            // A planted link is removed, never followed.
            if (SafeFile.IsLink(path)) SafeFile.RemoveEntry(path);
            // FileShare.None takes the system's exclusive file lock; a second open, from this process or another, fails.
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(fs);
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

    public void Dispose() => stream.Dispose();
}
