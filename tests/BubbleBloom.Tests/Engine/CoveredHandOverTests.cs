using System.Numerics;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Engine;

/// <summary>
/// A stage left through its loading screen: what the screen covers is let go before the next scene's
/// pictures are made, so the two scenes' art is never held at once, and nothing drawn is ever let go.
/// </summary>
public class CoveredHandOverTests
{
    private sealed class FixedSprite : ISpriteSource
    {
        public Vector2 NativeSize => new(10, 10);
        public RasterImage Rasterize(float ppu) => new(1, 1, new byte[4]);
    }

    private readonly Sprite back = new("back", new FixedSprite());
    private readonly Sprite shared = new("shared", new FixedSprite());
    private readonly Sprite wall = new("wall", new FixedSprite());
    private readonly Sprite badge = new("badge", new FixedSprite());
    private readonly Sprite ring = new("ring", new FixedSprite());
    private readonly Sprite fresh = new("fresh", new FixedSprite());
    private readonly Sprite swapped = new("swapped", new FixedSprite());

    private static GameObject Picture(SceneBuilder b, string name, Sprite sprite, GameObject? parent = null)
    {
        var o = b.Create(name, parent);
        o.AddComponent<Image>().Sprite = sprite;
        return o;
    }

    /// <summary>
    /// The stage: its backdrop and a shared button under a canvas, the loading screen (switched off) with a
    /// badge, and a ring drawn over everything after it; the next scene takes the button and a new picture.
    /// </summary>
    private (EngineFixture F, NullGraphicsDevice G, GameObject Cover) Setup()
    {
        var f = new EngineFixture();
        var g = (NullGraphicsDevice)f.Host.Graphics;
        GameObject? cover = null;
        f.Register("Stage", b =>
        {
            var canvas = b.Create("Canvas");
            Picture(b, "Back", back, canvas);
            Picture(b, "Button", shared, canvas);
            cover = Picture(b, "Loading", wall, canvas);
            Picture(b, "Badge", badge, cover);
            cover.SetActive(false);
            Picture(b, "Ring", ring);
        });
        f.Register("Next", b =>
        {
            Picture(b, "Button", shared);
            Picture(b, "Fresh", fresh);
        });
        f.World.Scenes.LoadNow("Stage");
        f.Frame();
        return (f, g, cover!);
    }

    private static SceneLoad Leave(EngineFixture f, GameObject cover, bool covered = true)
    {
        cover.SetActive(true);
        f.Frame();
        var load = f.World.Scenes.LoadAsync("Next", covered ? cover : null);
        load.AllowSceneActivation = false;
        return load;
    }

    private static List<string> Drawn(EngineFixture f)
    {
        var list = new RenderList();
        list.Build(f.World);
        return list.Items.Where(i => i.Sprite != null).Select(i => i.Sprite!.Key).ToList();
    }

    /// <summary>No item of the frame draws a picture the host was told to let go (it would draw from a freed atlas place).</summary>
    private static void AssertDrawsOnlyLoaded(EngineFixture f)
    {
        var list = new RenderList();
        list.Build(f.World);
        foreach (var item in list.Items)
            if (item.Sprite is { } s) Assert.True(s.IsLoaded, $"'{s.Key}' is drawn after it was let go");
    }

    [Theory]
    // covered: whether the load is given the loading screen as its cover
    [InlineData(true)]
    [InlineData(false)]
    public void What_the_loading_screen_covers_goes_before_the_next_scenes_art_is_made(bool covered)
    {
        var (f, g, cover) = Setup();
        using var _ = f;
        var load = Leave(f, cover, covered);
        f.Frames(3);
        // The backdrop only the cover hides goes; the button the next scene takes, the cover's own pictures
        // and what is drawn over the cover stay.
        Assert.Equal(!covered, back.IsLoaded);
        Assert.True(shared.IsLoaded && wall.IsLoaded && badge.IsLoaded && ring.IsLoaded && fresh.IsLoaded);
        Assert.Equal(covered ? ["wall", "badge", "ring"] : new[] { "back", "shared", "wall", "badge", "ring" }, Drawn(f));
        AssertDrawsOnlyLoaded(f);
        // Both scenes' art at once only without a cover: five of the stage's and the next scene's new one.
        Assert.Equal(covered ? 5 : 6, g.MostLive);

        load.AllowSceneActivation = true;
        f.World.Scenes.UnloadUnusedAssets();
        f.Frames(3);
        Assert.Equal("Next", f.World.Scenes.Active!.Name);
        Assert.Equal(["shared", "fresh"], Drawn(f));
        AssertDrawsOnlyLoaded(f);
        Assert.False(back.IsLoaded || wall.IsLoaded || badge.IsLoaded || ring.IsLoaded);
        // Nothing was made twice.
        Assert.Equal(6, g.Prepared);
    }

    [Fact]
    public void The_cover_hides_nothing_until_its_own_pictures_are_ready()
    {
        var (f, g, cover) = Setup();
        using var _ = f;
        g.Pending.Add(badge);
        var load = Leave(f, cover);
        f.Frames(3);
        Assert.True(back.IsLoaded);
        Assert.False(fresh.IsLoaded);
        Assert.Contains("back", Drawn(f));
        Assert.True(load.Progress < 0.9f);

        g.Pending.Remove(badge);
        f.Frame();
        Assert.False(back.IsLoaded);
        Assert.True(fresh.IsLoaded);
        Assert.DoesNotContain("back", Drawn(f));
        load.AllowSceneActivation = true;
        f.Frames(2);
        Assert.Equal("Next", f.World.Scenes.Active!.Name);
    }

    [Fact]
    public void The_next_scenes_pictures_wait_while_the_host_makes_room()
    {
        var (f, g, cover) = Setup();
        using var _ = f;
        g.FramesToMakeRoom = 3;
        var load = Leave(f, cover);
        Assert.False(back.IsLoaded);
        Assert.False(fresh.IsLoaded);
        f.Frames(2);
        Assert.False(fresh.IsLoaded);
        Assert.True(load.Progress < 0.9f);
        f.Frame();
        Assert.True(fresh.IsLoaded);
        Assert.Equal(5, g.MostLive);
        load.AllowSceneActivation = true;
        f.Frames(2);
        Assert.Equal("Next", f.World.Scenes.Active!.Name);
    }

    [Fact]
    public void A_cover_switched_off_gives_the_scene_its_art_back()
    {
        var (f, _, cover) = Setup();
        using var __ = f;
        Leave(f, cover);
        f.Frames(2);
        Assert.False(back.IsLoaded);
        cover.SetActive(false);
        f.Frame();
        Assert.True(back.IsLoaded);
        Assert.Equal(["back", "shared", "ring"], Drawn(f));
        AssertDrawsOnlyLoaded(f);
    }

    [Fact]
    public void A_picture_set_under_the_cover_is_held_again_and_goes_with_the_scene()
    {
        var (f, g, cover) = Setup();
        using var _ = f;
        var load = Leave(f, cover);
        f.Frames(2);
        // The stage's own behaviour still runs under the loading screen and changes its backdrop.
        f.World.Find("Back")!.GetComponent<Image>()!.Sprite = swapped;
        f.Frame();
        Assert.True(swapped.IsLoaded);
        Assert.DoesNotContain("swapped", Drawn(f));
        load.AllowSceneActivation = true;
        f.World.Scenes.UnloadUnusedAssets();
        f.Frames(3);
        Assert.False(swapped.IsLoaded);
        Assert.Equal(g.Prepared - 2, g.Released);
    }

    [Theory]
    // budget, bytes an asset: the stage's art kept for its next visit (it fits) stays under the cover
    [InlineData(1000, 10, true)]
    [InlineData(45, 10, false)] // the stage's five do not fit, what the loading screen leaves of them would
    public void Art_kept_for_the_next_visit_stays_under_the_cover(long budget, long bytes, bool kept)
    {
        var (f, g, cover) = Setup();
        using var _ = f;
        g.KeptArtBudgetBytes = budget;
        g.BytesPerAsset = bytes;
        f.World.Scenes.KeepArtOf.Add("Stage");
        var load = Leave(f, cover);
        f.Frames(2);
        Assert.Equal(kept, back.IsLoaded);
        Assert.Equal(kept, Drawn(f).Contains("back"));
        load.AllowSceneActivation = true;
        f.World.Scenes.UnloadUnusedAssets();
        f.Frames(3);
        Assert.Equal(kept, back.IsLoaded);
        // What the loading screen itself shows is not kept on its own once the rest went.
        Assert.Equal(kept, wall.IsLoaded);
        Assert.Equal(kept ? ["Stage"] : Array.Empty<string>(), f.World.Assets.KeptScenes);
    }
}
