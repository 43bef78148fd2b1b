/*
 * Checks the desktop program's start-up and window decisions by calling them directly with plain
 * values, so no window is opened. The first class passes screen sizes, display answers and frame
 * times as arguments and compares what comes back; its size keeper is driven by a made-up clock,
 * and a size it hands out counts as stored only after Written is called. The second class runs
 * Program.Main inside the test process through RunMain, which swaps the console writers for the
 * length of the call and returns exit code, output and error text.
 */
using BubbleBloom.Desktop;
using BubbleBloom.Desktop.Window;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Desktop;

/// <summary>The window host's decisions that need no display: the size it opens at, the size it keeps, the display's verdicts.</summary>
[Collection(BubbleBloom.Tests.Support.TestCollections.Pure)]
public class WindowHostTests
{
    /// <summary>
    /// One factor shrinks both sides, so the shape survives: 1200 onto a height of 1080 is 0.9,
    /// which turns 540 into 486; 3000 onto a width of 1920 is 0.64, which turns 1000 into 640. A
    /// message is expected only in the scaled cases.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--size", "540x1200" }, 1920, 1080, 486, 1080, true)]   // taller than the screen: scaled, shape kept
    [InlineData(new[] { "--size", "3000x1000" }, 1920, 1080, 1920, 640, true)]  // wider than the screen
    [InlineData(new[] { "--size=540x1200" }, 1280, 1400, 540, 1200, false)]     // fits: as asked
    [InlineData(new[] { "--size", "1600x900" }, 0, 0, 1600, 900, false)]        // a screen of unknown size: as asked
    public void A_size_asked_for_opens_as_asked_or_scaled_down_to_the_screen(string[] args, int sw, int sh, int w, int h, bool logged)
    {
        // A width of 0 in the data stands for a screen that could not be measured and is passed on
        // as null, not as a screen of no size.
        var screen = sw > 0 ? new Display.Screen(sw, sh) : (Display.Screen?)null;
        var (size, message) = Program.WindowSizeFor(GameOptions.Parse(args), screen);
        // The casts give the expected pair the same nullable tuple type as the result.
        Assert.Equal(((int?)w, (int?)h), size);
        Assert.Equal(logged, message != null);
        if (logged) Assert.Contains($"it opens at {w}x{h}", message);
    }

    [Fact]
    public void Without_a_size_asked_for_the_window_chooses_its_own()
    {
        // The arguments hold a valid option other than the size, so the null pair comes from the
        // missing size and not from an empty command line.
        var (size, message) = Program.WindowSizeFor(GameOptions.Parse(["--seed", "1"]), new Display.Screen(1920, 1080));
        Assert.Equal(((int?)null, (int?)null), size);
        Assert.Null(message);
    }

    /// <summary>The window size over frames of a player's session, and what is written when.</summary>
    public static TheoryData<string, (int W, int H)?[], int[]> Sessions => new()
    {
        // name; the size at each frame, 0.1 s apart (null: full screen or minimised); frames that write
        { "the size it opened at is never written", [(540, 1200), (540, 1200), (540, 1200), (540, 1200), (540, 1200), (540, 1200), (540, 1200)], [] },
        { "a new size is written once it has held still 0.5 s", [(900, 1000), (900, 1000), (900, 1000), (900, 1000), (900, 1000), (900, 1000), (900, 1000), (900, 1000)], [5] },
        { "a drag through sizes writes only the last", [(600, 1200), (700, 1200), (800, 1100), (900, 1000), (900, 1000), (900, 1000), (900, 1000), (900, 1000), (900, 1000)], [8] },
        { "a drag that ends where it began writes nothing", [(700, 1200), (800, 1200), (540, 1200), (540, 1200), (540, 1200), (540, 1200), (540, 1200), (540, 1200), (540, 1200)], [] },
        { "full screen and a minimised window are not sizes to keep", [null, null, null, null, null, null, null, null], [] },
        { "a size given before going full screen is still kept", [(900, 1000), null, null, null, null, null, null], [5] },
        { "a window with no area is not kept", [(0, 0), (0, 0), (0, 0), (0, 0), (0, 0), (0, 0), (0, 0)], [] },
    };

    [Theory]
    [MemberData(nameof(Sessions))]
    public void The_window_keeps_the_size_the_player_gave_it_once_it_holds_still(string session, (int W, int H)?[] sizes, int[] writes)
    {
        // The keeper starts with the size the window opened at; that is why 540x1200 counts as
        // unchanged in the sessions.
        var keeper = new WindowSizeKeeper((540, 1200));
        var written = new List<int>();
        // Frame 5 is 0.5 s, the wait for a size first seen at frame 0. In the drag, 900x1000 first
        // appears at frame 3, so its write falls on frame 8. Null frames do not restart the wait:
        // a size seen at frame 0 and followed by nulls is still due at frame 5.
        for (var frame = 0; frame < sizes.Length; frame++)
            if (keeper.Frame(frame * 0.1, sizes[frame]) is { } size)
            {
                written.Add(frame);
                // Confirms the write; an unconfirmed size would be offered again later.
                keeper.Written(size);
            }
        Assert.True(writes.SequenceEqual(written), $"{session}: wrote at frames {string.Join(", ", written)}");
        // After each session nothing may be left over for the moment of closing, whether the size
        // was written, returned to the first one or was never a real size.
        Assert.Null(keeper.Closing());
    }

    [Fact]
    public void A_size_still_settling_when_the_game_ends_is_kept_then_and_a_failed_write_is_tried_again()
    {
        // Closing does not wait for the half second: a size seen only once is handed out.
        var keeper = new WindowSizeKeeper((540, 1200));
        Assert.Null(keeper.Frame(0, (900, 1000)));
        Assert.Equal((900, 1000), keeper.Closing());

        // The folder could not be written: the size is not kept, so it is tried again once it holds still.
        keeper = new WindowSizeKeeper((540, 1200));
        Assert.Null(keeper.Frame(0, (900, 1000)));
        // Offered at 0.5 s but not confirmed by Written, so the keeper must hold on to it. It
        // stays quiet at 0.6 s, which spares a failing folder a write on every frame, and offers
        // the size again at 1.1 s.
        Assert.Equal((900, 1000), keeper.Frame(0.5, (900, 1000)));
        Assert.Null(keeper.Frame(0.6, (900, 1000)));
        Assert.Equal((900, 1000), keeper.Frame(1.1, (900, 1000)));
        keeper.Written((900, 1000));
        Assert.Null(keeper.Frame(2, (900, 1000)));
        Assert.Null(keeper.Closing());
    }

    /// <summary>
    /// A DISPLAY of blanks counts as unset. The Wayland name matters only when DISPLAY is missing:
    /// with ":99" set there is no complaint, whatever the second value is.
    /// </summary>
    [Theory]
    [InlineData(null, null, "there is no display (DISPLAY is not set)")]
    [InlineData("  ", null, "there is no display (DISPLAY is not set)")]
    [InlineData(null, "wayland-0", "DISPLAY is not set (the window needs X11")]
    [InlineData(":0", null, null)]
    [InlineData(":99", "wayland-0", null)]
    public void Without_DISPLAY_the_verdict_says_why_and_names_XWayland_on_a_Wayland_desktop(string? display, string? wayland, string? problem)
    {
        var verdict = Display.NoDisplay(display, wayland);
        if (problem == null) Assert.Null(verdict);
        else Assert.StartsWith(problem, verdict);
    }

    /// <summary>
    /// The rows fix the order of the checks: extension, then version, then configurations. Without
    /// the extension, a good version and a configuration do not help. An unknown version reads as
    /// 0.0 and fails as too old. Version 2.0 passes although its minor number is below 3, so the
    /// minor number may count only when the major one is 1.
    /// </summary>
    [Theory]
    [InlineData(false, true, 1, 4, 1, "the display offers no OpenGL")]
    [InlineData(true, false, 0, 0, 1, "the display's OpenGL (GLX 0.0) is older than GLX 1.3")]
    [InlineData(true, true, 1, 2, 1, "the display's OpenGL (GLX 1.2) is older than GLX 1.3")]
    [InlineData(true, true, 1, 3, 0, "the display has no OpenGL window configuration")]
    [InlineData(true, true, 1, 3, 4, null)]
    [InlineData(true, true, 2, 0, 1, null)]
    public void The_OpenGL_verdict_follows_what_GLX_answers(bool extension, bool versionKnown, int major, int minor, int configs, string? problem)
    {
        var verdict = Display.GlxProblem(new Display.GlxAnswer(extension, versionKnown, major, minor, configs));
        if (problem == null) Assert.Null(verdict);
        else Assert.StartsWith(problem, verdict);
    }

    /// <summary>
    /// The expected values fit whole milliseconds less one, never below zero: 16.7 gives 15, 6.9
    /// gives 5, 1.5 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.0167, 15)]  // a 60 Hz frame's wait: sleep 15 ms, yield the rest
    [InlineData(0.0069, 5)]   // 144 Hz
    [InlineData(0.0015, 0)]   // too short to sleep: yield only
    [InlineData(0.0005, 0)]
    [InlineData(-0.002, 0)]   // a deadline already passed
    public void The_frame_caps_wait_sleeps_short_of_the_mark_and_yields_the_rest(double seconds, int sleepMs) =>
        Assert.Equal(sleepMs, SystemWaitClock.CoarseSleepMs(seconds));

    /// <summary>
    /// Rates of 1, 0 and below are not believed and give 60, which also keeps the interval, one
    /// divided by the rate, finite and positive.
    /// </summary>
    [Theory]
    [InlineData(60, 60)]
    [InlineData(144, 144)]
    [InlineData(0, 60)]   // the monitor's rate unknown
    [InlineData(1, 60)]
    [InlineData(-5, 60)]
    public void The_frame_cap_holds_the_monitors_rate_or_60(int monitorHz, double held)
    {
        var cap = new FrameCap(new SystemWaitClock(), monitorHz);
        Assert.Equal(held, cap.TargetHz);
        Assert.Equal(1 / held, cap.Interval, 9);
    }
}

/// <summary>
/// The program's entry on a command line that never opens a window. Serial: it captures the process's
/// standard output and error, and a run builds the game.
/// </summary>
public class ProgramTests
{
    /// <summary>
    /// The script name is relative, so the last row relies on no such file in the working
    /// directory.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--datadir", "x" }, "Unknown option '--datadir'.")]
    [InlineData(new[] { "--size", "10x10" }, "--size takes WIDTHxHEIGHT")]
    [InlineData(new[] { "--ads", "sometimes" }, "--ads takes house, fail or off")]
    [InlineData(new[] { "--headless", "--script", "no-such-script.txt" }, "Could not read the script no-such-script.txt")]
    public void A_wrong_command_line_exits_2_with_the_reason_and_the_usage_before_any_window(string[] args, string reason)
    {
        var (code, output, error) = RunMain(args);
        Assert.Equal(Program.BadArguments, code);
        Assert.Contains(reason, error);
        Assert.Empty(output);
        // An unreadable script is not a mistake in the options, so the usage text is not required
        // there.
        if (!reason.StartsWith("Could not read", StringComparison.Ordinal)) Assert.Contains("usage: ", error);
    }

    [Fact]
    public void Help_prints_the_usage_with_every_option_and_exits_0()
    {
        var (code, output, _) = RunMain(["--help"]);
        Assert.Equal(0, code);
        Assert.StartsWith("usage: ", output);
        // The two leading spaces look for the option's own entry in the list. A name added to
        // GameOptions.Names without a usage entry fails here.
        Assert.All(GameOptions.Names, name => Assert.Contains("  " + name, output));
    }

    [Fact]
    public void A_scene_that_does_not_exist_is_named_with_the_scenes_there_are()
    {
        // The random name keeps runs apart. The folder may not exist at the end if the run stopped
        // early; the missing-folder exception is an IOException, so the cleanup passes over it.
        var dir = Path.Combine(Path.GetTempPath(), "bb-desktop-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, _, error) = RunMain(["--headless", "--data-dir", dir, "--scene", "Moon"]);
            Assert.Equal(Program.BadArguments, code);
            Assert.Contains("There is no scene 'Moon'. Scenes: ", error);
            Assert.Contains("Final", error);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>Runs the program's entry with its standard output and error captured.</summary>
    private static (int Code, string Output, string Error) RunMain(string[] args)
    {
        // The console writers belong to the whole process, so the old ones are remembered and put
        // back even when Main throws.
        var (outWas, errWas) = (Console.Out, Console.Error);
        using var output = new StringWriter();
        using var error = new StringWriter();
        Console.SetOut(output);
        Console.SetError(error);
        // Tuple parts are evaluated left to right: Main has finished before either writer is read.
        try { return (Program.Main(args), output.ToString(), error.ToString()); }
        finally
        {
            Console.SetOut(outWas);
            Console.SetError(errWas);
        }
    }
}
