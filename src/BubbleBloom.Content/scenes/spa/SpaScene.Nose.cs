/*
 * Builds the nose strip chore: a stick paints the nose, then a strip appears and is peeled off.
 * The paint is uncovered through four spot masks, as the clay is in the mask chore. Drag_Stick and
 * PitchNose_Mover share the strip and its hand hint, so the first can pass the work to the second.
 * BuildNose has to run after the three earlier chore builders, and its next button reaches back
 * into the lather chore's face holder for the headband and clips.
 */
using System.Numerics;
using BubbleBloom.Content.Art.Characters;
using BubbleBloom.Game.Spa;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes;

public sealed partial class SpaScene
{
    // ---- 4: nose strip ----

    private static readonly Vector2[] NoseSpotAt = { new(304, 384), new(336, 384), new(308, 408), new(332, 408) };

    private void BuildNose()
    {
        var root = ChoreRoots(4, out var face);
        var nose = Face(RigAnchors.NoseTip, 0, 4);

        var shine = Overlay("NoseShine", face, "spa/nose_shine", nose, 0.9f);
        var heads = new List<Image>();
        // Offsets are in the shine's own units and shrink with its 0.9 scale: (-16, 6) lands 14.4
        // left of its centre and 5.4 above it.
        var offsets = new[] { (-16f, 6f), (14f, 10f), (-6f, -8f), (20f, -6f), (-22f, -10f), (4f, 16f) };
        foreach (var (dx, dy) in offsets)
            heads.Add(Overlay($"Blackhead_{heads.Count}", shine.gameObject, "spa/blackhead", new Vector3(dx, dy, 0)));

        var paintObject = kit.Empty("NosePaint", face, nose.X, nose.Y);
        var paint = paintObject.AddComponent<SpriteRenderer>();
        paint.Sprite = b.Use(kit.Art.Get("spa/nose_paint"));
        paint.Size = new Vector2(84, 92);
        paint.MaskInteraction = MaskInteraction.VisibleInsideMask;
        // A group apart from the clay's, because StartChore leaves earlier face holders switched
        // on, and their spot masks could otherwise uncover this paint.
        paintObject.AddComponent<SpriteMask>().Group = "nose";

        var spotSprite = b.Use(kit.Art.Get("spa/mask_spot"));
        var spots = new List<GameObject>();
        for (var i = 0; i < NoseSpotCount; i++)
        {
            var at = Face(NoseSpotAt[i]);
            var spot = kit.Empty($"NoseSpot_{i}", face, at.X, at.Y);
            spot.LocalScale = new Vector3(0.2f, 0.2f, 1);
            spot.Tag = SpaChore.SpotTag;
            var sm = spot.AddComponent<SpriteMask>();
            sm.Sprite = spotSprite;
            sm.Size = new Vector2(60, 60);
            sm.Group = "nose";
            sm.Enabled = false;
            spot.AddComponent<TreatableSpot>().Look = SpotLook.NosePaint;
            // Wide enough that the nose's four spots overlap: one pass along the nose paints them all.
            Box(spot, 260, 260, spotsLayer);
            spots.Add(spot);
        }

        // The strip: shown by the stick's hand-off, peeled off by holding it.
        var strip = kit.Empty("PitchNose_Mover", face, nose.X, nose.Y + 2);
        var stripArt = strip.AddComponent<SpriteRenderer>();
        stripArt.Sprite = b.Use(kit.Art.Get("spa/nose_strip"));
        stripArt.Size = new Vector2(104, 58);
        Box(strip, 110, 64, grabLayer, trigger: false);
        var peel = strip.AddComponent<Animator>();
        peel.AddState(new AnimationClip("Peel", 0.5f, false, (o, t) =>
        {
            // Runs from 0 to 1 over the clip, so the 0.5 must match the clip's length above. At t
            // = 0.25, k is 0.5: the strip is turned by -14 degrees, scaled 1.05 by 0.825, and
            // moved 15 right and 12 up.
            var k = Math.Clamp(t / 0.5f, 0f, 1f);
            o.LocalEulerAngles = new Vector3(0, 0, -28 * k);
            o.LocalScale = new Vector3(1f + 0.1f * k, 1f - 0.35f * k, 1);
            o.LocalPosition = new Vector3(nose.X + 30 * k, nose.Y + 2 + 24 * k, 0);
        }));
        peel.DefaultState = "Peel";
        // The animator starts disabled, so the default state does not play as soon as the strip is
        // shown; enabling it is what starts the peel.
        peel.Enabled = false;
        var mover = strip.AddComponent<PitchNose_Mover>();
        strip.SetActive(false);

        var bowl = kit.Picture("Bowel", root, "spa/bowl", -874, -141).gameObject;
        bowl.GetComponent<Image>()!.Sprite = b.Use(kit.Art.Tinted("spa/bowl", "nose", new Dictionary<string, string>
        {
            ["#8fdc8a"] = "#b9e4ff", ["#c7f5b6"] = "#e6f6ff",
        }));
        var stickObject = kit.Empty("Drag_Stick", bowl, 40, 26);
        kit.Picture("StickArt", stickObject, "spa/stick", -48f, 107.8f);
        var stick = stickObject.AddComponent<Drag_Stick>();
        var grab = Box(stickObject, 140, 260, grabLayer, trigger: false);
        grab.Offset = new Vector2(-48f, 107.8f);
        Kinematic(stickObject);
        var tip = kit.Empty("StickTip", stickObject);
        Box(tip, 64, 64, toolsLayer);
        var painter = tip.AddComponent<Mask_Controller>();
        painter.Paints = SpotLook.NosePaint;
        painter.Fil_Val = 1f;
        painter.Fil_time = 0.3f;

        // This hand sits on the face beside the strip, not under the tools, so the shift in
        // LayToolsWide does not touch it.
        var stripHand = Hand("Hand_Strip", face, nose.X + 40, nose.Y - 60);
        stripHand.LocalScale = new Vector3(0.5f, 0.5f, 1);

        stick.Bowel = bowl;
        stick.Targets.AddRange(spots);
        Handle(bowl, stick);
        stick.mask = paint;
        stick.Count = BubbleCount + MaskSpotCount + NoseSpotCount;
        stick.Hand = Hand("Hand_4", root, -110, -60);
        var chImages = new List<Image>(heads) { shine };
        stick.Ch_Image.AddRange(chImages);
        stick.Hand_Pos = new Vector3(-20, 250, 0);
        stick.hand1 = stripHand;
        stick.mask1 = strip;

        mover.Hand = stripHand;
        mover.Drag_Stick = stick;
        // StartChore switches off the old chore's tools but not its face holder, so choreFace[0]
        // is still active here and its overlays can be seen fading.
        mover.next_btn = NextButton("next_btn_4", () =>
        {
            StartChore(4);
            // The headband comes off for the trim.
            b.World.Tweens.Fade(choreFace[0].Find("Headband")!.RequireComponent<Image>(), 0f, 0.4f);
            foreach (var clip in new[] { "Clip_L", "Clip_R" })
                b.World.Tweens.Fade(choreFace[0].Find(clip)!.RequireComponent<Image>(), 0f, 0.4f);
        });
    }
}
