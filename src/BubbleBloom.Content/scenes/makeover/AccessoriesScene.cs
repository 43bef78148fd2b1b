/*
 * Supplies what the shared makeover stage needs for accessories and hair: the categories, prices
 * and room, plus the pictures each girl's rig wears. DressFigure restores her earlier looks and
 * creates the tail, wing and mix images; Wire then hands those same images to the
 * Phase_Controller3 and gives each item grid its script. DressFigure must therefore have run for
 * every girl before Wire, which looks the images up by child position. WornImage and AfterTint
 * find the picture for a grid and keep the back hair matched to the front.
 */
using BubbleBloom.Content.Art.Characters;
using BubbleBloom.Game.Makeover;
using BubbleBloom.Game.Shell;
using BubbleBloom.Game.Spa;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes.Makeover;

/// <summary>
/// The accessories and hair stage in the boutique: socks, shoes, tail, mix items, wings and hair, on the
/// girl in the outfit and makeup she chose before.
/// </summary>
public sealed class AccessoriesScene : MakeoverScene
{
    /// <summary>
    /// The order matters: a grid's number is cast straight to Item_script3.Item in WornImage and
    /// Wire, so moving an entry here without the enum would wire a grid to the wrong slot.
    /// </summary>
    public static readonly CategoryInfo[] CategoryDescriptions =
    {
        new("Socks", "Socks", ItemCategory.Socks),
        new("Shoes", "Shoes", ItemCategory.Shoes),
        new("Tale", "Tail", ItemCategory.Tail),
        new("Mix_Item", "Mix Items", ItemCategory.Mix),
        new("Wing", "Wings", ItemCategory.Wings),
        new("Hair", "Hair", ItemCategory.Hair),
    };

    public AccessoriesScene(GameContent content) : base(content) { }

    public override string Name => "Accessories";
    protected override string RoomKey => "makeover/room_boutique";
    protected override string NextScene => "Final";
    protected override IReadOnlyList<CategoryInfo> Categories => CategoryDescriptions;
    protected override int[] Prices => new[] { 100, 150, 200 };

    protected override void SetFlag(Next_Phase panel) => panel.Phase2 = true;

    protected override bool HasSwatches => true;

    /// <summary>
    /// Each slot has one image whatever the item, except mix items, which have one image apiece.
    /// The uint cast checks both ends at once: item -1 becomes 4294967295, fails the comparison and
    /// gives null. Hair is the default arm, so an unlisted grid number also lands there.
    /// </summary>
    protected override Image? WornImage(Parts p, int girl, int grid, int item)
    {
        var rig = p.Rigs[girl];
        return (Item_script3.Item)grid switch
        {
            Item_script3.Item.Socks => rig.ImageOf(CharacterLayer.Socks),
            Item_script3.Item.Shoes => rig.ImageOf(CharacterLayer.OwnShoes),
            Item_script3.Item.Tale => p.Tails[girl].GetChild(0).GetComponent<Image>(),
            Item_script3.Item.Wing => p.Wings[girl].GetChild(0).GetComponent<Image>(),
            Item_script3.Item.Mix_Item => (uint)item < (uint)rig.Layer(CharacterLayer.Mix).ChildCount ? rig.Layer(CharacterLayer.Mix).GetChild(item).GetComponent<Image>() : null,
            _ => rig.ImageOf(CharacterLayer.NewHairFront),
        };
    }

    /// <summary>
    /// Hair is drawn as two layers, so a new front sprite needs its matching back. When no back is
    /// found for it, the back layer keeps the sprite it had.
    /// </summary>
    protected override void AfterTint(Parts p, int girl, int grid, Sprite front)
    {
        if ((Item_script3.Item)grid == Item_script3.Item.Hair && content.Characters.HairBackFor(front) is { } back)
            p.Rigs[girl].ImageOf(CharacterLayer.NewHairBack).Sprite = back;
    }

    protected override void DressFigure(Parts p, int girl, SceneBuilder b)
    {
        var rig = p.Rigs[girl];
        var kit = p.Kit;
        CarryOver(rig, MakeupSlots, PrefKeys.MakeupLook, b);
        CarryOver(rig, DressSlots, PrefKeys.DressLook, b);
        // She arrives in the outfit she chose: her own clothes stay in the wardrobe.
        rig.Layer(CharacterLayer.Outfit).SetActive(false);

        var tail = kit.Empty("Tale", p.Tails[girl]).AddComponent<Image>();
        tail.Size = CharacterArt.CanvasSize;
        tail.RaycastTarget = false;
        var tp = p.Tails[girl].LocalPosition;
        // Cancels the holder's own offset so the canvas-sized picture lines up with the figure: a
        // holder at (40, -300) gets a child at (-40, 300).
        tail.gameObject.LocalPosition = new System.Numerics.Vector3(-tp.X, -tp.Y, 0);
        tail.gameObject.SetActive(false);
        var wing = kit.Empty("Wing", p.Wings[girl]).AddComponent<Image>();
        wing.Size = CharacterArt.CanvasSize;
        wing.RaycastTarget = false;
        var wp = p.Wings[girl].LocalPosition;
        // Offset and scale are both doubled, which cancels out under a holder at half scale: 0.5 ×
        // 2 = 1 in size, and wp + 0.5 × (-2wp) = 0 in position.
        wing.gameObject.LocalPosition = new System.Numerics.Vector3(-wp.X * 2, -wp.Y * 2, 0);
        wing.gameObject.LocalScale = new System.Numerics.Vector3(2, 2, 1);
        wing.gameObject.SetActive(false);

        var mixLayer = rig.Layer(CharacterLayer.Mix);
        // The layer stays on while its children start off, so switching on one child is enough to
        // show that item.
        mixLayer.SetActive(true);
        // Children are added in catalogue order because WornImage uses the item number as the
        // child index.
        for (var i = 0; i < ItemCatalog.Count(ItemCategory.Mix); i++)
        {
            var mix = kit.Empty($"MixObject_{i}", mixLayer).AddComponent<Image>();
            mix.Sprite = b.Use(content.Characters.Item(ItemCategory.Mix, i));
            mix.Size = CharacterArt.CanvasSize;
            mix.RaycastTarget = false;
            mix.gameObject.SetActive(false);
        }
    }

    protected override void Wire(Parts p, SceneBuilder b)
    {
        var kit = p.Kit;
        var controller = kit.Empty("Phase_Controller3", p.Canvas).AddComponent<Phase_Controller3>();
        WireSkeleton(controller, p);
        for (var g = 0; g < p.Rigs.Count; g++)
        {
            var rig = p.Rigs[g];
            var slots = new Phase_Controller3.Character
            {
                Socks = rig.ImageOf(CharacterLayer.Socks),
                Shoes = rig.ImageOf(CharacterLayer.OwnShoes),
                Tale = p.Tails[g].GetChild(0).RequireComponent<Image>(),
                Wing = p.Wings[g].GetChild(0).RequireComponent<Image>(),
                Old_Hair = rig.Layer(CharacterLayer.HairFront),
                Old_Hair_Back = rig.Layer(CharacterLayer.HairBack),
                Hair_back = rig.ImageOf(CharacterLayer.NewHairBack),
                Hair_Front = rig.ImageOf(CharacterLayer.NewHairFront),
            };
            // Filled in item order, so an entry's index is its hair item's number.
            for (var i = 0; i < ItemCatalog.Count(ItemCategory.Hair); i++) slots.Hair_Sp.Add(b.Use(content.Characters.HairItemBack(i)));
            var mixLayer = rig.Layer(CharacterLayer.Mix);
            for (var i = 0; i < mixLayer.ChildCount; i++) slots.Mix_Item.Add(mixLayer.GetChild(i));
            // These lists run in parallel, one entry per girl in rig order, so one index must mean
            // the same girl in all five.
            controller.Character_Item.Add(slots);
            controller.Frok.Add(rig.Layer(CharacterLayer.Frock));
            controller.pent.Add(rig.Layer(CharacterLayer.Pants));
            controller.shirt.Add(rig.Layer(CharacterLayer.Shirt));
            controller.Old_Dress.Add(rig.Layer(CharacterLayer.Outfit));
        }

        for (var k = 0; k < p.GridParts.Count; k++)
        {
            var gp = p.GridParts[k];
            var script = gp.Grid.AddComponent<Item_script3>();
            script.GetItem = (Item_script3.Item)k;
            script.play_part = gp.Sparkle;
            WireGrid(script, gp, script.ClickChangeItem, script.CrossButtonFunc);
        }
    }
}
