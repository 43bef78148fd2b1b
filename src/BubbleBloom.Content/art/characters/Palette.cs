using System.Globalization;

namespace BubbleBloom.Content.Art.Characters;

/// <summary>Four tones of one colour as the drawings use them: fill, shadow, highlight and outline.</summary>
public readonly record struct Palette(string Base, string Shade, string Light, string Line)
{
    /// <summary>A palette whose shadow, highlight and outline are worked out from one colour.</summary>
    public static Palette From(string hex)
    {
        var (r, g, b) = Parse(hex);
        return new Palette(Format(r, g, b), Mix(r, g, b, 0.78f, 0, 0, 0), Mix(r, g, b, 0.55f, 255, 255, 255), Mix(r, g, b, 0.45f, 40, 20, 40));
    }

    /// <summary>A palette with a worked-out outline and the given fill, shadow and highlight.</summary>
    public static Palette Of(string fill, string shade, string light)
    {
        var (r, g, b) = Parse(shade);
        return new Palette(fill.ToUpperInvariant(), shade.ToUpperInvariant(), light.ToUpperInvariant(), Mix(r, g, b, 0.55f, 40, 20, 40));
    }

    public static (int R, int G, int B) Parse(string hex)
    {
        var s = hex.TrimStart('#');
        if (s.Length != 6) throw new FormatException($"'{hex}' is not a #RRGGBB colour.");
        var v = int.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return ((v >> 16) & 255, (v >> 8) & 255, v & 255);
    }

    private static string Mix(int r, int g, int b, float keep, int tr, int tg, int tb) =>
        Format((int)(r * keep + tr * (1 - keep)), (int)(g * keep + tg * (1 - keep)), (int)(b * keep + tb * (1 - keep)));

    private static string Format(int r, int g, int b) => $"#{r:X2}{g:X2}{b:X2}";
}
