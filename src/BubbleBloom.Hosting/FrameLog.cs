using System.Globalization;
using System.Text;

namespace BubbleBloom.Hosting;

/// <summary>
/// Where a frame's time went, in ms: input and the game's update, building the render list from the scene,
/// submitting the draw (captures read back included), uploading finished pictures after the swap, the
/// buffer swap itself, and the frame cap's wait.
/// </summary>
public readonly record struct FramePhases(double UpdateMs, double BuildMs, double DrawMs, double UploadMs, double SwapMs, double CapMs);

/// <summary>One frame as the frame-time log keeps it.</summary>
public readonly record struct FrameRecord(long Frame, string Scene, double MainMs, double WallMs, double UnixMs, FramePhases Phases = default);

/// <summary>
/// The frame-time log (<c>--frame-log FILE</c>): a header line starting with <c>#</c> that names the
/// columns, then one line per frame, tab-separated: the frame number, the active scene, our main-thread
/// time in ms (input, update, building, drawing, uploads, without the buffer swap and the cap's wait), the
/// frame's wall time in ms (swap and frame cap included), the wall clock at the frame's end in Unix
/// milliseconds, then the frame's phases (<see cref="FramePhases"/>), so a hitch can be found, lined up with
/// the process's start and put down to the part of the frame it came from.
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
        writer.Write(Header);
        writer.Write('\n');
    }

    /// <summary>The first line of the log: the names of its columns.</summary>
    public const string Header = "# frame\tscene\tmain_ms\twall_ms\tunix_ms\tupdate_ms\tbuild_ms\tdraw_ms\tupload_ms\tswap_ms\tcap_ms";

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
        var p = r.Phases;
        foreach (var ms in (ReadOnlySpan<double>)[p.UpdateMs, p.BuildMs, p.DrawMs, p.UploadMs, p.SwapMs, p.CapMs])
        {
            writer.Write('\t');
            writer.Write(ms.ToString("F3", c));
        }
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
        double At(int i) => f.Length > i ? double.Parse(f[i], c) : double.NaN;
        var phases = f.Length > 10 ? new FramePhases(At(5), At(6), At(7), At(8), At(9), At(10)) : default;
        return new FrameRecord(long.Parse(f[0], c), f[1], double.Parse(f[2], c), double.Parse(f[3], c), At(4), phases);
    }

    /// <summary>Every complete line of a log (the header, and a last line cut short by a kill, are skipped).</summary>
    public static List<FrameRecord> Read(string path) => LogLines.Read(path, Parse);

    public void Dispose()
    {
        try { writer.Dispose(); }
        catch (IOException) { }
    }
}
