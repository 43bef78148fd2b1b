/*
 * Pins down how running tweens are steered: killed, paused, retimed, chained from callbacks, or
 * dropped with the object they move. Each test builds its own TestWorld, starts tweens through its
 * engine, runs simulated frames and then reads the object, the handle or the log. Many use a
 * linear move from 0 to 100 over 1 s, so X reads directly as the percentage of time the tween has
 * run. Time passes only through Frames and Seconds, so the order of those calls and the handle
 * calls is what is being tested.
 */
using System.Numerics;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Tweens;

public class TweenControlTests
{
    /// <summary>Runs a given action in its first frame update.</summary>
    private sealed class FirstUpdate : Component
    {
        /// <summary>
        /// Set after AddComponent returns, so it must be in place before the next frame is run.
        /// </summary>
        public Action? Run;
        protected override void Update()
        {
            Run?.Invoke();
            // Cleared once it has run; otherwise later frames would make further tweens and put
            // the object back at its start.
            Run = null;
        }
    }

    /// <summary>
    /// The two cases differ only in the complete flag: a plain kill at 0.5 s freezes X at 50 and
    /// alpha at 0.5 with no callbacks, while a completing kill jumps to 100 and 0 and runs all
    /// three.
    /// </summary>
    [Theory]
    [InlineData(false, 50f, 0)]
    [InlineData(true, 100f, 1)]
    public void Killing_an_object_stops_its_tweens_and_those_of_its_components(bool complete, float expected, int completions)
    {
        using var w = new TestWorld();
        var o = w.Create();
        var image = o.AddComponent<Image>();
        var child = w.Create("Child", o);
        var done = 0;
        w.Tweens.LocalMoveX(o, 100f, 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        w.Tweens.Fade(image, 0f, 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        w.Tweens.Value(image, 0f, 1f, 1f, _ => { }).OnComplete(() => done++);
        var childTween = w.Tweens.LocalMoveX(child, 100f, 1f);
        w.Seconds(0.5);

        // The count covers the move on the object itself plus the fade and the value tween on its
        // Image; the child's move is left out.
        Assert.Equal(3, w.Tweens.Kill(o, complete));
        Assert.Equal(expected, o.LocalPosition.X, 2);
        Assert.Equal(1f - expected / 100f, image.Color.A, 2);
        Assert.Equal(completions * 3, done);
        // Running past the tweens' natural end shows that a killed tween neither writes again nor
        // completes a second time.
        w.Seconds(1);
        Assert.Equal(expected, o.LocalPosition.X, 2);
        Assert.Equal(completions * 3, done);
        // Children are not the object's own: their tweens went on.
        Assert.True(childTween.IsComplete);
        Assert.Equal(0, w.Tweens.Kill(o));
    }

    /// <summary>
    /// The final state is where the whole tween would have ended, loops and delay included. Two
    /// yoyo loops go to 100 and back, so that one lands on 0, and the scale still waiting out its 3
    /// s delay jumps straight to 5.
    /// </summary>
    [Fact]
    public void Kill_with_complete_lands_each_tween_on_its_final_state()
    {
        using var w = new TestWorld();
        var a = w.Create("Yoyo");
        var b = w.Create("Waiting");
        w.Tweens.LocalMoveX(a, 100f, 1f).SetLoops(2, LoopType.Yoyo);
        b.LocalScale = new Vector3(2, 2, 2);
        w.Tweens.Scale(b, 5f, 1f).SetDelay(3f);
        w.Seconds(0.5);

        w.Tweens.Kill(a, complete: true);
        w.Tweens.Kill(b, complete: true);
        Assert.Equal(0f, a.LocalPosition.X);
        Assert.Equal(new Vector3(5, 5, 5), b.LocalScale);
    }

    [Fact]
    public void Killing_one_tween_leaves_the_others_on_the_same_object()
    {
        using var w = new TestWorld();
        var o = w.Create();
        var done = false;
        var move = w.Tweens.LocalMoveX(o, 100f, 1f).OnComplete(() => done = true);
        w.Tweens.Scale(o, 2f, 1f).SetEase(Ease.Linear);
        w.Seconds(0.5);
        move.Kill();
        // A completing kill on a dead handle must not run the callback late, which the check on
        // done below would catch.
        move.Kill(complete: true); // already gone: nothing happens
        w.Seconds(0.5);
        Assert.False(done);
        Assert.False(move.IsComplete);
        Assert.Equal(new Vector3(2, 2, 2), o.LocalScale);
    }

    /// <summary>
    /// Tweens that end or are killed leave the engine while later ones live on. The handles made
    /// after them must keep finding their own tween, and the handles of the dropped ones must stay
    /// harmless to use.
    /// </summary>
    [Fact]
    public void A_tween_handle_keeps_steering_its_own_tween_after_older_ones_ended()
    {
        using var w = new TestWorld();
        var quick = w.Create("Quick");
        var slow = w.Create("Slow");
        var paused = w.Create("Paused");
        var done = w.Tweens.LocalMoveX(quick, 10f, 0.1f);
        var killed = w.Tweens.LocalMoveX(quick, 20f, 5f);
        var held = w.Tweens.LocalMoveX(paused, 100f, 1f).SetEase(Ease.Linear);
        var running = w.Tweens.LocalMoveX(slow, 100f, 1f).SetEase(Ease.Linear);
        w.Seconds(0.2);
        killed.Kill();
        held.Pause();
        w.Seconds(0.2);

        // The tweens made before them are gone; each handle still reaches its own tween, not a neighbour.
        running.SetEase(Ease.OutQuad).Pause();
        var at = slow.LocalPosition.X;
        w.Seconds(0.3);
        Assert.Equal(at, slow.LocalPosition.X);
        // Paused after 0.2 s of a 1 s linear move, so it has stood at 20 through both later waits.
        Assert.Equal(20f, paused.LocalPosition.X, 1);
        held.Play();
        running.Play();
        w.Seconds(2);
        Assert.Equal(100f, slow.LocalPosition.X);
        Assert.Equal(100f, paused.LocalPosition.X);

        // Handles of dropped tweens answer what they ended as.
        Assert.True(done.IsComplete && done.HasStarted && !done.IsActive);
        Assert.False(killed.IsComplete || killed.IsActive);
        Assert.True(running.IsComplete && !running.IsPaused);
        // Setters on a dead handle still return a handle to chain on, but they neither revive the
        // tween nor turn a kill into a completion.
        killed.SetDelay(1).SetEase(Ease.Linear).SetLoops(3).Kill(complete: true);
        Assert.False(killed.IsComplete);
        Assert.Equal(0, w.Tweens.ActiveCount);
    }

    /// <summary>
    /// Destroying the parent also ends the tween on the child's Image. One frame later both are
    /// gone, and neither their callbacks nor an error in the log may follow.
    /// </summary>
    [Fact]
    public void A_destroyed_object_silently_drops_its_tweens()
    {
        using var w = new TestWorld();
        var parent = w.Create("Parent");
        var child = w.Create("Child", parent);
        var done = 0;
        var onParent = w.Tweens.LocalMoveX(parent, 100f, 1f).OnComplete(() => done++);
        var onChild = w.Tweens.Fade(child.AddComponent<Image>(), 0f, 1f).OnComplete(() => done++);
        w.Seconds(0.5);
        parent.Destroy();
        w.Frames(1);

        Assert.False(onParent.IsActive);
        Assert.False(onChild.IsActive);
        Assert.Equal(0, w.Tweens.ActiveCount);
        w.Seconds(1);
        Assert.Equal(0, done);
        Assert.DoesNotContain(w.Log.History, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_component_destroyed_by_a_callback_stops_its_tweens_in_that_same_step()
    {
        using var w = new TestWorld();
        var o = w.Create("Card");
        var image = o.AddComponent<Image>();
        var gone = w.Create("Gone");
        gone.Destroy();
        w.Frames(2);
        // The first tween ends in the third frame and destroys the image; the fade after it, whose first step
        // would be in that same frame, must not write.
        w.Tweens.LocalMoveX(o, 1f, 0.05f).OnComplete(() => image.DestroyComponent());
        var faded = false;
        // With frames at about 0.033 and 0.05 s, a delay of 0.04 s first runs out in the third
        // frame, where the 0.01 s fade would also finish. A single stray step would therefore show
        // in both the alpha and the callback.
        var fade = w.Tweens.Fade(image, 0f, 0.01f).SetDelay(0.04f).OnComplete(() => faded = true);
        var late = w.Tweens.LocalMoveX(gone, 5f, 1f);
        w.Frames(3);

        Assert.False(fade.IsActive);
        Assert.False(faded);
        Assert.Equal(1f, image.Color.A);
        // A tween made for an object already destroyed never runs.
        Assert.False(late.IsActive);
        w.Seconds(0.5);
        Assert.Equal(0f, gone.LocalPosition.X);
        Assert.Equal(0, w.Tweens.ActiveCount);
    }

    /// <summary>
    /// In each case the steered tween has run 0.1 s before the setting and runs 0.4 s after it,
    /// hence 50. The neighbour's 0.2 s delay is counted on the game clock: 0.5 - 0.2 gives 30, a
    /// clock stopped at 0.1 s gives 0, and the extra 0.5 s of the pause case gives 1.0 - 0.2, or
    /// 80.
    /// </summary>
    [Theory]
    [InlineData("delay", 30f)]
    [InlineData("unscaled", 0f)]
    [InlineData("pause", 80f)]
    public void A_handle_whose_slot_moved_still_sets_its_own_timing(string setting, float neighbourAt)
    {
        // Two tweens end before the one steered, so its slot moves down twice before it is set. They are
        // all made when the game clock runs 0.1 s behind the real one, so that each clock dates them apart.
        using var w = new TestWorld();
        // Twelve frames at half scale advance the game clock by 0.1 s and the real one by 0.2 s.
        w.World.Clock.TimeScale = 0.5f;
        w.Seconds(0.2);
        w.World.Clock.TimeScale = 1f;
        var first = w.Create("First");
        var steered = w.Create("Steered");
        var neighbour = w.Create("Neighbour");
        w.Tweens.LocalMoveX(first, 1f, 0.05f);
        w.Tweens.LocalMoveX(first, 2f, 0.1f);
        var tween = w.Tweens.LocalMoveX(steered, 100f, 1f).SetEase(Ease.Linear);
        w.Tweens.LocalMoveX(neighbour, 100f, 1f).SetEase(Ease.Linear).SetDelay(0.2f);
        w.Seconds(0.05);
        w.Seconds(0.05);
        switch (setting)
        {
            case "delay":
                // Ignored once begun; the neighbour, still waiting, keeps its own delay.
                tween.SetDelay(5f);
                break;
            case "unscaled":
                // Switching clocks in mid-run must keep the progress made. A start time carried
                // over unchanged from the game clock would read 0.6 s at the end and put X at 60.
                tween.SetUnscaled();
                w.World.Clock.TimeScale = 0f;
                break;
            case "pause":
                tween.Pause();
                w.Seconds(0.5);
                tween.Play();
                break;
        }
        w.Seconds(0.4);

        Assert.Equal(50f, steered.LocalPosition.X, 0);
        // The neighbour runs on game time from 0.2 s on, whatever was done to the steered one.
        Assert.Equal(neighbourAt, neighbour.LocalPosition.X, 0);
    }

    /// <summary>
    /// The card is inactive through its parent, yet its tween has to finish and call back, so code
    /// waiting on a closing animation is not left hanging.
    /// </summary>
    [Fact]
    public void Tweens_on_a_switched_off_object_keep_running()
    {
        using var w = new TestWorld();
        var panel = w.Create("Panel");
        var card = w.Create("Card", panel);
        var done = false;
        w.Tweens.Scale(card, 0f, 0.5f).SetEase(Ease.InBack).OnComplete(() => done = true);
        panel.SetActive(false);
        w.Seconds(0.5);
        Assert.True(done);
        Assert.Equal(Vector3.Zero, card.LocalScale);
    }

    /// <summary>
    /// Covers both ways to pause, by object through the engine and by handle. Only the running
    /// spans count: 0.25 + 0.5 + 0.25 s makes the full second, and the 3 s spent paused add
    /// nothing.
    /// </summary>
    [Fact]
    public void Pause_holds_the_value_and_resume_goes_on_from_there()
    {
        using var w = new TestWorld();
        var o = w.Create();
        var tween = w.Tweens.LocalMoveX(o, 100f, 1f).SetEase(Ease.Linear);
        w.Seconds(0.25);
        w.Tweens.Pause(o);
        Assert.True(tween.IsPaused);
        w.Seconds(2);
        Assert.Equal(25f, o.LocalPosition.X, 2);
        w.Tweens.Resume(o);
        w.Seconds(0.5);
        Assert.Equal(75f, o.LocalPosition.X, 2);
        tween.Pause();
        w.Seconds(1);
        tween.Play();
        w.Seconds(0.25);
        Assert.True(tween.IsComplete);
        Assert.Equal(100f, o.LocalPosition.X);
    }

    /// <summary>
    /// The frames still pass 0.5 s of real time, which moves the unscaled tween to 50, while the
    /// game clock stands still and holds the other at 0.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 50f)]
    public void Time_scale_zero_freezes_game_time_tweens_but_not_unscaled_ones(bool unscaled, float expected)
    {
        using var w = new TestWorld();
        var o = w.Create();
        w.World.Clock.TimeScale = 0f;
        w.Tweens.LocalMoveX(o, 100f, 1f).SetEase(Ease.Linear).SetUnscaled(unscaled);
        w.Seconds(0.5);
        Assert.Equal(expected, o.LocalPosition.X, 2);
    }

    [Fact]
    public void Half_time_scale_runs_a_game_time_tween_at_half_speed()
    {
        using var w = new TestWorld();
        var o = w.Create();
        w.World.Clock.TimeScale = 0.5f;
        w.Tweens.LocalMoveX(o, 100f, 1f).SetEase(Ease.Linear);
        w.Seconds(1);
        Assert.Equal(50f, o.LocalPosition.X, 2);
    }

    [Fact]
    public void A_newer_tween_on_the_same_property_writes_last_without_stopping_the_older()
    {
        using var w = new TestWorld();
        var o = w.Create();
        var older = w.Tweens.LocalMoveX(o, 100f, 1f).SetEase(Ease.Linear);
        w.Tweens.LocalMoveX(o, -100f, 0.5f).SetEase(Ease.Linear);
        w.Seconds(0.25);
        // The newer one read its start after the older had written its first frame (100 / 60).
        var start = 100f / 60f;
        // Halfway through its 0.5 s the newer tween is midway between 1.67 and -100, at about
        // -49.17. The older one alone would have put X at 25.
        Assert.Equal(start + (-100f - start) * 0.5f, o.LocalPosition.X, 2);
        w.Seconds(0.5);
        // The newer one has ended; the older one still writes its own value.
        Assert.True(older.IsActive);
        Assert.Equal(75f, o.LocalPosition.X, 2);
    }

    /// <summary>
    /// The start value is read at the tween's first step, not when it is made. The move to 40 after
    /// the call therefore counts, and half of the way from 40 to 70 is 55.
    /// </summary>
    [Fact]
    public void A_tween_made_in_a_frame_update_is_stepped_in_that_frame_from_its_start()
    {
        using var w = new TestWorld();
        var o = w.Create();
        o.LocalPosition = new Vector3(10, 0, 0);
        w.Frames(3);
        Tween? tween = null;
        o.AddComponent<FirstUpdate>().Run = () =>
        {
            tween = w.Tweens.LocalMoveX(o, 70f, 1f).SetEase(Ease.Linear);
            o.LocalPosition = new Vector3(40, 0, 0); // later in the same update: this is the start
        };
        w.Frames(1);
        Assert.True(tween!.HasStarted);
        Assert.Equal(40f, o.LocalPosition.X);
        w.Seconds(0.5);
        Assert.Equal(55f, o.LocalPosition.X, 2);
    }

    /// <summary>
    /// The steps take 9, 12 and 9 frames, 30 in all, so the chain ends at 0.5 s only if each link
    /// starts in the frame its predecessor ends. Losing one frame at both links would give about
    /// 0.533.
    /// </summary>
    [Fact]
    public void A_chain_made_in_completion_callbacks_keeps_exact_time()
    {
        // Three scale steps of 0.15, 0.2 and 0.15 s, each started when the previous one completes.
        using var w = new TestWorld();
        var button = w.Create("Button");
        var ended = -1.0;
        w.Tweens.Scale(button, new Vector3(0.9f, 1.1f, 0), 0.15f).OnComplete(() =>
            w.Tweens.Scale(button, new Vector3(1.1f, 0.9f, 0), 0.2f).OnComplete(() =>
                w.Tweens.Scale(button, new Vector3(1, 1, 0), 0.15f).OnComplete(() => ended = w.World.Clock.Time)));

        w.Seconds(0.25);
        // At 0.25 s the second step is 6 of its 12 frames in, so both axes must have left the
        // values the first step ended on.
        Assert.True(button.LocalScale.X > 0.9f && button.LocalScale.Y < 1.1f, $"second step under way: {button.LocalScale}");
        w.Seconds(0.25);
        Assert.Equal(0.5, ended, 6);
        Assert.Equal(new Vector3(1, 1, 0), button.LocalScale);
    }

    [Fact]
    public void Callbacks_may_make_and_kill_tweens_while_tweens_run()
    {
        using var w = new TestWorld();
        var a = w.Create("A");
        var b = w.Create("B");
        var victim = w.Tweens.LocalMoveY(b, 100f, 2f);
        Tween? made = null;
        w.Tweens.LocalMoveX(a, 10f, 0.5f).OnComplete(() =>
        {
            victim.Kill();
            // Kills on the very object whose tween is completing right now, so the engine has to
            // cope with its tweens changing in the middle of a step.
            w.Tweens.Kill(a);
            made = w.Tweens.Scale(b, 3f, 0.5f);
        });
        w.Seconds(1.5);
        Assert.False(victim.IsActive);
        Assert.True(made!.IsComplete);
        Assert.Equal(new Vector3(3, 3, 3), b.LocalScale);
    }

    /// <summary>
    /// One tween throws from its completion callback and one from its setter; the third, made after
    /// both, must still complete.
    /// </summary>
    [Fact]
    public void A_failing_callback_is_logged_and_the_other_tweens_go_on()
    {
        using var w = new TestWorld();
        var o = w.Create("Thrower");
        var after = false;
        w.Tweens.LocalMoveX(o, 1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        w.Tweens.Value(o, 0f, 1f, 0.1f, _ => throw new ArgumentException("bad setter"));
        w.Tweens.LocalMoveY(o, 1f, 0.1f).OnComplete(() => after = true);
        w.Seconds(0.5);

        Assert.True(after);
        var errors = w.Log.History.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();
        // The setter's tween spans six frames, so a total of two errors means its failure is
        // logged once rather than in every frame.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.Contains("boom") && e.Contains("Thrower"));
        Assert.Contains(errors, e => e.Contains("bad setter"));
    }

    [Fact]
    public void An_endless_chain_of_instant_tweens_does_not_hang_a_frame()
    {
        using var w = new TestWorld();
        var o = w.Create();
        var steps = 0;
        // Each zero-length tween makes its successor on completion, so an engine that followed the
        // chain to its end within one frame would never return.
        void Next() => w.Tweens.LocalMoveX(o, ++steps, 0f).OnComplete(Next);
        Next();
        w.Frames(3);
        // The lower bound shows that the chain keeps moving, the upper one that a frame gives up
        // following it after a limited number of links.
        Assert.InRange(steps, 3, 200);
        // Exactly one link, the latest made, is left waiting for the next frame.
        Assert.Equal(1, w.Tweens.ActiveCount);
    }

    /// <summary>
    /// Mixes 160 tweens of eight kinds, with eases, loop types and both clocks, so that an
    /// allocation in any of these paths shows up.
    /// </summary>
    [Fact]
    public void Steady_frames_with_running_tweens_allocate_nothing()
    {
        using var w = new TestWorld();
        var root = w.Create("Root");
        for (var i = 0; i < 20; i++)
        {
            var o = w.Create("O" + i, root);
            var image = o.AddComponent<Image>();
            var ease = (Ease)(i % 7);
            var loop = i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart;
            w.Tweens.Scale(o, 2f, 0.7f).SetEase(ease).SetLoops(-1, loop);
            w.Tweens.Move(o, new Vector3(i, 5, 0), 0.9f).SetEase(ease).SetLoops(-1, loop);
            w.Tweens.LocalRotate(o, new Vector3(0, 0, 200), 1.1f).SetLoops(-1, loop);
            w.Tweens.LocalJump(o, Vector3.Zero, 20f, 2, 0.5f).SetLoops(-1);
            w.Tweens.PunchScale(o, Vector3.One, 0.6f).SetLoops(-1);
            w.Tweens.Fill(image, 0f, 0.8f).SetLoops(-1, loop);
            w.Tweens.Fade(image, 0f, 0.8f).SetLoops(-1, loop).SetUnscaled();
            w.Tweens.Color(image, Rgba.Black, 1.3f).SetLoops(-1, loop);
        }
        // These 2 s outlast the longest duration, 1.3 s, so every tween has started and looped
        // once, and one-time costs are paid before the measuring begins.
        w.Frames(120);
        // Counts this thread only, so work on other threads cannot disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
