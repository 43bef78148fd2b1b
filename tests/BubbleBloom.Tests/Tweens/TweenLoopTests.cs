/*
 * Checks how tweens loop, wait and end, often on a one-second move of x whose position is easy to
 * work out from the time. A test sets loops, delay and callback before the first step, advances
 * the clock of a fresh TestWorld, and then compares the value, the tween's state or its OnComplete
 * calls.
 */
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Tweens;

public class TweenLoopTests
{
    // A 1 s linear move of x from 0 to 100, sampled at the given times.
    [Theory]
    [InlineData(2, LoopType.Yoyo, 1.25, 75f)]
    [InlineData(2, LoopType.Yoyo, 2.0, 0f)]
    [InlineData(3, LoopType.Yoyo, 3.0, 100f)]
    [InlineData(3, LoopType.Restart, 1.25, 25f)]
    [InlineData(3, LoopType.Restart, 2.5, 50f)]
    [InlineData(3, LoopType.Restart, 3.0, 100f)]
    [InlineData(1, LoopType.Yoyo, 1.0, 100f)]
    [InlineData(-1, LoopType.Restart, 7.5, 50f)]
    [InlineData(-1, LoopType.Yoyo, 7.5, 50f)]
    [InlineData(-1, LoopType.Yoyo, 8.25, 25f)]
    public void Loops_replay_or_turn_back(int loops, LoopType type, double at, float expectedX)
    {
        using var w = new TestWorld();
        var o = w.Create();
        // At 8.25 s an endless Yoyo has finished eight loops and is in its ninth, a forward one,
        // so x is 25; at 7.5 s it is on its way back. An even Yoyo count ends at 0, an odd one at
        // 100.
        w.Tweens.LocalMoveX(o, 100f, 1f).SetEase(Ease.Linear).SetLoops(loops, type);
        w.Seconds(at);
        Assert.Equal(expectedX, o.LocalPosition.X, 2);
    }

    [Theory]
    [InlineData(1, LoopType.Restart, 1.0)]
    [InlineData(3, LoopType.Restart, 3.0)]
    [InlineData(2, LoopType.Yoyo, 2.0)]
    [InlineData(4, LoopType.Yoyo, 4.0)]
    public void Completion_fires_once_when_the_last_loop_ends(int loops, LoopType type, double total)
    {
        using var w = new TestWorld();
        var o = w.Create();
        var completions = new List<double>();
        var tween = w.Tweens.LocalMoveX(o, 100f, 1f).SetLoops(loops, type).OnComplete(() => completions.Add(w.World.Clock.Time));

        w.Seconds(total - 1 / 60.0);
        Assert.Empty(completions);
        Assert.True(tween.IsActive);
        // Runs well past the end, so that a repeated callback would show up as a second entry in
        // the list.
        w.Seconds(total + 1);
        Assert.Single(completions);
        Assert.Equal(total, completions[0], 3);
        Assert.False(tween.IsActive);
        Assert.Equal(0, w.Tweens.ActiveCount);
    }

    [Fact]
    public void Endless_loops_never_complete()
    {
        using var w = new TestWorld();
        var o = w.Create();
        var completed = false;
        var pulse = w.Tweens.Scale(o, 1.1f, 0.7f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        w.Seconds(120);
        Assert.False(completed);
        Assert.True(pulse.IsActive);
        Assert.InRange(o.LocalScale.X, 1f, 1.1f);
    }

    [Fact]
    public void Restart_replays_from_the_value_read_when_the_tween_began()
    {
        using var w = new TestWorld();
        var o = w.Create();
        o.LocalPosition = new System.Numerics.Vector3(40, 0, 0);
        w.Tweens.LocalMoveX(o, 100f, 1f).SetEase(Ease.Linear).SetLoops(2);
        // Halfway through the second loop x is 40 + 60 / 2 = 70. Reading the start again at the
        // restart would begin at 100 and leave x there.
        w.Seconds(1.5);
        Assert.Equal(70f, o.LocalPosition.X, 2);
    }

    [Fact]
    public void Delay_holds_the_start_and_comes_only_before_the_first_loop()
    {
        using var w = new TestWorld();
        var o = w.Create();
        // The delay lasts until 0.5 s and the loops end at 1.5 and 2.5 s. The check at 1.75 s
        // expects 20 + 80 / 4 = 40, which neither a second delay nor a Yoyo turn would give.
        var tween = w.Tweens.LocalMoveX(o, 100f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetLoops(2);

        w.Seconds(0.4);
        Assert.False(tween.HasStarted);
        // Whatever happens to the object during the delay is where the tween starts from.
        o.LocalPosition = new System.Numerics.Vector3(20, 0, 0);
        w.Seconds(0.1);
        Assert.True(tween.HasStarted);
        Assert.Equal(20f, o.LocalPosition.X, 2);
        w.Seconds(0.5);
        Assert.Equal(60f, o.LocalPosition.X, 2);
        w.Seconds(0.75);
        Assert.Equal(40f, o.LocalPosition.X, 2);
        w.Seconds(0.75);
        Assert.Equal(100f, o.LocalPosition.X);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_zero_length_tween_lands_on_its_end_in_its_first_step()
    {
        using var w = new TestWorld();
        var o = w.Create();
        var done = 0;
        w.Tweens.Scale(o, 3f, 0f).OnComplete(() => done++);
        // A single frame must bring both the end value and the callback.
        w.Frames(1);
        Assert.Equal(new System.Numerics.Vector3(3, 3, 3), o.LocalScale);
        Assert.Equal(1, done);
    }
}
