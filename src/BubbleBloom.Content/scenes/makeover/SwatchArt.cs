using BubbleBloom.Content.Art.Characters;

namespace BubbleBloom.Content.Scenes.Makeover;

/// <summary>The colour swatches' pictures on a 120-unit square: a glossy candy drop in the swatch's own four tones.</summary>
internal static class SwatchArt
{
    public static string Swatch(Palette p) =>
        "<circle cx=\"60\" cy=\"64\" r=\"50\" fill=\"#7a2a5a\" opacity=\"0.16\"/>" +
        $"<circle cx=\"60\" cy=\"58\" r=\"50\" fill=\"{p.Line}\"/>" +
        $"<circle cx=\"60\" cy=\"58\" r=\"44\" fill=\"{p.Shade}\"/>" +
        $"<circle cx=\"56\" cy=\"53\" r=\"38\" fill=\"{p.Base}\"/>" +
        $"<ellipse cx=\"44\" cy=\"38\" rx=\"15\" ry=\"10\" fill=\"{p.Light}\"/>" +
        "<circle cx=\"38\" cy=\"35\" r=\"4\" fill=\"#ffffff\" opacity=\"0.9\"/>";

    /// <summary>Her item's own colours: a drop of four candy colours around a white heart.</summary>
    public const string Own =
        "<circle cx=\"60\" cy=\"64\" r=\"50\" fill=\"#7a2a5a\" opacity=\"0.16\"/>" +
        "<circle cx=\"60\" cy=\"58\" r=\"50\" fill=\"#c2407e\"/>" +
        "<path d=\"M60 58 L60 14 A44 44 0 0 1 104 58 Z\" fill=\"#ff8cc0\"/>" +
        "<path d=\"M60 58 L104 58 A44 44 0 0 1 60 102 Z\" fill=\"#ffd84a\"/>" +
        "<path d=\"M60 58 L60 102 A44 44 0 0 1 16 58 Z\" fill=\"#5fd6ae\"/>" +
        "<path d=\"M60 58 L16 58 A44 44 0 0 1 60 14 Z\" fill=\"#6bbaff\"/>" +
        "<path d=\"M60 80 C44 68 36 60 36 50 C36 42 42 37 49 37 C54 37 58 40 60 44 C62 40 66 37 71 37 C78 37 84 42 84 50 C84 60 76 68 60 80 Z\" fill=\"#ffffff\" stroke=\"#c2407e\" stroke-width=\"3\"/>";

    /// <summary>The mark on the swatch she wears: a white ring with a pink rim.</summary>
    public const string Mark =
        "<circle cx=\"60\" cy=\"58\" r=\"55\" fill=\"none\" stroke=\"#ffffff\" stroke-width=\"12\"/>" +
        "<circle cx=\"60\" cy=\"58\" r=\"55\" fill=\"none\" stroke=\"#e2337d\" stroke-width=\"7\"/>" +
        "<path d=\"M86 10 a14 14 0 1 1 0 28 a14 14 0 1 1 0 -28 Z\" fill=\"#e2337d\" stroke=\"#ffffff\" stroke-width=\"3\"/><path d=\"M79 24 L84 29 L93 19\" fill=\"none\" stroke=\"#ffffff\" stroke-width=\"4\" stroke-linecap=\"round\" stroke-linejoin=\"round\"/>";
}
