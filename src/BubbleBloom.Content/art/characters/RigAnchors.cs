using System.Numerics;

namespace BubbleBloom.Content.Art.Characters;

/// <summary>
/// Where the parts of every girl are on the shared 640 × 1560 canvas, in the drawings' own units
/// (x to the right, y down, origin at the canvas's top-left corner). All eight girls share one body and
/// one pose, so an item or a face overlay drawn from these points sits right on each of them.
/// "Left" and "right" are as the viewer sees them: <see cref="LeftShoulder"/> is on the left of the picture.
/// </summary>
/// <remarks>
/// The pose: her weight is on the left leg (the viewer's left), that hip pushed out a little; the right
/// knee bends slightly inward with the foot turned out. The left hand rests on the hip, elbow out; the
/// right arm hangs relaxed with a soft bend at the elbow. The head is upright, so face items are drawn
/// level. Use <see cref="ToRig"/> to turn a canvas point into a position under the rig's root.
/// </remarks>
public static class RigAnchors
{
    public const float CanvasWidth = CharacterSvgs.CanvasWidth;
    public const float CanvasHeight = CharacterSvgs.CanvasHeight;

    // ---- head (about a quarter of her height: crown 150 to chin 505) ----
    /// <summary>The top of the skull; hair volume rises to about y 105 above it.</summary>
    public static readonly Vector2 Crown = new(320, 150);
    /// <summary>Where the fringe meets the forehead in the middle.</summary>
    public static readonly Vector2 HairLine = new(320, 196);
    public static readonly Vector2 Forehead = new(320, 238);
    /// <summary>The middle of the face, where the spa's close-up centres.</summary>
    public static readonly Vector2 FaceCentre = new(320, 360);
    public static readonly Vector2 Chin = new(320, 505);
    /// <summary>The head's widest span (at the temples, y 300): x 160 to 480.</summary>
    public const float HeadWidth = 320;
    /// <summary>Crown to chin.</summary>
    public const float HeadHeight = 355;

    /// <summary>Eye centres, on the head's middle line, one eye apart. Each eye is <see cref="EyeSize"/> (white and iris).</summary>
    public static readonly Vector2 LeftEye = new(240, 334);
    public static readonly Vector2 RightEye = new(400, 334);
    public static readonly Vector2 EyeSize = new(72, 80);
    /// <summary>
    /// The closing lids of a blink cover an ellipse of these radii around each eye's centre moved up by
    /// <see cref="LidLift"/>: everything of an eye item (lashes and their flick included) must stay inside it.
    /// </summary>
    public static readonly Vector2 LidRadii = new(62, 64);
    public const float LidLift = 6;
    /// <summary>Brow centres; a brow spans about ±40 units in x around its centre.</summary>
    public static readonly Vector2 LeftBrow = new(240, 258);
    public static readonly Vector2 RightBrow = new(400, 258);
    public static readonly Vector2 NoseTip = new(320, 394);
    /// <summary>The middle of the mouth (where the lips meet); lips span about x 294..346, y 420..448.</summary>
    public static readonly Vector2 Mouth = new(320, 432);
    /// <summary>Blush centres, under the outer half of each eye.</summary>
    public static readonly Vector2 LeftCheek = new(232, 398);
    public static readonly Vector2 RightCheek = new(408, 398);
    public static readonly Vector2 LeftEar = new(162, 350);
    public static readonly Vector2 RightEar = new(478, 350);
    /// <summary>Ear lobes, where earrings hang from.</summary>
    public static readonly Vector2 LeftEarLobe = new(166, 384);
    public static readonly Vector2 RightEarLobe = new(474, 384);

    // ---- neck and torso ----
    /// <summary>Top (under the jaw) and base (between the collar bones) of the neck; the neck is 64 wide.</summary>
    public static readonly Vector2 NeckTop = new(320, 488);
    public static readonly Vector2 NeckBase = new(320, 592);
    /// <summary>Shoulder joints; the shoulders' outer edges are at x 166 and 474.</summary>
    public static readonly Vector2 LeftShoulder = new(196, 616);
    public static readonly Vector2 RightShoulder = new(444, 616);
    /// <summary>The bust line; the chest spans x 236..404 there.</summary>
    public static readonly Vector2 Chest = new(320, 700);
    /// <summary>The narrowest point; the waist spans x 266..374.</summary>
    public static readonly Vector2 Waist = new(320, 800);
    /// <summary>The hip line, pushed a little to the left: the hips span x 212..414.</summary>
    public static readonly Vector2 Hips = new(313, 888);
    /// <summary>Between the shoulder blades, where wings join.</summary>
    public static readonly Vector2 Back = new(320, 690);
    /// <summary>Where a tail leaves the body (behind the hips).</summary>
    public static readonly Vector2 TailRoot = new(330, 905);

    // ---- arms ----
    public static readonly Vector2 LeftElbow = new(136, 782);
    public static readonly Vector2 LeftWrist = new(206, 858);
    /// <summary>The left hand, resting on the hip (drawn over the clothes).</summary>
    public static readonly Vector2 LeftHand = new(232, 872);
    public static readonly Vector2 RightElbow = new(474, 792);
    public static readonly Vector2 RightWrist = new(482, 928);
    /// <summary>The right hand, hanging relaxed: it holds what she carries (balloon, wand).</summary>
    public static readonly Vector2 RightHand = new(486, 966);

    // ---- legs ----
    public static readonly Vector2 LeftHipJoint = new(270, 908);
    public static readonly Vector2 RightHipJoint = new(362, 908);
    public static readonly Vector2 LeftKnee = new(268, 1186);
    public static readonly Vector2 RightKnee = new(350, 1190);
    public static readonly Vector2 LeftAnkle = new(282, 1452);
    public static readonly Vector2 RightAnkle = new(378, 1446);
    /// <summary>Where each shoe's sole touches the floor, under the ball of the foot.</summary>
    public static readonly Vector2 LeftFoot = new(272, 1526);
    public static readonly Vector2 RightFoot = new(392, 1520);
    /// <summary>How far each foot turns out from pointing straight at the viewer, in degrees (clockwise positive).</summary>
    public const float LeftFootTurn = -8, RightFootTurn = 10;
    /// <summary>The floor line: the lowest point of her soles.</summary>
    public const float Floor = 1530;

    /// <summary>A canvas point as a local position under the rig's root (origin at the canvas centre, y up).</summary>
    public static Vector2 ToRig(Vector2 canvas) => new(canvas.X - CanvasWidth / 2, CanvasHeight / 2 - canvas.Y);
}
