using BubbleBloom.Game.Ads;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Hosting;

public class ScriptRunnerTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bb-script-" + Guid.NewGuid().ToString("N"));

    public ScriptRunnerTests() => AdsManager.instance = null;

    public void Dispose()
    {
        AdsManager.instance = null;
        try { Directory.Delete(dir, true); } catch { }
    }

    private (int Code, ScriptRunner Script, GameApp App) Play(params string[] lines)
    {
        var host = new HeadlessHost(dir);
        var app = new GameApp(host, new DebugLog(), seed: 7);
        app.Boot();
        var script = new ScriptRunner(lines);
        var code = app.Run(script, maxFrames: 100_000);
        return (code, script, app);
    }

    [Fact]
    public void A_script_whose_lines_all_hold_ends_with_zero()
    {
        var shot = Path.Combine(dir, "shots", "splash.png");
        var dump = Path.Combine(dir, "dump.json");
        var (code, script, app) = Play(
            "# the splash hands over",
            "wait 0.5",
            $"shot {shot}",
            "wait-scene Selection 30",
            "expect-scene Selection",
            "expect-pref firstopen 0",
            "expect-log Scene 'Selection' is active.",
            $"dump {dump}");
        Assert.True(code == 0, script.Failure);
        var png = File.ReadAllBytes(shot);
        Assert.Equal(new byte[] { 137, 80, 78, 71 }, png[..4]);
        Assert.Contains("Background", File.ReadAllText(dump));
        Assert.Equal("Selection", app.World.Scenes.Active!.Name);
    }

    [Theory]
    [InlineData("expect-scene Final", 2)]
    [InlineData("expect-pref Unlcok 3", 2)]
    [InlineData("wait-active NoSuchThing 0.5", 2)]
    [InlineData("tap NoSuchThing", 2)]
    [InlineData("fly away", 2)]
    public void The_first_line_that_does_not_hold_fails_the_script_and_is_named(string badLine, int lineNumber)
    {
        var (code, script, _) = Play("wait-scene Selection 30", badLine, "quit");
        Assert.Equal(1, code);
        Assert.StartsWith($"script line {lineNumber} failed: {badLine}", script.Failure);
    }

    [Fact]
    public void Quit_ends_the_script_at_once()
    {
        var (code, _, app) = Play("quit", "expect-scene Final");
        Assert.Equal(0, code);
        Assert.Equal("Splash", app.World.Scenes.Active!.Name);
    }
}
