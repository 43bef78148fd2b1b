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
/// How many items each category has, and the hairdos. A new hairdo is a new row here; every other item
/// is drawn in code in the items folder.
/// </summary>
public static class ItemCatalog
{
    private static readonly Palette Pink = Palette.From("#FF9EC8"), Rose = Palette.From("#E8506A"), Coral = Palette.From("#FF8A6A"),
        Peach = Palette.From("#FFB48A"), Lemon = Palette.From("#FFE27A"), Gold = Palette.From("#F2C230"), Mint = Palette.From("#8EE3C8"),
        Sky = Palette.From("#8CCBFF"), Blue = Palette.From("#4C7FE0"), Lilac = Palette.From("#C7A4FF"), Violet = Palette.From("#8A5CD8"),
        Berry = Palette.From("#B8306E"), White = Palette.Of("#FFFFFF", "#DCDCE6", "#FFFFFF"), Silver = Palette.Of("#DDE2EA", "#A8B0C0", "#FFFFFF"),
        Denim = Palette.From("#5A7CC8"), Cocoa = Palette.From("#5A3828"), Ink = Palette.From("#2B1E1A"), Auburn = Palette.From("#8A3A22"),
        Honey = Palette.From("#A8743A"), Teal = Palette.From("#3FB8B0"), Green = Palette.From("#58B860");

    /// <summary>The hairdos: the girls' eight hair styles in colours none of them wears, and two favourites again in a second colour.</summary>
    private static readonly ItemDesign[] Hairdos =
    [
        Hair(5, Pink), Hair(2, Lilac), Hair(3, Sky), Hair(1, Mint),
        Hair(0, Violet), Hair(6, Berry), Hair(7, Lemon), Hair(4, Teal),
        Hair(3, Palette.From("#FF8A4C")), Hair(5, Silver),
    ];

    private static ItemDesign Hair(int style, Palette colour)
    {
        var s = CharacterLooks.HairStyles[style];
        return new ItemDesign(s.Front, colour, BackDrawing: s.Back);
    }

    public static int Count(ItemCategory category) =>
        category == ItemCategory.Hair ? Hairdos.Length : Items.ItemArt.Count(category);

    /// <summary>Refuses an item that does not exist.</summary>
    public static void Require(ItemCategory category, int index)
    {
        var count = Count(category);
        if ((uint)index >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(index), $"{category} has {count} items, not item {index}.");
    }

    /// <summary>A hairdo's drawings and colour; every other item is drawn whole by <see cref="Items.ItemArt"/>.</summary>
    public static ItemDesign Get(ItemCategory category, int index)
    {
        if (category != ItemCategory.Hair) throw new ArgumentException($"{category} items are drawn by ItemArt.", nameof(category));
        var list = Hairdos;
        if ((uint)index >= (uint)list.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"{category} has {list.Length} items, not item {index}.");
        return list[index];
    }
}
