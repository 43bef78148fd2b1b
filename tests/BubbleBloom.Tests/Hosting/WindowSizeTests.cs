using BubbleBloom.Hosting;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Hosting;

/// <summary>The size the window opens at, and the size kept between runs.</summary>
[Collection(BubbleBloom.Tests.Support.TestCollections.Pure)]
public class WindowSizeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bb-window-" + Guid.NewGuid().ToString("N"));
    private readonly DebugLog log = new();

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch { }
    }

    public static TheoryData<int?, int?, int?, int?, int, int, int, int> Cases => new()
    {
        // asked width, height; kept width, height; monitor width, height; expected width, height
        { 540, 1200, 800, 600, 1920, 1080, 540, 1200 },     // the command line wins over the kept size
        { null, null, null, null, 1920, 1080, 1536, 864 },  // a landscape monitor: its shape at 80% of each side
        { null, null, null, null, 2560, 1080, 2048, 864 },  // a 21:9 one
        { null, null, null, null, 1024, 768, 819, 614 },    // a 4:3 one
        { null, null, null, null, 1280, 2600, 994, 2210 },  // a tall monitor: 9:20 at 85% of its height
        { null, null, null, null, 1080, 1080, 413, 918 },   // a square one: the phone's shape
        { null, null, 450, 1000, 1920, 1080, 450, 1000 },   // a kept portrait size wins over the wide default
        { null, null, null, null, 800, 4000, 720, 1600 },   // a narrow one: 90% of its width rules
        { null, null, 700, 900, 1920, 1080, 700, 900 },     // the kept size
        { null, null, 3000, 2000, 1920, 1080, 1920, 1080 }, // kept on a bigger monitor: fitted into this one
        { null, null, null, null, 0, 0, 360, 800 },         // no monitor known
        { 450, null, null, null, 1920, 1080, 450, 1000 },   // one side asked for
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_opens_at_the_size_asked_for_or_kept_or_fitted_to_the_monitor(int? w, int? h, int? kw, int? kh, int mw, int mh, int ew, int eh)
    {
        (int, int)? kept = kw is { } a && kh is { } b ? (a, b) : null;
        Assert.Equal((ew, eh), WindowSize.Choose(w, h, kept, mw, mh));
    }

    [Fact]
    public void A_kept_size_comes_back_and_the_file_is_replaced_whole()
    {
        Assert.Null(WindowSize.Read(dir, log)); // a first run
        Assert.True(WindowSize.Write(dir, 800, 1000, log));
        Assert.True(WindowSize.Write(dir, 700, 1500, log));
        Assert.Equal((700, 1500), WindowSize.Read(dir, log));
        Assert.Equal(new[] { WindowSize.FileName }, Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("{\"width\": 700")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"width\": 10, \"height\": 20}")]
    [InlineData("{\"width\": \"wide\", \"height\": 900}")]
    public void A_kept_size_that_cannot_be_used_is_logged_and_the_window_opens_as_usual(string text)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, WindowSize.FileName), text);
        Assert.Null(WindowSize.Read(dir, log));
        Assert.Single(log.History, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_logged_and_the_game_goes_on()
    {
        Directory.CreateDirectory(dir);
        var blocked = Path.Combine(dir, "file-not-folder");
        File.WriteAllText(blocked, "");
        Assert.False(WindowSize.Write(blocked, 800, 1000, log));
        Assert.Single(log.History, e => e.Level == LogLevel.Warning);
    }
}
