using System.Reflection;
using BubbleBloom.Content.Art.Characters;

namespace BubbleBloom.Content.Art.Items;

/// <summary>
/// Recolouring a garment: eight swatches, each a whole palette (fill, shadow, highlight, outline). A tint is
/// an exact swap of the item's own main palette for the swatch's, so its shading, highlights, seams and any
/// pattern's other colour stay as drawn; it is no wash of colour over the picture.
/// </summary>
public static class ItemTints
{
    /// <summary>The swatches, saved as 1 to 8 (0 is the item's own colours).</summary>
    public static readonly Palette[] Swatches =
    {
        Palette.From("#FF7EB6"), // rose
        Palette.From("#FF8A65"), // coral
        Palette.From("#FFD54F"), // sunshine
        Palette.From("#5ED6A8"), // mint
        Palette.From("#64B5FF"), // sky
        Palette.From("#B49CFF"), // lavender
        Palette.From("#C43C7E"), // berry
        Palette.From("#4B5BA8"), // midnight
    };

    public const int Count = 8;

    /// <summary>The palettes the drawn items are painted in, read once from the item colours.</summary>
    private static readonly Palette[] ItemPalettes = typeof(Colours)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.FieldType == typeof(Palette))
        .Select(f => (Palette)f.GetValue(null)!)
        .ToArray();

    /// <summary>Whether <paramref name="tint"/> is a swatch (1 to 8).</summary>
    public static bool IsSwatch(int tint) => tint is >= 1 and <= Count;

    /// <summary>The finished SVG of an item in swatch <paramref name="tint"/> (1 to 8); the back layer of a hairdo with <paramref name="back"/>.</summary>
    public static string Svg(ItemCategory category, int index, int tint, bool back = false)
    {
        if (!IsSwatch(tint)) throw new ArgumentOutOfRangeException(nameof(tint), tint, "A swatch is 1 to 8.");
        var swatch = Swatches[tint - 1];
        if (category == ItemCategory.Hair)
        {
            // Hairdos are painted from marker colours: their hair colour is swapped at the source.
            var design = ItemCatalog.Get(category, index);
            var colours = new Dictionary<ColourRole, Palette> { [ColourRole.Main] = swatch, [ColourRole.Hair] = swatch, [ColourRole.Accent] = design.Accent ?? Palette.From(swatch.Shade) };
            return Recolour.Apply(CharacterSvgs.Load(back ? design.BackDrawing! : design.Drawing), colours);
        }
        var svg = CharacterArt.ItemSvg(category, index, back);
        return ArtLibrary.Recolour(svg, Swap(MainPalette(svg), swatch));
    }

    /// <summary>The item's main palette: the item palette whose four tones it uses most.</summary>
    public static Palette MainPalette(string svg)
    {
        var best = ItemPalettes[0];
        var most = -1;
        foreach (var p in ItemPalettes)
        {
            var uses = Uses(svg, p.Base) * 3 + Uses(svg, p.Shade) + Uses(svg, p.Light) + Uses(svg, p.Line);
            if (uses > most) { most = uses; best = p; }
        }
        return best;
    }

    private static int Uses(string svg, string hex)
    {
        var n = 0;
        for (var at = svg.IndexOf(hex, StringComparison.OrdinalIgnoreCase); at >= 0; at = svg.IndexOf(hex, at + hex.Length, StringComparison.OrdinalIgnoreCase)) n++;
        return n;
    }

    private static Dictionary<string, string> Swap(Palette from, Palette to) => new(StringComparer.OrdinalIgnoreCase)
    {
        [from.Base] = to.Base,
        [from.Shade] = to.Shade,
        [from.Light] = to.Light,
        [from.Line] = to.Line,
    };
}
