/*
 * Checks when placement rules held by a ScreenLayout run and how they end. The tests share
 * World(), which builds a small world with one layout. They add rules as callbacks, resize the
 * fake screen, step frames, and then count the runs.
 */
using BubbleBloom.Content.Scenes;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Game;

namespace BubbleBloom.Tests.Scenes;

/// <summary>The rules that place a scene from the screen: when they run, and what a broken one costs.</summary>
public class ScreenLayoutTests
{
    /// <summary>
    /// Steps one frame after loading before it looks the component up; the caller disposes the
    /// returned world.
    /// </summary>
    private static (GameTestWorld T, ScreenLayout Layout) World()
    {
        var t = new GameTestWorld();
        t.Load(b => b.Create("ScreenLayout").AddComponent<ScreenLayout>());
        t.Frames(1);
        return (t, t.Find("ScreenLayout").GetComponent<ScreenLayout>()!);
    }

    [Fact]
    public void Rules_run_when_added_and_again_only_when_the_drawn_area_changes_shape()
    {
        var (t, layout) = World();
        using var _ = t;
        var heights = new List<float>();
        layout.Add(null, l => heights.Add(l.Height));
        t.Frames(3);
        t.Host.Screen.Resize(1080, 2000); // a shorter screen
        t.Frames(2);
        t.Host.Screen.Resize(2160, 4000); // the same shape, twice the pixels: nothing to place
        t.Frames(2);
        // One height comes from Add itself and one from the 2000 screen; the 2160x4000 screen has
        // the same ratio, so it adds none.
        Assert.Equal(new[] { 2400f, 2000f }, heights.Select(h => MathF.Round(h)));
        // The run made by Add is not counted as a relayout.
        Assert.Equal(1, layout.Relayouts);
    }

    [Fact]
    public void A_broken_rule_is_logged_once_and_dropped_while_the_others_go_on()
    {
        var (t, layout) = World();
        using var _ = t;
        var broken = t.World.CreateObject("Broken");
        var placed = 0;
        layout.Add(broken, _ => throw new NullReferenceException("no picture"));
        layout.Add(null, _ => placed++);
        t.Host.Screen.Resize(1080, 1920);
        t.Frames(1);
        t.Host.Screen.Resize(1080, 2520);
        t.Frames(1);
        // One run at Add plus one per resize makes 3, so the rule beside the broken one missed
        // nothing.
        Assert.Equal(3, placed);
        Assert.Equal(1, t.Log.Count("ScreenLayout on 'Broken' failed in Layout: NullReferenceException: no picture"));
    }

    [Fact]
    public void A_destroyed_object_is_no_longer_placed()
    {
        var (t, layout) = World();
        using var _ = t;
        var o = t.World.CreateObject("Gone");
        var placed = 0;
        layout.Add(o, _ => placed++);
        o.Destroy();
        t.Frames(1);
        t.Host.Screen.Resize(1080, 1920);
        t.Frames(1);
        // The single run is the one made by Add; the resize after Destroy adds none.
        Assert.Equal(1, placed);
        Assert.Equal(0, t.World.FailureCount);
    }
}
