using BubbleBloom.Content.Art.Characters;

namespace BubbleBloom.Content.Art.Items;

/// <summary>
/// Every drawn item of every category but hair (hairdos are the girls' own hair drawings in new colours),
/// by item index, as finished SVG on the rig's canvas. Made once, on first use.
/// </summary>
public static class ItemArt
{
    private static readonly Dictionary<ItemCategory, Lazy<string[]>> Drawings = new()
    {
        [ItemCategory.Blush] = new(FaceItems.Blush),
        [ItemCategory.Eyebrow] = new(FaceItems.Eyebrows),
        [ItemCategory.Lips] = new(FaceItems.Lips),
        [ItemCategory.Tattoo] = new(FaceItems.FaceArt),
        [ItemCategory.Necklace] = new(FaceItems.Necklaces),
        [ItemCategory.Eyes] = new(FaceItems.Eyes),
        [ItemCategory.Frock] = new(ClothesItems.Frocks),
        [ItemCategory.Shirt] = new(ClothesItems.Shirts),
        [ItemCategory.Pants] = new(ClothesItems.Pants),
        [ItemCategory.Bag] = new(ClothesItems.Bags),
        [ItemCategory.HairBand] = new(FaceItems.HairBands),
        [ItemCategory.Earrings] = new(FaceItems.Earrings),
        [ItemCategory.Socks] = new(ClothesItems.Socks),
        [ItemCategory.Shoes] = new(ClothesItems.Shoes),
        [ItemCategory.Tail] = new(FancyItems.Tails),
        [ItemCategory.Wings] = new(FancyItems.Wings),
        [ItemCategory.Mix] = new(FancyItems.Mixes),
    };

    /// <summary>Whether the category's items are drawn here (all but hair).</summary>
    public static bool Draws(ItemCategory category) => Drawings.ContainsKey(category);

    public static int Count(ItemCategory category) => Drawings.TryGetValue(category, out var d) ? d.Value.Length : 0;

    public static string Svg(ItemCategory category, int index)
    {
        var list = Drawings[category].Value;
        if ((uint)index >= (uint)list.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"{category} has {list.Length} items, not item {index}.");
        return list[index];
    }
}
