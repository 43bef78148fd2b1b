/*
 * Checks the easing curves at two levels: the bare function, and the position of an object moved
 * by a tween that uses the curve. A TestWorld stands at time 0 once constructed, so the seconds
 * run after making a tween equal its elapsed time.
 */
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Tweens;

public class EasingTests
{
    // Sample points of the standard curves; t values are whole 1/60 s frames of a 1 s tween.
    [Theory]
    [InlineData(Ease.Linear, 0.25, 0.25)]
    [InlineData(Ease.Linear, 0.8, 0.8)]
    [InlineData(Ease.OutQuad, 0.25, 0.4375)]
    [InlineData(Ease.OutQuad, 0.5, 0.75)]
    [InlineData(Ease.InBack, 0.5, -0.0876975)]
    [InlineData(Ease.InBack, 0.25, -0.0641365)]
    [InlineData(Ease.OutBack, 0.5, 1.0876975)]
    [InlineData(Ease.OutBack, 0.75, 1.0641365)]
    [InlineData(Ease.InOutBack, 0.25, -0.0996818)]
    [InlineData(Ease.InOutBack, 0.5, 0.5)]
    [InlineData(Ease.InOutBack, 0.75, 1.0996818)]
    [InlineData(Ease.InOutCirc, 0.25, 0.0669873)]
    [InlineData(Ease.InOutCirc, 0.5, 0.5)]
    [InlineData(Ease.InOutCirc, 0.75, 0.9330127)]
    [InlineData(Ease.OutBounce, 0.2, 0.3025)]
    [InlineData(Ease.OutBounce, 0.5, 0.765625)]
    [InlineData(Ease.OutBounce, 0.8, 0.94)]
    [InlineData(Ease.OutBounce, 0.95, 0.98453125)]
    public void Curve_and_tween_agree_with_the_standard_formula(Ease ease, double t, double expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, (float)t), 5);

        using var w = new TestWorld();
        var o = w.Create();
        w.Tweens.LocalMoveX(o, 100f, 1f).SetEase(ease);
        // Because the tween lasts 1 s, t serves as both curve input and seconds: 0.95 runs 57
        // frames, and OutBounce should then have X at about 98.45.
        w.Seconds(t);
        Assert.Equal(100 * expected, o.LocalPosition.X, 2);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.OutBounce)]
    public void Every_curve_starts_at_0_and_lands_exactly_on_1(Ease ease)
    {
        // The ends are compared without a tolerance, since a finished tween has to rest on its
        // exact target.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Just inside the ends the curve is already close to them (no jumps at the ends).
        Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.99f, 1.01f);
    }

    [Fact]
    public void A_tween_without_an_ease_uses_out_quad()
    {
        using var w = new TestWorld();
        var o = w.Create();
        w.Tweens.LocalMoveX(o, 100f, 1f);
        w.Seconds(0.5);
        // OutQuad halfway is 1 - 0.5 * 0.5 = 0.75, hence 75; a linear default would give 50.
        Assert.Equal(75f, o.LocalPosition.X, 2);
    }
}
