/*
 * Puts named pipes, folders, links, oversized files and broken text where the game expects its
 * small side files, and checks that it refuses them quickly and carries on. Plant makes the
 * obstacle, then a test runs RegularFile, LocalAnalytics or the whole game against it. Opening a
 * pipe that has no writer can block for ever, so the asynchronous tests race the work against a
 * delay and fail when the delay wins. The pipes come from libc, so those cases need a Unix-like
 * system.
 */
using System.Runtime.InteropServices;
using System.Text;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Engine;

/// <summary>Files of the data folder that are no plain files, or far too large: refused with a word, never waited on.</summary>
public class SideFilesTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bb-side-" + Guid.NewGuid().ToString("N"));

    public SideFilesTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch { }
    }

    private string In(string name) => Path.Combine(dir, name);

    /// <summary>
    /// Returns 0 on success, which Plant asserts, so a pipe that could not be made fails the test
    /// at once.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    /// <summary>Puts <paramref name="kind"/> at <paramref name="path"/>.</summary>
    internal static void Plant(string path, string kind)
    {
        switch (kind)
        {
            // The mode is octal 666, read and write for everyone, less what the process's umask
            // takes away.
            case "pipe": Assert.Equal(0, mkfifo(path, 0b110_110_110)); break;
            case "folder": Directory.CreateDirectory(path); break;
            // Valid JSON that turns the flag on, padded by 2 MB: if the size limit were ignored,
            // the flag would read true and give it away.
            case "huge": File.WriteAllBytes(path, Encoding.UTF8.GetBytes("{\"showAppOpen\": true, \"pad\": \"" + new string('x', 2 * 1024 * 1024) + "\"}")); break;
            // A small plain file, so it passes the file checks and fails only when its content is
            // parsed.
            case "garbage": File.WriteAllBytes(path, new byte[] { 0, 1, 2, 0xFF, 0xFE }); break;
            // The target is harmless JSON, so a refusal can only be due to the link.
            case "link": File.WriteAllText(path + ".target", "{}"); File.CreateSymbolicLink(path, path + ".target"); break;
        }
    }

    [Theory]
    [InlineData("pipe", typeof(NotARegularFileException), "a named pipe")]
    [InlineData("folder", typeof(NotARegularFileException), "a folder")]
    [InlineData("link", typeof(NotARegularFileException), "a symbolic link")]
    [InlineData("huge", typeof(FileTooLargeException), "larger than 1 MB")]
    public void A_side_file_that_is_no_plain_small_file_is_refused_at_once(string kind, Type refused, string why)
    {
        var path = In("side.json");
        Plant(path, kind);
        var e = Assert.Throws(refused, () => RegularFile.ReadSideFile(path));
        Assert.Contains(why, e.Message);
        // A missing file is an ordinary case and gives null, not an exception.
        Assert.Null(RegularFile.ReadSideFile(In("missing.json")));
        // Content is not judged at this level: bytes that are no valid text come back unchanged.
        Assert.Equal(new byte[] { 0, 1, 2, 0xFF, 0xFE }, ReadGarbage());
    }

    private byte[] ReadGarbage()
    {
        Plant(In("garbage.json"), "garbage");
        return RegularFile.ReadSideFile(In("garbage.json"))!;
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("folder")]
    [InlineData("huge")]
    [InlineData("garbage")]
    public async Task Remote_configuration_that_cannot_be_used_leaves_the_flag_off(string kind)
    {
        Plant(In(LocalAnalytics.RemoteConfigFile), kind);
        var analytics = new LocalAnalytics(dir, new DebugLog(), waitForWorker: false);
        var fetch = analytics.FetchAsync(TimeSpan.Zero);
        // WhenAny does not rethrow the fetch's exception, so its state can be examined below. A
        // fetch still pending after ten seconds is not faulted and fails there as well.
        await Task.WhenAny(fetch, Task.Delay(TimeSpan.FromSeconds(10)));
        Assert.True(fetch.IsFaulted, "the fetch waited on the file or read it");
        // Activating after a failed fetch must not throw, and the flag keeps its default of false.
        await analytics.ActivateAsync();
        Assert.False(analytics.GetValue("showAppOpen").BooleanValue);
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("folder")]
    public async Task Events_are_not_appended_to_what_is_no_plain_file(string kind)
    {
        Plant(In(LocalAnalytics.EventsFile), kind);
        var log = new DebugLog();
        var analytics = new LocalAnalytics(dir, log);
        // Runs on another thread, so that a call stuck on the pipe becomes a failed assertion and
        // not a hanging test.
        var done = Task.Run(() =>
        {
            analytics.LogEvent("one");
            analytics.LogEvent("two");
        });
        await Task.WhenAny(done, Task.Delay(TimeSpan.FromSeconds(10)));
        Assert.True(done.IsCompletedSuccessfully, "the event waited on the file");
        // Two events, one warning: a file that stays unusable must not fill the log.
        Assert.Single(log.History, e => e.Level == LogLevel.Warning && e.Text.StartsWith("Could not write analytics.jsonl", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("{\"name\":\"a\"}\n", 1)]
    [InlineData("{\"name\":\"a\"}", 1)] // the last line was cut short of its newline
    [InlineData("{\"name\":\"a\"}\n{\"na", 2)] // a line cut in the middle
    public void Every_event_starts_on_a_line_of_its_own(string before, int linesBefore)
    {
        File.WriteAllText(In(LocalAnalytics.EventsFile), before);
        var analytics = new LocalAnalytics(dir, new DebugLog());
        analytics.LogEvent("next", new AnalyticsParameter("k", "v"));
        analytics.LogEvent("last");
        var lines = File.ReadAllText(In(LocalAnalytics.EventsFile)).Split('\n');
        Assert.Equal("", lines[^1]);
        // The lines there before, the two events, and the empty piece that Split gives after the
        // final newline. In the last case 2 + 3 = 5: the whole line, the fragment closed by a
        // newline, "next", "last" and the empty piece.
        Assert.Equal(linesBefore + 3, lines.Length);
        Assert.StartsWith("{\"name\":\"next\"", lines[linesBefore]);
        Assert.StartsWith("{\"name\":\"last\"", lines[linesBefore + 1]);
    }

    /// <summary>Every file the game reads at its start made a named pipe at once: the game still reaches its selection screen.</summary>
    [Fact]
    public async Task Pipes_in_place_of_the_saved_files_do_not_stop_the_game()
    {
        using var game = new RealGame();
        // Made before the boot, as the pipes must be in place when the game first reads its files.
        Directory.CreateDirectory(game.Dir);
        foreach (var name in new[] { "prefs.json", "prefs.json.bak", "consent.json", "remote-config.json", "analytics.jsonl", "window.json" })
            Plant(Path.Combine(game.Dir, name), "pipe");
        var run = Task.Run(() =>
        {
            game.Boot();
            game.Run("close-ads 3", "wait-scene Selection 30");
        });
        await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60)));
        Assert.True(run.IsCompleted, "the game waited on a pipe");
        // IsCompleted is also true for a run that failed; awaiting it brings the exception out.
        await run;
        Assert.Contains(game.App.Log.History, e => e.Level == LogLevel.Warning && e.Text.Contains("prefs.json could not be read") && e.Text.Contains("named pipe"));
        // The saved game is a plain file again and saves.
        game.App.Prefs.Write("Sound", 1);
        // A separate store reads the value from the disk, so it cannot come from the running
        // game's memory.
        Assert.Equal(1, new PreferenceStore(game.Dir, new DebugLog()).Read("Sound"));
    }
}
