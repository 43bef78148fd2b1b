/*
 * Follows a scene load through its stages: building in steps, waiting for permission, handing over
 * from the old scene and freeing what only the old one used. Tests register a scene under a name,
 * call LoadAsync and step frames, since the load advances only while frames run.
 * AllowSceneActivation holds a finished build back, which lets a test look at the state just
 * before the hand-over.
 */
using System.Numerics;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Engine;

public class SceneLoadingTests
{
    private sealed class FixedSprite : ISpriteSource
    {
        public Vector2 NativeSize => new(10, 10);
        public RasterImage Rasterize(float ppu) => new(1, 1, new byte[4]);
    }

    private sealed class StepScene : SceneDefinition
    {
        private readonly int steps;
        private readonly Action<SceneBuilder> build;
        public StepScene(string name, int steps, Action<SceneBuilder> build) { Name = name; this.steps = steps; this.build = build; }
        public override string Name { get; }
        /// <summary>
        /// Reports i / steps after each step and calls build only when asked to go on after the
        /// last one. With 4 steps that is 0.25, 0.5, 0.75 and 1, then the objects are created.
        /// </summary>
        public override IEnumerable<float> Build(SceneBuilder b)
        {
            for (var i = 1; i <= steps; i++)
            {
                Thread.SpinWait(10);
                yield return i / (float)steps;
            }
            build(b);
        }
    }

    [Fact]
    public void A_held_load_reports_its_progress_and_waits_at_0_9_until_allowed()
    {
        using var f = new EngineFixture();
        f.Load("Old");
        f.World.Scenes.BuildBudgetMs = 0; // one build step a frame
        f.World.Scenes.Register("New", () => new StepScene("New", 4, b => b.Create("Fresh")));
        var load = f.World.Scenes.LoadAsync("New");
        load.AllowSceneActivation = false;
        var seen = new List<float>();
        for (var i = 0; i < 6; i++) { f.Frame(); seen.Add(load.Progress); }
        // A build's own progress is scaled by 0.9, so its first step of 0.25 shows as 0.225. The
        // last tenth is left for the hand-over, and the load stands at 0.9 while it is held.
        Assert.Equal(new[] { 0.225f, 0.45f, 0.675f, 0.9f, 0.9f, 0.9f }, seen, new FloatEq());
        Assert.Equal("Old", f.World.Scenes.Active!.Name);
        Assert.False(load.IsDone);
        load.AllowSceneActivation = true;
        f.Frame();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("New", f.World.Scenes.Active!.Name);
        Assert.NotNull(f.World.Find("Fresh"));
    }

    /// <summary>
    /// Products such as 0.9 × 0.75 need not match the float literals bit for bit. Nearly equal
    /// values must share a hash code, and a constant is the simple way to grant that.
    /// </summary>
    private sealed class FloatEq : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) < 1e-5;
        public int GetHashCode(float x) => 0;
    }

    [Fact]
    public void Hand_over_removes_the_old_scene_before_the_new_one_wakes_and_keeps_survivors()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        f.Load("Old", b =>
        {
            var old = b.Create("OldThing").AddComponent<Recorder>();
            old.Journal = journal;
            old.Label = "old";
            var keeper = b.Create("Keeper").AddComponent<Recorder>();
            keeper.Journal = journal;
            keeper.Label = "keeper";
        });
        // Has to be set before the hand-over, or Keeper would go with the scene that made it.
        f.World.Find("Keeper")!.DontDestroyOnLoad();
        f.Frame();
        // Drops the entries of the old scene's own start, so the journal holds the hand-over frame
        // alone.
        journal.Clear();
        f.Register("New", b =>
        {
            var n = b.Create("NewThing").AddComponent<Recorder>();
            n.Journal = journal;
            n.Label = "new";
        });
        f.World.Scenes.LoadAsync("New");
        f.Frame();
        // Everything happens within one frame. The keeper gets no second Awake or Start, only its
        // usual Update, ahead of the newcomer's.
        Assert.Equal(new[] { "old.OnDisable", "old.OnDestroy", "new.Awake", "new.OnEnable", "new.Start", "keeper.Update", "new.Update" }, journal);
        Assert.NotNull(f.World.Find("Keeper"));
        // Searches inactive objects too, as one merely switched off would otherwise pass for
        // removed.
        Assert.Null(f.World.Find("OldThing", activeOnly: false));
    }

    [Fact]
    public void Releasing_unused_assets_frees_what_only_the_old_scene_held()
    {
        using var f = new EngineFixture();
        var shared = new Sprite("shared", new FixedSprite());
        var oldOnly = new Sprite("old-only", new FixedSprite());
        f.Load("Old", b => { b.Use(shared); b.Use(oldOnly); });
        f.Register("New", b => b.Use(shared));
        var load = f.World.Scenes.LoadAsync("New");
        load.AllowSceneActivation = false;
        f.Frame();
        // While the load is held, Old is still active and keeps both of its sprites loaded.
        Assert.Equal(2, f.World.Assets.LoadedCount);
        load.AllowSceneActivation = true;
        // Asked for before the hand-over has run, yet it must judge by what is in use afterwards:
        // old-only is freed and shared, which New uses, stays.
        var release = f.World.Scenes.UnloadUnusedAssets();
        f.Frame();
        f.Frame();
        Assert.True(release.IsDone);
        Assert.True(shared.IsLoaded);
        Assert.False(oldOnly.IsLoaded);
        // Counts textures on the device, to show that the picture itself went and not just the
        // sprite's loaded mark.
        Assert.Equal(1, f.World.Host.Graphics.LiveTextures);
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_the_current_one_stays()
    {
        using var f = new EngineFixture();
        f.Load("Old");
        // An unknown name still gives back a load object, so callers can set this property without
        // a null check.
        f.World.Scenes.LoadAsync("Nowhere").AllowSceneActivation = false;
        f.Frames(2);
        Assert.Equal("Old", f.World.Scenes.Active!.Name);
        Assert.Contains(f.Log.History, e => e.Level == LogLevel.Error && e.Text.Contains("Nowhere"));
    }
}
