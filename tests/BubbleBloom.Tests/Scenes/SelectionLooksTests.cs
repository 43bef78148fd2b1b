/*
 * Boots the whole game without a window, drives it with script lines and checks what the selection
 * screen would show. Tests start with Boot, optionally with saved preferences as JSON, and then
 * wait for the Selection scene before touching anything. The daily reward panel opens by itself on
 * entry, so tests of what lies behind it close it first. Geometry checks go through Rect and
 * TextRect, which give screen pixels, and compare them with Inside and Overlap.
 */
using BubbleBloom.Content.Art;
using BubbleBloom.Content.Scenes;
using BubbleBloom.Game.Selection;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Scenes;

/// <summary>The selection screen as a player sees it, headless: faces of buttons, the coin counter, the arrows, the daily calendar.</summary>
public class SelectionLooksTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so no case sees the preferences
    /// or world of another.
    /// </summary>
    private readonly RealGame game = new();

    public void Dispose() => game.Dispose();

    private GameWorld W => game.World;

    private void Boot(string? prefs = null) => game.Boot(prefs);

    private void Run(params string[] lines) => game.Run(lines);

    private GameObject Obj(string name) => game.Obj(name);
    /// <summary>
    /// An object without a screen area fails the test by name here, instead of as a null further
    /// on.
    /// </summary>
    private PixelRect Rect(GameObject o) => W.Pointer.ScreenRect(o) ?? throw new Xunit.Sdk.XunitException($"{o.Name} has no area");
    private PixelRect Rect(string name) => Rect(Obj(name));

    /// <summary>
    /// Half a pixel of slack by default absorbs rounding when layout units become pixels.
    /// </summary>
    private static bool Inside(PixelRect inner, PixelRect outer, float slack = 0.5f) =>
        inner.X >= outer.X - slack && inner.Y >= outer.Y - slack
        && inner.X + inner.Width <= outer.X + outer.Width + slack && inner.Y + inner.Height <= outer.Y + outer.Height + slack;

    /// <summary>
    /// The comparisons are strict, so two rectangles that merely share an edge do not overlap.
    /// </summary>
    private static bool Overlap(PixelRect a, PixelRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>Where a label's text is drawn: its width estimated from bold digits, its height the font's.</summary>
    private PixelRect TextRect(GameObject o)
    {
        // The ratio of the box's pixel width to the label's own width turns font units into
        // pixels, and the text is taken as centred in its box. At font size 40, with four
        // characters and a scale of 0.5, the height is 20 pixels and the width is 80 times
        // GlyphWidth.
        var label = o.GetComponent<TextLabel>()!;
        var box = Rect(o);
        var scale = box.Width / label.Size.X;
        float w = FitToWidth.GlyphWidth * label.FontSize * label.Text.Length * scale, h = label.FontSize * scale;
        return new PixelRect(box.Center.X - w / 2, box.Center.Y - h / 2, w, h);
    }

    [Fact]
    public void No_button_face_carries_words_of_its_own_under_its_label()
    {
        Boot();
        Run("wait-scene Selection 30", "wait 1");
        var art = new ArtLibrary();
        // Picks buttons that have a label as a direct child and collects the distinct picture keys
        // behind them; buttons without a picture fall out as null.
        var faces = W.AllObjects()
            .Where(o => o.GetComponent<Button>() != null && o.Children.Any(c => c.GetComponent<TextLabel>() != null))
            .Select(o => o.GetComponent<Image>()?.Sprite?.Key)
            .Where(k => k != null)
            .Distinct()
            .ToList();
        // Proves the search found real faces, since the loop below would pass on an empty list.
        Assert.Contains("ui/button_ok", faces);
        foreach (var key in faces) Assert.DoesNotContain("<text", art.SvgText(key!));
    }

    [Fact]
    public void After_a_claim_the_button_rests_and_counts_down_to_the_next_prize()
    {
        Boot();
        Run("wait-scene Selection 30", "wait 1", "expect-active ClaimText", "expect-inactive NextPrizeTime");
        var calendar = Obj("Daily_rewardChild").GetComponent<DailyReward>()!;
        // The clock is fixed so the countdown is exact: from 18:30:15 to midnight is 5 h 29 min 45
        // s, the text expected below.
        calendar.Now = () => new DateTime(2026, 5, 4, 18, 30, 15);
        var claim = Obj("Claim_btn").GetComponent<Button>()!;
        Assert.True(claim.Interactable);

        Run("tap Claim_btn", "wait 0.1", "expect-inactive ClaimText", "expect-active NextPrizeText");
        Assert.False(claim.Interactable);
        Assert.Equal("ui/button_wait", Obj("Claim_btn").GetComponent<Image>()!.Sprite!.Key);
        Assert.Equal("05:29:45", Obj("NextPrizeTime").GetComponent<TextLabel>()!.Text);
        calendar.Now = () => new DateTime(2026, 5, 4, 23, 59, 58);
        Run("wait 0.1");
        Assert.Equal("00:00:02", Obj("NextPrizeTime").GetComponent<TextLabel>()!.Text);

        // A new day: the button is a claim again.
        var tomorrow = calendar.Today().AddDays(1);
        // The date is worked out before the delegate is replaced; calling calendar.Today() inside
        // the new delegate would call itself without end. Now still stands at 23:59:58 on the old
        // day, so it is Today that reopens the claim.
        calendar.Today = () => tomorrow;
        Run("wait 0.1", "expect-active ClaimText", "expect-inactive NextPrizeTime");
        Assert.True(claim.Interactable);
        Assert.Equal("ui/button_ok", Obj("Claim_btn").GetComponent<Image>()!.Sprite!.Key);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1250)]
    [InlineData(99999)]
    [InlineData(9999999)]
    public void The_coin_counter_fits_its_count_between_the_coin_and_the_plus(int coins)
    {
        // StarterCoinGiven is saved as 1 so that the starter coins are not added to the count
        // under test.
        Boot($"{{\"CurrentCoinAmount\": {coins}, \"StarterCoinGiven\": 1}}");
        Run("wait-scene Selection 30", "wait 1");
        var count = Obj("coinTextObject");
        Assert.Equal(coins.ToString(), count.GetComponent<TextLabel>()!.Text);
        var pill = Rect("CoinCounter");
        var text = TextRect(count);
        var unit = pill.Width / 380; // the counter's art is 380 units wide: its coin ends at 94, its "+" starts at 322
        // The text must fit in the 228 units between 94 and 322, with half a pixel of tolerance at
        // both ends.
        Assert.True(text.X >= pill.X + 94 * unit - 0.5f, $"{coins} runs into the coin: {text} in {pill}");
        Assert.True(text.X + text.Width <= pill.X + 322 * unit + 0.5f, $"{coins} runs into the plus: {text} in {pill}");
        // A long count may shrink to fit, but not below this size.
        Assert.True(count.GetComponent<TextLabel>()!.FontSize >= 36, "the count is too small to read");
    }

    [Fact]
    public void The_plus_on_the_counter_opens_the_daily_reward_and_leaves_other_panels_alone()
    {
        Boot();
        // The first half opens the reward from the counter; the second presses the counter with
        // the settings open and expects no change of panel.
        Run("wait-scene Selection 30", "wait 1", "tap Daily_Crossbtn", "wait 0.8", "expect-inactive Daily_reward",
            "tap CoinCounter", "wait 0.6", "expect-active Daily_reward", "tap Daily_Crossbtn", "wait 0.8",
            "tap Seettintbn", "wait 0.6", "tap CoinCounter", "wait 0.6", "expect-inactive Daily_reward", "expect-active setting_panel");
    }

    [Theory]
    [InlineData(0, false, true)]
    [InlineData(3, true, true)]
    [InlineData(7, true, false)]
    public void The_list_arrows_are_dimmed_and_do_nothing_at_the_ends(int unlocked, bool leftOn, bool rightOn)
    {
        // The list opens on the newest girl earned.
        Boot($"{{\"Unlcok\": {unlocked}}}");
        Run("wait-scene Selection 30", "wait 1", "tap Daily_Crossbtn", "wait 0.8");
        var list = Obj("snapList").GetComponent<SnapList>()!;
        // The saved number of unlocked girls is also the index the list opens on, so 0, 3 and 7
        // stand for the first, a middle and the last panel.
        Assert.Equal(unlocked, list.SelectedPanel);
        foreach (var (name, on) in new[] { ("Arrow_Left", leftOn), ("Arrow_Right", rightOn) })
        {
            var arrow = Obj(name);
            Assert.Equal(on, arrow.GetComponent<Button>()!.Interactable);
            Assert.Equal(on ? 1f : 0.35f, arrow.GetComponent<Image>()!.Color.A, 2);
        }
        // A dimmed arrow does nothing; a lit one moves on.
        Run(leftOn ? "tap Arrow_Left" : "tap Arrow_Right", "wait 0.8");
        // Goes one step through a lit arrow: 3 becomes 2, 7 becomes 6, and 0, which has no lit
        // left arrow, becomes 1.
        Assert.Equal(leftOn ? unlocked - 1 : unlocked + 1, list.SelectedPanel);
        // A middle panel has no dimmed arrow to try.
        if (leftOn && rightOn) return;
        // Steps back to the end and then presses the same arrow once more, now dimmed. From 7 the
        // list goes 6, 7, 7; from 0 it goes 1, 0, 0.
        Run(leftOn ? "tap Arrow_Right" : "tap Arrow_Left", "wait 0.8", !leftOn ? "tap Arrow_Left" : "tap Arrow_Right", "wait 0.8");
        Assert.Equal(unlocked, list.SelectedPanel);
    }

    [Fact]
    public void The_daily_calendar_keeps_its_days_amounts_and_claim_apart_inside_the_card()
    {
        Boot();
        Run("wait-scene Selection 30", "wait 1");
        var card = Rect("Daily_rewardChild");
        // Pixels per unit of the card's art; 64 + 772 gives the sheet's right edge at 836 and 190
        // + 830 its bottom at 1020.
        var u = card.Width / 900; // the card's art: its inner sheet runs from (64, 190) to (836, 1020)
        var sheet = new PixelRect(card.X + 64 * u, card.Y + 190 * u, 772 * u, 830 * u);
        var cells = Enumerable.Range(0, DailyReward.Days).Select(d => Obj($"Day_{d}")).ToList();
        var claim = Rect("Claim_btn");
        Assert.True(Inside(claim, sheet), $"the claim button {claim} leaves the card's sheet {sheet}");
        for (var i = 0; i < cells.Count; i++)
        {
            var cell = Rect(cells[i]);
            Assert.True(Inside(cell, sheet), $"day {i + 1} leaves the sheet");
            Assert.False(Overlap(cell, claim), $"day {i + 1} runs under the claim button");
            // Starting at i + 1 compares each pair of days once and never a day with itself.
            for (var j = i + 1; j < cells.Count; j++) Assert.False(Overlap(cell, Rect(cells[j])), $"days {i + 1} and {j + 1} overlap");
            var prize = TextRect(cells[i].Find("Prize")!);
            Assert.True(Inside(prize, cell), $"the amount of day {i + 1} leaves its day");
        }
        // The last day's amount is beside its gift (the right part of the day), not over it.
        var last = Rect(cells[^1]);
        Assert.True(TextRect(cells[^1].Find("Prize")!).X > last.X + last.Width * 0.5f, "+300 is drawn over the gift");
    }
    [Fact]
    public void Leaving_the_selection_screen_shows_a_loading_screen_of_its_own_not_the_splash()
    {
        Boot();
        // Waits for the loading screen itself, not for the next scene, because it has to be
        // inspected while it is still up.
        Run("wait-scene Selection 30", "wait 1", "tap Daily_Crossbtn", "wait 0.8", "tap Play_btn", "wait-active Loading 5", "wait 0.1");
        var loading = Obj("Loading");
        // Looks below the loading object, so a picture of the same name elsewhere in the scene is
        // not taken for it.
        string? Key(string name) => loading.FindDeep(name)?.GetComponent<Image>()?.Sprite?.Key;
        var splashLook = new[] { "splash/background", "splash/logo" };
        Assert.DoesNotContain(Key("Background"), splashLook);
        Assert.DoesNotContain(Key("Title"), splashLook);
        Assert.Equal("Off to the spa!", loading.FindDeep("Heading")!.GetComponent<TextLabel>()!.Text);
        // Its own parts keep inside the screen.
        var view = new PixelRect(W.Screen.ViewX, W.Screen.ViewY, W.Screen.ViewWidth, W.Screen.ViewHeight);
        foreach (var name in new[] { "Heading", "Title", "LoadingBar" })
            Assert.True(Inside(Rect(loading.FindDeep(name)!), view), $"{name} leaves the screen");
    }
    [Fact]
    public void The_chip_under_a_locked_girl_is_a_pick_of_her()
    {
        Boot();
        // One step right shows girl 1, who is locked in a new game. Pressing her chip both opens
        // the lock information and saves her index as the choice.
        Run("wait-scene Selection 30", "wait 1", "tap Daily_Crossbtn", "wait 0.8", "tap Arrow_Right", "wait 0.8",
            "tap Chip", "wait-active Info 5", "expect-pref CharacterSelect 1");
    }
}
