/*
 * Builds small scenes through EngineFixture and checks when the engine calls a component's steps,
 * how objects are found and ordered, and how child positions are worked out. The lifecycle tests
 * hand a shared list to a Recorder, which writes each step as "label.step", and compare the whole
 * list so that a missing, extra or misplaced step fails. Awake and OnEnable come with the load or
 * with switching an object on, whereas Start and Update need a frame, so the point at which a test
 * reads its journal matters.
 */
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Engine;

public class LifecycleTests
{
    [Fact]
    public void Steps_run_in_order_over_a_life()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        f.Load("S", b =>
        {
            var r = b.Create("A").AddComponent<Recorder>();
            r.Journal = journal;
            r.Label = "A";
        });
        Assert.Equal(new[] { "A.Awake", "A.OnEnable" }, journal);
        f.Frames(2);
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.Update" }, journal);

        journal.Clear();
        var a = f.World.Find("A")!;
        // Switching off adds OnDisable at once and the next frame adds nothing. Switching on again
        // adds OnEnable without a second Awake or Start, since those run once in a life.
        a.SetActive(false);
        f.Frame();
        a.SetActive(true);
        f.Frame();
        a.Destroy();
        f.Frame();
        // A destroyed object finishes its frame and goes at the end of it.
        Assert.Equal(new[] { "A.OnDisable", "A.OnEnable", "A.Update", "A.Update", "A.OnDisable", "A.OnDestroy" }, journal);
        Assert.True(a.IsDestroyed);
        // Searching inactive objects too shows that the object has left the world and is not
        // merely switched off.
        Assert.Null(f.World.Find("A", activeOnly: false));
    }

    [Fact]
    public void Find_takes_the_first_active_object_of_a_name_and_allocates_nothing()
    {
        using var f = new EngineFixture();
        f.Load("S", b =>
        {
            var off = b.Create("Off");
            // This Twin comes first but is inactive through its parent, so the default search must
            // pass over it to the deeper, tagged one, while a search with activeOnly false must
            // stop here.
            b.Create("Twin", off);
            var on = b.Create("On");
            var deep = b.Create("Deep", on);
            b.Create("Twin", deep).Tag = "second";
            off.SetActive(false);
        });
        f.Frame();
        Assert.Equal("second", f.World.Find("Twin")!.Tag);
        Assert.Equal("Off", f.World.Find("Twin", activeOnly: false)!.Parent!.Name);
        Assert.Null(f.World.Find("Nobody"));

        // One call ahead of the measurement keeps any first-use cost out of the count.
        f.World.Find("Twin");
        // The counter covers this thread only, so tests running in parallel cannot disturb the
        // expected zero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) f.World.Find("Twin");
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void An_object_created_inactive_is_not_awoken_until_switched_on()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        f.Load("S", b =>
        {
            var parent = b.Create("Parent");
            var child = b.Create("Child", parent);
            var r = child.AddComponent<Recorder>();
            r.Journal = journal;
            r.Label = "C";
            // The parent goes off while the scene is still being built, before the load wakes
            // anything, so the child stays asleep although its own switch is on.
            parent.SetActive(false);
        });
        f.Frames(3);
        Assert.Empty(journal);
        f.World.Find("Parent", activeOnly: false)!.SetActive(true);
        // Both steps have already run inside SetActive; Start waits for the next frame.
        Assert.Equal(new[] { "C.Awake", "C.OnEnable" }, journal);
        f.Frame();
        Assert.Equal(new[] { "C.Awake", "C.OnEnable", "C.Start", "C.Update" }, journal);
    }

    [Fact]
    public void Switching_a_parent_off_disables_the_whole_subtree_and_a_disabled_component_gets_no_frames()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        Recorder? child = null;
        f.Load("S", b =>
        {
            var parent = b.Create("Parent");
            child = b.Create("Child", parent).AddComponent<Recorder>();
            child.Journal = journal;
            child.Label = "C";
        });
        f.Frame();
        journal.Clear();
        f.World.Find("Parent")!.SetActive(false);
        Assert.Equal(new[] { "C.OnDisable" }, journal);
        // The child's own switch stays on and only its effective state changes, which is what lets
        // it come back with its parent.
        Assert.False(child!.gameObject.ActiveInHierarchy);
        Assert.True(child.gameObject.ActiveSelf);

        f.World.Find("Parent", activeOnly: false)!.SetActive(true);
        // Clearing after the parent is back drops the OnEnable entry, so the one OnDisable
        // expected below can only come from Enabled.
        journal.Clear();
        child.Enabled = false;
        f.Frames(2);
        Assert.Equal(new[] { "C.OnDisable" }, journal);
    }

    [Fact]
    public void A_failing_step_is_logged_and_the_others_go_on()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        f.Load("S", b =>
        {
            b.Create("Bad").AddComponent<Exploder>();
            var r = b.Create("Good").AddComponent<Recorder>();
            r.Journal = journal;
            r.Label = "G";
        });
        f.Frames(2);
        Assert.Contains("G.Update", journal);
        // Exploder throws in each of the two frames, and a failure counts each time even when it
        // repeats.
        Assert.True(f.World.FailureCount >= 2);
        Assert.Contains(f.Log.History, e => e.Level == LogLevel.Error && e.Text.Contains("Exploder"));
    }

    private sealed class Exploder : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Children_keep_their_order_and_sibling_moves_reorder_them()
    {
        using var f = new EngineFixture();
        f.Load("S", b =>
        {
            var p = b.Create("P");
            foreach (var n in new[] { "a", "b", "c" }) b.Create(n, p);
        });
        var parent = f.World.Find("P")!;
        // From a, b, c this gives c, a, b. Moving a to index 1 then leaves it where it already is,
        // which must not disturb the others.
        parent.Find("c")!.SetAsFirstSibling();
        parent.Find("a")!.SetSiblingIndex(1);
        Assert.Equal(new[] { "c", "a", "b" }, parent.Children.Select(c => c.Name));
        Assert.Equal(2, parent.Find("b")!.SiblingIndex);
    }

    [Fact]
    public void World_position_follows_parent_scale_and_rotation()
    {
        using var f = new EngineFixture();
        f.Load("S", b =>
        {
            var p = b.Create("P");
            p.LocalScale = new System.Numerics.Vector3(100, 100, 1);
            p.LocalEulerAngles = new System.Numerics.Vector3(0, 0, 90);
            p.LocalPosition = new System.Numerics.Vector3(10, 0, 0);
            b.Create("C", p).LocalPosition = new System.Numerics.Vector3(1, 0, 0);
        });
        // Scale, rotation and offset apply in that order: (1, 0) becomes (100, 0), turns by 90
        // degrees to (0, 100) and moves to (10, 100).
        var c = f.World.Find("C")!;
        Assert.Equal(10f, c.Position.X, 3);
        Assert.Equal(100f, c.Position.Y, 3);
        // Setting a world position runs the same steps backwards: (10, -200) less the offset is
        // (0, -200), turned back it is (-200, 0), and divided by 100 it is (-2, 0).
        c.Position = new System.Numerics.Vector3(10, -200, 0);
        Assert.Equal(-2f, c.LocalPosition.X, 3);
        Assert.Equal(0f, c.LocalPosition.Y, 3);
    }
}
