using System.Numerics;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Interaction;

public class ScrollListTests
{
    /// <summary>A vertical list 600 units tall showing 2000 units of content, with one cell button in view.</summary>
    private static (ScrollList List, GameObject Content, Func<int> CellClicks) VerticalList(InteractionWorld w)
    {
        var listObject = w.Create("List");
        var list = listObject.AddComponent<ScrollList>();
        list.ViewportSize = new Vector2(1080, 600);
        list.ContentSize = new Vector2(1080, 2000);
        var content = w.Create("Content", parent: listObject);
        list.Content = content;
        var cell = w.CreateButton("Cell_0", 0, 800, 400, 300, content);
        w.Frames();
        return (list, content, cell.Clicks);
    }

    [Theory]
    [InlineData(1f, -700f)]
    [InlineData(0f, 700f)]
    [InlineData(0.25f, 350f)]
    [InlineData(3f, -700f)]
    public void The_normalised_position_and_the_content_follow_each_other(float normalized, float contentY)
    {
        using var w = new InteractionWorld();
        var (list, content, _) = VerticalList(w);
        Assert.Equal(-700f, content.LocalPosition.Y, 0.01f); // starts at the top

        list.VerticalNormalizedPosition = normalized;
        Assert.Equal(contentY, content.LocalPosition.Y, 0.01f);

        content.LocalPosition = new Vector3(0, 0, 0);
        Assert.Equal(0.5f, list.VerticalNormalizedPosition, 0.001f);
    }

    [Theory]
    [InlineData(10f, 1, 0f)]      // a wobble under the threshold: the cell clicks and the list stays
    [InlineData(-100f, 0, 0f)]    // dragged down at the top: handed to the list, which cannot go further; no click
    [InlineData(200f, 0, 200f)]   // dragged up: the list scrolls with the pointer, the cell under it does not click
    [InlineData(5000f, 0, 1400f)] // and stops at the bottom
    public void A_drag_beginning_on_a_cell_goes_to_the_list_past_the_threshold(float dragUp, int expectedClicks, float expectedTravel)
    {
        using var w = new InteractionWorld();
        var (list, content, clicks) = VerticalList(w);
        list.Inertia = false;
        var press = new Vector2(0, 100); // over Cell_0 (content at -700, cell at 800)
        Assert.Equal(1f, w.World.Screen.Scale); // one unit is one pixel here

        w.Drag(press, press + new Vector2(0, dragUp), frames: 10);
        w.Frames(10);

        Assert.Equal(expectedClicks, clicks());
        Assert.Equal(-700f + expectedTravel, content.LocalPosition.Y, 0.01f);
        Assert.False(list.IsDragging);
    }

    [Theory]
    [InlineData(-700f, true)]  // at the top the first cell is in view
    [InlineData(-1100f, false)] // moved down out of the viewport: the button below the list gets the press
    public void Cells_catch_presses_only_inside_the_viewport(float contentY, bool cellHit)
    {
        using var w = new InteractionWorld();
        var (_, content, _) = VerticalList(w);
        var below = w.CreateButton("Nextbtn1", 0, 0, 1080, 1200); // under the list in draw order
        below.Object.SetAsFirstSibling();
        content.LocalPosition = new Vector3(0, contentY, 0);
        var point = new Vector2(0, contentY + 800 - 100); // on the cell, wherever it is
        Assert.Equal(cellHit ? "Cell_0" : "Nextbtn1", w.Pointer.HitTest(point)?.Name);
    }

    [Fact]
    public void A_released_list_glides_on_and_stays_within_bounds()
    {
        using var w = new InteractionWorld();
        var (list, content, _) = VerticalList(w);
        w.Drag(new Vector2(0, -200), new Vector2(0, 100), frames: 5);
        var atRelease = content.LocalPosition.Y;
        w.Seconds(3);
        Assert.True(content.LocalPosition.Y > atRelease + 50);
        Assert.InRange(content.LocalPosition.Y, -700f, 700f);
        Assert.Equal(Vector2.Zero, list.Velocity);
    }

    /// <summary>A snapping list of five 1080-unit panels starting at panel 2, which records its selections.</summary>
    private static (SnapList List, GameObject Content, List<int> Selected) Snap(InteractionWorld w)
    {
        var listObject = w.Create("snapList");
        var list = listObject.AddComponent<SnapList>();
        list.ViewportSize = new Vector2(1080, 1200);
        list.StartingPanel = 2;
        var content = w.Create("Content", parent: listObject);
        for (var i = 0; i < 5; i++)
        {
            var panel = w.CreateButton($"Character_{i}", 0, 0, 800, 1000, content);
            panel.Object.LocalPosition = new Vector3(0, 50, 0); // the list places them along x
        }
        list.Content = content;
        var selected = new List<int>();
        list.PanelSelected += selected.Add;
        w.Frames();
        return (list, content, selected);
    }

    [Theory]
    [InlineData(-600f, 60, 3)]  // slowly past half a panel: the next one
    [InlineData(-400f, 60, 2)]  // slowly less than half: back to the same one
    [InlineData(700f, 60, 1)]   // the other way
    [InlineData(-300f, 3, 3)]   // a fast flick moves on by one even under half
    [InlineData(-5000f, 60, 4)] // never past the last panel
    public void Releasing_a_snap_list_settles_on_one_panel(float dragX, int frames, int expectedPanel)
    {
        using var w = new InteractionWorld();
        var (list, content, selected) = Snap(w);
        Assert.Equal(new[] { 2 }, selected);
        Assert.Equal(-2160f, content.LocalPosition.X, 0.01f);
        Assert.Equal(1080f, content.GetChild(1).LocalPosition.X);
        Assert.Equal(50f, content.GetChild(1).LocalPosition.Y);

        w.Drag(new Vector2(0, 100), new Vector2(dragX, 100), frames);
        Assert.Equal(expectedPanel, list.SelectedPanel);
        w.Seconds(1.5);

        Assert.False(list.IsSnapping);
        Assert.Equal(-1080f * expectedPanel, content.LocalPosition.X, 0.01f);
        Assert.Equal(expectedPanel == 2 ? new[] { 2 } : new[] { 2, expectedPanel }, selected);
        Assert.Equal(expectedPanel / 4f, list.HorizontalNormalizedPosition, 0.001f);
    }

    [Fact]
    public void ReturnCall_logs_the_next_index_and_glides_back_to_the_starting_panel()
    {
        using var w = new InteractionWorld();
        var (list, content, selected) = Snap(w);
        list.GoToPanel(4);
        w.Seconds(1);
        Assert.Equal(-4320f, content.LocalPosition.X, 0.01f);

        list.ReturnCall(5);

        Assert.Contains(w.World.Log.History, e => e.Level == LogLevel.Info && e.Text == "6");
        Assert.Equal(2, list.SelectedPanel); // selected at once
        Assert.Equal(new[] { 2, 4, 2 }, selected);
        // The content moves there over a few frames, every frame closer, never past it.
        var xs = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            w.Frames();
            xs.Add(content.LocalPosition.X);
        }
        Assert.True(xs[0] < -2200f && xs[0] > -4320f, $"the list jumped or did not move: {xs[0]}");
        for (var i = 1; i < xs.Count; i++) Assert.True(xs[i] >= xs[i - 1] && xs[i] <= -2160f + 0.01f, $"frame {i}: {xs[i - 1]} then {xs[i]}");
        w.Seconds(1);
        Assert.False(list.IsSnapping);
        Assert.Equal(-2160f, content.LocalPosition.X, 0.01f);
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(-1, 1)]
    [InlineData(5, 4)]
    [InlineData(-5, 0)]
    public void Next_and_previous_step_within_the_panels(int steps, int expectedPanel)
    {
        using var w = new InteractionWorld();
        var (list, content, _) = Snap(w);
        for (var i = 0; i < Math.Abs(steps); i++)
        {
            if (steps > 0) list.Next(); else list.Previous();
            w.Frames();
        }
        w.Seconds(1.5);
        Assert.Equal(expectedPanel, list.SelectedPanel);
        Assert.Equal(-1080f * expectedPanel, content.LocalPosition.X, 0.01f);
    }
}
