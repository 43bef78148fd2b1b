/*
 * Plays the real game from its first scene with scripted taps, then checks saved preferences, log
 * lines, recorded sounds and objects in the world. Play starts a run on the test's data folder and
 * leaves host and app set for the assertions that follow; calling it again starts a new run on the
 * same saved data. Shared instances are static, so they are cleared before a run and after a test.
 * The second class drives the app directly and compares asset and texture counts across scene
 * changes.
 */
using BubbleBloom.Game.Ads;
using BubbleBloom.Game.Audio;
using BubbleBloom.Game.Economy;
using BubbleBloom.Game.Selection;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Scenes;

/// <summary>The real game, headless, from the splash: the selection screen played with scripted taps.</summary>
public class SelectionScreenTests : IDisposable
{
    /// <summary>
    /// A fresh GUID keeps the saved data of one test out of another's.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bb-selection-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost host = null!;
    private GameApp app = null!;

    public SelectionScreenTests() => SharedInstances.Clear();

    /// <summary>
    /// Failing to delete the folder is ignored, so that cleaning up does not decide a test's
    /// result.
    /// </summary>
    public void Dispose()
    {
        SharedInstances.Clear();
        try { Directory.Delete(dir, true); } catch { }
    }

    /// <summary>Starts the game (a new run on the same data folder) and plays the script; fails the test on a failing line.</summary>
    private void Play(params string[] lines)
    {
        // Instances left by an earlier Play in the same test must go before the new app makes its
        // own, while the folder is kept so that preferences carry over.
        SharedInstances.Clear();
        host = new HeadlessHost(dir);
        app = new GameApp(host, new DebugLog(), seed: 3);
        app.Boot();
        var script = new ScriptRunner(lines);
        // A script that passes returns 0; the frame limit ends one that never finishes.
        var code = app.Run(script, maxFrames: 200_000);
        Assert.True(code == 0, script.Failure);
    }

    /// <summary>
    /// Common start for tests that need the list uncovered; the last wait lets the daily panel
    /// finish closing before the next tap.
    /// </summary>
    private static readonly string[] ToSelection =
    {
        "wait-scene Selection 30",
        "wait 0.6",
        "tap Daily_Crossbtn", // the daily reward opens by itself on entry
        "wait 0.7",
    };

    [Fact]
    public void A_first_run_shows_a_locked_girl_and_leaves_for_the_spa_with_the_first_one()
    {
        // A pick is saved even when the girl is locked: CharacterSelect becomes 1 at the locked
        // girl and 0 at the open one. Only the second pick leads on to the loading screen and the
        // spa.
        Play(ToSelection.Concat(new[]
        {
            "tap Arrow_Right",
            "wait 0.8",
            "tap All_Ch_1",
            "wait-log Lock Charcater 5",
            "wait 0.5",
            "expect-active Info",
            "expect-pref CharacterSelect 1",
            "tap Info_Crossbtn",
            "wait 1",
            "expect-inactive Info",
            "wait 0.5",
            "tap All_Ch_0",
            "wait-active Loading 5",
            "wait-scene Spa 30",
            "expect-pref CharacterSelect 0",
            "expect-pref StarterCoinGiven 1",
            $"expect-pref CurrentCoinAmount {BubbleBloom.Content.Scenes.SelectionScene.StarterCoins}",
        }).ToArray());
        Assert.Equal(1, app.Log.Count("Lock Charcater"));
        // Closing the lock information reset the list, saying the panel it was asked for: "Unlcok" + 1.
        Assert.Equal(1, app.Log.Count("1"));
        Assert.Equal("Spa", app.World.Scenes.Active!.Name);
    }

    [Fact]
    public void Play_starts_the_girl_on_show_and_a_locked_one_shows_the_lock_information()
    {
        // The play button acts on the girl the list shows, so the same button gives the lock
        // information after a step right and starts the spa once the list is back at the start.
        Play(ToSelection.Concat(new[]
        {
            "tap Arrow_Right",
            "wait 0.8",
            "tap Play_btn",
            "wait-log Lock Charcater 5",
            "expect-pref CharacterSelect 1",
            "tap Info_Crossbtn",
            "wait 1",
            "tap Play_btn", // the list is back on the first girl, who is open
            "wait-scene Spa 30",
            "expect-pref CharacterSelect 0",
        }).ToArray());
        Assert.Equal(2, Character_Selection.randomBg); // two presses of play: tunes 0 and 1 were used
    }

    [Fact]
    public void A_locked_girl_shows_in_colour_with_what_opens_her_play_shows_her_lock_and_the_lock_panel_shows_her()
    {
        // Two steps right reach index 2, whose lock names the girl before her; the play button
        // then opens the lock panel for her.
        Play(ToSelection.Concat(new[]
        {
            "expect-inactive PlayLock", // Mei, the first girl, is open
            "expect-inactive Lock_Obj_0",
            "tap Arrow_Right",
            "wait 0.8",
            "expect-active Lock_Obj_1",
            "expect-active PlayLock",
            "tap Arrow_Right",
            "wait 0.8",
            "tap Play_btn",
            "wait-log Lock Charcater 5",
            "wait 0.6",
        }).ToArray());
        var world = app.World;
        // Her lock is a badge and a chip, not a box over her: no part of it covers her face.
        var lockObj = world.Find("All_Ch_2")!.FindDeep("Lock_Obj_2")!;
        Assert.Equal("Finish Rosie's makeover", lockObj.Find("LockText")!.GetComponent<TextLabel>()!.Text);
        Assert.Equal("Finish Mei's makeover", world.Find("All_Ch_1")!.FindDeep("LockText")!.GetComponent<TextLabel>()!.Text);
        var face = world.Find("All_Ch_2")!.FindDeep("Character_2")!.WorldMatrix;
        // The face centre is turned into the rig's coordinates and then, by the character's
        // matrix, into world coordinates, where it can be compared with the positions of the
        // lock's parts.
        var faceCentre = System.Numerics.Vector2.Transform(BubbleBloom.Content.Art.Characters.RigAnchors.ToRig(BubbleBloom.Content.Art.Characters.RigAnchors.FaceCentre), face);
        foreach (var part in lockObj.Children)
        {
            var image = part.GetComponent<Image>();
            // Parts without a picture, such as plain text, are passed over.
            if (image == null) continue;
            var centre = new System.Numerics.Vector2(part.Position.X, part.Position.Y);
            var half = image.Size * part.LossyScale / 2;
            // Two boxes overlap when their centres are closer than the sum of their half sizes on
            // both axes. The face counts as 240 by 280 units, so a part 100 units wide is clear of
            // it once the centres are 170 apart sideways.
            var overFace = Math.Abs(faceCentre.X - centre.X) < half.X + 120 && Math.Abs(faceCentre.Y - centre.Y) < half.Y + 140;
            Assert.False(overFace, $"{part.Name} covers her face");
        }
        // The lock panel: Lily's portrait, her name, and what opens her.
        var card = world.Find("InfoCard")!;
        // Both keys are lowered so that a difference in case does not matter.
        Assert.Equal("Character/Lily/Bust".ToLowerInvariant(), card.Find("Illustration")!.GetComponent<Image>()!.Sprite!.Key.ToLowerInvariant());
        Assert.Equal("Lily", card.Find("GirlName")!.GetComponent<TextLabel>()!.Text);
        Assert.StartsWith("Finish Rosie's makeover", card.Find("Why")!.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void Switching_effects_off_silences_gated_effects_but_not_the_next_button()
    {
        // The saved value 1 means effects are off.
        Play(ToSelection.Concat(new[]
        {
            "tap Seettintbn",
            "wait 0.6",
            "tap Sound_On",
            "wait 0.2",
            "expect-pref Sound 1",
            "expect-active Sound_Off",
        }).ToArray());
        // Fetched after Play, because the instance belongs to the run just started.
        var sounds = SoundManager.Instance!;
        var audio = host.RecordedAudio;
        // The taps in the script may have made sounds already, so the checks compare with these
        // counts and not with zero.
        int clicks = audio.CountPlays("Click"), whooshes = audio.CountPlays("Whoosh"), nexts = audio.CountPlays("click_Next");
        sounds.ClickPlay();
        sounds.WhooshPlay(0);
        sounds.ClickNext();
        // Lets frames pass after the direct calls, so that the counts are read once the game has
        // had time to handle them.
        app.Run(new ScriptRunner(new[] { "wait 0.1" }));
        Assert.Equal(clicks, audio.CountPlays("Click"));
        Assert.Equal(whooshes, audio.CountPlays("Whoosh"));
        // The next button's sound ignores the switch and is played once more.
        Assert.Equal(nexts + 1, audio.CountPlays("click_Next"));

        // The setting is kept: a new run starts with effects off and the switch showing it.
        Play(ToSelection.Concat(new[] { "tap Seettintbn", "wait 0.6", "expect-active Sound_Off", "expect-inactive Sound_On" }).ToArray());
    }

    [Fact]
    public void The_daily_reward_pays_once_a_day_and_the_coins_count_up_on_the_counter()
    {
        // ToSelection is not used here because it closes the daily panel, which holds the claim
        // button. The second tap falls on the same day, so the amount must stay at the starter
        // coins plus 50.
        Play(
            "wait-scene Selection 30",
            "wait 0.6",
            "tap Claim_btn",
            "wait 5",
            $"expect-pref CurrentCoinAmount {BubbleBloom.Content.Scenes.SelectionScene.StarterCoins + 50}",
            "expect-pref DailyDay 1",
            "tap Claim_btn",
            "wait 3",
            $"expect-pref CurrentCoinAmount {BubbleBloom.Content.Scenes.SelectionScene.StarterCoins + 50}");
        var counter = app.World.Find("coinTextObject")!.GetComponent<TextLabel>()!;
        // The saved amount was checked by the script; this checks that the counter on screen has
        // finished counting up to it.
        Assert.Equal((BubbleBloom.Content.Scenes.SelectionScene.StarterCoins + 50).ToString(), counter.Text);
    }
}

/// <summary>
/// Goes back and forth between the selection screen and the spa and requires equal counts at every
/// return, so art left behind by a change of scene shows up as a difference.
/// </summary>
public class SceneChangeAssetTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bb-assets-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SharedInstances.Clear();
        try { Directory.Delete(dir, true); } catch { }
    }

    [Fact]
    public void Art_comes_back_to_its_baseline_after_every_change_of_scene()
    {
        SharedInstances.Clear();
        var host = new HeadlessHost(dir);
        var app = new GameApp(host, new DebugLog(), seed: 5);
        app.Boot();
        Assert.Equal(0, app.Run(new ScriptRunner(new[] { "wait-scene Selection 30", "wait 0.5" })));
        var world = app.World;
        // Baselines are taken once the selection screen has loaded and settled; the return visits
        // below wait for the same scene.
        int baseAssets = world.Assets.LoadedCount, baseTextures = host.Graphics.LiveTextures;
        // A negative value means the spa has not been measured yet.
        int stageAssets = -1;
        for (var i = 0; i < 5; i++)
        {
            foreach (var next in new[] { "Spa", "Selection" })
            {
                // The change of scene and the clearing of assets are both requested before the
                // script runs the frames that bring the next scene in.
                world.Scenes.LoadAsync(next);
                world.Scenes.UnloadUnusedAssets();
                Assert.Equal(0, app.Run(new ScriptRunner(new[] { $"wait-scene {next} 30", "wait 0.2" })));
                if (next == "Spa")
                {
                    // The first visit to the spa sets the figure, and the four later visits must
                    // match it.
                    if (stageAssets < 0) stageAssets = world.Assets.LoadedCount;
                    Assert.Equal(stageAssets, world.Assets.LoadedCount);
                    // Without this check, art that was never released would still give equal
                    // counts on every visit.
                    Assert.True(stageAssets < baseAssets, "the girls' art goes when the selection screen does");
                }
            }
            // The inner loop ends on the selection screen, so these counts are compared like with
            // like. One asset left over per round would fail in the first round.
            Assert.Equal(baseAssets, world.Assets.LoadedCount);
            Assert.Equal(baseTextures, host.Graphics.LiveTextures);
        }
    }
}
