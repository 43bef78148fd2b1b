using System.Collections;
using System.Numerics;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Engine;

/// <summary>
/// A missing configured reference (here a tween on an object the scene does not have) stops the
/// handler that meets it, at that step, whichever way the game runs that handler; the fault is logged
/// once naming the component and its object, and the rest of the game goes on.
/// </summary>
public class FaultIsolationTests
{
    /// <summary>Every way the engine runs game code, each set up to meet the missing object in one handler.</summary>
    public sealed class Faulty : Component, ITriggerHandler
    {
        public string Way = "";
        public GameObject? Missing; // a configured field the scene left empty
        public bool ReachedFault;
        public bool WentOnAfterFault;

        private void Fault()
        {
            ReachedFault = true;
            Tweens.Scale(Missing!, 1.2f, 0.3f);
            WentOnAfterFault = true;
        }

        protected override void Start()
        {
            switch (Way)
            {
                case "start": Fault(); break;
                case "routine": StartRoutine(AfterAFrame()); break;
                case "wait condition": StartRoutine(WaitingOnTheMissing()); break;
                case "delayed call": Invoke(nameof(Go), 0.1f); break;
                case "tween step":
                    Tweens.Value(this, 0, 1, 0.2f, v => { ReachedFault = true; Missing!.LocalScale = new Vector3(v); WentOnAfterFault = true; });
                    break;
                case "tween callback": Tweens.Scale(gameObject, 1.1f, 0.1f).OnComplete(Fault); break;
                case "button listener": gameObject.AddComponent<Button>().AddListener(Go); break;
                case "dispatcher callback":
                    // The ad network answers on its own thread.
                    var dispatcher = World.Dispatcher;
                    Task.Run(() => dispatcher.Enqueue(Go)).Wait();
                    break;
            }
        }

        protected override void Update()
        {
            if (Way == "update") Fault();
        }

        public void Go() => Fault();

        private IEnumerator AfterAFrame()
        {
            yield return null;
            Fault();
        }

        private IEnumerator WaitingOnTheMissing()
        {
            ReachedFault = true;
            yield return Wait.Until(() => Missing!.ActiveSelf);
            WentOnAfterFault = true;
        }

        public void OnTriggerEnter2D(Collider2D other)
        {
            if (Way == "trigger event") Fault();
        }
    }

    /// <summary>Keeps count of its frames, its routine's frames and its tween: the game that goes on.</summary>
    public sealed class Bystander : Component
    {
        public int Updates, RoutineFrames;
        public Tween? Pulse;

        protected override void Start()
        {
            StartRoutine(Count());
            Pulse = Tweens.Scale(gameObject, 2f, 0.5f);
        }

        protected override void Update() => Updates++;

        private IEnumerator Count()
        {
            while (true) { RoutineFrames++; yield return null; }
        }
    }

    [Theory]
    [InlineData("start")]
    [InlineData("update")]
    [InlineData("routine")]
    [InlineData("wait condition")]
    [InlineData("delayed call")]
    [InlineData("tween step")]
    [InlineData("tween callback")]
    [InlineData("button listener")]
    [InlineData("trigger event")]
    [InlineData("dispatcher callback")]
    public void A_missing_reference_stops_its_handler_alone_and_is_logged_once(string way)
    {
        using var f = new EngineFixture();
        Faulty? faulty = null;
        Bystander? bystander = null;
        f.Load("S", b =>
        {
            var broken = b.Create("Broken");
            broken.AddComponent<BoxCollider2D>().IsTrigger = true;
            broken.AddComponent<Rigidbody2D>().IsKinematic = true;
            faulty = broken.AddComponent<Faulty>();
            faulty.Way = way;
            var other = b.Create("Other");
            other.LocalPosition = new Vector3(60, 0, 0); // touching the broken one, clear of its centre
            other.AddComponent<BoxCollider2D>();
            bystander = other.AddComponent<Bystander>();
        });
        for (var i = 0; i < 3; i++)
        {
            f.Frame();
            if (way == "button listener" && i == 1) Tap(f, "Broken");
        }
        if (way == "button listener") Tap(f, "Broken"); // the same fault again

        for (var i = 0; i < 60; i++) f.Frame(); // nothing of this may end the frame

        Assert.True(faulty!.ReachedFault, "the handler never ran");
        Assert.False(faulty.WentOnAfterFault, "the handler went on past the missing object");
        var errors = f.Log.History.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();
        var line = Assert.Single(errors);
        Assert.Matches("^Faulty on 'Broken' failed in .+: (MissingReference|NullReference)Exception: ", line);

        // Everything else went on: the other component's frames, routine and tween.
        Assert.Equal(f.World.Clock.FrameCount, bystander!.Updates);
        Assert.Equal(f.World.Clock.FrameCount, bystander.RoutineFrames);
        Assert.True(bystander.Pulse!.IsComplete);
        Assert.Equal(new Vector3(2f), bystander.gameObject.LocalScale);
    }

    private static void Tap(EngineFixture f, string name)
    {
        var at = f.World.Pointer.ScreenRect(f.World.Find(name)!)?.Center ?? throw new InvalidOperationException(name + " has no area");
        f.World.Pointer.Enqueue(new PointerEvent(PointerPhase.Down, at));
        f.Frame();
        f.World.Pointer.Enqueue(new PointerEvent(PointerPhase.Up, at));
        f.Frame();
    }

    [Fact]
    public void A_fault_is_logged_once_for_each_way_a_component_fails()
    {
        using var f = new EngineFixture();
        Faulty? a = null, b2 = null;
        f.Load("S", b =>
        {
            a = b.Create("First").AddComponent<Faulty>();
            a.Way = "update";
            b2 = b.Create("Second").AddComponent<Faulty>();
            b2.Way = "update";
        });
        f.Frames(30);
        var errors = f.Log.History.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.StartsWith("Faulty on 'First' failed in Update: MissingReferenceException"));
        Assert.Contains(errors, e => e.StartsWith("Faulty on 'Second' failed in Update: MissingReferenceException"));
        Assert.Equal(60, f.World.FailureCount); // each one still counted
    }
}
