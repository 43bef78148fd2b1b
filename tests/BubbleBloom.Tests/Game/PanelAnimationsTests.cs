/*
 * Checks the scale animations of buttons and panels, and the moment at which a closing panel is
 * hidden. Tests build a small scene, start an animation through PanelAnimations or HomeBtn,
 * advance the test world's time, and compare scales at known moments. A panel's first child is the
 * card that is scaled, while the panel object itself is switched on and off. An open card rests at
 * 0.85 and a closed one is reset to (1.2, 1.2, 0), from which the next opening shrinks.
 */
using System.Numerics;
using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Game;

public class PanelAnimationsTests
{
    /// <summary>
    /// Scales come out of float interpolation, so they are compared by distance and not for exact
    /// equality.
    /// </summary>
    private const float Tolerance = 1e-4f;

    private static void AssertScale(Vector3 expected, GameObject o)
    {
        var s = o.LocalScale;
        Assert.True(Vector3.Distance(expected, s) < Tolerance, $"{o.Name}: expected {expected}, got {s}");
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(2.5f, 0.3f, 1f)]
    public void Squash_passes_wide_and_tall_and_ends_at_one_one_zero(float x, float y, float z)
    {
        using var t = new GameTestWorld();
        t.Load(b => b.Create("Button"));
        var button = t.Find("Button");
        // The start scale differs per row, yet the later poses are the same in each, so the squash
        // must not depend on the scale it found.
        button.LocalScale = new Vector3(x, y, z);

        PanelAnimations.ButtonSquash(button);
        // The waits add up to 0.15, 0.35 and 0.5 seconds, the ends of the three stages: wide 0.9
        // and tall 1.1, then the reverse, then 1 and 1. Z is 0 from the first pose on.
        t.Seconds(0.15);
        AssertScale(new Vector3(0.9f, 1.1f, 0f), button);
        t.Seconds(0.2);
        AssertScale(new Vector3(1.1f, 0.9f, 0f), button);
        t.Seconds(0.15);
        AssertScale(new Vector3(1f, 1f, 0f), button);
        // A further second shows that nothing goes on moving the button once the squash is over.
        t.Seconds(1);
        AssertScale(new Vector3(1f, 1f, 0f), button);
    }

    [Fact]
    public void Home_panel_opens_to_its_end_scale_closes_late_and_reopens_from_the_reset_scale()
    {
        using var t = new GameTestWorld();
        t.Load(b =>
        {
            TestScene.SoundManager(b);
            var home = b.Create("Home");
            var c = home.AddComponent<HomeBtn>();
            c.home_panel = TestScene.Panel(b, "home_panel", cardScale: 1f);
            c.Home_btn = b.Create("Home_btn");
        });
        // One frame lets the scene's components start before the buttons are pressed.
        t.Frames(1);
        var home = t.Find("Home").GetComponent<HomeBtn>()!;
        var card = home.home_panel.GetChild(0);

        home.HomeButtonPress();
        Assert.True(home.home_panel.ActiveSelf);
        t.Seconds(0.5);
        AssertScale(new Vector3(0.85f), card);

        home.Homecross();
        // The hiding is bracketed: 0.45 seconds after the press the panel is still active, and at
        // 0.55 it is not.
        t.Seconds(0.45);
        Assert.True(home.home_panel.ActiveSelf); // still up (and pressable) while it shrinks
        t.Seconds(0.1);
        Assert.False(home.home_panel.ActiveSelf);
        AssertScale(new Vector3(1.2f, 1.2f, 0f), card);
        AssertScale(new Vector3(1f, 1f, 0f), home.Home_btn); // the close squashes the home button itself

        home.HomeButtonPress();
        t.Frames(1);
        // One frame into the reopening the card must still be near 1.2. Had it started from the
        // 0.85 of the first opening, X would be below 1.1.
        Assert.True(card.LocalScale.X > 1.1f, "a second opening shrinks the card from 1.2");
        t.Seconds(0.4);
        AssertScale(new Vector3(0.85f), card);
    }

    [Theory]
    [InlineData(0, true, true)]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    public void Close_plays_the_whoosh_later_and_the_click_at_once_when_sound_is_on(int sound, bool clickWanted, bool clickHeard)
    {
        using var t = new GameTestWorld();
        // The setting is inverted: 0 means sound on and 1 means off, so the row with 1 expects
        // neither click nor whoosh.
        t.Prefs.Write("Sound", sound);
        t.Load(b =>
        {
            TestScene.SoundManager(b);
            TestScene.Panel(b, "Panel");
            b.Create("Closer");
        });
        t.Frames(1);
        var panel = t.Find("Panel");
        panel.SetActive(true);

        PanelAnimations.ClosePanel(t.Find("Closer"), panel, click: clickWanted);
        // After one frame the click has been played if it was wanted, while the whoosh is still
        // waiting for its delay.
        t.Frames(1);
        Assert.Equal(clickHeard ? 1 : 0, t.Plays("Click"));
        Assert.Equal(0, t.Plays("Whoosh"));
        t.Seconds(0.3);
        Assert.Equal(sound == 0 ? 1 : 0, t.Plays("Whoosh"));
        t.Seconds(0.3);
        Assert.False(panel.ActiveSelf); // silent or not, the panel animates shut
    }

    [Fact]
    public void Panels_work_without_a_sound_manager()
    {
        using var t = new GameTestWorld();
        t.Load(b => TestScene.Panel(b, "Panel"));
        t.Frames(1);
        var panel = t.Find("Panel");

        // The null stands for the pressed button: with none there is nothing to squash, and the
        // panel must still animate and hide.
        PanelAnimations.OpenPanel(null, panel);
        t.Seconds(0.5);
        PanelAnimations.ClosePanel(null, panel);
        t.Seconds(0.6);

        Assert.False(panel.ActiveSelf);
        // The panel being hidden is not enough: an exception caught inside the world would show
        // only in this count.
        Assert.Equal(0, t.World.FailureCount);
    }
    /// <summary>
    /// Presses on one panel, each followed by a wait: "open", "close". After the last press and a long
    /// wait the panel must be as the last press left it.
    /// </summary>
    [Theory]
    [InlineData(true, "open", 0.5, "close", 0.1, "close", 0.1, "open", 0.1)] // the cross pressed twice while closing, then opened
    [InlineData(true, "open", 0.5, "close", 0.2, "open", 0.1)]               // opened again while closing
    [InlineData(true, "open", 0.1, "open", 0.1)]                              // opened twice quickly
    [InlineData(false, "open", 0.1, "close", 0.1)]                            // closed while still opening
    [InlineData(false, "open", 0.5, "close", 0.1, "open", 0.1, "close", 0.1)] // open again, then shut again
    public void A_panel_ends_as_its_last_press_left_it(bool open, params object[] presses)
    {
        using var t = new GameTestWorld();
        t.Load(b => TestScene.Panel(b, "Panel", cardScale: 1.2f));
        t.Frames(1);
        var panel = t.Find("Panel");
        var card = panel.GetChild(0);

        // Presses come in pairs, a word and then its wait, hence the step of 2. The waits are
        // boxed, so a row must write them as doubles; an integer literal would fail the cast.
        for (var i = 0; i < presses.Length; i += 2)
        {
            if ((string)presses[i] == "open") PanelAnimations.OpenPanel(null, panel);
            else PanelAnimations.ClosePanel(null, panel);
            t.Seconds((double)presses[i + 1]);
        }
        // Long enough for an overtaken animation to do its damage: a close left running after a
        // later open would hide the panel or reset its card by now.
        t.Seconds(2);

        Assert.Equal(open, panel.ActiveSelf);
        AssertScale(open ? new Vector3(0.85f) : new Vector3(1.2f, 1.2f, 0f), card);
    }
}
