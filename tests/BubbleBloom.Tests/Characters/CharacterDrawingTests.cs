/*
 * Checks the finished character art as SVG text, as small rasters and as a table of looks.
 * Drawings supplies case names that Finished parses back into SVG text, so the two must agree on
 * the order of the words. Rasters are made at 0.1, which turns the 640 x 1560 canvas into 64 x 156
 * pixels: one pixel stands for ten canvas units, and an alpha above 32 counts as drawn.
 */
using BubbleBloom.Content.Art;
using BubbleBloom.Content.Art.Characters;

namespace BubbleBloom.Tests.Characters;

public class CharacterDrawingTests
{
    /// <summary>Every finished drawing: each girl's own layers and each item (hairdos with their back layer).</summary>
    public static TheoryData<string> Drawings()
    {
        var data = new TheoryData<string>();
        for (var g = 0; g < CharacterLooks.All.Count; g++)
            foreach (var layer in Enum.GetValues<BaseLayer>())
                data.Add($"girl {g} {layer}");
        foreach (var c in Enum.GetValues<ItemCategory>())
            for (var i = 0; i < ItemCatalog.Count(c); i++)
            {
                data.Add($"item {c} {i}");
                if (c == ItemCategory.Hair) data.Add($"item {c} {i} back");
            }
        return data;
    }

    /// <summary>
    /// Splits a case name into its parts: "girl 3 Body" gives layer Body of girl 3, and "item Hair
    /// 2 back" has a fourth word, which asks for the back layer. Any first word other than "girl"
    /// is read as an item.
    /// </summary>
    private static string Finished(string name)
    {
        var p = name.Split(' ');
        return p[0] == "girl"
            ? CharacterArt.BaseSvg(int.Parse(p[1]), Enum.Parse<BaseLayer>(p[2]))
            : CharacterArt.ItemSvg(Enum.Parse<ItemCategory>(p[1]), int.Parse(p[2]), back: p.Length > 3);
    }

    [Fact]
    public void Sprites_whose_text_is_made_late_state_the_size_their_text_has()
    {
        // The size is told before the text exists: a wrong one would stretch the picture.
        var art = new CharacterArt();
        for (var g = 0; g < CharacterLooks.All.Count; g++)
            foreach (var sprite in new[] { art.Portrait(g), art.Bust(g), art.Blink(g), art.Happy(g), art.Base(g, BaseLayer.Body) })
            {
                var source = (SvgSprite)sprite.Source;
                // Reading Svg produces the text, and a second sprite built from that text alone
                // gives the size to compare with the stated one.
                Assert.Equal(new SvgSprite(source.Svg).NativeSize, source.NativeSize);
            }
    }

    [Theory, MemberData(nameof(Drawings))]
    public void Drawing_is_on_the_shared_canvas_draws_something_and_keeps_no_marker_colour(string name)
    {
        var svg = Finished(name);
        var sprite = new SvgSprite(svg);
        Assert.Equal(CharacterArt.CanvasSize, sprite.NativeSize);
        Assert.Contains("viewBox=\"0 0 640 1560\"", svg);

        // Collects all leftover codes so a failure names each of them, and ignores case because
        // hex colours may be written either way.
        var left = Recolour.MarkerCodes.Where(code => svg.Contains(code, StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.True(left.Count == 0, $"{name} still has marker colours {string.Join(", ", left)}");

        var raster = sprite.Rasterize(0.1f);
        Assert.Equal((64, 156), (raster.Width, raster.Height));
        var opaque = 0;
        // Starts at 3 and steps by 4 to read only the alpha byte of each RGBA pixel.
        for (var i = 3; i < raster.Pixels.Length; i += 4) if (raster.Pixels[i] > 32) opaque++;
        Assert.True(opaque >= 3, $"{name} draws almost nothing ({opaque} pixels)");
    }

    /// <summary>
    /// Where on the canvas (y range, in units) each kind of item must stay so it sits on the body, taken
    /// from the rig's anchor points: eye items inside the blink's lids, earrings from the ear down, socks
    /// and shoes above the floor line, and so on.
    /// </summary>
    public static TheoryData<ItemCategory, int, int> Regions()
    {
        static int Y(float v) => (int)MathF.Round(v);
        // Y grows downwards, so subtracting LidLift raises the lid's centre above the eye's, and
        // the edges lie one radius either side. With an eye at 300, a lift of 5 and a radius of
        // 40, the range would be 255 to 335.
        var lidTop = RigAnchors.LeftEye.Y - RigAnchors.LidLift - RigAnchors.LidRadii.Y;
        var lidBottom = RigAnchors.LeftEye.Y - RigAnchors.LidLift + RigAnchors.LidRadii.Y;
        // Ranges written as plain numbers do not follow the anchors, so moving the rig means
        // revisiting them by hand.
        return new()
        {
            { ItemCategory.Blush, Y(RigAnchors.LeftCheek.Y - 30), Y(RigAnchors.LeftCheek.Y + 30) },
            { ItemCategory.Eyebrow, Y(RigAnchors.LeftBrow.Y - 30), Y(RigAnchors.LeftBrow.Y + 30) },
            { ItemCategory.Lips, Y(RigAnchors.Mouth.Y - 24), Y(RigAnchors.Mouth.Y + 24) },
            { ItemCategory.Tattoo, Y(RigAnchors.LeftCheek.Y - 40), Y(RigAnchors.Chin.Y) },
            { ItemCategory.Eyes, Y(lidTop), Y(lidBottom) },
            { ItemCategory.Necklace, Y(RigAnchors.NeckTop.Y + 60), Y(RigAnchors.Chest.Y - 20) },
            { ItemCategory.Earrings, Y(RigAnchors.LeftEar.Y), Y(RigAnchors.LeftEarLobe.Y + 100) },
            { ItemCategory.HairBand, 113, 315 },
            { ItemCategory.Frock, Y(RigAnchors.NeckBase.Y - 12), 1210 },
            { ItemCategory.Shirt, Y(RigAnchors.NeckBase.Y - 40), Y(RigAnchors.Hips.Y + 40) },
            { ItemCategory.Pants, Y(RigAnchors.Waist.Y - 30), Y(RigAnchors.LeftAnkle.Y) },
            { ItemCategory.Socks, Y(RigAnchors.LeftKnee.Y - 40), Y(RigAnchors.Floor) },
            { ItemCategory.Shoes, Y(RigAnchors.RightAnkle.Y - 40), Y(RigAnchors.Floor) },
            { ItemCategory.Bag, 590, 990 },
            { ItemCategory.Tail, 580, 920 }, { ItemCategory.Wings, 420, 1000 }, { ItemCategory.Mix, 440, 980 },
            { ItemCategory.Hair, 60, 980 },
        };
    }

    [Theory, MemberData(nameof(Regions))]
    public void Items_stay_where_they_belong_on_the_body(ItemCategory category, int top, int bottom)
    {
        Assert.True(ItemCatalog.Count(category) >= 2, $"{category} needs at least two items");
        for (var i = 0; i < ItemCatalog.Count(category); i++)
        {
            var raster = new SvgSprite(CharacterArt.ItemSvg(category, i)).Rasterize(0.1f);
            // Starts inverted so the first drawn pixel sets both ends. If nothing is drawn, minY *
            // 10 wraps to -10 in unchecked arithmetic, which fails the check for any top above 0.
            var (minY, maxY) = (int.MaxValue, -1);
            for (var y = 0; y < raster.Height; y++)
                for (var x = 0; x < raster.Width; x++)
                    if (raster.Pixels[(y * raster.Width + x) * 4 + 3] > 32) { minY = Math.Min(minY, y); maxY = Math.Max(maxY, y); }
            // Allows ten units, one raster pixel, of slack at each end. For a range of 113 to 315,
            // the topmost drawn row may be 11 (110 >= 103) but not 10, and the lowest may be 31
            // (320 <= 325).
            Assert.True(minY * 10 >= top - 10 && (maxY + 1) * 10 <= bottom + 10,
                $"{category} {i} covers y {minY * 10}..{(maxY + 1) * 10}, outside {top}..{bottom}");
        }
    }

    [Fact]
    public void The_eight_girls_differ_in_hair_style_hair_colour_outfit_and_skin_from_fair_to_deep()
    {
        var looks = CharacterLooks.All;
        Assert.Equal(8, looks.Count);
        Assert.Equal(looks.Count, looks.Select(l => l.HairStyle).Distinct().Count());
        Assert.Equal(looks.Count, looks.Select(l => l.Hair.Base).Distinct().Count());
        Assert.Equal(looks.Count, looks.Select(l => l.Name).Distinct().Count());
        Assert.True(looks.Select(l => (l.OutfitMain, l.OutfitAccent)).Distinct().Count() == looks.Count);
        // Each arrives in her own outfit: a drawing of its own, not the same clothes in other colours.
        Assert.Equal(looks.Count, looks.Select(l => CharacterSvgs.Load(l.Outfit)).Distinct().Count());
        var lightness = looks.Select(l => Luma(l.Skin.Base)).ToList();
        Assert.True(lightness.Max() > 0.85, "no fair skin");
        Assert.True(lightness.Min() < 0.35, "no deep skin");
        // Faces and eyes may be shared between girls, unlike hair and outfits, as long as three
        // kinds of each occur.
        Assert.True(looks.Select(l => l.Face).Distinct().Count() >= 3 && looks.Select(l => l.Eyes).Distinct().Count() >= 3);
    }

    /// <summary>
    /// Weights the stored channel values directly, without undoing gamma, and scales to 0..1:
    /// "#FFFFFF" gives 1 and "#808080" about 0.5. The skin limits above are on this scale.
    /// </summary>
    private static double Luma(string hex)
    {
        var (r, g, b) = Palette.Parse(hex);
        return (0.2126 * r + 0.7152 * g + 0.0722 * b) / 255;
    }
}
