using System.Numerics;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Rendering;

[Collection(BubbleBloom.Tests.Support.TestCollections.Pure)]
public class AlphaTrimTests
{
    private static RasterImage Canvas(int w, int h, params (int X, int Y, byte Alpha)[] dots)
    {
        var px = new byte[w * h * 4];
        foreach (var (x, y, a) in dots)
        {
            var i = (y * w + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = a;
            px[i + 3] = a;
        }
        return new RasterImage(w, h, px);
    }

    [Fact]
    public void BoundsHoldEveryVisiblePixelAndNoClearBorder()
    {
        var image = Canvas(64, 156, (10, 40, 255), (33, 120, 1), (20, 99, 128));
        Assert.Equal(new PixelArea(10, 40, 24, 81), AlphaTrim.VisibleBounds(image));

        Assert.Equal(new PixelArea(0, 0, 64, 156), AlphaTrim.VisibleBounds(Canvas(64, 156, (0, 0, 9), (63, 155, 9))));
        Assert.Equal(new PixelArea(0, 0, 1, 1), AlphaTrim.VisibleBounds(Canvas(8, 8)));
    }

    [Fact]
    public void KeptAreaHasOneClearPixelRoundTheDrawingForFilteringButStaysInsideThePicture()
    {
        Assert.Equal(new PixelArea(9, 39, 26, 83), AlphaTrim.KeptArea(Canvas(64, 156, (10, 40, 255), (33, 120, 1))));
        Assert.Equal(new PixelArea(0, 0, 3, 2), AlphaTrim.KeptArea(Canvas(64, 156, (0, 0, 9), (1, 0, 9))));
        Assert.Equal(new PixelArea(0, 0, 1, 1), AlphaTrim.KeptArea(Canvas(8, 8)));
    }

    [Fact]
    public void KeptPartMapsBackToTheSamePlaceOnTheWholePicture()
    {
        // 640 x 1560 canvas with the drawing in (128, 312)..(448, 1092).
        var area = TrimArea.Of(new PixelArea(128, 312, 320, 780), 640, 1560);
        Assert.Equal(new TrimArea(0.2f, 0.2f, 0.7f, 0.7f), area);
        Assert.Equal(Vector2.Zero, area.ToKept(0.2f, 0.2f));
        Assert.Equal(Vector2.One, area.ToKept(0.7f, 0.7f));
        var mid = area.ToKept(0.45f, 0.6f);
        Assert.Equal(0.5f, mid.X, 5);
        Assert.Equal(0.8f, mid.Y, 5);

        // Mirrored, the kept part sits on the other side, and its far edge reads the texture's near edge.
        var flipped = area.Flipped(x: true, y: false);
        Assert.Equal(new TrimArea(0.3f, 0.2f, 0.8f, 0.7f), flipped);
        Assert.Equal(1f, area.ToKept(1f - flipped.U0, 0.2f).X, 5);
    }

    [Fact]
    public void FillTrianglesAreClippedToTheKeptPartWithoutChangingTheirShape()
    {
        var area = new TrimArea(0.25f, 0.25f, 0.75f, 0.75f);
        var into = new List<Vector2>();

        // Wholly outside: nothing.
        area.ClipTriangle(new(0, 0), new(0.2f, 0), new(0, 0.2f), into);
        Assert.Empty(into);

        // Wholly inside: the triangle itself.
        area.ClipTriangle(new(0.3f, 0.3f), new(0.6f, 0.3f), new(0.3f, 0.6f), into);
        Assert.Equal(new Vector2[] { new(0.3f, 0.3f), new(0.6f, 0.3f), new(0.3f, 0.6f) }, into);

        // A pie slice of a radial fill (centre to the top edge): the part inside keeps the slice's edges,
        // its area is the slice's area within the kept square, and every point lies in the kept part.
        into.Clear();
        Vector2 c = new(0.5f, 0.5f), a = new(0.5f, 0f), b = new(1f, 0f);
        area.ClipTriangle(c, a, b, into);
        Assert.Equal(0, into.Count % 3);
        var total = 0f;
        for (var i = 0; i < into.Count; i += 3)
        {
            total += Area(into[i], into[i + 1], into[i + 2]);
            foreach (var p in into.Skip(i).Take(3))
            {
                Assert.InRange(p.X, 0.25f, 0.75f);
                Assert.InRange(p.Y, 0.25f, 0.75f);
                // On the slice: right of the vertical edge and above the diagonal from the centre.
                Assert.True(p.X >= 0.5f - 1e-5f && p.Y <= 0.5f - (p.X - 0.5f) + 1e-5f, $"{p} lies off the slice");
            }
        }
        Assert.Equal(0.5f * 0.25f * 0.25f, total, 5);
    }

    private static float Area(Vector2 a, Vector2 b, Vector2 c) =>
        MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
}
