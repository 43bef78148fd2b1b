/*
 * Plays the spa scene in a headless GameApp by feeding scripted pointer lines to ScriptRunner,
 * then checks the live objects, preferences, sound play counts and log. Tests normally begin with
 * Start, which boots the game and plays the project's spa script until the scene is up; they then
 * play further slices of that script, cut out by Lines, mixed with lines of their own. The app
 * field carries the state from one Play to the next, so slices must follow the script's order and
 * a press without a release stays held. Until, Wait and PlayWatching step frames and measure in
 * game time, which lets tests check when a finale or fall happens to within a frame or two.
 */
using System.Globalization;
using System.Numerics;
using BubbleBloom.Game.Ads;
using BubbleBloom.Game.Audio;
using BubbleBloom.Game.Economy;
using BubbleBloom.Game.Selection;
using BubbleBloom.Game.Shell;
using BubbleBloom.Game.Spa;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Scenes;

/// <summary>
/// The real spa, headless, reached from the selection screen: every chore played with scripted presses,
/// moves and releases on the scene's own objects, as a player's mouse would.
/// </summary>
public class SpaSceneTests : IDisposable
{
    /// <summary>
    /// Tolerance unit of the timing checks: a moment is only noticed after the frame it happens in,
    /// so expected times are widened by one or two of these.
    /// </summary>
    private const double Frame = 1 / 60.0;
    /// <summary>
    /// A new folder name for each test case, since xUnit builds a new instance of the class per
    /// case; saved preferences therefore do not carry over from one case to the next.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bb-spa-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null until Start, or a test that builds its own GameApp, assigns it; the helpers below all
    /// need it set.
    /// </summary>
    private GameApp app = null!;

    /// <summary>
    /// Runs before each test case, and Dispose repeats it afterwards, because static instances
    /// would otherwise outlive the case that made them.
    /// </summary>
    public SpaSceneTests() => SharedInstances.Clear();

    public void Dispose()
    {
        SharedInstances.Clear();
        // Deleting throws if the folder was never created or a file in it is still open; that is
        // swallowed so that cleaning up cannot fail a test.
        try { Directory.Delete(dir, true); } catch { }
    }

    /// <summary>The lines of the project's spa script, from the scene's start on (without the way to it).</summary>
    private static readonly string[] SpaScript = File.ReadAllLines(Path.Combine(RepoRoot(), "scripts", "spa.txt"));

    /// <summary>
    /// Climbs from the folder of the test binaries until a parent holds the solution file, so the
    /// script is found whatever the build's output depth. The throw would happen inside a static
    /// initializer and so fail the whole class.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "BubbleBloom.slnx"))) return d.FullName;
        throw new InvalidOperationException("The project folder was not found.");
    }

    /// <summary>The spa script's lines from the one after <paramref name="after"/> up to and including <paramref name="until"/>.</summary>
    private static string[] Lines(string after, string until)
    {
        // FindIndex gives -1 for a missing line, which the +1 turns into 0; that is why the check
        // below asks for start > 0.
        var start = Array.FindIndex(SpaScript, l => l.Trim() == after) + 1;
        // The search begins after the first match, so a line that occurs many times, such as
        // "release", resolves to its first occurrence from there on.
        var end = Array.FindIndex(SpaScript, start, l => l.Trim() == until);
        Assert.True(start > 0 && end >= start, $"spa.txt has no '{after}' … '{until}'");
        return SpaScript[start..(end + 1)];
    }

    /// <summary>Starts the game on a data folder where <paramref name="girl"/> is open and on show, and plays into the spa.</summary>
    private void Start(int girl = 0, Action<PreferenceStore>? prefs = null)
    {
        // A fixed seed keeps the game's random choices the same from run to run.
        app = new GameApp(new HeadlessHost(dir), new DebugLog(), seed: 1);
        // Preferences are written before Boot, the caller's last, so the game starts up with them
        // already in place and the caller's can override this one.
        app.Prefs.Write(PrefKeys.Unlcok, girl);
        prefs?.Invoke(app.Prefs);
        app.Boot();
        // Stops right after the line that waits for the spa, which is why tests continue with
        // Lines("wait-scene Spa 60", ...).
        Play(SpaScript[..(Array.FindIndex(SpaScript, l => l.Trim() == "wait-scene Spa 60") + 1)]);
    }

    /// <summary>
    /// Runs the lines to their end and fails with the script's own message on a non-zero exit code.
    /// The frame cap ends a script that would otherwise wait forever.
    /// </summary>
    private void Play(params string[] lines)
    {
        var script = new ScriptRunner(lines);
        var code = app.Run(script, maxFrames: 100_000);
        Assert.True(code == 0, script.Failure);
    }

    /// <summary>Plays the lines frame by frame; returns the game time <paramref name="moment"/> first held (NaN if never).</summary>
    private double PlayWatching(Func<bool> moment, params string[] lines)
    {
        var script = new ScriptRunner(lines);
        var seen = double.NaN;
        for (var i = 0; i < 100_000 && !script.Finished; i++)
        {
            app.Frame(script);
            // Checked after each frame, and only the first hit is kept; the remaining lines still
            // play. A moment that already held beforehand is reported as the time of the first
            // frame.
            if (double.IsNaN(seen) && moment()) seen = Now;
        }
        Assert.True(script.ExitCode == 0, script.Failure);
        return seen;
    }

    /// <summary>
    /// Searches inactive objects too, because tests ask about buttons, hands and panels that are
    /// still switched off.
    /// </summary>
    private GameObject Find(string name) => app.World.Find(name, activeOnly: false) ?? throw new InvalidOperationException($"No '{name}'.");

    /// <summary>
    /// A missing component comes back as null despite the signature, and shows up as a null
    /// reference where it is used.
    /// </summary>
    private T Get<T>(string name) where T : class => Find(name).GetComponent<T>()!;

    /// <summary>
    /// Game time, not wall time: it moves on as frames are run, so limits and measurements do not
    /// depend on the speed of the machine.
    /// </summary>
    private double Now => app.World.Clock.Time;

    /// <summary>Runs frames until <paramref name="done"/> holds; returns the game time it first held.</summary>
    private double Until(Func<bool> done, double limit = 20)
    {
        // The limit is in game seconds. The condition is tested before the first frame, so if it
        // already holds the current time is returned and no frame runs.
        var end = Now + limit;
        while (!done())
        {
            Assert.True(Now < end, "the awaited moment did not come");
            app.Frame();
        }
        return Now;
    }

    private void Wait(double seconds)
    {
        // The small allowance absorbs rounding in the summed frame times. With steps of 1/60 s,
        // Wait(0.1) should take 6 frames; a sum landing a hair under 0.1 would otherwise cost a
        // seventh.
        var end = Now + seconds - 1e-6;
        while (Now < end) app.Frame();
    }

    private string Pixel(Vector2 world)
    {
        // Script lines take window pixels while tests think in world units. The result depends on
        // the current screen, so it has to be worked out after any resize.
        var p = app.World.Screen.WorldToPixel(world);
        // Invariant culture keeps the decimal point a dot on every machine; a comma would change
        // the script line. For example, 270 and 99.96 give "270 100".
        return string.Create(CultureInfo.InvariantCulture, $"{p.X:0.#} {p.Y:0.#}");
    }

    /// <summary>
    /// Read through the static instance on each use, so it is valid only while a spa controller
    /// exists.
    /// </summary>
    private int Counter => Spa_Controller.instance!.Soap_Counter;

    /// <summary>
    /// Static initializers run in textual order and Lines reads SpaScript, so this field has to
    /// stay below that one.
    /// </summary>
    private static readonly string[] LatherToRelease = Lines("# Lather: rub the soap over every bubble spot, let go, and the shower rinses her.", "release");

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void The_project_script_plays_the_whole_spa_with_drags_for_each_girl(int girl)
    {
        Start(girl);
        Assert.True(Find($"All_Ch_{girl}").ActiveSelf);
        Assert.NotNull(Find($"All_Ch_{girl}").Find($"Character_{girl}"));
        var finale = Spa_Controller.instance!.Final_part;
        // Stops at the last next button, so the counts are read while the spa is still up; the
        // remaining lines then lead on to the Makeup scene.
        Play(Lines("wait-scene Spa 60", "wait-active next_btn_5 15"));
        // Every spot counted once, every chore's finale played once.
        Assert.Equal(20, app.Log.Count("fill amount"));
        Assert.Equal(1, app.Log.Count("Trigger 11"));
        Assert.True(app.Log.Count("16") >= 1, "the brush's release writes the counter");
        Assert.Equal(5, finale.PlayCount);
        Assert.Equal(girl, app.Prefs.Read(PrefKeys.CharacterSelect));
        Play(Lines("wait-active next_btn_5 15", "wait-scene Makeup 60"));
        Assert.Equal("Makeup", app.World.Scenes.Active!.Name);
    }

    [Theory]
    [InlineData(8, 1, false)] // a release below the threshold changes nothing
    [InlineData(8, 8, true)]
    [InlineData(5, 8, true)]  // more spots than the threshold before the release still finishes the lathering
    public void A_lather_release_finishes_the_chore_once_the_threshold_is_reached(int threshold, int spots, bool finishes)
    {
        Start();
        // Replaces the number of spots that the release is compared with. The tool exists only
        // once the scene is loaded, so this has to follow Start.
        Get<DragObject>("DragObject").Counter = threshold;
        var lines = LatherToRelease.ToList();
        // The spots value only chooses between the whole script and a single bubble. For 1, the
        // lines are cut before the move onto Bubble_1 and a release is added; for 8 they are
        // played as they are.
        if (spots < BubbleBloom.Content.Scenes.SpaScene.BubbleCount)
        {
            // One spot: press and move onto the first bubble only.
            lines = lines.TakeWhile(l => !l.StartsWith("move Bubble_1")).Append("release").ToList();
        }
        Play(lines.ToArray());
        var released = Now;
        // Long enough for the hop back and, if the chore is finished, for the slide out, so both
        // outcomes can be read from the tool's position.
        Wait(1.2);
        var soap = Find("DragObject");
        if (spots < threshold) Assert.True(Counter < threshold);
        // An X beyond 1000 stands for having left; a tool that stays is back near
        // DragObject.Arrival.X.
        Assert.Equal(finishes, soap.LocalPosition.X > 1000);
        Assert.Equal(finishes ? 1 : 0, SoundManager.Instance!.Working_Comlete!.PlayCount);
        if (!finishes)
        {
            // Back where the press found it, the shower never came, and the lathering goes on.
            Assert.Equal(DragObject.Arrival.X, soap.LocalPosition.X, 1);
            Assert.False(Find("Shower").ActiveSelf);
            return;
        }
        // The wait above is part of the result, as the time is taken from the release: the button
        // is due 7 s after it, not 7 s after this line.
        var next = Until(() => Find("Next_btn_1").ActiveSelf) - released;
        Assert.InRange(next, 7.0 - 2 * Frame, 7.0 + 2 * Frame);
        Assert.Equal(1, Spa_Controller.instance!.Final_part.PlayCount);
        Assert.Equal(0.25f, Spa_Controller.instance.fill_Image.FillAmount, 3);
    }

    [Fact]
    public void A_lather_tool_pressed_again_while_it_leaves_runs_no_second_rinse()
    {
        Start();
        Play(LatherToRelease);
        Wait(0.9); // jumping back done, on its way out
        Play("press DragObject", "wait 0.3", "release", "wait 0.1", "press DragObject", "release");
        Until(() => Find("Next_btn_1").ActiveSelf);
        // The extra seconds give a second rinse time to show itself; without them the counts of 1
        // would be read too early to prove anything.
        Wait(4);
        Assert.Equal(1, SoundManager.Instance!.Working_Comlete!.PlayCount);
        Assert.Equal(1, Spa_Controller.instance!.Final_part.PlayCount);
        Assert.Equal(1, Get<ParticleEffect>("Spray").PlayCount);
    }

    [Fact]
    public void A_tool_pressed_during_its_arrival_jumps_back_to_where_the_press_found_it_and_the_hint_still_starts()
    {
        Start();
        var soap = Find("DragObject");
        // The tool slides in from the right, so its X falls towards Arrival.X; below 700 it is
        // visible but still moving.
        Until(() => soap.LocalPosition.X < 700); // on its way in
        Play("press DragObject");
        var pressedAt = soap.LocalPosition;
        // Guards the test itself: had the tool already arrived, the pressed position and the
        // resting place would be the same, and the check below could not tell them apart.
        Assert.True(pressedAt.X > DragObject.Arrival.X + 5, "pressed mid-flight");
        Play("wait 1.5", "release");
        Wait(0.6);
        // The position was read after the press had been played, not within it, so some distance
        // is allowed.
        Assert.True(Vector3.Distance(pressedAt, soap.LocalPosition) < 40f, $"back at {soap.LocalPosition}, pressed at {pressedAt}");
        Assert.True(Find("Hand_1").ActiveSelf, "the hint started when the arrival ended");
    }

    [Fact]
    public void Spots_the_tool_passes_while_jumping_back_are_counted()
    {
        Start();
        // The route goes below her face and up its left side, so that the straight hop back to the
        // resting place crosses her cheek. World Y grows upwards, hence -500 for the low part.
        Play("wait-active Hand_1 10", "press DragObject", $"move {Pixel(new Vector2(380, -500))} 0.3",
            $"move {Pixel(new Vector2(-420, -500))} 0.3", $"move {Pixel(new Vector2(-430, 420))} 0.3");
        // Read while the tool is still held, so a rise after the release can only come from the
        // hop back.
        var before = Counter;
        Play("release");
        Wait(0.7);
        Assert.True(Counter > before, $"the hop back over her cheek marked nothing ({before} before, {Counter} after)");
        // One log line per counted spot: equal numbers show that the counter did not move without
        // a spot being logged.
        Assert.Equal(Counter, app.Log.Count("fill amount"));
    }

    [Fact]
    public void A_brush_press_without_moving_still_runs_its_release_check_and_hands_over_only_at_the_threshold()
    {
        Start();
        Play(Lines("wait-scene Spa 60", "tap Next_btn_1"));
        Assert.True(Find("Chore_2").ActiveSelf, "the second chore started");
        Play("wait-active Hand_2 10", "press BrushTip", "wait 0.2", "release", "wait 1.2");
        // The counter carries over from the bubbles of the first chore. The release check logs it,
        // so a single "8" shows that the check ran although the brush touched no mask spot.
        Assert.Equal(1, app.Log.Count("8"));
        // Below the threshold the bowl must stay at its place and the progress bar must stay
        // hidden.
        Assert.Equal(Drag_Brush.BowlIn.X, Find("Bowel").LocalPosition.X, 1);
        Assert.False(Find("Fill_bg").ActiveSelf);
        // At or above the count it hands over: the bowl goes and the sponge comes in.
        Play(Lines("wait-active Hand_2 10", "wait-active Hand_Sponge 5"));
        Wait(0.3);
        Assert.Equal(Drag_Brush.BowlOut.X, Find("Bowel").LocalPosition.X, 1);
        Assert.Equal(Drag_Brush.BowlIn.X, Find("Drag_Soap").LocalPosition.X, 1);
        // Pressed again after the hand-off: nothing comes back.
        var bar = Find("Fill_bg").GetChild(0).GetComponent<Image>()!.FillAmount;
        Play("press BrushTip", "release", "wait 1");
        Assert.Equal(Drag_Brush.BowlOut.X, Find("Bowel").LocalPosition.X, 1);
        Assert.False(Find("Hand_2").ActiveSelf);
        // The bar is compared with its value before the extra press, so a press that restarted or
        // advanced the wiping would show.
        Assert.Equal(bar, Find("Fill_bg").GetChild(0).GetComponent<Image>()!.FillAmount);
    }

    [Fact]
    public void The_sponge_filling_the_bar_while_held_ends_the_mask_once_and_in_the_seconds_of_its_finale()
    {
        Start();
        Play(Lines("wait-scene Spa 60", "wait-active Hand_Sponge 5"));
        Play("press Drag_Soap");
        var sponge = Get<Drag_Soap>("Drag_Soap");
        var bar = sponge.Bar;
        // Rub back and forth over the mask until the bar is full; the finger stays down.
        var a = Find("MaskSpot_2");
        var c = Find("MaskSpot_3");
        // The moment it fills is taken from the frame it happens in, which may be in the middle of a stroke.
        var full = double.NaN;
        // Even strokes go to MaskSpot_3 and odd ones to MaskSpot_2. At 0.25 s each, the cap of 20
        // allows 5 s of rubbing, and the loop ends after the stroke that fills the bar.
        for (var i = 0; i < 20 && bar.FillAmount < 1f; i++)
        {
            var filled = PlayWatching(() => bar.FillAmount >= 1f, $"move {(i % 2 == 0 ? c.Name : a.Name)} 0.25");
            // PlayWatching gives NaN for a stroke that did not fill the bar, so the time is
            // settled by the stroke that did.
            if (double.IsNaN(full)) full = filled;
        }
        Assert.Equal(1f, bar.FillAmount);
        Assert.True(sponge.mask.Color.A <= 0.001f);
        var next = Until(() => Find("next_btn_2").ActiveSelf) - full;
        // 0.5 s away, a frame's wait, 1 s of finale.
        Assert.InRange(next, 1.5 - Frame, 1.5 + 2 * Frame);
        Play("release");
        Wait(2);
        // One finale for the lather and one for the mask; letting go after the end must not add a
        // third.
        Assert.Equal(2, Spa_Controller.instance!.Final_part.PlayCount);
        Assert.False(Find("Fill_bg").ActiveSelf);
        Assert.False(app.World.Pointer.IsFollowing(sponge.gameObject));
    }

    [Fact]
    public void Pimples_pop_in_the_seconds_of_their_timeline_and_a_live_spot_of_another_chore_does_not_stop_the_second_tool()
    {
        Start();
        Play(Lines("wait-scene Spa 60", "tap next_btn_2"));
        Play(Lines("# Pimples: the swab onto her face, then the extractor.", "wait-active Hand_3b 10"));
        Assert.Equal("Finish", Find("Face").Tag);
        // A painting spot left live in her face's way: the extractor passes over it on the way.
        var spot = Find("MaskSpot_5");
        // The spot belongs to the mask chore; with its collider on again, the extractor really
        // meets it on the way to her face.
        spot.GetComponent<Collider2D>()!.Enabled = true;
        var counter = Counter;
        var tool = Find("Drag_Tool_1").GetComponent<Image>()!;
        var touched = PlayWatching(() => !tool.Enabled, "wait 1", "press Tip_1", "move MaskSpot_5 0.3");
        // The touch may come during the scripted move or shortly after it. NaN means it has not
        // happened yet, so frames go on for up to 3 s more with the finger still down.
        if (double.IsNaN(touched)) touched = Until(() => !tool.Enabled, 3);
        Play("release");
        // Only the picture is switched off at the touch; the object itself stays active.
        Assert.True(Find("Drag_Tool_1").ActiveSelf);
        Assert.Equal(counter, Counter);
        var bits = Enumerable.Range(0, 3).Select(i => Find($"Last_{i}")).ToArray();
        var pops = new double[3];
        for (var i = 0; i < 3; i++)
        {
            var bit = bits[i];
            // A pimple has popped once it has a Rigidbody2D. Waiting for them in turn works
            // because they pop in order, 0.6 s apart.
            pops[i] = Until(() => bit.GetComponent<Rigidbody2D>() != null) - touched;
        }
        var next = Until(() => Find("next_btn_3").ActiveSelf) - touched;
        // The comparer is applied to each pair, so 0.62 passes for 0.6 but 0.64 does not.
        Assert.Equal(new[] { 0.6, 1.2, 1.8 }, pops, new Within(2 * Frame));
        // The button follows 2 s after the last pop: 1.8 + 2 = 3.8.
        Assert.InRange(next, 3.8 - Frame, 3.8 + 2 * Frame);
    }

    [Fact]
    public void The_nose_strip_peels_falls_and_goes_in_the_seconds_of_its_timeline()
    {
        Start();
        Play(Lines("wait-scene Spa 60", "tap next_btn_3"));
        Play(Lines("# Nose strip: paint the nose with the stick, then hold the strip to peel it.", "wait 0.8"));
        var strip = Find("PitchNose_Mover");
        Play("press PitchNose_Mover");
        // The peel starts when the strip's Animator is switched on, and the three times below are
        // measured from here, not from the press.
        var peel = Until(() => strip.GetComponent<Animator>()!.Enabled, 1);
        // These waits must stay in the order of the timeline, as each runs the game on: a
        // Rigidbody2D at 0.519 s, hidden 0.8 s later, the next button 1.5 s after that.
        var fall = Until(() => strip.GetComponent<Rigidbody2D>() != null) - peel;
        var hidden = Until(() => !strip.GetComponent<SpriteRenderer>()!.Enabled) - peel;
        var next = Until(() => Find("next_btn_4").ActiveSelf) - peel;
        Play("release");
        Assert.InRange(fall, 0.519 - Frame, 0.519 + 2 * Frame);
        Assert.InRange(hidden, 1.319 - Frame, 1.319 + 2 * Frame);
        Assert.InRange(next, 2.819 - Frame, 2.819 + 2 * Frame);
        Wait(0.1);
        Assert.True(strip.IsDestroyed);
    }

    [Fact]
    public void With_effects_off_the_cut_still_sounds_while_the_scissors_cut_and_each_lock_falls_where_they_pass()
    {
        // The value 1 switches the effects off. It has to be saved before Boot, hence the
        // callback.
        Start(prefs: p => p.Write(PrefKeys.Sound, 1));
        Play(Lines("wait-scene Spa 60", "tap next_btn_4"));
        var sound = SoundManager.Instance!;
        // Baseline for the end of the test: with effects off, this count must not move while the
        // scissors work.
        var whooshes = sound.Whoosh!.PlayCount;
        var hair = Get<Hair_Spa>("Hair_Spa");
        var locks = Enumerable.Range(0, 8).Select(i => Find($"all_Hair_{i}")).ToArray();
        // Half the fringe, from the right: only the locks the blades passed are cut.
        Play("wait-active Hand_5 10", "press scissors_Controller", "move all_Hair_7 0.5", "move all_Hair_5 0.3");
        Assert.True(sound.Fail!.IsPlaying, "the cutting sound plays whatever the effects switch says");
        Assert.True(app.World.Pointer.IsFollowing(Find("scissors_Controller")), "the scissors follow the pointer while they cut");
        // A lock counts as cut once it has a Rigidbody2D, which also makes it fall. The locks are
        // numbered from left to right, so a stroke from the right takes 7 first and leaves 0.
        var cut = locks.Where(l => l.GetComponent<Rigidbody2D>() != null).ToArray();
        Assert.Contains(locks[7], cut);
        Assert.DoesNotContain(locks[0], cut);
        Assert.Equal(cut.Length, hair.CutCount);
        Play("release", "wait 0.1");
        Assert.False(sound.Fail.IsPlaying, "the snipping rests while the scissors are let go");
        // The rest, from the left: every lock is cut, and the last cut ends the chore.
        var last = PlayWatching(() => hair.CutCount == 8, "wait 0.6", "press scissors_Controller", "move all_Hair_0 0.5", "move all_Hair_6 0.6");
        Assert.All(locks, l => Assert.NotNull(l.GetComponent<Rigidbody2D>()));
        var next = Until(() => Find("next_btn_5").ActiveSelf) - last;
        Assert.InRange(next, 2.2 - Frame, 2.2 + 2 * Frame);
        Play("release");
        Assert.False(sound.Fail.IsPlaying);
        Assert.Equal(whooshes, sound.Whoosh.PlayCount);
        Assert.Equal(0, sound.Level_Comlete!.PlayCount);
    }

    [Fact]
    public void A_held_tool_switched_off_lets_go_and_does_not_follow_the_pointer_when_it_comes_back()
    {
        Start();
        Play(Lines("wait-scene Spa 60", "tap next_btn_2"));
        Play("wait-active Hand_3 10", "press Tip_0", $"move {Pixel(new Vector2(300, -300))} 0.2");
        var tool = Find("Drag_Tool_0");
        Assert.True(app.World.Pointer.IsFollowing(tool));
        // No release has been played, so the pointer is still down when the tool goes off and when
        // it comes back on.
        tool.SetActive(false);
        Wait(0.1);
        Assert.False(app.World.Pointer.IsFollowing(tool));
        tool.SetActive(true);
        Wait(0.7); // the hop back
        var rest = tool.LocalPosition;
        // The pointer moves while still down; a tool that had kept its old hold would be dragged
        // along and end far from its rest.
        Play($"move {Pixel(new Vector2(-300, 300))} 0.3", "release", "wait 0.2");
        Assert.True(Vector3.Distance(rest, tool.LocalPosition) < 1f, $"the tool followed the pointer to {tool.LocalPosition}");
        // It can still be taken up and used.
        Play("press Tip_0", "move Face 0.4", "release");
        // The log line is written when the swab reaches her face, so it shows that the tool works
        // again after having been switched off.
        Assert.Equal(1, app.Log.Count("Trigger 11"));
    }

    /// <summary>Plays the spa script up to the start of a chore (1 to 5): its objects are on and its hint is about to show.</summary>
    private void ToChore(int chore)
    {
        // Indexed by chore number. Chores count from 1, so entry 0 is a filler, and entry 1 is not
        // played because Start already ends there.
        string[] taps = { "", "wait-scene Spa 60", "tap Next_btn_1", "tap next_btn_2", "tap next_btn_3", "tap next_btn_4" };
        if (chore > 1) Play(Lines("wait-scene Spa 60", taps[chore]));
    }

    /// <summary>The view in window pixels.</summary>
    private PixelRect View
    {
        get
        {
            var sc = app.World.Screen;
            return new PixelRect(sc.ViewX, sc.ViewY, sc.ViewWidth, sc.ViewHeight);
        }
    }

    /// <summary>Whether the object can be seen: switched on, its picture drawn, and some of it inside the view.</summary>
    private bool OnScreen(GameObject o)
    {
        if (!o.ActiveInHierarchy) return false;
        // An Image that is nearly transparent counts as unseen, so a picture that has faded out
        // passes as gone even when it is still in place.
        if (o.GetComponent<Image>() is { } image && (!image.Enabled || image.Alpha <= 0.01f)) return false;
        if (o.GetComponent<SpriteRenderer>() is { Enabled: false }) return false;
        var r = app.World.Pointer.ScreenRect(o);
        if (r == null) return false;
        var v = View;
        // Strict overlap: a rectangle that merely touches an edge is out. In a view from 0 to
        // 1080, one starting at X = 1080 is not seen.
        return r.Value.X < v.X + v.Width && r.Value.X + r.Value.Width > v.X && r.Value.Y < v.Y + v.Height && r.Value.Y + r.Value.Height > v.Y;
    }

    /// <summary>The lines that play a chore's tool up to the press that decides it (the pointer left held).</summary>
    private static string[] Finishing(int chore) => chore switch
    {
        1 => LatherToRelease[..^1],
        2 => Lines("wait-active Hand_2 10", "move MaskSpot_2 0.3"),
        3 => Lines("# Pimples: the swab onto her face, then the extractor.", "move Face 0.4"),
        4 => Lines("# Nose strip: paint the nose with the stick, then hold the strip to peel it.", "move NoseSpot_2 0.3"),
        _ => new[] { "wait-active Hand_5 10", "press scissors_Controller", "move all_Hair_7 0.5", "move all_Hair_0 0.6" },
    };

    [Theory]
    [InlineData(1, "DragObject", "DragObject", false)]
    [InlineData(1, "DragObject", "DragObject", true)]
    [InlineData(2, "Drag_Brush", "BrushArt", false)]
    [InlineData(2, "Drag_Brush", "BrushArt", true)]
    [InlineData(3, "Drag_Tool_0", "Drag_Tool_0", false)]
    [InlineData(4, "Drag_Stick", "StickArt", false)]
    [InlineData(4, "Drag_Stick", "StickArt", true)]
    [InlineData(5, "scissors_Controller", "scissors_Controller", false)]
    public void Once_a_chore_is_decided_its_tool_leaves_the_screen_however_it_was_pressed(int chore, string tool, string picture, bool pressedDuringHop)
    {
        Start();
        ToChore(chore);
        Play(Finishing(chore));
        var o = Find(tool);
        // Chores 3 and 5 complete without a release, so the finger is left down to show that the
        // tool leaves even so.
        if (chore is 3 or 5)
            Play("wait 1.5"); // the chore ends under a finger that stays down
        else
        {
            Play("release");
            if (pressedDuringHop)
            {
                Play("wait 0.2");
                // The position must be read after the 0.2 s of hopping, so this is a separate
                // Play: the text of the line is built before the script runs.
                Play($"press {Pixel(new Vector2(o.Position.X, o.Position.Y))}", $"move {Pixel(new Vector2(100, -300))} 0.3");
            }
        }
        Play("wait 3");
        Assert.False(app.World.Pointer.IsFollowing(o), $"{tool} still follows the pointer");
        Assert.False(OnScreen(Find(picture)), $"{picture} stays on screen at {app.World.Pointer.ScreenRect(Find(picture))}");
        // Letting go and waiting on catches a tool that jumps back into view when the late release
        // arrives.
        Play("release", "wait 6");
        Assert.False(OnScreen(Find(picture)), $"{picture} came back on screen at {app.World.Pointer.ScreenRect(Find(picture))}");
    }

    [Theory]
    [InlineData(3, "Last_0,Last_1,Last_2")]
    [InlineData(4, "PitchNose_Mover")]
    [InlineData(5, "all_Hair_0,all_Hair_3,all_Hair_7")]
    public void What_comes_off_her_falls_and_leaves_the_screen(int chore, string names)
    {
        Start();
        ToChore(chore);
        // Held as references from before the fall, so each object can still be asked about after
        // it has been destroyed.
        var falling = names.Split(',').Select(Find).ToArray();
        // The last line, the wait for next_btn_3, is dropped; otherwise the pimples would have
        // popped before the watching starts.
        if (chore == 3) Play(Lines("# Pimples: the swab onto her face, then the extractor.", "wait-active next_btn_3 10")[..^1]);
        else Play(Finishing(chore));
        // The stick is released first so that the strip appears; the strip is then pressed and
        // stays held until the end of the test.
        if (chore == 4) Play("release", "wait-active PitchNose_Mover 5", "wait 0.8", "press PitchNose_Mover");
        // Frame by frame: when each one starts to fall, where it is 0.4 s later, and how it leaves.
        var start = new double[falling.Length];
        var fromY = new float[falling.Length];
        var gone = new bool[falling.Length];
        Array.Fill(start, double.NaN);
        for (var end = Now + 12; Now < end && !gone.All(g => g);)
        {
            app.Frame();
            for (var i = 0; i < falling.Length; i++)
            {
                var o = falling[i];
                // Skips what has already left and what is not falling yet, meaning it has no
                // Rigidbody2D and is not destroyed.
                if (gone[i] || o.GetComponent<Rigidbody2D>() == null && !o.IsDestroyed) continue;
                if (double.IsNaN(start[i]))
                {
                    start[i] = Now;
                    fromY[i] = o.Position.Y;
                    Assert.True(OnScreen(o), $"{o.Name} starts to fall out of sight: {app.World.Pointer.ScreenRect(o)}");
                }
                // The window is one frame wide, so the drop is checked once, about 0.4 s into the
                // fall, and not on every later frame.
                if (Now - start[i] is > 0.4 and < 0.4 + Frame)
                    Assert.True(o.Position.Y < fromY[i] - 20, $"{o.Name} does not fall: from {fromY[i]} to {o.Position.Y}");
                if (OnScreen(o)) continue;
                // Out of sight only once it has left the screen (the strip is hidden 0.8 s after it starts to fall).
                var r = o.IsDestroyed ? (PixelRect?)null : app.World.Pointer.ScreenRect(o);
                var v = View;
                // Leaving by the bottom, right or left edge is accepted, with a pixel of slack,
                // but not by the top. Screen Y grows downwards, unlike world Y. A destroyed object
                // has no rectangle left to judge and passes.
                Assert.True(r is not { } rect || rect.Y >= v.Y + v.Height - 1 || rect.X >= v.X + v.Width - 1 || rect.X + rect.Width <= v.X + 1,
                    $"{o.Name} vanished on screen at {r}");
                gone[i] = true;
            }
        }
        Assert.True(gone.All(g => g), "something that fell is still on screen");
        if (chore == 4) Play("release");
    }

    /// <summary>Where the hand's fingertip is, in world units.</summary>
    private static Vector2 FingerTip(GameObject hand) => Vector2.Transform(new Vector2(-35, 78), hand.WorldMatrix);

    [Theory]
    [InlineData(1, "DragObject", "Hand_1", "press DragObject;move Bubble_0 0.3;release")]
    [InlineData(2, "Drag_Brush", "Hand_2", "press BrushTip;wait 0.3;release")]
    [InlineData(3, "Drag_Tool_0", "Hand_3", "press Tip_0;move 270 1000 0.3;release")]
    [InlineData(4, "Drag_Stick", "Hand_4", "press StickTip;wait 0.3;release")]
    [InlineData(5, "scissors_Controller", "Hand_5", "press scissors_Controller;move all_Hair_7 0.4;move all_Hair_6 0.2;release")]
    public void A_release_that_leaves_the_chore_unfinished_brings_the_hint_back_within_3_s_pointing_at_what_is_left(int chore, string tool, string hand, string play)
    {
        Start();
        ToChore(chore);
        Play($"wait-active {hand} 10");
        Play(play.Split(';'));
        var released = Now;
        var h = Find(hand);
        Assert.False(h.ActiveSelf);
        // Guards the row's input: if the short play had finished the chore, no hint would be due
        // and the wait below would test nothing.
        Assert.False(Get<SpaTool>(tool).CompletionBegun, $"the chore finished at {Counter}");
        // The limit of 4 s lies above the 3 s allowed, so a hint that is slightly late fails with
        // its measured time and not with the general message.
        var back = Until(() => h.ActiveSelf, 4) - released;
        Assert.InRange(back, 0, 3);
        var left = Get<SpaTool>(tool).WhatIsLeft();
        Assert.NotNull(left);
        // What is left must still have its collider on; otherwise the hint would point at
        // something that can no longer be touched.
        Assert.NotNull(left.GetComponent<Collider2D>() is { Enabled: true } ? left : null);
        var target = new Vector2(left.Position.X, left.Position.Y);
        var nearest = float.MaxValue;
        for (var t = 0.0; t < 1.2; t += Frame)
        {
            app.Frame();
            // The hand moves, so its closest approach over 1.2 s is taken, not its distance at one
            // instant.
            nearest = Math.Min(nearest, Vector2.Distance(FingerTip(h), target));
        }
        Assert.True(nearest < 60, $"the hint's fingertip came no nearer than {nearest} to {left.Name}");
    }

    [Theory]
    [InlineData(1, "SoapDish", "DragObject")]
    [InlineData(2, "Bowel", "Drag_Brush")]
    [InlineData(4, "Bowel", "Drag_Stick")]
    public void A_press_on_a_tools_dish_or_bowl_takes_the_tool_up(int chore, string rest, string tool)
    {
        Start();
        ToChore(chore);
        var o = Find(tool);
        // For the stick the dish is its parent object, and the row's name serves only in the
        // failure message.
        var dish = chore == 4 ? o.Parent! : Find(rest);
        Play($"wait-active Hand_{chore} 10");
        // The left edge of the dish, away from the tool's own picture.
        var r = app.World.Pointer.ScreenRect(dish)!.Value;
        // Twelve pixels in from the left edge at half height, in whole window pixels, so the press
        // lands on the dish and not on the tool.
        Play(string.Create(CultureInfo.InvariantCulture, $"press {r.X + 12:0} {r.Y + r.Height / 2:0}"));
        Assert.True(app.World.Pointer.IsFollowing(o), $"a press on the {rest} did not take up {tool}");
        Play($"move {Pixel(new Vector2(0, 0))} 0.3", "release");
    }

    [Fact]
    public void One_pass_along_her_nose_paints_it_and_the_stick_is_held_like_a_pen()
    {
        Start();
        ToChore(4);
        Play("wait-active Hand_4 10");
        var spots = Enumerable.Range(0, 4).Select(i => Find($"NoseSpot_{i}").Position).ToArray();
        // The stroke runs at the average height of the spots and 60 units past the outermost ones,
        // so a single straight move has to pass all four.
        var y = spots.Average(p => p.Y);
        var left = spots.Min(p => p.X) - 60;
        var right = spots.Max(p => p.X) + 60;
        var before = Counter;
        Play("press StickTip", $"move {Pixel(new Vector2(left, y))} 0.4", $"move {Pixel(new Vector2(right, y))} 0.4");
        Assert.Equal(before + BubbleBloom.Content.Scenes.SpaScene.NoseSpotCount, Counter);
        // Held: the tip at her nose, the handle below it, not across her mouth.
        var tip = Find("StickTip").Position;
        // Read before the release, while the stick is in its held pose.
        var handle = Find("StickArt").Position;
        Assert.True(handle.Y < tip.Y - 40, $"the handle at {handle} is not below the tip at {tip}");
        Play("release", "wait-active PitchNose_Mover 5");
    }

    [Theory]
    [InlineData(12)]
    [InlineData(-3)]
    public void A_saved_girl_out_of_range_shows_girl_0(int saved)
    {
        // Start is not used, because it saves a different preference and goes through the
        // selection screen; here Boot opens the spa directly with the saved number.
        app = new GameApp(new HeadlessHost(dir), new DebugLog(), seed: 1);
        app.Prefs.Write(PrefKeys.CharacterSelect, saved);
        app.Boot("Spa");
        Wait(3);
        var girl = Find("All_Ch_0");
        Assert.True(girl.ActiveSelf);
        Assert.Equal(Spa_Controller.ZoomScale, girl.LocalScale.X, 3);
        Assert.Equal(Spa_Controller.ZoomY, girl.LocalPosition.Y, 1);
        // The fallback applies to what is shown; the saved number is left as it was.
        Assert.Equal(saved, app.Prefs.Read(PrefKeys.CharacterSelect));
    }

    [Fact]
    public void Buttons_tapped_twice_open_and_leave_once()
    {
        Start();
        Play("wait 2.5", "tap Seettintbn", "tap Seettintbn", "wait 0.6", "expect-active setting_panel",
            "tap Cross_btn", "wait 0.1", "tap Cross_btn", "wait 0.8", "expect-inactive setting_panel",
            "tap Home_btn", "tap Home_btn", "wait 0.6", "expect-active home_panel",
            "tap Home_No", "wait 0.8", "expect-inactive home_panel",
            "tap Home_btn", "wait 0.6", "tap Home_Yes", "tap Home_Yes", "wait-scene Selection 30");
        // A second load of the spa, from a button that acted twice, would add another such line.
        Assert.Equal(1, app.Log.Count("Scene 'Spa' is active."));
    }

    [Theory]
    [InlineData(1800, 900)]
    [InlineData(600, 2150)]
    [InlineData(300, 400)]
    [InlineData(1080, 2400)]
    public void After_a_resize_the_spa_keeps_its_bar_tools_and_next_button_on_screen(int width, int height)
    {
        Start();
        Play($"resize {width} {height}", "wait-active Hand_1 10");
        var w = app.World;
        // Taken once after the resize, which is the last change of the window in this test.
        var view = new PixelRect(w.Screen.ViewX, w.Screen.ViewY, w.Screen.ViewWidth, w.Screen.ViewHeight);
        PixelRect Rect(string name) => w.Pointer.ScreenRect(Find(name))!.Value;
        // Half a pixel of slack on each side absorbs rounding: an edge at -0.4 in a view that
        // starts at 0 still counts as inside.
        bool Inside(PixelRect r) => r.X >= view.X - 0.5f && r.Y >= view.Y - 0.5f
            && r.X + r.Width <= view.X + view.Width + 0.5f && r.Y + r.Height <= view.Y + view.Height + 0.5f;
        foreach (var name in new[] { "Seettintbn", "Home_btn", "Progress", "DragObject", "Bubble_0", "Bubble_5" })
            Assert.True(Inside(Rect(name)), $"{name} at {Rect(name)} leaves {view}");
        var bg = Rect("Background");
        // The reverse of Inside: the picture must reach or pass all four edges, so that no bare
        // strip shows at odd window shapes.
        Assert.True(bg.X <= view.X + 0.5f && bg.Y <= view.Y + 0.5f && bg.X + bg.Width >= view.X + view.Width - 0.5f
            && bg.Y + bg.Height >= view.Y + view.Height - 0.5f, $"the bathroom {bg} does not cover {view}");
        Play(Lines("wait-active Hand_1 10", "wait-active Next_btn_1 15"));
        Assert.True(Inside(Rect("Next_btn_1")), $"the next button at {Rect("Next_btn_1")} leaves {view}");
        Play(Lines("wait-active Next_btn_1 15", "wait-active Continue_btn 5"));
        Wait(1.2);
        Assert.True(Inside(Rect("Continue_btn")), $"the step-complete button at {Rect("Continue_btn")} leaves {view}");
    }

    private sealed class Within(double tolerance) : IEqualityComparer<double>
    {
        public bool Equals(double a, double b) => Math.Abs(a - b) <= tolerance;
        /// <summary>
        /// Numbers within the tolerance are equal but would hash differently, so a constant keeps
        /// equal values on equal hashes.
        /// </summary>
        public int GetHashCode(double d) => 0;
    }
}
