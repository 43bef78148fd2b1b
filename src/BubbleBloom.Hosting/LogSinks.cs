using BubbleBloom.Platform;

namespace BubbleBloom.Hosting;

/// <summary>Writes every log line to standard output and to game.log in the data folder.</summary>
public static class LogSinks
{
    public const string LogFile = "game.log";

    public static DebugLog Create(string dataFolder)
    {
        var log = new DebugLog();
        var stdout = Console.Out;
        log.AddSink(e => { lock (stdout) stdout.WriteLine(DebugLog.Format(e)); });
        try
        {
            SafeFile.EnsureFolder(dataFolder, dataFolder);
            var path = Path.Combine(dataFolder, LogFile);
            // A link planted as game.log is removed, never written through; the log starts afresh each run.
            SafeFile.RemoveEntry(path);
            var writer = new StreamWriter(new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            log.AddSink(e => { lock (writer) writer.WriteLine(DebugLog.Format(e)); });
        }
        catch (Exception e)
        {
            log.Warning($"Could not open {LogFile} in the data folder ({e.Message}); logging to the console only.");
        }
        return log;
    }
}
