using BubbleBloom.Content.Art.Characters;
using BubbleBloom.Content.Art.Items;
using BubbleBloom.Game.Audio;
using BubbleBloom.Game.Makeover;
using BubbleBloom.Game.Shell;
using BubbleBloom.Game.Spa;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes.Makeover;

/// <summary>The dress stage in her wardrobe: frock, shirt, pants, bag, hair band and earrings, over the makeup she chose.</summary>
public sealed class DressScene : MakeoverScene
{
    public static readonly CategoryInfo[] CategoryDescriptions =
    {
        new("Frok", "Frock", ItemCategory.Frock),
        new("Shirt", "Shirt", ItemCategory.Shirt),
        new("pent", "Pants", ItemCategory.Pants),
        new("Bag", "Bag", ItemCategory.Bag),
        new("HairBand", "Hair Band", ItemCategory.HairBand),
        new("Earing", "Earrings", ItemCategory.Earrings),
    };

    public DressScene(GameContent content) : base(content) { }

    public override string Name => "Dress";
    protected override string RoomKey => "makeover/room_wardrobe";
    protected override string NextScene => "Accessories";
    protected override IReadOnlyList<CategoryInfo> Categories => CategoryDescriptions;
    // Every dress costs the same at the boutique counter.
    protected override int[] Prices => new[] { 160 };

    protected override void SetFlag(Next_Phase panel) => panel.Phase1 = true;

    protected override bool HasSwatches => true;

    protected override Image? WornImage(Parts p, int girl, int grid, int item) => p.Rigs[girl].ImageOf(DressSlots[grid].Layer);

    protected override void DressFigure(Parts p, int girl, SceneBuilder b)
    {
        var rig = p.Rigs[girl];
        CarryOver(rig, MakeupSlots, PrefKeys.MakeupLook, b);
        var under = p.Kit.Picture("Under", rig.Layer(CharacterLayer.Body),
            p.Kit.Art.Generated(UnderLayer.Key, CharacterArt.CanvasSize, UnderLayer.Body));
        under.Size = CharacterArt.CanvasSize;
        under.gameObject.SetActive(false);
    }

    protected override void Wire(Parts p, SceneBuilder b)
    {
        var kit = p.Kit;
        var controller = kit.Empty("Phase_Controller2", p.Canvas).AddComponent<Phase_Controller2>();
        WireSkeleton(controller, p);
        foreach (var rig in p.Rigs)
        {
            controller.Character_Item.Add(new Phase_Controller2.Character
            {
                Frok = rig.ImageOf(CharacterLayer.Frock),
                Shirt = rig.ImageOf(CharacterLayer.Shirt),
                Pent = rig.ImageOf(CharacterLayer.Pants),
                Earing = rig.ImageOf(CharacterLayer.Earrings),
                HairBand = rig.ImageOf(CharacterLayer.HairBand),
                Bag = rig.ImageOf(CharacterLayer.Bag),
                Old_Dress = rig.Layer(CharacterLayer.Outfit),
                Under = rig.Layer(CharacterLayer.Body).Find("Under")!,
            });
        }

        var (panel, card) = kit.Panel("Replace_Panel", p.Canvas, "ReplaceCard", "Swap outfit?");
        // The very garments: the frock she wears, and the shirt or pants just tapped, each on its own card.
        controller.SwapWorn = SwapGarment(kit, card, "Illustration", -175);
        kit.Picture("Arrow", card, "makeover/page_right", 0, 90);
        controller.SwapNew = SwapGarment(kit, card, "Illustration2", 175);
        kit.Label("Question", card, "Take off the frock\nto wear this instead?", 48, "#8a4fa3", 0, -160, 780, 160);
        // Side by side with a clear gap between them, inside the card.
        var yes = kit.CardPill("yes", card, "ui/button_ok", -AnswerX, -400, () => { });
        kit.Title("YesText", yes.gameObject, "YES", 58, "#ffffff", 0, 4, 300).Outline = Rgba.Hex("#3f8f2a");
        var no = kit.CardPill("no", card, "ui/button_pink", AnswerX, -400, () => { });
        kit.Title("NoText", no.gameObject, "NO", 58, "#ffffff", 0, 4, 300).Outline = Rgba.Hex("#c2407e");
        no.AddListener(() => SoundManager.Instance?.ClickPlay());
        controller.Replace_Panel = panel;

        for (var k = 0; k < p.GridParts.Count; k++)
        {
            var gp = p.GridParts[k];
            var script = gp.Grid.AddComponent<Item_script2>();
            script.GetItem = (Item_script2.Item)k;
            script.GetChangeItem = script.GetItem == Item_script2.Item.Shirt ? Item_script2.ChangeItemEnum.Shirt : Item_script2.ChangeItemEnum.Pent;
            script.play_part = gp.Sparkle;
            script.yes = yes;
            script.no = no;
            WireGrid(script, gp, script.ClickChangeItem, script.CrossButtonFunc);
        }
    }

    /// <summary>Where the answers sit either side of the card's middle: pills this far out leave a gap between.</summary>
    private const float AnswerX = 190;

    /// <summary>A garment of the question: an item card with the garment's picture on it, filled in when it asks.</summary>
    private static Image SwapGarment(SceneKit kit, GameObject card, string name, float x)
    {
        var back = kit.Picture(name, card, "makeover/card", x, 90);
        back.Size = new System.Numerics.Vector2(230, 230);
        var garment = kit.Empty("Garment", back.gameObject).AddComponent<Image>();
        garment.Size = new System.Numerics.Vector2(210, 210);
        garment.RaycastTarget = false;
        return garment;
    }
}
