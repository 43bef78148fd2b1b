using System.Numerics;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Engine;

/// <summary>A scene is shown only once its pictures are made; the first scene of a run as soon as its backdrop is.</summary>
public class SceneArtReadyTests
{
    private sealed class FixedSprite : ISpriteSource
    {
        public Vector2 NativeSize => new(10, 10);
        public RasterImage Rasterize(float ppu) => new(1, 1, new byte[4]);
    }

    private readonly Sprite backdrop = new("backdrop", new FixedSprite());
    private readonly Sprite logo = new("logo", new FixedSprite());
    private readonly Sprite bar = new("bar", new FixedSprite());
    private readonly Sprite girl = new("girl", new FixedSprite());

    private (EngineFixture F, NullGraphicsDevice G) Setup()
    {
        var f = new EngineFixture();
        var g = (NullGraphicsDevice)f.Host.Graphics;
        // Pictures are made in the background: none is ready when its scene takes it.
        f.Register("Splash", b => { foreach (var s in new[] { backdrop, logo, bar }) { g.Pending.Add(s); b.Use(s); } });
        f.Register("Home", b => { g.Pending.Add(girl); b.Use(girl); b.Use(logo); });
        return (f, g);
    }

    [Fact]
    public void The_first_scene_waits_for_its_backdrop_only_and_a_scene_loaded_at_once_for_all()
    {
        var (f, g) = Setup();
        using var _ = f;
        f.World.Scenes.LoadFirst("Splash");
        Assert.Equal("Splash", f.World.Scenes.Active!.Name);
        Assert.Equal(new Asset[] { backdrop }, g.WaitedFor);
        Assert.Contains(logo, g.Pending);

        g.WaitedFor.Clear();
        f.World.Scenes.LoadNow("Home");
        Assert.Contains(girl, g.WaitedFor);
        Assert.DoesNotContain(girl, g.Pending);
    }

    [Fact]
    public void A_background_load_is_held_until_its_pictures_are_made_and_its_progress_counts_them()
    {
        var (f, g) = Setup();
        using var _ = f;
        f.World.Scenes.LoadNow("Splash");
        f.World.Scenes.BuildBudgetMs = 6;
        var girl2 = new Sprite("girl2", new FixedSprite());
        f.Register("Stage", b => { g.Pending.Add(girl); g.Pending.Add(girl2); b.Use(girl); b.Use(girl2); });
        var load = f.World.Scenes.LoadAsync("Stage");
        f.Frames(3);
        // Built, but no picture made: not shown, and the bar has not moved past the pictures.
        Assert.False(load.IsDone);
        Assert.Equal("Splash", f.World.Scenes.Active!.Name);
        Assert.Equal(0f, load.Progress);
        g.Pending.Remove(girl);
        f.Frame();
        Assert.Equal(0.45f, load.Progress, 3);
        Assert.False(load.IsDone);
        g.Pending.Remove(girl2);
        f.Frames(2);
        Assert.True(load.IsDone);
        Assert.Equal("Stage", f.World.Scenes.Active!.Name);
    }
}
