/*
 * Holds one shared set of named palettes for drawing items, each built from hex strings when the
 * class is initialised and read directly from its static field afterwards.
 */
using BubbleBloom.Content.Art.Characters;

namespace BubbleBloom.Content.Art.Items;

/// <summary>The item colours: saturated enough to stand out from the pastel rooms.</summary>
internal static class Colours
{
    /// <summary>
    /// From takes one hex colour, while Of spells out three: a main tone, a darker one, then the
    /// lightest, as in Gold's #F2C230, #C9951C and #FFF0A0. Keep that order when adding an Of
    /// entry. All fields share one static initialiser, so an exception from any single entry makes
    /// the whole class unusable, not just that colour.
    /// </summary>
    public static readonly Palette
        Pink = Palette.From("#FF8CC0"), Rose = Palette.From("#E8506A"), Coral = Palette.From("#FF7F61"),
        Peach = Palette.From("#FFAA7A"), Lemon = Palette.From("#FFD84A"), Gold = Palette.Of("#F2C230", "#C9951C", "#FFF0A0"),
        Mint = Palette.From("#5FD6AE"), Sky = Palette.From("#6BBAFF"), Blue = Palette.From("#4670D8"),
        Lilac = Palette.From("#B98CFF"), Violet = Palette.From("#7E4FD0"), Berry = Palette.From("#B8306E"),
        Red = Palette.From("#E03848"), White = Palette.Of("#FBF8FF", "#D9D4E8", "#FFFFFF"), Silver = Palette.Of("#DDE2EA", "#A8B0C0", "#FFFFFF"),
        Denim = Palette.From("#4F72C0"), Cocoa = Palette.From("#5A3828"), Ink = Palette.From("#2B1E1A"),
        Auburn = Palette.From("#8A3A22"), Honey = Palette.From("#B07A3A"), Blonde = Palette.From("#E0B860"),
        Teal = Palette.From("#2FAEA6"), Green = Palette.From("#4DB25A"), Amber = Palette.From("#D8902A"),
        Plum = Palette.From("#7A2A5A"), Nude = Palette.From("#D88A7A"), Cream = Palette.Of("#FFF3D6", "#E8D2A8", "#FFFFFF"),
        Charcoal = Palette.From("#4A4458"), Khaki = Palette.From("#B8A26A"), Orange = Palette.From("#FF9A2E"),
        Aqua = Palette.From("#4FD8E8"), Magenta = Palette.From("#E040B0"), Fox = Palette.From("#F0803A"), Grey = Palette.From("#A8A4B8");
}
