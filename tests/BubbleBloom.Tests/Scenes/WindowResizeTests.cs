/*
 * Resizes the window of a running game and checks that the screen still fits. Play boots the game
 * and runs the first script, usually ToSelection plus a resize. Rect then gives an object's pixel
 * rectangle, and Inside and Covers compare it with View, the area drawn at that moment. Steps
 * after the first script go through a ScriptRunner on the same app, because calling Play again
 * would boot anew. The tests cover the selection screen, its panels, the loading screen, full
 * screen and the later stages.
 */
using BubbleBloom.Content.Scenes;
using BubbleBloom.Game.Ads;
using BubbleBloom.Game.Audio;
using BubbleBloom.Game.Economy;
using BubbleBloom.Game.Selection;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Scenes;

/// <summary>The real game, headless, in a window that changes shape after it has started.</summary>
public class WindowResizeTests : IDisposable
{
    private readonly RealGame game = new();

    public void Dispose() => game.Dispose();

    private GameWorld W => game.World;

    /// <summary>
    /// Boots before running the lines, so a test calls it once. The fixed seed keeps runs alike.
    /// </summary>
    private void Play(params string[] lines)
    {
        game.Boot(seed: 3);
        game.Run(lines);
    }

    /// <summary>
    /// Waits out the daily reward that opens by itself and closes it, so that later taps reach the
    /// selection screen.
    /// </summary>
    private static readonly string[] ToSelection =
    {
        "wait-scene Selection 30",
        "wait 0.6",
        "tap Daily_Crossbtn",
        "wait 0.7",
    };

    /// <summary>
    /// Fails with the object's name when it is missing or has no rectangle, so a bad name is not
    /// mistaken for a layout error.
    /// </summary>
    private PixelRect Rect(string name)
    {
        var o = W.Find(name) ?? throw new Xunit.Sdk.XunitException($"{name} is not active");
        return W.Pointer.ScreenRect(o) ?? throw new Xunit.Sdk.XunitException($"{name} has no area");
    }

    /// <summary>
    /// Worked out anew on each read, so a copy kept from before a resize is out of date.
    /// </summary>
    private PixelRect View => new(W.Screen.ViewX, W.Screen.ViewY, W.Screen.ViewWidth, W.Screen.ViewHeight);

    /// <summary>
    /// The slack, in pixels, forgives rounding: an edge at -0.4 still counts as inside a view that
    /// starts at 0.
    /// </summary>
    private static bool Inside(PixelRect inner, PixelRect outer, float slack = 0.5f) =>
        inner.X >= outer.X - slack && inner.Y >= outer.Y - slack
        && inner.X + inner.Width <= outer.X + outer.Width + slack && inner.Y + inner.Height <= outer.Y + outer.Height + slack;

    /// <summary>
    /// The same test with the arguments swapped, so a cover may fall up to half a pixel short at an
    /// edge.
    /// </summary>
    private static bool Covers(PixelRect outer, PixelRect inner) => Inside(inner, outer);

    /// <summary>What a player needs on the selection screen, all of it pressable or read.</summary>
    private static readonly string[] Needed = { "Seettintbn", "Gallery_btn", "Daily_btn", "CoinCounter", "Play_btn", "Arrow_Left", "Arrow_Right", "GirlName" };

    public static TheoryData<int, int> Shapes => new()
    {
        { 1800, 900 },  // a maximised landscape window
        { 1920, 1080 }, // 16:9
        { 600, 2150 },  // taller than any phone
        { 300, 400 },   // small and nearly square
        { 1080, 2400 }, // the phone's 9:20 at its full size
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void After_a_resize_the_selection_screen_keeps_to_its_edges_and_covers_the_drawn_area(int width, int height)
    {
        Play(ToSelection.Concat(new[] { $"resize {width} {height}", "wait 0.2" }).ToArray());
        var view = View;
        // Dividing pixels by the scale gives world units: at a scale of 0.5, a centre 60 pixels
        // under the top edge is at 120. That lets one expected number serve all shapes.
        var scale = W.Screen.Scale;
        foreach (var name in Needed) Assert.True(Inside(Rect(name), view), $"{name} at {Rect(name)} leaves the drawn area {view}");
        Assert.True(Covers(Rect("Background"), view), $"the backdrop {Rect("Background")} does not cover {view}");
        // The top bar keeps its height under the top edge, play its height over the bottom edge, in world units.
        Assert.Equal(120, (Rect("Seettintbn").Center.Y - view.Y) / scale, 1);
        Assert.Equal(125, (view.Y + view.Height - Rect("Play_btn").Center.Y) / scale, 1);
        // The stage sits between them: the girl's name over play, under the top bar.
        Assert.True(Rect("GirlName").Y + Rect("GirlName").Height <= Rect("Play_btn").Y + 1, "the name runs into play");
    }

    [Fact]
    public void Resized_there_and_back_the_screen_is_placed_as_it_was()
    {
        Play(ToSelection);
        // Measured before any resize. The script below ends at 540x1200, the size the game started
        // with, so the centres can be compared directly.
        var before = Needed.Concat(new[] { "Background" }).ToDictionary(n => n, Rect);
        var script = new ScriptRunner(new[] { "resize 1800 900", "wait 0.1", "resize 600 2150", "wait 0.1", "resize 300 400", "wait 0.1", "resize 540 1200", "wait 0.1" });
        Assert.True(game.App.Run(script, maxFrames: 10_000) == 0, script.Failure);
        foreach (var (name, rect) in before)
        {
            var now = Rect(name);
            Assert.True(Math.Abs(now.Center.X - rect.Center.X) < 0.5f && Math.Abs(now.Center.Y - rect.Center.Y) < 0.5f, $"{name} moved from {rect} to {now}");
        }
        // A screen that ignored every resize would also be found unmoved, so this asks for at
        // least one relayout for each of the four.
        Assert.True(W.Find("ScreenLayout")!.GetComponent<ScreenLayout>()!.Relayouts >= 4);
    }

    [Fact]
    public void A_scene_made_at_one_size_and_shown_at_another_is_placed_for_the_one_it_is_shown_at()
    {
        // The selection screen is made in the background while the splash is up; the window changes meanwhile.
        Play("wait 0.1", "resize 1800 900", "wait-scene Selection 30", "wait 0.1");
        foreach (var name in Needed) Assert.True(Inside(Rect(name), View), $"{name} at {Rect(name)} leaves the drawn area {View}");
    }

    [Theory]
    [InlineData("Seettintbn", "setting_panel", "SettingCard")]
    [InlineData("Daily_btn", "Daily_reward", "Daily_rewardChild")]
    [InlineData("Gallery_btn", "Gallery_panel", "GalleryCard")]
    public void A_panel_opened_after_a_resize_shades_the_whole_screen_and_its_card_fits(string opener, string panel, string card)
    {
        // The resize comes before the tap here, so the panel is first shown at the new shape; the
        // next test does it the other way round.
        Play(ToSelection.Concat(new[] { "resize 1800 900", "wait 0.1", $"tap {opener}", "wait 0.6" }).ToArray());
        var view = View;
        Assert.True(Covers(Rect(panel), view), $"the shade {Rect(panel)} does not cover {view}");
        Assert.True(Inside(Rect(card), view), $"the card {Rect(card)} leaves {view}");
    }

    [Fact]
    public void A_panel_open_while_the_window_changes_stays_over_the_whole_screen()
    {
        Play(ToSelection.Concat(new[] { "tap Seettintbn", "wait 0.6", "resize 600 2150", "wait 0.1" }).ToArray());
        Assert.True(Covers(Rect("setting_panel"), View));
        Assert.True(Inside(Rect("Cross_btn"), View));
    }

    [Fact]
    public void The_loading_screen_covers_and_blocks_a_resized_window()
    {
        Play(ToSelection.Concat(new[] { "resize 600 2150", "wait 0.1", "tap Play_btn", "wait-active Loading 5" }).ToArray());
        var view = View;
        Assert.True(Covers(Rect("Loading"), view), $"the loading screen's blocker {Rect("Loading")} leaves part of {view} pressable");
        // Looked up under Loading, because the selection screen has a Background of its own.
        var backdrop = W.Find("Loading")!.Find("Background")!;
        Assert.True(Covers(W.Pointer.ScreenRect(backdrop)!.Value, view));
    }

    [Fact]
    public void Escape_closes_the_topmost_panel_as_its_cross_would_and_never_leaves_the_game()
    {
        Play(
            "wait-scene Selection 30",
            "wait 0.6",
            "key escape", // the daily reward opened by itself
            "wait 0.7",
            "expect-inactive Daily_reward",
            "key escape", // nothing open: nothing happens
            "key escape",
            "wait 0.3",
            "tap Arrow_Right",
            "wait 0.8",
            "tap All_Ch_1",
            "wait-active Info 5",
            "wait 0.5",
            "key escape",
            "wait 0.7",
            "expect-inactive Info",
            "expect-scene Selection");
        // Closing the lock information by the key reset the list as its cross does.
        Assert.Equal(1, game.App.Log.Count("1"));
        Assert.Equal(0, W.FailureCount);
    }

    [Fact]
    public void Full_screen_and_back_lays_the_screen_out_for_each()
    {
        // The key f11 switches to full screen, and the same key switches back below.
        Play(ToSelection.Concat(new[] { "key f11", "wait 0.1" }).ToArray());
        Assert.Equal(HeadlessHost.FullScreenWidth, W.Screen.PixelWidth);
        foreach (var name in Needed) Assert.True(Inside(Rect(name), View), $"{name} leaves the full screen");
        var script = new ScriptRunner(new[] { "key f11", "wait 0.1" });
        Assert.True(game.App.Run(script, maxFrames: 1000) == 0, script.Failure);
        // Leaving full screen must bring back the window's earlier size, not just some smaller
        // one.
        Assert.Equal((540, 1200), (W.Screen.PixelWidth, W.Screen.PixelHeight));
        Assert.Equal(120, (Rect("Seettintbn").Center.Y - View.Y) / W.Screen.Scale, 1);
    }
    [Theory]
    [InlineData("Spa")]
    [InlineData("Makeup")]
    [InlineData("Dress")]
    [InlineData("Accessories")]
    [InlineData("Final")]
    public void Every_stage_keeps_what_can_be_pressed_on_screen_at_every_shape(string scene)
    {
        Play("wait-scene Selection 30", "wait 0.2");
        // Goes straight to the stage by name, without playing through the ones before it.
        W.Scenes.LoadAsync(scene);
        var go = new ScriptRunner(new[] { $"wait-scene {scene} 30", "wait 1" });
        Assert.True(game.App.Run(go, maxFrames: 100_000) == 0, go.Failure);
        // What the player can press at the phone's shape must stay pressable, on screen, at every other one.
        var pressable = W.AllObjects()
            .Where(o => o.ActiveInHierarchy && o.GetComponent<Button>() is { Interactable: true } && o.Scene == W.Scenes.Active)
            .Where(o => W.Pointer.ScreenRect(o) is { } r && Inside(r, View))
            .ToList();
        // An empty list would let the loops below pass without checking a single button.
        Assert.NotEmpty(pressable);
        // The last shape is the starting one, so the way back is checked too.
        foreach (var (width, height) in new[] { (1800, 900), (600, 2150), (300, 400), (540, 1200) })
        {
            var script = new ScriptRunner(new[] { $"resize {width} {height}", "wait 0.1" });
            Assert.True(game.App.Run(script, maxFrames: 1000) == 0, script.Failure);
            var view = View;
            // The list was made once, at the first shape. Buttons that have since been hidden are
            // passed over, but one that is still active has to have a rectangle.
            foreach (var o in pressable.Where(o => o.ActiveInHierarchy))
            {
                var r = W.Pointer.ScreenRect(o)!.Value;
                // Allows two pixels here instead of the usual half.
                Assert.True(Inside(r, view, 2f), $"{scene} at {width}x{height}: {o.Name} at {r} leaves {view}");
            }
            // Limited to the active scene, so another scene's backdrop cannot stand in for it. A
            // stage with no active Background skips the check.
            var backdrop = W.AllObjects().FirstOrDefault(o => o.Name == "Background" && o.ActiveInHierarchy && o.Scene == W.Scenes.Active);
            if (backdrop != null) Assert.True(Covers(W.Pointer.ScreenRect(backdrop)!.Value, view), $"{scene} at {width}x{height}: the backdrop leaves part of the screen bare");
        }
        Assert.Equal(0, W.FailureCount);
    }
}
