/*
 * Drives the character selection screen through whole visits: entry, picking, playing, opening
 * panels and leaving. SelectionScene wires the objects the screen expects, and Start loads that
 * scene and runs one frame, so saved values that affect entry must be written before Start. The
 * tests then call the screen's public methods as its buttons would and advance time in small
 * steps, checking just before and just after a moment at which something should change. Results
 * are read from active flags, scales, saved preferences, played sounds and the log.
 */
using System.Numerics;
using BubbleBloom.Game.Ads;
using BubbleBloom.Game.Selection;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Game;

public class CharacterSelectionTests
{
    /// <summary>
    /// Must match the number of characters the scene builds, since the lock checks run over indexes
    /// 0 to 7.
    /// </summary>
    private const int Characters = 8;

    /// <summary>The selection screen: eight characters in a snap list, their locks, the panels and buttons, the sound manager and ads.</summary>
    private static void SelectionScene(SceneBuilder b) => SelectionScene(b, withPlayButton: true);

    private static void SelectionScene(SceneBuilder b, bool withPlayButton)
    {
        TestScene.SoundManager(b);
        TestScene.Ads(b);
        var c = b.Create("Selection").AddComponent<Character_Selection>();
        var loading = b.Create("Loading");
        // Starts hidden, because the tests take an active Loading object as the sign that the
        // screen is leaving.
        loading.SetActive(false);
        c.Loading = loading;
        var list = b.Create("snapList");
        c.snapList = list.AddComponent<SnapList>();
        c.snapList.StartingPanel = 0;
        var content = b.Create("Content", list);
        c.snapList.Content = content;
        for (var i = 0; i < Characters; i++)
        {
            var ch = b.Create("All_Ch_" + i, content);
            ch.LocalPosition = new Vector3(0, -200, 0);
            c.All_Ch.Add(ch);
            // Lock and character share an index in their two lists, so both must be added in the
            // same pass.
            c.Lock_Obj.Add(b.Create("Lock_Obj_" + i, ch));
        }
        c.LockGroup = b.Create("LockGroup");
        c.LockGroup.SetActive(false);
        // Left out, the field keeps its unset value, which is how one test provokes a failure
        // during Start.
        if (withPlayButton) c.Play_btn = b.Create("Play_btn");
        c.Info = TestScene.Panel(b, "Info", cardScale: 0.5f);
        c.setting_panel = TestScene.Panel(b, "setting_panel");
        c.Gallery_panel = TestScene.Panel(b, "Gallery_panel");
        c.Daily_reward = TestScene.Panel(b, "Daily_reward", cardName: "Daily_rewardChild");
        c.Daily_rewardChild = c.Daily_reward.GetChild(0);
        c.PS = b.Create("PS").AddComponent<ParticleEffect>();
        c.Seettintbn = b.Create("Seettintbn");
        c.Cross_btn = b.Create("Cross_btn");
        c.Gallery_btn = b.Create("Gallery_btn");
        c.Gallery_Crossbtn = b.Create("Gallery_Crossbtn");
        c.Daily_btn = b.Create("Daily_btn");
        c.Daily_Crossbtn = b.Create("Daily_Crossbtn");
    }

    /// <summary>
    /// Loads the scene and runs the one frame in which the screen starts up, then hands back its
    /// component.
    /// </summary>
    private static Character_Selection Start(GameTestWorld t)
    {
        t.Load(SelectionScene);
        t.Frames(1);
        return t.Find("Selection").GetComponent<Character_Selection>()!;
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(6, true)]
    [InlineData(7, false)]
    public void Entry_opens_the_playable_characters_and_the_daily_panel(int unlocked, bool sparkles)
    {
        using var t = new GameTestWorld();
        t.Prefs.Write("Unlcok", unlocked);
        var screen = Start(t);

        // The sparkles play while something is still locked; index 7 opens all eight characters
        // and so expects none.
        Assert.Equal(sparkles, screen.PS.IsPlaying);
        for (var i = 0; i < Characters; i++)
            Assert.Equal(i > unlocked, screen.Lock_Obj[i].ActiveSelf);
        Assert.Equal(new[] { "ShowBannerBottom", "ShowBannerTop" }, AdsManager.instance!.Calls);

        // Half a second is enough for the daily panel to open by itself, its card to reach full
        // size and its button to shrink flat.
        t.Seconds(0.5);
        Assert.True(screen.Daily_reward.ActiveSelf);
        Assert.Equal(new Vector3(1.05f), screen.Daily_rewardChild.LocalScale);
        Assert.Equal(new Vector3(1f, 1f, 0f), screen.Daily_btn.LocalScale);
        Assert.Equal(1, t.Plays("Whoosh"));
    }

    [Fact]
    public void A_screen_without_its_play_button_stops_at_the_pulse_and_the_game_goes_on()
    {
        using var t = new GameTestWorld();
        t.Load(b => SelectionScene(b, withPlayButton: false));
        var list = t.Find("snapList").GetComponent<SnapList>()!;
        t.Frames(1);
        // The sparkles started before the fault.
        Assert.True(t.Find("PS").GetComponent<ParticleEffect>()!.IsPlaying);
        // Taken after the failing frame, so the count below covers just the two seconds that
        // follow.
        var frame = t.World.Clock.FrameCount;
        t.Seconds(2);
        var errors = t.Log.History.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();
        // Exactly one error over two seconds shows that the failed start is not tried again each
        // frame.
        var line = Assert.Single(errors);
        Assert.StartsWith("Character_Selection on 'Selection' failed in Start: ", line);
        // Nothing of it ended a frame, and the list runs on.
        Assert.Equal(frame + 120, t.World.Clock.FrameCount);
        Assert.True(list.Enabled);
    }

    [Fact]
    public void A_girl_picked_again_in_mid_air_still_lands_where_she_stands()
    {
        using var t = new GameTestWorld();
        var screen = Start(t);
        // Lets the entry animations end, so the position read next is one at rest.
        t.Seconds(1);
        var standing = screen.All_Ch[2].LocalPosition;
        screen.SelectCharacter(2);
        // Halfway through the half-second jump. If the second pick took the current height as its
        // landing place, the character would end up in mid-air.
        t.Seconds(0.25);
        screen.SelectCharacter(2);
        t.Seconds(1);
        Assert.Equal(standing, screen.All_Ch[2].LocalPosition);
    }

    [Fact]
    public void A_locked_pick_shows_the_lock_information_and_closing_it_resets_the_list()
    {
        using var t = new GameTestWorld();
        var screen = Start(t);
        t.Seconds(1);
        // Moves the list off its starting panel so that the return to panel 0 on closing can be
        // seen.
        screen.snapList.GoToPanel(3);
        // Entry has already played a whoosh for the daily panel, so later counts are relative to
        // this one.
        var whooshes = t.Plays("Whoosh");

        var standing = screen.All_Ch[1].LocalPosition;
        screen.SelectCharacter(1);
        // The pick is saved at once, locked or not; the lock decides only what happens after the
        // jump.
        Assert.Equal(1, t.Prefs.Read("CharacterSelect"));
        Assert.True(screen.LockGroup.ActiveSelf);
        t.Seconds(0.25);
        Assert.True(screen.All_Ch[1].LocalPosition.Y > standing.Y + 100, "the picked character jumps");
        Assert.False(screen.Info.ActiveSelf);
        Assert.False(t.Log.Contains("Lock Charcater"));

        // Now 0.55 s after the pick: the half-second jump has landed, and only then do the panel
        // and the log line appear.
        t.Seconds(0.3);
        Assert.Equal(standing, screen.All_Ch[1].LocalPosition);
        Assert.True(screen.Info.ActiveSelf);
        Assert.True(t.Log.Contains("Lock Charcater"));
        t.Seconds(0.4);
        Assert.Equal(new Vector3(0.85f), screen.Info.GetChild(0).LocalScale);
        Assert.Equal(whooshes + 1, t.Plays("Whoosh"));
        // Longer than the wait a playable pick needs, so a departure started by mistake would show
        // here.
        t.Seconds(2);
        Assert.False(screen.Loading.ActiveSelf);

        var logged = t.Log.History.Count;
        screen.cross();
        // Closing ends between 0.45 s and 0.55 s after the call; until then the panel stays active
        // and the list keeps its place.
        t.Seconds(0.45);
        Assert.True(screen.Info.ActiveSelf);
        Assert.Equal(3, screen.snapList.SelectedPanel);
        t.Seconds(0.1);
        Assert.False(screen.Info.ActiveSelf);
        Assert.Equal(new Vector3(1.2f, 1.2f, 0f), screen.Info.GetChild(0).LocalScale);
        Assert.Equal(new[] { "1" }, t.Log.History.Skip(logged).Select(e => e.Text)); // ReturnCall("Unlcok" = 0) logs 0 + 1
        Assert.Equal(0, screen.snapList.SelectedPanel);
        Assert.Equal(0, t.Plays("Click"));
    }

    [Fact]
    public void A_playable_pick_leaves_for_the_spa_one_second_later()
    {
        using var t = new GameTestWorld();
        t.Prefs.Write("Unlcok", 2);
        var screen = Start(t);
        t.Seconds(1);

        screen.SelectCharacter(2);
        // The two checks at 0.95 s and 1.05 s bracket the departure: half a second of jump, then
        // half a second of waiting.
        t.Seconds(0.95);
        Assert.False(screen.Loading.ActiveSelf);
        t.Seconds(0.1);
        Assert.True(screen.Loading.ActiveSelf);
        Assert.False(screen.Info.ActiveSelf);
        Assert.Equal(2, t.Prefs.Read("CharacterSelect"));
    }

    [Fact]
    public void The_play_button_pulses_again_after_a_pick()
    {
        using var t = new GameTestWorld();
        t.Prefs.Write("Unlcok", 2);
        var screen = Start(t);
        t.Seconds(0.35);
        // The rise from 1 to 1.1 takes 0.7 s, so at 0.35 s the button should stand near 1.05.
        Assert.InRange(screen.Play_btn.LocalScale.X, 1.04f, 1.06f);

        screen.SelectCharacter(0);
        t.Seconds(0.5);
        // The pick brings the button back to its base size, and the pulse then starts over: 0.7 s
        // up to 1.1 and 0.7 s down again.
        Assert.True(Vector3.Distance(new Vector3(1f, 1f, 0f), screen.Play_btn.LocalScale) < 1e-4f);
        t.Seconds(0.7);
        Assert.Equal(1.1f, screen.Play_btn.LocalScale.X, 3);
        t.Seconds(0.7);
        Assert.Equal(1f, screen.Play_btn.LocalScale.X, 3);
    }

    [Fact]
    public void Each_press_of_play_starts_the_next_of_three_tunes()
    {
        var tunes = new List<string?>();
        // The second run uses a new world and expects bg0 first, so the place in the cycle must
        // not carry over from one world to the next.
        for (var run = 0; run < 2; run++)
        {
            using var t = new GameTestWorld();
            var screen = Start(t);
            var presses = run == 0 ? 4 : 1;
            for (var i = 0; i < presses; i++)
            {
                screen.ClickPlay();
                // Filters by source because the click of the button lands in the same history.
                tunes.Add(t.Audio.History.Last(p => p.Source == "audio_src_Bg").Clip);
                t.Seconds(1);
            }
            Assert.True(screen.Loading.ActiveSelf);
        }
        Assert.Equal(new[] { "bg0", "bg1", "bg2", "bg0", "bg0" }, tunes);
    }

    [Fact]
    public void Play_with_a_locked_pick_clicks_changes_the_tune_and_shows_the_lock_information()
    {
        using var t = new GameTestWorld();
        var screen = Start(t);
        // Written after the screen has started, so the press must read the saved pick then and
        // there. With no unlock saved only character 0 is open, which makes 4 a locked one.
        t.Prefs.Write("CharacterSelect", 4);

        screen.ClickPlay();
        // One frame is enough here: pressing play has no jump to wait for, unlike a pick.
        t.Frames(1);

        Assert.Equal(1, t.Plays("Click"));
        Assert.Equal(1, t.Plays("audio_src_Bg"));
        Assert.True(screen.Info.ActiveSelf);
        t.Seconds(1);
        Assert.False(screen.Loading.ActiveSelf);
    }

    [Theory]
    [InlineData("CheckSetting", "Settingcross", "setting_panel", 0.85f, 1.2f, true)]
    [InlineData("CheckGallery", "Galerycross", "Gallery_panel", 0.85f, 1.2f, false)]
    [InlineData("CheckDaily", "Dailycross", "Daily_reward", 1.05f, 1.3f, false)]
    public void Panels_open_close_and_reopen_from_where_the_close_left_the_card(
        string open, string close, string panelName, float end, float reset, bool clickOnClose)
    {
        using var t = new GameTestWorld();
        var screen = Start(t);
        t.Seconds(1);
        // Looks the method up by name, so these methods must stay public and without parameters,
        // and a rename shows up only when the test runs.
        void Run(string op) => typeof(Character_Selection).GetMethod(op)!.Invoke(screen, null);
        var panel = t.Find(panelName);
        var card = panel.GetChild(0);

        Run(open);
        t.Seconds(0.4);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(new Vector3(end), card.LocalScale);

        // Drops the sounds of entry and opening, so the counts below belong to the close alone.
        t.Audio.Clear();
        Run(close);
        Assert.Equal(clickOnClose ? 1 : 0, t.Plays("Click"));
        t.Seconds(0.31);
        Assert.Equal(1, t.Plays("Whoosh"));
        t.Seconds(0.2);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(new Vector3(reset, reset, 0f), card.LocalScale);

        Run(open);
        t.Frames(1);
        Assert.InRange(card.LocalScale.X, end, reset);
        // After a single frame the card must still be within 0.05 of the size the close left:
        // above 1.15 for a reset of 1.2, on its way down to 0.85.
        Assert.True(card.LocalScale.X > reset - 0.05f, "the card shrinks from where the close left it");
        t.Seconds(0.4);
        Assert.Equal(new Vector3(end), card.LocalScale);
    }

    /// <summary>A playable pick or play, then, inside the wait before leaving, a pick of a locked girl.</summary>
    [Theory]
    [InlineData("pick 0", "pick 1")]
    [InlineData("play 0", "play 1")]
    [InlineData("pick 0", "play 1")]
    [InlineData("play 0", "pick 1")]
    public void A_locked_girl_picked_while_the_screen_waits_to_leave_never_goes_to_the_spa(string first, string second)
    {
        using var t = new GameTestWorld();
        var screen = Start(t);
        t.Seconds(1);
        void Do(string step)
        {
            var index = int.Parse(step.Split(' ')[1]);
            // A pick goes through the jump, while play first makes the character the shown one and
            // then presses the button.
            if (step.StartsWith("pick", StringComparison.Ordinal)) screen.SelectCharacter(index);
            else { screen.PickShown(index); screen.ClickPlay(); }
        }

        Do(first);
        // A pick waits for its jump (0.5 s) and then 0.5 s more; play waits 0.5 s.
        t.Seconds(first.StartsWith("pick", StringComparison.Ordinal) ? 0.6 : 0.1);
        // In both cases about 0.4 s of the wait remain, so the second choice arrives while the
        // first departure is still pending.
        Assert.False(screen.Loading.ActiveSelf);
        Do(second);
        // Well past the remaining wait, so a departure that had not been called off would have
        // shown the loading object by now.
        t.Seconds(3);

        Assert.False(screen.Loading.ActiveSelf);
        Assert.False(screen.IsLeaving);
        Assert.True(screen.Info.ActiveSelf);
        Assert.Equal(1, t.Prefs.Read("CharacterSelect"));
    }

    [Fact]
    public void Once_the_screen_leaves_a_pick_no_longer_changes_who_plays()
    {
        using var t = new GameTestWorld();
        t.Prefs.Write("Unlcok", 3);
        var screen = Start(t);
        t.Seconds(1);
        screen.SelectCharacter(2);
        t.Seconds(1.1);
        Assert.True(screen.Loading.ActiveSelf);

        // Tries a playable character, a locked one and the play button; after departure none of
        // them may replace the saved 2 or open the panel.
        screen.SelectCharacter(1);
        screen.PickShown(5);
        screen.ClickPlay();
        t.Seconds(2);
        Assert.Equal(2, t.Prefs.Read("CharacterSelect"));
        Assert.False(screen.Info.ActiveSelf);
    }

    /// <summary>Saved unlock indexes a hand edit may leave; the girls that can be played and their locks.</summary>
    [Theory]
    [InlineData(int.MaxValue, 8)]
    [InlineData(100, 8)]
    [InlineData(-5, 1)]
    [InlineData(int.MinValue, 1)]
    public void Any_saved_unlock_index_opens_the_girls_there_are_and_girl_zero_always(int saved, int open)
    {
        using var t = new GameTestWorld();
        t.Prefs.Write("Unlcok", saved);
        // The saved index is held to the existing characters: 100 opens all 8 and -5 opens just
        // character 0. The extreme values also catch arithmetic that would wrap, such as adding
        // one to the largest integer.
        var screen = Start(t);

        Assert.Equal(0, t.World.FailureCount);
        for (var i = 0; i < Characters; i++)
        {
            Assert.Equal(i >= open, screen.Lock_Obj[i].ActiveSelf);
            Assert.Equal(i < open, screen.IsPlayable(i));
        }
        // Indexes just outside the list are not playable, even when the saved value would cover
        // them.
        Assert.False(screen.IsPlayable(Characters));
        Assert.False(screen.IsPlayable(-1));

        screen.SelectCharacter(0);
        t.Seconds(1.1);
        Assert.True(screen.Loading.ActiveSelf);
    }
}
