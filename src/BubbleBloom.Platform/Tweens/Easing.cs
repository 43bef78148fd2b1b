/*
 * Turns a tween's linear progress into eased progress, which the engine's step then uses to blend
 * start and end values. Evaluate settles both ends first, then picks a curve by the enum value; it
 * holds no state, so calls may come in any order. Results between the ends can leave 0..1 on the
 * back curves.
 */
using System.Runtime.CompilerServices;

namespace BubbleBloom.Platform;

/// <summary>
/// The engine adds the numeric value to eight times a kind's rank to pick a lane, so values must
/// stay below 8.
/// </summary>
public enum Ease : byte { Linear, OutQuad, InBack, OutBack, InOutBack, InOutCirc, OutBounce }

/// <summary>The standard easing curves, picked by a switch so that no tween carries a delegate.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    private const float BounceStrength = 7.5625f;
    private const float BounceSpan = 2.75f;

    /// <summary>The eased progress for a linear progress <paramref name="t"/>; exactly 0 at 0 and 1 at 1.</summary>
    /// <remarks>Compiled into the tween step that calls it, where a lane's tweens all take the same case.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        // The engine's blending tests for exactly 1 to land on the end value, so rounding must not
        // decide this.
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InBack:
                // Negative until t is about 0.63, dipping to about -0.1 near t = 0.42.
                return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBack:
            {
                var u = t - 1f;
                return 1f + u * u * ((BackOvershoot + 1f) * u + BackOvershoot);
            }
            case Ease.InOutBack:
            {
                var u = 2f * t;
                if (u < 1f) return 0.5f * u * u * ((BackOvershootInOut + 1f) * u - BackOvershootInOut);
                // Now -1..0; both halves give 0.5 at t = 0.5.
                u -= 2f;
                return 0.5f * (u * u * ((BackOvershootInOut + 1f) * u + BackOvershootInOut) + 2f);
            }
            case Ease.InOutCirc:
            {
                var u = 2f * t;
                if (u < 1f) return 0.5f * (1f - MathF.Sqrt(1f - u * u));
                u -= 2f;
                return 0.5f * (MathF.Sqrt(1f - u * u) + 1f);
            }
            case Ease.OutBounce:
                return OutBounce(t);
            default:
                return t;
        }
    }

    /// <summary>
    /// Strength is the span squared, so each arc touches 1 at its edges: the second gives 7.5625 *
    /// (0.5 / 2.75)² + 0.75 = 1.
    /// </summary>
    private static float OutBounce(float t)
    {
        if (t < 1f / BounceSpan) return BounceStrength * t * t;
        if (t < 2f / BounceSpan)
        {
            t -= 1.5f / BounceSpan;
            return BounceStrength * t * t + 0.75f;
        }
        if (t < 2.5f / BounceSpan)
        {
            t -= 2.25f / BounceSpan;
            return BounceStrength * t * t + 0.9375f;
        }
        t -= 2.625f / BounceSpan;
        return BounceStrength * t * t + 0.984375f;
    }
}
