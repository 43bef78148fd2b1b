/*
 * Builds the lather and shower chore by creating its objects and wiring them into one DragObject.
 * What lies on the girl goes under the chore's face holder, while the soap, dish, hand and shower
 * go under its tool holder, so the two can be moved apart. BuildLather must run before the other
 * chore builders, since holders and next buttons are later found by their place in shared lists.
 * Drift makes a particle stream, and the mask chore uses it too.
 */
using System.Numerics;
using BubbleBloom.Content.Art.Characters;
using BubbleBloom.Game.Spa;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes;

public sealed partial class SpaScene
{
    // ---- 1: lather and shower ----

    private static readonly Vector2[] BubbleAt =
    {
        new(262, 248), new(378, 248), new(220, 372), new(420, 372),
        new(320, 318), new(320, 470), new(252, 452), new(388, 452),
    };

    private void BuildLather()
    {
        // The number only goes into the holders' names. Their index comes from the order of calls,
        // so chore 1 is at index 0 of choreFace and choreTools.
        var root = ChoreRoots(1, out var face);
        var soap = kit.Picture("DragObject", root, "spa/soap", 760, -46);
        var lather = soap.gameObject.AddComponent<DragObject>();
        Box(soap.gameObject, 190, 150, toolsLayer);
        Kinematic(soap.gameObject);
        lather.Counter = BubbleCount;

        // On her: the towel and headband she is wrapped in, the grime that the rinse takes away.
        var towel = Overlay("Towel", face, "spa/towel", Face(RigAnchors.NeckBase, 0, -180));
        // The nose chore's next button finds Headband, Clip_L and Clip_R by name to fade them, so
        // a rename here must be made there too.
        var band = Overlay("Headband", face, "spa/headband", Face(RigAnchors.HairLine, 0, 4), 0.95f);
        var clipL = Overlay("Clip_L", face, "spa/clip", Face(RigAnchors.LeftEar, 22, 120), 0.9f);
        clipL.gameObject.LocalEulerAngles = new Vector3(0, 0, 35);
        var clipR = Overlay("Clip_R", face, "spa/clip", Face(RigAnchors.RightEar, -22, 120), 0.9f);
        clipR.gameObject.LocalEulerAngles = new Vector3(0, 0, -35);
        var grime = Overlay("Grime", face, "spa/grime", Face(RigAnchors.FaceCentre, 0, -4), 0.95f);
        var smudge = Overlay("Smudge", face, "spa/grime", Face(RigAnchors.Chin, 40, 40), 0.35f);
        var shine = Overlay("Shine", face, "spa/nose_shine", Face(RigAnchors.Forehead, 0, -10), 1.3f);
        // Only the grime fades at the rinse; the smudge and the oily shine go with it.
        foreach (var along in new[] { smudge, shine }) along.gameObject.AddComponent<FadeAlong>().SourceAlpha = () => grime.Alpha;
        lather.Ch_Image.AddRange(new[] { towel, band, clipL, clipR, smudge, shine, grime });

        // BubbleAt has eight points and Counter was set to BubbleCount, also 8, so adding or
        // removing a point means changing that constant as well.
        for (var i = 0; i < BubbleAt.Length; i++)
        {
            var spot = Overlay($"Bubble_{i}", face, "spa/bubble", Face(BubbleAt[i]), 0.35f);
            spot.gameObject.Tag = SpaChore.SpotTag;
            spot.gameObject.AddComponent<TreatableSpot>().Look = SpotLook.Bubble;
            Box(spot.gameObject, 250, 230, spotsLayer);
            lather.Targets.Add(spot.gameObject);
        }

        // A soap dish where the tool rests, and bubbles drifting up while the chore runs.
        var dish = kit.Picture("SoapDish", root, kit.Art.Tinted("spa/bowl", "dish", new Dictionary<string, string>
        {
            ["#8fdc8a"] = "#cfeeff", ["#c7f5b6"] = "#ffffff", ["#ff9cc4"] = "#9fd4f5",
        }), 358, -100);
        // The scale must be set before Handle, which divides the finger size by it: at 0.55 the
        // box is at least FingerUnits / 0.55 high, still a finger tall once squashed.
        dish.gameObject.LocalScale = new Vector3(0.8f, 0.55f, 1);
        dish.gameObject.SetActive(false);
        dish.gameObject.SetAsFirstSibling();
        Handle(dish.gameObject, lather);
        var drift = Drift("Bubbles_Drift", root, "spa/bubble_one");
        lather.part.Add(dish.gameObject);
        lather.part.Add(drift.gameObject);

        lather.Hand = Hand("Hand_1", root, 330, -40);

        // The shower head, in small units under a holder scaled by 100, comes in from the left.
        var showerRig = kit.Empty("ShowerRig", root, 200, 760);
        showerRig.LocalScale = new Vector3(100, 100, 1);
        // Under the scale of 100, -9 and 1.1 put the shower 900 left of the rig and 110 above it.
        // The 0.01 on the art and the spray brings their net scale back to 1.
        var shower = kit.Empty("Shower", showerRig, -9, 1.1f);
        kit.Picture("ShowerArt", shower, "spa/shower").gameObject.LocalScale = new Vector3(0.01f, 0.01f, 1);
        var sprayHolder = kit.Empty("Spray", shower, -1.05f, -0.55f);
        sprayHolder.LocalScale = new Vector3(0.01f, 0.01f, 1);
        var spray = sprayHolder.AddComponent<ParticleEffect>();
        spray.Sprite = b.Use(kit.Art.Get("spa/drop"));
        spray.Looping = true;
        // No burst, just a steady flow: 70 drops a second, each living 0.6 to 0.9 seconds, keep
        // about 42 to 63 in the air.
        spray.BurstCount = 0;
        spray.RatePerSecond = 70;
        spray.Direction = -118;
        spray.Spread = 34;
        spray.SpeedMin = 700;
        spray.SpeedMax = 1000;
        spray.LifetimeMin = 0.6f;
        spray.LifetimeMax = 0.9f;
        spray.Gravity = new Vector2(0, -700);
        spray.StartSize = 34;
        spray.EndSize = 22;
        spray.EmitRadius = 40;
        spray.EndColor = Rgba.White.WithAlpha(0.2f);
        lather.Shower_part = spray;
        shower.SetActive(false);
        lather.Shower = shower;

        lather.Fil_Bar = Bar("Fil_Bar", "Rinsing...", -560);
        // StartChore takes the list index of the chore to open: 1 is the mask chore, and the
        // button and tools at index 0 are hidden.
        lather.Next_btn = NextButton("Next_btn_1", () => StartChore(1));
    }

    /// <summary>A gentle stream of one picture drifting up around the face while its chore runs.</summary>
    private ParticleEffect Drift(string name, GameObject parent, string key)
    {
        var o = kit.Empty(name, parent, 0, 300);
        var drift = o.AddComponent<ParticleEffect>();
        drift.Sprite = b.Use(kit.Art.Get(key));
        drift.Looping = true;
        drift.PlayOnEnable = true;
        drift.BurstCount = 0;
        drift.RatePerSecond = 3;
        drift.EmitRadius = 460;
        drift.Direction = 90;
        drift.Spread = 40;
        drift.SpeedMin = 40;
        drift.SpeedMax = 90;
        drift.LifetimeMin = 2.5f;
        drift.LifetimeMax = 4f;
        drift.StartSize = 30;
        drift.EndSize = 60;
        drift.StartColor = Rgba.White.WithAlpha(0.8f);
        drift.EndColor = Rgba.White.WithAlpha(0);
        // Left off, so with PlayOnEnable the stream begins when the object is switched on; callers
        // put it in their tool's part list.
        o.SetActive(false);
        return drift;
    }
}
