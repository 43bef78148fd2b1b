/*
 * Builds small scenes of tools and spots in an InteractionWorld, moves them by pointer, tween or
 * direct placement, runs frames, and then reads what the trigger handlers recorded. The helper
 * components are the measuring instruments: Marker lists spots in the order they were touched,
 * NeedsStart notes whether it had started at each contact, and ContactCounter counts stays. Tool
 * and Spots lay out the usual scene, in which only the tool carries a body. Nothing is reported
 * until frames or physics steps run, so each test sets up first, advances time, and asserts last.
 */
using System.Collections;
using System.Numerics;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Interaction;

/// <summary>Which pairs touch, contacts along fast paths, and contacts never before a handler's start.</summary>
public class ContactTests
{
    /// <summary>A dragged tool as the spa builds it: a kinematic body, a trigger box, following the pointer while pressed.</summary>
    private sealed class DraggedTool : Component, IPointerDownHandler, IPointerUpHandler
    {
        /// <summary>
        /// Follows with the offset between the tool and the pressed point, so the tool does not
        /// jump to the pointer. A tool at (100, 100) pressed at (95, 105) keeps the offset (5, -5);
        /// Z is passed on unchanged.
        /// </summary>
        public void OnPointerDown(PointerData data)
        {
            var p = gameObject.Position;
            World.Pointer.Follow(gameObject, new Vector3(p.X - data.WorldPosition.X, p.Y - data.WorldPosition.Y, p.Z));
        }

        /// <summary>
        /// Left empty because following ends on release without help from the tool, as the
        /// zooming-parent test asserts with IsFollowing.
        /// </summary>
        public void OnPointerUp(PointerData data) { }
    }

    /// <summary>Marks each spot once, the way the spa's markers do: switches the spot's collider off.</summary>
    private sealed class Marker : Component, ITriggerHandler
    {
        /// <summary>
        /// Kept in order of contact and with any repeats, so comparing it with the expected names
        /// also catches a wrong order or a spot marked twice.
        /// </summary>
        public List<string> Marked { get; } = new();

        public void OnTriggerEnter2D(Collider2D other)
        {
            // Only objects made by Spots carry this tag here; anything else the tool touches is
            // left alone.
            if (other.gameObject.Tag != "Player") return;
            other.Enabled = false;
            Marked.Add(other.Name);
        }
    }

    /// <summary>
    /// The kinematic body matters twice: the tool goes where it is put instead of falling, and it
    /// lets contacts be reported at all, since the spots have no body of their own.
    /// </summary>
    private static GameObject Tool(InteractionWorld w, float x, float y, float size = 30, GameObject? parent = null)
    {
        var tool = w.Create("Tool", x, y, parent);
        tool.AddComponent<Rigidbody2D>().IsKinematic = true;
        var box = tool.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(size, size);
        box.IsTrigger = true;
        tool.AddComponent<DraggedTool>();
        return tool;
    }

    /// <summary>
    /// Places the centres at x0 + spacing * i along y = 0: 11 spots from -500 at 100 apart end at
    /// 500. The index in the name is what the marking tests compare, so it must follow the order of
    /// passing.
    /// </summary>
    private static List<GameObject> Spots(InteractionWorld w, int count, float x0, float spacing, float size, GameObject? parent = null)
    {
        var spots = new List<GameObject>();
        for (var i = 0; i < count; i++)
        {
            var s = w.Create($"Spot_{i}", x0 + spacing * i, 0, parent);
            s.Tag = "Player";
            s.AddComponent<BoxCollider2D>().Size = new Vector2(size, size);
            spots.Add(s);
        }
        return spots;
    }

    [Theory]
    [InlineData("neither side has a body", false)]
    [InlineData("the tool has a body", true)]
    [InlineData("the spot has a body", true)]
    [InlineData("the body sits on the tool, the collider on its tip", true)]
    [InlineData("the body is switched off", false)]
    [InlineData("their layers are set apart", false)]
    [InlineData("other layers are set apart", true)]
    [InlineData("a tip over its own tool", false)]
    [InlineData("a tip over its own tool that asks to touch it", true)]
    [InlineData("a child two levels down over its grandparent", false)]
    public void Only_pairs_the_scene_allows_report_contacts(string setup, bool expectContact)
    {
        // A stands at the origin and B 20 units to its right, close enough for their default boxes
        // to overlap. "neither side has a body" has no case in the switch: it is this bare setup.
        using var w = new InteractionWorld();
        var a = w.Create("A");
        var b = w.Create("B", 20, 0);
        var boxA = a.AddComponent<BoxCollider2D>();
        boxA.IsTrigger = true;
        var tools = w.World.Physics.LayerNamed("Tools");
        var face = w.World.Physics.LayerNamed("Face");
        switch (setup)
        {
            case "the tool has a body": a.AddComponent<Rigidbody2D>().IsKinematic = true; break;
            case "the spot has a body": b.AddComponent<Rigidbody2D>().IsKinematic = true; break;
            case "the body sits on the tool, the collider on its tip":
                // The holder is at -300 and A sits 300 to its right, so A is back at the origin.
                // Only the owner of the body differs from the plain case, which shows that a
                // collider counts as having its parent's body.
                var holder = w.Create("Holder", -300, 0);
                holder.AddComponent<Rigidbody2D>().IsKinematic = true;
                a.SetParent(holder);
                a.LocalPosition = new Vector3(300, 0, 0);
                break;
            case "the body is switched off": a.AddComponent<Rigidbody2D>().Enabled = false; break;
            case "their layers are set apart":
            case "other layers are set apart":
                a.AddComponent<Rigidbody2D>().IsKinematic = true;
                boxA.Layer = tools;
                // B stays on layer 0. Separating Tools from 0 therefore stops this pair, while
                // separating Tools from Face concerns a layer neither box is on and must change
                // nothing.
                w.World.Physics.SetLayerCollision(tools, setup == "their layers are set apart" ? 0 : face, false);
                break;
            case "a tip over its own tool":
            case "a tip over its own tool that asks to touch it":
                a.AddComponent<Rigidbody2D>().IsKinematic = true;
                b.SetParent(a);
                // True only for the setup that ends in "touch it"; the other one shares this code
                // and expects no contact between parent and child.
                boxA.TouchesOwnFamily = setup.EndsWith("touch it");
                break;
            case "a child two levels down over its grandparent":
                a.AddComponent<Rigidbody2D>().IsKinematic = true;
                // The middle object has no collider, so the case shows that family reaches past
                // the direct parent.
                var middle = w.Create("Middle", 0, 0, a);
                b.SetParent(middle);
                break;
        }
        b.AddComponent<BoxCollider2D>();
        var probeA = a.AddComponent<TriggerProbe>();
        var probeB = b.AddComponent<TriggerProbe>();

        w.Frames(3);

        // Both sides must hear of the contact although only A's box is a trigger, and just once
        // over three frames: staying in touch is not another enter. The engine's own AreTouching
        // has to agree.
        Assert.Equal(expectContact ? 1 : 0, probeA.Count("enter"));
        Assert.Equal(expectContact ? 1 : 0, probeB.Count("enter"));
        Assert.Equal(expectContact, w.World.Physics.AreTouching(boxA, b.GetComponent<BoxCollider2D>()!));
    }

    [Fact]
    public void A_chore_switched_on_over_a_still_spot_marks_nothing_by_itself()
    {
        // The hair chore switched on over an unmarked face-mask spot: neither side moves or has a body.
        using var w = new InteractionWorld();
        // Spots gives it the tag Marker looks for, so an empty list at the end means no contact
        // was reported, not that one was filtered out.
        var spot = Spots(w, 1, 0, 0, 100)[0];
        spot.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        var hair = w.Create("Hair");
        // Switched off before its collider is added, so the box first becomes active with
        // SetActive(true) below, already lying over the spot.
        hair.SetActive(false);
        var hairBox = hair.AddComponent<BoxCollider2D>();
        hairBox.IsTrigger = true;
        hairBox.Size = new Vector2(300, 300);
        var marker = hair.AddComponent<Marker>();

        hair.SetActive(true);
        w.Frames(30);

        Assert.Empty(marker.Marked);
        Assert.True(spot.GetComponent<BoxCollider2D>()!.Enabled);
    }

    [Theory]
    // Eleven 40-unit spots 100 apart, a 30-unit tool dragged across all of them at a steady speed.
    [InlineData(600, 60)]
    [InlineData(6000, 30)]
    [InlineData(6000, 60)]
    [InlineData(18000, 30)]
    [InlineData(18000, 60)]
    [InlineData(40000, 20)]
    [InlineData(12000, 144)]
    public void A_drag_marks_every_spot_it_passes_over_at_any_speed(float unitsPerSecond, int framesPerSecond)
    {
        // At 600 units per second and 60 frames the tool moves 10 units a frame and overlaps each
        // spot in turn. At 18000 and 30 it moves 600, passing several spots between two frames,
        // and at 40000 and 20 one frame covers the whole 1400. Contacts must then come from the
        // path travelled, not from where the tool stands at each frame.
        using var w = new InteractionWorld();
        var tool = Tool(w, -700, 0);
        var marker = tool.AddComponent<Marker>();
        Spots(w, 11, -500, 100, 40);
        var frame = 1.0 / framesPerSecond;

        var from = new Vector2(-700, 0);
        w.Down(from);
        // The press needs a frame of its own, so that the tool is following before the pointer
        // first moves.
        w.World.RunFrame(frame);
        var x = from.X;
        while (x < 700)
        {
            // Clamped so that the drag ends exactly at 700, beyond the last spot's right edge at
            // 520, whatever the step size.
            x = MathF.Min(700, x + unitsPerSecond / framesPerSecond);
            w.Move(new Vector2(x, 0));
            w.World.RunFrame(frame);
        }
        w.Up(new Vector2(x, 0));
        w.World.RunFrame(frame);

        Assert.Equal(Enumerable.Range(0, 11).Select(i => $"Spot_{i}"), marker.Marked);
    }

    [Theory]
    // A tool jumping or tweening straight over a row of spots within a few frames.
    [InlineData("a 300-unit jump in 0.05 s", 6)]
    [InlineData("a 1500-unit exit in 0.2 s", 16)]
    [InlineData("an exit of a tool under a zooming parent", 16)]
    public void A_tweened_tool_marks_every_spot_on_its_way(string motion, int spotCount)
    {
        using var w = new InteractionWorld();
        var stage = w.Create("Stage");
        GameObject tool;
        if (motion.StartsWith("a 300"))
        {
            // The tool goes from -150 to 150 at about 6000 units per second, over spots centred
            // from -125 to 125.
            tool = Tool(w, -150, 0, size: 20);
            Spots(w, spotCount, -125, 50, 20);
            w.World.Tweens.LocalJump(tool, new Vector3(150, 0, 0), 3, 1, 0.05f);
        }
        else
        {
            // The exit runs from -100 to 1500 in 0.2 s, past sixteen spots at 0 to 1350. With the
            // zoom, the shared parent grows to 1.5 in the same time, so the spots move as well and
            // the sweep has to allow for the motion of both sides.
            tool = Tool(w, -100, 0, size: 20, parent: stage);
            Spots(w, spotCount, 0, 90, 20, stage);
            w.World.Tweens.LocalMoveX(tool, 1500, 0.2f).SetEase(Ease.Linear);
            if (motion.Contains("zooming")) w.World.Tweens.Scale(stage, 1.5f, 0.2f);
        }
        var marker = tool.AddComponent<Marker>();

        w.Seconds(0.5);

        Assert.Equal(Enumerable.Range(0, spotCount).Select(i => $"Spot_{i}"), marker.Marked);
    }

    [Fact]
    public void A_tool_switched_on_far_away_does_not_sweep_from_where_it_was_switched_off()
    {
        using var w = new InteractionWorld();
        var tool = Tool(w, -500, 0);
        var marker = tool.AddComponent<Marker>();
        Spots(w, 3, -100, 100, 40);
        // Lets physics see the tool at -500 first. A sweep from there to 500 would cross all three
        // spots, so an empty list shows that switching off forgets the old position.
        w.Frames(2);
        tool.SetActive(false);
        tool.LocalPosition = new Vector3(500, 0, 0);
        tool.SetActive(true);
        w.Frames(5);
        Assert.Empty(marker.Marked);
    }

    /// <summary>A handler that needs its component started, as the spa's controllers do.</summary>
    private sealed class NeedsStart : Component, ITriggerHandler
    {
        public bool HasStarted { get; private set; }
        public List<bool> StartedAtContact { get; } = new();
        protected override void Start() => HasStarted = true;
        /// <summary>
        /// Stores the state at the moment of contact, since by the end of the test HasStarted would
        /// be true either way.
        /// </summary>
        public void OnTriggerEnter2D(Collider2D other) => StartedAtContact.Add(HasStarted);
    }

    /// <summary>Switches an object on from one phase of the frame.</summary>
    private sealed class Switcher : Component, IPointerDownHandler, ITriggerHandler
    {
        public string Phase = "";
        public GameObject Target = null!;
        public long AtFrame;

        protected override void Start()
        {
            // Covers the phases that need something scheduled ahead; "update", "press" and
            // "contact" are answered in the methods below.
            switch (Phase)
            {
                case "routine": StartRoutine(Wait(false)); break;
                case "end of frame": StartRoutine(Wait(true)); break;
                case "tween callback": Tweens.Value(this, 0, 1, 0.1f, _ => { }).OnComplete(SwitchOn); break;
                case "delayed call": Invoke(nameof(SwitchOn), 0.1f); break;
            }
        }

        private IEnumerator Wait(bool endOfFrame)
        {
            yield return new WaitForSeconds(0.1);
            // The full name is needed because plain Wait means this class's own method here.
            if (endOfFrame) yield return global::BubbleBloom.Platform.Wait.EndOfFrame;
            SwitchOn();
        }

        protected override void Update()
        {
            // Equality rather than "at least" makes it fire in a single frame.
            if (Phase == "update" && Time.FrameCount == AtFrame) SwitchOn();
        }

        public void OnPointerDown(PointerData data)
        {
            if (Phase == "press") SwitchOn();
        }

        public void OnTriggerEnter2D(Collider2D other)
        {
            if (Phase == "contact") SwitchOn();
        }

        public void SwitchOn() => Target.SetActive(true);
    }

    /// <summary>
    /// Puts a tool and a spot on top of each other in a scene, so they overlap from the first
    /// physics step after loading. The test registers one instance and reads Handlers from it once
    /// Build has run.
    /// </summary>
    private sealed class StartScene : SceneDefinition
    {
        public List<NeedsStart> Handlers { get; } = new();
        public override string Name => "Spa";
        public override IEnumerable<float> Build(SceneBuilder b)
        {
            var tool = b.Create("Tool");
            tool.AddComponent<Rigidbody2D>().IsKinematic = true;
            tool.AddComponent<BoxCollider2D>().IsTrigger = true;
            Handlers.Add(tool.AddComponent<NeedsStart>());
            var spot = b.Create("Spot");
            spot.AddComponent<BoxCollider2D>();
            Handlers.Add(spot.AddComponent<NeedsStart>());
            yield break;
        }
    }

    [Theory]
    [InlineData("scene load")]
    [InlineData("press")]
    [InlineData("contact")]
    [InlineData("update")]
    [InlineData("routine")]
    [InlineData("tween callback")]
    [InlineData("delayed call")]
    [InlineData("end of frame")]
    public void A_handler_has_started_before_its_first_contact_whatever_switched_it_on(string phase)
    {
        using var w = new InteractionWorld();
        var handlers = new List<NeedsStart>();
        if (phase == "scene load")
        {
            var scene = new StartScene();
            w.World.Scenes.Register("Spa", () => scene);
            w.World.Scenes.LoadAsync("Spa");
            w.Frames(3);
            handlers = scene.Handlers;
        }
        else
        {
            var target = w.Create("Chore");
            // Both handlers go under a parent that is already off, so neither can start or touch
            // until the switcher turns the parent on.
            target.SetActive(false);
            var tool = w.Create("Tool", 0, 0, target);
            tool.AddComponent<Rigidbody2D>().IsKinematic = true;
            tool.AddComponent<BoxCollider2D>().IsTrigger = true;
            handlers.Add(tool.AddComponent<NeedsStart>());
            var spot = w.Create("Spot", 0, 0, target);
            spot.AddComponent<BoxCollider2D>();
            handlers.Add(spot.AddComponent<NeedsStart>());

            var switcherObject = w.Create("Switcher", 400, 0);
            // Stands 400 units from the chore, so the press or the mover reaches the switcher
            // without touching the pair being tested.
            switcherObject.AddComponent<BoxCollider2D>().Size = new Vector2(50, 50);
            var switcher = switcherObject.AddComponent<Switcher>();
            switcher.Phase = phase;
            switcher.Target = target;
            // Counted from the current frame, which lets the update case fire after the run has
            // begun.
            switcher.AtFrame = w.World.Clock.FrameCount + 3;
            if (phase == "contact")
            {
                // Switched on by a contact early in a frame with a second physics step to come.
                var mover = w.Create("Mover", 600, 0);
                mover.AddComponent<Rigidbody2D>().IsKinematic = true;
                mover.AddComponent<BoxCollider2D>().IsTrigger = true;
                w.World.Tweens.LocalMoveX(mover, 400, 0.05f);
            }
            w.Frames(2);
            if (phase == "press") { w.Down(new Vector2(400, 0)); w.Up(new Vector2(400, 0)); }
            // Long enough for the 0.1 s waits of the routine, tween and delayed-call cases to end
            // and for contacts to follow.
            w.Seconds(0.5);
        }

        // Each handler must have had exactly one contact, with Start already run; a missing
        // contact fails as well as an early one.
        Assert.All(handlers, h => Assert.Equal(new[] { true }, h.StartedAtContact));
    }

    [Fact]
    public void A_dragged_tool_stays_under_the_pointer_while_its_parent_zooms()
    {
        using var w = new InteractionWorld();
        var girl = w.Create("Girl", 0, -200);
        var tool = Tool(w, 100, 100, parent: girl);
        // The scale and the move of the parent both shift its child, so the tool would drift off
        // the pointer unless it were placed again in each frame after the tweens.
        w.World.Tweens.Scale(girl, 2f, 0.5f).SetDelay(0.1f);
        w.World.Tweens.LocalMoveY(girl, -442f, 0.5f).SetDelay(0.1f);
        var grab = new Vector2(tool.Position.X - 5, tool.Position.Y + 5);
        var offset = new Vector2(tool.Position.X, tool.Position.Y) - grab;
        w.Down(grab);
        w.Frames();

        var worst = 0f;
        for (var i = 0; i < 50; i++)
        {
            var pointer = grab + new Vector2(3 * i, -2 * i);
            w.Move(pointer);
            w.Frames();
            // The pointer's place is taken through pixels and back, the way a real pointer
            // arrives, so the conversion itself is not counted as an error of the tool.
            var seenWorld = w.World.Screen.PixelToWorld(w.Pixel(pointer));
            worst = MathF.Max(worst, Vector2.Distance(new Vector2(tool.Position.X, tool.Position.Y), seenWorld + offset));
        }
        Assert.True(worst < 0.01f, $"the tool was drawn {worst} units off the pointer");

        w.Up(grab);
        w.Frames();
        Assert.False(w.Pointer.IsFollowing(tool));
    }

    [Fact]
    public void A_physics_step_allocates_nothing()
    {
        using var w = new InteractionWorld();
        // 41 colliders with 17 contacts: a moving tool over 16 spots and its tip over one more, falling bits.
        var face = w.Create("Face");
        // The box reaches 350 to each side and the spots lie from -300 to 300. Even at the far end
        // of its 40-unit swing its left edge is at -310, still over the first spot, so the number
        // of contacts stays constant.
        var tool = Tool(w, 0, 0, size: 700);
        var counter = tool.AddComponent<ContactCounter>();
        Spots(w, 16, -300, 40, 30, face);
        var tip = w.Create("Tip", 0, 500, tool);
        var tipBox = tip.AddComponent<BoxCollider2D>();
        tipBox.IsTrigger = true;
        tip.AddComponent<ContactCounter>();
        w.Create("Nose", 0, 500).AddComponent<BoxCollider2D>();
        for (var i = 0; i < 22; i++)
        {
            // Bits 10 wide and 50 apart, high up and nearly weightless, add moving bodies without
            // adding contacts.
            var bit = w.Create($"Bit_{i}", 600 + 50 * i, 900);
            bit.AddComponent<Rigidbody2D>().GravityScale = 0.01f;
            bit.AddComponent<BoxCollider2D>().Size = new Vector2(10, 10);
            bit.AddComponent<ContactCounter>();
        }
        w.World.Tweens.LocalMoveX(tool, 40, 2f).SetLoops(-1, LoopType.Yoyo);
        // Contacts begin during these frames, so what the first steps allocate once stays out of
        // the measurement.
        w.Frames(30);
        Assert.Equal(17, w.World.Physics.ContactCount);

        var steps = w.World.Physics.StepCount;
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Steps physics directly, so tweens and the rest of the frame add nothing to the count.
        // The counter covers this thread only, and the difference is taken before any assertion
        // can allocate.
        for (var i = 0; i < 60; i++) w.World.Physics.StepOnce();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(steps + 60, w.World.Physics.StepCount);
        // Sixteen spots over 60 steps make at least 960 stays; those from the earlier frames are
        // included, hence a lower bound.
        Assert.True(counter.Stays >= 16 * 60);
        Assert.Equal(0L, allocated);
    }

    /// <summary>
    /// Only counts, so that the handler itself allocates nothing during the measured steps.
    /// </summary>
    private sealed class ContactCounter : Component, ITriggerHandler
    {
        public int Stays;
        public void OnTriggerStay2D(Collider2D other) => Stays++;
    }
}
