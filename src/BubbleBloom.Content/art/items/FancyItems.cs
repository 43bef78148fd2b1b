/*
 * Builds the tails, wings and mix items as complete SVG strings, one array of ten per public
 * method. The drawing methods place their shapes in canvas units, and paint order follows text
 * order. Tails and wings are enlarged by a fifth afterwards, each about its root: Tails sends
 * finished drawings through Grow, while Pair scales a left wing together with its mirror before
 * Canvas wraps them. So the numbers in those methods are the sizes before enlargement. Mix items
 * are drawn at their final size.
 */
using System.Text;
using BubbleBloom.Content.Art.Characters;
using static BubbleBloom.Content.Art.Items.Svg;

namespace BubbleBloom.Content.Art.Items;

/// <summary>
/// The accessories stage's playful things: tails (from the tail root behind her hips, out to her right),
/// wings (from between her shoulder blades, behind everything) and the mix items she holds in her right
/// hand (at 486, 966) or wears beside her.
/// </summary>
internal static class FancyItems
{
    // ---- tails ----
    /// <summary>Every tail a fifth bigger about its root, so it shows past long hair.</summary>
    public static string[] Tails() => TailDrawings().Select(svg => Grow(svg, 330, 905, 1.2f)).ToArray();

    /// <summary>
    /// Wraps the body of a finished drawing in a group and leaves its root tag as it was, so the
    /// canvas keeps its size. The transforms apply from right to left: move (cx, cy) to the origin,
    /// scale, move back. That point stays put, and the tail's end at (560, 650) goes to (606, 599)
    /// for the values used here.
    /// </summary>
    private static string Grow(string svg, float cx, float cy, float s)
    {
        var open = svg.IndexOf('>', svg.IndexOf("<svg", StringComparison.Ordinal)) + 1;
        var close = svg.LastIndexOf("</svg>", StringComparison.Ordinal);
        return svg[..open] + $"<g transform=\"translate({N(cx)},{N(cy)}) scale({N(s)}) translate({N(-cx)},{N(-cy)})\">" + svg[open..close] + "</g>" + svg[close..];
    }

    private static string[] TailDrawings() =>
    [
        ThickTail(Colours.Lilac, Colours.Berry, 18, tuft: false, tip: "none"),
        Bushy(Colours.Fox, Colours.White),
        Canvas(Puff(Colours.White, 430, 872, 30)),
        ThickTail(Colours.Red, Colours.Red, 9, tuft: false, tip: "spade"),
        Dragon(Colours.Green, Colours.Lemon),
        Unicorn(),
        ThickTail(Colours.Honey, Colours.Cocoa, 10, tuft: true, tip: "none"),
        Canvas(Curl(Colours.Pink)),
        Bushy(Colours.Grey, Colours.Ink),
        Ribbons(Colours.Sky, Colours.Pink),
    ];

    /// <summary>
    /// The tuft, the spade and the ball in ThickTail are drawn at this curve's end, (560, 650), so
    /// moving the end means moving them too.
    /// </summary>
    private const string TailCurve = "M350,900 C420,900 470,880 500,820 C526,770 520,700 560,650";

    /// <summary>
    /// The value none only means no spade: with tuft false it gives a round end, with tuft true
    /// just the tuft. The comparison is by exact text, so any other word with tuft false leaves the
    /// end bare.
    /// </summary>
    private static string ThickTail(Palette p, Palette tipColour, float width, bool tuft, string tip)
    {
        var sb = new StringBuilder();
        sb.Append(Line(TailCurve, p.Line, width + 6) + Line(TailCurve, p.Base, width) + Line("M360,896 C420,894 462,876 490,826", p.Light, width / 4, 0.7f));
        if (tuft) sb.Append(Shape("M556,656 C548,644 552,636 566,632 C574,640 588,636 592,648 C594,662 576,670 556,656 Z", tipColour));
        if (tip == "spade") sb.Append(Shape("M560,650 L544,668 L570,670 Z M560,656 C552,644 558,636 570,632 C584,636 588,648 576,658 Z", tipColour));
        if (!tuft && tip == "none") sb.Append(Circle(560, 650, width / 2 + 2, tipColour.Base, tipColour.Line, 2f));
        return Canvas(sb.ToString());
    }

    private static string Bushy(Palette p, Palette tip) =>
        Canvas(Shape("M350,904 C420,920 500,900 540,830 C576,760 560,690 600,646 C560,656 520,690 500,724 C480,776 440,830 350,864 Z", p) +
               Shape("M600,646 C584,650 566,660 552,672 C548,700 560,716 572,708 C590,690 600,668 600,646 Z", tip, 2.5f) +
               Line("M380,880 C440,870 490,840 510,790", p.Shade, 4f) + Line("M420,890 C470,870 510,840 530,780", p.Light, 3f, 0.8f));

    /// <summary>
    /// Offsets and sizes hang on r, so the puff scales as one. With r 30 at (430, 872) the light
    /// patch has radius 15 at (415, 860) and the small ball 13.5 at (451, 881).
    /// </summary>
    private static string Puff(Palette p, float cx, float cy, float r) =>
        Circle(cx, cy, r, p.Base, p.Line, 3f) + Circle(cx - r * 0.5f, cy - r * 0.4f, r * 0.5f, p.Light) +
        Circle(cx + r * 0.7f, cy + r * 0.3f, r * 0.45f, p.Base, p.Line, 2f);

    private static string Dragon(Palette p, Palette spikes)
    {
        var sb = new StringBuilder();
        sb.Append(Shape("M350,880 C430,900 490,880 520,820 C540,780 548,720 580,670 L590,690 C570,740 560,790 540,840 C510,900 430,924 350,914 Z", p));
        // Each entry is a spot on the tail and an angle. One upright spike is drawn around (0, 0)
        // and turned by 80 degrees near the body but only 15 near the tip, as the tail itself
        // turns upward.
        foreach (var (x, y, a) in new[] { (400f, 888f, -80f), (450f, 874f, -60f), (496f, 846f, -40f), (526f, 798f, -25f), (548f, 744f, -15f) })
            sb.Append(Place(new System.Numerics.Vector2(x, y), Shape("M-10,0 L0,-22 L10,0 Z", spikes, 2f), a));
        sb.Append(Shape("M580,670 L604,648 L596,684 Z", spikes, 2f));
        return Canvas(sb.ToString());
    }

    private static string Unicorn()
    {
        var sb = new StringBuilder();
        var bands = new[] { Colours.Pink, Colours.Lemon, Colours.Mint, Colours.Sky, Colours.Lilac };
        for (var i = 0; i < bands.Length; i++)
        {
            // o pushes each strand 12 further right and up than the last, from 0 to 48, while the
            // left edge stays at x 350. The tips go from (560, 690) to (588.8, 642), and a later
            // strand covers part of the one before.
            var o = i * 12;
            sb.Append(Shape($"M350,{N(890 + i * 4)} C{N(420 + o)},{N(900 - i * 2)} {N(480 + o)},{N(860 - o)} {N(500 + o)},{N(780 - o)} C{N(510 + o)},{N(740 - o)} {N(530 + o)},{N(700 - o)} {N(560 + o * 0.6f)},{N(690 - o)} C{N(540 + o)},{N(740 - o)} {N(530 + o)},{N(800 - o)} {N(500 + o)},{N(850 - o)} C{N(470 + o)},{N(890 - o)} 420,{N(910 - i * 2)} 350,{N(910)} Z", bands[i], 2f));
        }
        return Canvas(sb.ToString());
    }

    private static string Curl(Palette p) =>
        Line("M400,880 C430,880 440,860 430,850 C420,840 404,850 410,862 C416,874 440,870 448,852 C456,834 444,820 430,820", p.Line, 12f) +
        Line("M400,880 C430,880 440,860 430,850 C420,840 404,850 410,862 C416,874 440,870 448,852 C456,834 444,820 430,820", p.Base, 7f);

    private static string Ribbons(Palette a, Palette b) =>
        Canvas(Shape("M360,890 C420,880 470,840 500,780 C520,740 540,700 590,690 C560,720 546,760 530,800 C500,860 440,900 360,906 Z", a) +
               Shape("M360,900 C430,906 490,890 530,850 C560,820 580,800 620,800 C596,830 578,860 552,880 C500,916 420,920 360,914 Z", b) +
               Shape("M352,884 L380,870 L384,918 L352,906 Z", a, 2.5f));

    // ---- wings: a left wing drawn from the back at (320, 690) and its mirror ----
    public static string[] Wings() =>
    [
        Pair(FairyWing(Colours.Pink, 0.55f)),
        Pair(ButterflyWing(Colours.Sky, Colours.Lilac)),
        Pair(AngelWing(Colours.White)),
        Pair(BatWing(Colours.Violet)),
        Pair(DragonflyWing(Colours.Aqua)),
        Pair(HeartWing(Colours.Rose)),
        Pair(FairyWing(Colours.Lemon, 0.5f, small: true)),
        Pair(ButterflyWing(Colours.Orange, Colours.Ink)),
        Pair(RainbowWing()),
        Pair(AngelWing(Colours.Lilac, small: true)),
    ];

    /// <summary>A pair of wings from one left wing, spread a fifth wider from her back.</summary>
    private static string Pair(string left) =>
        Canvas($"<g transform=\"translate(320,690) scale(1.2) translate(-320,-690)\">{left}{Mirror(left)}</g>");

    /// <summary>
    /// Drawn around (0, 0) and then placed; the small form is 0.7 of the size and sits nearer her
    /// back, at (210, 630) instead of (180, 600). 0.2 is added to opacity, so the argument should
    /// not exceed 0.8.
    /// </summary>
    private static string FairyWing(Palette p, float opacity, bool small = false)
    {
        var s = small ? 0.7f : 1f;
        var body = Ellipse(0, 0, 150 * s, 90 * s, p.Light, p.Line, 3f, opacity: opacity + 0.2f, rotate: 30) +
                   Ellipse(-10 * s, 150 * s, 90 * s, 60 * s, p.Base, p.Line, 3f, opacity: opacity + 0.2f, rotate: -30) +
                   Line($"M60,40 Q0,0 {N(-110 * s)},{N(-60 * s)} M60,60 Q0,80 {N(-80 * s)},{N(170 * s)}", p.Line, 2f, 0.6f);
        return Place(new System.Numerics.Vector2(small ? 210 : 180, small ? 630 : 600), body);
    }

    /// <summary>
    /// The root ends at x 316, not 320, which leaves 8 units between the wing and its mirror, or
    /// 9.6 once Pair has enlarged them.
    /// </summary>
    private static string ButterflyWing(Palette p, Palette spot) =>
        Shape("M316,690 C260,560 140,470 70,520 C30,560 60,650 140,690 C90,720 80,820 140,860 C200,890 270,800 316,720 Z", p) +
        Circle(130, 570, 26, spot.Base, spot.Line, 2f) + Circle(150, 800, 18, spot.Base, spot.Line, 2f) + Circle(200, 640, 12, "#FFFFFF", opacity: 0.8f) +
        Line("M316,700 C240,640 170,600 100,560 M316,710 C250,760 200,800 150,830", p.Line, 2.5f, 0.6f);

    private static string AngelWing(Palette p, bool small = false)
    {
        var sb = new StringBuilder();
        var s = small ? 0.7f : 1f;
        for (var i = 0; i < 5; i++)
        {
            var y = 600 + i * 60 * s;
            // Each feather is shorter than the one above: the tip moves from x 100 to 204 over the
            // five at full size, and from 160 to 232.8 when small. As lower feathers are added
            // later, they overlap the upper ones.
            var x = 300 - (200 - i * 26) * s;
            sb.Append(Shape($"M310,{N(650 + i * 30 * s)} C{N(x + 80)},{N(y - 40)} {N(x)},{N(y - 20)} {N(x)},{N(y + 10)} C{N(x + 30)},{N(y + 40)} {N(x + 120)},{N(y + 40)} 310,{N(690 + i * 30 * s)} Z", p, 2.5f));
        }
        return sb.ToString();
    }

    private static string BatWing(Palette p) =>
        Shape("M316,690 C260,600 180,540 60,520 C80,560 70,590 60,620 C100,620 110,650 100,690 C140,680 160,700 160,740 C200,720 240,740 250,780 C270,740 300,720 316,720 Z", p) +
        Line("M316,700 L70,530 M300,710 L100,680 M290,720 L160,735", p.Line, 2.5f, 0.7f);

    private static string DragonflyWing(Palette p) =>
        Ellipse(180, 620, 140, 30, p.Light, p.Line, 2.5f, opacity: 0.8f, rotate: -15) + Ellipse(190, 720, 130, 26, p.Base, p.Line, 2.5f, opacity: 0.7f, rotate: 12) +
        Line("M310,660 L60,590 M310,700 L70,750", p.Line, 1.5f, 0.5f);

    private static string HeartWing(Palette p) =>
        Place(new System.Numerics.Vector2(190, 680), ShapeFill(Heart(0, 0, 250), p.Base, p.Line, 3f) + Fill(Heart(-20, -20, 120), p.Light, 0.7f), -35);

    private static string RainbowWing()
    {
        var sb = new StringBuilder();
        var bands = new[] { Colours.Red, Colours.Orange, Colours.Lemon, Colours.Mint, Colours.Sky, Colours.Lilac };
        for (var i = 0; i < bands.Length; i++)
        {
            // Largest first: radii run 220, 194, 168, 142, 116 and 90 from the same corner at
            // (316, 690), and each smaller wedge covers all but a rim of the one before. In the
            // other order the last wedge would hide the rest.
            var r = 220 - i * 26;
            sb.Append(ShapeFill($"M316,690 L{N(316 - r)},{N(690 - r * 0.3f)} A{N(r)},{N(r)} 0 0,1 {N(316 - r * 0.2f)},{N(690 - r)} Z", bands[i].Base, bands[i].Line, 2f));
        }
        return sb.ToString();
    }

    // ---- mix items: held in the right hand or floating by her side ----
    public static string[] Mixes() =>
    [
        Balloon(Colours.Rose, heart: true),
        Wand(Colours.Lemon, Colours.Lilac),
        Lollipop(),
        Bouquet(),
        Teddy(Colours.Honey),
        IceCream(),
        Parasol(Colours.Pink, Colours.White),
        BubbleWand(),
        Balloon(Colours.Sky, heart: false),
        Canvas(Place(new System.Numerics.Vector2(540, 540), ShapeFill(Star(0, 0, 50, 22), Colours.Gold.Base, Colours.Gold.Line, 3f)) +
               Line("M488,966 C500,800 520,700 536,590", "#8A7A9A", 2f)),
    ];

    /// <summary>
    /// The string ends at (530, 600) under the balloon and its knot; both balloon forms share that
    /// point, the oval reaching down to 606.
    /// </summary>
    private static string Balloon(Palette p, bool heart) =>
        Canvas(Line("M488,966 C500,820 510,680 530,600", "#8A7A9A", 2f) +
               (heart ? ShapeFill(Heart(530, 540, 120), p.Base, p.Line, 3f) : Ellipse(530, 540, 56, 66, p.Base, p.Line, 3f)) +
               Ellipse(508, 512, 12, 18, "#FFFFFF", opacity: 0.7f, rotate: 20) + Shape("M530,600 l-8,12 l16,0 Z", p, 2f));

    private static string Wand(Palette star, Palette stick) =>
        Canvas(Line("M486,966 L540,780", stick.Line, 12f) + Line("M486,966 L540,780", stick.Base, 7f) +
               ShapeFill(Star(546, 756, 44, 20), star.Base, star.Line, 3f) + ShapeFill(Star(546, 756, 16, 7), "#FFFFFF", star.Line, 1f) +
               Circle(590, 720, 6, "#FFFFFF", star.Line, 1.5f) + Circle(500, 720, 4, "#FFFFFF", star.Line, 1.5f));

    /// <summary>
    /// The swirl is four half circles of radius 6, 14, 24 and 34, each step twice its radius. It
    /// ends at x 482, 42 from the middle, so with its 6 wide stroke it stays inside the sweet's
    /// radius of 50.
    /// </summary>
    private static string Lollipop() =>
        Canvas(Line("M488,966 L520,800", "#D9D4E8", 8f) + Circle(524, 760, 50, Colours.Pink.Base, Colours.Pink.Line, 3f) +
               Line("M524,760 m-6,0 a6,6 0 1,1 12,0 a14,14 0 1,1 -28,0 a24,24 0 1,1 48,0 a34,34 0 1,1 -68,0", "#FFFFFF", 6f) +
               Shape("M510,808 L538,808 L532,820 L516,820 Z", Colours.Sky, 2f));

    /// <summary>
    /// The wrap goes down first, the flowers over its open edge at y 880, and the bow last.
    /// </summary>
    private static string Bouquet()
    {
        var sb = new StringBuilder(Shape("M470,980 L500,980 L540,880 L440,880 Z", Colours.Cream, 2.5f));
        var flowers = new[] { (450f, 860f, Colours.Pink), (490f, 840f, Colours.Coral), (530f, 860f, Colours.Lemon), (470f, 820f, Colours.Lilac), (515f, 815f, Colours.Rose) };
        foreach (var (x, y, c) in flowers) sb.Append(Flower(x, y, 32, 6, c, Colours.Gold.Base));
        sb.Append(Shape("M470,940 l-18,-10 l0,20 Z M490,940 l18,-10 l0,20 Z", Colours.Sky, 2f));
        return Canvas(sb.ToString());
    }

    /// <summary>
    /// Order matters: the muzzle has to come before the nose that lies on it, and the shaded oval
    /// last, over the body.
    /// </summary>
    private static string Teddy(Palette p) =>
        Canvas(Circle(520, 870, 46, p.Base, p.Line, 3f) + Circle(520, 800, 36, p.Base, p.Line, 3f) + Circle(494, 774, 12, p.Base, p.Line, 2.5f) + Circle(546, 774, 12, p.Base, p.Line, 2.5f) +
               Ellipse(520, 812, 14, 10, p.Light) + Circle(508, 796, 4, Colours.Ink.Base) + Circle(532, 796, 4, Colours.Ink.Base) + Ellipse(520, 808, 5, 4, Colours.Ink.Base) +
               Shape("M520,836 l-20,-10 l0,20 Z M520,836 l20,-10 l0,20 Z", Colours.Red, 2f) + Ellipse(490, 900, 14, 18, p.Shade, p.Line, 2.5f));

    private static string IceCream() =>
        Canvas(Shape("M478,970 L520,860 L460,870 Z", Colours.Amber, 2.5f) + Line("M470,900 L508,888 M474,930 L500,920", Colours.Amber.Shade, 2f) +
               Circle(490, 850, 32, Colours.Pink.Base, Colours.Pink.Line, 3f) + Circle(500, 808, 26, Colours.Mint.Base, Colours.Mint.Line, 3f) +
               Circle(504, 786, 8, Colours.Red.Base, Colours.Red.Line, 2f));

    /// <summary>
    /// The canopy hides the top of the pole, which ends at 560 inside it; the ribs follow so that
    /// they show on the canopy.
    /// </summary>
    private static string Parasol(Palette p, Palette accent) =>
        Canvas(Line("M486,966 L520,560", Colours.Cocoa.Line, 7f) + Line("M486,966 L520,560", Colours.Cocoa.Base, 4f) +
               ShapeFill("M380,600 C400,480 640,470 640,590 Q610,570 590,596 Q560,570 530,594 Q500,566 470,596 Q440,570 410,598 Q396,586 380,600 Z", p.Base, p.Line, 3f) +
               Line("M520,500 L470,596 M520,500 L530,594 M520,500 L590,596", accent.Base, 3f) + Circle(520, 492, 8, accent.Base, accent.Line, 2f));

    /// <summary>
    /// The ring is filled with none so that what lies behind shows through it; the 8 wide line
    /// under the 4 wide one leaves an edge of 2 on each side. The bubbles shrink from 26 to 14 as
    /// they rise.
    /// </summary>
    private static string BubbleWand() =>
        Canvas(Line("M486,966 L530,820", Colours.Violet.Line, 9f) + Line("M486,966 L530,820", Colours.Violet.Base, 5f) + Circle(540, 790, 30, "none", Colours.Violet.Line, 8f) +
               Circle(540, 790, 30, "none", Colours.Violet.Base, 4f) + Circle(580, 700, 26, "#E8F6FF", "#8CCBFF", 2f, 0.6f) + Circle(520, 650, 18, "#E8F6FF", "#8CCBFF", 2f, 0.6f) +
               Circle(600, 600, 14, "#E8F6FF", "#8CCBFF", 2f, 0.6f) + Circle(572, 692, 6, "#FFFFFF"));
}
