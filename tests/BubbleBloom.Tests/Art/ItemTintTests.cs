/*
 * Checks tinting on two levels: on the SVG text, for each item of the listed categories with each
 * swatch, and on the rasterised pixels of one frock. Tint numbers start at 1 while the swatch list
 * is indexed from 0, so tint t is compared with Swatches[t - 1]. The text test shows that the new
 * colour arrived, and the pixel test also shows that the old base colour is gone.
 */
using BubbleBloom.Content.Art;
using BubbleBloom.Content.Art.Characters;
using BubbleBloom.Content.Art.Items;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Art;

/// <summary>A tint is an exact swap of an item's own palette for a swatch's: every recolourable item changes, keeping its other colours.</summary>
[Collection(TestCollections.Pure)]
public class ItemTintTests
{
    /// <summary>
    /// The theory takes its cases from this list, so a category is tested for tinting only when it
    /// is named here.
    /// </summary>
    private static readonly ItemCategory[] Recolourable =
    {
        ItemCategory.Frock, ItemCategory.Shirt, ItemCategory.Pants, ItemCategory.Bag, ItemCategory.HairBand, ItemCategory.Earrings,
        ItemCategory.Socks, ItemCategory.Shoes, ItemCategory.Tail, ItemCategory.Mix, ItemCategory.Wings, ItemCategory.Hair,
    };

    public static TheoryData<ItemCategory> Categories() => new(Recolourable);

    [Theory]
    [MemberData(nameof(Categories))]
    public void Every_item_takes_every_swatch_in_place_of_its_own_main_colour(ItemCategory category)
    {
        for (var i = 0; i < ItemCatalog.Count(category); i++)
        {
            var own = CharacterArt.ItemSvg(category, i);
            for (var t = 1; t <= ItemTints.Count; t++)
            {
                var tinted = ItemTints.Svg(category, i, t);
                var swatch = ItemTints.Swatches[t - 1];
                Assert.Contains(swatch.Base, tinted, StringComparison.OrdinalIgnoreCase);
                // The swatch's colour could already occur in the untinted text, so finding it does
                // not by itself prove a change.
                Assert.NotEqual(own, tinted);
                // Only colours change: the same shapes, the same length give or take the codes' case.
                Assert.Equal(own.Length, tinted.Length);
            }
        }
    }

    [Fact]
    public void A_tinted_frock_is_drawn_in_the_swatch_and_none_of_its_own_colour_is_left()
    {
        var own = new SvgSprite(CharacterArt.ItemSvg(ItemCategory.Frock, 2)).Rasterize(0.25f);
        var sky = new SvgSprite(ItemTints.Svg(ItemCategory.Frock, 2, 5)).Rasterize(0.25f);
        var swatch = ItemTints.Swatches[4];
        var mint = ItemTints.MainPalette(CharacterArt.ItemSvg(ItemCategory.Frock, 2));
        Assert.True(Count(sky, swatch.Base) > 50, "the frock is sky blue");
        Assert.Equal(0, Count(sky, mint.Base));
        // Gives the zero above its meaning: the same count does find the base colour in the
        // untinted frock.
        Assert.True(Count(own, mint.Base) > 50);
    }

    private static int Count(RasterImage image, string hex)
    {
        var (r, g, b) = Palette.Parse(hex);
        var n = 0;
        for (var p = 0; p < image.Pixels.Length; p += 4)
        {
            var a = image.Pixels[p + 3];
            if (a < 250) continue; // inside the item, away from its anti-aliased edges
            if (Math.Abs(image.Pixels[p] - r) <= 2 && Math.Abs(image.Pixels[p + 1] - g) <= 2 && Math.Abs(image.Pixels[p + 2] - b) <= 2) n++;
        }
        return n;
    }
}
