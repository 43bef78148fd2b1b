/*
 * Checks how AtlasPacker places rectangles on pages with padding and reuses what is freed. The
 * tests cover spacing, the life of a page up to its last Free, and pictures too big for a common
 * page.
 */
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Rendering;

[Collection(BubbleBloom.Tests.Support.TestCollections.Pure)]
public class AtlasPackerTests
{
    /// <summary>
    /// Grows both rectangles by pad before comparing, so with pad 1 two places on a page need at
    /// least 2 pixels between them.
    /// </summary>
    private static bool Overlap(AtlasRegion a, AtlasRegion b, int pad) =>
        a.Page == b.Page &&
        a.X - pad < b.X + b.Width + pad && b.X - pad < a.X + a.Width + pad &&
        a.Y - pad < b.Y + b.Height + pad && b.Y - pad < a.Y + a.Height + pad;

    [Fact]
    public void PlacesStayApartInsideTheirPagesWithPadding()
    {
        var packer = new AtlasPacker(256, padding: 2);
        var r = new Random(1);
        var regions = Enumerable.Range(0, 120).Select(_ => packer.Allocate(r.Next(1, 90), r.Next(1, 90))).ToList();
        foreach (var a in regions)
        {
            Assert.InRange(a.X, 2, a.Page.Width - a.Width - 2);
            Assert.InRange(a.Y, 2, a.Page.Height - a.Height - 2);
            foreach (var b in regions)
                if (!ReferenceEquals(a, b)) Assert.False(Overlap(a, b, 1), $"{a} overlaps {b}");
        }
        // 120 places averaging about 45 by 45 need some 243,000 pixels, far more than one page's
        // 65,536.
        Assert.True(packer.Pages.Count > 1);
    }

    [Fact]
    public void PagesGoAwayWhenEmptiedAndFreedPlacesAreReused()
    {
        var packer = new AtlasPacker(128, padding: 1);
        var first = packer.Allocate(60, 60);
        var second = packer.Allocate(60, 60);
        Assert.Same(first.Page, second.Page);

        // Free returns true only when it empties the page; here second still occupies it.
        Assert.False(packer.Free(first));
        var again = packer.Allocate(50, 50);
        Assert.Equal((first.Page, first.X, first.Y), (again.Page, again.X, again.Y));

        Assert.False(packer.Free(second));
        Assert.True(packer.Free(again));
        Assert.Empty(packer.Pages);
        Assert.False(packer.Free(again)); // freeing twice is harmless
    }

    [Fact]
    public void APictureBiggerThanAPageGetsItsOwn()
    {
        var packer = new AtlasPacker(256, padding: 2);
        var small = packer.Allocate(10, 10);
        var big = packer.Allocate(300, 100);
        Assert.NotSame(small.Page, big.Page);
        Assert.True(big.Page.Dedicated);
        // The page is the picture plus padding on both sides: 300 + 2 x 2 = 304 and 100 + 2 x 2 =
        // 104.
        Assert.Equal((304, 104), (big.Page.Width, big.Page.Height));
        Assert.True(packer.Free(big));
        Assert.Single(packer.Pages);
    }
}
