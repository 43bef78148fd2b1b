using System.Collections;
using System.Numerics;
using BubbleBloom.Game.Audio;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Spa;

/// <summary>What a treatable spot becomes when a tool marks it, and so which tool may mark it.</summary>
public enum SpotLook
{
    /// <summary>A bubble that foams up under the lather tool.</summary>
    Bubble,
    /// <summary>A patch of face mask that the brush paints.</summary>
    FaceMask,
    /// <summary>A patch of the nose that the stick paints.</summary>
    NosePaint,
}

/// <summary>
/// Marks an object of the girl as a treatable spot of one chore. A tool marks only spots of its own
/// look, so a tool swept over another chore's spot, the pimple target or the scissors (all tagged
/// "Player" too) leaves them alone.
/// </summary>
public sealed class TreatableSpot : Component
{
    public SpotLook Look;

    /// <summary>Whether <paramref name="other"/> is a live spot of <paramref name="look"/>.</summary>
    public static bool Is(Collider2D other, SpotLook look) =>
        other.gameObject.GetComponent<TreatableSpot>() is { } spot && spot.Look == look;
}

/// <summary>Where a hand hint first stood and swung to, so that it can come back there.</summary>
public sealed class HintHome : Component
{
    public bool Known;
    public Vector3 Position;
    public Vector3 Angles;
    public Vector3 Target;
}

/// <summary>The mechanics every spa chore shares: its introduction, the hand hint and the chore finale.</summary>
public static class SpaChore
{
    public const string SpotTag = "Player";

    /// <summary>
    /// The introduction: 0.3 s, the overlays fade in and the extras come on, 1.5 s, then the arrival of
    /// <paramref name="moving"/> at <paramref name="arrival"/> and the hand hint.
    /// </summary>
    public static IEnumerator Introduction(Component owner, List<Image> overlays, List<GameObject> extras,
        GameObject moving, Vector3 arrival, bool whoosh, GameObject hand, Vector3 handTarget)
    {
        yield return Wait.Seconds(0.3);
        foreach (var image in overlays) owner.World.Tweens.Fade(image, 1f, 0.5f);
        foreach (var extra in extras) extra.SetActive(true);
        yield return Wait.Seconds(1.5);
        Arrive(moving, arrival, whoosh, hand, handTarget);
    }

    /// <summary>The arrival: an optional whoosh, then 1 s of out-bounce to the arrival point; then the hand hint.</summary>
    public static Tween Arrive(GameObject moving, Vector3 arrival, bool whoosh, GameObject hand, Vector3 handTarget)
    {
        if (whoosh) SoundManager.Instance?.WhooshPlay(0.3f);
        return moving.World.Tweens.LocalMove(moving, arrival, 1f).SetEase(Ease.OutBounce)
            .OnComplete(() => HandHint(hand, handTarget));
    }

    /// <summary>The hand hint: the hand comes on and swings to <paramref name="target"/> and upright, back and forth, until it is switched off.</summary>
    public static void HandHint(GameObject hand, Vector3 target)
    {
        var tweens = hand.World.Tweens;
        var home = hand.GetComponent<HintHome>() ?? hand.AddComponent<HintHome>();
        if (!home.Known)
        {
            home.Known = true;
            home.Position = hand.LocalPosition;
            home.Angles = hand.LocalEulerAngles;
            home.Target = target;
        }
        hand.SetActive(true);
        tweens.LocalMove(hand, target, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        tweens.LocalRotate(hand, Vector3.Zero, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>The hand picture's centre seen from its fingertip, in its own units.</summary>
    private static readonly Vector2 FingerTip = new(35, -78);

    /// <summary>
    /// The hand hint again, after a release that left the chore unfinished: from where it first stood,
    /// swinging towards <paramref name="worldTarget"/> (what is left to do), or towards its first target
    /// when that is null. The earlier swing, left running while it was hidden, stops.
    /// </summary>
    public static void HintAgain(GameObject hand, Vector3? worldTarget)
    {
        var home = hand.GetComponent<HintHome>();
        hand.World.Tweens.Kill(hand);
        var target = home?.Target ?? hand.LocalPosition;
        if (home != null)
        {
            hand.LocalPosition = home.Position;
            hand.LocalEulerAngles = home.Angles;
        }
        if (worldTarget is { } w && hand.Parent is { } parent && Matrix3x2.Invert(parent.WorldMatrix, out var toLocal))
        {
            var local = Vector2.Transform(new Vector2(w.X, w.Y), toLocal);
            // The fingertip is near the picture's top left: the hand stops with its tip on the spot.
            var scale = hand.LocalScale;
            target = new Vector3(local.X + FingerTip.X * scale.X, local.Y + FingerTip.Y * scale.Y, 0);
        }
        HandHint(hand, target);
    }

    /// <summary>Where the girl goes at a chore's finale: she steps back to show the result.</summary>
    public static readonly Vector3 FinalePosition = new(0, -204.8f, 0);
    public const float FinaleScale = 1.2f;

    /// <summary>The finale's first steps: the girl steps back, the effect plays, the tick shows and the level-complete sound.</summary>
    public static void FinaleSteps()
    {
        var spa = Spa_Controller.instance ?? throw new InvalidOperationException("The spa stage has not started.");
        var girl = spa.Character;
        var tweens = spa.World.Tweens;
        tweens.LocalMove(girl, FinalePosition, 1f);
        tweens.Scale(girl, FinaleScale, 1f);
        spa.Final_part.Play();
        spa.taskTick.SetActive(true);
        SoundManager.Instance?.LevelCompletePlay();
    }
}
