using System.Numerics;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Engine;

public class KeptArtTests
{
    private sealed class FixedSprite : ISpriteSource
    {
        public Vector2 NativeSize => new(10, 10);
        public RasterImage Rasterize(float ppu) => new(1, 1, new byte[4]);
    }

    private readonly Sprite girl = new("girl", new FixedSprite());
    private readonly Sprite panel = new("panel", new FixedSprite());
    private readonly Sprite tub = new("tub", new FixedSprite());

    /// <summary>A home screen visited again and again and a stage, the home screen's art kept within a budget.</summary>
    private (EngineFixture F, NullGraphicsDevice G) Setup(long budget, long bytesPerAsset)
    {
        var f = new EngineFixture();
        var g = (NullGraphicsDevice)f.Host.Graphics;
        g.KeptArtBudgetBytes = budget;
        g.BytesPerAsset = bytesPerAsset;
        f.World.Scenes.KeepArtOf.Add("Home");
        f.Register("Home", b => { b.Use(girl); b.Use(panel); });
        f.Register("Stage", b => { b.Use(tub); b.Use(panel); });
        f.World.Scenes.LoadNow("Home");
        return (f, g);
    }

    private static void Change(EngineFixture f, string scene)
    {
        f.World.Scenes.LoadAsync(scene);
        f.World.Scenes.UnloadUnusedAssets();
        f.Frames(2);
        Assert.Equal(scene, f.World.Scenes.Active!.Name);
    }

    [Theory]
    // budget, bytes an asset: whether the home screen's art stays ready while the stage is shown
    [InlineData(1000, 100, true)]
    [InlineData(200, 100, true)]
    [InlineData(150, 100, false)] // over the budget: released as any other scene's art
    [InlineData(0, 0, false)]     // a host that keeps nothing
    public void The_home_screens_art_stays_ready_within_the_budget(long budget, long bytes, bool kept)
    {
        var (f, g) = Setup(budget, bytes);
        using var _ = f;
        for (var round = 0; round < 3; round++)
        {
            Change(f, "Stage");
            Assert.Equal(kept, girl.IsLoaded);
            Assert.True(panel.IsLoaded);
            Change(f, "Home");
            Assert.False(tub.IsLoaded);
        }
        // Kept art is made once; art that was released is made again at every visit.
        Assert.Equal(kept ? 2 + 3 : 2 + 3 + 3, g.Prepared);
        Assert.Equal(!kept && budget > 0, f.Log.Contains("over the budget for kept art"));
    }

    [Fact]
    public void Kept_art_deleted_on_purpose_goes_and_comes_back_when_needed()
    {
        var (f, g) = Setup(1000, 10);
        using var _ = f;
        Change(f, "Stage");
        f.World.Assets.ReleaseNow(girl);
        Assert.False(girl.IsLoaded);
        Assert.Equal(10, f.World.Assets.KeptBytes);
        Change(f, "Home");
        Assert.True(girl.IsLoaded);
    }
}
