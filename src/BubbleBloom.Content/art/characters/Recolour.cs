using System.Text.RegularExpressions;

namespace BubbleBloom.Content.Art.Characters;

/// <summary>The colour roles a drawing can have; each is painted in a loud marker colour family in the SVG sources.</summary>
public enum ColourRole { Skin, Hair, Main, Accent, Eye }

/// <summary>
/// Turns the marker colours of an SVG source into real ones. The sources are painted in four tones of a
/// loud marker colour per role (magenta skin, cyan hair, yellow main, blue accent, green eyes), so a
/// plain swap of those hex codes makes every variant.
/// </summary>
public static partial class Recolour
{
    public static readonly IReadOnlyDictionary<ColourRole, Palette> Markers = new Dictionary<ColourRole, Palette>
    {
        [ColourRole.Skin] = new("#FF00FF", "#CC00CC", "#FF88FF", "#880088"),
        [ColourRole.Hair] = new("#00FFFF", "#00CCCC", "#88FFFF", "#008888"),
        [ColourRole.Main] = new("#FFFF00", "#CCCC00", "#FFFF88", "#888800"),
        [ColourRole.Accent] = new("#0000FF", "#0000CC", "#8888FF", "#000088"),
        [ColourRole.Eye] = new("#00FF00", "#00CC00", "#88FF88", "#008800"),
    };

    /// <summary>Every marker hex code (upper case), for checks that none is left in a finished drawing.</summary>
    public static IEnumerable<string> MarkerCodes =>
        Markers.Values.SelectMany(p => new[] { p.Base, p.Shade, p.Light, p.Line });

    /// <summary>The SVG with each given role's markers replaced; roles not given keep their markers.</summary>
    public static string Apply(string svg, IReadOnlyDictionary<ColourRole, Palette> colours)
    {
        if (colours.Count == 0) return svg;
        var map = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (role, palette) in colours)
        {
            var marker = Markers[role];
            map[marker.Base] = palette.Base;
            map[marker.Shade] = palette.Shade;
            map[marker.Light] = palette.Light;
            map[marker.Line] = palette.Line;
        }
        return HexCode().Replace(svg, m => map.TryGetValue(m.Value, out var c) ? c : m.Value);
    }

    [GeneratedRegex("#[0-9A-Fa-f]{6}\\b")]
    private static partial Regex HexCode();
}
