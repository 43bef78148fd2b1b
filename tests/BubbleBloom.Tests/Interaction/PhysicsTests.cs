/*
 * Checks trigger contacts and falling bodies against exact counts of physics steps. Physics
 * advances in steps of 0.02 s while frames last 1/60 s, so tests run frames and reason in steps:
 * 30 frames are 25 steps. The Box helper puts a collider and a TriggerProbe on one object, and the
 * probes' records show which side heard which contact, and when. The last test uses a bare body
 * and compares its fall with sums worked out by hand.
 */
using System.Numerics;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Interaction;

public class PhysicsTests
{
    /// <summary>A box; a pair reports contacts only when one side has a body, so the tool (the moving side) carries one.</summary>
    private static (GameObject Object, BoxCollider2D Box, TriggerProbe Probe) Box(InteractionWorld w, string name, float x, float y, float size = 100, bool trigger = true, bool body = false, float turn = 0)
    {
        var o = w.Create(name, x, y);
        o.LocalEulerAngles = new Vector3(0, 0, turn); // before its collider is on: a turn after it would be a sweep
        // Kinematic, so gravity does not pull the box away during a test.
        if (body) o.AddComponent<Rigidbody2D>().IsKinematic = true;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(size, size);
        box.IsTrigger = trigger;
        return (o, box, o.AddComponent<TriggerProbe>());
    }

    [Theory]
    [InlineData("moved apart")]
    [InlineData("collider switched off")]
    [InlineData("object switched off")]
    [InlineData("object destroyed")]
    public void A_contact_enters_once_stays_once_per_step_and_exits_once(string separation)
    {
        using var w = new InteractionWorld();
        var tool = Box(w, "Tool", 0, 0, body: true);
        // The centres are 60 apart and the half widths add up to 100, so the boxes overlap by 40
        // from the first step.
        var spot = Box(w, "Spot", 60, 0, trigger: false);

        w.Frames(30); // half a second: 25 steps
        var steps = w.World.Physics.StepCount;
        Assert.Equal(25, steps);
        Assert.Equal(new[] { ("enter", 1L) }, tool.Probe.Events.Where(e => e.Kind == "enter").Select(e => (e.Kind, e.Step)));
        // Step 1 is the enter, so the stays fill steps 2 to 25, which is 24 of them, with no stay
        // in the enter's own step.
        Assert.Equal(Enumerable.Range(2, 24).Select(i => (long)i), tool.Probe.Events.Where(e => e.Kind == "stay").Select(e => e.Step));
        Assert.Equal(tool.Probe.Events.Select(e => (e.Kind, e.Step)), spot.Probe.Events.Select(e => (e.Kind, e.Step)));
        Assert.All(tool.Probe.Events, e => Assert.Equal("Spot", e.Other));
        Assert.True(w.World.Physics.AreTouching(tool.Box, spot.Box));

        switch (separation)
        {
            case "moved apart": spot.Object.LocalPosition = new Vector3(500, 0, 0); break;
            case "collider switched off": spot.Box.Enabled = false; break;
            case "object switched off": spot.Object.SetActive(false); break;
            case "object destroyed": spot.Object.Destroy(); break;
        }
        w.Frames(30);

        Assert.Equal(1, tool.Probe.Count("exit"));
        Assert.Equal(1, tool.Probe.Count("enter"));
        // Still 24 after another 25 steps, so no stay is reported once the pair has parted.
        Assert.Equal(24, tool.Probe.Count("stay"));
        Assert.Equal(0, w.World.Physics.ContactCount);
        // The spot's own handler hears its exit only while it is still live.
        Assert.Equal(separation is "moved apart" or "collider switched off" ? 1 : 0, spot.Probe.Count("exit"));
    }

    /// <summary>
    /// Along the x axis the reaches add up to 70.7 + 50 = 120.7, so 115 touches and 125 does not.
    /// Along the diagonal the turned box reaches 50 and the other box's corner 70.7, again 120.7:
    /// an offset of (95, 95) is 134.4 away and misses, while (70, 70) is 99 away and touches.
    /// </summary>
    [Theory]
    // A 100 x 100 box turned 45 degrees reaches 70.7 from its centre along the axes but only 50 along the diagonals.
    [InlineData(115, 0, true)]
    [InlineData(125, 0, false)]
    [InlineData(95, 95, false)]  // bounding squares overlap, the shapes do not
    [InlineData(70, 70, true)]
    public void Turned_boxes_touch_only_where_their_shapes_meet(float x, float y, bool expectTouch)
    {
        using var w = new InteractionWorld();
        var turned = Box(w, "Turned", 0, 0, body: true, turn: 45);
        var other = Box(w, "Other", x, y);

        w.Frames(2);

        Assert.Equal(expectTouch ? 1 : 0, turned.Probe.Count("enter"));
        Assert.Equal(expectTouch ? 1 : 0, other.Probe.Count("enter"));
    }

    [Fact]
    public void Two_solid_boxes_report_nothing()
    {
        using var w = new InteractionWorld();
        // The boxes overlap by 90 and both have bodies, so the missing trigger is what keeps the
        // pair silent.
        var a = Box(w, "A", 0, 0, trigger: false, body: true);
        Box(w, "B", 10, 0, trigger: false, body: true);
        w.Frames(5);
        Assert.Empty(a.Probe.Events);
    }

    [Fact]
    public void A_handler_that_switches_off_the_spot_counts_it_once_and_failures_stay_contained()
    {
        using var w = new InteractionWorld();
        var tool = Box(w, "Tool", 0, 0, body: true);
        // Spots 30 wide at -40, 0 and 40 all overlap the tool, which spans -50 to 50, but not one
        // another, so all three enter in the same step.
        var spots = Enumerable.Range(0, 3).Select(i => Box(w, $"Spot_{i}", -40 + 40 * i, 0, size: 30, trigger: false)).ToList();
        var marked = new List<string>();
        tool.Probe.OnEnter = other =>
        {
            marked.Add(other.Name);
            // Switched off before the throw, so Spot_1 is marked and disabled like the others, and
            // its exception must not keep Spot_2 from being reported.
            other.Enabled = false;
            if (other.Name == "Spot_1") throw new InvalidOperationException("broken marking");
        };

        w.Frames(20);

        Assert.Equal(new[] { "Spot_0", "Spot_1", "Spot_2" }, marked);
        Assert.Equal(1, w.World.FailureCount);
        Assert.Equal(0, tool.Probe.Count("stay"));
        // Each spot still gets its exit although its collider went off during the enter callback,
        // and no stay comes between.
        Assert.Equal(3, tool.Probe.Count("exit"));
        Assert.All(spots, s => Assert.Equal(1, s.Probe.Count("enter")));
    }

    /// <summary>
    /// Velocity is updated before position, so the first step already moves g dt^2. The sum 1 + 2 +
    /// ... + 50 is 1275, and 981 * 0.0004 * 1275 = 500.31; half the gravity scale halves both
    /// results. A kinematic body ignores gravity.
    /// </summary>
    [Theory]
    // After 50 steps of 0.02 s: v = g t exactly; y is the step-by-step sum g dt^2 (1 + 2 + ... + 50).
    [InlineData(false, 1f, -981f, -500.31f)]
    [InlineData(false, 0.5f, -490.5f, -250.155f)]
    [InlineData(false, 0f, 0f, 0f)]
    [InlineData(true, 1f, 0f, 0f)]
    public void A_falling_body_follows_gravity_over_one_second(bool kinematic, float gravityScale, float expectedVy, float expectedY)
    {
        using var w = new InteractionWorld();
        var holder = w.Create("Holder", 0, 300);
        // The strip sits at local zero under a holder at height 300, so its world height starts at
        // 300.
        var strip = w.Create("Strip", 0, 0, holder);
        var body = strip.AddComponent<Rigidbody2D>();
        body.IsKinematic = kinematic;
        body.GravityScale = gravityScale;
        body.AngularVelocity = 90;

        w.Seconds(1);

        Assert.Equal(50, w.World.Physics.StepCount);
        Assert.Equal(expectedVy, body.Velocity.Y, 0.01f);
        Assert.Equal(300 + expectedY, strip.Position.Y, 0.05f);
        // 90 degrees a second for one second, in each case, so a kinematic body turns by its
        // angular velocity too.
        Assert.Equal(90f, strip.LocalEulerAngles.Z, 0.01f);
        // Stepping falls 500.31 where the smooth formula gives 490.5, about 2% more, which the
        // 2.5% of the speed allows. The added 0.01 leaves some tolerance where the speed is zero.
        Assert.Equal(0.5f * expectedVy, strip.Position.Y - 300, MathF.Abs(expectedVy) * 0.025f + 0.01f); // near 1/2 g t^2
    }
}
