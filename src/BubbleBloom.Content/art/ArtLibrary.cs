using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Art;

/// <summary>
/// The game's vector art, one instance per game. A key is the SVG's path under art/ without the
/// extension ("ui/button_pink", "selection/play_button"). Sprites are made once per key and kept;
/// colour and pattern variants and code-sized shapes get keys of their own.
/// </summary>
public sealed partial class ArtLibrary
{
    private const string ResourcePrefix = "art/";
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> resources;
    private readonly Assembly assembly;

    public ArtLibrary()
    {
        assembly = typeof(ArtLibrary).Assembly;
        resources = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in assembly.GetManifestResourceNames())
        {
            // The build may spell the folder separator the OS way; keys always use '/'.
            var normal = name.Replace('\\', '/');
            if (!normal.StartsWith(ResourcePrefix, StringComparison.Ordinal) || !normal.EndsWith(".svg", StringComparison.Ordinal)) continue;
            resources[normal[ResourcePrefix.Length..^4]] = name;
        }
        Keys = resources.Keys.Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>Every key of the embedded art, sorted.</summary>
    public IReadOnlyList<string> Keys { get; }

    public bool Has(string key) => resources.ContainsKey(key);

    /// <summary>The SVG text behind a key.</summary>
    public string SvgText(string key)
    {
        if (!resources.TryGetValue(key, out var name)) throw new KeyNotFoundException("No art named '" + key + "'.");
        using var stream = assembly.GetManifestResourceStream(name)!;
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    /// <summary>The sprite of an embedded SVG, made the first time it is asked for.</summary>
    public Sprite Get(string key) => Cached(key, () => SvgText(key));

    /// <summary>
    /// A colour variant: every colour named in <paramref name="colourMap"/> (as "#rrggbb", any case)
    /// is replaced in the SVG text by its value. Cached as "key@variantName".
    /// </summary>
    public Sprite Tinted(string key, string variantName, IReadOnlyDictionary<string, string> colourMap) =>
        Cached(key + "@" + variantName, () => Recolour(SvgText(key), colourMap));

    /// <summary>A candy-colour variant of art drawn in the pink candy shades.</summary>
    public Sprite Candy(string key, CandyColour colour) =>
        colour == CandyColour.Pink ? Get(key) : Tinted(key, colour.Name, CandyColour.Pink.MapTo(colour));

    /// <summary>
    /// A pattern variant: every fill of <paramref name="placeholder"/> becomes a pattern of
    /// <paramref name="ink"/> on <paramref name="background"/>. Cached as "key@variantName".
    /// </summary>
    public Sprite Patterned(string key, string variantName, string placeholder, FillPattern pattern, string background, string ink) =>
        Cached(key + "@" + variantName, () => WithPattern(SvgText(key), placeholder, pattern, background, ink));

    /// <summary>
    /// The art of <paramref name="key"/> drawn at another size (its root's width and height replaced, its
    /// view box kept): a small copy, such as a thumbnail, that is rasterised small. Cached as "key@WxH".
    /// </summary>
    public Sprite Resized(string key, Vector2 size) =>
        Cached($"{key}@{N(size.X)}x{N(size.Y)}", () =>
        {
            var svg = SvgText(key);
            var root = RootTag().Match(svg);
            var tag = Regex.Replace(root.Value, "\\b(width|height)\\s*=\\s*\"[^\"]*\"", m =>
                m.Groups[1].Value == "width" ? $"width=\"{N(size.X)}\"" : $"height=\"{N(size.Y)}\"");
            return svg[..root.Index] + tag + svg[(root.Index + root.Length)..];
        });

    /// <summary>A sprite drawn from a small SVG body of the given size, e.g. a panel made by <see cref="RoundedRect"/>.</summary>
    public Sprite Generated(string key, Vector2 size, string svgBody) =>
        Cached(key, () => Document(size, svgBody));

    /// <summary>
    /// A plain square of one colour, for fills whose edges lie past the screen's (a flash, a shade): the same
    /// at any density, so its picture is made 64 pixels a side and stretched, not the size of the window
    /// (a white flash over a 1080x2400 window was a 2901x2901 picture, 34 MB, uploaded over two frames).
    /// </summary>
    public Sprite PlainFill(string colour)
    {
        var key = "fill/" + colour;
        if (sprites.TryGetValue(key, out var sprite)) return sprite;
        var size = new Vector2(PlainFillSide, PlainFillSide);
        sprite = new Sprite(key, new SvgSprite(Document(size, RoundedRect(PlainFillSide, PlainFillSide, 0, colour, null))) { MaxPixelsPerUnit = 64f / PlainFillSide });
        sprites[key] = sprite;
        return sprite;
    }

    /// <summary>The side of a plain fill's drawing, in units.</summary>
    public const float PlainFillSide = 16;

    /// <summary>A rounded rectangle filling a drawing of <paramref name="width"/> × <paramref name="height"/>; stroke may be null.</summary>
    public static string RoundedRect(float width, float height, float radius, string fill, string? stroke, float strokeWidth = 6f)
    {
        var inset = stroke is null ? 0f : strokeWidth / 2f;
        var strokeAttrs = stroke is null ? "" : $" stroke=\"{stroke}\" stroke-width=\"{N(strokeWidth)}\"";
        return $"<rect x=\"{N(inset)}\" y=\"{N(inset)}\" width=\"{N(width - 2 * inset)}\" height=\"{N(height - 2 * inset)}\" " +
               $"rx=\"{N(radius)}\" ry=\"{N(radius)}\" fill=\"{fill}\"{strokeAttrs}/>";
    }

    /// <summary>A complete SVG document of the given size around a body.</summary>
    public static string Document(Vector2 size, string body) =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{N(size.X)}\" height=\"{N(size.Y)}\" viewBox=\"0 0 {N(size.X)} {N(size.Y)}\">{body}</svg>";

    public static string Recolour(string svg, IReadOnlyDictionary<string, string> colourMap)
    {
        if (colourMap.Count == 0) return svg;
        var map = colourMap.ToDictionary(p => p.Key.ToLowerInvariant(), p => p.Value, StringComparer.Ordinal);
        // One pass, so a colour mapped onto another mapped colour is not replaced twice.
        return HexColour().Replace(svg, m => map.TryGetValue(m.Value.ToLowerInvariant(), out var to) ? to : m.Value);
    }

    public static string WithPattern(string svg, string placeholder, FillPattern pattern, string background, string ink)
    {
        const string id = "bb-variant-pattern";
        var fill = Regex.Replace(svg, "fill\\s*=\\s*\"" + Regex.Escape(placeholder) + "\"", $"fill=\"url(#{id})\"", RegexOptions.IgnoreCase);
        var defs = $"<defs><pattern id=\"{id}\" patternUnits=\"userSpaceOnUse\" width=\"40\" height=\"40\">" +
                   $"<rect width=\"40\" height=\"40\" fill=\"{background}\"/>{PatternInk(pattern, ink)}</pattern></defs>";
        var root = RootTag().Match(fill);
        return fill.Insert(root.Index + root.Length, defs);
    }

    private static string PatternInk(FillPattern pattern, string ink) => pattern switch
    {
        FillPattern.PolkaDots => $"<circle cx=\"10\" cy=\"10\" r=\"6\" fill=\"{ink}\"/><circle cx=\"30\" cy=\"30\" r=\"6\" fill=\"{ink}\"/>",
        FillPattern.Stripes => $"<path d=\"M-10 10 L10 -10 L20 -10 L-10 20 Z M0 40 L40 0 L40 10 L10 40 Z M30 50 L50 30 L50 40 L40 50 Z\" fill=\"{ink}\"/>",
        FillPattern.Checks => $"<rect width=\"20\" height=\"20\" fill=\"{ink}\"/><rect x=\"20\" y=\"20\" width=\"20\" height=\"20\" fill=\"{ink}\"/>",
        FillPattern.Hearts => $"<path d=\"M20 30 C8 22 6 14 12 11 C16 9 19 12 20 14 C21 12 24 9 28 11 C34 14 32 22 20 30 Z\" fill=\"{ink}\"/>",
        _ => throw new ArgumentOutOfRangeException(nameof(pattern)),
    };

    private Sprite Cached(string key, Func<string> svg)
    {
        if (sprites.TryGetValue(key, out var sprite)) return sprite;
        sprite = new Sprite(key, new SvgSprite(svg()));
        sprites[key] = sprite;
        return sprite;
    }

    private static string N(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    [GeneratedRegex("#[0-9a-fA-F]{6}\\b")]
    private static partial Regex HexColour();

    [GeneratedRegex("<svg\\b[^>]*>", RegexOptions.Singleline)]
    private static partial Regex RootTag();
}

/// <summary>The repeating fills a pattern variant can use.</summary>
public enum FillPattern
{
    PolkaDots,
    Stripes,
    Checks,
    Hearts,
}
