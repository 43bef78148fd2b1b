namespace BubbleBloom.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Text, long Frame);

/// <summary>
/// The debug log: every line goes to each sink as the level word, a tab and the text.
/// Recent lines are kept in memory so that scripts and tests can wait for them.
/// </summary>
public sealed class DebugLog
{
    private readonly List<Action<LogEntry>> sinks = new();
    private readonly List<LogEntry> history = new();
    private readonly object gate = new();

    /// <summary>Frame number stamped on new entries; set by the main loop.</summary>
    internal long Frame { get; set; }

    public IReadOnlyList<LogEntry> History { get { lock (gate) return history.ToArray(); } }

    public void AddSink(Action<LogEntry> sink) { lock (gate) sinks.Add(sink); }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text, Frame);
        Action<LogEntry>[] targets;
        lock (gate)
        {
            history.Add(entry);
            if (history.Count > 5000) history.RemoveRange(0, 1000);
            targets = sinks.ToArray();
        }
        foreach (var sink in targets)
        {
            try { sink(entry); } catch { /* a broken sink must not stop the game */ }
        }
    }

    public bool Contains(string text) { lock (gate) return history.Exists(e => e.Text.Contains(text, StringComparison.Ordinal)); }

    public int Count(string text) { lock (gate) return history.Count(e => e.Text == text); }

    public static string Format(LogEntry e) => LevelWord(e.Level) + "\t" + e.Text;

    public static string LevelWord(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };
}
