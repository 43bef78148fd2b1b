using System.Diagnostics;

namespace BubbleBloom.Platform;

/// <summary>
/// Loads scenes by name in the background and hands over: a loaded scene replaces all current
/// scenes except the objects marked to survive.
/// </summary>
public sealed class SceneManager
{
    private readonly GameWorld world;
    private readonly Dictionary<string, Func<SceneDefinition>> definitions = new(StringComparer.Ordinal);
    private readonly List<SceneLoad> loads = new();
    private readonly List<FrameOperation> pendingReleases = new();

    internal SceneManager(GameWorld world)
    {
        this.world = world;
        Survivors = new Scene("DontDestroyOnLoad") { IsLive = true };
    }

    /// <summary>How long, in milliseconds of real time per frame, the loader may spend building; infinite builds a scene in one go.</summary>
    public double BuildBudgetMs { get; set; } = double.PositiveInfinity;

    /// <summary>The scene of the objects that outlive every change of scene.</summary>
    public Scene Survivors { get; }

    /// <summary>The current (last activated) scene.</summary>
    public Scene? Active { get; private set; }

    public IReadOnlyList<SceneLoad> PendingLoads => loads;

    /// <summary>
    /// Scenes visited again and again (the selection screen): when one is left its art stays ready, within
    /// the host's budget for kept art, so coming back takes a short load instead of making it all again.
    /// </summary>
    public ISet<string> KeepArtOf { get; } = new HashSet<string>(StringComparer.Ordinal);

    /// <summary>Whether a load behind a cover lets go of what its cover hides before the new scene's art is made (off: both are held until the hand-over, to compare).</summary>
    public bool LetGoUnderCovers { get; set; } = true;

    /// <summary>Raised after a scene has replaced the old ones (name of the new scene).</summary>
    public event Action<Scene>? SceneActivated;

    public void Register(string name, Func<SceneDefinition> factory) => definitions[name] = factory;

    public bool IsRegistered(string name) => definitions.ContainsKey(name);

    public IEnumerable<string> Names => definitions.Keys;

    /// <summary>Every live scene: the active one and the survivors.</summary>
    public IEnumerable<Scene> LiveScenes()
    {
        if (Active != null) yield return Active;
        yield return Survivors;
    }

    /// <summary>
    /// Starts a background load of the named scene (replacing the current scenes once activated). Given a
    /// <paramref name="cover"/> of the active scene (its loading screen: opaque, over the whole screen), the
    /// active scene's pictures only it hides are let go once the new scene is built, so both scenes' art is
    /// never held at once; the new scene's new pictures are made only then, and from then on the active
    /// scene is drawn from its cover on.
    /// </summary>
    public SceneLoad LoadAsync(string name, GameObject? cover = null)
    {
        var scene = new Scene(name);
        if (!LetGoUnderCovers) cover = null;
        if (cover != null) scene.Deferred = new HashSet<Asset>();
        IEnumerator<float> build;
        if (definitions.TryGetValue(name, out var factory))
        {
            var builder = new SceneBuilder(world, scene);
            build = factory().Build(builder).GetEnumerator();
        }
        else
        {
            world.Log.Error($"Scene '{name}' couldn't be loaded because it is not known.");
            build = Enumerable.Empty<float>().GetEnumerator();
        }
        var load = new SceneLoad(name, scene, build, cover);
        loads.Add(load);
        // With no frame budget (the headless runner) the scene is built at once, so a load is complete when asked for.
        if (double.IsPositiveInfinity(BuildBudgetMs)) StepBuild(load, BuildBudgetMs);
        return load;
    }

    /// <summary>Loads and activates a scene at once (tests, tools, the first scene).</summary>
    public Scene LoadNow(string name)
    {
        var load = LoadAsync(name);
        StepBuild(load, double.PositiveInfinity);
        CompleteNow(load);
        Activate(load);
        return load.Scene;
    }

    /// <summary>
    /// Loads and shows the first scene of the run as soon as its first picture (its backdrop) is ready:
    /// the rest of its art and its labels arrive over the next frames, so the window shows something
    /// at once instead of waiting for every picture.
    /// </summary>
    public Scene LoadFirst(string name)
    {
        var load = LoadAsync(name);
        StepBuild(load, double.PositiveInfinity);
        if (load.Scene.FirstAsset is { } first) world.Host.Graphics.CompleteNow(first);
        Activate(load);
        return load.Scene;
    }

    /// <summary>An unload of a scene by name; a scene that is still loading is left intact.</summary>
    public FrameOperation UnloadAsync(string name)
    {
        var op = new FrameOperation();
        if (Active != null && Active.Name == name && !loads.Exists(l => l.SceneName == name))
        {
            Unload(Active);
            Active = null;
        }
        pendingReleases.Add(op);
        return op;
    }

    /// <summary>Releases every asset no live or loading scene holds; done at the start of the next frame.</summary>
    public FrameOperation UnloadUnusedAssets()
    {
        var op = new FrameOperation();
        pendingReleases.Add(op);
        return op;
    }

    internal void MoveToSurvivors(GameObject o)
    {
        if (o.Parent != null) { world.Log.Warning($"Only root objects can survive scene changes ('{o.Name}')."); return; }
        if (o.Scene == Survivors) return;
        o.Scene?.Roots.Remove(o);
        o.OwnerScene = Survivors;
        Survivors.Roots.Add(o);
        world.Assets.HoldVisuals(o, Survivors);
    }

    /// <summary>Called at the start of every frame: build steps, activation, then asset releases.</summary>
    internal void Process()
    {
        UncoverIfGone();
        foreach (var load in loads.ToArray())
        {
            if (!load.BuildFinished) StepBuild(load, BuildBudgetMs);
            if (load.BuildFinished && load.AllowSceneActivation)
            {
                Activate(load);
                // One hand-over per frame; what the old scene leaves goes in the next frames, each step in
                // a frame of its own, since the new scene's first frame already starts all its components.
                return;
            }
        }
        // After any hand-over, so that what only the old scene held goes too.
        if (pendingReleases.Count > 0)
        {
            world.Assets.ReleaseUnused(loads.Select(l => l.Scene).Concat(LiveScenes()));
            foreach (var op in pendingReleases) op.IsDone = true;
            pendingReleases.Clear();
            collectDue = true;
        }
        else if (collectDue)
        {
            collectDue = false;
            // In the background: the frame does not wait for the collector (its start still stops the
            // frame a few milliseconds, so not in the frame of the release itself).
            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        }
    }

    /// <summary>Whether a release of assets was made and the collector is to be started in the next frame.</summary>
    private bool collectDue;

    private void StepBuild(SceneLoad load, double budgetMs, bool wait = false)
    {
        var sw = Stopwatch.StartNew();
        var build = load.Build;
        while (build != null)
        {
            bool more;
            try { more = build.MoveNext(); }
            catch (Exception e)
            {
                world.Log.Error($"Scene '{load.SceneName}' failed to build: {e.Message}");
                more = false;
            }
            if (!more)
            {
                load.Build = null;
                load.BuildProgress = 1f;
                break;
            }
            load.BuildProgress = Math.Clamp(build.Current, 0f, 1f);
            UpdateProgress(load, out _);
            if (sw.Elapsed.TotalMilliseconds >= budgetMs) return;
        }
        if (load.Scene.Deferred != null && !LetGoUnderCover(load)) return;
        // Built: shown once every asset it took is ready and the host has made what its objects draw.
        if (UpdateProgress(load, out var assetsReady) && assetsReady && world.Host.Graphics.PrepareScene(load.Scene, wait))
        {
            load.BuildFinished = true;
            load.Progress = 0.9f;
        }
    }

    /// <summary>
    /// A scene built behind a cover: once the cover's own pictures are ready, the active scene is drawn from
    /// the cover on and what only the cover hides is let go; once the host has tidied the room that left, the
    /// new scene's pictures are made. False while the cover still waits for its pictures or the host tidies.
    /// Art kept for the scene's next visit is not let go.
    /// </summary>
    private bool LetGoUnderCover(SceneLoad load)
    {
        if (load.Cover is { } cover)
        {
            var old = Active;
            if (old != null && cover.Scene == old && cover.ActiveInHierarchy
                && !(KeepArtOf.Contains(old.Name) && world.Assets.WouldKeep(old)))
            {
                if (!world.Assets.CoverReady(cover)) return false;
                old.CoveredBy = cover;
                world.Assets.ReleaseUnderCover(old, cover, loads.Select(l => l.Scene).Append(Survivors));
                load.MakingRoom = true;
            }
            load.Cover = null;
        }
        if (load.MakingRoom && !world.Host.Graphics.MakeRoom()) return false;
        load.MakingRoom = false;
        world.Assets.PrepareDeferred(load.Scene);
        return true;
    }

    /// <summary>A cover switched off or destroyed hides nothing any more: the scene takes back the art its objects show.</summary>
    private void UncoverIfGone()
    {
        if (Active is not { CoveredBy: { } cover } scene || cover.ActiveInHierarchy) return;
        scene.CoveredBy = null;
        foreach (var root in scene.Roots.ToArray()) world.Assets.HoldVisuals(root, scene);
    }

    /// <summary>
    /// The load's progress: the build's own progress times the share of its assets ready so far, never
    /// going back. True when the build has ended; <paramref name="assetsReady"/> when every asset is ready.
    /// </summary>
    private bool UpdateProgress(SceneLoad load, out bool assetsReady)
    {
        var graphics = world.Host.Graphics;
        var deferred = load.Scene.Deferred;
        int total = 0, ready = 0;
        foreach (var a in load.Scene.Assets)
        {
            total++;
            if ((deferred == null || !deferred.Contains(a)) && graphics.IsReady(a)) ready++;
        }
        assetsReady = ready == total;
        var share = total == 0 ? 1f : ready / (float)total;
        load.Progress = Math.Max(load.Progress, Math.Min(0.9f, load.BuildProgress * share * 0.9f));
        return load.Build == null;
    }

    /// <summary>Waits for everything a scene built at once still needs (the first scene, which is shown at once).</summary>
    private void CompleteNow(SceneLoad load)
    {
        foreach (var a in load.Scene.Assets) world.Host.Graphics.CompleteNow(a);
        if (!load.BuildFinished) StepBuild(load, double.PositiveInfinity, wait: true);
    }

    private void Activate(SceneLoad load)
    {
        loads.Remove(load);
        // Every pending load that was replaced by this one goes as well.
        var old = Active;
        if (old != null) Unload(old);
        Active = load.Scene;
        load.Scene.IsLive = true;
        load.Progress = 1f;
        load.IsDone = true;
        foreach (var root in load.Scene.Roots.ToArray()) world.Lifecycle.ActivateTree(root);
        world.Log.Write(LogLevel.Info, $"Scene '{load.SceneName}' is active.");
        SceneActivated?.Invoke(load.Scene);
    }

    private void Unload(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray()) world.Lifecycle.DestroyNow(root);
        scene.IsLive = false;
        scene.Roots.Clear();
        if (KeepArtOf.Contains(scene.Name)) world.Assets.Keep(scene);
        scene.CoveredBy = null;
        world.Assets.DropScene(scene);
    }
}
