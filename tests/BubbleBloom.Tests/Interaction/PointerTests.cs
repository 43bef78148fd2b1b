/*
 * Exercises how pointer input turns into hits, presses, drags and clicks, with a new
 * InteractionWorld in each test. Down, Move and Up take world coordinates, and their effects are
 * read only after Frames has run, because a press reaches its object as a frame runs. HitTest and
 * ScreenRect are asked directly, with no frame needed first. A PointerProbe records the events its
 * object hears, and Pointer.Pressed is the object that holds the gesture.
 */
using System.Numerics;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Interaction;

public class PointerTests
{
    [Theory]
    [InlineData("later sibling")]
    [InlineData("child over parent")]
    [InlineData("survivor over scene")]
    [InlineData("locked button on top")]
    [InlineData("collider over button")]
    public void The_topmost_object_under_the_pointer_takes_the_press(string layout)
    {
        using var w = new InteractionWorld();
        // This button is made first, so what is created later is drawn over it. Each layout leaves
        // both objects covering the origin, so only the order decides which one is hit.
        var below = w.CreateButton("Below", 0, 0, 300, 300);
        GameObject top;
        switch (layout)
        {
            case "later sibling": top = w.CreateButton("Top", 50, 0, 300, 300).Object; break;
            case "child over parent": top = w.CreateButton("Top", 0, 0, 100, 100, parent: below.Object).Object; break;
            case "survivor over scene":
                top = w.CreateButton("Top", 0, 0, 300, 300).Object;
                top.DontDestroyOnLoad();
                top.SetAsFirstSibling(); // first among the survivors, still above the whole scene
                // Moving the scene button last sets both sibling orders against the survivor, so
                // only its being a survivor can bring it out on top.
                below.Object.SetAsLastSibling();
                break;
            case "locked button on top":
                var locked = w.CreateButton("Top", 0, 0, 300, 300);
                locked.Button.Interactable = false;
                top = locked.Object;
                break;
            default:
                top = w.Create("Top");
                top.AddComponent<BoxCollider2D>().Size = new Vector2(50, 50);
                break;
        }
        var probe = top.AddComponent<PointerProbe>();
        var belowProbe = below.Object.AddComponent<PointerProbe>();

        Assert.Same(top, w.Pointer.HitTest(Vector2.Zero));
        w.Down(Vector2.Zero);
        w.Up(Vector2.Zero);
        w.Frames();

        Assert.Equal(new[] { "down", "up" }, probe.Events.Select(e => e.Kind));
        Assert.Empty(belowProbe.Events);
        Assert.Equal(0, below.Clicks());
    }

    [Theory]
    // A tool (parent) with the press handler and a tip drawn over it with a collider of its own.
    [InlineData("tip without handlers", "Tool", "Tool")]
    [InlineData("tip with its own handler", "Tip", "Tip")]
    [InlineData("tip two levels below the tool", "Tool", "Tool")]
    [InlineData("tool's handler switched off, a button above it", "Holder", "")]
    [InlineData("nothing above handles presses", "Tip", "")]
    public void A_press_on_an_object_that_handles_none_goes_to_the_nearest_parent_that_does(string layout, string pressed, string hears)
    {
        using var w = new InteractionWorld();
        var under = w.CreateButton("Under", 0, 0, 600, 600);
        var holder = w.Create("Holder");
        var tool = w.Create("Tool", 0, 0, holder);
        tool.AddComponent<BoxCollider2D>().Size = new Vector2(200, 200);
        var toolProbe = tool.AddComponent<PointerProbe>();
        // The tip spans y 130 to 170 while the tool's collider ends at y 100, so a press at (0,
        // 150) touches only the tip and Under. The tool can hear it only through the walk up the
        // parents.
        var tip = w.Create("Tip", 0, 150, tool);
        switch (layout)
        {
            case "tip with its own handler": tip.AddComponent<PointerProbe>(); break;
            case "tip two levels below the tool":
                var arm = w.Create("Arm", 0, 0, tool);
                tip.SetParent(arm);
                break;
            case "tool's handler switched off, a button above it":
                toolProbe.Enabled = false;
                // A Button counts as a press handler, so the walk passes the disabled probe and
                // stops at Holder. The one-unit hit area keeps the press point from striking
                // Holder directly.
                holder.AddComponent<Button>().HitSize = new Vector2(1, 1);
                break;
            case "nothing above handles presses": toolProbe.DestroyComponent(); break;
        }
        tip.AddComponent<BoxCollider2D>().Size = new Vector2(40, 40);
        var tipPoint = new Vector2(0, 150);

        w.Down(tipPoint);
        // The first frame delivers the press; the second, with the pointer still held, produces
        // the single drag expected below.
        w.Frames(2);
        Assert.Equal(pressed, w.Pointer.Pressed?.Name);
        w.Up(tipPoint);
        w.Frames();

        var heard = new[] { holder, tool, tip }.Where(o => o.GetComponent<PointerProbe>() is { Enabled: true, Events.Count: > 0 }).Select(o => o.Name);
        Assert.Equal(hears == "" ? Array.Empty<string>() : new[] { hears }, heard);
        if (hears == "Tool") Assert.Equal(new[] { "down", "drag", "up" }, toolProbe.Events.Select(e => e.Kind));
        Assert.Equal(0, under.Clicks()); // the press never falls through to what is drawn below
    }

    [Theory]
    [InlineData("inactive", false)]
    [InlineData("disabled button", false)]
    [InlineData("image not a press target", false)]
    [InlineData("image a press target", true)]
    [InlineData("squashed to nothing", false)]
    public void Only_live_enabled_areas_catch_presses(string state, bool expectHit)
    {
        using var w = new InteractionWorld();
        var o = w.Create("Thing");
        var image = o.AddComponent<Image>();
        // The Button gets no HitSize, so the image supplies the pressable area: 200 by 200 round
        // the origin, which holds the tested point (20, 20).
        image.Size = new Vector2(200, 200);
        var button = o.AddComponent<Button>();
        switch (state)
        {
            case "inactive": o.SetActive(false); break;
            // The image is still a raycast target here, so this row shows that it does not catch
            // the press in place of its disabled button.
            case "disabled button": button.Enabled = false; break;
            case "image not a press target": image.RaycastTarget = false; break;
            case "squashed to nothing": o.LocalScale = Vector3.Zero; break;
        }
        Assert.Equal(expectHit, w.Pointer.HitTest(new Vector2(20, 20)) == o);
    }

    [Theory]
    // A 300 x 40 bar turned 45 degrees: points along its length hit, the corners of its bounding square do not.
    [InlineData(80, 80, true)]
    [InlineData(-90, -90, true)]
    [InlineData(90, -90, false)]
    [InlineData(100, 0, false)]
    public void Turned_and_scaled_shapes_hit_where_they_are_drawn(float x, float y, bool expectHit)
    {
        using var w = new InteractionWorld();
        var parent = w.Create("Parent");
        parent.LocalScale = new Vector3(2, 2, 1);
        var box = w.Create("Bar", parent: parent);
        box.LocalEulerAngles = new Vector3(0, 0, 45);
        // The parent doubles 150 by 20 to 300 by 40, so a point hits within 150 along the bar and
        // 20 across it. (80, 80) is 113 along and 0 across; (100, 0) is 71 along and 71 across, a
        // miss although the bounding square reaches 120.
        box.AddComponent<BoxCollider2D>().Size = new Vector2(150, 20);
        var button = w.Create("Button", parent: parent);
        button.LocalEulerAngles = new Vector3(0, 0, 45);
        button.AddComponent<Button>().HitSize = new Vector2(150, 20);
        // Both shapes lie in the same place, so one is switched off while the other is tested;
        // otherwise the button would cover the bar.
        button.SetActive(false);

        Assert.Equal(expectHit, w.Pointer.HitTest(new Vector2(x, y)) == box);
        box.SetActive(false);
        button.SetActive(true);
        Assert.Equal(expectHit, w.Pointer.HitTest(new Vector2(x, y)) == button);
    }

    [Theory]
    [InlineData(0, 0, true, 1)]        // pressed and released in the same frame: still a tap
    [InlineData(0, 0, false, 1)]       // released on a later frame
    [InlineData(120, 0, false, 1)]     // moved but still over the button
    [InlineData(400, 0, false, 0)]     // released off the button
    [InlineData(0, 300, false, 0)]     // released over another button
    public void A_click_needs_press_and_release_over_the_same_button(float releaseX, float releaseY, bool sameFrame, int expectedClicks)
    {
        using var w = new InteractionWorld();
        var button = w.CreateButton("Play_btn", 0, 0, 300, 300);
        w.CreateButton("Other", 0, 300, 300, 200);
        var probe = button.Object.AddComponent<PointerProbe>();

        w.Down(Vector2.Zero);
        // Without frames here, the press, move and release all wait for the one Frames call below
        // and are handled together.
        if (!sameFrame) w.Frames(3);
        w.Move(new Vector2(releaseX, releaseY));
        w.Up(new Vector2(releaseX, releaseY));
        w.Frames();

        Assert.Equal(expectedClicks, button.Clicks());
        // The pressed button hears the release wherever it happens, with the release point as its
        // position, even when no click follows.
        Assert.Equal(new Vector2(releaseX, releaseY), probe.Of("up").Single().World, new Vector2Comparer(0.01f));
        Assert.False(w.Pointer.IsDown);
    }

    [Fact]
    public void A_locked_button_hears_the_press_but_does_not_click()
    {
        using var w = new InteractionWorld();
        var button = w.CreateButton("Blush_0", 0, 0, 200, 200);
        // Interactable holds back only the click; a button with Enabled off, by contrast, is not
        // hit at all.
        button.Button.Interactable = false;
        var probe = button.Object.AddComponent<PointerProbe>();

        w.Down(Vector2.Zero);
        w.Up(Vector2.Zero);
        w.Frames();

        Assert.Equal(0, button.Clicks());
        Assert.Single(probe.Of("down"));
    }

    [Fact]
    public void A_held_press_drags_every_frame_after_the_press_until_release()
    {
        using var w = new InteractionWorld();
        var tool = w.Create("Tool");
        tool.AddComponent<BoxCollider2D>().Size = new Vector2(100, 100);
        var probe = tool.AddComponent<PointerProbe>();

        w.Down(Vector2.Zero);
        w.Frames();
        var pressFrame = w.World.Clock.FrameCount;
        w.Frames(3); // held still
        w.Move(new Vector2(400, 200)); // far outside the tool: the tool keeps the gesture
        w.Frames();
        Assert.Equal(tool, w.Pointer.Pressed);
        w.Up(new Vector2(400, 200));
        w.Frames(3);

        var drags = probe.Of("drag").ToList();
        // With the press in frame F, the three still frames and the one after the move give drags
        // at F+1 to F+4. The release arrives at F+5 without a drag of its own, and the later
        // frames add none.
        Assert.Equal(Enumerable.Range(1, 4).Select(i => pressFrame + i), drags.Select(d => d.Frame));
        Assert.Equal(new Vector2(400, 200), drags[^1].World, new Vector2Comparer(0.01f));
        Assert.Equal(pressFrame, probe.Of("down").Single().Frame);
        Assert.Equal(pressFrame + 5, probe.Of("up").Single().Frame);
        Assert.Null(w.Pointer.Pressed);
    }

    [Fact]
    public void A_failing_press_handler_is_reported_and_the_tap_still_clicks()
    {
        using var w = new InteractionWorld();
        var button = w.CreateButton("Next", 0, 0, 200, 200);
        // Two probes share the button: this one throws on the press and the other must still hear
        // it. The failure is counted once and stops neither the other handler nor the click.
        button.Object.AddComponent<PointerProbe>().ThrowOnDown = true;
        var second = button.Object.AddComponent<PointerProbe>();

        w.Down(Vector2.Zero);
        w.Up(Vector2.Zero);
        w.Frames();

        Assert.Equal(1, w.World.FailureCount);
        Assert.Single(second.Of("down"));
        Assert.Equal(1, button.Clicks());
    }

    [Fact]
    public void The_pointer_position_follows_events_in_world_units()
    {
        using var w = new InteractionWorld();
        w.Down(new Vector2(-200, 500));
        w.Frames();
        Assert.True(w.Pointer.IsDown);
        Assert.Equal(new Vector2(-200, 500), w.Pointer.WorldPosition, new Vector2Comparer(0.01f));
        Assert.Equal(w.Pixel(new Vector2(-200, 500)), w.Pointer.PixelPosition);
    }

    [Theory]
    [InlineData("button", 440, 1150, 200, 100)]
    [InlineData("image", 390, 1100, 300, 200)]
    [InlineData("turned collider", 470, 1130, 140, 140)]
    [InlineData("text", 340, 1160, 400, 80)]
    public void The_screen_rectangle_is_the_pressable_or_drawn_area_in_pixels(string kind, float x, float y, float width, float height)
    {
        using var w = new InteractionWorld();
        var o = w.Create("Thing");
        switch (kind)
        {
            case "button":
                o.AddComponent<Image>().Size = new Vector2(300, 200);
                // The button's own HitSize wins over the larger image. The area is centred at
                // pixel (540, 1200) with one unit to a pixel, so x is 540 - 100 = 440 and y is
                // 1200 - 50 = 1150.
                o.AddComponent<Button>().HitSize = new Vector2(200, 100);
                break;
            case "image": o.AddComponent<Image>().Size = new Vector2(300, 200); break;
            case "turned collider":
                o.LocalEulerAngles = new Vector3(0, 0, 45);
                // Turned 45 degrees, the box spans (70.71 + 127.28) x 0.7071 = 140 pixels both
                // ways: the rectangle bounds the turned shape.
                o.AddComponent<BoxCollider2D>().Size = new Vector2(70.710678f, 127.27922f);
                break;
            case "text": o.AddComponent<TextLabel>(); break;
        }
        var rect = w.Pointer.ScreenRect(o);
        Assert.NotNull(rect);
        var expected = new PixelRect(x, y, width, height);
        Assert.Equal(expected.X, rect.Value.X, 0.5f);
        Assert.Equal(expected.Y, rect.Value.Y, 0.5f);
        Assert.Equal(expected.Width, rect.Value.Width, 0.5f);
        Assert.Equal(expected.Height, rect.Value.Height, 0.5f);
        // An object with nothing to press or draw gives null, not a rectangle of zero size.
        Assert.Null(w.Pointer.ScreenRect(w.Create("Empty")));
    }
}

internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash, and closeness within a tolerance allows no
    /// finer hash that guarantees it, so they all get the same one.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
