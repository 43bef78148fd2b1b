/*
 * Opens and closes the selection screen's panels with scripted taps and measures them as they
 * move. Most checks read the scale of a panel's card: it rests large while shut and shrinks to its
 * open size, so a reading shortly after the tap tells an animation from a jump. Tests first wait
 * for the scene and, unless the daily panel is their subject, close the one that opened by itself.
 * Timing comes from the script's waits, so readings taken after equal waits can be compared.
 */
using BubbleBloom.Game.Audio;
using BubbleBloom.Game.Selection;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Scenes;

/// <summary>The selection screen's pop-up panels in the real game, headless: how they open, close and are named.</summary>
public class SelectionPanelsTests : IDisposable
{
    private readonly RealGame game = new();

    public void Dispose() => game.Dispose();

    private GameWorld W => game.World;

    private void Boot(string? prefs = null) => game.Boot(prefs);

    private void Run(params string[] lines) => game.Run(lines);

    /// <summary>
    /// Looks among inactive objects too, because a card is also measured while its panel is shut.
    /// </summary>
    private float CardScale(string card) => W.Find(card, activeOnly: false)!.LocalScale.X;

    /// <summary>The card's scale a few frames into each opening, and where it settles.</summary>
    private (float Early, float Settled) Opening(string[] open, string card)
    {
        // The early reading comes 0.05 s after the opener's lines have finished, the settled one a
        // further 0.6 s later.
        Run(open);
        Run("wait 0.05");
        var early = CardScale(card);
        Run("wait 0.6");
        return (early, CardScale(card));
    }

    [Theory]
    // opener lines, closer, card, open scale, closed scale
    [InlineData("tap Seettintbn", "tap Cross_btn", "SettingCard", 0.85f, 1.2f)]
    [InlineData("tap Gallery_btn", "tap Gallery_Crossbtn", "GalleryCard", 0.85f, 1.2f)]
    [InlineData("tap Daily_btn", "tap Daily_Crossbtn", "Daily_rewardChild", 1.05f, 1.3f)]
    [InlineData("tap Arrow_Right|wait 0.8|tap All_Ch_1|wait-active Info 5", "tap Info_Crossbtn", "InfoCard", 0.85f, 1.2f)]
    public void The_first_opening_of_a_panel_animates_as_every_later_one(string opener, string closer, string card, float open, float closed)
    {
        Boot();
        Run("wait-scene Selection 30", "wait 0.8", "tap Daily_Crossbtn", "wait 0.8");
        var openLines = opener.Split('|'); // the lock information opens at a pick of a locked girl
        if (card != "Daily_rewardChild") Assert.Equal(closed, CardScale(card), 3); // waiting where a close leaves it
        // For the daily card this is already the second opening, since it opened by itself at
        // entry and was closed above.
        var first = Opening(openLines, card);
        Run(closer, "wait 0.8");
        Assert.Equal(closed, CardScale(card), 3);
        var second = Opening(openLines, card);

        // The early scale must lie strictly between the two ends. For a card going from 1.2 to
        // 0.85 that means above 0.90 and below 1.2; a panel that appeared at its final size would
        // read 0.85.
        Assert.True(first.Early > open + 0.05f && first.Early < closed, $"the first opening started at its end: {first.Early}");
        Assert.Equal(second.Early, first.Early, 3);
        Assert.Equal(open, first.Settled, 3);
        Assert.Equal(open, second.Settled, 3);
    }

    [Fact]
    public void The_daily_panel_that_opens_by_itself_at_entry_animates_too()
    {
        Boot();
        Run("wait-scene Selection 30", "wait 0.05");
        var early = CardScale("Daily_rewardChild");
        // The card goes from 1.3 to 1.05, so a value between 1.1 and 1.3 shows it on its way.
        Assert.True(early > 1.1f && early < 1.3f, $"the daily card started at {early}");
    }

    [Fact]
    public void The_settings_cross_pressed_twice_while_closing_then_opened_again_stays_open()
    {
        Boot();
        // The second press comes 0.2 s into the closing, while the panel is still on screen.
        Run("wait-scene Selection 30", "wait 0.8", "tap Daily_Crossbtn", "wait 0.8",
            "tap Seettintbn", "wait 0.6",
            "tap Cross_btn", "wait 0.2", "tap Cross_btn");
        // Opened again the moment it has shut.
        for (var frame = 0; W.Find("setting_panel") != null; frame++)
        {
            // Find skips inactive objects here, so null means the panel has shut; the limit of 120
            // turns keeps a stuck panel from looping for ever.
            Assert.True(frame < 120, "the settings panel never shut");
            Run("wait 0.01");
        }
        // The two seconds give a close left over from the second press time to show itself by
        // shutting the panel again.
        Run("tap Seettintbn", "wait 2", "expect-active setting_panel");
        Assert.Equal(0.85f, CardScale("SettingCard"), 3);
        Assert.Equal(0, W.FailureCount);
    }

    [Theory]
    // opener lines, the close button, then what else the open panel offers to press
    [InlineData("tap Seettintbn", "Cross_btn", "Sound_On|Music_On|Vibrate_On")]
    [InlineData("tap Gallery_btn", "Gallery_Crossbtn", "")]
    [InlineData("tap Daily_btn", "Daily_Crossbtn", "Claim_btn")]
    [InlineData("tap Arrow_Right|wait 0.8|tap All_Ch_1|wait-active Info 5", "Info_Crossbtn", "Info_Ok")]
    public void What_an_open_panel_offers_to_press_is_a_fingers_size_at_540x1200(string opener, string cross, string others)
    {
        Boot();
        Run("wait-scene Selection 30", "wait 0.8", "tap Daily_Crossbtn", "wait 0.8");
        Run(opener.Split('|'));
        Run("wait 1");
        // The gallery's empty list yields no names once empty entries are removed, so its close
        // button alone is measured.
        foreach (var name in others.Split('|', StringSplitOptions.RemoveEmptyEntries).Prepend(cross))
        {
            var r = W.Pointer.ScreenRect(W.Find(name)!)!.Value;
            // Both sides need at least 60 pixels; a wide but flat button fails.
            Assert.True(r.Width >= 60 && r.Height >= 60, $"{name} is {r.Width}x{r.Height} px");
        }
    }

    [Fact]
    public void The_switches_are_named_after_their_fields()
    {
        Boot();
        // The saved value 1 means vibration is off: tapping the On object hides it and shows the
        // Off one.
        Run("wait-scene Selection 30", "wait 0.8", "tap Daily_Crossbtn", "wait 0.8", "tap Seettintbn", "wait 0.6",
            "expect-active Vibrate_On", "tap Vibrate_On", "wait 0.1", "expect-active Vibrate_Off", "expect-pref Vibrate 1",
            "expect-active Sound_On", "expect-active Music_On");
        var settings = W.Find("SettingCard", activeOnly: false)!.GetComponent<Setting_Assistant>()!;
        Assert.Equal(("Vibrate_On", "Vibrate_Off"), (settings.Vibrate_On.Name, settings.Vibrate_Off.Name));
    }
    [Fact]
    public void After_the_lock_information_closes_the_list_glides_back_to_its_start()
    {
        Boot();
        Run("wait-scene Selection 30", "wait 0.8", "tap Daily_Crossbtn", "wait 0.8",
            "tap Arrow_Right", "wait 0.8", "tap All_Ch_1", "wait-active Info 5", "wait 0.5", "tap Info_Crossbtn");
        var content = W.Find("snapList")!.GetComponent<SnapList>()!.Content!;
        // The second panel is on show when the list's content stands at -1080, and the first at 0.
        Assert.Equal(-1080f, content.LocalPosition.X, 1);
        var xs = new List<float>();
        while (W.Find("Info") != null) Run("wait 0.01");
        // Samples the position for 40 short waits, starting as soon as the lock information has
        // gone.
        for (var i = 0; i < 40; i++)
        {
            xs.Add(content.LocalPosition.X);
            Run("wait 0.01");
        }
        // From the locked girl back to the first one, a little each frame.
        Assert.True(xs[0] < -900f, $"the list had jumped already: {xs[0]}");
        // A glide leaves at least three samples between -1000 and -80; a jump from -1080 to 0
        // would leave none.
        Assert.True(xs.Count(x => x > -1000f && x < -80f) >= 3, "the list jumped instead of gliding: " + string.Join(", ", xs.Take(10)));
        Assert.Equal(0f, xs[^1], 1);
    }
}
