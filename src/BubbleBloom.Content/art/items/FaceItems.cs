/*
 * Builds SVG drawings as strings: each public method returns ten looks in a fixed order. A look is
 * usually one call to a private method with its own palette, sizes and flags, which joins
 * fragments from the Svg helpers and lets Canvas wrap them. SVG paints in text order, so the order
 * of the appends decides what covers what. Coordinates are canvas units with y growing downward
 * and x 320 as the middle of the face. Eyes work differently: they start from a loaded character
 * drawing, which is recoloured, unwrapped by Inner and layered with new shapes.
 */
using System.Text;
using BubbleBloom.Content.Art.Characters;
using static BubbleBloom.Content.Art.Items.Svg;

namespace BubbleBloom.Content.Art.Items;

/// <summary>
/// The makeup stage's items and the small things worn on the head: blush, eyebrows, lips, face art,
/// eyes, necklaces, earrings and hair bands, each drawn on the rig's canvas from the girls' face points
/// (eyes at y 334, brows at 258, cheeks at 398, mouth at 432, ear lobes at 384, neck base at 592).
/// </summary>
internal static class FaceItems
{
    private const float LeftCheekX = 232, RightCheekX = 408, CheekY = 398;

    // ---- blush: soft colour on both cheeks, in ten looks ----
    public static string[] Blush() =>
    [
        BlushOf(Colours.Pink, BlushStyle.Oval),
        BlushOf(Colours.Coral, BlushStyle.Hatch),
        BlushOf(Colours.Rose, BlushStyle.Hearts),
        BlushOf(Colours.Peach, BlushStyle.Freckles),
        BlushOf(Colours.Lilac, BlushStyle.Stars),
        BlushOf(Colours.Berry, BlushStyle.Swirl),
        BlushOf(Colours.Orange, BlushStyle.Band),
        BlushOf(Colours.Magenta, BlushStyle.Dots),
        BlushOf(Colours.Coral, BlushStyle.Oval, strong: true),
        BlushOf(Colours.Pink, BlushStyle.Flowers),
    ];

    /// <summary>
    /// A style needs its own case in BlushOf: the switch has no default, so a value without one
    /// would leave the cheeks bare.
    /// </summary>
    private enum BlushStyle { Oval, Hatch, Hearts, Freckles, Stars, Swirl, Band, Dots, Flowers }

    private static string BlushOf(Palette p, BlushStyle style, bool strong = false)
    {
        // The gradient is measured against the box of the shape it fills, SVG's default, so one
        // definition fits the round cheeks and the flat band alike and fades to nothing right at
        // the ellipse's edge. Its id must stay the same as the one in the url(#bl) fills below.
        var defs = $"<radialGradient id=\"bl\" cx=\"0.5\" cy=\"0.5\" r=\"0.5\"><stop offset=\"0\" stop-color=\"{p.Base}\" stop-opacity=\"{(strong ? 0.95 : 0.75)}\"/>" +
                   $"<stop offset=\"0.7\" stop-color=\"{p.Base}\" stop-opacity=\"{(strong ? 0.5 : 0.3)}\"/><stop offset=\"1\" stop-color=\"{p.Base}\" stop-opacity=\"0\"/></radialGradient>";
        var sb = new StringBuilder();
        // The loop shifts the marks by x and does not mirror them, so an uneven pattern such as
        // the freckles leans the same way on both cheeks.
        foreach (var x in new[] { LeftCheekX, RightCheekX })
        {
            var soft = Ellipse(x, CheekY, strong ? 44 : 40, strong ? 26 : 22, "url(#bl)");
            switch (style)
            {
                case BlushStyle.Oval:
                    sb.Append(soft);
                    break;
                case BlushStyle.Hatch:
                    sb.Append(soft);
                    for (var i = -2; i <= 2; i++) sb.Append(Line($"M{N(x + i * 12 - 5)},{N(CheekY + 8)} L{N(x + i * 12 + 5)},{N(CheekY - 8)}", p.Line, 3f, 0.8f));
                    break;
                case BlushStyle.Hearts:
                    sb.Append(soft);
                    sb.Append(ShapeFill(Heart(x, CheekY, 26), p.Base, p.Line, 2f));
                    break;
                case BlushStyle.Freckles:
                    sb.Append(soft);
                    foreach (var (dx, dy) in new[] { (-18, -6), (-6, 4), (8, -8), (18, 4), (0, 12), (-12, 12) })
                        sb.Append(Circle(x + dx, CheekY + dy, 3.2f, "#9A5A3A", opacity: 0.75f));
                    break;
                case BlushStyle.Stars:
                    sb.Append(soft);
                    sb.Append(ShapeFill(Star(x - 8, CheekY, 14, 6), p.Light, p.Line, 2f));
                    sb.Append(ShapeFill(Star(x + 16, CheekY - 10, 8, 3.5f), p.Light, p.Line, 1.5f));
                    break;
                case BlushStyle.Swirl:
                    sb.Append(soft);
                    // A spiral made of three half circles: from x - 4 to x + 4, back to x - 14,
                    // then out to x + 14. Each step is twice its radius (8 for 4, 18 for 9, 28 for
                    // 14), so changing a radius means changing the step after it too.
                    sb.Append(Line($"M{N(x)},{N(CheekY)} m-4,0 a4,4 0 1,1 8,0 a9,9 0 1,1 -18,0 a14,14 0 1,1 28,0", p.Line, 2.5f, 0.8f));
                    break;
                case BlushStyle.Band:
                    // The two ellipses reach from 180 to 284 and from 356 to 460; the gap between
                    // them is bridged by the extra ellipse added after the loop.
                    sb.Append(Ellipse(x, CheekY - 4, 52, 16, "url(#bl)"));
                    break;
                case BlushStyle.Dots:
                    sb.Append(soft);
                    foreach (var (dx, dy) in new[] { (-16, 0), (0, -6), (16, 0) }) sb.Append(Circle(x + dx, CheekY + dy, 6, p.Base, p.Line, 1.5f));
                    break;
                case BlushStyle.Flowers:
                    sb.Append(soft);
                    sb.Append(Flower(x + 4, CheekY + 2, 22, 5, p, Colours.Lemon.Base));
                    break;
            }
        }
        // The far side of the band style reaches over the nose.
        if (style == BlushStyle.Band) sb.Append(Ellipse(320, CheekY - 6, 28, 9, "url(#bl)", opacity: 0.8f));
        return Canvas(sb.ToString(), defs);
    }

    // ---- eyebrows: a pair, each about 80 wide around its centre ----
    public static string[] Eyebrows() =>
    [
        Brows(Colours.Cocoa, 7, 14, 0, 0),
        Brows(Colours.Ink, 11, 8, 0, 0),
        Brows(Colours.Auburn, 6, 22, 0, 2),
        Brows(Colours.Honey, 14, 4, 0, 0),
        Brows(Colours.Ink, 5, 16, 10, 0),
        Brows(Colours.Cocoa, 10, 0, 0, 0, puffy: true),
        Brows(Colours.Plum, 8, 10, -6, 0),
        Brows(Colours.Blonde, 9, 12, 0, 0, feathered: true),
        Brows(Colours.Pink, 8, 14, 0, 0, slit: true),
        Brows(Colours.Charcoal, 12, 18, 4, 0),
    ];

    /// <param name="thick">thickness at the head of the brow</param>
    /// <param name="arch">how high the arch rises</param>
    /// <param name="tilt">how much higher the tail sits than the head</param>
    private static string Brows(Palette p, float thick, float arch, float tilt, float lift, bool puffy = false, bool feathered = false, bool slit = false)
    {
        string One(float cx)
        {
            // Lift is subtracted because y grows downward: a lift of 2 puts the brow at 256. The
            // puffy look returns straight after this with two ellipses, so thick, arch, tilt,
            // feathered and slit have no effect on it.
            var y = 258 - lift;
            if (puffy)
                return Ellipse(cx - 14, y, 16, 10, p.Base, p.Line, 2f) + Ellipse(cx + 4, y - 2, 14, 9, p.Base, p.Line, 2f);
            // drawn for the left brow (head at the right, near the nose), mirrored for the right one
            var head = new[] { cx + 36, y + 6 };
            // With no tilt the tail lies 2 below the head. A tilt of 10 therefore puts it 8 above
            // the head, and a tilt of -6 puts it 8 below.
            var tail = new[] { cx - 40, y + 8 - tilt };
            var peak = new[] { cx - 10, y - arch * 0.6f - 4 };
            // The outline runs along the top from head to peak to tail and returns underneath. The
            // head is exactly thick units high, the peak five sixths of that (a third above, a
            // half below), and the tail closes to a point.
            var d = $"M{N(head[0])},{N(head[1] - thick / 2)} Q{N(peak[0] + 20)},{N(peak[1] - thick / 2)} {N(peak[0])},{N(peak[1] - thick / 3)} " +
                    $"Q{N(tail[0] + 16)},{N(tail[1] - 10)} {N(tail[0])},{N(tail[1])} Q{N(tail[0] + 20)},{N(tail[1] - 4)} {N(peak[0])},{N(peak[1] + thick / 2)} " +
                    $"Q{N(peak[0] + 22)},{N(peak[1] + thick)} {N(head[0])},{N(head[1] + thick / 2)} Z";
            var s = Shape(d, p, 2f);
            if (feathered)
                for (var i = 0; i < 5; i++) s += Line($"M{N(head[0] - 8 - i * 14)},{N(head[1] + 2 - i * 1.5f)} l-6,-8", p.Light, 2f, 0.9f);
            // The slit is a pale stroke painted over the brow, not a hole, so it has to come after
            // the filled shape. For the left brow it runs from (226, 246) to (234, 262).
            if (slit) s += Line($"M{N(cx - 14)},{N(y - 12)} l8,16", "#FFF4F0", 4f);
            return s;
        }
        return Canvas(One(240) + Mirror(One(240)));
    }

    // ---- lips: the whole mouth, inside x 294..346 and y 408..456 ----
    public static string[] Lips() =>
    [
        LipsOf(Colours.Rose, 26, 9, 12, 6, LipFinish.Gloss),
        LipsOf(Colours.Coral, 22, 7, 10, 4, LipFinish.Plain),
        LipsOf(Colours.Berry, 24, 10, 14, 8, LipFinish.Gloss, heart: true),
        LipsOf(Colours.Pink, 20, 6, 9, 2, LipFinish.Smile),
        LipsOf(Colours.Red, 25, 10, 13, 7, LipFinish.Ombre),
        LipsOf(Colours.Plum, 23, 8, 11, 5, LipFinish.Glitter),
        LipsOf(Colours.Nude, 24, 8, 11, 3, LipFinish.Plain),
        LipsOf(Colours.Magenta, 18, 8, 12, 6, LipFinish.Gloss, heart: true, pout: true),
        LipsOf(Colours.Peach, 22, 7, 9, 3, LipFinish.Smile),
        LipsOf(Colours.Violet, 24, 9, 12, 6, LipFinish.Ombre),
    ];

    private enum LipFinish { Plain, Gloss, Smile, Ombre, Glitter }

    /// <summary>
    /// The mouth grows from its centre at (320, 432): half is half the width, top and bottom set
    /// the heights of the two lips, and bow how far the middle of the upper lip dips. Both lips
    /// share the corners at cy, which keeps them joined at any size.
    /// </summary>
    private static string LipsOf(Palette p, float half, float top, float bottom, float bow, LipFinish finish, bool heart = false, bool pout = false)
    {
        const float cx = 320, cy = 432;
        var w = half;
        // The dip is top less a share of bow, while the control points beside it lie higher. For
        // the Rose look (top 9, bow 6) the middle is at 426 and the nearby control points at 421;
        // the heart form of Berry (top 10, bow 8) has 425.2 against 417, a sharper notch.
        var upper = heart
            ? $"M{N(cx - w)},{N(cy)} C{N(cx - w * 0.9f)},{N(cy - top * 1.6f)} {N(cx - 4)},{N(cy - top * 1.5f)} {N(cx)},{N(cy - top + bow * 0.4f)} C{N(cx + 4)},{N(cy - top * 1.5f)} {N(cx + w * 0.9f)},{N(cy - top * 1.6f)} {N(cx + w)},{N(cy)} Z"
            : $"M{N(cx - w)},{N(cy)} C{N(cx - w * 0.7f)},{N(cy - top)} {N(cx - 8)},{N(cy - top - 2)} {N(cx)},{N(cy - top + bow * 0.5f)} C{N(cx + 8)},{N(cy - top - 2)} {N(cx + w * 0.7f)},{N(cy - top)} {N(cx + w)},{N(cy)} Z";
        var low = pout ? bottom * 1.2f : bottom;
        // A smile lets the lip's upper edge sag more (control point 6 below the corners instead of
        // 3) and its lower edge reach further down, which makes room for the white sliver drawn
        // later.
        var lower = finish == LipFinish.Smile
            ? $"M{N(cx - w)},{N(cy)} Q{N(cx)},{N(cy + 6)} {N(cx + w)},{N(cy)} C{N(cx + w * 0.6f)},{N(cy + low + 4)} {N(cx - w * 0.6f)},{N(cy + low + 4)} {N(cx - w)},{N(cy)} Z"
            : $"M{N(cx - w)},{N(cy)} Q{N(cx)},{N(cy + 3)} {N(cx + w)},{N(cy)} C{N(cx + w * 0.7f)},{N(cy + low)} {N(cx - w * 0.7f)},{N(cy + low)} {N(cx - w)},{N(cy)} Z";
        var defs = finish == LipFinish.Ombre
            ? $"<linearGradient id=\"om\" x1=\"0\" y1=\"0\" x2=\"1\" y2=\"0\"><stop offset=\"0\" stop-color=\"{p.Light}\"/><stop offset=\"0.5\" stop-color=\"{p.Shade}\"/><stop offset=\"1\" stop-color=\"{p.Light}\"/></linearGradient>"
            : "";
        // Under Ombre both lips take the one gradient, light at the corners and shaded in the
        // middle. Otherwise the lower lip has Base and the upper Shade, so the two stay distinct.
        var fill = finish == LipFinish.Ombre ? "url(#om)" : p.Base;
        var sb = new StringBuilder();
        sb.Append(ShapeFill(upper, finish == LipFinish.Ombre ? fill : p.Shade, p.Line, 2.2f));
        sb.Append(ShapeFill(lower, fill, p.Line, 2.2f));
        if (finish == LipFinish.Smile) sb.Append(Fill($"M{N(cx - w + 6)},{N(cy + 1)} Q{N(cx)},{N(cy + 8)} {N(cx + w - 6)},{N(cy + 1)} Q{N(cx)},{N(cy + 4)} {N(cx - w + 6)},{N(cy + 1)} Z", "#FFFFFF"));
        sb.Append(Line($"M{N(cx - w + 2)},{N(cy)} Q{N(cx)},{N(cy + 3)} {N(cx + w - 2)},{N(cy)}", p.Line, 2f));
        if (finish is LipFinish.Gloss or LipFinish.Ombre) sb.Append(Ellipse(cx - w * 0.35f, cy + low * 0.45f, w * 0.28f, 2.6f, "#FFFFFF", opacity: 0.8f));
        // These offsets are fixed and do not scale with half. They reach 13 to the side, well
        // inside the 23 of the look that uses them; a much narrower mouth would need its own set.
        if (finish == LipFinish.Glitter)
            foreach (var (dx, dy) in new[] { (-12, 5), (-4, 8), (6, 5), (13, 7), (-8, -4), (9, -4) })
                sb.Append(Circle(cx + dx, cy + dy, 1.6f, Colours.Gold.Light));
        return Canvas(sb.ToString(), defs);
    }

    // ---- face art: painted or stuck-on shapes on the cheeks and under the eyes ----
    public static string[] FaceArt() =>
    [
        Canvas(ShapeFill(Heart(412, 410, 30), Colours.Pink.Base, Colours.Pink.Line, 2.5f) + Ellipse(406, 404, 4, 2.5f, "#FFFFFF", opacity: 0.8f)),
        Canvas(Stars(Colours.Gold)),
        Canvas(Rainbow(410, 416)),
        Canvas(Butterfly(414, 408, Colours.Sky, Colours.Lilac)),
        Canvas(Moon(410, 412, Colours.Lemon) + ShapeFill(Star(432, 396, 8, 3.5f), Colours.Lemon.Light, Colours.Lemon.Line, 1.5f)),
        Canvas(Flower(408, 410, 30, 5, Colours.Coral, Colours.Lemon.Base) + Flower(434, 430, 18, 5, Colours.Pink, Colours.Lemon.Base)),
        Canvas(Gems(Colours.Aqua)),
        Canvas(Whiskers()),
        Canvas(ShapeFill("M400,386 L414,404 L404,406 L420,430 L398,410 L408,408 Z", Colours.Lemon.Base, Colours.Lemon.Line, 2f) +
               ShapeFill("M230,386 L244,404 L234,406 L250,430 L228,410 L238,408 Z", Colours.Lemon.Base, Colours.Lemon.Line, 2f)),
        Canvas(ShapeFill(Heart(408, 404, 16), Colours.Red.Base, Colours.Red.Line, 2f) + ShapeFill(Heart(426, 420, 12), Colours.Red.Base, Colours.Red.Line, 2f) +
               ShapeFill(Heart(410, 432, 9), Colours.Red.Base, Colours.Red.Line, 1.5f)),
    ];

    private static string Stars(Palette p) =>
        ShapeFill(Star(412, 404, 16, 7), p.Base, p.Line, 2f) + ShapeFill(Star(432, 426, 9, 4), p.Base, p.Line, 1.5f) +
        ShapeFill(Star(396, 428, 7, 3), p.Light, p.Line, 1.5f);

    private static string Rainbow(float cx, float cy)
    {
        var sb = new StringBuilder();
        var bands = new[] { Colours.Red, Colours.Orange, Colours.Lemon, Colours.Mint, Colours.Sky, Colours.Lilac };
        for (var i = 0; i < bands.Length; i++)
        {
            // Radii shrink from 26 to 9 in steps of 3.4 while the stroke is 3.6 wide, so
            // neighbouring bands overlap by 0.2 and no skin shows between them. A seventh band
            // would have radius 5.6.
            var r = 26 - i * 3.4f;
            sb.Append(Line($"M{N(cx - r)},{N(cy)} A{N(r)},{N(r)} 0 0,1 {N(cx + r)},{N(cy)}", bands[i].Base, 3.6f));
        }
        sb.Append(Ellipse(cx - 24, cy + 2, 9, 6, "#FFFFFF", "#D9D4E8", 1.5f) + Ellipse(cx + 24, cy + 2, 9, 6, "#FFFFFF", "#D9D4E8", 1.5f));
        return sb.ToString();
    }

    private static string Butterfly(float cx, float cy, Palette a, Palette b) =>
        Ellipse(cx - 11, cy - 8, 11, 13, a.Base, a.Line, 2f, rotate: -20) + Ellipse(cx + 11, cy - 8, 11, 13, a.Base, a.Line, 2f, rotate: 20) +
        Ellipse(cx - 8, cy + 9, 8, 9, b.Base, b.Line, 2f, rotate: 20) + Ellipse(cx + 8, cy + 9, 8, 9, b.Base, b.Line, 2f, rotate: -20) +
        Ellipse(cx, cy, 2.6f, 13, Colours.Ink.Base) + Line($"M{N(cx)},{N(cy - 12)} l-6,-8 M{N(cx)},{N(cy - 12)} l6,-8", Colours.Ink.Base, 1.6f);

    private static string Moon(float cx, float cy, Palette p) =>
        ShapeFill($"M{N(cx + 6)},{N(cy - 20)} A20,20 0 1,0 {N(cx + 6)},{N(cy + 20)} A15,15 0 1,1 {N(cx + 6)},{N(cy - 20)} Z", p.Base, p.Line, 2f);

    private static string Gems(Palette p)
    {
        var sb = new StringBuilder();
        foreach (var (x, y, r) in new[] { (210f, 392f, 5f), (226f, 398f, 4f), (242f, 400f, 5f), (398f, 400f, 5f), (414f, 398f, 4f), (430f, 392f, 5f) })
        {
            sb.Append($"<path d=\"M{N(x)},{N(y - r)} L{N(x + r)},{N(y)} L{N(x)},{N(y + r)} L{N(x - r)},{N(y)} Z\" fill=\"{p.Base}\" stroke=\"{p.Line}\" stroke-width=\"1.5\"/>");
            sb.Append(Circle(x - r * 0.3f, y - r * 0.3f, r * 0.3f, "#FFFFFF"));
        }
        return sb.ToString();
    }

    private static string Whiskers()
    {
        var sb = new StringBuilder();
        // Each dy gives one whisker per side, and the differing factors spread them like a fan:
        // the inner ends lie at 408, 414 and 420, the outer ends at about 391, 410 and 430. The
        // right side repeats the left with x mirrored about 320.
        foreach (var dy in new[] { -8f, 4f, 16f })
        {
            sb.Append(Line($"M262,{N(412 + dy / 2)} Q228,{N(404 + dy)} 196,{N(404 + dy * 1.6f)}", "#4A3040", 2.6f));
            sb.Append(Line($"M378,{N(412 + dy / 2)} Q412,{N(404 + dy)} 444,{N(404 + dy * 1.6f)}", "#4A3040", 2.6f));
        }
        sb.Append(Ellipse(320, 394, 7, 5, "#E8506A", "#A02A40", 1.5f));
        return sb.ToString();
    }

    // ---- eyes: the girls' eye shapes with a new iris colour and a finish of their own ----
    public static string[] Eyes() =>
    [
        EyesOf("eyes_round", Colours.Sky, EyeFinish.None, null),
        EyesOf("eyes_almond", Colours.Green, EyeFinish.Shadow, Colours.Lilac),
        EyesOf("eyes_gentle", Colours.Amber, EyeFinish.Shadow, Colours.Pink),
        EyesOf("eyes_round", Colours.Violet, EyeFinish.Stars, null),
        EyesOf("eyes_almond", Colours.Teal, EyeFinish.Liner, null),
        EyesOf("eyes_gentle", Colours.Rose, EyeFinish.Hearts, null),
        EyesOf("eyes_round", Colours.Blue, EyeFinish.Shadow, Colours.Gold),
        EyesOf("eyes_almond", Colours.Honey, EyeFinish.Lashes, null),
        EyesOf("eyes_gentle", Colours.Aqua, EyeFinish.Rainbow, null),
        EyesOf("eyes_round", Colours.Magenta, EyeFinish.Sparkle, Colours.Sky),
    ];

    private enum EyeFinish { None, Shadow, Stars, Liner, Hearts, Lashes, Rainbow, Sparkle }

    /// <summary>
    /// Puts a finish around a stock eye shape. For Shadow and Sparkle a null shadow throws
    /// InvalidOperationException where Value is read, so the calls in Eyes pass a palette with
    /// both; the other finishes ignore it.
    /// </summary>
    private static string EyesOf(string shape, Palette iris, EyeFinish finish, Palette? shadow)
    {
        var eye = Recolour.Apply(CharacterSvgs.Load(shape), new Dictionary<ColourRole, Palette>
        {
            [ColourRole.Eye] = iris,
            [ColourRole.Skin] = Palette.Of("#F2C3AF", "#D8A090", "#FFE6D8"),
        });
        var inner = Inner(eye);
        // Two layers around the eye: what goes into behind is covered by the eye, what goes into
        // over lies on top of it.
        var behind = new StringBuilder();
        var over = new StringBuilder();
        // side is 1 for the left eye and -1 for the right, so an x offset multiplied by it points
        // the same way relative to the nose. The liner's tip at x - 50 * side lands at 190 and
        // 450, outward on both.
        foreach (var (x, side) in new[] { (240f, 1f), (400f, -1f) })
        {
            switch (finish)
            {
                case EyeFinish.Shadow:
                    behind.Append(Ellipse(x, 306, 48, 30, shadow!.Value.Base, opacity: 0.7f));
                    // Palettes are told apart by base colour here: a shadow whose Base equals
                    // gold's gets white specks over the lid, and other shadows stay plain.
                    if (shadow.Value.Base == Colours.Gold.Base)
                        foreach (var (dx, dy) in new[] { (-24, -4), (-8, -14), (10, -12), (26, -2) }) over.Append(Circle(x + dx * side, 290 + dy * 0.5f, 2, "#FFFFFF"));
                    break;
                case EyeFinish.Rainbow:
                    var bands = new[] { Colours.Pink, Colours.Lemon, Colours.Mint, Colours.Sky };
                    // The four centres are 27 and 9 units either side of the eye, and each ellipse
                    // reaches 18 sideways, so the colours overlap. Thanks to side, pink is the
                    // outermost on both eyes (213 and 427).
                    for (var i = 0; i < bands.Length; i++) behind.Append(Ellipse(x + (i - 1.5f) * 18 * side, 304, 18, 26, bands[i].Base, opacity: 0.6f));
                    break;
                case EyeFinish.Liner:
                    over.Append(Fill($"M{N(x - 36 * side)},{N(314)} L{N(x - 50 * side)},{N(298)} L{N(x - 28 * side)},{N(308)} Z", "#2A1630"));
                    break;
                case EyeFinish.Stars:
                    over.Append(ShapeFill(Star(x - 8 * side, 326, 8, 3.5f), "#FFFFFF", iris.Line, 1f));
                    break;
                case EyeFinish.Hearts:
                    over.Append(Fill(Heart(x + 2 * side, 336, 16), "#FFFFFF", 0.9f));
                    break;
                case EyeFinish.Lashes:
                    for (var i = -2; i <= 2; i++) over.Append(Line($"M{N(x + i * 9)},{N(372)} l{N(i * 2)},9", "#2A1630", 2.2f));
                    break;
                case EyeFinish.Sparkle:
                    behind.Append(Ellipse(x, 306, 46, 28, shadow!.Value.Light, opacity: 0.75f));
                    over.Append(ShapeFill(Star(x - 34 * side, 292, 7, 2.5f), "#FFFFFF", shadow.Value.Line, 1f));
                    break;
            }
        }
        return Canvas(behind + inner + over);
    }

    // ---- necklaces: around the neck base (x 288..352), resting on the chest ----
    public static string[] Necklaces() =>
    [
        Canvas(Chain(Colours.Gold, 612) + Pendant(Heart(320, 632, 30), Colours.Pink)),
        Canvas(Pearls(Colours.White, 610, 13)),
        Canvas(Choker(Colours.Violet, Colours.Gold, cameo: true)),
        Canvas(Chain(Colours.Silver, 618) + Pendant(Star(320, 640, 18, 8), Colours.Lemon)),
        Canvas(Beads()),
        Canvas(Choker(Colours.Pink, Colours.Pink, bow: true)),
        Canvas(Chain(Colours.Gold, 604) + Chain(Colours.Gold, 628) + Pendant(Star(320, 648, 12, 5), Colours.Gold)),
        Canvas(Pearls(Colours.Pink, 612, 11) + Pendant(Heart(320, 636, 22), Colours.Red)),
        Canvas(Lei()),
        Canvas(Chain(Colours.Silver, 616) + Locket()),
    ];

    /// <summary>
    /// The ends stay fixed at (270, 568) and (370, 568), and y moves only the sag: the lowest point
    /// is y + 8. A chain at 618 bottoms out at 626, just inside the star whose top is 622, so a
    /// pendant's own y has to follow any change.
    /// </summary>
    private static string NeckArc(float y) => $"M270,568 C272,{N(y - 6)} 300,{N(y + 8)} 320,{N(y + 8)} C340,{N(y + 8)} 368,{N(y - 6)} 370,568";

    private static string Chain(Palette p, float y) => Line(NeckArc(y), p.Line, 5f) + Line(NeckArc(y), p.Base, 3f);

    private static string Pendant(string shape, Palette p) => ShapeFill(shape, p.Base, p.Line, 2.5f);

    private static string Pearls(Palette p, float y, float r)
    {
        var sb = new StringBuilder();
        for (var i = 0; i <= 10; i++)
        {
            // t runs from 0 to 1 along the eleven pearls, and the sine is 0 at the ends and 1 in
            // the middle. With y 610 and r 13 the end pearls sit at y 568 with radius 10.4, the
            // middle one at (320, 618) with the full 13. They are 9.6 apart, so each overlaps the
            // one before.
            var t = i / 10f;
            var x = 272 + t * 96;
            var yy = 568 + (y + 8 - 568) * MathF.Sin(t * MathF.PI);
            sb.Append(Circle(x, yy, r * (0.8f + 0.2f * MathF.Sin(t * MathF.PI)), p.Base, p.Line, 1.8f));
            sb.Append(Circle(x - r * 0.3f, yy - r * 0.3f, r * 0.25f, "#FFFFFF"));
        }
        return sb.ToString();
    }

    private static string Choker(Palette band, Palette charm, bool cameo = false, bool bow = false)
    {
        var sb = new StringBuilder(Shape("M286,560 Q320,574 354,560 L354,576 Q320,590 286,576 Z", band, 2f));
        if (cameo) sb.Append(Ellipse(320, 590, 13, 16, charm.Base, charm.Line, 2.5f) + Ellipse(320, 590, 8, 11, Colours.Cream.Base, Colours.Cream.Line, 1.5f));
        if (bow) sb.Append(Shape("M320,582 L300,570 L302,594 Z M320,582 L340,570 L338,594 Z", charm, 2f) + Circle(320, 582, 5, charm.Shade, charm.Line, 1.5f));
        return sb.ToString();
    }

    private static string Beads()
    {
        var sb = new StringBuilder();
        var colours = new[] { Colours.Red, Colours.Orange, Colours.Lemon, Colours.Mint, Colours.Sky, Colours.Lilac };
        for (var i = 0; i <= 12; i++)
        {
            var t = i / 12f;
            var x = 272 + t * 96;
            var y = 568 + (618 - 568) * MathF.Sin(t * MathF.PI);
            // Six colours and two alternating shapes keep in step because six is even: red falls
            // on beads 0, 6 and 12, all round, and orange on 1 and 7, both square. An odd number
            // of colours would mix them.
            var c = colours[i % colours.Length];
            sb.Append(i % 2 == 0 ? Circle(x, y, 7, c.Base, c.Line, 1.5f) : $"<rect x=\"{N(x - 6)}\" y=\"{N(y - 6)}\" width=\"12\" height=\"12\" rx=\"3\" fill=\"{c.Base}\" stroke=\"{c.Line}\" stroke-width=\"1.5\"/>");
        }
        return sb.ToString();
    }

    private static string Lei()
    {
        var sb = new StringBuilder();
        var colours = new[] { Colours.Pink, Colours.Lemon, Colours.Coral, Colours.Lilac };
        for (var i = 0; i <= 8; i++)
        {
            var t = i / 8f;
            var x = 268 + t * 104;
            var y = 570 + (632 - 570) * MathF.Sin(t * MathF.PI);
            sb.Append(Flower(x, y, 20, 5, colours[i % colours.Length], Colours.Gold.Base));
        }
        return sb.ToString();
    }

    private static string Locket() =>
        (Ellipse(320, 640, 16, 19, Colours.Silver.Base, Colours.Silver.Line, 2.5f) + Ellipse(320, 640, 10, 13, Colours.Silver.Light, Colours.Silver.Line, 1.5f) +
               ShapeFill(Heart(320, 641, 10), Colours.Rose.Base, Colours.Rose.Line, 1f));

    // ---- earrings: hanging from both ear lobes (166,384) and (474,384) ----
    public static string[] Earrings() =>
    [
        Ears(x => Circle(x, 388, 7, Colours.Gold.Base, Colours.Gold.Line, 2f) + Circle(x - 2, 386, 2, "#FFFFFF")),
        Ears(x => Line($"M{N(x)},{N(384)} m0,0 a20,20 0 1,0 0.1,0", Colours.Gold.Line, 6f) + Line($"M{N(x)},{N(384)} a20,20 0 1,0 0.1,0", Colours.Gold.Base, 3.5f)),
        Ears(x => Drop(x, Colours.Aqua)),
        Ears(x => Line($"M{N(x)},384 l0,16", Colours.Silver.Line, 2.5f) + ShapeFill(Star(x, 414, 15, 6.5f), Colours.Lemon.Base, Colours.Lemon.Line, 2f)),
        Ears(x => Line($"M{N(x)},384 l0,12", Colours.Gold.Line, 2.5f) + ShapeFill(Heart(x, 408, 24), Colours.Rose.Base, Colours.Rose.Line, 2f)),
        Ears(x => Line($"M{N(x)},384 q-2,14 -8,26 M{N(x)},384 q4,16 10,24", Colours.Green.Line, 2.5f) + Circle(x - 8, 414, 8, Colours.Red.Base, Colours.Red.Line, 2f) + Circle(x + 10, 412, 8, Colours.Red.Base, Colours.Red.Line, 2f)),
        Ears(x => Circle(x, 388, 5, Colours.Gold.Base, Colours.Gold.Line, 1.5f) + Shape($"M{N(x - 6)},{N(392)} L{N(x + 6)},{N(392)} L{N(x + 10)},{N(452)} L{N(x - 10)},{N(452)} Z", Colours.Magenta, 2f) +
                        Line($"M{N(x - 4)},400 l-2,50 M{N(x)},400 l0,52 M{N(x + 4)},400 l2,50", Colours.Magenta.Shade, 1.5f)),
        Ears(x => Line($"M{N(x)},384 l0,16", Colours.Gold.Line, 2.5f) + Circle(x, 410, 10, Colours.White.Base, Colours.White.Line, 2f) + Circle(x, 432, 7, Colours.White.Base, Colours.White.Line, 2f)),
        Ears(x => Line($"M{N(x)},384 l0,10", Colours.Silver.Line, 2.5f) + ShapeFill($"M{N(x + 6)},{N(394)} A16,16 0 1,0 {N(x + 6)},{N(426)} A12,12 0 1,1 {N(x + 6)},{N(394)} Z", Colours.Silver.Base, Colours.Silver.Line, 2f)),
        Ears(x => Circle(x, 388, 4, Colours.Gold.Base, Colours.Gold.Line, 1.5f) + Feather(x, Colours.Teal)),
    ];

    /// <summary>
    /// Runs the drawing once per lobe and passes only x, so heights are written into each earring.
    /// The second copy is shifted, not mirrored: uneven drawings such as the cherries face the same
    /// way on both ears.
    /// </summary>
    private static string Ears(Func<float, string> one) => Canvas(one(166) + one(474));

    private static string Drop(float x, Palette p) =>
        Line($"M{N(x)},384 l0,10", Colours.Gold.Line, 2.5f) +
        ShapeFill($"M{N(x)},{N(394)} C{N(x + 14)},{N(414)} {N(x + 12)},{N(430)} {N(x)},{N(430)} C{N(x - 12)},{N(430)} {N(x - 14)},{N(414)} {N(x)},{N(394)} Z", p.Base, p.Line, 2f) +
        Ellipse(x - 4, 418, 3, 5, "#FFFFFF", opacity: 0.8f);

    private static string Feather(float x, Palette p) =>
        Line($"M{N(x)},390 l0,8", Colours.Gold.Line, 2f) +
        ShapeFill($"M{N(x)},{N(398)} C{N(x + 14)},{N(420)} {N(x + 10)},{N(456)} {N(x)},{N(470)} C{N(x - 10)},{N(456)} {N(x - 14)},{N(420)} {N(x)},{N(398)} Z", p.Base, p.Line, 2f) +
        Line($"M{N(x)},{N(402)} L{N(x)},{N(470)} M{N(x)},420 l7,-6 M{N(x)},436 l8,-6 M{N(x)},420 l-7,-6 M{N(x)},436 l-8,-6", p.Light, 1.5f);

    // ---- hair bands: over the hair from ear to ear, the top near y 120 ----
    private const string BandArc = "M166,292 C160,180 230,122 320,120 C410,122 480,180 474,292";

    public static string[] HairBands() =>
    [
        Canvas(Band(Colours.Pink, 14)),
        Canvas(Band(Colours.Sky, 12) + Bow(410, 160, Colours.Sky, 1f)),
        Canvas(Band(Colours.Ink, 10) + CatEars(Colours.Ink, Colours.Pink)),
        Canvas(FlowerCrown()),
        Canvas(Band(Colours.Silver, 8) + Tiara()),
        Canvas(Band(Colours.Lemon, 10) + ShapeFill(Star(230, 152, 20, 9), Colours.Lemon.Base, Colours.Lemon.Line, 2f) + ShapeFill(Star(410, 152, 20, 9), Colours.Lemon.Base, Colours.Lemon.Line, 2f)),
        Canvas(Band(Colours.Red, 12) + ShapeFill(Heart(320, 128, 36), Colours.Red.Base, Colours.Red.Line, 2.5f)),
        Canvas(PearlBand()),
        Canvas(Band(Colours.Mint, 14, knot: true)),
        Canvas(Bow(420, 170, Colours.Berry, 1.5f)),
    ];

    private static string Band(Palette p, float width, bool knot = false)
    {
        var sb = new StringBuilder();
        sb.Append(Line(BandArc, p.Line, width + 5));
        sb.Append(Line(BandArc, p.Base, width));
        // The sheen covers only the left part of the arc. It is a quarter of the band's width but
        // at least 2: 14 gives 3.5, and the silver band's 8 gives exactly 2.
        sb.Append(Line("M190,210 C220,150 270,130 320,128", p.Light, Math.Max(2f, width / 4), 0.8f));
        if (knot) sb.Append(Ellipse(320, 132, 22, 13, p.Shade, p.Line, 2.5f) + Line("M306,130 q14,8 28,0", p.Light, 2.5f));
        return sb.ToString();
    }

    private static string Bow(float x, float y, Palette p, float s) =>
        (Place(new System.Numerics.Vector2(x, y),
            Shape("M0,0 L-42,-26 C-52,-20 -52,20 -42,26 Z", p, 2.5f) + Shape("M0,0 L42,-26 C52,-20 52,20 42,26 Z", p, 2.5f) +
            Line("M-36,-14 L-12,-4 M36,-14 L12,-4", p.Light, 3f) + Circle(0, 0, 10, p.Shade, p.Line, 2.5f), 0, s));

    /// <summary>
    /// The right ear is written out with x mirrored about 320 (196 and 444, 214 and 426), so a
    /// change to one has to be repeated in the other. The inner triangles come last, as they lie on
    /// the ears.
    /// </summary>
    private static string CatEars(Palette p, Palette inner) =>
        (Shape("M196,190 L214,112 L262,150 Z", p, 2.5f) + Shape("M444,190 L426,112 L378,150 Z", p, 2.5f) +
               Fill("M210,172 L218,130 L246,154 Z", inner.Base) + Fill("M430,172 L422,130 L394,154 Z", inner.Base));

    private static string FlowerCrown()
    {
        var sb = new StringBuilder(Line(BandArc, Colours.Green.Line, 9f) + Line(BandArc, Colours.Green.Base, 5f));
        var colours = new[] { Colours.Pink, Colours.Lemon, Colours.Lilac, Colours.Coral, Colours.Sky };
        // Symmetrical about 320 and set out along the vine. Seven points and five colours mean
        // that the last two flowers are pink and lemon again.
        var points = new[] { (176f, 250f), (200f, 182f), (254f, 146f), (320f, 138f), (386f, 146f), (440f, 182f), (464f, 250f) };
        for (var i = 0; i < points.Length; i++)
        {
            sb.Append(Ellipse(points[i].Item1 + 14, points[i].Item2 + 8, 10, 5, Colours.Green.Base, Colours.Green.Line, 1.5f, rotate: 30));
            sb.Append(Flower(points[i].Item1, points[i].Item2, 24, 5, colours[i % colours.Length], Colours.Gold.Base));
        }
        return sb.ToString();
    }

    /// <summary>
    /// The shift by 16 brings the whole tiara down onto the band: the foot goes from 146 to 162 and
    /// the tip from 100 to 116, close to the arc's top at 120.
    /// </summary>
    private static string Tiara() => "<g transform=\"translate(0,16)\">" +
        (Shape("M250,146 L268,112 L290,136 L320,100 L350,136 L372,112 L390,146 C360,132 280,132 250,146 Z", Colours.Gold, 2.5f) +
               Circle(320, 118, 7, Colours.Aqua.Base, Colours.Aqua.Line, 2f) + Circle(268, 124, 4, Colours.Pink.Base, Colours.Pink.Line, 1.5f) +
               Circle(372, 124, 4, Colours.Pink.Base, Colours.Pink.Line, 1.5f)) + "</g>";

    private static string PearlBand()
    {
        var sb = new StringBuilder(Line(BandArc, Colours.Cream.Line, 7f) + Line(BandArc, Colours.Cream.Base, 4f));
        for (var i = 0; i <= 12; i++)
        {
            var t = i / 12f;
            var a = MathF.PI * (1 - t);
            var x = 320 + 154 * MathF.Cos(a);
            // Follows a curve from (166, 292) over (320, 120) to (474, 292), the ends and top of
            // BandArc. The last factor is 1 at the top and lowers the pearls a little elsewhere:
            // at t 0.25 the pearl is at about (211, 172).
            var y = 292 - 172 * MathF.Sin(a) * (0.95f + 0.05f * MathF.Sin(a));
            sb.Append(Circle(x, y, 9, Colours.White.Base, Colours.White.Line, 1.8f) + Circle(x - 3, y - 3, 2.5f, "#FFFFFF"));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Returns what stands between the root tag and its closing tag. The first search skips
    /// anything ahead of the root, such as an XML declaration, and the last closing tag is taken so
    /// that nested svg elements survive. Text lacking either tag makes the indexing throw
    /// ArgumentOutOfRangeException. The root's own attributes are dropped, so the loaded shape has
    /// to use the same coordinates as the canvas.
    /// </summary>
    private static string Inner(string svg)
    {
        var open = svg.IndexOf('>', svg.IndexOf("<svg", StringComparison.Ordinal)) + 1;
        var close = svg.LastIndexOf("</svg>", StringComparison.Ordinal);
        return svg[open..close];
    }
}
