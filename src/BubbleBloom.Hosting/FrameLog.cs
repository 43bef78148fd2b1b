using System.Globalization;
using System.Text;

namespace BubbleBloom.Hosting;

/// <summary>One frame as the frame-time log keeps it.</summary>
public readonly record struct FrameRecord(long Frame, string Scene, double MainMs, double WallMs, double UnixMs);

/// <summary>
/// The frame-time log (<c>--frame-log FILE</c>): one line per frame, tab-separated: the frame number,
/// the active scene, our main-thread time in ms (input, update, building, drawing, without the buffer
/// swap), the frame's wall time in ms (swap and frame cap included) and the wall clock at the frame's
/// end in Unix milliseconds, so a hitch can be found and lined up with the process's start.
/// </summary>
public sealed class FrameLog : IDisposable
{
    private readonly StreamWriter writer;
    private int unflushed;

    public FrameLog(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        writer = new StreamWriter(path, append: false, new UTF8Encoding(false), bufferSize: 1 << 16);
    }

    /// <summary>Opens the log, or logs a warning and returns null when the file cannot be written: the game goes on without it.</summary>
    public static FrameLog? TryOpen(string? path, Platform.DebugLog log)
    {
        if (string.IsNullOrEmpty(path)) return null;
        try { return new FrameLog(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"The frame log {path} could not be opened: {e.Message}");
            return null;
        }
    }

    public void Write(in FrameRecord r)
    {
        var c = CultureInfo.InvariantCulture;
        writer.Write(r.Frame.ToString(c));
        writer.Write('\t');
        writer.Write(r.Scene);
        writer.Write('\t');
        writer.Write(r.MainMs.ToString("F3", c));
        writer.Write('\t');
        writer.Write(r.WallMs.ToString("F3", c));
        writer.Write('\t');
        writer.Write(r.UnixMs.ToString("F1", c));
        writer.Write('\n');
        // About once a second, so a killed game leaves all but its last second behind.
        if (++unflushed >= 60) Flush();
    }

    public void Flush()
    {
        unflushed = 0;
        writer.Flush();
    }

    public static FrameRecord Parse(string line)
    {
        var f = line.Split('\t');
        if (f.Length < 4) throw new FormatException("A frame line has at least four fields: " + line);
        var c = CultureInfo.InvariantCulture;
        return new FrameRecord(long.Parse(f[0], c), f[1], double.Parse(f[2], c), double.Parse(f[3], c),
            f.Length > 4 ? double.Parse(f[4], c) : double.NaN);
    }

    /// <summary>Every complete line of a log (a last line cut short by a kill is skipped).</summary>
    public static List<FrameRecord> Read(string path)
    {
        var lines = new List<FrameRecord>();
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            try { lines.Add(Parse(line)); }
            catch (FormatException) { }
        }
        return lines;
    }

    public void Dispose()
    {
        try { writer.Dispose(); }
        catch (IOException) { }
    }
}
