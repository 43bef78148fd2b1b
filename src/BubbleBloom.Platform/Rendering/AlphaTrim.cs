using System.Numerics;

namespace BubbleBloom.Platform;

/// <summary>A rectangle of whole pixels in a picture.</summary>
public readonly record struct PixelArea(int X, int Y, int Width, int Height);

/// <summary>
/// The part of a picture that is kept after trimming its transparent borders, as fractions of the
/// whole picture (0 to 1, v from the top). Drawing maps a point of the full picture's quad to the
/// kept part's texture coordinates, so a trimmed picture lands exactly where the whole one did.
/// </summary>
public readonly record struct TrimArea(float U0, float V0, float U1, float V1)
{
    public static readonly TrimArea Whole = new(0, 0, 1, 1);

    public static TrimArea Of(PixelArea kept, int fullWidth, int fullHeight) =>
        new(kept.X / (float)fullWidth, kept.Y / (float)fullHeight,
            (kept.X + kept.Width) / (float)fullWidth, (kept.Y + kept.Height) / (float)fullHeight);

    /// <summary>Where a point of the whole picture (0 to 1) falls in the kept part (0 to 1 over it; outside it beyond).</summary>
    public Vector2 ToKept(float u, float v) => new((u - U0) / (U1 - U0), (v - V0) / (V1 - V0));

    /// <summary>The same area on a picture drawn mirrored.</summary>
    public TrimArea Flipped(bool x, bool y) =>
        new(x ? 1f - U1 : U0, y ? 1f - V1 : V0, x ? 1f - U0 : U1, y ? 1f - V0 : V1);

    /// <summary>
    /// Clips the triangle (a, b, c) (points of the whole picture, 0 to 1) to this area and appends the
    /// part inside as triangles, three points each; nothing when it lies wholly outside.
    /// </summary>
    public void ClipTriangle(Vector2 a, Vector2 b, Vector2 c, List<Vector2> into)
    {
        Span<Vector2> one = stackalloc Vector2[9], two = stackalloc Vector2[9];
        one[0] = a; one[1] = b; one[2] = c;
        var n = 3;
        n = ClipEdge(one, n, two, 0, U0, keepAbove: true);
        n = ClipEdge(two, n, one, 0, U1, keepAbove: false);
        n = ClipEdge(one, n, two, 1, V0, keepAbove: true);
        n = ClipEdge(two, n, one, 1, V1, keepAbove: false);
        for (var i = 1; i + 1 < n; i++)
        {
            into.Add(one[0]);
            into.Add(one[i]);
            into.Add(one[i + 1]);
        }
    }

    /// <summary>One step of polygon clipping against the line axis = limit.</summary>
    private static int ClipEdge(ReadOnlySpan<Vector2> from, int count, Span<Vector2> to, int axis, float limit, bool keepAbove)
    {
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            var p = from[i];
            var q = from[(i + 1) % count];
            float pv = axis == 0 ? p.X : p.Y, qv = axis == 0 ? q.X : q.Y;
            var pIn = keepAbove ? pv >= limit : pv <= limit;
            var qIn = keepAbove ? qv >= limit : qv <= limit;
            if (pIn) to[n++] = p;
            if (pIn != qIn)
            {
                var t = (limit - pv) / (qv - pv);
                var cut = Vector2.Lerp(p, q, t);
                if (axis == 0) cut.X = limit; else cut.Y = limit;
                to[n++] = cut;
            }
        }
        return n;
    }
}

/// <summary>Finds the smallest rectangle of a premultiplied picture that holds every pixel that is not fully transparent.</summary>
public static class AlphaTrim
{
    /// <summary>
    /// The part of a picture worth storing: its visible pixels' bounds and <paramref name="margin"/> clear
    /// pixels around them (within the picture). Bilinear filtering spreads an edge pixel half a texel
    /// outwards, so drawing keeps one clear pixel to show that soft edge as the whole picture did.
    /// A picture with nothing visible keeps its top-left pixel, so it still has a place.
    /// </summary>
    public static PixelArea KeptArea(RasterImage image, int margin = 1) =>
        KeptArea(new PixelBuffer(image.Width, image.Height, image.Pixels), margin);

    /// <inheritdoc cref="KeptArea(RasterImage, int)"/>
    public static PixelArea KeptArea(PixelBuffer image, int margin = 1)
    {
        var b = VisibleBounds(image);
        if (b.Width == 1 && b.Height == 1 && image.Data.AsSpan()[(b.Y * image.Width + b.X) * 4 + 3] == 0) return b;
        int x0 = Math.Max(0, b.X - margin), y0 = Math.Max(0, b.Y - margin);
        int x1 = Math.Min(image.Width, b.X + b.Width + margin), y1 = Math.Min(image.Height, b.Y + b.Height + margin);
        return new PixelArea(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The visible pixels' bounds; a picture with none keeps its top-left pixel, so it still has a place.</summary>
    public static PixelArea VisibleBounds(RasterImage image) => VisibleBounds(new PixelBuffer(image.Width, image.Height, image.Pixels));

    /// <inheritdoc cref="VisibleBounds(RasterImage)"/>
    public static PixelArea VisibleBounds(PixelBuffer image)
    {
        int w = image.Width, h = image.Height;
        ReadOnlySpan<byte> px = image.Data.AsSpan();
        int top = 0, bottom = h - 1;
        while (top < h && RowIsClear(px, w, top)) top++;
        if (top == h) return new PixelArea(0, 0, 1, 1);
        while (bottom > top && RowIsClear(px, w, bottom)) bottom--;
        int left = w, right = -1;
        for (var y = top; y <= bottom; y++)
        {
            var row = y * w * 4;
            for (var x = 0; x < left; x++)
                if (px[row + x * 4 + 3] != 0) { left = x; break; }
            for (var x = w - 1; x > right; x--)
                if (px[row + x * 4 + 3] != 0) { right = x; break; }
        }
        return new PixelArea(left, top, right - left + 1, bottom - top + 1);
    }

    private static bool RowIsClear(ReadOnlySpan<byte> px, int width, int y)
    {
        var row = y * width * 4;
        for (var x = 0; x < width; x++)
            if (px[row + x * 4 + 3] != 0) return false;
        return true;
    }
}
