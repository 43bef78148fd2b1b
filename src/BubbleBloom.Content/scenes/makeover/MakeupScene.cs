/*
 * Supplies the vanity stage's fixed data (categories, prices, room, next scene) to its base class
 * and connects the parts that Wire receives. Wire makes one Phase_Controller, gives it the face
 * layers of each rig and the blush brush, then puts an Item_script on each grid. The controller is
 * filled through its own fields, while grids are joined by WireGrid with the script's click and
 * cross handlers.
 */
using System.Numerics;
using BubbleBloom.Content.Art.Characters;
using BubbleBloom.Game.Makeover;
using BubbleBloom.Game.Spa;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes.Makeover;

/// <summary>The makeup stage at her vanity: blush, eyebrows, lips, face art, necklace and eyes.</summary>
public sealed class MakeupScene : MakeoverScene
{
    public static readonly CategoryInfo[] CategoryDescriptions =
    {
        new("Blush", "Blush", ItemCategory.Blush),
        new("Evebrow", "Eyebrows", ItemCategory.Eyebrow),
        new("face", "Lips", ItemCategory.Lips),
        new("facetatto", "Face Art", ItemCategory.Tattoo),
        new("necless", "Necklace", ItemCategory.Necklace),
        new("eyes", "Eyes", ItemCategory.Eyes),
    };

    public MakeupScene(GameContent content) : base(content) { }

    public override string Name => "Makeup";
    protected override string RoomKey => "makeover/room_vanity";
    protected override string NextScene => "Dress";
    protected override IReadOnlyList<CategoryInfo> Categories => CategoryDescriptions;
    protected override int[] Prices => new[] { 60, 90, 120 };
    protected override float RestY => 52f;

    protected override void SetFlag(Next_Phase panel) => panel.Phase = true;

    protected override void Wire(Parts p, SceneBuilder b)
    {
        var kit = p.Kit;
        var controller = kit.Empty("Phase_Controller", p.Canvas).AddComponent<Phase_Controller>();
        WireSkeleton(controller, p);
        foreach (var rig in p.Rigs)
        {
            // Entries follow the order of p.Rigs, so an index into Character_Item is also the
            // rig's index.
            controller.Character_Item.Add(new Phase_Controller.Character
            {
                Blush = rig.ImageOf(CharacterLayer.Blush),
                Eyes = rig.ImageOf(CharacterLayer.OwnEyes),
                Evebrow = rig.ImageOf(CharacterLayer.OwnBrows),
                Lips = rig.ImageOf(CharacterLayer.OwnMouth),
                Necless = rig.ImageOf(CharacterLayer.Necklace),
                Face_tato = rig.ImageOf(CharacterLayer.Tattoo),
            });
        }

        // The brush sweeps over her right cheek where the close-up puts it, then rests by her face.
        var cheek = new Vector2(88, 382) * Phase_Controller.FrameScale + new Vector2(0, Phase_Controller.FrameY);
        // The brush starts 70 right of the cheek point and 110 below it; its rest lies 190 further
        // right and 70 higher.
        var brush = kit.Picture("blushBrush", p.Stage, "makeover/blush_brush", cheek.X + 70, cheek.Y - 110).gameObject;
        brush.AddComponent<BrushSweep>().Rest = new Vector3(cheek.X + 260, cheek.Y - 40, 0);
        brush.SetActive(false);
        controller.blushBrush = brush;

        for (var k = 0; k < p.GridParts.Count; k++)
        {
            var gp = p.GridParts[k];
            var script = gp.Grid.AddComponent<Item_script>();
            // The grid's index is cast unchecked, so grid 2 gets the Item whose number is 2. The
            // order of p.GridParts must therefore match the enum's numbering; a mismatch raises no
            // error and only gives a grid the wrong item.
            script.GetItem = (Item_script.Item)k;
            script.effect = gp.Sparkle;
            WireGrid(script, gp, script.ClickChangeItem, script.CrossButtonFunc);
        }
    }
}
