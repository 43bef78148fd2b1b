/*
 * Plays the final scene on a headless host, from the choice of backdrop through the photo, the
 * contest and the prize to the way back to Selection. Start writes the saved values and boots a
 * game, Play runs script lines on it, and RunUntil steps frames where a test must watch something
 * in between. Results are read from the preferences, the log, the files under dir and the
 * positions of objects in the world. The app and the static bg_Scene.instance are shared by the
 * helpers, so Start comes before anything that reads them.
 */
using System.Numerics;
using BubbleBloom.Content.Art.Characters;
using BubbleBloom.Content.Scenes;
using BubbleBloom.Game.Economy;
using System.Globalization;
using BubbleBloom.Game.Showoff;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Showoff;

/// <summary>The final scene, headless from its start: backdrops, the photo, the show, the prize and the way home.</summary>
public class FinalSceneTests : IDisposable
{
    /// <summary>
    /// Serves as the game's data folder: prefs.json and Screenshots lie in it. Files a test puts
    /// here before Start are met by the game as if left from an earlier run.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bb-final-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost host = null!;
    private GameApp app = null!;

    public FinalSceneTests() => SharedInstances.Clear();

    public void Dispose()
    {
        SharedInstances.Clear();
        // Catches IOException, which includes the case of a folder that was never created.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private PreferenceStore Prefs => app.Prefs;
    private string Log => string.Join("\n", app.Log.History.Select(l => l.Text));

    /// <summary>A fresh run from the final scene with the saved values given.</summary>
    private void Start(int width = 540, int height = 1200, int seed = 1, params (string Key, int Value)[] saved)
    {
        // A test may call Start several times, so the previous game's shared instances are cleared
        // before a new game is built.
        SharedInstances.Clear();
        host = new HeadlessHost(dir, width, height);
        app = new GameApp(host, new DebugLog(), seed);
        // Written before Boot, so the scene finds them when it starts.
        foreach (var (k, v) in saved) app.Prefs.Write(k, v);
        app.Boot("Final");
    }

    /// <summary>
    /// Each call makes a new runner on the same running game, so a script goes on where the last
    /// one ended. A failed line, or running past the frame limit, fails the test with the script's
    /// own message.
    /// </summary>
    private void Play(params string[] lines)
    {
        var script = new ScriptRunner(lines);
        var code = app.Run(script, maxFrames: 100_000);
        Assert.True(code == 0, script.Failure);
    }

    /// <summary>
    /// The first test cuts this list by index: [..5] ends before the camera press, [6..7] is the
    /// wait for CONTINUE and [8..] the wait for the last button. Adding or moving a line means
    /// changing those ranges too.
    /// </summary>
    private static readonly string[] PhotoAndShow =
    {
        "wait 1",
        "tap Bg_2",
        "tap Bg_4",
        "tap Nextbtn1",
        "wait 0.3",
        "tap Camera_btn",
        "wait-active countinue1 30",
        "tap countinue1",
        "wait-active complete_btn 10",
    };

    [Theory]
    [InlineData(540, 1200)]
    [InlineData(720, 1280)]
    public void A_whole_show_keeps_one_photo_of_the_window_pays_100_once_and_opens_the_next_girl(int w, int h)
    {
        Start(w, h, saved: new[] { ("StarterCoinGiven", 1), ("CurrentCoinAmount", 250), ("CharacterSelect", 0) });
        // Stops short of the camera line, because the test makes that press itself.
        Play(PhotoAndShow[..5]);
        // Pressed twice before the first press has hidden it: one photo, one show.
        var camera = app.World.Find("Camera_btn", activeOnly: true)!.RequireComponent<Button>();
        camera.Click();
        camera.Click();
        // A third request, this time past the button, must not make a second photo either.
        app.World.Find("Take_Screenshot", activeOnly: false)!.RequireComponent<Take_Screenshot>().TakeScreenShot();
        Play(PhotoAndShow[6..7]);
        var cont = app.World.Find("countinue1", activeOnly: true)!.RequireComponent<Button>();
        // Called directly and then through the button, so CONTINUE is answered twice in the same
        // frame.
        bg_Scene.instance!.OnCheckCountinueone();
        cont.Click();
        Play(PhotoAndShow[8..].Concat(new[] { "wait 1", "tap complete_btn", "wait-scene Selection 30" }).ToArray());

        // 250 and one prize of 100; a second payment would show as 450.
        Assert.Equal(350, Prefs.Read("CurrentCoinAmount"));
        Assert.Equal(1, Prefs.Read("Unlcok"));
        // Bg_2 was tapped first and Bg_4 after it, so the later choice is the one stored.
        Assert.Equal(4, Prefs.Read("Bg_Index"));
        Assert.Equal(1, Prefs.Read("Take_SS"));
        var files = Directory.GetFiles(Path.Combine(dir, "Screenshots"));
        Assert.Equal(new[] { "0.png" }, files.Select(Path.GetFileName));
        // The photo has the window's size in pixels, whichever shape the window has.
        Assert.Equal((w, h), new SkiaImageCodec().ReadSize(File.ReadAllBytes(files[0])));
        Assert.Contains("File successfully written to: " + dir + "/Screenshots/0.png", Log);
    }

    [Fact]
    public void Picking_backdrops_keeps_the_last_one_with_one_mark()
    {
        Start();
        Play("wait 0.5", "tap Bg_1", "tap Bg_5", "tap Bg_3", "expect-active Select_3", "expect-inactive Select_5", "expect-inactive Select_1", "expect-active Nextbtn1");
        Assert.Equal(3, Prefs.Read("Bg_Index"));
        // Three backdrops were tapped, and the marks of the first two must have gone.
        Assert.Single(bg_Scene.instance!.Select, s => s.ActiveSelf);
    }

    [Fact]
    public void The_prize_and_the_next_girl_are_saved_when_the_win_is_decided_before_any_show()
    {
        Start(saved: new[] { ("StarterCoinGiven", 1), ("CurrentCoinAmount", 40), ("CharacterSelect", 0) });
        Play("wait 0.5", "tap Bg_0", "tap Nextbtn1", "tap Camera_btn", "wait-active HeartBar_t 30", "wait 0.4");
        // The hearts are still counting, the coins have not been shown: the game already holds them.
        Assert.True(bg_Scene.instance!.Won);
        // 40 and the prize of 100 are held at once, while ShownBalance below still says 40: the
        // balance and its display are separate values.
        Assert.Equal(140, Prefs.Read("CurrentCoinAmount"));
        Assert.Equal(1, Prefs.Read("Unlcok"));
        Assert.Equal(40, CoinCollectionSystem.instance!.ShownBalance);
        // Forces the write, so the file on disk can be checked in the middle of the show.
        app.Prefs.Flush();
        var saved = File.ReadAllText(Path.Combine(dir, "prefs.json"));
        Assert.Contains("\"CurrentCoinAmount\": 140", saved);
        Play("wait-active countinue1 30", "tap countinue1", "wait-active complete_btn 10", "wait 3");
        // Still 140 after the coins have been shown: the display catches up and nothing is paid a
        // second time.
        Assert.Equal(140, Prefs.Read("CurrentCoinAmount"));
        Assert.Equal(140, CoinCollectionSystem.instance!.ShownBalance);
    }

    /// <summary>
    /// Each case is the stored Unlcok, the girl played and the Unlcok expected. An earlier girl
    /// opens nothing (2, 1 gives 2); the newest or a later one moves it on by one (2, 5 gives 3,
    /// not 6); 7 is the top and stays.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 2)]
    [InlineData(2, 2, 3)]
    [InlineData(2, 5, 3)]
    [InlineData(0, 0, 1)]
    [InlineData(6, 6, 7)]
    [InlineData(7, 7, 7)]
    public void Finishing_with_the_newest_girl_opens_the_next(int unlocked, int girl, int expected)
    {
        Start(saved: new[] { ("Unlcok", unlocked), ("CharacterSelect", girl) });
        Play("wait 0.2");
        var scene = bg_Scene.instance!;
        // Starts the contest directly, without backdrop or photo, since the unlocking depends on
        // neither.
        scene.CallCheacterSetting();
        Play("wait-active countinue1 30", "tap countinue1", "wait-active complete_btn 10");
        Assert.Equal(expected, Prefs.Read("Unlcok"));
    }

    [Fact]
    public void The_contest_counts_the_girl_to_the_best_score_over_many_shows()
    {
        // The scores and timings depend on the seed, so 25 games are played to try the limits
        // below.
        for (var seed = 0; seed < 25; seed++)
        {
            Start(seed: seed);
            Play("wait 0.2");
            var scene = bg_Scene.instance!;
            var start = app.World.Clock.Time;
            scene.CallCheacterSetting();
            double? continueAt = null;
            // Stops at the first frame that shows CONTINUE, so the time taken next is exact to a
            // frame.
            Assert.True(RunUntil(() => scene.countinue1.ActiveSelf, 30));
            continueAt = app.World.Clock.Time - start;
            Play("wait 3");
            int Score(TextLabel l) => int.Parse(l.Text, CultureInfo.InvariantCulture);
            var girl = Score(scene.Win_text[0]);
            var left = Score(scene.Win_text1);
            var right = Score(scene.Win_text2);
            // The girl's lowest score, 79, is above the rivals' highest, 68, so she wins whatever
            // the seed gives.
            Assert.InRange(girl, 79, 93);
            Assert.InRange(left, 54, 68);
            Assert.InRange(right, 54, 68);
            // The counters start 1.8 s in (wait 1, rivals 0.5, bars 0.3); the button comes 2.7 to 4.1 s after that.
            Assert.InRange(continueAt.Value - 1.8, 2.7 - 0.05, 4.1 + 0.05);
        }
    }

    /// <summary>
    /// Steps the game until done is true, or returns false once that many seconds of game time have
    /// passed. The condition is tested before the first frame and then once after each, so a caller
    /// can also use it to record what it sees frame by frame.
    /// </summary>
    private bool RunUntil(Func<bool> done, double seconds)
    {
        var end = app.World.Clock.Time + seconds;
        while (!done())
        {
            if (app.World.Clock.Time > end) return false;
            app.Frame();
        }
        return true;
    }

    /// <summary>
    /// The camera's white flash is a plain fill: made as a small picture whatever it covers (it was the
    /// window's size, 34 MB at 1080x2400, uploaded over two frames of 25 ms), and reaching past the screen's
    /// edges on every side, so the stretched picture's soft rim is never seen.
    /// </summary>
    [Theory]
    [InlineData(540, 1200)]
    [InlineData(1080, 2400)]
    [InlineData(1600, 900)]
    public void The_flash_is_a_small_plain_fill_reaching_past_every_edge_of_the_screen(int w, int h)
    {
        Start(w, h);
        Play("wait 0.5");
        var flash = Obj("flashImage");
        var image = flash.RequireComponent<Image>();
        var sprite = image.Sprite!;
        // Pixels per unit times the longer side gives the picture's size in pixels: at most 64,
        // however large the window is.
        Assert.InRange(sprite.Source.MaxPixelsPerUnit * MathF.Max(sprite.Size.X, sprite.Size.Y), 1, 64);
        var size = image.Size * flash.LossyScale;
        var centre = flash.Position;
        // World units are measured from the middle of the screen, so its edges lie at plus and
        // minus these halves.
        var (halfW, halfH) = (app.World.Screen.UnitsWidth / 2, app.World.Screen.UnitsHeight / 2);
        // Strictly past the edge on both sides; just touching it would not be enough.
        Assert.True(centre.X - size.X / 2 < -halfW && centre.X + size.X / 2 > halfW, $"{size} at {centre} against {halfW * 2} wide");
        Assert.True(centre.Y - size.Y / 2 < -halfH && centre.Y + size.Y / 2 > halfH, $"{size} at {centre} against {halfH * 2} high");
    }

    /// <summary>
    /// The test compares these texts literally, so a reworded case here would run as if nothing
    /// happened meanwhile.
    /// </summary>
    public static TheoryData<string> WhileThePhotoIsRead() => new() { "nothing", "a resize to landscape", "the window closes" };

    /// <summary>
    /// The window keeps the photo's frame and reads it back over the frames after it: the photo is the frame
    /// the player saw when it was taken, whatever is drawn or resized meanwhile, and comes before the flash;
    /// a frame lost halfway is not saved, is said so, and the show goes on.
    /// </summary>
    [Theory]
    [MemberData(nameof(WhileThePhotoIsRead))]
    public void A_photo_read_back_in_bands_is_the_frame_it_was_taken_in(string meanwhile)
    {
        Start(saved: new[] { ("StarterCoinGiven", 1), ("Take_SS", 0) });
        // Makes the host keep the frame and read it back over later frames, which is what gives
        // the test time to interfere.
        host.KeepsCapturedFrames = true;
        Play("wait 0.5", "tap Bg_0", "tap Nextbtn1", "tap Camera_btn");
        // Waits for the moment reading has begun: the frame is fixed by then, but the photo is not
        // yet saved.
        Assert.True(RunUntil(() => app.World.Capture.Reading > 0, 10), "the photo's frame was never kept");
        // The reference picture, drawn before anything is changed below.
        var seen = SoftwareFrame.Render(app.World);
        // Every frame after it looks different: a photo of any of them would show it.
        Obj("Bg").RequireComponent<Image>().Color = new Rgba(0f, 1f, 0f, 1f);
        if (meanwhile == "a resize to landscape") host.RequestSize(1600, 900);
        if (meanwhile == "the window closes") app.World.Capture.Abandon("the window closed");
        var shot = Obj("Take_Screenshot").RequireComponent<Take_Screenshot>();
        // -1 means not seen yet; the probe below stores the frame number at which each first
        // appears.
        long savedAt = -1, flashAt = -1;
        // The condition doubles as a probe on each frame and ends when CONTINUE is up, which also
        // proves that the show goes on after a lost photo.
        Assert.True(RunUntil(() =>
        {
            if (savedAt < 0 && shot.screenshot != null) savedAt = app.World.Clock.FrameCount;
            if (flashAt < 0 && shot.flashImage is { ActiveSelf: true }) flashAt = app.World.Clock.FrameCount;
            return Obj("countinue1").ActiveSelf;
        }, 30));

        var file = Path.Combine(dir, "Screenshots", "0.png");
        if (meanwhile == "the window closes")
        {
            Assert.False(File.Exists(file));
            Assert.Contains("Frame capture failed: the frame was lost after 0 of its 1200 rows were read (the window closed)", Log);
            Assert.Contains("Error writing file: ", Log);
            return;
        }
        // The photo must come at least one frame before the flash. If either was never seen, its
        // -1 makes this fail.
        Assert.InRange(savedAt, 0, flashAt - 1);
        var photo = new SkiaImageCodec().Decode(File.ReadAllBytes(file), 4096);
        // The size of the window when the photo was taken, even in the case that has since resized
        // it to 1600 by 900.
        Assert.Equal((540, 1200), (photo.Width, photo.Height));
        var differ = 0;
        // The photo has four bytes a pixel and the rendered frame three, hence the two strides.
        // Colours must match exactly; the photo's fourth byte is not compared.
        for (var i = 0; i < seen.Width * seen.Height; i++)
            if (photo.Pixels[i * 4] != seen.Rgb[i * 3] || photo.Pixels[i * 4 + 1] != seen.Rgb[i * 3 + 1] || photo.Pixels[i * 4 + 2] != seen.Rgb[i * 3 + 2]) differ++;
        Assert.Equal(0, differ);
        Assert.True(shot.Saved);
    }

    [Fact]
    public void A_photo_that_cannot_be_kept_is_said_so_and_the_show_goes_on()
    {
        // The folder has to exist before Start here, because the obstacle is laid in it first.
        Directory.CreateDirectory(dir);
        // A file with the folder's name keeps the folder from being made, so writing the photo
        // fails.
        File.WriteAllText(Path.Combine(dir, "Screenshots"), "a file where the photo folder should be");
        Start(saved: new[] { ("StarterCoinGiven", 1), ("CurrentCoinAmount", 0) });
        Play("wait 0.5", "tap Bg_0", "tap Nextbtn1", "tap Camera_btn", "wait-active imageNotSaved 20", "expect-inactive imageSaved",
            "wait-active countinue1 30");
        Assert.Contains("Error writing file: ", Log);
        Assert.DoesNotContain("File successfully written", Log);
        Assert.Equal(1, Prefs.Read("Take_SS")); // its number is used up
        // The prize does not depend on the photo: 0 and 100.
        Assert.Equal(100, Prefs.Read("CurrentCoinAmount"));
    }

    [Fact]
    public void Without_a_picture_encoder_the_photo_is_lost_but_nothing_else()
    {
        Start();
        // Taken away after the boot, so just the later encoding of the photo is affected.
        app.World.Images = null;
        Play("wait 0.5", "tap Bg_0", "tap Nextbtn1", "tap Camera_btn", "wait-active countinue1 30", "tap countinue1", "wait-active complete_btn 10");
        Assert.Contains("Error writing file: ", Log);
        Assert.Equal(1, Prefs.Read("Unlcok"));
    }

    [Fact]
    public void A_new_photo_never_overwrites_a_kept_one_after_a_deletion()
    {
        var shots = Path.Combine(dir, "Screenshots");
        Directory.CreateDirectory(shots);
        // One-byte files stand for kept photos, so any overwriting would show in their contents.
        File.WriteAllBytes(Path.Combine(shots, "0.png"), new byte[] { 1 });
        File.WriteAllBytes(Path.Combine(shots, "2.png"), new byte[] { 2 });
        // The counter says 2 while 2.png is already there, as after 1.png was deleted. The new
        // photo has to pass over the taken number: it becomes 3.png and the counter moves to 4.
        Start(saved: new[] { ("Take_SS", 2) });
        Play("wait 0.5", "tap Bg_0", "tap Nextbtn1", "tap Camera_btn", "wait-active countinue1 30");
        Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(Path.Combine(shots, "2.png")));
        Assert.True(File.Exists(Path.Combine(shots, "3.png")));
        Assert.Equal(4, Prefs.Read("Take_SS"));
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-3)]
    public void A_damaged_girl_index_plays_girl_0_and_the_photo_still_finds_the_scene(int girl)
    {
        Start(saved: new[] { ("CharacterSelect", girl) });
        // Both an index past the end and a negative one fall back to girl 0, and the show still
        // reaches CONTINUE.
        Play("wait 0.5", "expect-active All_Ch_0", "tap Bg_0", "tap Nextbtn1", "tap Camera_btn", "wait-active countinue1 30");
        Assert.NotNull(bg_Scene.instance);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)] // never written: the shirt and pants
    [InlineData(2)]
    public void The_dress_follows_the_dress_stage(int frokSet)
    {
        Start(saved: new[] { ("FrokSet", frokSet) });
        Play("wait 0.3");
        // No CharacterSelect is saved, so girl 0 is on stage and index 0 is read in each list.
        var girl = bg_Scene.instance!.All_Ch[0];
        var frock = bg_Scene.instance.Frok[0];
        var shirt = bg_Scene.instance.shirt[0];
        var pants = bg_Scene.instance.pent[0];
        // Just the value 1 means the frock; 0 and 2 both give shirt and pants, and the two outfits
        // are never on together.
        Assert.Equal(frokSet == 1, frock.ActiveSelf);
        Assert.Equal(frokSet != 1, shirt.ActiveSelf);
        Assert.Equal(frokSet != 1, pants.ActiveSelf);
        Assert.True(girl.ActiveSelf);
    }

    /// <summary>
    /// Finds inactive objects too, since many tests look at things before they are shown, and names
    /// the object when there is none.
    /// </summary>
    private GameObject Obj(string name) => app.World.Find(name, activeOnly: false) ?? throw new InvalidOperationException($"no {name}");

    /// <summary>The world point of a spot of a girl's rig canvas (her soles, a knee).</summary>
    private static float RigY(GameObject rigRoot, Vector2 canvasPoint) =>
        Vector2.Transform(RigAnchors.ToRig(canvasPoint), rigRoot.WorldMatrix).Y;

    /// <summary>
    /// The middle of the rig's canvas at its floor line, where a girl's feet should meet the
    /// ground.
    /// </summary>
    private static readonly Vector2 SolesPoint = new(RigAnchors.CanvasWidth / 2, RigAnchors.Floor);

    /// <summary>The floor line of the backdrop on show, in world units, read from the backdrop's own picture.</summary>
    private float FloorWorld(int backdrop)
    {
        var bg = Obj("Bg");
        var size = bg.GetComponent<Image>()!.Size * bg.LossyScale;
        // Position is the picture's centre, so half the height below it is the bottom edge.
        var bottom = bg.Position.Y - size.Y / 2;
        // FloorLine counts down from the top of a 2400-high picture, while world Y goes up: a line
        // at 1800 would lie (2400 - 1800) / 2400, a quarter of the height, above the bottom. The
        // backdrop's present place and scale are used, so call this again after either may have
        // changed.
        return bottom + (2400 - FinalScene.FloorLine[backdrop]) / 2400f * size.Y;
    }

    public static TheoryData<int, int, int> BackdropsAndShapes()
    {
        var data = new TheoryData<int, int, int>();
        // Follows FinalScene.Backdrops, so an added backdrop is tested without a change here.
        for (var b = 0; b < FinalScene.Backdrops.Length; b++)
        {
            data.Add(b, 540, 1200);
            data.Add(b, 1080, 1920);
        }
        return data;
    }

    [Theory, MemberData(nameof(BackdropsAndShapes))]
    public void On_every_backdrop_every_girl_and_the_podium_stand_on_its_floor_and_the_picker_leaves_her_knees_free(int backdrop, int width, int height)
    {
        Start(width, height);
        Play("wait 1", $"tap Bg_{backdrop}", "wait 0.3");
        var girl = Obj("All_Ch_0").Find("Character_0")!;
        var floor = FloorWorld(backdrop);
        // Six world units either way are allowed between her soles and the painted floor.
        Assert.InRange(RigY(girl, SolesPoint), floor - 6, floor + 6);
        // The picker's card stays below her knees.
        var card = app.World.Pointer.ScreenRect(Obj("GridCard"))!.Value;
        // Screen Y grows downwards, so a card below the knee has the larger Y.
        var knee = app.World.WorldToScreen(new Vector2(0, RigY(girl, RigAnchors.LeftKnee)));
        Assert.True(card.Y >= knee.Y, $"the picker's top {card.Y} covers her above the knee {knee.Y}");

        Play("tap Nextbtn1", "wait 0.3", "tap Camera_btn", "wait-active countinue1 30");
        // Measured anew, because the backdrop's place or scale may differ once the show is on.
        floor = FloorWorld(backdrop);
        foreach (var rival in new[] { "temp_ch", "temp_ch1" })
        {
            // The rival's rig root is the first child of Body, and its soles are found with the
            // same canvas point as the girl's.
            var root = Obj(rival).Find("Body")!.GetChild(0);
            Assert.InRange(RigY(root, SolesPoint), floor - 8, floor + 8);
        }
        Assert.InRange(RigY(girl, SolesPoint), floor - 6, floor + 6);

        Play("tap countinue1", "wait-active complete_btn 10");
        var podium = Obj("step_bar");
        var podiumRect = podium.GetComponent<Image>()!.Size * podium.LossyScale;
        // The podium's lower edge, not its centre, has to rest on the floor.
        Assert.InRange(podium.Position.Y - podiumRect.Y / 2, floor - 6, floor + 6);
        // The step she stands on is 215 of the podium's own units above its base, scaled to the
        // world. Her soles are now checked against that height instead of the floor.
        var podiumTop = podium.Position.Y - podiumRect.Y / 2 + 215 * podium.LossyScale.Y;
        Assert.InRange(RigY(girl, SolesPoint), podiumTop - 8, podiumTop + 8);
    }

    public static TheoryData<int, int, int> BackdropsOnWideWindows()
    {
        var data = new TheoryData<int, int, int>();
        for (var b = 0; b < FinalScene.Backdrops.Length; b++)
        {
            data.Add(b, 1600, 900);
            data.Add(b, 2560, 1080);
        }
        return data;
    }

    [Theory, MemberData(nameof(BackdropsOnWideWindows))]
    public void On_a_wide_window_the_backdrop_keeps_the_girls_scale_and_its_mirrored_copies_reach_both_edges_without_a_gap(int backdrop, int width, int height)
    {
        Start(width, height);
        Play("wait 1", $"tap Bg_{backdrop}", "wait 0.3");
        var bg = Obj("Bg");
        var image = bg.GetComponent<Image>()!;
        var stage = Obj("Stage");
        // Drawn as beside her in portrait (where backdrop and stage share a scale), unless the screen needs it taller.
        var drawnScale = image.Size.Y * bg.LossyScale.Y / 2400f;
        // UnitsHeight / 2400 is the scale at which the picture just fills the screen's height, so
        // the larger of the two keeps the girl's scale without leaving a strip uncovered.
        var wanted = Math.Max(stage.LossyScale.Y, app.World.Screen.UnitsHeight / 2400f);
        Assert.InRange(drawnScale, wanted * 0.99f, wanted * 1.01f);

        var girl = Obj("All_Ch_0").Find("Character_0")!;
        var floor = FloorWorld(backdrop);
        Assert.InRange(RigY(girl, SolesPoint), floor - 6, floor + 6);

        // The pictures side by side, each meeting or lying over the next, cover the screen from edge to edge.
        var spans = new List<(float Left, float Right)>();
        // The middle picture and those side copies that are switched on; inactive ones cover
        // nothing.
        foreach (var picture in new[] { bg }.Concat(bg.Children.Where(c => c.Name.StartsWith("BgSide_") && c.ActiveSelf)))
        {
            var pictureImage = picture.GetComponent<Image>()!;
            Assert.Same(image.Sprite, pictureImage.Sprite);
            var half = pictureImage.Size.X * picture.LossyScale.X / 2;
            spans.Add((picture.Position.X - half, picture.Position.X + half));
        }
        // Sorts by left edge, so comparing each span with the one before it finds any gap.
        spans.Sort();
        for (var i = 1; i < spans.Count; i++)
            Assert.True(spans[i].Left <= spans[i - 1].Right, $"a gap between {spans[i - 1].Right} and {spans[i].Left}");
        var halfWidth = app.World.Screen.UnitsWidth / 2;
        Assert.True(spans[0].Left <= -halfWidth && spans[^1].Right >= halfWidth, $"the backdrop spans {spans[0].Left}..{spans[^1].Right} of a screen {-halfWidth}..{halfWidth}");

        // Resizes the running game to portrait: the side copies must go, and the floor is measured
        // again in the new layout.
        Play("resize 540 1200", "wait 0.3");
        Assert.DoesNotContain(bg.Children, c => c.Name.StartsWith("BgSide_") && c.ActiveSelf);
        Assert.InRange(RigY(girl, SolesPoint), FloorWorld(backdrop) - 6, FloorWorld(backdrop) + 6);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Rivals_never_wear_what_the_players_girl_wears(int seed)
    {
        // Links each saved choice to its item category and to the rig layer that shows it; the
        // layer's name is also the name of the object searched for below.
        var worn = new[] { ("Frok_CH", ItemCategory.Frock, CharacterLayer.Frock), ("H_Band_CH", ItemCategory.HairBand, CharacterLayer.HairBand), ("Bag_CH", ItemCategory.Bag, CharacterLayer.Bag) };
        // FrokSet 1 puts the player's girl in a frock, so that her frock choice counts as worn.
        // The three choices differ, for example 1, 2 and 3 for seed 1.
        Start(seed: seed, saved: new[] { ("FrokSet", 1), ("Frok_CH", seed), ("H_Band_CH", seed + 1), ("Bag_CH", seed + 2) });
        Play("wait 1");
        var art = GameContent.For(app.World).Characters;
        foreach (var rival in new[] { "temp_ch", "temp_ch1" })
            foreach (var (key, category, layer) in worn)
            {
                var theirs = Obj(rival).FindDeep(layer.ToString())!.GetComponent<Image>()!.Sprite;
                // Compares by reference: a rival may not carry the very sprite the art gives for
                // the girl's item.
                Assert.NotSame(art.Item(category, Prefs.Read(key)), theirs);
            }
    }

    [Fact]
    public void The_curtain_closes_over_the_whole_screen_while_the_looks_are_swapped_and_opens_on_the_new_look()
    {
        Start();
        Play("wait 1", "tap Bg_3", "tap Nextbtn1", "wait 0.3", "tap Camera_btn", "wait-active before 20");
        var curtain = Obj("curtain");
        while (!curtain.ActiveSelf) app.Frame();
        var view = app.World.Screen;
        var closed = false;
        var swapped = false;
        while (curtain.ActiveSelf)
        {
            app.Frame();
            var left = app.World.Pointer.ScreenRect(curtain.Find("Left")!)!.Value;
            var right = app.World.Pointer.ScreenRect(curtain.Find("Right")!)!.Value;
            // Covered means that the left half reaches the left edge, the halves meet or overlap,
            // and the right half reaches the right edge, with one pixel of slack at the outer
            // edges.
            var covers = left.X <= view.ViewX + 1 && left.X + left.Width >= right.X && right.X + right.Width >= view.ViewX + view.ViewWidth - 1;
            if (covers) closed = true;
            // The new look counts from the first frame that was fully covered, since closed stays
            // set after that.
            if (closed && Obj("afterText").ActiveSelf) swapped = true;
        }
        Assert.True(closed, "the curtain never covered the screen");
        Assert.True(swapped, "the after look was not behind the closed curtain");
        // After the curtain she is back in the middle, to one decimal place.
        Assert.Equal(0, Obj("All_Ch_0").LocalPosition.X, 1);
    }

    [Fact]
    public void A_press_where_continue_will_come_squashes_a_stand_in_and_does_nothing_else()
    {
        Start();
        // Stops while the hearts are counting, when CONTINUE is still to come.
        Play("wait 1", "tap Bg_3", "tap Nextbtn1", "wait 0.3", "tap Camera_btn", "wait-active HeartBar_t 30", "wait 0.2");
        var soon = Obj("ContinueSoon");
        Assert.True(soon.ActiveInHierarchy, "nothing shows that CONTINUE is coming");
        Assert.False(Obj("countinue1").ActiveSelf);
        // Taken as a screen position, so the tap lands on whatever lies there and is not sent to
        // an object by name.
        var pixel = app.World.Pointer.ScreenRect(soon)!.Value.Center;
        // The invariant culture keeps the numbers in the form the script reads, whatever the
        // machine's language.
        Play(string.Create(CultureInfo.InvariantCulture, $"tap {pixel.X:0} {pixel.Y:0}"), "wait 0.05");
        // Caught 0.05 s after the press, while the squash still shows in the scale.
        Assert.NotEqual(1f, soon.LocalScale.X, 2);
        Play("wait 0.3");
        Assert.False(Obj("countinue1").ActiveSelf);
        // Neither CONTINUE nor the light bar has come up, so the press did not move the show on.
        Assert.False(Obj("light_bar").ActiveSelf);
        // When CONTINUE is up, the stand-in goes, and CONTINUE answers.
        Play("wait-active countinue1 10", "wait 0.1");
        Assert.False(soon.ActiveSelf);
        Play("tap countinue1", "wait-active complete_btn 10");
        // Checked again at the end, so it does not come back once CONTINUE has been used.
        Assert.False(soon.ActiveSelf);
    }
}
