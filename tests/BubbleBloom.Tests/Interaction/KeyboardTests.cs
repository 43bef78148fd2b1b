using System.Numerics;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Interaction;

/// <summary>The whole game by keyboard: the window's queue of presses, the focus ring, pressing and carrying.</summary>
public class KeyboardTests
{
    /// <summary>
    /// A screen with a top-bar button, a grid of 2 rows of 3 (G_row_col), a bottom button, and a tool that
    /// is carried (its press handler on the tool, its collider on a tip below it, as the spa's tools have).
    /// </summary>
    private sealed class Screen : IDisposable
    {
        public readonly InteractionWorld T = new();
        public readonly Dictionary<string, Func<int>> Clicks = new();
        public readonly Carried Tool;

        public Screen(bool withTool = true)
        {
            Add("Top", -400, 1000, 120, 120);
            for (var r = 0; r < 2; r++)
                for (var c = 0; c < 3; c++)
                    Add($"G_{r}_{c}", -300 + c * 300, 300 - r * 300, 200, 200);
            Add("Bottom", 0, -900, 300, 120);
            var tool = T.Create("Tool", 350, -550);
            Tool = tool.AddComponent<Carried>();
            var tip = T.Create("Tip", 0, 0, tool);
            tip.AddComponent<BoxCollider2D>().Size = new Vector2(120, 120);
            tool.SetActive(withTool);
            T.Frames();
        }

        private void Add(string name, float x, float y, float w, float h) => Clicks[name] = T.CreateButton(name, x, y, w, h).Clicks;

        public void Keys(string keys)
        {
            foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                T.World.Keys.Enqueue(k switch
                {
                    "tab" => new KeyPress(GameKey.Tab),
                    "stab" => new KeyPress(GameKey.Tab, Shift: true),
                    "left" => new KeyPress(GameKey.Left),
                    "right" => new KeyPress(GameKey.Right),
                    "up" => new KeyPress(GameKey.Up),
                    "down" => new KeyPress(GameKey.Down),
                    "enter" => new KeyPress(GameKey.Enter),
                    "space" => new KeyPress(GameKey.Space),
                    "esc" => new KeyPress(GameKey.Escape),
                    _ => throw new ArgumentException(k),
                });
                T.Frames();
            }
        }

        public string? Ring => T.World.Keys.RingTarget?.Name;

        public void Dispose() => T.Dispose();
    }

    /// <summary>A tool that records what the pointer did to it.</summary>
    private sealed class Carried : Component, IPointerDownHandler, IPointerDragHandler, IPointerUpHandler
    {
        public int Downs, Ups;
        public Vector2 Last;
        public void OnPointerDown(PointerData d) { Downs++; Last = d.WorldPosition; }
        public void OnPointerDrag(PointerData d) => Last = d.WorldPosition;
        public void OnPointerUp(PointerData d) { Ups++; Last = d.WorldPosition; }
    }

    [Theory]
    [InlineData("tab", "Top")]
    [InlineData("tab tab", "G_0_0")]
    [InlineData("tab tab tab tab tab", "G_1_0")]           // a grid row by row
    [InlineData("tab tab tab tab tab tab tab tab", "Tool")] // the tool sits above the bottom button
    [InlineData("tab tab tab tab tab tab tab tab tab", "Bottom")]
    [InlineData("tab tab tab tab tab tab tab tab tab tab", "Top")] // round again
    [InlineData("stab", "Bottom")]
    [InlineData("tab stab", "Bottom")]
    [InlineData("tab tab stab", "Top")]
    public void Tab_and_shift_tab_go_in_reading_order(string keys, string expected)
    {
        using var s = new Screen();
        Assert.Null(s.Ring);
        s.Keys(keys);
        Assert.Equal(expected, s.Ring);
    }

    [Theory]
    [InlineData("G_0_0", "right", "G_0_1")]
    [InlineData("G_0_1", "down", "G_1_1")]
    [InlineData("G_1_1", "left", "G_1_0")]
    [InlineData("G_1_0", "up", "G_0_0")]
    [InlineData("G_0_2", "right", "G_0_2")] // nothing that way: the ring stays
    [InlineData("G_0_0", "up", "Top")]
    [InlineData("G_1_1", "down", "Bottom")]
    public void Arrows_move_the_ring_to_the_nearest_thing_that_way(string from, string key, string expected)
    {
        using var s = new Screen(withTool: false);
        s.Keys("tab");
        for (var i = 0; i < 10 && s.Ring != from; i++) s.Keys("tab");
        Assert.Equal(from, s.Ring);
        s.Keys(key);
        Assert.Equal(expected, s.Ring);
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("space")]
    public void Enter_or_space_presses_what_the_ring_is_on_once(string key)
    {
        using var s = new Screen(withTool: false);
        s.Keys("tab tab right");
        Assert.Equal("G_0_1", s.Ring);
        s.Keys(key);
        Assert.Equal(1, s.Clicks["G_0_1"]());
        Assert.Equal(0, s.Clicks.Where(c => c.Key != "G_0_1").Sum(c => c.Value()));
        Assert.False(s.T.Pointer.IsDown);
    }

    [Fact]
    public void The_first_enter_only_shows_the_ring()
    {
        using var s = new Screen(withTool: false);
        s.Keys("enter");
        Assert.NotNull(s.Ring);
        Assert.Equal(0, s.Clicks.Sum(c => c.Value()));
    }

    [Fact]
    public void Only_the_topmost_panel_is_gone_through_and_a_covered_button_never()
    {
        using var s = new Screen(withTool: false);
        var panel = s.T.Create("Panel");
        panel.AddComponent<PointerBlocker>().Size = new Vector2(1080, 2400);
        var yes = s.T.CreateButton("Yes", -150, 0, 200, 120, panel);
        s.T.CreateButton("No", 150, 0, 200, 120, panel);
        s.T.Frames();
        s.Keys("tab");
        Assert.Equal("Yes", s.Ring);
        s.Keys("tab");
        Assert.Equal("No", s.Ring);
        s.Keys("tab");
        Assert.Equal("Yes", s.Ring);
        s.Keys("space");
        Assert.Equal(1, yes.Clicks());

        // The panel goes: after a moment the ring is on the screen's main (last) button.
        panel.SetActive(false);
        s.T.Seconds(0.5);
        Assert.Equal("Bottom", s.Ring);
    }

    [Fact]
    public void The_ring_hides_while_the_mouse_is_in_use_and_comes_back_with_a_key()
    {
        using var s = new Screen(withTool: false);
        s.Keys("tab tab");
        Assert.Equal("G_0_0", s.Ring);
        s.T.Down(new Vector2(0, -900));
        s.T.Up(new Vector2(0, -900));
        s.T.Frames();
        Assert.Null(s.Ring);
        Assert.Equal(1, s.Clicks["Bottom"]());
        s.Keys("tab");
        Assert.Equal("G_0_0", s.Ring); // where it was, not one further
    }

    [Fact]
    public void Space_carries_the_tool_arrows_step_it_a_held_arrow_glides_it_and_space_lets_go()
    {
        using var s = new Screen();
        var keys = s.T.World.Keys;
        s.Keys("space");                        // no ring yet: Space in a chore picks up its tool
        Assert.Equal(1, s.Tool.Downs);
        Assert.Equal("Tool", s.Ring);
        var start = s.T.World.Pointer.WorldPosition;

        s.Keys("right right up");
        AssertNear(start + new Vector2(2, 1) * KeyboardFocus.StepUnits, s.Tool.Last);

        var before = s.Tool.Last;
        keys.Enqueue(new KeyPress(GameKey.Left));
        keys.SetHeld(GameKey.Left, true);
        s.T.Seconds(1.25);
        keys.SetHeld(GameKey.Left, false);
        s.T.Frames();
        // One step, then a second of glide after the moment it waits.
        var glided = before.X - s.Tool.Last.X;
        Assert.InRange(glided, KeyboardFocus.StepUnits + KeyboardFocus.GlideUnitsPerSecond * 0.95f, KeyboardFocus.StepUnits + KeyboardFocus.GlideUnitsPerSecond * 1.05f);

        s.Keys("space");
        Assert.Equal(1, s.Tool.Ups);
        Assert.False(s.T.Pointer.IsDown);
        Assert.Equal(0, s.Clicks.Sum(c => c.Value()));
    }

    [Theory]
    [InlineData(1 / 60.0)]
    [InlineData(0.1)]   // a loaded machine: ten frames a second
    [InlineData(0.25)]
    public void A_button_that_comes_out_under_a_ring_the_game_placed_takes_it_within_half_a_second_at_any_frame_rate(double frame)
    {
        using var s = new Screen(withTool: false);
        var next = s.T.CreateButton("Next", 0, -1050, 300, 120).Object;   // below Bottom: last in reading order
        next.SetActive(false);
        s.Keys("tab tab");                      // G_0_0, placed by the player
        s.T.World.Scenes.Active!.Find("G_0_0")!.SetActive(false);
        s.T.Seconds(0.5);
        Assert.Equal("Bottom", s.Ring);         // the game moved the ring once its thing went
        next.SetActive(true);
        for (var t = 0.0; t < 0.5; t += frame) s.T.World.RunFrame(frame);
        Assert.Equal("Next", s.Ring);
    }

    [Theory]
    [InlineData(1 / 60.0)]
    [InlineData(0.1)]   // a loaded machine: ten frames a second
    [InlineData(0.25)]
    public void After_a_pop_up_closes_the_ring_is_on_the_screen_under_it_one_moment_later_at_any_frame_rate(double frame)
    {
        // A pop-up as the game's: a full-screen blocker, a card that shrinks for half a second when Esc
        // presses its cross, and the panel switched off at the end of that.
        using var s = new Screen(withTool: false);
        const float close = 0.5f;
        var panel = s.T.Create("Panel");
        panel.AddComponent<PointerBlocker>().Size = new Vector2(1080, 2400);
        var card = s.T.Create("Card", 0, 0, panel);
        s.T.CreateButton("Claim", 0, -300, 300, 120, card);
        var cross = s.T.CreateButton("Cross", 400, 400, 100, 100, card);
        cross.Object.AddComponent<CloseOnEscape>();
        cross.Button.AddListener(() => s.T.World.Tweens.Scale(card, 0f, close).OnComplete(() => panel.SetActive(false)));
        s.Keys("tab");
        Assert.Equal("Cross", s.Ring);

        s.T.World.Keys.Enqueue(new KeyPress(GameKey.Escape));
        s.T.World.RunFrame(frame);
        var pressed = s.T.World.Clock.RealTime;
        while (s.Ring != "Bottom" && s.T.World.Clock.RealTime - pressed < 3) s.T.World.RunFrame(frame);

        // The close, the ring's moment, and at most the frame that ends it: no extra frame for seeing it gone.
        Assert.Equal("Bottom", s.Ring);
        Assert.InRange(s.T.World.Clock.RealTime - pressed, close + KeyboardFocus.RefocusSeconds - 1e-6, close + KeyboardFocus.RefocusSeconds + frame + 1e-6);
    }

    [Theory]
    [InlineData(1 / 60.0)]
    [InlineData(0.1)]   // a loaded machine: ten frames a second
    [InlineData(0.25)]
    public void A_held_arrow_glides_a_carried_tool_as_far_at_any_frame_rate(double frame)
    {
        using var s = new Screen();
        var keys = s.T.World.Keys;
        s.Keys("space");
        var before = s.Tool.Last;
        keys.SetHeld(GameKey.Left, true);
        var from = s.T.World.Clock.RealTime;
        while (s.T.World.Clock.RealTime - from < 1.2) s.T.World.RunFrame(frame);
        var held = s.T.World.Clock.RealTime - from;
        keys.SetHeld(GameKey.Left, false);
        s.T.Frames();

        // The time held past the moment it waits, however that time was cut into frames.
        var expected = KeyboardFocus.GlideUnitsPerSecond * (float)(held - KeyboardFocus.GlideDelaySeconds);
        Assert.InRange(before.X - s.Tool.Last.X, expected * 0.99f, expected * 1.01f);
    }

    [Fact]
    public void A_tool_the_game_puts_away_is_let_go_and_the_next_space_presses_nothing()
    {
        using var s = new Screen();
        s.Keys("space");
        s.Tool.gameObject.SetActive(false);
        s.T.Frames();
        Assert.False(s.T.Pointer.IsDown);
        s.T.Seconds(0.5);
        s.Keys("space");                        // meant to let go
        Assert.Equal(0, s.Clicks.Sum(c => c.Value()));
        Assert.False(s.T.Pointer.IsDown);
    }

    [Fact]
    public void Escape_lets_go_of_a_carried_tool_and_closes_the_topmost_panel()
    {
        using var s = new Screen();
        var panel = s.T.Create("Panel");
        panel.AddComponent<PointerBlocker>().Size = new Vector2(300, 300);
        var cross = s.T.CreateButton("Cross", 0, 0, 100, 100, panel);
        cross.Object.AddComponent<CloseOnEscape>();
        s.T.Frames();
        s.Keys("space esc");
        Assert.Equal(1, s.Tool.Ups);
        Assert.Equal(1, cross.Clicks());
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.6f)]
    public void Over_a_carry_area_the_tool_comes_to_its_middle_and_steps_a_share_of_its_width_at_any_size(float zoom)
    {
        using var s = new Screen();
        // Her face as a wider window draws it: larger, somewhere else.
        var stage = s.T.Create("Stage", -150 * zoom, 250);
        stage.LocalScale = new Vector3(zoom, zoom, 1);
        var face = s.T.Create("Face", 40, -20, stage);
        face.AddComponent<CarryArea>().Width = 320;
        s.T.Frames();
        var middle = new Vector2(face.Position.X, face.Position.Y);

        s.Keys("space");
        s.T.Frames();
        Assert.Equal(1, s.Tool.Downs);
        AssertNear(middle, s.Tool.Last);

        s.Keys("right right up");
        var step = KeyboardFocus.StepShare * 320 * zoom;
        AssertNear(middle + new Vector2(2, 1) * step, s.Tool.Last);

        var before = s.Tool.Last;
        s.T.World.Keys.Enqueue(new KeyPress(GameKey.Down));
        s.T.World.Keys.SetHeld(GameKey.Down, true);
        s.T.Seconds(1.25);
        s.T.World.Keys.SetHeld(GameKey.Down, false);
        s.T.Frames();
        var glided = before.Y - s.Tool.Last.Y;
        Assert.InRange(glided, step * (1 + KeyboardFocus.GlideStepsPerSecond * 0.95f), step * (1 + KeyboardFocus.GlideStepsPerSecond * 1.05f));

        s.Keys("space");
        Assert.Equal(1, s.Tool.Ups);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1f, $"expected {expected}, was {actual}");

    /// <summary>A window's keyboard: its queue of presses and the keys down now.</summary>
    private sealed class FakeKeys : IKeySource
    {
        public readonly Queue<GameKey> Queued = new();
        public readonly HashSet<GameKey> Down = new();
        public GameKey NextPressed() => Queued.Count > 0 ? Queued.Dequeue() : GameKey.None;
        public bool IsDown(GameKey key) => Down.Contains(key);
    }

    [Theory]
    [InlineData("escape", "", 1, 0)]               // down and up between two frames: up in both samples, still one press
    [InlineData("escape", "escape", 1, 0)]          // held over the frame
    [InlineData("escape escape escape", "", 3, 0)]  // three quick taps in one frame
    [InlineData("f11 escape", "", 1, 1)]            // F11 is the window's
    [InlineData("", "escape", 0, 0)]                // held from before: no new press
    public void Every_press_in_the_windows_queue_counts_however_short(string queued, string down, int closes, int windowKeys)
    {
        using var s = new Screen(withTool: false);
        var panel = s.T.Create("Panel");
        var cross = s.T.CreateButton("Cross", 0, 0, 100, 100, panel);
        cross.Object.AddComponent<CloseOnEscape>();
        s.T.Frames();
        var source = new FakeKeys();
        foreach (var k in queued.Split(' ', StringSplitOptions.RemoveEmptyEntries)) source.Queued.Enqueue(Enum.Parse<GameKey>(k, true));
        foreach (var k in down.Split(' ', StringSplitOptions.RemoveEmptyEntries)) source.Down.Add(Enum.Parse<GameKey>(k, true));
        var toWindow = 0;
        KeyQueue.Drain(source, s.T.World.Keys, _ => toWindow++);
        s.T.Frames();
        Assert.Equal(closes, cross.Clicks());
        Assert.Equal(windowKeys, toWindow);
        Assert.Empty(source.Queued);
    }

    [Fact]
    public void Shift_held_with_tab_in_the_queue_goes_back()
    {
        using var s = new Screen(withTool: false);
        var source = new FakeKeys();
        source.Queued.Enqueue(GameKey.Tab);
        source.Down.Add(GameKey.Shift);
        KeyQueue.Drain(source, s.T.World.Keys);
        s.T.Frames();
        Assert.Equal("Bottom", s.Ring);
    }
}
