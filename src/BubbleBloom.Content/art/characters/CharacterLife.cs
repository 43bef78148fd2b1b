using System.Numerics;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Art.Characters;

/// <summary>
/// Keeps a girl alive while she stands: she blinks every few seconds (both eyes, never in step with the
/// other girls), breathes slowly (she and what she wears stretch a little upward from her feet), and her
/// hair sways about the crown, the back a little behind the front. <see cref="Cheer"/> gives her a happy
/// face for a moment. Sits on the rig's root and moves only the layer objects under it.
/// </summary>
public sealed class CharacterLife : Component
{
    public const float BlinkSeconds = 0.13f, BlinkEveryMin = 2f, BlinkEveryMax = 5f;
    public const float BreathSeconds = 3.6f, BreathDepth = 0.009f;
    public const float SwaySeconds = 3.1f, SwayDegrees = 1.5f, SwayLagSeconds = 0.35f;
    public const float CheerSeconds = 1f;

    private static readonly Vector2 Feet = RigAnchors.ToRig(new Vector2(RigAnchors.CanvasWidth / 2, RigAnchors.Floor));
    private static readonly Vector2 Crown = RigAnchors.ToRig(RigAnchors.Crown);

    private CharacterRig rig = null!;
    private GameObject[] front = [], back = [], rest = [];
    private Random random = null!;
    private float clock, nextBlink, blinkLeft, cheerLeft, openLeft;

    /// <summary>Seconds of the breath and sway cycles this girl starts at, so two girls never move in step.</summary>
    public float Phase { get; private set; }

    /// <summary>Whether she has her happy face on now.</summary>
    public bool Cheering => cheerLeft > 0;

    internal void Attach(CharacterRig owner, int seed)
    {
        rig = owner;
        random = new Random(seed * 7919 + owner.Girl * 104729 + 17);
        Phase = (float)random.NextDouble() * 10f;
        nextBlink = BlinkEveryMin * 0.5f + (float)random.NextDouble() * (BlinkEveryMax - BlinkEveryMin);
        front = [rig.Layer(CharacterLayer.HairFront), rig.Layer(CharacterLayer.NewHairFront), rig.Layer(CharacterLayer.HairBand)];
        back = [rig.Layer(CharacterLayer.HairBack), rig.Layer(CharacterLayer.NewHairBack)];
        rest = Enum.GetValues<CharacterLayer>().Select(rig.Layer).Except(front).Except(back).Append(rig.OnHer).ToArray();
        Pose(0);
    }

    /// <summary>A happy face (eyes closed in a smile) for <see cref="CheerSeconds"/>.</summary>
    public void Cheer()
    {
        if (openLeft > 0) return;
        cheerLeft = CheerSeconds;
        blinkLeft = 0;
        rig.CloseEyes(true, smiling: true);
    }

    /// <summary>
    /// Opens her eyes now and keeps them open (no blink, no happy face) for <paramref name="seconds"/>:
    /// a photo never catches her mid-blink.
    /// </summary>
    public void HoldEyesOpen(float seconds)
    {
        openLeft = Math.Max(openLeft, seconds);
        blinkLeft = cheerLeft = 0;
        rig.CloseEyes(false);
    }

    /// <summary><see cref="HoldEyesOpen"/> for every girl of the scene <paramref name="anyObject"/> is in.</summary>
    public static void HoldEyesOpen(GameObject anyObject, float seconds)
    {
        foreach (var o in anyObject.Scene?.AllObjects() ?? [])
            if (o.GetComponent<CharacterLife>() is { } life) life.HoldEyesOpen(seconds);
    }

    protected override void Update() => Advance(Time.DeltaTime);

    /// <summary>Moves her on by <paramref name="seconds"/>.</summary>
    public void Advance(float seconds)
    {
        clock += seconds;
        if (openLeft > 0) openLeft -= seconds;
        else if (cheerLeft > 0)
        {
            cheerLeft -= seconds;
            if (cheerLeft <= 0) rig.CloseEyes(false);
        }
        else if (blinkLeft > 0)
        {
            blinkLeft -= seconds;
            if (blinkLeft <= 0) rig.CloseEyes(false);
        }
        else if ((nextBlink -= seconds) <= 0)
        {
            blinkLeft = BlinkSeconds;
            nextBlink = BlinkEveryMin + (float)random.NextDouble() * (BlinkEveryMax - BlinkEveryMin);
            rig.CloseEyes(true);
        }
        Pose(clock + Phase);
    }

    private void Pose(float t)
    {
        // Breath: 0 at the bottom of the breath, 1 at the top, eased both ways.
        var breath = 0.5f - 0.5f * MathF.Cos(t * MathF.Tau / BreathSeconds);
        var stretch = 1 + BreathDepth * breath;
        var rise = Feet.Y * (1 - stretch); // keeps her soles on the floor line
        var still = new Vector3(0, rise, 0);
        var scale = new Vector3(1, stretch, 1);
        foreach (var o in rest)
        {
            o.LocalPosition = still;
            o.LocalScale = scale;
        }
        var crown = new Vector2(Crown.X, Feet.Y + stretch * (Crown.Y - Feet.Y));
        Sway(front, MathF.Sin(t * MathF.Tau / SwaySeconds) * SwayDegrees, stretch, crown);
        Sway(back, MathF.Sin((t - SwayLagSeconds) * MathF.Tau / SwaySeconds) * SwayDegrees, stretch, crown);
    }

    /// <summary>Turns the layers by <paramref name="degrees"/> about the (breathing) crown.</summary>
    private static void Sway(GameObject[] layers, float degrees, float stretch, Vector2 crown)
    {
        var turn = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f);
        // Where the layer's origin must go so its crown stays put: crown + turn(feet - stretched feet - crown).
        var stretchedFeet = new Vector2(Feet.X, Feet.Y * stretch);
        var offset = crown + Vector2.Transform(Feet - stretchedFeet - crown, turn);
        var position = new Vector3(offset, 0);
        var scale = new Vector3(1, stretch, 1);
        var euler = new Vector3(0, 0, degrees);
        foreach (var o in layers)
        {
            o.LocalPosition = position;
            o.LocalScale = scale;
            o.LocalEulerAngles = euler;
        }
    }
}
