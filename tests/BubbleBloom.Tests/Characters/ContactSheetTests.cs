using BubbleBloom.Content.Art.Characters;

namespace BubbleBloom.Tests.Characters;

/// <summary>
/// Paints all eight girls as they arrive and a few dressed-up looks onto one sheet, written next to the
/// test binaries as characters-sheet.png, so the art can be looked at as a whole after any change.
/// </summary>
public class ContactSheetTests
{
    private const float Scale = 0.4f;

    [Fact]
    public void Eight_girls_and_dressed_up_looks_make_a_contact_sheet()
    {
        var art = new CharacterArt();
        var girls = Enumerable.Range(0, art.GirlCount).ToArray();
        var world = new RigWorld(art, [.. girls, .. girls]);
        var pictures = world.Rigs.Take(art.GirlCount).Select(r => RigPicture.Render(r, Scale)).ToList();

        foreach (var rig in world.Rigs.Skip(art.GirlCount))
        {
            var n = rig.Girl;
            if (n % 2 == 0) rig.Wear(ItemCategory.Frock, art.Item(ItemCategory.Frock, n / 2 % 4));
            else
            {
                rig.Wear(ItemCategory.Shirt, art.Item(ItemCategory.Shirt, n / 2 % 4));
                rig.Wear(ItemCategory.Pants, art.Item(ItemCategory.Pants, n / 2 % 4));
            }
            foreach (var c in new[] { ItemCategory.Blush, ItemCategory.Lips, ItemCategory.Eyes, ItemCategory.Eyebrow, ItemCategory.Necklace,
                         ItemCategory.Earrings, ItemCategory.Bag, ItemCategory.HairBand, ItemCategory.Socks, ItemCategory.Shoes, ItemCategory.Tattoo })
                rig.Wear(c, art.Item(c, n % art.ItemCount(c)));
            if (n % 3 == 0) rig.Wear(ItemCategory.Wings, art.Item(ItemCategory.Wings, n / 3 % 2));
            if (n % 3 == 1) rig.Wear(ItemCategory.Tail, art.Item(ItemCategory.Tail, n / 3 % 2));
            if (n % 4 == 2) rig.Wear(ItemCategory.Mix, art.Item(ItemCategory.Mix, n / 4 % 2));
            if (n % 2 == 1) rig.Wear(ItemCategory.Hair, art.Item(ItemCategory.Hair, n));
            pictures.Add(RigPicture.Render(rig, Scale));
        }

        var png = RigPicture.Sheet(pictures, art.GirlCount);
        var path = Path.Combine(AppContext.BaseDirectory, "characters-sheet.png");
        File.WriteAllBytes(path, png);
        Assert.True(png.Length > 10_000);

        // The faces up close: the heads of every look at full size.
        var faces = world.Rigs.Select(r => RigPicture.Crop(RigPicture.Render(r, 1f), 100, 40, 440, 560)).ToList();
        File.WriteAllBytes(Path.Combine(AppContext.BaseDirectory, "characters-faces.png"), RigPicture.Sheet(faces, art.GirlCount / 2));

        // Four dressed-up bodies larger, to check that the clothes sit on the body.
        var dressed = world.Rigs.Skip(art.GirlCount).Take(4).Select(r => RigPicture.Render(r, 0.8f)).ToList();
        File.WriteAllBytes(Path.Combine(AppContext.BaseDirectory, "characters-dressed.png"), RigPicture.Sheet(dressed, 4));
    }
}
