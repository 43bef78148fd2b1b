/*
 * Checks what is handed to drawing, without looking at pixels: the triangles of partly filled
 * boxes, the list of items built from a world, and the matrix from world to pixels. The fill tests
 * append triangles to a point list and measure them with Area or probe them with Covers. The list
 * tests set up objects in a world from TestWorld, call Build and read the items, mask groups and
 * overlay start. Build takes a picture of the world at that moment, so a change to the scene shows
 * only after the next Build.
 */
using System.Numerics;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Rendering;

public class FillGeometryTests
{
    /// <summary>
    /// Reads the points three at a time as triangles and adds half of each cross product. The
    /// absolute value makes the winding irrelevant: (0,0), (1,0), (0,1) gives 0.5 in either
    /// direction. Overlapping triangles would count twice, so a matching sum also speaks against
    /// overlap.
    /// </summary>
    private static float Area(List<Vector2> t)
    {
        var sum = 0f;
        for (var i = 0; i < t.Count; i += 3)
        {
            var (a, b, c) = (t[i], t[i + 1], t[i + 2]);
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }
        return sum;
    }

    /// <summary>
    /// The radial amounts are odd eighths because a ray then ends in a corner: 45 degrees from the
    /// top cuts a triangle with legs of 0.5, area 0.125. A 30 degree sweep would cover about 0.072
    /// of the box, not 0.083.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.3f)]
    [InlineData(FillMethod.Vertical, 0.7f)]
    [InlineData(FillMethod.Radial360, 0.125f)] // radial fills sweep an angle: at eighths that is the same share of the box
    [InlineData(FillMethod.Radial360, 0.375f)]
    [InlineData(FillMethod.Radial360, 0.875f)]
    public void TheShownAreaIsTheFillAmount(FillMethod method, float amount)
    {
        // The origin moves where the fill starts, not how much of the box shows, so the area must
        // be the same for all four.
        for (var origin = 0; origin < 4; origin++)
        {
            var t = new List<Vector2>();
            FillGeometry.Append(t, true, method, amount, origin);
            Assert.Equal(amount, Area(t), 3);
            Assert.All(t, p => { Assert.InRange(p.X, 0f, 1f); Assert.InRange(p.Y, 0f, 1f); });
        }
    }

    /// <summary>
    /// The points suit an amount of 0.25. Since v runs downwards, vertical origin 0 fills from the
    /// bottom and shows v = 0.9. A radial quarter from the top is the upper right quadrant, and
    /// from the right it is the lower right one.
    /// </summary>
    public static TheoryData<FillMethod, int, Vector2, Vector2> Sides => new()
    {
        // method, origin, a point shown, a point hidden (u from the left, v from the top)
        { FillMethod.Horizontal, 0, new(0.1f, 0.5f), new(0.9f, 0.5f) },
        { FillMethod.Horizontal, 1, new(0.9f, 0.5f), new(0.1f, 0.5f) },
        { FillMethod.Vertical, 0, new(0.5f, 0.9f), new(0.5f, 0.1f) },
        { FillMethod.Vertical, 1, new(0.5f, 0.1f), new(0.5f, 0.9f) },
        { FillMethod.Radial360, 0, new(0.7f, 0.2f), new(0.3f, 0.2f) }, // clockwise from the top
        { FillMethod.Radial360, 1, new(0.8f, 0.7f), new(0.8f, 0.3f) }, // from the right
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void FillsGrowFromTheirOrigin(FillMethod method, int origin, Vector2 shown, Vector2 hidden)
    {
        var t = new List<Vector2>();
        FillGeometry.Append(t, true, method, 0.25f, origin);
        Assert.True(Covers(t, shown), "should show " + shown);
        Assert.False(Covers(t, hidden), "should hide " + hidden);
    }

    /// <summary>
    /// An amount of 0 appends nothing, which leaves the list empty for the second call. With the
    /// fill switched off the amount of 0.2 is ignored and the whole box, area 1, comes out.
    /// </summary>
    [Fact]
    public void EmptyAndUnfilledBoxes()
    {
        var t = new List<Vector2>();
        FillGeometry.Append(t, true, FillMethod.Radial360, 0f, 0);
        Assert.Empty(t);
        FillGeometry.Append(t, false, FillMethod.Radial360, 0.2f, 0);
        Assert.Equal(1f, Area(t), 5);
    }

    /// <summary>
    /// A point is inside a triangle when it lies on the same side of all three edges. Both signs
    /// are accepted, so either winding works, and a point on an edge counts as covered.
    /// </summary>
    private static bool Covers(List<Vector2> t, Vector2 p)
    {
        for (var i = 0; i < t.Count; i += 3)
        {
            // Twice the signed area of a, b and p; its sign tells on which side of the edge from a
            // to b the point lies.
            float S(Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (p.X - a.X) * (b.Y - a.Y);
            float d1 = S(t[i], t[i + 1]), d2 = S(t[i + 1], t[i + 2]), d3 = S(t[i + 2], t[i]);
            if ((d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0)) return true;
        }
        return false;
    }
}

public class RenderListTests
{
    [Fact]
    public void WalksTheTreeInDrawOrderSkippingWhatIsOff()
    {
        var world = TestWorld.Create();
        // The name doubles as the sprite's key, which is how the assertion recognises each drawn
        // item.
        GameObject Make(string name, GameObject? parent = null)
        {
            var o = world.CreateObject(name, parent);
            o.AddComponent<SpriteRenderer>().Sprite = new Sprite(name, new TestWorld.Flat(10, 10));
            return o;
        }
        var back = Make("back");
        var child = Make("child", back);
        Make("grandchild", child);
        var hidden = Make("hidden", back);
        Make("under hidden", hidden);
        // Switching off the parent must drop "under hidden" too, although that object itself stays
        // on.
        hidden.SetActive(false);
        var front = Make("front");
        // Here the object stays active and only its renderer is off, the other way to leave the
        // list.
        front.GetComponent<SpriteRenderer>()!.Enabled = false;
        var label = world.CreateObject("label");
        label.AddComponent<TextLabel>().Text = "Hi";
        var keeper = Make("keeper");
        // The keeper is made before "top" yet expected after it: objects kept across scene loads
        // are drawn after those of the scene.
        keeper.DontDestroyOnLoad();
        var top = Make("top");

        var list = new RenderList();
        list.Build(world);
        var names = list.Items.Select(i => i.Kind == DrawKind.Text ? "label" : i.Sprite!.Key).ToArray();
        Assert.Equal(new[] { "back", "child", "grandchild", "label", "top", "keeper" }, names);
    }

    /// <summary>
    /// The paint sits at local (10, 0) under a parent at (100, 50) with scale 2, so its origin
    /// lands at 100 + 2 * 10 = 120, 50. It names no mask group itself and gets "face" from the mask
    /// on its parent. The mask is not a drawn item, hence the single entry.
    /// </summary>
    [Fact]
    public void CarriesTheWorldTransformAndMaskGroups()
    {
        var world = TestWorld.Create();
        var sprite = new Sprite("s", new TestWorld.Flat(10, 10));
        var face = world.CreateObject("face");
        face.LocalPosition = new Vector3(100, 50, 0);
        face.LocalScale = new Vector3(2, 2, 1);
        var mask = face.AddComponent<SpriteMask>();
        mask.Sprite = sprite;
        mask.Group = "face";
        var paint = world.CreateObject("paint", face);
        paint.LocalPosition = new Vector3(10, 0, 0);
        var r = paint.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.MaskInteraction = MaskInteraction.VisibleInsideMask;

        var list = new RenderList();
        list.Build(world);
        var item = Assert.Single(list.Items);
        Assert.Equal("face", item.MaskGroup);
        Assert.Equal(new Vector2(120, 50), Vector2.Transform(Vector2.Zero, item.Transform));
        Assert.Equal(new[] { "face" }, list.MaskGroups);
        Assert.Single(list.MasksOf("face"));
        // An unknown group gives an empty result, not an exception.
        Assert.Empty(list.MasksOf("other"));
    }

    [Fact]
    public void A_copy_keeps_the_frame_under_the_overlay_whatever_the_list_and_the_scene_do_after()
    {
        var world = TestWorld.Create();
        var sprite = new Sprite("s", new TestWorld.Flat(10, 10));
        var face = world.CreateObject("face");
        var mask = face.AddComponent<SpriteMask>();
        mask.Sprite = sprite;
        mask.Group = "face";
        var paint = world.CreateObject("paint", face);
        var r = paint.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.MaskInteraction = MaskInteraction.VisibleInsideMask;
        var banner = world.CreateObject("banner");
        banner.AddComponent<ScreenOverlay>();
        banner.AddComponent<SpriteRenderer>().Sprite = new Sprite("banner", new TestWorld.Flat(10, 10));

        var list = new RenderList();
        list.Build(world);
        // OverlayStart is the index of the first overlay item: the paint is item 0 and the banner
        // item 1. The copy keeps just the items before it, with their masks.
        Assert.Equal(1, list.OverlayStart);
        Assert.Equal(2, list.Items.Count);
        var kept = new RenderList();
        kept.CopyGameFrom(list);
        // Taken before the rebuild, because list.Items describes the next frame afterwards.
        var item = list.Items[0];

        // The scene moves on and the list is built again for the next frame.
        paint.LocalPosition = new Vector3(300, 0, 0);
        // This removes both paint and mask from the next build, leaving only the banner, so the
        // second copy has no game items at all.
        face.SetActive(false);
        list.Build(world);

        Assert.Equal("s", Assert.Single(kept.Items).Sprite!.Key);
        Assert.Equal(1, kept.OverlayStart);
        Assert.Equal(item.Transform, kept.Items[0].Transform);
        Assert.Equal(new[] { "face" }, kept.MaskGroups);
        Assert.Single(kept.MasksOf("face"));
        // Copied again into the same list: nothing of the first copy is left.
        kept.CopyGameFrom(list);
        Assert.Empty(kept.Items);
        Assert.Empty(kept.MaskGroups);
        Assert.Empty(kept.MasksOf("face"));
    }

    /// <summary>
    /// The matrix and ScreenInfo's own method must agree, or drawing and pointer positions would
    /// drift apart. The three windows are a tall one, a landscape one and one narrower still; the
    /// tolerance is a thousandth of a pixel.
    /// </summary>
    [Fact]
    public void WorldToPixelMatchesTheScreenMapping()
    {
        foreach (var (w, h) in new[] { (540, 1200), (1280, 1024), (300, 1000) })
        {
            var s = new ScreenInfo(w, h);
            var m = RenderList.WorldToPixel(s);
            foreach (var p in new Vector2[] { new(0, 0), new(540, 0), new(-300, 700) })
                Assert.True(Vector2.Distance(s.WorldToPixel(p), Vector2.Transform(p, m)) < 1e-3f, $"{p} at {w}x{h}");
        }
    }
}

/// <summary>A world with one empty live scene, on a host that draws nothing.</summary>
internal static class TestWorld
{
    /// <summary>
    /// Only the size matters to tests that read the list, so the raster is a single pixel whatever
    /// density is asked for.
    /// </summary>
    public sealed class Flat(float w, float h) : ISpriteSource
    {
        public Vector2 NativeSize => new(w, h);
        public RasterImage Rasterize(float ppu) => new(1, 1, new byte[4]);
    }

    private sealed class Empty : SceneDefinition
    {
        public override string Name => "Test";
        public override IEnumerable<float> Build(SceneBuilder builder) { yield break; }
    }

    public static GameWorld Create()
    {
        var log = new DebugLog();
        var world = new GameWorld(new TestHost(540, 1200), log, new PreferenceStore(log));
        // Registration comes first because LoadNow finds the scene by this name.
        world.Scenes.Register("Test", () => new Empty());
        world.Scenes.LoadNow("Test");
        return world;
    }
}
