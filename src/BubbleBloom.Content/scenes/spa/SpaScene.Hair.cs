/*
 * Builds the hair trim, the fifth chore: a cape and eight hair locks on the face, and scissors the
 * player draws across them. Hair_Spa holds the locks, the snip particles, the scissors and the
 * next button, while scissors_Controller gets the images and the targets. The locks must exist
 * before the controller's lists are filled from them. The next button made here is also what
 * BuildStepComplete builds on.
 */
using System.Numerics;
using BubbleBloom.Content.Art.Characters;
using BubbleBloom.Game.Spa;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes;

public sealed partial class SpaScene
{
    // ---- 5: hair trim ----

    private static readonly Vector2[] LockAt =
    {
        new(196, 222), new(232, 206), new(268, 196), new(304, 192),
        new(340, 192), new(376, 196), new(412, 206), new(448, 222),
    };

    private void BuildHair()
    {
        var root = ChoreRoots(5, out var face);
        var look = CharacterLooks.All[girlIndex];
        // The keys are the marker colours in the drawings, each swapped for one of her hair tones.
        // The lock and the snip share this map, so the cut bits match her hair.
        var hairColours = new Dictionary<string, string>
        {
            ["#00FFFF"] = look.Hair.Base, ["#00CCCC"] = look.Hair.Shade, ["#88FFFF"] = look.Hair.Light, ["#008888"] = look.Hair.Line,
        };

        var cape = Overlay("Cape", face, "spa/cape", Face(RigAnchors.NeckBase, 0, -190), 1f);

        var hairAt = Face(new Vector2(320, 210));
        var hair = kit.Empty("Hair_Spa", face, hairAt.X, hairAt.Y);
        Box(hair, 360, 150, spotsLayer);
        var sway = hair.AddComponent<Animator>();
        // One full sine wave fills the 0.5 second clip: 1.5 degrees at 0.125 s, -1.5 at 0.375 s
        // and 0 at the end, so the loop has no jump. The animator starts disabled, so nothing
        // sways yet.
        sway.AddState(new AnimationClip("Cut", 0.5f, true, (o, t) =>
            o.LocalEulerAngles = new Vector3(0, 0, 1.5f * MathF.Sin(t / 0.5f * MathF.Tau))));
        sway.DefaultState = "Cut";
        sway.Enabled = false;
        var trim = hair.AddComponent<Hair_Spa>();
        var lockSprite = b.Use(kit.Art.Tinted("spa/lock", look.Name, hairColours));
        var locks = new List<Image>();
        for (var i = 0; i < LockAt.Length; i++)
        {
            // The locks are children of hair, which already sits at hairAt; without the
            // subtraction that offset would count twice.
            var at = Face(LockAt[i]) - hairAt;
            var lockImage = kit.Picture($"all_Hair_{i}", hair, lockSprite, at.X, at.Y - 40);
            // Fans the locks evenly around the middle: lock 0 turns 21 degrees, lock 3 turns 3,
            // lock 7 turns -21. The 3.5 is the midpoint of eight indices, so it must change with
            // the length of LockAt.
            lockImage.gameObject.LocalEulerAngles = new Vector3(0, 0, (i - 3.5f) * -6f);
            // Odd locks are mirrored by a negative x scale, so neighbours don't look alike.
            lockImage.gameObject.LocalScale = new Vector3(i % 2 == 0 ? 0.8f : -0.8f, 0.8f, 1);
            lockImage.Alpha = 0;
            // What the blades must pass to cut it: the lock's own length, a little wider than its strand.
            Box(lockImage.gameObject, 70, 150, spotsLayer);
            lockImage.gameObject.AddComponent<HairLock>().Hair = trim;
            locks.Add(lockImage);
            trim.all_Hair.Add(lockImage.gameObject);
        }

        // A puff of snips where a lock is cut: a few short bits that drop quickly out of sight.
        var snips = kit.Empty("Cut_part", hair, 0, -30).AddComponent<ParticleEffect>();
        snips.Sprite = b.Use(kit.Art.Tinted("spa/snip", look.Name, hairColours));
        snips.BurstCount = 5;
        snips.Direction = -90;
        snips.Spread = 100;
        snips.SpeedMin = 120;
        snips.SpeedMax = 260;
        snips.Gravity = new Vector2(0, -1400);
        snips.LifetimeMin = 0.35f;
        snips.LifetimeMax = 0.55f;
        snips.StartSize = 18;
        snips.EndSize = 12;
        snips.EndColor = Rgba.White.WithAlpha(0);
        snips.RotationSpeedMin = -200;
        snips.RotationSpeedMax = 200;
        snips.gameObject.SetActive(false);
        trim.part = snips;

        // The scissors the player draws along the fringe; their blades snip while they cut.
        var open = b.Use(kit.Art.Get("spa/scissors_open"));
        var shut = b.Use(kit.Art.Get("spa/scissors_shut"));
        var scissorsArt = kit.Picture("scissors_Controller", root, open, 800, -191);
        var scissors = scissorsArt.gameObject;
        scissors.Tag = "Player";
        var controller = scissors.AddComponent<scissors_Controller>();
        Box(scissors, 220, 140, toolsLayer);
        Kinematic(scissors);
        var snip = scissors.AddComponent<Animator>();
        // Open for the first 0.15 s of each 0.3 s loop, shut for the rest.
        snip.AddState(new AnimationClip("Snip", 0.3f, true, (_, t) => scissorsArt.Sprite = t < 0.15f ? open : shut));
        snip.DefaultState = "Snip";
        snip.Enabled = false;
        trim.scisor = scissors;
        controller.Hand = Hand("Hand_5", root, 300, -150);
        controller.Hand_Pos = new Vector3(60, 600, 0);
        controller.Ch_Image.Add(cape);
        controller.Ch_Image.AddRange(locks);
        // AddRange copies the entries present now, so this has to follow the loop that fills
        // all_Hair.
        controller.Targets.AddRange(trim.all_Hair);

        // The action is empty because BuildStepComplete adds a listener to the last next button
        // that opens the closing panel.
        var last = NextButton("next_btn_5", () => { });
        trim.next_btn = last;
        // BuildStepComplete finds this arrow by the name "downArrow" under the button, so keep
        // both name and parent.
        var arrow = kit.Picture("downArrow", last, "ui/arrow_down", 0, 150).gameObject;
        b.World.Tweens.LocalMoveY(arrow, 180, 0.5f).SetEase(Ease.InOutCirc).SetLoops(-1, LoopType.Yoyo);
    }
}
