namespace BubbleBloom.Content.Art.Characters;

/// <summary>
/// One item a girl can wear: a drawing (and, for a hairdo, the drawing behind the head) and the colours
/// its marker roles are painted in.
/// </summary>
public sealed record ItemDesign(string Drawing, Palette Main, Palette? Accent = null, string? BackDrawing = null)
{
    public IReadOnlyDictionary<ColourRole, Palette> Colours
    {
        get
        {
            var c = new Dictionary<ColourRole, Palette> { [ColourRole.Main] = Main, [ColourRole.Hair] = Main };
            if (Accent is { } a) c[ColourRole.Accent] = a;
            return c;
        }
    }
}

/// <summary>
/// Every item of every category, by item index. A new item is a new row here (and, for a new shape,
/// a new drawing in the svg folder).
/// </summary>
public static class ItemCatalog
{
    private static readonly Palette Pink = Palette.From("#FF9EC8"), Rose = Palette.From("#E8506A"), Coral = Palette.From("#FF8A6A"),
        Peach = Palette.From("#FFB48A"), Lemon = Palette.From("#FFE27A"), Gold = Palette.From("#F2C230"), Mint = Palette.From("#8EE3C8"),
        Sky = Palette.From("#8CCBFF"), Blue = Palette.From("#4C7FE0"), Lilac = Palette.From("#C7A4FF"), Violet = Palette.From("#8A5CD8"),
        Berry = Palette.From("#B8306E"), White = Palette.Of("#FFFFFF", "#DCDCE6", "#FFFFFF"), Silver = Palette.Of("#DDE2EA", "#A8B0C0", "#FFFFFF"),
        Denim = Palette.From("#5A7CC8"), Cocoa = Palette.From("#5A3828"), Ink = Palette.From("#2B1E1A"), Auburn = Palette.From("#8A3A22"),
        Honey = Palette.From("#A8743A"), Teal = Palette.From("#3FB8B0"), Green = Palette.From("#58B860");

    private static readonly Dictionary<ItemCategory, ItemDesign[]> Items = new()
    {
        [ItemCategory.Blush] = [new("blush", Pink), new("blush", Coral), new("blush", Peach), new("blush", Lilac)],
        [ItemCategory.Eyebrow] = [new("eyebrow_arched", Cocoa), new("eyebrow_bold", Ink), new("eyebrow_arched", Auburn), new("eyebrow_bold", Honey)],
        [ItemCategory.Lips] = [new("lips", Rose), new("lips", Coral), new("lips", Berry), new("lips", Pink)],
        [ItemCategory.Tattoo] = [new("tattoo_heart", Pink), new("tattoo_star", Gold), new("tattoo_heart", Lilac), new("tattoo_star", Sky)],
        [ItemCategory.Necklace] = [new("necklace", Gold, Pink), new("necklace_pearls", White, Pink), new("necklace", Silver, Sky)],
        [ItemCategory.Eyes] = [new("eyes", Pink, Blue), new("eyes", Lilac, Violet), new("eyes", Peach, Green), new("eyes", Sky, Teal)],
        [ItemCategory.Frock] = [new("frock", Pink, Violet), new("frock", Sky, White), new("frock", Mint, Pink), new("frock", Lemon, Coral)],
        [ItemCategory.Shirt] = [new("shirt", White, Pink), new("shirt", Lilac, Lemon), new("shirt", Coral, White), new("shirt", Mint, Blue)],
        [ItemCategory.Pants] = [new("pants", Denim, Sky), new("pants", Pink, Berry), new("pants", White, Lilac), new("pants", Lemon, Coral)],
        [ItemCategory.Bag] = [new("bag", Pink, Berry), new("bag", Lemon, Sky), new("bag", Lilac, Violet), new("bag", Mint, Coral)],
        [ItemCategory.HairBand] = [new("hairband", Pink, Berry), new("hairband", Sky, White), new("hairband", Lemon, Coral), new("hairband", Lilac, Mint)],
        [ItemCategory.Earrings] = [new("earrings", Gold, Pink), new("earrings_stars", Lemon, Sky), new("earrings", Silver, Violet), new("earrings_stars", Pink, Berry)],
        [ItemCategory.Socks] = [new("socks", White, Pink), new("socks_frill", Sky, White), new("socks", Lilac, Lemon), new("socks_frill", Pink, Berry)],
        [ItemCategory.Shoes] = [new("shoes", Rose, Berry), new("shoes", Sky, Blue), new("shoes", White, Pink), new("shoes", Lemon, Coral)],
        [ItemCategory.Tail] = [new("tail_cat", Lilac, Berry), new("tail_fox", Coral)],
        [ItemCategory.Wings] = [new("wings_fairy", Pink), new("wings_butterfly", Sky, Lilac)],
        [ItemCategory.Mix] = [new("mix_balloon", Rose), new("mix_wand", Lemon, Lilac)],
        [ItemCategory.Hair] =
        [
            Hair(5, Pink), Hair(2, Lilac), Hair(3, Sky), Hair(1, Mint),
            Hair(0, Violet), Hair(6, Berry), Hair(7, Lemon), Hair(4, Teal),
        ],
    };

    private static ItemDesign Hair(int style, Palette colour)
    {
        var s = CharacterLooks.HairStyles[style];
        return new ItemDesign(s.Front, colour, BackDrawing: s.Back);
    }

    public static int Count(ItemCategory category) => Items.TryGetValue(category, out var list) ? list.Length : 0;

    public static ItemDesign Get(ItemCategory category, int index)
    {
        var list = Items[category];
        if ((uint)index >= (uint)list.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"{category} has {list.Length} items, not item {index}.");
        return list[index];
    }
}
