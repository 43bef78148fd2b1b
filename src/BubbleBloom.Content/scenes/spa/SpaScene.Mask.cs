/*
 * Builds the face mask chore in two stages that share one clay layer. The layer is clipped to the
 * sprite masks of eight spots, so painting with the brush uncovers it piece by piece. The sponge
 * then wipes it, with the layer's own object as its target. Drag_Brush and Drag_Soap are given the
 * same layer, bar and sponge hand, so the work can pass from one to the other. BuildMask must run
 * second, after BuildLather, to get index 1 in the scene's lists.
 */
using System.Numerics;
using BubbleBloom.Content.Art.Characters;
using BubbleBloom.Game.Spa;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes;

public sealed partial class SpaScene
{
    // ---- 2: face mask ----

    private static readonly Vector2[] MaskSpotAt =
    {
        new(262, 232), new(378, 232), new(212, 360), new(428, 360),
        new(320, 300), new(320, 410), new(250, 460), new(390, 460),
    };

    private void BuildMask()
    {
        var root = ChoreRoots(2, out var face);

        // The clay layer shows only where the brush has painted: inside the grown spots.
        var maskObject = kit.Empty("Mask", face, Face(RigAnchors.FaceCentre).X, Face(RigAnchors.FaceCentre).Y + 14);
        var layer = maskObject.AddComponent<SpriteRenderer>();
        layer.Sprite = b.Use(kit.Art.Get("spa/mask_layer"));
        layer.Size = new Vector2(300, 330);
        layer.MaskInteraction = MaskInteraction.VisibleInsideMask;
        maskObject.AddComponent<SpriteMask>().Group = "face"; // no shape: names the group the layer is clipped by
        var maskCollider = Box(maskObject, 290, 320, spotsLayer);
        // This box shares spotsLayer with the spots, so it starts disabled; enabled, it would meet
        // the brush tip as well.
        maskCollider.Enabled = false;
        var rub = maskObject.AddComponent<maskScript>();

        var spotSprite = b.Use(kit.Art.Get("spa/mask_spot"));
        var spots = new List<GameObject>();
        for (var i = 0; i < MaskSpotCount; i++)
        {
            var at = Face(MaskSpotAt[i]);
            var spot = kit.Empty($"MaskSpot_{i}", face, at.X, at.Y);
            // The scale shrinks the mask and the box alike: 170 becomes 34 units and 600 becomes
            // 120, so the brush can touch a spot from well outside its picture.
            spot.LocalScale = new Vector3(0.2f, 0.2f, 1);
            spot.Tag = SpaChore.SpotTag;
            var sm = spot.AddComponent<SpriteMask>();
            sm.Sprite = spotSprite;
            sm.Size = new Vector2(170, 170);
            sm.Group = "face";
            // With every spot's mask off, none of the clay is visible at the start.
            sm.Enabled = false;
            spot.AddComponent<TreatableSpot>().Look = SpotLook.FaceMask;
            Box(spot, 600, 600, spotsLayer);
            spots.Add(spot);
        }
        var guide = Overlay("MaskGuide", face, "spa/mask_guide", new Vector3(maskObject.LocalPosition.X, maskObject.LocalPosition.Y, 0));
        guide.gameObject.AddComponent<FadeAlong>().SourceAlpha = () => layer.Color.A;

        var bowl = kit.Picture("Bowel", root, "spa/bowl", -874, -141).gameObject;
        var brushObject = kit.Empty("Drag_Brush", bowl, 40, 26);
        var brushArt = kit.Picture("BrushArt", brushObject, "spa/brush", -55.8f, 122.9f);
        var brush = brushObject.AddComponent<Drag_Brush>();
        var grab = Box(brushObject, 140, 280, grabLayer, trigger: false);
        // The brush object's origin is the point that touches her, and the tip's box sits there.
        // The picture and the grab box share one offset, so a press lands on the drawn brush.
        grab.Offset = new Vector2(-55.8f, 122.9f);
        Kinematic(brushObject);
        var tip = kit.Empty("BrushTip", brushObject);
        Box(tip, 56, 56, toolsLayer);
        tip.AddComponent<Mask_Controller>().Paints = SpotLook.FaceMask;
        tip.GetComponent<Mask_Controller>()!.Fil_Val = 1.15f;
        tip.GetComponent<Mask_Controller>()!.Fil_time = 0.35f;
        _ = brushArt;

        var sponge = kit.Empty("Drag_Soap", root, -157, -1600);
        var spongeArt = sponge.AddComponent<SpriteRenderer>();
        spongeArt.Sprite = b.Use(kit.Art.Get("spa/sponge"));
        sponge.Tag = "sponge";
        var soap = sponge.AddComponent<Drag_Soap>();
        Box(sponge, 200, 140, toolsLayer);
        Kinematic(sponge);
        var spongeHand = Hand("Hand_Sponge", root, -110, -120);

        var bar = Bar("Fill_bg", "Wipe the mask off!", -560);
        rub.Fill_bg = bar;

        brush.Bowel = bowl;
        brush.Targets.AddRange(spots);
        Handle(bowl, brush);
        brush.mask = layer;
        brush.Count = BubbleCount + MaskSpotCount;
        brush.Hand = Hand("Hand_2", root, -110, -60);
        brush.hand2 = spongeHand;
        brush.Ch_Image.Add(guide);
        brush.part.Add(Drift("Sparkle_Drift", root, "selection/sparkle").gameObject);
        // LayToolsWide reads this position once, as built, and from then on sets it less the
        // holder's offset, so it must be given before that runs.
        brush.Hand_Pos = new Vector3(-40, 330, 0);
        brush.sponge = sponge;
        brush.Fill_bg = bar;

        soap.mask = layer;
        soap.Targets.Add(maskObject);
        soap.Hand = spongeHand;
        soap.Fill_bg = bar;
        soap.next_btn = NextButton("next_btn_2", () => StartChore(2));
    }
}
