/*
 * Checks how long routines, delayed calls and tweens last, counted in frames, and in what order
 * the engine runs them. A test builds a one-object scene through EngineFixture, starts some work
 * on a component, steps frames by hand and compares frame counts or a journal of names. Time moves
 * only with those frames, 60 to the second, so 0.1 s is exactly 6 frames. A routine's body runs up
 * to its first yield inside StartRoutine, so its first entry belongs to the frame before the next
 * step.
 */
using System.Collections;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Engine;

public class RoutineTests
{
    private sealed class Host : Component { }

    /// <summary>
    /// The component is caught in a local while Load runs the scene's build callback, and one frame
    /// is stepped so that the object is awake before a test uses it. The caller owns the fixture: a
    /// tuple cannot be declared with using, hence the `using var _ = f` in the tests.
    /// </summary>
    private static (EngineFixture F, Host H) Setup()
    {
        var f = new EngineFixture();
        Host? h = null;
        f.Load("S", b => h = b.Create("H").AddComponent<Host>());
        f.Frame();
        return (f, h!);
    }

    /// <summary>
    /// Notes the frame number before and after the wait, so resumed[1] - resumed[0] is its length
    /// in frames. If the wait never ends, the list holds one entry and reading resumed[1] throws,
    /// which fails the test too.
    /// </summary>
    private static IEnumerator Waiting(object? wait, List<long> resumed, GameWorld w)
    {
        resumed.Add(w.Clock.FrameCount);
        yield return wait;
        resumed.Add(w.Clock.FrameCount);
    }

    [Theory]
    [InlineData("null", 1)]
    [InlineData("seconds:0", 1)]
    [InlineData("seconds:0.1", 6)]
    [InlineData("seconds:0.5", 30)]
    [InlineData("realtime:0.25", 15)]
    public void Waits_last_the_expected_number_of_frames(string wait, int frames)
    {
        var (f, h) = Setup();
        using var _ = f;
        // The slices drop the prefix, 8 characters for "seconds:" and 9 for "realtime:". Text with
        // any other prefix lands in the real-time arm.
        object? instruction = wait switch
        {
            "null" => null,
            _ when wait.StartsWith("seconds:") => new WaitForSeconds(double.Parse(wait[8..], System.Globalization.CultureInfo.InvariantCulture)),
            _ => new WaitForSecondsRealtime(double.Parse(wait[9..], System.Globalization.CultureInfo.InvariantCulture)),
        };
        var resumed = new List<long>();
        h.StartRoutine(Waiting(instruction, resumed, f.World));
        // Two frames beyond the expected end let a wait that is slightly too long show its real
        // length.
        f.Frames(frames + 2);
        Assert.Equal(frames, resumed[1] - resumed[0]);
    }

    // The waits the game's own components ask for, as they pass them (floats, so 0.1f is 0.1000000015 s):
    // at 60 frames a second each lasts exactly its share of frames, the same as a tween of that length.
    [Theory]
    [InlineData("seconds", 0.1f, 6)]   // the sequential scaler's gap between cells
    [InlineData("seconds", 0.2f, 12)]  // the wait before a loading screen hands over
    [InlineData("seconds", 0.4f, 24)]
    [InlineData("seconds", 0.5f, 30)]  // a pick leaves for the spa
    [InlineData("seconds", 1f, 60)]    // the splash wakes the ad manager
    [InlineData("seconds", 0.01f, 1)]  // the splash's step, shorter than a frame
    [InlineData("seconds", 0.02f, 2)]  // the coin counter's step
    [InlineData("realtime", 0.1f, 6)]
    [InlineData("realtime", 0.3f, 18)]
    [InlineData("delayed call", 0.1f, 6)]
    [InlineData("delayed call", 0.3f, 18)] // the whoosh after a panel opens
    [InlineData("tween", 0.1f, 6)]
    [InlineData("tween", 0.3f, 18)]
    public void Waits_given_in_float_seconds_end_on_the_same_frame_as_a_tween_of_that_length(string kind, float seconds, int frames)
    {
        using var f = new EngineFixture();
        Counter? c = null;
        f.Load("S", b => c = b.Create("C").AddComponent<Counter>());
        f.Frame();
        var start = f.World.Clock.FrameCount;
        // Stays null until the wait is over, and so doubles as the stop signal of the loop below.
        long? ended = null;
        IEnumerator Waiting(object wait) { yield return wait; ended = f.World.Clock.FrameCount; }
        switch (kind)
        {
            case "seconds": c!.StartRoutine(Waiting(new WaitForSeconds(seconds))); break;
            case "realtime": c!.StartRoutine(Waiting(new WaitForSecondsRealtime(seconds))); break;
            case "delayed call": c!.Invoke(nameof(Counter.Bump), seconds); break;
            case "tween": f.World.Tweens.Scale(c!.gameObject, 2f, seconds).OnComplete(() => ended = f.World.Clock.FrameCount); break;
        }
        // Stops on the very frame the wait ends: routines and tweens set ended, the delayed call
        // raises Count. The three spare frames bound the loop, so a wait that never ends fails the
        // assertion instead of hanging.
        for (var i = 0; i < frames + 3 && ended == null && c!.Count == 0; i++) f.Frame();
        // Bump records no frame number, but the loop stopped in the frame that ran it, so the
        // clock still shows that frame. Had it never run, the difference would be frames + 3.
        if (kind == "delayed call") ended = f.World.Clock.FrameCount;
        Assert.Equal(frames, ended - start);
    }

    private sealed class FrameOrderProbe : Component
    {
        public readonly List<string> Order = new();
        /// <summary>
        /// Lets only the first Update start the three pieces of work; later ones add just "update",
        /// which marks where a new frame begins in Order.
        /// </summary>
        private bool once;

        protected override void Update()
        {
            Order.Add("update");
            if (once) return;
            once = true;
            StartRoutine(EndOfFrame());
            StartRoutine(NextFrame());
            Invoke(nameof(Delayed), 0);
        }

        private IEnumerator EndOfFrame() { yield return Wait.EndOfFrame; Order.Add("end-of-frame"); }
        private IEnumerator NextFrame() { yield return null; Order.Add("routine"); }
        public void Delayed() => Order.Add("delayed");
    }

    [Fact]
    public void A_frame_runs_updates_then_routines_then_delayed_calls_then_end_of_frame_routines()
    {
        using var f = new EngineFixture();
        FrameOrderProbe? p = null;
        f.Load("S", b => p = b.Create("P").AddComponent<FrameOrderProbe>());
        f.Frames(2);
        // The first three entries are frame one: the zero-delay call runs in the frame that asked
        // for it, before the end-of-frame routine. The routine that yielded null in that frame
        // resumes in frame two, after Update.
        Assert.Equal(new[] { "update", "delayed", "end-of-frame", "update", "routine" }, p!.Order);
    }

    [Fact]
    public void Game_time_waits_stretch_with_the_time_scale_and_real_time_waits_do_not()
    {
        var (f, h) = Setup();
        using var _ = f;
        var game = new List<long>();
        var real = new List<long>();
        // At half speed a frame adds 1/120 s of game time, so 0.5 s takes 60 frames, while real
        // time still needs 30. The 70 frames stepped below cover the longer one.
        f.World.Clock.TimeScale = 0.5f;
        h.StartRoutine(Waiting(new WaitForSeconds(0.5), game, f.World));
        h.StartRoutine(Waiting(new WaitForSecondsRealtime(0.5), real, f.World));
        f.Frames(70);
        Assert.Equal(60, game[1] - game[0]);
        Assert.Equal(30, real[1] - real[0]);
    }

    [Fact]
    public void A_routine_ends_when_its_object_is_switched_off_but_not_when_its_component_is_disabled()
    {
        var (f, h) = Setup();
        using var _ = f;
        var ticks = 0;
        // Never returns by itself, so IsDone can only become true because the engine ended it.
        IEnumerator Ticker() { while (true) { ticks++; yield return null; } }
        var r = h.StartRoutine(Ticker());
        f.Frames(3);
        h.Enabled = false;
        f.Frames(3);
        // One tick inside StartRoutine, then one in each of six frames; the three with the
        // component disabled count as well.
        Assert.Equal(7, ticks);
        h.gameObject.SetActive(false);
        f.Frames(3);
        // Switching the object on again must not revive the routine: ticks stays at 7.
        h.gameObject.SetActive(true);
        f.Frames(3);
        Assert.Equal(7, ticks);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Nested_routines_and_routine_waits_run_to_completion_in_order()
    {
        var (f, h) = Setup();
        using var _ = f;
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner1"); yield return null; log.Add("inner2"); }
        IEnumerator Outer()
        {
            log.Add("outer1");
            // Yields the bare enumerator, which the engine runs as part of Outer; the second wait
            // below yields the handle of a routine already started. Both must hold Outer back
            // until "inner2" is logged.
            yield return Inner();
            log.Add("outer2");
            yield return h.StartRoutine(Inner());
            log.Add("outer3");
        }
        h.StartRoutine(Outer());
        f.Frames(5);
        Assert.Equal(new[] { "outer1", "inner1", "inner2", "outer2", "inner1", "inner2", "outer3" }, log);
    }

    [Fact]
    public void Delayed_calls_run_by_name_after_their_delay_and_can_be_cancelled()
    {
        using var f = new EngineFixture();
        Counter? c = null;
        f.Load("S", b => c = b.Create("C").AddComponent<Counter>());
        // Two calls of the same name are pending at once. By 0.45 s neither is due, by 0.55 s the
        // first has run, and CancelInvoke then removes the one due at 1 s.
        c!.Invoke("Bump", 0.5f);
        c.Invoke("Bump", 1f);
        f.Seconds(0.45);
        Assert.Equal(0, c.Count);
        f.Seconds(0.1);
        Assert.Equal(1, c.Count);
        c.CancelInvoke("Bump");
        f.Seconds(1);
        Assert.Equal(1, c.Count);
        // An unknown name does not throw; the error is in the log as soon as Invoke returns, with
        // no frame stepped.
        c.Invoke("NoSuchThing", 0);
        Assert.Contains(f.Log.History, e => e.Level == LogLevel.Error && e.Text.Contains("NoSuchThing"));
    }

    [Fact]
    public void Delayed_calls_that_are_waiting_cost_the_frame_nothing_and_run_earliest_first()
    {
        using var f = new EngineFixture();
        Counter? c = null;
        f.Load("S", b => c = b.Create("C").AddComponent<Counter>());
        // Queued out of order on purpose: First is due before Second, and Second and Third share a
        // due time, so they must keep the order in which they were asked for.
        c!.Invoke("Second", 2f);
        c.Invoke("First", 1f);
        c.Invoke("Third", 2f);
        // Ten frames are a sixth of a second, well short of the first due time, so the measured
        // passes find three calls waiting and none to run.
        f.Frames(10);
        // A hundred passes over calls not yet due: nothing allocated per pass (a few bytes of slack
        // for the measurement itself; a query per pass would cost hundreds of bytes each).
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) f.World.DelayedCalls.Run();
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        f.Seconds(2);
        Assert.Equal(new[] { "First", "Second", "Third" }, c.Calls);
        Assert.Equal(0, f.World.DelayedCalls.Count);
    }

    /// <summary>
    /// Invoke finds these methods by name, so renaming one also means changing the strings that
    /// tests pass, such as "Bump".
    /// </summary>
    private sealed class Counter : Component
    {
        public int Count;
        public readonly List<string> Calls = new();
        public void Bump() => Count++;
        public void First() => Calls.Add(nameof(First));
        public void Second() => Calls.Add(nameof(Second));
        public void Third() => Calls.Add(nameof(Third));
    }
}
