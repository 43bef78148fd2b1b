using System.Reflection;
using System.Text.RegularExpressions;

namespace BubbleBloom.Content.Art.Characters;

/// <summary>
/// The character drawings shipped inside the assembly. Every layer is drawn on the same canvas, so
/// layers stack by simply drawing them centred on one spot, and several can be merged into one drawing.
/// </summary>
public static partial class CharacterSvgs
{
    public const int CanvasWidth = 640;
    public const int CanvasHeight = 1560;

    private const string Prefix = "characters/";
    private static readonly Dictionary<string, string> Cache = new();
    private static readonly object Gate = new();

    /// <summary>The names (without folder and extension) of every character drawing.</summary>
    public static IReadOnlyList<string> Names { get; } = typeof(CharacterSvgs).Assembly.GetManifestResourceNames()
        .Where(n => n.StartsWith(Prefix, StringComparison.Ordinal) && n.EndsWith(".svg", StringComparison.Ordinal))
        .Select(n => n[Prefix.Length..^4]).Order(StringComparer.Ordinal).ToArray();

    /// <summary>The SVG text of one drawing, by name (e.g. "body").</summary>
    public static string Load(string name)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var text)) return text;
            using var stream = typeof(CharacterSvgs).Assembly.GetManifestResourceStream(Prefix + name + ".svg")
                ?? throw new KeyNotFoundException($"No character drawing '{name}'.");
            using var reader = new StreamReader(stream);
            text = reader.ReadToEnd();
            Cache[name] = text;
            return text;
        }
    }

    /// <summary>One drawing on the shared canvas made of the insides of several, first at the back.</summary>
    public static string Merge(IEnumerable<string> svgs)
    {
        var body = string.Concat(svgs.Select(Inner));
        return $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{CanvasWidth}\" height=\"{CanvasHeight}\" viewBox=\"0 0 {CanvasWidth} {CanvasHeight}\">{body}</svg>";
    }

    private static string Inner(string svg)
    {
        var open = RootOpen().Match(svg);
        var close = svg.LastIndexOf("</svg>", StringComparison.Ordinal);
        if (!open.Success || close < open.Index) throw new InvalidDataException("Not an SVG drawing.");
        var start = open.Index + open.Length;
        return svg[start..close];
    }

    [GeneratedRegex("<svg\\b[^>]*>", RegexOptions.Singleline)]
    private static partial Regex RootOpen();
}
