/*
 * Checks how a character rig shows and hides its layers as items are worn and taken off, and that
 * the art behind it is made once per key. Each rig test builds a fresh RigWorld, drives the rig
 * through Wear and TakeOff, then reads back which layers are on and which sprite each one holds.
 * Expected sprites come from the same static art object the rigs were built with, so they can be
 * compared by reference. The last test uses that art alone, without a rig.
 */
using BubbleBloom.Content.Art.Characters;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Characters;

public class CharacterRigTests
{
    private static readonly CharacterArt Art = new();

    /// <summary>
    /// Loads a whole new world on each call, so nothing worn in one test carries over to another.
    /// </summary>
    private static CharacterRig NewRig(int girl = 0) => new RigWorld(Art, girl).Rigs[0];

    private static bool Shown(CharacterRig rig, CharacterLayer layer) => rig.Layer(layer).ActiveSelf;

    [Fact]
    public void A_girl_is_built_as_one_image_per_layer_back_to_front_with_only_her_own_look_showing()
    {
        var world = new RigWorld(Art, 5);
        var rig = world.Rigs[0];
        Assert.Equal("Characters", rig.Root.Parent?.Name);
        // The layers back to front, then the empty object that carries what scenes lay on her.
        Assert.Equal(Enum.GetNames<CharacterLayer>().Append("OnHer"), rig.Root.Children.Select(c => c.Name));
        Assert.Same(rig.OnHer, rig.Root.Children[^1]);
        Assert.Empty(rig.OnHer.Components);
        foreach (var layer in Enum.GetValues<CharacterLayer>())
        {
            var image = rig.ImageOf(layer);
            Assert.Equal(CharacterArt.CanvasSize, image.Size);
            Assert.False(image.RaycastTarget);
            // OwnPart gives null for a layer that has no base part of her own, so this one call
            // splits the layers into those that start on and those that start off.
            if (CharacterRig.OwnPart(layer) is { } part)
            {
                Assert.True(Shown(rig, layer), $"{layer} should show");
                Assert.Same(Art.Base(5, part), image.Sprite);
                Assert.Contains(image.Sprite!, world.World.Assets.Loaded);
            }
            else
            {
                Assert.False(Shown(rig, layer), $"{layer} should start off");
                // The lids wait with her blink drawing; every other slot is empty until something is worn.
                if (layer == CharacterLayer.Lids) Assert.Same(Art.Blink(5), image.Sprite);
                else Assert.Null(image.Sprite);
            }
        }
        // The front layer stands for the whole hair slot; Wear fills the back layer along with it.
        Assert.Equal(CharacterLayer.NewHairFront, CharacterRig.SlotLayer(ItemCategory.Hair));
        Assert.Same(rig.Layer(CharacterLayer.Frock), rig.Slot(ItemCategory.Frock));
    }

    /// <summary>Steps: "+X" wears item 0 of category X, "-X" takes it off. Then which clothes layers show.</summary>
    public static TheoryData<string, string> OutfitCases() => new()
    {
        { "", "Outfit" },
        { "+Frock", "Frock" },
        { "+Shirt", "Shirt" },
        { "+Shirt +Pants", "Shirt Pants" },
        { "+Shirt +Pants +Frock", "Frock" },
        { "+Frock +Shirt", "Shirt" },
        { "+Frock +Pants", "Pants" },
        { "+Frock -Frock", "Outfit" },
        { "+Shirt +Pants -Shirt", "Pants" },
        { "+Shirt +Pants -Shirt -Pants", "Outfit" },
        { "+Shirt +Frock -Frock", "Outfit" },
        { "+Frock -Shirt", "Frock" },
        { "-Frock", "Outfit" },
    };

    /// <summary>
    /// Steps run left to right and the later garment wins. In "+Shirt +Frock -Frock" the frock
    /// takes the shirt off for good, so removing the frock brings back her outfit, not the shirt.
    /// Taking off something she isn't wearing, as in "-Frock", must change nothing.
    /// </summary>
    [Theory, MemberData(nameof(OutfitCases))]
    public void A_frock_and_shirt_with_pants_exclude_each_other_and_her_own_outfit_comes_back_when_both_are_off(string steps, string showing)
    {
        var rig = NewRig(2);
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var category = Enum.Parse<ItemCategory>(step[1..]);
            if (step[0] == '+') rig.Wear(category, Art.Item(category, 1));
            else rig.TakeOff(category);
        }
        var clothes = new[] { CharacterLayer.Pants, CharacterLayer.Shirt, CharacterLayer.Frock, CharacterLayer.Outfit };
        // Sorting by position in the expected text makes this a check of which layers show, not of
        // their order: for "Shirt Pants" the shown Pants (6) and Shirt (0) are joined as "Shirt
        // Pants". A layer that should not show gets -1, lands in front and makes the texts differ.
        Assert.Equal(showing, string.Join(" ", clothes.Where(l => Shown(rig, l)).OrderBy(l => showing.IndexOf(l.ToString(), StringComparison.Ordinal))));
    }

    [Fact]
    public void A_hairdo_replaces_both_hair_layers_and_taking_it_off_brings_her_own_hair_back()
    {
        var rig = NewRig(3);
        rig.Wear(ItemCategory.Hair, Art.Item(ItemCategory.Hair, 2));
        rig.Wear(ItemCategory.Hair, Art.Item(ItemCategory.Hair, 5));
        Assert.Same(Art.Item(ItemCategory.Hair, 5), rig.ImageOf(CharacterLayer.NewHairFront).Sprite);
        Assert.Same(Art.HairItemBack(5), rig.ImageOf(CharacterLayer.NewHairBack).Sprite);
        Assert.True(Shown(rig, CharacterLayer.NewHairFront) && Shown(rig, CharacterLayer.NewHairBack));
        Assert.False(Shown(rig, CharacterLayer.HairFront) || Shown(rig, CharacterLayer.HairBack));
        Assert.True(rig.IsWearing(ItemCategory.Hair));

        rig.TakeOff(ItemCategory.Hair);
        Assert.False(Shown(rig, CharacterLayer.NewHairFront) || Shown(rig, CharacterLayer.NewHairBack));
        Assert.True(Shown(rig, CharacterLayer.HairFront) && Shown(rig, CharacterLayer.HairBack));
        Assert.Same(Art.HairFront(3), rig.ImageOf(CharacterLayer.HairFront).Sprite);

        // Wear must refuse a sprite of another category before it switches any layer, or her own
        // hair would be left hidden.
        Assert.Throws<ArgumentException>(() => rig.Wear(ItemCategory.Hair, Art.Item(ItemCategory.Frock, 0)));
        Assert.True(Shown(rig, CharacterLayer.HairFront));
    }

    /// <summary>
    /// The second value is her own layer that the item covers, or null where no covered layer is
    /// checked.
    /// </summary>
    [Theory]
    [InlineData(ItemCategory.Eyes, CharacterLayer.OwnEyes)]
    [InlineData(ItemCategory.Eyebrow, CharacterLayer.OwnBrows)]
    [InlineData(ItemCategory.Lips, CharacterLayer.OwnMouth)]
    [InlineData(ItemCategory.Shoes, CharacterLayer.OwnShoes)]
    [InlineData(ItemCategory.Blush, null)]
    [InlineData(ItemCategory.Wings, null)]
    [InlineData(ItemCategory.Mix, null)]
    public void An_item_shows_in_its_slot_covers_her_own_part_and_gives_it_back_when_taken_off(ItemCategory category, CharacterLayer? own)
    {
        var world = new RigWorld(Art, 6);
        var rig = world.Rigs[0];
        var first = Art.Item(category, 0);
        var second = Art.Item(category, 1);
        rig.Wear(category, first);
        rig.Wear(category, second);
        Assert.True(rig.Slot(category).ActiveInHierarchy);
        Assert.Same(second, rig.ImageOf(CharacterRig.SlotLayer(category)).Sprite);
        Assert.Contains(second, world.World.Assets.Loaded);
        if (own is { } o) Assert.False(Shown(rig, o));

        rig.TakeOff(category);
        Assert.False(rig.IsWearing(category));
        if (own is { } back) Assert.True(Shown(rig, back));
        // Looks at all her own parts, not just the covered one, to catch an item that hides
        // another layer and fails to bring it back. The outfit is left out here; OutfitCases
        // covers its return.
        var others = Enum.GetValues<CharacterLayer>().Where(l => CharacterRig.OwnPart(l) != null && l != CharacterLayer.Outfit);
        Assert.All(others, l => Assert.True(Shown(rig, l), $"{l} should still show"));
    }

    [Fact]
    public void Sprites_are_made_once_per_key_and_differ_between_girls_and_items()
    {
        Assert.Same(Art.Body(1), Art.Body(1));
        Assert.NotEqual(Art.Body(1).Key, Art.Body(6).Key);
        // Different keys could still lead to the same drawing, so the SVG sources are compared as
        // well.
        Assert.NotEqual(((Content.Art.SvgSprite)Art.Body(1).Source).Svg, ((Content.Art.SvgSprite)Art.Body(6).Source).Svg);
        Assert.NotEqual(((Content.Art.SvgSprite)Art.Item(ItemCategory.Frock, 0).Source).Svg,
            ((Content.Art.SvgSprite)Art.Item(ItemCategory.Frock, 1).Source).Svg);
        // Indexes start at 0, so the count itself is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => Art.Item(ItemCategory.Frock, Art.ItemCount(ItemCategory.Frock)));
        Assert.Throws<ArgumentOutOfRangeException>(() => Art.Body(Art.GirlCount));
        Assert.Equal(CharacterArt.CanvasSize, Art.Portrait(4).Size);
        Assert.Equal(new System.Numerics.Vector2(CharacterArt.BustSize), Art.Bust(4).Size);
    }
}
