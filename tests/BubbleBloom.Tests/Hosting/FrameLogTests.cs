/*
 * Checks that the frame-time log can be written, read back and parsed when its lines are short or
 * old. Writing goes through FrameLog with one FrameRecord per frame; Read takes a whole file and
 * Parse a single tab-separated line. Each test instance has its own temporary folder, removed in
 * Dispose.
 */
using BubbleBloom.Hosting;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Hosting;

/// <summary>The frame-time log: its header, its phases, and what a reader makes of old and cut lines.</summary>
public class FrameLogTests : IDisposable
{
    /// <summary>
    /// Only the name is made here. The first test leaves the folder to FrameLog to create, while
    /// the cut-line test creates it itself.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bb-frames-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting throws when a test never made the folder, as with the parsing rows, and a
        // failed clean-up must not fail the test.
        try { Directory.Delete(dir, true); } catch { }
    }

    [Fact]
    public void A_log_names_its_columns_and_reads_back_every_phase()
    {
        var path = Path.Combine(dir, "frames.tsv");
        var phases = new FramePhases(1.25, 0.5, 3, 4.5, 6, 7.125);
        // The using block closes the log before the file is read, so that all lines are on disk.
        using (var log = new FrameLog(path))
        {
            log.Write(new FrameRecord(7, "Selection", 9.25, 22.5, 1700000000000.5, phases));
            log.Write(new FrameRecord(8, "Selection", 1, 2, 3));
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(FrameLog.Header, lines[0]);
        Assert.Equal(lines[0].Split('\t').Length, lines[1].Split('\t').Length);
        var read = FrameLog.Read(path);
        Assert.Equal(2, read.Count);
        Assert.Equal(new FrameRecord(7, "Selection", 9.25, 22.5, 1700000000000.5, phases), read[0]);
        // The second record was written without phases, so it must read back as the default value.
        Assert.Equal(default, read[1].Phases);
    }

    [Theory]
    [InlineData("12\tSpa\t3.5\t16.7", 12, double.NaN, 0.0)]                  // a log of an older build: no clock, no phases
    [InlineData("12\tSpa\t3.5\t16.7\t99.0", 12, 99.0, 0.0)]                   // the clock but no phases
    [InlineData("12\tSpa\t3.5\t16.7\t99.0\t1\t2\t3\t4\t5\t6", 12, 99.0, 4.0)] // every column
    public void Lines_of_older_logs_still_read(string line, long frame, double unix, double upload)
    {
        // In the full row the six phases are 1 to 6 and the upload is the fourth, hence 4. A
        // missing clock gives NaN, which Assert.Equal treats as equal to NaN, and missing phases
        // give 0.
        var r = FrameLog.Parse(line);
        Assert.Equal(frame, r.Frame);
        Assert.Equal(unix, r.UnixMs);
        Assert.Equal(upload, r.Phases.UploadMs);
    }

    [Fact]
    public void The_header_and_a_line_cut_short_by_a_kill_are_skipped()
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "cut.tsv");
        // The last line stops inside the scene name, with no line end, so only frame 1 is left to
        // read.
        File.WriteAllText(path, FrameLog.Header + "\n1\tSplash\t2\t3\t4\t1\t1\t1\t1\t1\t1\n2\tSpl");
        var read = FrameLog.Read(path);
        Assert.Equal(1, Assert.Single(read).Frame);
    }
}
