using BubbleBloom.Content.Art;
using BubbleBloom.Content.Art.Characters;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;
using Xunit.Abstractions;

namespace BubbleBloom.Tests.Art;

/// <summary>
/// A pale item keeps a visible edge on a pale ground: the soft rim it is rasterised with darkens the ground
/// just outside it, where its own thin outline, below a pixel at the show's size, all but vanishes.
/// </summary>
[Collection(TestCollections.Pure)]
public class ItemShadowTests(ITestOutputHelper output)
{
    private const string WhiteTrousers = "#FBF8FF", WhiteCloud = "#FFFFFF";

    /// <summary>How much darker than the ground, in 0..255 of luminance, the ring of pixels just outside an edge is on average.</summary>
    private const float VisibleEdge = 30f;

    /// <summary>The most the rim may darken the ground anywhere, so an item never looks cut out and stuck on.</summary>
    private const float StickerEdge = 100f;

    // Pixels per canvas unit: the show's photo of her (about a quarter of a 1200 px window) and the accessories stage.
    public static TheoryData<string, ItemCategory, int, string, float> PaleOnPale() => new()
    {
        { "white angel wings on the candy shop's white clouds", ItemCategory.Wings, 2, WhiteCloud, 0.2f },
        { "white angel wings on the candy shop's white clouds", ItemCategory.Wings, 2, WhiteCloud, 0.5f },
        { "white puff tail on white trousers", ItemCategory.Tail, 2, WhiteTrousers, 0.2f },
        { "white puff tail on white trousers", ItemCategory.Tail, 2, WhiteTrousers, 0.5f },
        { "white trousers on a white ground", ItemCategory.Pants, 2, WhiteCloud, 0.2f },
        { "cream cardigan on a white ground", ItemCategory.Shirt, 8, WhiteCloud, 0.2f },
    };

    [Theory]
    [MemberData(nameof(PaleOnPale))]
    public void A_pale_item_on_a_pale_ground_has_a_visible_edge_only_with_its_rim(string what, ItemCategory category, int index, string ground, float density)
    {
        Assert.True(CharacterArt.Shadowed(category));
        var svg = CharacterArt.ItemSvg(category, index);
        var plain = new SvgSprite(svg).Rasterize(density);
        var rimmed = new SvgSprite(() => svg, CharacterArt.CanvasSize, shadowed: true).Rasterize(density);
        var inside = Silhouette(plain);

        var before = EdgeContrast(plain, inside, ground);
        var after = EdgeContrast(rimmed, inside, ground);
        output.WriteLine($"{what} at {density} px/unit: edge {before:F1} without the rim, {after:F1} with it; darkest {Darkest(plain, rimmed, inside, ground):F0}");

        Assert.True(before < VisibleEdge, $"{what}: the fixture shows the fault only if the plain item's edge is faint ({before:F1})");
        Assert.True(after >= VisibleEdge, $"{what}: the edge with the rim is {after:F1}, under {VisibleEdge}");
        Assert.True(Darkest(plain, rimmed, inside, ground) <= StickerEdge, $"{what}: the rim is as hard as a sticker's edge");
    }

    [Fact]
    public void The_rim_leaves_the_item_itself_as_drawn_and_adds_no_size()
    {
        // Where the item is opaque it keeps its own colours (the rim goes behind it); the picture's size is unchanged.
        var svg = CharacterArt.ItemSvg(ItemCategory.Wings, 1);
        var plain = new SvgSprite(svg).Rasterize(0.25f);
        var rimmed = new SvgSprite(() => svg, CharacterArt.CanvasSize, shadowed: true).Rasterize(0.25f);
        Assert.Equal((plain.Width, plain.Height), (rimmed.Width, rimmed.Height));
        int opaque = 0, changed = 0, most = 0;
        for (var p = 0; p < plain.Pixels.Length; p += 4)
        {
            if (plain.Pixels[p + 3] != 255) continue;
            opaque++;
            var apart = 0;
            for (var c = 0; c < 4; c++) apart = Math.Max(apart, Math.Abs(rimmed.Pixels[p + c] - plain.Pixels[p + c]));
            if (apart > 0) changed++;
            most = Math.Max(most, apart);
        }
        output.WriteLine($"{opaque} opaque pixels, {changed} changed, by at most {most}");
        Assert.True(opaque > 1000);
        Assert.Equal(0, most);
    }

    [Theory]
    [InlineData(ItemCategory.Blush), InlineData(ItemCategory.Eyebrow), InlineData(ItemCategory.Lips), InlineData(ItemCategory.Tattoo), InlineData(ItemCategory.Eyes), InlineData(ItemCategory.Hair)]
    public void Face_paint_and_hairdos_are_drawn_without_a_rim(ItemCategory category)
    {
        var art = new CharacterArt();
        Assert.False(((SvgSprite)art.Item(category, 0).Source).Shadowed);
        Assert.False(((SvgSprite)art.TintedItem(category, 0, 3).Source).Shadowed);
    }

    [Theory]
    [InlineData(ItemCategory.Wings), InlineData(ItemCategory.Tail), InlineData(ItemCategory.Pants), InlineData(ItemCategory.Bag), InlineData(ItemCategory.Mix), InlineData(ItemCategory.Necklace)]
    public void What_she_wears_or_holds_is_drawn_with_its_rim_tinted_or_not(ItemCategory category)
    {
        var art = new CharacterArt();
        Assert.True(((SvgSprite)art.Item(category, 0).Source).Shadowed);
        Assert.True(((SvgSprite)art.TintedItem(category, 0, 3).Source).Shadowed);
    }

    private static bool[] Silhouette(RasterImage image)
    {
        var inside = new bool[image.Width * image.Height];
        for (var i = 0; i < inside.Length; i++) inside[i] = image.Pixels[i * 4 + 3] >= 128;
        return inside;
    }

    /// <summary>The mean darkening of the ground over the one-pixel ring just outside the silhouette.</summary>
    private static float EdgeContrast(RasterImage image, bool[] inside, string ground)
    {
        var g = Palette.Parse(ground);
        var groundL = Luma(g.R, g.G, g.B);
        double sum = 0;
        var n = 0;
        for (var y = 1; y < image.Height - 1; y++)
            for (var x = 1; x < image.Width - 1; x++)
            {
                var i = y * image.Width + x;
                if (inside[i] || !(inside[i - 1] || inside[i + 1] || inside[i - image.Width] || inside[i + image.Width])) continue;
                sum += groundL - Over(image, i, g);
                n++;
            }
        Assert.True(n > 20, "the item has an edge in the picture");
        return (float)(sum / n);
    }

    /// <summary>The most the rim darkens the ground anywhere outside the silhouette, beyond what the plain item does.</summary>
    private static float Darkest(RasterImage plain, RasterImage rimmed, bool[] inside, string ground)
    {
        var g = Palette.Parse(ground);
        var most = 0f;
        for (var i = 0; i < inside.Length; i++)
            if (!inside[i]) most = MathF.Max(most, Over(plain, i, g) - Over(rimmed, i, g));
        return most;
    }

    /// <summary>The luminance of pixel <paramref name="i"/> laid over the ground (premultiplied source-over).</summary>
    private static float Over(RasterImage image, int i, (int R, int G, int B) ground)
    {
        var p = image.Pixels;
        var keep = (255 - p[i * 4 + 3]) / 255f;
        return Luma(p[i * 4] + ground.R * keep, p[i * 4 + 1] + ground.G * keep, p[i * 4 + 2] + ground.B * keep);
    }

    private static float Luma(float r, float g, float b) => 0.2126f * r + 0.7152f * g + 0.0722f * b;
}
