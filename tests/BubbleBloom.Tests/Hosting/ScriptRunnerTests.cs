/*
 * Runs scripts against a real game and checks the exit code, the failure message and the state the
 * game is left in. Play boots the game with a fixed seed, runs the given lines and hands back the
 * code, the runner and the app. A script is checked as a whole before its first line runs, so
 * malformed lines fail at once, while well-formed ones fail only when reached and not met. Code 0
 * means the script held and 1 that a line failed, with Failure naming the line by number and text.
 */
using BubbleBloom.Game.Ads;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Hosting;

public class ScriptRunnerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every script gets its own
    /// game, and Dispose ends it.
    /// </summary>
    private readonly RealGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Lines are passed as separate strings, and a line's place in the list, counted from 1, is the
    /// number a failure reports.
    /// </summary>
    private (int Code, ScriptRunner Script, GameApp App) Play(params string[] lines)
    {
        game.Boot(seed: 7);
        var (code, script) = game.Try(100_000, lines);
        return (code, script, game.App);
    }

    [Fact]
    public void A_script_whose_lines_all_hold_ends_with_zero()
    {
        var shot = Path.Combine(game.Dir, "shots", "splash.png");
        var dump = Path.Combine(game.Dir, "dump.json");
        var (code, script, app) = Play(
            "# the splash hands over",
            "wait 0.5",
            $"shot {shot}",
            "wait-scene Selection 30",
            "expect-scene Selection",
            "expect-pref firstopen 0",
            "expect-log Scene 'Selection' is active.",
            $"dump {dump}");
        // Passes the runner's failure as the message, so a broken run tells which line stopped it.
        Assert.True(code == 0, script.Failure);
        var png = File.ReadAllBytes(shot);
        // The first four bytes of the PNG signature, 137 and then the letters PNG, show that an
        // image was written and not just an empty file.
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
        // The bad line is the second, after a wait that holds. The quit behind it would end the
        // script with 0 if the failure did not stop it first.
        var (code, script, _) = Play("wait-scene Selection 30", badLine, "quit");
        Assert.Equal(1, code);
        Assert.StartsWith($"script line {lineNumber} failed: {badLine}", script.Failure);
    }

    [Fact]
    public void Quit_ends_the_script_at_once()
    {
        // The line after quit would fail if it were run, as the game is still in Splash. Code 0
        // thus shows that it was not.
        var (code, _, app) = Play("quit", "expect-scene Final");
        Assert.Equal(0, code);
        Assert.Equal("Splash", app.World.Scenes.Active!.Name);
    }

    [Theory]
    [InlineData("wait NaN", "'NaN' is not a time")]
    [InlineData("wait -5", "'-5' is not a time")]
    [InlineData("wait 1e500000", "'1e500000' is not a time")]
    [InlineData("wait Infinity", "is not a time")]
    [InlineData("wait 7200", "is not a time")]
    [InlineData("wait", "missing argument 1")]
    [InlineData("wait 1 2", "unexpected '2'")]
    [InlineData("wait-log", "wait-log needs the text")]
    [InlineData("wait-log \"\"", "wait-log needs the text")]
    [InlineData("wait-log Scene 'Selection' is active. -1", "'-1' is not a time")]
    [InlineData("wait-line", "wait-line needs the text")]
    [InlineData("wait-line 16 NaN", "'NaN' is not a time")]
    [InlineData("wait-scene Selection NaN", "'NaN' is not a time")]
    [InlineData("wait-active Play_btn 1e999", "is not a time")]
    [InlineData("expect-log", "expect-log needs the text")]
    [InlineData("tap 10", "missing argument 2")]
    [InlineData("tap NaN 10", "is not a pixel position")]
    [InlineData("hold Play_btn", "missing argument 2")]
    [InlineData("hold Play_btn -1", "is not a time")]
    [InlineData("move 10 20 NaN", "is not a time")]
    [InlineData("drag A B 0.5 0 9", "unexpected '9'")]
    [InlineData("drag A 10 20 -0.5", "is not a time")]
    [InlineData("expect-pref coins lots", "'lots' is not a whole number")]
    [InlineData("release now", "unexpected 'now'")]
    [InlineData("resize 1800", "missing argument 2")]
    [InlineData("resize 1800 NaN", "'NaN' is not a size")]
    [InlineData("close-ads soon", "'soon' is not a number")]
    [InlineData("close-ads 3 4", "unexpected '4'")]
    public void A_line_that_cannot_mean_anything_fails_before_the_game_plays_a_frame_for_it(string bad, string reason)
    {
        // The comment line counts too, so the bad line is number 3. The wait of 30 seconds would
        // run many frames if the lines were only checked when reached.
        var (code, script, app) = Play("# a long wait first: a bad line later must fail at once", "wait 30", bad, "quit");
        Assert.Equal(1, code);
        Assert.StartsWith($"script line 3 failed: {bad}: ", script.Failure);
        Assert.Contains(reason, script.Failure);
        // One frame is allowed for. More would mean that the wait had begun before the bad line
        // was found.
        Assert.True(app.World.Clock.FrameCount <= 1, $"ran {app.World.Clock.FrameCount} frames before failing");
    }

    /// <summary>
    /// These rows hold the edges of what is accepted: a wait of 0 and one of 3600 pass, where 7200
    /// is refused above. A number alone after wait-log is the text to look for and not a time, so
    /// that line is complete.
    /// </summary>
    [Theory]
    [InlineData("wait 0")]
    [InlineData("wait 0.25")]
    [InlineData("wait 3600")]
    [InlineData("wait-log 5")]
    [InlineData("wait-log Scene 'Splash' is active. 0.5")]
    [InlineData("wait-line Scene 'Splash' is active. 0.5")]
    [InlineData("wait-scene Splash")]
    [InlineData("tap 10 20")]
    [InlineData("move 10.5 20 0.2")]
    [InlineData("drag 1 2 3 4 0.1 0")]
    [InlineData("expect-pref firstopen -1")]
    [InlineData("close-ads")]
    [InlineData("close-ads 4")]
    public void Well_formed_lines_pass_the_check(string line)
    {
        // Checked before the first line runs, so the first line's own failure shows the check let it pass.
        var (code, script, _) = Play("expect-scene Nowhere", line);
        Assert.Equal(1, code);
        Assert.StartsWith("script line 1 failed: expect-scene Nowhere", script.Failure);
    }

    [Fact]
    public void Close_ads_in_a_run_without_ads_goes_on_at_once()
    {
        var (code, script, app) = Play("wait-scene Selection 30", "close-ads 30", "expect-scene Selection", "quit");
        Assert.True(code == 0, script.Failure);
        // The bound is below the 30 given to close-ads, so sitting out that time would break it
        // even if the scene change took no time at all.
        Assert.True(app.World.Clock.Time < 20, $"waited until {app.World.Clock.Time} s");
    }

    [Theory]
    [InlineData("wait-line Scene 'Splash' is active.", 0)]
    [InlineData("wait-line Scene 'Splash' is active", 1)]
    [InlineData("wait-line Splash", 1)]
    [InlineData("wait-log Splash", 0)]
    public void Wait_line_takes_only_a_whole_line_where_wait_log_takes_a_part(string line, int exitCode)
    {
        // The added 2 is the time limit, split off from the text before matching. Without its full
        // stop, "Scene 'Splash' is active" is only part of the logged line, so wait-line runs out
        // of time; wait-log is content with the one word Splash.
        var (code, script, _) = Play(line + " 2", "quit");
        Assert.True(code == exitCode, script.Failure ?? "the wait was met");
        // The failure must come from the wait running out, not from the line being refused as
        // malformed, which would also give code 1.
        if (exitCode == 1) Assert.Contains("not seen", script.Failure);
    }
}
