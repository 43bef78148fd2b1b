using BubbleBloom.Desktop.Window;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Desktop;

/// <summary>
/// Page textures in memory: what a draw would sample is what was written or copied there. A texture freed
/// and then written, copied or sampled fails the test.
/// </summary>
internal sealed class MemoryPageTextures(bool canCopy = true) : IPageTextures
{
    private readonly Dictionary<uint, (int Width, int Height, uint[] Texels)> live = new();
    private uint next = 1;

    public int Made { get; private set; }
    public int Live => live.Count;
    public bool CanCopy => canCopy;

    public uint Make(int width, int height)
    {
        Made++;
        live[next] = (width, height, new uint[width * height]);
        return next++;
    }

    public void Write(uint texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        var t = Texture(texture);
        Assert.True(x >= 0 && y >= 0 && x + width <= t.Width && y + height <= t.Height, $"a write outside texture {texture}");
        for (var row = 0; row < height; row++)
            for (var col = 0; col < width; col++)
                t.Texels[(y + row) * t.Width + x + col] = BitConverter.ToUInt32(rgba.Slice((row * width + col) * 4, 4));
    }

    public void Copy(uint from, int fromX, int fromY, uint to, int toX, int toY, int width, int height)
    {
        Assert.True(canCopy, "a copy where the GPU has none");
        var (s, d) = (Texture(from), Texture(to));
        Assert.True(fromX >= 0 && fromY >= 0 && fromX + width <= s.Width && fromY + height <= s.Height, "a copy from outside the page");
        Assert.True(toX >= 0 && toY >= 0 && toX + width <= d.Width && toY + height <= d.Height, "a copy to outside the page");
        for (var row = 0; row < height; row++)
            Array.Copy(s.Texels, (fromY + row) * s.Width + fromX, d.Texels, (toY + row) * d.Width + toX, width);
    }

    public void Free(uint texture) => Assert.True(live.Remove(texture), $"texture {texture} freed twice or never made");

    /// <summary>The texel a draw of the picture reads at (x, y) of its region (-padding to size+padding).</summary>
    public uint Sample(AtlasPicture p, int x, int y)
    {
        var t = Texture(p.TextureId);
        Assert.Equal(t.Width, p.Region.Page.Width);
        Assert.Equal(t.Height, p.Region.Page.Height);
        return t.Texels[(p.Region.Y + y) * t.Width + p.Region.X + x];
    }

    private (int Width, int Height, uint[] Texels) Texture(uint id)
    {
        Assert.True(live.TryGetValue(id, out var t), $"texture {id} is not there (freed, or never made)");
        return t;
    }
}

/// <summary>
/// Sparse atlas pages emptied into fewer: every picture still shown draws its own pixels from a live page
/// after any number of moves, with its clear padding around it; pictures given back or arriving while a
/// compaction goes on are safe; a picture still going up in bands stays where it is.
/// </summary>
[Collection(BubbleBloom.Tests.Support.TestCollections.Pure)]
public class AtlasCompactionTests
{
    private const int Pad = 2;

    /// <summary>A picture of one colour (its number), ready to upload with its padding.</summary>
    private static PictureJob Picture(uint colour, int w, int h)
    {
        var (pw, ph) = (w + 2 * Pad, h + 2 * Pad);
        var data = new byte[pw * ph * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                BitConverter.TryWriteBytes(data.AsSpan(((y + Pad) * pw + x + Pad) * 4), colour);
        return PictureJob.Ready(new PixelBuffer(pw, ph, data), new PixelArea(0, 0, w, h), w, h, Pad);
    }

    /// <summary>Every picture reads its own colour over its whole region, and clear texels in its padding.</summary>
    private static void AssertDrawsOwnPixels(MemoryPageTextures gpu, Dictionary<AtlasPicture, uint> shown)
    {
        foreach (var (p, colour) in shown)
        {
            Assert.False(p.Region.Freed, "a picture still shown has a freed place");
            var (w, h) = (p.Region.Width, p.Region.Height);
            foreach (var (x, y) in new[] { (0, 0), (w - 1, 0), (0, h - 1), (w - 1, h - 1), (w / 2, h / 2) })
                Assert.Equal(colour, gpu.Sample(p, x, y));
            foreach (var (x, y) in new[] { (-1, -1), (w, h), (-Pad, h / 2), (w + Pad - 1, h / 2) })
                if (p.Region.X + x >= 0 && p.Region.Y + y >= 0 && p.Region.X + x < p.Region.Page.Width && p.Region.Y + y < p.Region.Page.Height)
                    Assert.Equal(0u, gpu.Sample(p, x, y));
        }
        foreach (var a in shown.Keys)
            foreach (var b in shown.Keys)
                if (!ReferenceEquals(a, b) && a.Region.Page == b.Region.Page)
                {
                    var (ra, rb) = (a.Region, b.Region);
                    var apart = ra.X + ra.Width + Pad <= rb.X - Pad || rb.X + rb.Width + Pad <= ra.X - Pad
                        || ra.Y + ra.Height + Pad <= rb.Y - Pad || rb.Y + rb.Height + Pad <= ra.Y - Pad;
                    Assert.True(apart, $"{ra} and {rb} overlap");
                }
    }

    private static void CompactAll(AtlasTextures atlas)
    {
        for (var i = 0; i < 10_000 && (atlas.Compact(double.PositiveInfinity) > 0 || atlas.Compacting); i++) { }
    }

    /// <summary>Two scenes' pictures, then the first scene's given back: its pages are left sparse.</summary>
    private static (AtlasTextures Atlas, MemoryPageTextures Gpu, Dictionary<AtlasPicture, uint> Shown) AfterASceneWent(bool canCopy = true, int seed = 1)
    {
        var gpu = new MemoryPageTextures(canCopy);
        var atlas = new AtlasTextures(256, Pad, gpu);
        var r = new Random(seed);
        var all = new List<(AtlasPicture, uint)>();
        for (uint i = 1; i <= 120; i++)
        {
            var job = Picture(i, r.Next(8, 90), r.Next(8, 90));
            all.Add((atlas.Add(job), i));
        }
        var shown = new Dictionary<AtlasPicture, uint>(ReferenceEqualityComparer.Instance);
        // Three in four go with the scene that left.
        foreach (var (p, c) in all)
            if (c % 4 != 0) atlas.Remove(p);
            else shown[p] = c;
        return (atlas, gpu, shown);
    }

    [Fact]
    public void Sparse_pages_are_emptied_into_fewer_and_every_picture_left_draws_its_own_pixels()
    {
        var (atlas, gpu, shown) = AfterASceneWent();
        var pagesBefore = atlas.Pages.Count;
        Assert.All(atlas.Pages, p => Assert.True(p.LiveArea < p.Width * p.Height * AtlasTextures.SparseShare));

        CompactAll(atlas);

        Assert.True(atlas.Pages.Count < pagesBefore, $"{atlas.Pages.Count} pages after, {pagesBefore} before");
        AssertDrawsOwnPixels(gpu, shown);
        Assert.Equal(atlas.LiveTextures, gpu.Live);
        Assert.All(atlas.Pages, p => Assert.False(p.Closed));
        // Nothing more to gain: a second compaction moves nothing.
        Assert.Equal(0, atlas.Compact(double.PositiveInfinity));
    }

    /// <summary>
    /// A recorded frame draws again from the pictures it took: while the atlas is held nothing moves, a picture
    /// given back keeps its texels (no new picture is put over them, its page is not freed), and once let go
    /// the places are freed and sparse pages are emptied as before.
    /// </summary>
    [Fact]
    public void A_held_atlas_moves_nothing_and_frees_nothing_until_let_go()
    {
        var (atlas, gpu, shown) = AfterASceneWent();
        var recorded = new Dictionary<AtlasPicture, uint>(shown, ReferenceEqualityComparer.Instance);
        var places = new Dictionary<AtlasPicture, AtlasRegion>(ReferenceEqualityComparer.Instance);
        foreach (var p in recorded.Keys) places[p] = p.Region;
        atlas.Hold();
        atlas.Hold();
        var pages = atlas.Pages.Count;
        // The scene goes on: every picture shown is given back and a new scene's arrive.
        foreach (var p in shown.Keys) atlas.Remove(p);
        var arrived = new Dictionary<AtlasPicture, uint>(ReferenceEqualityComparer.Instance);
        for (uint i = 1000; i < 1040; i++) arrived[atlas.Add(Picture(i, 40, 40))] = i;
        Assert.Equal(0, atlas.Compact(double.PositiveInfinity));
        Assert.True(atlas.Pages.Count >= pages, "a page was dropped while held");
        Assert.All(recorded.Keys, p => Assert.Same(places[p], p.Region));
        var all = new Dictionary<AtlasPicture, uint>(recorded, ReferenceEqualityComparer.Instance);
        foreach (var (p, c) in arrived) all[p] = c;
        AssertDrawsOwnPixels(gpu, all);

        atlas.Unhold();
        Assert.All(recorded.Keys, p => Assert.False(p.Region.Freed, "freed while still held once"));
        atlas.Unhold();
        Assert.All(recorded.Keys, p => Assert.True(p.Region.Freed));
        CompactAll(atlas);
        AssertDrawsOwnPixels(gpu, arrived);
        Assert.Equal(atlas.LiveTextures, gpu.Live);
    }

    [Fact]
    public void Without_copies_on_the_GPU_nothing_moves()
    {
        var (atlas, gpu, shown) = AfterASceneWent(canCopy: false);
        var places = shown.Keys.ToDictionary(p => p, p => p.Region);
        Assert.Equal(0, atlas.Compact(double.PositiveInfinity));
        Assert.False(atlas.Compacting);
        Assert.All(shown.Keys, p => Assert.Same(places[p], p.Region));
        AssertDrawsOwnPixels(gpu, shown);
    }

    [Fact]
    public void Pages_well_filled_or_a_lone_sparse_page_with_nowhere_to_go_stay_as_they_are()
    {
        var gpu = new MemoryPageTextures();
        var atlas = new AtlasTextures(256, Pad, gpu);
        var shown = new Dictionary<AtlasPicture, uint>(ReferenceEqualityComparer.Instance);
        // One page nearly full, one with a single large picture that fits in no other page's room.
        for (uint i = 1; i <= 9; i++) shown[atlas.Add(Picture(i, 80, 80))] = i;
        var big = atlas.Add(Picture(10, 150, 150));
        shown[big] = 10;
        var made = gpu.Made;
        Assert.Equal(0, atlas.Compact(double.PositiveInfinity));
        Assert.False(atlas.Compacting);
        Assert.Equal(made, gpu.Made);
        AssertDrawsOwnPixels(gpu, shown);
    }

    [Fact]
    public void A_picture_still_going_up_in_bands_stays_where_it_is_and_its_page_is_not_emptied()
    {
        var (atlas, gpu, shown) = AfterASceneWent();
        var upload = atlas.Begin(Picture(999, 60, 60));
        var place = upload.Picture.Region;
        CompactAll(atlas);
        Assert.Same(place, upload.Picture.Region);
        Assert.False(place.Page.Closed);
        while (!atlas.Continue(upload, 0)) { }
        shown[upload.Picture] = 999;
        CompactAll(atlas);
        AssertDrawsOwnPixels(gpu, shown);
        Assert.Equal(atlas.LiveTextures, gpu.Live);
    }

    /// <summary>
    /// A compaction a picture at a time with the next scene arriving and pictures given back between the
    /// steps (a scene change, a window resized: every picture made again and the old ones given back).
    /// </summary>
    [Theory]
    [InlineData(1, 0.0)]    // only arrivals between the steps
    [InlineData(2, 0.3)]    // some given back
    [InlineData(3, 1.0)]    // everything shown given back and made again (a resize)
    [InlineData(4, 0.5)]
    public void Pictures_given_back_or_arriving_during_a_compaction_are_safe(int seed, double givenBack)
    {
        var (atlas, gpu, shown) = AfterASceneWent(seed: seed);
        var r = new Random(seed);
        uint colour = 10_000;
        var steps = 0;
        Assert.True(atlas.Compact(0.0) == 0 || atlas.Compacting);
        // A step that moves one picture: no time at all still moves none, so ask for a tiny slice.
        while ((atlas.Compact(1e-6) > 0 || atlas.Compacting) && steps++ < 2_000)
        {
            foreach (var p in shown.Keys.ToList())
                if (r.NextDouble() < givenBack / 4)
                {
                    atlas.Remove(p);
                    shown.Remove(p);
                    shown[atlas.Add(Picture(++colour, r.Next(8, 90), r.Next(8, 90)))] = colour;
                }
            if (r.Next(3) == 0) shown[atlas.Add(Picture(++colour, r.Next(8, 90), r.Next(8, 90)))] = colour;
            foreach (var p in shown.Keys) Assert.False(p.Region.Page.Closed && p.Region.Page.LiveRegions == 0);
            AssertDrawsOwnPixels(gpu, shown);
        }
        CompactAll(atlas);
        AssertDrawsOwnPixels(gpu, shown);
        Assert.Equal(atlas.LiveTextures, gpu.Live);
        foreach (var p in shown.Keys.ToList()) atlas.Remove(p);
        Assert.Empty(atlas.Pages);
        atlas.Dispose();
        Assert.Equal(0, gpu.Live);
    }

    /// <summary>A sprite of one colour, made on the main thread at once.</summary>
    private sealed class Solid(uint colour, int width, int height) : ISpriteSource
    {
        public uint Colour { get; } = colour;
        public System.Numerics.Vector2 NativeSize => new(width, height);

        public RasterImage Rasterize(float pixelsPerUnit)
        {
            var pixels = new byte[width * height * 4];
            for (var i = 0; i < width * height; i++) BitConverter.TryWriteBytes(pixels.AsSpan(i * 4), Colour);
            return new RasterImage(width, height, pixels);
        }
    }

    /// <summary>
    /// Sprites as the window draws them: after the scene that left gave its sprites back and the pages were
    /// emptied into fewer (with sprites of the next scene prepared and given back between the steps), every
    /// sprite still held draws its own colour from where its picture is now.
    /// </summary>
    [Fact]
    public void Sprites_still_held_draw_their_own_pixels_from_where_their_pictures_moved()
    {
        var gpu = new MemoryPageTextures();
        using var pipeline = new PicturePipeline(new PixelPool(), workers: 0);
        using var sprites = new SpriteTextures(new DebugLog(), pipeline, 256, gpu) { Trim = false };
        var r = new Random(7);
        var held = new List<Sprite>();
        Sprite Make(uint colour)
        {
            var sprite = new Sprite("s" + colour, new Solid(colour, r.Next(8, 80), r.Next(8, 80)));
            sprites.Prepare(sprite, 1f);
            return sprite;
        }
        void AssertDrawn()
        {
            foreach (var sprite in held)
            {
                var picture = sprites.Get(sprite, 1f, 1f);
                Assert.NotNull(picture);
                var colour = ((Solid)sprite.Source).Colour;
                var (w, h) = (picture.Region.Width, picture.Region.Height);
                Assert.Equal(colour, gpu.Sample(picture, 0, 0));
                Assert.Equal(colour, gpu.Sample(picture, w - 1, h - 1));
                Assert.Equal(0u, gpu.Sample(picture, -1, -1));
            }
            sprites.EndFrame();
        }
        var scene = Enumerable.Range(1, 100).Select(i => Make((uint)i)).ToList();
        for (var i = 0; i < scene.Count; i++)
            if (i % 4 == 0) held.Add(scene[i]);
            else sprites.Release(scene[i]);
        var pagesBefore = sprites.Usage.SharedPages;
        uint next = 1000;
        var steps = 0;
        while ((sprites.Compact(1e-6) > 0 || sprites.Compacting) && steps++ < 2_000)
        {
            AssertDrawn();
            if (steps % 3 == 0) held.Add(Make(++next));
            if (steps % 5 == 0)
            {
                sprites.Release(held[0]);
                held.RemoveAt(0);
            }
        }
        Assert.True(steps > 1);
        AssertDrawn();
        Assert.True(sprites.Usage.SharedPages < pagesBefore, $"{sprites.Usage.SharedPages} pages after, {pagesBefore} before");
        foreach (var sprite in held) sprites.Release(sprite);
        Assert.Equal(0, sprites.Usage.SharedPages);
    }
}
