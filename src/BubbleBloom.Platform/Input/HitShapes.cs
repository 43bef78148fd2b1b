using System.Numerics;

namespace BubbleBloom.Platform;

/// <summary>Point tests on the shapes that catch presses: local rectangles and convex corner lists.</summary>
internal static class HitShapes
{
    /// <summary>Whether a world point lies in a rectangle of <paramref name="size"/> centred on <paramref name="offset"/> in the object's local space.</summary>
    public static bool RectContains(GameObject o, Vector2 size, Vector2 offset, Vector2 world)
    {
        if (size.X <= 0 || size.Y <= 0) return false;
        if (!Matrix3x2.Invert(o.WorldMatrix, out var inv)) return false; // squashed to nothing
        var local = Vector2.Transform(world, inv) - offset;
        return MathF.Abs(local.X) <= size.X / 2f && MathF.Abs(local.Y) <= size.Y / 2f;
    }

    /// <summary>Whether a point lies in a convex polygon given in either winding.</summary>
    public static bool ConvexContains(ReadOnlySpan<Vector2> corners, Vector2 p)
    {
        if (corners.Length < 3) return false;
        var sign = 0;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            var cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (MathF.Abs(cross) < 1e-4f) continue;
            var s = cross > 0 ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return sign != 0; // a polygon of no area catches nothing
    }

    /// <summary>The four world corners of a local rectangle, counter-clockwise.</summary>
    public static Vector2[] RectCorners(GameObject o, Vector2 size, Vector2 offset)
    {
        var m = o.WorldMatrix;
        var h = size / 2f;
        return new[]
        {
            Vector2.Transform(offset + new Vector2(-h.X, -h.Y), m),
            Vector2.Transform(offset + new Vector2(h.X, -h.Y), m),
            Vector2.Transform(offset + new Vector2(h.X, h.Y), m),
            Vector2.Transform(offset + new Vector2(-h.X, h.Y), m),
        };
    }

    /// <summary>Writes the four world corners of a local rectangle, counter-clockwise, without allocating.</summary>
    public static void WriteRectCorners(Matrix3x2 m, Vector2 size, Vector2 offset, Span<Vector2> into)
    {
        var h = size / 2f;
        into[0] = Vector2.Transform(offset + new Vector2(-h.X, -h.Y), m);
        into[1] = Vector2.Transform(offset + new Vector2(h.X, -h.Y), m);
        into[2] = Vector2.Transform(offset + new Vector2(h.X, h.Y), m);
        into[3] = Vector2.Transform(offset + new Vector2(-h.X, h.Y), m);
    }

    /// <summary>
    /// The convex hull of the points (monotone chain), written counter-clockwise into <paramref name="hull"/>,
    /// which must hold as many points as given. Sorts <paramref name="points"/> in place. Returns the hull's length.
    /// </summary>
    public static int ConvexHull(Span<Vector2> points, Span<Vector2> hull)
    {
        var n = points.Length;
        if (n < 3) { points.CopyTo(hull); return n; }
        // Insertion sort by x, then y: a handful of points, no allocation.
        for (var i = 1; i < n; i++)
        {
            var p = points[i];
            var j = i - 1;
            while (j >= 0 && (points[j].X > p.X || (points[j].X == p.X && points[j].Y > p.Y))) { points[j + 1] = points[j]; j--; }
            points[j + 1] = p;
        }
        var k = 0;
        for (var i = 0; i < n; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], points[i]) <= 0) k--;
            hull[k++] = points[i];
        }
        var lower = k + 1;
        for (var i = n - 2; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], points[i]) <= 0) k--;
            hull[k++] = points[i];
        }
        return k - 1; // the last point repeats the first
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    /// <summary>Separating-axis overlap test of two convex polygons (touching edges count as overlapping).</summary>
    public static bool ConvexOverlap(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b) =>
        !HasSeparatingAxis(a, a, b) && !HasSeparatingAxis(b, a, b);

    private static bool HasSeparatingAxis(ReadOnlySpan<Vector2> edgesOf, ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        for (var i = 0; i < edgesOf.Length; i++)
        {
            var e = edgesOf[(i + 1) % edgesOf.Length] - edgesOf[i];
            var axis = new Vector2(-e.Y, e.X);
            if (axis.LengthSquared() < 1e-12f) continue;
            Project(a, axis, out var minA, out var maxA);
            Project(b, axis, out var minB, out var maxB);
            if (maxA < minB || maxB < minA) return true;
        }
        return false;
    }

    private static void Project(ReadOnlySpan<Vector2> poly, Vector2 axis, out float min, out float max)
    {
        min = float.PositiveInfinity;
        max = float.NegativeInfinity;
        foreach (var p in poly)
        {
            var d = Vector2.Dot(p, axis);
            if (d < min) min = d;
            if (d > max) max = d;
        }
    }
}
