/*
 * Fills a scratch data folder with the debris of interrupted saves, then runs Leftovers.Clean,
 * opens a PreferenceStore or constructs a GameApp on it and checks what is left. xUnit builds a
 * new instance for each test case, so dir and log are not shared between cases, and Dispose
 * removes the folder afterwards. Names carry the meaning here: a .tmp ending marks a cut write,
 * and the digits after "prefs.json.corrupt-" give the age of a damaged copy.
 */
using BubbleBloom.Hosting;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Engine;

/// <summary>What interrupted runs leave in the data folder is cleared at the next start.</summary>
public class LeftoversTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bb-leftovers-" + Guid.NewGuid().ToString("N"));
    private readonly DebugLog log = new();

    public LeftoversTests() => Directory.CreateDirectory(Path.Combine(dir, "Screenshots"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch { }
    }

    private string In(string name) => Path.Combine(dir, name);

    [Fact]
    public void Temporary_files_of_cut_writes_go_and_everything_else_stays()
    {
        File.WriteAllText(In("prefs.json"), "{ \"CurrentCoinAmount\": 300 }");
        foreach (var stale in new[] { "prefs.json.tmp", "prefs.json.bak.tmp", "window.json.tmp", "Screenshots/4.png.tmp" })
            File.WriteAllBytes(In(stale), Array.Empty<byte>());
        // A link whose target does not exist must be removed as a link; with the four stale files
        // above it makes the five in the logged count, while the folder below is not counted.
        File.CreateSymbolicLink(In("consent.json.tmp"), In("nowhere"));
        Directory.CreateDirectory(In("kept.tmp")); // a folder is no temporary file of ours
        File.WriteAllBytes(In("Screenshots/4.png"), new byte[] { 1 });

        Leftovers.Clean(dir, log);

        Assert.Empty(Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories));
        Assert.False(SafeFile.IsLink(In("consent.json.tmp")));
        Assert.True(Directory.Exists(In("kept.tmp")));
        Assert.True(File.Exists(In("prefs.json")) && File.Exists(In("Screenshots/4.png")));
        Assert.Contains(log.History, e => e.Text == "Removed 5 temporary files left by an interrupted save.");
        Assert.Equal(300, new PreferenceStore(dir, log).Read("CurrentCoinAmount"));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(5, 5)]
    [InlineData(9, 5)]
    public void Only_the_five_newest_set_aside_copies_are_kept(int copies, int kept)
    {
        // The index fills two padded digits, so name order is age order and the last name is the
        // newest.
        var names = Enumerable.Range(0, copies).Select(i => $"prefs.json.corrupt-2026010112{i:D2}00").ToList();
        foreach (var name in names) File.WriteAllText(In(name), "damaged");
        if (copies > 0) { File.Delete(In(names[0])); Directory.CreateDirectory(In(names[0])); } // once it was a folder
        File.WriteAllText(In("window.json.corrupt-20200101000000"), "not the saved game's");

        Leftovers.Clean(dir, log);

        // Lists entries rather than files, because the oldest copy is a folder and must count
        // towards the five as well.
        var left = Directory.GetFileSystemEntries(dir, "prefs.json.corrupt-*").Select(Path.GetFileName).Order().ToArray();
        // With nine copies, 9 - 5 = 4 are skipped, so indexes 4 to 8 must remain.
        Assert.Equal(names.Skip(copies - kept).ToArray(), left);
        Assert.True(File.Exists(In("window.json.corrupt-20200101000000")));
    }

    [Fact]
    public void A_damaged_start_keeps_no_more_than_five_copies_either()
    {
        for (var i = 0; i < 7; i++) File.WriteAllText(In($"prefs.json.corrupt-2025010100000{i}"), "damaged");
        File.WriteAllText(In("prefs.json"), "{ broken");
        // Opening the store sets the broken file aside as an eighth copy, so the limit has to hold
        // here without a call to Leftovers.Clean.
        _ = new PreferenceStore(dir, log);
        var left = Directory.GetFileSystemEntries(dir, "prefs.json.corrupt-*").Select(Path.GetFileName).ToArray();
        Assert.Equal(5, left.Length);
        Assert.Contains(left, n => !n!.StartsWith("prefs.json.corrupt-2025", StringComparison.Ordinal)); // the one set aside now
    }

    [Fact]
    public void The_game_clears_them_at_its_start()
    {
        File.WriteAllBytes(In("prefs.json.tmp"), Array.Empty<byte>());
        // Constructing the app is enough; no frame is run before the file is checked.
        var app = new GameApp(new HeadlessHost(dir), log, 1);
        Assert.False(File.Exists(In("prefs.json.tmp")));
        Assert.NotNull(app.Prefs);
    }
}
