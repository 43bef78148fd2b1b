/*
 * Builds SVG drawings for six kinds of wearables: frocks, shirts, pants, socks, shoes and bags.
 * Each public method returns an array with one row per item, and a row calls a private builder
 * with its palettes, shape choices and heights. A builder picks the cloth fill, appends SVG
 * fragments to a StringBuilder and hands the result to Canvas along with any defs it needs.
 * Fragments appended later cover earlier ones, so the order of the Append calls is the stacking
 * order. Nothing is kept between calls beyond the constant outlines, so each call draws its whole
 * array again.
 */
using System.Text;
using BubbleBloom.Content.Art.Characters;
using static BubbleBloom.Content.Art.Items.Svg;

namespace BubbleBloom.Content.Art.Items;

/// <summary>
/// The dress stage's clothes and the accessories stage's socks and shoes, drawn on the rig's canvas
/// around the girls' one body and pose (shoulders at y 616, waist 800, hips 888, knees 1186, ankles 1452,
/// the left hand on the hip and the right arm hanging).
/// </summary>
internal static class ClothesItems
{
    // The girls' outlines the clothes follow.
    private const string Torso = "M284,574 C264,590 226,594 200,600 L216,664 C232,690 240,712 242,734 C246,766 258,786 260,806 C256,840 222,862 218,904 C280,920 360,920 420,904 C416,862 384,840 380,806 C382,786 394,766 398,734 C400,712 408,690 424,664 L440,600 C414,594 376,590 356,574 Q320,600 284,574 Z";
    /// <summary>
    /// The two arm outlines end at different heights, the left at about y 876 on the hip and the
    /// right at y 932 by the side. Long sleeves of both frocks and shirts are made from them, so a
    /// change here moves both kinds.
    /// </summary>
    private const string LeftArm = "M206,598 C174,602 152,626 144,668 C136,710 122,748 114,780 C110,800 120,814 138,826 C156,840 176,856 192,876 L218,846 C200,826 180,806 162,782 C172,748 196,704 216,664 Z";
    private const string RightArm = "M432,600 C470,604 492,632 496,680 C498,720 498,756 494,790 C498,830 502,880 500,932 L466,932 C466,892 460,846 456,804 C452,768 440,716 424,672 Z";
    /// <summary>
    /// The sleeve opening runs from 130,714 to 200,730, and on the right sleeve from 508,716 to
    /// 438,730. The cuffs in Top repeat these four points as literals, so the outlines and the
    /// cuffs have to be changed together.
    /// </summary>
    private const string ShortSleeveLeft = "M200,598 C170,600 150,622 142,660 L130,714 L200,730 C206,702 212,682 216,664 Z";
    private const string ShortSleeveRight = "M440,598 C474,602 494,628 498,668 L508,716 L438,730 C432,702 428,682 424,664 Z";
    /// <summary>
    /// The bottom edge lies at y 806 from x 256 to 384. The halter and off-shoulder tops in Frock
    /// end on the same edge, which lets any top meet any skirt and the same sash or seam.
    /// </summary>
    private const string Bodice = "M256,620 L284,606 Q320,646 356,606 L384,620 C392,670 396,740 384,806 L256,806 C244,740 248,670 256,620 Z";
    /// <summary>
    /// One closed outline for both legs, joined at the waist (y 800) and parted from y 968 down. It
    /// reaches to about y 1442, so Trousers gets shorter legs by clipping it and cannot get longer
    /// ones.
    /// </summary>
    private const string Legs = "M262,800 L378,800 C380,830 406,852 416,888 C424,990 406,1100 390,1212 C400,1280 406,1360 404,1434 L356,1436 C350,1370 340,1300 332,1232 C326,1140 324,1050 322,968 C320,1050 316,1140 306,1222 C304,1300 306,1370 304,1442 L252,1442 C244,1360 232,1280 236,1190 C222,1100 204,990 210,888 C220,852 260,830 262,800 Z";

    /// <summary>A garment's fill: its colour, or a pattern of the accent on it.</summary>
    private static (string Fill, string Defs) Cloth(Palette p, Palette? ink, FillPattern? pattern, string id = "cl")
    {
        // A pattern needs both a pattern kind and an ink. If either is null the fill is the plain
        // base colour and the defs are empty, so a row may give an accent for trimmings and still
        // have plain cloth.
        if (pattern is not { } pat || ink is not { } i) return (p.Base, "");
        // The fill refers to the pattern by id, so the returned defs must go into the same drawing
        // as the shapes that use the fill. The id needs to be unique only within that drawing.
        return ($"url(#{id})", Pattern(id, pat, p.Base, i.Base, pat == FillPattern.Stripes ? 30 : 36));
    }

    /// <summary>A sleeve or leg that follows a limb: the limb's outline grown by a few units.</summary>
    private static string Limb(string d, Palette p, string fill) =>
        $"<path d=\"{d}\" fill=\"{fill}\" stroke=\"{p.Line}\" stroke-width=\"12\" stroke-linejoin=\"round\"/>" +
        $"<path d=\"{d}\" fill=\"{fill}\" stroke=\"{p.Base}\" stroke-width=\"6\" stroke-linejoin=\"round\"/>";

    /// <summary>
    /// Keeps what lies between two heights, across the full canvas width of 640. The rectangle's
    /// height is bottom minus top, so bottom must be the larger y: Clip("hem", 540, 904) gives a
    /// height of 364.
    /// </summary>
    private static string Clip(string id, float top, float bottom) =>
        $"<clipPath id=\"{id}\"><rect x=\"0\" y=\"{N(top)}\" width=\"640\" height=\"{N(bottom - top)}\"/></clipPath>";

    // ---- frocks: a bodice and a skirt from the waist, the hem between y 980 and 1200 ----
    public static string[] Frocks() =>
    [
        Frock(Colours.Pink, Colours.Violet, null, FrockTop.Puff, Skirt.ALine, 1140),
        Frock(Colours.Sky, Colours.White, FillPattern.PolkaDots, FrockTop.Sleeveless, Skirt.Tiered, 1170),
        Frock(Colours.Mint, Colours.Pink, null, FrockTop.OffShoulder, Skirt.Tutu, 1010),
        Frock(Colours.Lemon, Colours.Coral, FillPattern.Checks, FrockTop.Puff, Skirt.ALine, 1100),
        Frock(Colours.Lilac, Colours.Gold, null, FrockTop.Halter, Skirt.Gown, 1200),
        Frock(Colours.Red, Colours.White, FillPattern.PolkaDots, FrockTop.Sleeveless, Skirt.Bubble, 1040),
        Frock(Colours.Blue, Colours.White, null, FrockTop.Sailor, Skirt.Pleated, 1090),
        Frock(Colours.Coral, Colours.Lemon, FillPattern.Stripes, FrockTop.LongSleeves, Skirt.ALine, 1150),
        Frock(Colours.White, Colours.Pink, FillPattern.Hearts, FrockTop.Puff, Skirt.Tiered, 1130),
        Frock(Colours.Teal, Colours.Gold, null, FrockTop.OffShoulder, Skirt.Gown, 1200),
    ];

    /// <summary>
    /// Halter and OffShoulder have body shapes of their own. The others share the Bodice outline:
    /// Sleeveless leaves it bare, and Puff, Sailor and LongSleeves add their parts before or after
    /// it.
    /// </summary>
    private enum FrockTop { Sleeveless, Puff, OffShoulder, Halter, Sailor, LongSleeves }
    private enum Skirt { ALine, Tiered, Tutu, Gown, Bubble, Pleated }

    /// <summary>
    /// The accent does double work: it is the pattern's ink and also the colour of the sash and
    /// trimmings. The hem is the y the skirt is drawn down to, though the curved hems dip some
    /// units past it.
    /// </summary>
    private static string Frock(Palette p, Palette accent, FillPattern? pattern, FrockTop top, Skirt skirt, float hem)
    {
        var (fill, defs) = Cloth(p, accent, pattern);
        var sb = new StringBuilder();
        // Long sleeves go in first, so the skirt and the bodice cover their inner edges. Puff
        // sleeves are appended after the bodice instead, because they sit on top of the shoulders.
        if (top == FrockTop.LongSleeves) sb.Append(Limb(LeftArm, p, fill) + Limb(RightArm, p, fill));
        // The skirt comes before the top because its waist starts at about y 800 while the tops
        // reach down to 806. The overlap hides the join, and the sash or seam then covers the
        // edge.
        sb.Append(SkirtOf(skirt, hem, p, accent, fill));
        switch (top)
        {
            case FrockTop.Halter:
                sb.Append(ShapeFill("M262,650 C270,620 300,596 312,584 L328,584 C340,596 370,620 378,650 C388,700 392,750 384,806 L256,806 C248,750 252,700 262,650 Z", fill, p.Line));
                sb.Append(Line("M300,590 Q320,560 340,590", accent.Base, 6f));
                break;
            case FrockTop.OffShoulder:
                sb.Append(ShapeFill("M222,640 C270,660 370,660 418,640 C410,690 392,750 384,806 L256,806 C248,750 230,690 222,640 Z", fill, p.Line));
                sb.Append(Shape("M212,630 C270,652 370,652 428,630 L432,652 C372,676 268,676 208,652 Z", accent, 2.5f));
                break;
            default:
                sb.Append(ShapeFill(Bodice, fill, p.Line));
                break;
        }
        // The shadow's outer side repeats the right-hand curve of Bodice (384,620 to 384,806), so
        // reshaping that side of the bodice means reshaping this strip as well.
        sb.Append(Fill("M370,616 L384,620 C392,670 396,740 384,806 L366,806 C376,740 378,670 370,616 Z", p.Shade, 0.5f));
        if (top == FrockTop.Puff)
            sb.Append(Shape("M200,600 C176,602 150,618 150,646 C150,672 176,684 200,680 C220,676 240,660 248,640 C248,620 228,600 200,600 Z", p) +
                      Shape("M440,600 C464,602 490,618 490,646 C490,672 464,684 440,680 C420,676 400,660 392,640 C392,620 412,600 440,600 Z", p) +
                      Line("M170,640 Q190,660 214,662 M470,640 Q450,660 426,662", p.Shade, 2.5f));
        // The collar is always white, so its stripes would vanish in a white accent. In that case
        // they turn red, and otherwise they take the frock's own colour: a blue frock with a white
        // accent gets red stripes.
        if (top == FrockTop.Sailor)
            sb.Append(Shape("M272,604 L320,680 L368,604 L392,622 L356,700 L320,660 L284,700 L248,622 Z", Colours.White, 2.5f) +
                      Line("M262,626 L284,680 M378,626 L356,680", accent.Base == Colours.White.Base ? Colours.Red.Base : p.Base, 3f) +
                      Shape("M320,676 L304,712 L320,704 L336,712 Z", Colours.Red, 2f));
        // The waist: a sash with a bow, or a plain seam.
        if (skirt is Skirt.ALine or Skirt.Gown or Skirt.Tiered)
            sb.Append(Shape("M256,786 L384,786 L386,816 L254,816 Z", accent, 2.5f) + Shape("M320,800 L284,780 L286,822 Z M320,800 L356,780 L354,822 Z", accent, 2.5f) +
                      Circle(320, 800, 9, accent.Light, accent.Line, 2f));
        else sb.Append(Line("M256,806 Q320,816 384,806", p.Line, 3f));
        return Canvas(sb.ToString(), defs);
    }

    /// <summary>
    /// Returns a fragment without the svg wrapper, for Frock to stack. The waist ends of the shapes
    /// are fixed near y 800 and x 262 to 378, and the hem moves the lower ends.
    /// </summary>
    private static string SkirtOf(Skirt skirt, float hem, Palette p, Palette accent, string fill)
    {
        var sb = new StringBuilder();
        switch (skirt)
        {
            case Skirt.ALine:
            case Skirt.Pleated:
            {
                // The spread scales the 136 units of half width, and each 20 units of hem below y
                // 1000 add one more unit on either side. An A-line skirt with hem 1140 gets 122.4
                // + 7, so it runs from x 190.6 to 449.4.
                var spread = skirt == Skirt.Pleated ? 1f : 0.9f;
                var l = 320 - 136 * spread - (hem - 1000) * 0.05f;
                var r = 320 + 136 * spread + (hem - 1000) * 0.05f;
                sb.Append(ShapeFill($"M262,800 L378,800 C400,840 416,880 420,910 C430,{N(hem - 120)} {N(r - 6)},{N(hem - 40)} {N(r)},{N(hem)} Q320,{N(hem + 30)} {N(l)},{N(hem)} C{N(l + 6)},{N(hem - 40)} 210,{N(hem - 120)} 220,910 C224,880 240,840 262,800 Z", fill, p.Line));
                // Dividing by folds + 1 spaces the folds evenly and keeps them off the side edges:
                // three folds fall at t 0.25, 0.5 and 0.75, which is x 293, 320 and 347 at the
                // waist.
                var folds = skirt == Skirt.Pleated ? 7 : 3;
                for (var i = 1; i <= folds; i++)
                {
                    var t = i / (folds + 1f);
                    // The sine lets the folds follow the sagging hem. In the middle the hem curve
                    // dips 15 units below the hem value and the fold 10, so the fold lines stop
                    // just inside the cloth.
                    sb.Append(Line($"M{N(266 + 108 * t)},812 L{N(l + (r - l) * t)},{N(hem + 10 * MathF.Sin(t * MathF.PI))}", p.Shade, 3f));
                }
                break;
            }
            case Skirt.Tiered:
                // Counts down so that the lowest tier is drawn first and each upper tier hangs
                // over the one beneath it.
                for (var tier = 2; tier >= 0; tier--)
                {
                    // The drop from y 800 to the hem is split in three, and each tier starts 10
                    // units above the end of the one over it so no gap shows. With hem 1170 the
                    // tiers end at about 923, 1047 and 1170, with half widths 110, 150 and 190.
                    var bottom = 800 + (hem - 800) * (tier + 1) / 3f;
                    var w = 70 + 40 * (tier + 1);
                    sb.Append(ShapeFill($"M{N(320 - 60 - tier * 14)},{N(800 + (hem - 800) * tier / 3f - 10)} L{N(320 + 60 + tier * 14)},{N(800 + (hem - 800) * tier / 3f - 10)} L{N(320 + w)},{N(bottom)} " +
                                        $"Q{N(320 + w * 0.5f)},{N(bottom + 16)} 320,{N(bottom + 4)} Q{N(320 - w * 0.5f)},{N(bottom + 16)} {N(320 - w)},{N(bottom)} Z", fill, p.Line));
                    sb.Append(Line($"M{N(320 - w + 6)},{N(bottom - 4)} Q320,{N(bottom + 10)} {N(320 + w - 6)},{N(bottom - 4)}", accent.Base, 4f));
                }
                break;
            case Skirt.Tutu:
                // Each later layer is 12 units narrower on either side and 18 units shorter, so
                // the zigzag edges of the layers behind stay visible under it.
                for (var layer = 0; layer < 3; layer++)
                {
                    var w = 140 - layer * 12;
                    var bottom = hem - layer * 18;
                    var sbPath = new StringBuilder($"M262,800 L378,800 L{N(320 + w)},{N(bottom - 30)} ");
                    // Walks the hem from right to left in nine points, lifting the odd ones by 22
                    // units to make the zigzag. With hem 1010 the first layer alternates between y
                    // 1010 and 988.
                    for (var k = 8; k >= 0; k--) sbPath.Append($"L{N(320 - w + 2 * w * k / 8f)},{N(bottom - (k % 2) * 22)} ");
                    sbPath.Append($"L{N(320 - w)},{N(bottom - 30)} Z");
                    // The middle layer takes the light tone to set the three layers apart. It is a
                    // plain colour, so a pattern would show only on the first and last layers.
                    sb.Append(ShapeFill(sbPath.ToString(), layer == 1 ? p.Light : fill, p.Line, 2.5f));
                }
                break;
            case Skirt.Gown:
                // Only the bottom edge follows the hem. The side curves use fixed control points
                // down to y 1110, and the stars below sit at fixed places down to y 1120, so a
                // gown needs a hem lower than those, such as the 1200 used in the rows.
                sb.Append(ShapeFill($"M262,800 L378,800 C404,850 420,900 430,960 C444,1040 456,1110 462,{N(hem)} Q400,{N(hem + 18)} 320,{N(hem + 10)} Q240,{N(hem + 18)} 178,{N(hem)} C184,1110 196,1040 210,960 C220,900 236,850 262,800 Z", fill, p.Line));
                sb.Append(Line($"M300,820 Q286,1000 250,{N(hem)} M340,820 Q354,1000 390,{N(hem)}", p.Shade, 3f));
                foreach (var (x, y) in new[] { (250f, 1000f), (380f, 1060f), (300f, 1120f), (410f, 960f), (226f, 1120f) })
                    sb.Append(ShapeFill(Star(x, y, 8, 3.5f), accent.Light, accent.Line, 1.5f));
                break;
            case Skirt.Bubble:
                // The sides end 30 units above the hem and the underside curves in between them,
                // with its lowest point 3 units above the hem: y 1037 for hem 1040. The accent
                // band below is placed from the same hem value.
                sb.Append(ShapeFill($"M262,800 L378,800 C420,860 450,930 440,{N(hem - 30)} C430,{N(hem + 6)} 210,{N(hem + 6)} 200,{N(hem - 30)} C190,930 220,860 262,800 Z", fill, p.Line));
                sb.Append(Shape($"M210,{N(hem - 34)} C260,{N(hem - 6)} 380,{N(hem - 6)} 430,{N(hem - 34)} L432,{N(hem - 16)} C380,{N(hem + 12)} 260,{N(hem + 12)} 208,{N(hem - 16)} Z", accent, 2.5f));
                break;
        }
        return sb.ToString();
    }

    // ---- shirts and tops: from the neck to the hips, sleeves of several lengths ----
    public static string[] Shirts() =>
    [
        Top(Colours.White, Colours.Pink, FillPattern.Stripes, Sleeves.Short, 904, TopDetail.None),
        Top(Colours.Lilac, Colours.Lemon, null, Sleeves.Puff, 880, TopDetail.Collar),
        Top(Colours.Coral, Colours.White, null, Sleeves.None, 770, TopDetail.Straps),
        Top(Colours.Mint, Colours.Blue, null, Sleeves.Long, 910, TopDetail.Hood),
        Top(Colours.Red, Colours.White, FillPattern.Stripes, Sleeves.Long, 904, TopDetail.None),
        Top(Colours.Lemon, Colours.Coral, FillPattern.PolkaDots, Sleeves.None, 880, TopDetail.Straps),
        Top(Colours.Sky, Colours.White, null, Sleeves.Short, 904, TopDetail.Buttons),
        Top(Colours.Pink, Colours.White, null, Sleeves.None, 860, TopDetail.Ruffle),
        Top(Colours.Cream, Colours.Berry, null, Sleeves.Long, 904, TopDetail.Cardigan),
        Top(Colours.White, Colours.Blue, null, Sleeves.Short, 880, TopDetail.Sailor),
    ];

    private enum Sleeves { None, Short, Puff, Long }
    private enum TopDetail { None, Collar, Straps, Hood, Buttons, Ruffle, Cardigan, Sailor }

    /// <summary>
    /// The hem cuts the body alone. Sleeves, hood, collar, buttons and the other details keep their
    /// fixed places, so check the chosen detail when giving a row a new hem.
    /// </summary>
    private static string Top(Palette p, Palette accent, FillPattern? pattern, Sleeves sleeves, float hem, TopDetail detail)
    {
        var (fill, defs) = Cloth(p, accent, pattern);
        // Both clips are defined for every top, whether or not its sleeves use the wrist one. The
        // wrist clip at y 924 shortens the right sleeve, whose outline runs to 932, while the left
        // one ends well above it.
        defs += Clip("hem", 540, hem) + Clip("wrist", 540, 924);
        var sb = new StringBuilder();
        // The hood is appended first so that it lies behind the body and shows only around the
        // neck.
        if (detail == TopDetail.Hood) sb.Append(Shape("M250,610 C244,574 276,560 320,560 C364,560 396,574 390,610 Z", p));
        if (sleeves == Sleeves.Long) sb.Append($"<g clip-path=\"url(#wrist)\">{Limb(LeftArm, p, fill)}{Limb(RightArm, p, fill)}</g>" +
                                               Shape("M186,860 L214,832 L226,846 L198,876 Z", accent, 2f) + Shape("M462,902 L502,902 L502,920 L462,920 Z", accent, 2f));
        // Short sleeves go under the body, which covers their inner edge. The accent cuffs start
        // on the sleeve openings and add about 14 units below them.
        if (sleeves == Sleeves.Short) sb.Append(ShapeFill(ShortSleeveLeft, fill, p.Line) + ShapeFill(ShortSleeveRight, fill, p.Line) +
                                                Shape("M130,714 L200,730 L197,744 L127,728 Z M438,730 L508,716 L511,730 L441,744 Z", accent, 2.5f));
        // Tops with straps or a ruffle leave the shoulders bare, so their body starts at y 650.
        // The others use Torso, which starts at the neck.
        var body = detail == TopDetail.Straps || detail == TopDetail.Ruffle
            ? "M250,650 L390,650 C396,700 398,734 398,734 C394,766 382,786 380,806 C384,840 416,862 420,904 C360,920 280,920 218,904 C222,862 256,840 260,806 C258,786 246,766 242,734 C242,734 244,700 250,650 Z"
            : Torso;
        // The body is drawn in full length and cut at the hem, which is how one outline serves a
        // top ending at 770 and one ending at 904. The outline itself ends at about y 916, so a
        // larger hem makes nothing longer. The shadow is inside the group to be cut with it.
        sb.Append($"<g clip-path=\"url(#hem)\">{ShapeFill(body, fill, p.Line)}{Fill("M398,734 C394,766 382,786 380,806 C384,840 416,862 420,904 L398,910 C396,866 370,842 364,808 C366,780 384,760 398,734 Z", p.Shade, 0.55f)}</g>");
        // The clip leaves a cut edge without an outline, so a line is drawn there. It runs from x
        // 220 to 420 for hems past 880 and from 246 to 394 otherwise; a hem of exactly 880 takes
        // the narrow one.
        sb.Append(Line($"M{N(hem > 880 ? 220 : 246)},{N(hem - 4)} Q320,{N(hem + 12)} {N(hem > 880 ? 420 : 394)},{N(hem - 4)}", p.Line, 3f));
        if (sleeves == Sleeves.Puff)
            sb.Append(Shape("M200,596 C172,598 146,616 146,648 C146,676 174,690 202,684 C224,680 244,662 250,640 C250,618 230,596 200,596 Z", p) +
                      Shape("M440,596 C468,598 494,616 494,648 C494,676 466,690 438,684 C416,680 396,662 390,640 C390,618 410,596 440,596 Z", p));
        switch (detail)
        {
            case TopDetail.Collar:
                sb.Append(Shape("M284,574 Q320,600 356,574 C372,592 366,616 340,620 Q324,612 320,602 Q316,612 300,620 C274,616 268,592 284,574 Z", accent, 2.5f));
                break;
            case TopDetail.Straps:
                sb.Append(Line("M262,652 L250,600 M378,652 L390,600", accent.Base, 7f));
                break;
            case TopDetail.Hood:
                sb.Append(Line("M300,600 L296,660 M340,600 L344,660", accent.Base, 3f) + Circle(296, 664, 5, accent.Base, accent.Line, 1.5f) + Circle(344, 664, 5, accent.Base, accent.Line, 1.5f) +
                          Shape("M262,820 L378,820 L388,880 L252,880 Z", p, 2.5f));
                break;
            // The button line runs to y 910 and the last button sits at y 836 whatever the hem is,
            // so this detail suits tops of about full length.
            case TopDetail.Buttons:
                sb.Append(Shape("M284,574 Q320,600 356,574 C372,592 366,616 340,620 Q324,612 320,602 Q316,612 300,620 C274,616 268,592 284,574 Z", Colours.White, 2.5f) +
                          Line("M320,604 L320,910", p.Line, 2.5f));
                foreach (var y in new[] { 650f, 712f, 774f, 836f }) sb.Append(Circle(320, y, 6, accent.Base, accent.Line, 2f));
                break;
            case TopDetail.Ruffle:
                var ruffle = new StringBuilder("M240,648 ");
                // Nine scallops of 18 units (the first 17) go from x 240 to 401. The control
                // points alternate between y 688 and 676, and as a curve reaches half way to its
                // control point, the scallops hang about 19 and 13 units deep.
                for (var i = 0; i <= 8; i++) ruffle.Append($"Q{N(248 + i * 18)},{N(i % 2 == 0 ? 688 : 676)} {N(257 + i * 18)},{N(650)} ");
                ruffle.Append("L400,640 Z");
                sb.Append(ShapeFill(ruffle.ToString(), accent.Base, p.Line, 2.5f) + Line("M200,640 Q230,620 250,650 M440,640 Q410,620 390,650", p.Base, 8f));
                break;
            // The white panel covers the middle of the body so that the coloured sides read as an
            // open cardigan. The buttons at x 276 therefore lie on the cloth beside the panel, not
            // on it.
            case TopDetail.Cardigan:
                sb.Append(Shape("M290,590 L320,700 L350,590 L356,920 L284,920 Z", Colours.White, 2f));
                foreach (var y in new[] { 720f, 780f, 840f }) sb.Append(Circle(276, y, 6, accent.Base, accent.Line, 2f));
                sb.Append(Line("M284,620 L284,912 M356,620 L356,912", p.Line, 3f));
                break;
            case TopDetail.Sailor:
                sb.Append(Shape("M268,600 L320,690 L372,600 L400,620 L356,716 L320,672 L284,716 L240,620 Z", accent, 2.5f) +
                          Line("M262,626 L290,690 M378,626 L350,690", Colours.White.Base, 3f) + Shape("M320,688 L302,730 L320,720 L338,730 Z", Colours.Red, 2f));
                break;
        }
        return Canvas(sb.ToString(), defs);
    }

    // ---- pants and skirts: from the waist, the legs cut at their own length ----
    public static string[] Pants() =>
    [
        Trousers(Colours.Denim, Colours.Sky, null, 1442, PantsCut.Straight),
        Trousers(Colours.Pink, Colours.Berry, null, 1010, PantsCut.Shorts),
        Trousers(Colours.White, Colours.Lilac, null, 1300, PantsCut.Straight),
        Trousers(Colours.Lemon, Colours.Coral, FillPattern.Checks, 1442, PantsCut.Flared),
        SkirtPants(Colours.Violet, Colours.White, null, 1010, pleats: true),
        Trousers(Colours.Grey, Colours.Pink, null, 1442, PantsCut.Joggers),
        SkirtPants(Colours.Pink, Colours.White, null, 990, tutu: true),
        Trousers(Colours.Ink, Colours.Magenta, FillPattern.PolkaDots, 1442, PantsCut.Straight),
        Trousers(Colours.Khaki, Colours.Cocoa, null, 1300, PantsCut.Cargo),
        SkirtPants(Colours.Denim, Colours.Sky, FillPattern.Stripes, 1040, pleats: false),
    ];

    /// <summary>
    /// Shorts has no branch of its own in Trousers: its short legs come from the length in its row.
    /// The other cuts change the outline, the cuffs or the details.
    /// </summary>
    private enum PantsCut { Straight, Shorts, Flared, Joggers, Cargo }

    /// <summary>
    /// The length is the y where both legs are cut, not a measure from the waist. The row with 1010
    /// ends above the knees, 1300 below them, and 1442 keeps the full outline.
    /// </summary>
    private static string Trousers(Palette p, Palette accent, FillPattern? pattern, float length, PantsCut cut)
    {
        var (fill, defs) = Cloth(p, accent, pattern);
        defs += Clip("len", 780, length);
        var sb = new StringBuilder();
        var legs = cut == PantsCut.Flared
            ? "M262,800 L378,800 C380,830 406,852 416,888 C424,990 406,1100 392,1212 C408,1290 426,1370 432,1442 L352,1442 C346,1370 338,1300 332,1232 C326,1140 324,1050 322,968 C320,1050 316,1140 306,1222 C304,1300 300,1370 296,1442 L226,1442 C228,1360 224,1280 236,1190 C222,1100 204,990 210,888 C220,852 260,830 262,800 Z"
            : Legs;
        // Opens the clipped group that is closed after the shadow. The cuffs and the waistband are
        // drawn outside it, so their outlines are not cut off.
        sb.Append($"<g clip-path=\"url(#len)\">{ShapeFill(legs, fill, p.Line)}");
        sb.Append(Fill("M322,968 C324,1050 326,1140 332,1232 C338,1290 346,1350 352,1420 L340,1420 C334,1350 326,1290 320,1232 Z M396,930 C404,1010 398,1100 384,1200 C394,1280 402,1360 402,1430 L390,1430 C390,1360 384,1280 374,1210 C386,1110 392,1010 396,930 Z", p.Shade, 0.7f));
        sb.Append("</g>");
        // the hem, where the legs are cut
        var (lx0, lx1, rx0, rx1) = length switch { < 1100 => (212f, 318f, 322f, 418f), < 1350 => (236f, 306f, 334f, 400f), _ => (250f, 306f, 354f, 406f) };
        // Flared legs are wider at the floor than the table above allows for. These spans match
        // the flared outline at y 1442, so they fit a flared row of full length.
        if (cut == PantsCut.Flared) (lx0, lx1, rx0, rx1) = (226, 298, 350, 432);
        // The cuff is given a palette and not the cloth fill, so it stays plain on patterned
        // trousers.
        var cuff = cut == PantsCut.Joggers ? accent : p;
        // One band per leg covers the last 22 units above the cut and gives it a finished edge: a
        // length of 1010 puts the bands between y 988 and 1010.
        sb.Append(Shape($"M{N(lx0)},{N(length - 22)} L{N(lx1)},{N(length - 22)} L{N(lx1)},{N(length)} L{N(lx0)},{N(length)} Z M{N(rx0)},{N(length - 22)} L{N(rx1)},{N(length - 22)} L{N(rx1)},{N(length)} L{N(rx0)},{N(length)} Z", cuff, 2.5f));
        sb.Append(Shape("M262,800 L378,800 L381,828 L259,828 Z", accent, 2.5f));
        sb.Append(Line("M272,846 Q284,874 304,858 M368,846 Q356,874 336,858", p.Shade, 3f));
        // The pockets are at fixed heights from y 1030 to 1100 and are not clipped, so cargo
        // trousers must be longer than that.
        if (cut == PantsCut.Cargo)
            sb.Append(Shape("M222,1030 L270,1030 L272,1100 L226,1100 Z M370,1030 L412,1030 L408,1100 L366,1100 Z", p, 2.5f) + Line("M222,1046 L270,1046 M370,1046 L412,1046", p.Line, 2.5f));
        // Compares the base colour text to find denim, so the pale stitches and the gold button
        // appear on any straight trousers in that colour, with no option in the row.
        if (cut == PantsCut.Straight && p.Base == Colours.Denim.Base)
            sb.Append(Line("M222,1020 l8,6 M400,1030 l-8,6", Colours.Sky.Light, 3f) + Circle(320, 814, 5, Colours.Gold.Base, Colours.Gold.Line, 1.5f));
        return Canvas(sb.ToString(), defs);
    }

    /// <summary>
    /// The tutu choice wins over pleats: when it is set, pleats is not read. These skirts share the
    /// pants category, so they end in a waistband like the trousers.
    /// </summary>
    private static string SkirtPants(Palette p, Palette accent, FillPattern? pattern, float hem, bool pleats = false, bool tutu = false)
    {
        var (fill, defs) = Cloth(p, accent, pattern);
        var sb = new StringBuilder();
        if (tutu)
        {
            // Stacks three zigzag layers as the frock's tutu does, in a smaller size: half widths
            // 132, 122 and 112, and for hem 990 bottoms at y 990, 974 and 958.
            for (var layer = 0; layer < 3; layer++)
            {
                var w = 132 - layer * 10;
                var bottom = hem - layer * 16;
                var path = new StringBuilder($"M264,800 L376,800 L{N(320 + w)},{N(bottom - 26)} ");
                for (var k = 8; k >= 0; k--) path.Append($"L{N(320 - w + 2 * w * k / 8f)},{N(bottom - (k % 2) * 20)} ");
                path.Append($"L{N(320 - w)},{N(bottom - 26)} Z");
                sb.Append(ShapeFill(path.ToString(), layer == 1 ? p.Light : fill, p.Line, 2.5f));
            }
        }
        else
        {
            sb.Append(ShapeFill($"M262,800 L378,800 C398,850 420,900 440,{N(hem)} Q320,{N(hem + 22)} 200,{N(hem)} C220,900 242,850 262,800 Z", fill, p.Line));
            // A skirt without pleats still gets two soft folds. They fall at t 1/3 and 2/3,
            // running from x 302 to 282 and from x 338 to 358, so they fan out with the skirt.
            var folds = pleats ? 6 : 2;
            for (var i = 1; i <= folds; i++)
            {
                var t = i / (folds + 1f);
                sb.Append(Line($"M{N(266 + 108 * t)},828 L{N(206 + 228 * t)},{N(hem + 12 * MathF.Sin(t * MathF.PI))}", p.Shade, 3f));
            }
        }
        // Drawn last so that the band covers the upper edge of the skirt or of all three tutu
        // layers.
        sb.Append(Shape("M262,796 L378,796 L380,822 L260,822 Z", accent, 2.5f));
        return Canvas(sb.ToString(), defs);
    }

    // ---- socks: on both legs from a height of their own down over the feet ----
    private static readonly (float Y, float Out, float In)[] LeftLeg = { (1150, 238, 312), (1222, 240, 300), (1300, 246, 302), (1356, 250, 302), (1418, 262, 298), (1452, 266, 300) };
    /// <summary>
    /// Rows must go down the leg in rising Y, because At searches them in that order. Out is the
    /// side away from the other leg, so it is the smaller x on the left leg and the larger x on the
    /// right one.
    /// </summary>
    private static readonly (float Y, float Out, float In)[] RightLeg = { (1150, 392, 322), (1214, 384, 332), (1300, 400, 340), (1386, 398, 354), (1452, 396, 362) };
    /// <summary>
    /// The foot outlines serve both socks and shoes. Their tops, at y 1448 and 1444, lie a little
    /// above the last leg rows at 1452, so a foot drawn after its leg covers the joint.
    /// </summary>
    private const string LeftFoot = "M266,1448 L300,1448 C306,1470 308,1496 304,1516 C300,1530 284,1532 266,1530 C248,1528 240,1518 244,1502 C248,1486 260,1470 266,1448 Z";
    private const string RightFoot = "M362,1444 L396,1444 C404,1462 416,1478 420,1494 C424,1512 414,1522 398,1522 C380,1522 366,1518 362,1500 C358,1484 360,1466 362,1444 Z";

    /// <summary>
    /// Finds the x of one side of a leg at any height, on a straight line between the two nearest
    /// rows. For the left leg at y 1261, half way between 1222 and 1300, the outer side is 243 and
    /// the inner 301.
    /// </summary>
    private static float At((float Y, float Out, float In)[] leg, float y, bool outer)
    {
        for (var i = 1; i < leg.Length; i++)
        {
            // The last pair of rows is never skipped, so a height below the table ends there. The
            // clamp on t then holds the value at the last row, and likewise at the first row for
            // heights above the table.
            if (y > leg[i].Y && i < leg.Length - 1) continue;
            var a = leg[i - 1];
            var b = leg[i];
            var t = Math.Clamp((y - a.Y) / (b.Y - a.Y), 0, 1);
            return outer ? a.Out + (b.Out - a.Out) * t : a.In + (b.In - a.In) * t;
        }
        // Reached only when the table has a single row and the loop has no pair to work on.
        return outer ? leg[^1].Out : leg[^1].In;
    }

    /// <summary>One leg's sock from <paramref name="top"/> to the ankle, as a path.</summary>
    private static string SockLeg((float Y, float Out, float In)[] leg, float top, float grow)
    {
        // The first row tells which leg this is. On the left leg Out is smaller than In, so
        // growing outward means a negative step; subtracting the same step from the inner side
        // widens the sock there too.
        var sideOut = leg[0].Out < leg[0].In ? -grow : grow;
        var sb = new StringBuilder($"M{N(At(leg, top, true) + sideOut)},{N(top)} ");
        // Goes down the outer side and back up the inner one, so the second pass is reversed to
        // keep the path from crossing itself. Rows at or above the top are left out, as At
        // supplies the two points there. The top must lie above y 1452, or no row remains and the
        // shape is flat.
        foreach (var s in leg.Where(s => s.Y > top)) sb.Append($"L{N(s.Out + sideOut)},{N(s.Y)} ");
        foreach (var s in leg.Where(s => s.Y > top).Reverse()) sb.Append($"L{N(s.In - sideOut)},{N(s.Y)} ");
        sb.Append($"L{N(At(leg, top, false) - sideOut)},{N(top)} Z");
        return sb.ToString();
    }

    /// <summary>
    /// The height in each row is where the sock begins, and y grows downward, so a smaller number
    /// is a longer sock: 1160 starts just above the knee and 1420 just above the ankle.
    /// </summary>
    public static string[] Socks() =>
    [
        SocksOf(Colours.White, Colours.Pink, null, 1400, SockTop.Band),
        SocksOf(Colours.Sky, Colours.White, null, 1420, SockTop.Frill),
        SocksOf(Colours.Lilac, Colours.Lemon, FillPattern.Stripes, 1160, SockTop.Band),
        SocksOf(Colours.Pink, Colours.Berry, FillPattern.Hearts, 1240, SockTop.Bow),
        SocksOf(Colours.Charcoal, Colours.White, FillPattern.Stripes, 1160, SockTop.Band),
        SocksOf(Colours.Mint, Colours.White, FillPattern.PolkaDots, 1240, SockTop.Band),
        SocksOf(Colours.Cream, Colours.Cocoa, null, 1300, SockTop.Warmer),
        SocksOf(Colours.Lemon, Colours.Orange, null, 1420, SockTop.Frill),
        SocksOf(Colours.White, Colours.Red, FillPattern.Checks, 1240, SockTop.Band),
        SocksOf(Colours.Coral, Colours.Lemon, null, 1200, SockTop.Bow),
    ];

    private enum SockTop { Band, Frill, Bow, Warmer }

    /// <summary>
    /// The pattern fills the leg part; the foot is painted in the plain base colour. The top height
    /// shapes both the leg and the trimming, which is placed from it.
    /// </summary>
    private static string SocksOf(Palette p, Palette accent, FillPattern? pattern, float top, SockTop style)
    {
        var (fill, defs) = Cloth(p, accent, pattern);
        var sb = new StringBuilder();
        foreach (var (leg, foot) in new[] { (LeftLeg, LeftFoot), (RightLeg, RightFoot) })
        {
            // Leg warmers stand 8 units off the leg and socks 3, so the warmers look thicker.
            var grow = style == SockTop.Warmer ? 8 : 3;
            sb.Append(ShapeFill(SockLeg(leg, top, grow), fill, p.Line, 2.5f));
            // The foot is painted twice. The second fill hides the inner half of the 8-unit
            // outline, leaving 4 units outside the shape, and also covers the end of the leg part.
            sb.Append($"<path d=\"{foot}\" fill=\"{p.Base}\" stroke=\"{p.Line}\" stroke-width=\"8\" stroke-linejoin=\"round\"/><path d=\"{foot}\" fill=\"{p.Base}\"/>");
            var l = At(leg, top, true);
            var r = At(leg, top, false);
            // Puts the two sides in left-to-right order, since Out and In swap between the legs,
            // and adds 2 units past the sock. A left sock starting at y 1160 has sides at 238.3
            // and 310.3, so with a grow of 3 its band runs from 233.3 to 315.3.
            var (x0, x1) = l < r ? (l - grow - 2, r + grow + 2) : (r - grow - 2, l + grow + 2);
            switch (style)
            {
                case SockTop.Band:
                    sb.Append($"<rect x=\"{N(x0)}\" y=\"{N(top - 4)}\" width=\"{N(x1 - x0)}\" height=\"18\" rx=\"6\" fill=\"{accent.Base}\" stroke=\"{accent.Line}\" stroke-width=\"2\"/>");
                    break;
                case SockTop.Frill:
                    var frill = new StringBuilder($"M{N(x0 - 4)},{N(top)} ");
                    // Five equal scallops in relative steps cover the band's width plus 4 units on
                    // either side, so the frill ends at x1 + 4 for any leg width. Each hangs 8
                    // units deep, half of its control point's 16.
                    for (var k = 0; k < 5; k++) frill.Append($"q{N((x1 - x0 + 8) / 10f)},16 {N((x1 - x0 + 8) / 5f)},0 ");
                    frill.Append("Z");
                    sb.Append(ShapeFill(frill.ToString(), accent.Base, accent.Line, 2f));
                    break;
                case SockTop.Bow:
                    var cx = (x0 + x1) / 2;
                    sb.Append($"<rect x=\"{N(x0)}\" y=\"{N(top - 3)}\" width=\"{N(x1 - x0)}\" height=\"12\" rx=\"5\" fill=\"{accent.Base}\" stroke=\"{accent.Line}\" stroke-width=\"2\"/>");
                    sb.Append(Shape($"M{N(cx)},{N(top + 3)} l-18,-12 l0,24 Z M{N(cx)},{N(top + 3)} l18,-12 l0,24 Z", accent, 2f) + Circle(cx, top + 3, 5, accent.Shade, accent.Line, 1.5f));
                    break;
                case SockTop.Warmer:
                    // Ribs come every 26 units and stop before the foot: a top of 1300 gives ribs
                    // at y 1324, 1350, 1376, 1402 and 1428. Their ends reach 6 units past the leg,
                    // which keeps them within the warmer's 8.
                    for (var y = top + 24; y < 1440; y += 26)
                        sb.Append(Line($"M{N(At(leg, y, true) + (l < r ? -6 : 6))},{N(y)} Q{N((At(leg, y, true) + At(leg, y, false)) / 2)},{N(y + 8)} {N(At(leg, y, false) + (l < r ? 6 : -6))},{N(y)}", accent.Base, 2.5f, 0.7f));
                    break;
            }
        }
        return Canvas(sb.ToString(), defs);
    }

    // ---- shoes: on both feet, replacing her own ----
    public static string[] Shoes() =>
    [
        ShoesOf(Colours.White, Colours.Pink, ShoeStyle.Sneaker),
        ShoesOf(Colours.Red, Colours.Gold, ShoeStyle.MaryJane),
        ShoesOf(Colours.Pink, Colours.Pink, ShoeStyle.Ballet),
        ShoesOf(Colours.Cocoa, Colours.Cream, ShoeStyle.Boot),
        ShoesOf(Colours.Lemon, Colours.Sky, ShoeStyle.Sandal),
        ShoesOf(Colours.Lilac, Colours.White, ShoeStyle.Pompom),
        ShoesOf(Colours.Blue, Colours.White, ShoeStyle.Sneaker),
        ShoesOf(Colours.Magenta, Colours.Gold, ShoeStyle.Bow),
        ShoesOf(Colours.Mint, Colours.Lemon, ShoeStyle.Boot),
        ShoesOf(Colours.Ink, Colours.Silver, ShoeStyle.MaryJane),
    ];

    private enum ShoeStyle { Sneaker, MaryJane, Ballet, Boot, Sandal, Pompom, Bow }

    /// <summary>
    /// Draws the same shoe on both feet, with positions worked out from each foot's centre x, sole
    /// y and ankle y. The feet stand at slightly different heights, so a detail must be placed from
    /// these values and not from a fixed y.
    /// </summary>
    private static string ShoesOf(Palette p, Palette accent, ShoeStyle style)
    {
        var sb = new StringBuilder();
        foreach (var (foot, cx, sole, ankle) in new[] { (LeftFoot, 276f, 1528f, 1452f), (RightFoot, 390f, 1520f, 1446f) })
        {
            // The shaft goes in before the foot shape, which then covers its lower end at ankle +
            // 20.
            if (style == ShoeStyle.Boot)
                sb.Append(Shape($"M{N(cx - 22)},1412 L{N(cx + 22)},1412 L{N(cx + 24)},{N(ankle + 20)} L{N(cx - 24)},{N(ankle + 20)} Z", p, 2.5f) +
                          $"<rect x=\"{N(cx - 26)}\" y=\"1406\" width=\"52\" height=\"16\" rx=\"6\" fill=\"{accent.Base}\" stroke=\"{accent.Line}\" stroke-width=\"2\"/>");
            // A sandal has no closed upper, so it is made of a sole, straps and a flower, and the
            // rest of the loop body is skipped for this foot.
            if (style == ShoeStyle.Sandal)
            {
                sb.Append(Ellipse(cx - 4, sole - 4, 40, 9, accent.Base, accent.Line, 2.5f));
                // The same strap path is drawn twice, 9 units wide in the outline tone and then 5
                // in the base colour, which leaves an edge of 2 units on both sides.
                sb.Append(Line($"M{N(cx - 26)},{N(sole - 30)} L{N(cx + 22)},{N(sole - 30)} M{N(cx - 18)},{N(ankle + 10)} L{N(cx + 16)},{N(ankle + 10)} M{N(cx - 6)},{N(ankle + 10)} L{N(cx - 6)},{N(sole - 30)}", p.Line, 9f));
                sb.Append(Line($"M{N(cx - 26)},{N(sole - 30)} L{N(cx + 22)},{N(sole - 30)} M{N(cx - 18)},{N(ankle + 10)} L{N(cx + 16)},{N(ankle + 10)} M{N(cx - 6)},{N(ankle + 10)} L{N(cx - 6)},{N(sole - 30)}", p.Base, 5f));
                sb.Append(Flower(cx - 6, sole - 30, 16, 5, Colours.Pink, Colours.Lemon.Base));
                continue;
            }
            // Low shoes hide the foot shape above ankle + 22 so that the instep stays bare: from y
            // 1474 down on the left foot and 1468 on the right. The centre x in the id keeps the
            // two feet's clips apart within one drawing.
            var cover = style is ShoeStyle.Ballet or ShoeStyle.MaryJane or ShoeStyle.Bow
                ? $"<clipPath id=\"low{N(cx)}\"><rect x=\"0\" y=\"{N(ankle + 22)}\" width=\"640\" height=\"200\"/></clipPath>"
                : "";
            var clip = cover.Length > 0 ? $" clip-path=\"url(#low{N(cx)})\"" : "";
            sb.Append(cover.Length > 0 ? $"<defs>{cover}</defs>" : "");
            // The second fill covers the inner half of the 14-unit stroke, so the shoe gets a
            // 7-unit rim around the foot. The group closes after the highlight, so the sole and
            // the details below are not clipped.
            sb.Append($"<g{clip}><path d=\"{foot}\" fill=\"{p.Base}\" stroke=\"{p.Line}\" stroke-width=\"14\" stroke-linejoin=\"round\"/><path d=\"{foot}\" fill=\"{p.Base}\"/>");
            sb.Append(Ellipse(cx - 14, sole - 22, 12, 7, p.Light, opacity: 0.8f) + "</g>");
            sb.Append(Ellipse(cx - 4, sole + 2, 38, 7, style == ShoeStyle.Sneaker ? "#FFFFFF" : p.Shade, p.Line, 2.5f));
            switch (style)
            {
                case ShoeStyle.Sneaker:
                    sb.Append(Line($"M{N(cx - 18)},{N(ankle + 16)} l28,0 M{N(cx - 16)},{N(ankle + 28)} l26,0 M{N(cx - 12)},{N(ankle + 40)} l20,0", accent.Line, 3f));
                    sb.Append(ShapeFill($"M{N(cx - 30)},{N(sole - 14)} Q{N(cx)},{N(sole - 34)} {N(cx + 26)},{N(sole - 20)}", "none", accent.Base, 5f));
                    break;
                case ShoeStyle.MaryJane:
                    // The strap lies at ankle + 26 and is 8 units wide, so its upper edge meets
                    // the line where the low shoe is cut.
                    sb.Append(Line($"M{N(cx - 22)},{N(ankle + 26)} L{N(cx + 22)},{N(ankle + 26)}", accent.Line, 8f) + Line($"M{N(cx - 22)},{N(ankle + 26)} L{N(cx + 22)},{N(ankle + 26)}", p.Base, 4f) +
                              Circle(cx + 14, ankle + 26, 4, accent.Base, accent.Line, 1.5f));
                    break;
                case ShoeStyle.Ballet:
                    // The ribbons cross over the ankle and reach 40 units above it, far over the
                    // low shoe's cut, so they have to stay outside the clipped group.
                    sb.Append(Line($"M{N(cx - 20)},{N(ankle + 24)} Q{N(cx)},{N(ankle - 10)} {N(cx + 6)},{N(ankle - 40)} M{N(cx + 20)},{N(ankle + 24)} Q{N(cx)},{N(ankle - 10)} {N(cx - 6)},{N(ankle - 40)}", accent.Shade, 3f));
                    break;
                case ShoeStyle.Boot:
                    sb.Append(Line($"M{N(cx - 20)},{N(ankle + 26)} L{N(cx + 20)},{N(ankle + 26)}", accent.Base, 4f));
                    break;
                case ShoeStyle.Pompom:
                    sb.Append(Circle(cx - 6, ankle + 40, 16, accent.Base, accent.Line, 2f) + Circle(cx - 10, ankle + 36, 5, "#FFFFFF"));
                    break;
                case ShoeStyle.Bow:
                    sb.Append(Shape($"M{N(cx - 4)},{N(ankle + 32)} l-18,-12 l0,24 Z M{N(cx - 4)},{N(ankle + 32)} l18,-12 l0,24 Z", accent, 2f) + Circle(cx - 4, ankle + 32, 5, accent.Shade, accent.Line, 1.5f));
                    break;
            }
        }
        return Canvas(sb.ToString());
    }

    // ---- bags: hooked on the right forearm or worn across the body ----
    public static string[] Bags() =>
    [
        Handbag(Colours.Pink, Colours.Berry, BagShape.Trapeze),
        Crossbody(Colours.Lemon, Colours.Sky, BagShape.Round),
        Handbag(Colours.Red, Colours.Gold, BagShape.Heart),
        Handbag(Colours.Mint, Colours.Coral, BagShape.Tote),
        Crossbody(Colours.Lilac, Colours.Lemon, BagShape.Star),
        Handbag(Colours.Cocoa, Colours.Cream, BagShape.Bucket),
        Crossbody(Colours.White, Colours.Pink, BagShape.Cat),
        Handbag(Colours.Blue, Colours.Silver, BagShape.Box),
        Crossbody(Colours.Red, Colours.Green, BagShape.Strawberry),
        Handbag(Colours.Lemon, Colours.Pink, BagShape.Trapeze, FillPattern.Checks),
    ];

    private enum BagShape { Trapeze, Round, Heart, Tote, Star, Bucket, Cat, Box, Strawberry }

    /// <summary>
    /// The handle ends and the bag's centre are separate fixed positions, so moving the bag means
    /// changing both. The handle is appended first and passes behind the bag.
    /// </summary>
    private static string Handbag(Palette p, Palette accent, BagShape shape, FillPattern? pattern = null)
    {
        var (fill, defs) = Cloth(p, accent, pattern);
        // the handles loop over the forearm just under the elbow
        var handle = Line("M452,880 C452,820 512,820 512,880", p.Line, 9f) + Line("M452,880 C452,820 512,820 512,880", accent.Base, 5f);
        return Canvas(handle + BagBody(shape, 482, 924, p, accent, fill), defs);
    }

    /// <summary>
    /// Takes no pattern and passes the base colour as the fill, so no defs are needed. The strap
    /// starts at the left shoulder and ends at 430,884, close above the bag's centre at 432,926.
    /// </summary>
    private static string Crossbody(Palette p, Palette accent, BagShape shape)
    {
        var strap = Line("M214,602 C300,700 380,800 430,884", p.Line, 9f) + Line("M214,602 C300,700 380,800 430,884", accent.Base, 5f);
        return Canvas(strap + BagBody(shape, 432, 926, p, accent, p.Base));
    }

    /// <summary>
    /// Returns a fragment placed around the given centre, which lets the same shapes hang from a
    /// handle or a strap. The cat and the strawberry use the base colour instead of the fill, so a
    /// pattern would not show on them.
    /// </summary>
    private static string BagBody(BagShape shape, float cx, float cy, Palette p, Palette accent, string fill)
    {
        var sb = new StringBuilder();
        switch (shape)
        {
            case BagShape.Trapeze:
                sb.Append(ShapeFill($"M{N(cx - 40)},{N(cy - 40)} L{N(cx + 40)},{N(cy - 40)} L{N(cx + 54)},{N(cy + 50)} Q{N(cx)},{N(cy + 60)} {N(cx - 54)},{N(cy + 50)} Z", fill, p.Line));
                // The flap shares the bag's upper corners, 40 units above the centre, and is drawn
                // over the body, so a pattern shows only below it.
                sb.Append(Shape($"M{N(cx - 40)},{N(cy - 40)} L{N(cx + 40)},{N(cy - 40)} L{N(cx + 44)},{N(cy - 8)} Q{N(cx)},{N(cy + 6)} {N(cx - 44)},{N(cy - 8)} Z", accent, 2.5f));
                sb.Append(Circle(cx, cy, 7, Colours.Gold.Base, Colours.Gold.Line, 2f));
                break;
            case BagShape.Round:
                sb.Append(Circle(cx, cy, 46, fill, p.Line, 3f) + Circle(cx, cy, 32, "none", accent.Base, 4f) + Circle(cx - 16, cy - 18, 8, p.Light, opacity: 0.8f));
                break;
            case BagShape.Heart:
                sb.Append(ShapeFill(Heart(cx, cy + 4, 104), fill, p.Line) + Circle(cx - 20, cy - 16, 8, p.Light, opacity: 0.7f) + ShapeFill(Heart(cx, cy - 4, 22), accent.Base, accent.Line, 2f));
                break;
            case BagShape.Tote:
                sb.Append(ShapeFill($"M{N(cx - 50)},{N(cy - 36)} L{N(cx + 50)},{N(cy - 36)} L{N(cx + 46)},{N(cy + 56)} L{N(cx - 46)},{N(cy + 56)} Z", fill, p.Line));
                sb.Append(Flower(cx, cy + 10, 40, 6, accent, Colours.Lemon.Base));
                break;
            case BagShape.Star:
                sb.Append(ShapeFill(Star(cx, cy, 56, 28), fill, p.Line) + ShapeFill(Star(cx, cy, 22, 10), accent.Base, accent.Line, 2f));
                break;
            case BagShape.Bucket:
                sb.Append(ShapeFill($"M{N(cx - 42)},{N(cy - 44)} L{N(cx + 42)},{N(cy - 44)} C{N(cx + 48)},{N(cy)} {N(cx + 44)},{N(cy + 40)} {N(cx + 30)},{N(cy + 56)} L{N(cx - 30)},{N(cy + 56)} C{N(cx - 44)},{N(cy + 40)} {N(cx - 48)},{N(cy)} {N(cx - 42)},{N(cy - 44)} Z", fill, p.Line));
                sb.Append(Line($"M{N(cx - 42)},{N(cy - 30)} Q{N(cx)},{N(cy - 18)} {N(cx + 42)},{N(cy - 30)}", accent.Base, 5f) + Circle(cx + 22, cy - 18, 6, accent.Base, accent.Line, 1.5f));
                break;
            case BagShape.Cat:
                sb.Append(Shape($"M{N(cx - 44)},{N(cy - 30)} L{N(cx - 38)},{N(cy - 64)} L{N(cx - 16)},{N(cy - 40)} L{N(cx + 16)},{N(cy - 40)} L{N(cx + 38)},{N(cy - 64)} L{N(cx + 44)},{N(cy - 30)} C{N(cx + 56)},{N(cy + 40)} {N(cx - 56)},{N(cy + 40)} {N(cx - 44)},{N(cy - 30)} Z", p));
                sb.Append(Circle(cx - 16, cy - 8, 6, Colours.Ink.Base) + Circle(cx + 16, cy - 8, 6, Colours.Ink.Base) + Ellipse(cx, cy + 6, 6, 4, accent.Base) +
                          Line($"M{N(cx - 40)},{N(cy + 4)} l22,2 M{N(cx + 40)},{N(cy + 4)} l-22,2", Colours.Ink.Base, 2f));
                break;
            case BagShape.Box:
                sb.Append($"<rect x=\"{N(cx - 48)}\" y=\"{N(cy - 40)}\" width=\"96\" height=\"86\" rx=\"12\" fill=\"{fill}\" stroke=\"{p.Line}\" stroke-width=\"3\"/>");
                // The lid repeats the box's position and width with a height of 30, so its lower
                // edge is at cy - 10. The clasp runs from cy - 18 to cy - 2 and so sits across
                // that edge.
                sb.Append($"<rect x=\"{N(cx - 48)}\" y=\"{N(cy - 40)}\" width=\"96\" height=\"30\" rx=\"10\" fill=\"{p.Shade}\" stroke=\"{p.Line}\" stroke-width=\"3\"/>");
                sb.Append($"<rect x=\"{N(cx - 10)}\" y=\"{N(cy - 18)}\" width=\"20\" height=\"16\" rx=\"4\" fill=\"{accent.Base}\" stroke=\"{accent.Line}\" stroke-width=\"2\"/>");
                break;
            case BagShape.Strawberry:
                sb.Append(ShapeFill($"M{N(cx)},{N(cy + 56)} C{N(cx - 60)},{N(cy + 20)} {N(cx - 56)},{N(cy - 40)} {N(cx)},{N(cy - 36)} C{N(cx + 56)},{N(cy - 40)} {N(cx + 60)},{N(cy + 20)} {N(cx)},{N(cy + 56)} Z", p.Base, p.Line));
                sb.Append(Shape($"M{N(cx - 34)},{N(cy - 34)} L{N(cx - 12)},{N(cy - 20)} L{N(cx)},{N(cy - 44)} L{N(cx + 12)},{N(cy - 20)} L{N(cx + 34)},{N(cy - 34)} L{N(cx + 20)},{N(cy - 48)} L{N(cx - 20)},{N(cy - 48)} Z", accent, 2.5f));
                // The seeds are offsets from the bag's centre, so they move with it.
                foreach (var (dx, dy) in new[] { (-20, -6), (8, -10), (-6, 14), (20, 10), (0, 34), (-24, 20) }) sb.Append(Ellipse(cx + dx, cy + dy, 3, 4.5f, Colours.Lemon.Light));
                break;
        }
        return sb.ToString();
    }
}
