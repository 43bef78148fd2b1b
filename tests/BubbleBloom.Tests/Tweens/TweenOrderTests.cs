using System.Numerics;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Tweens;

/// <summary>
/// The engine steps tweens grouped by kind and ease; on one property of one target the one made last
/// must still write last, whatever kinds and curves the two have.
/// </summary>
public class TweenOrderTests
{
    public enum Pair { MoveXThenMove, BounceThenLinear, WorldMoveThenJump, ScaleYThenScale, ColorThenFade, MoveThenMoveX, LinearThenBounce }

    /// <summary>Makes the older then the newer tween on one object; returns the property both write and the newer one's end.</summary>
    private static (Func<float> Read, float NewerEnd) Make(TestWorld w, GameObject o, Pair pair)
    {
        var image = o.AddComponent<Image>();
        switch (pair)
        {
            case Pair.MoveXThenMove:
                w.Tweens.LocalMoveX(o, 100f, 1f).SetEase(Ease.Linear);
                w.Tweens.LocalMove(o, new Vector3(-50, 0, 0), 1f).SetEase(Ease.Linear);
                return (() => o.LocalPosition.X, -50f);
            case Pair.BounceThenLinear:
                w.Tweens.LocalMove(o, new Vector3(100, 0, 0), 1f).SetEase(Ease.OutBounce);
                w.Tweens.LocalMove(o, new Vector3(-50, 0, 0), 1f).SetEase(Ease.Linear);
                return (() => o.LocalPosition.X, -50f);
            case Pair.LinearThenBounce:
                w.Tweens.LocalMove(o, new Vector3(100, 0, 0), 1f).SetEase(Ease.Linear);
                w.Tweens.LocalMove(o, new Vector3(-50, 0, 0), 1f).SetEase(Ease.OutBounce);
                return (() => o.LocalPosition.X, -50f);
            case Pair.WorldMoveThenJump:
                w.Tweens.Move(o, new Vector3(100, 0, 0), 1f);
                w.Tweens.LocalJump(o, new Vector3(-50, 0, 0), 10f, 2, 1f);
                return (() => o.LocalPosition.X, -50f);
            case Pair.ScaleYThenScale:
                w.Tweens.ScaleY(o, 4f, 1f);
                w.Tweens.Scale(o, 2f, 1f).SetEase(Ease.InBack);
                return (() => o.LocalScale.Y, 2f);
            case Pair.ColorThenFade:
                w.Tweens.Color(image, new Rgba(1, 1, 1, 0.8f), 1f);
                w.Tweens.Fade(image, 0.3f, 1f);
                return (() => image.Color.A, 0.3f);
            default:
                w.Tweens.LocalMove(o, new Vector3(100, 0, 0), 1f);
                w.Tweens.LocalMoveX(o, -50f, 1f).SetEase(Ease.InOutCirc);
                return (() => o.LocalPosition.X, -50f);
        }
    }

    [Theory]
    [InlineData(Pair.MoveXThenMove)]
    [InlineData(Pair.BounceThenLinear)]
    [InlineData(Pair.LinearThenBounce)]
    [InlineData(Pair.WorldMoveThenJump)]
    [InlineData(Pair.ScaleYThenScale)]
    [InlineData(Pair.ColorThenFade)]
    [InlineData(Pair.MoveThenMoveX)]
    public void The_newer_of_two_tweens_on_one_property_writes_last_whatever_their_kinds_and_eases(Pair pair)
    {
        using var w = new TestWorld();
        var o = w.Create("Target");
        var (read, newerEnd) = Make(w, o, pair);
        // Both end in the same step: the older lands on its end first, the newer on its own after it.
        w.Seconds(1);
        Assert.Equal(newerEnd, read(), 4);
    }

    [Fact]
    public void The_newer_reads_its_start_after_the_older_wrote_in_the_same_step()
    {
        using var w = new TestWorld();
        var o = w.Create();
        // The newer one's lane (a plain move, linear) steps before the older's (one axis, bouncing) in a round.
        w.Tweens.LocalMoveX(o, 60f, 1f).SetEase(Ease.Linear);
        w.Tweens.LocalMove(o, new Vector3(-60, 0, 0), 0.5f).SetEase(Ease.Linear);
        w.Frames(1);
        // Started from the older's first write (1 unit), it has gone a thirtieth of the way to -60.
        Assert.Equal(1f + (-60f - 1f) / 30f, o.LocalPosition.X, 3);
    }

    [Fact]
    public void Tweens_on_other_targets_or_properties_run_side_by_side_in_any_order()
    {
        using var w = new TestWorld();
        var a = w.Create("A");
        var b = w.Create("B");
        w.Tweens.LocalMoveX(a, 10f, 1f).SetEase(Ease.OutBounce);
        w.Tweens.Scale(a, 3f, 1f).SetEase(Ease.Linear);
        w.Tweens.LocalMove(b, new Vector3(20, 0, 0), 1f).SetEase(Ease.Linear);
        w.Seconds(1);
        Assert.Equal(new Vector3(10, 0, 0), a.LocalPosition);
        Assert.Equal(new Vector3(3, 3, 3), a.LocalScale);
        Assert.Equal(new Vector3(20, 0, 0), b.LocalPosition);
    }

    [Fact]
    public void A_tween_a_late_callback_makes_in_an_early_lane_is_stepped_in_that_same_step()
    {
        using var w = new TestWorld();
        var o = w.Create();
        var t0 = w.World.Clock.Time;
        Tween? made = null;
        // A plain number steps after every scale; its end makes a scale, which must not wait a frame.
        w.Tweens.Value(o, 0f, 1f, 0.5f, _ => { }).OnComplete(() =>
            made = w.Tweens.Scale(o, 3f, 1f).SetEase(Ease.Linear));
        while (made == null) w.Frames(1);
        Assert.True(made.HasStarted);
        var overshoot = (float)(w.World.Clock.Time - t0 - 0.5);
        Assert.Equal(1f + 2f * overshoot, o.LocalScale.X, 3);
    }

    [Fact]
    public void Kill_with_complete_lands_the_newer_of_two_on_one_property_last()
    {
        using var w = new TestWorld();
        var o = w.Create();
        var order = new List<string>();
        w.Tweens.LocalMoveX(o, 100f, 1f).SetEase(Ease.OutBack).OnComplete(() => order.Add("older"));
        w.Tweens.LocalMove(o, new Vector3(-50, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => order.Add("newer"));
        w.Seconds(0.25);
        Assert.Equal(2, w.Tweens.Kill(o, complete: true));
        Assert.Equal(-50f, o.LocalPosition.X);
        Assert.Equal(["older", "newer"], order);
    }

    [Fact]
    public void Once_a_property_has_no_tween_left_the_next_starts_afresh()
    {
        // Stacks of tweens come and go on one object for many rounds; each new one still writes last.
        using var w = new TestWorld();
        var o = w.Create();
        for (var round = 0; round < 20; round++)
        {
            var ease = (Ease)(6 - round % 7);
            w.Tweens.LocalMoveX(o, round, 0.1f).SetEase(ease);
            w.Tweens.LocalMove(o, new Vector3(-round, 0, 0), 0.1f).SetEase((Ease)(round % 7));
            w.Seconds(0.2);
            Assert.Equal(-round, o.LocalPosition.X, 4);
            Assert.Equal(0, w.Tweens.ActiveCount);
        }
    }
}
