using System.Globalization;
using System.Numerics;
using System.Text;
using BubbleBloom.Content.Art.Characters;

namespace BubbleBloom.Content.Art.Items;

/// <summary>
/// Small SVG writing helpers for the item drawings: every shape is filled with its palette's base,
/// outlined in its outline tone, with one shadow and one highlight step (light from the upper left).
/// </summary>
internal static class Svg
{
    public const float Outline = 3f;

    public static string N(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>A whole drawing on the rig's canvas.</summary>
    public static string Canvas(string body, string defs = "") =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{CharacterSvgs.CanvasWidth}\" height=\"{CharacterSvgs.CanvasHeight}\" " +
        $"viewBox=\"0 0 {CharacterSvgs.CanvasWidth} {CharacterSvgs.CanvasHeight}\">" +
        (defs.Length > 0 ? "<defs>" + defs + "</defs>" : "") + body + "</svg>";

    /// <summary>A filled, outlined path.</summary>
    public static string Shape(string d, Palette p, float stroke = Outline) =>
        $"<path d=\"{d}\" fill=\"{p.Base}\" stroke=\"{p.Line}\" stroke-width=\"{N(stroke)}\" stroke-linejoin=\"round\" stroke-linecap=\"round\"/>";

    /// <summary>A filled, outlined path with a fill of its own (a gradient or pattern url, or a colour).</summary>
    public static string ShapeFill(string d, string fill, string line, float stroke = Outline) =>
        $"<path d=\"{d}\" fill=\"{fill}\" stroke=\"{line}\" stroke-width=\"{N(stroke)}\" stroke-linejoin=\"round\" stroke-linecap=\"round\"/>";

    public static string Fill(string d, string colour, float opacity = 1f) =>
        $"<path d=\"{d}\" fill=\"{colour}\"{Opacity(opacity)}/>";

    public static string Line(string d, string colour, float width = 2f, float opacity = 1f) =>
        $"<path d=\"{d}\" fill=\"none\" stroke=\"{colour}\" stroke-width=\"{N(width)}\" stroke-linecap=\"round\" stroke-linejoin=\"round\"{Opacity(opacity)}/>";

    public static string Circle(float cx, float cy, float r, string fill, string? stroke = null, float width = 2f, float opacity = 1f) =>
        $"<circle cx=\"{N(cx)}\" cy=\"{N(cy)}\" r=\"{N(r)}\" fill=\"{fill}\"{Stroke(stroke, width)}{Opacity(opacity)}/>";

    public static string Ellipse(float cx, float cy, float rx, float ry, string fill, string? stroke = null, float width = 2f, float opacity = 1f, float rotate = 0) =>
        $"<ellipse cx=\"{N(cx)}\" cy=\"{N(cy)}\" rx=\"{N(rx)}\" ry=\"{N(ry)}\" fill=\"{fill}\"{Stroke(stroke, width)}{Opacity(opacity)}" +
        (rotate != 0 ? $" transform=\"rotate({N(rotate)} {N(cx)} {N(cy)})\"" : "") + "/>";

    /// <summary>The same drawing seen in a mirror about the girl's middle line (x 320).</summary>
    public static string Mirror(string body) => $"<g transform=\"translate(640,0) scale(-1,1)\">{body}</g>";

    /// <summary>A drawing made around the origin, moved to <paramref name="at"/>, turned and scaled.</summary>
    public static string Place(Vector2 at, string body, float rotate = 0, float scale = 1) =>
        $"<g transform=\"translate({N(at.X)},{N(at.Y)}) rotate({N(rotate)}) scale({N(scale)})\">{body}</g>";

    /// <summary>A five-pointed star path around a centre.</summary>
    public static string Star(float cx, float cy, float outer, float inner, float turn = -90)
    {
        var sb = new StringBuilder("M");
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = (turn + i * 36) * MathF.PI / 180f;
            sb.Append(N(cx + r * MathF.Cos(a))).Append(',').Append(N(cy + r * MathF.Sin(a))).Append(i < 9 ? " L" : " Z");
        }
        return sb.ToString();
    }

    /// <summary>A heart path centred on (cx, cy), <paramref name="s"/> wide.</summary>
    public static string Heart(float cx, float cy, float s)
    {
        var h = s / 2;
        return $"M{N(cx)},{N(cy + h * 0.9f)} C{N(cx - h * 1.1f)},{N(cy + h * 0.1f)} {N(cx - h * 1.05f)},{N(cy - h * 0.85f)} {N(cx - h * 0.45f)},{N(cy - h * 0.8f)} " +
               $"C{N(cx - h * 0.15f)},{N(cy - h * 0.78f)} {N(cx)},{N(cy - h * 0.5f)} {N(cx)},{N(cy - h * 0.4f)} " +
               $"C{N(cx)},{N(cy - h * 0.5f)} {N(cx + h * 0.15f)},{N(cy - h * 0.78f)} {N(cx + h * 0.45f)},{N(cy - h * 0.8f)} " +
               $"C{N(cx + h * 1.05f)},{N(cy - h * 0.85f)} {N(cx + h * 1.1f)},{N(cy + h * 0.1f)} {N(cx)},{N(cy + h * 0.9f)} Z";
    }

    /// <summary>A flower of <paramref name="petals"/> round petals with a centre.</summary>
    public static string Flower(float cx, float cy, float r, int petals, Palette petal, string centre)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < petals; i++)
        {
            var a = i * 2 * MathF.PI / petals - MathF.PI / 2;
            sb.Append(Circle(cx + r * 0.62f * MathF.Cos(a), cy + r * 0.62f * MathF.Sin(a), r * 0.48f, petal.Base, petal.Line, 2f));
        }
        sb.Append(Circle(cx, cy, r * 0.36f, centre, petal.Line, 1.5f));
        return sb.ToString();
    }

    /// <summary>A repeating fill: dots, stripes, checks or hearts of <paramref name="ink"/> on <paramref name="ground"/>.</summary>
    public static string Pattern(string id, FillPattern pattern, string ground, string ink, float size = 34)
    {
        var s = N(size);
        var h = size / 2;
        var ink2 = pattern switch
        {
            FillPattern.PolkaDots => Circle(h / 2, h / 2, size * 0.14f, ink) + Circle(h * 1.5f, h * 1.5f, size * 0.14f, ink),
            FillPattern.Stripes => $"<rect x=\"0\" y=\"0\" width=\"{N(h * 0.8f)}\" height=\"{s}\" fill=\"{ink}\"/>",
            FillPattern.Checks => $"<rect width=\"{N(h)}\" height=\"{N(h)}\" fill=\"{ink}\" opacity=\"0.7\"/><rect x=\"{N(h)}\" y=\"{N(h)}\" width=\"{N(h)}\" height=\"{N(h)}\" fill=\"{ink}\" opacity=\"0.7\"/>",
            FillPattern.Hearts => Fill(Heart(h, h, size * 0.5f), ink),
            _ => "",
        };
        var turn = pattern == FillPattern.Stripes ? " patternTransform=\"rotate(35)\"" : "";
        return $"<pattern id=\"{id}\" patternUnits=\"userSpaceOnUse\" width=\"{s}\" height=\"{s}\"{turn}><rect width=\"{s}\" height=\"{s}\" fill=\"{ground}\"/>{ink2}</pattern>";
    }

    private static string Stroke(string? stroke, float width) => stroke is null ? "" : $" stroke=\"{stroke}\" stroke-width=\"{N(width)}\"";

    private static string Opacity(float o) => o >= 1f ? "" : $" opacity=\"{N(o)}\"";
}
