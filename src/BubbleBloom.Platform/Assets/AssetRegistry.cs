namespace BubbleBloom.Platform;

/// <summary>
/// Tracks which scenes hold which assets, asks the host to prepare an asset when a scene first takes it,
/// and to release it once no scene holds it any more and unused assets are released.
/// </summary>
public sealed class AssetRegistry
{
    private readonly GameWorld world;
    private readonly HashSet<Asset> loaded = new();
    /// <summary>The art of scenes left a moment ago that is kept ready for their next visit, by scene name.</summary>
    private readonly Dictionary<string, HashSet<Asset>> kept = new(StringComparer.Ordinal);

    internal AssetRegistry(GameWorld world) => this.world = world;

    /// <summary>Assets the host has loaded now.</summary>
    public int LoadedCount => loaded.Count;

    public IEnumerable<Asset> Loaded => loaded;

    internal void Acquire(Scene scene, Asset asset)
    {
        scene.Assets.Add(asset);
        scene.FirstAsset ??= asset;
        if (asset.IsLoaded) return;
        if (scene.Deferred != null) scene.Deferred.Add(asset);
        else Load(asset);
    }

    private void Load(Asset asset)
    {
        try { world.Host.Graphics.Prepare(asset); }
        catch (Exception e) { world.Log.Error($"Asset '{asset.Key}' could not be prepared: {e.Message}"); }
        asset.IsLoaded = true;
        loaded.Add(asset);
    }

    /// <summary>Makes the assets a scene took while it waited behind a cover; from now on it makes them as it takes them.</summary>
    internal void PrepareDeferred(Scene scene)
    {
        var deferred = scene.Deferred;
        scene.Deferred = null;
        if (deferred == null) return;
        foreach (var a in deferred)
            if (!a.IsLoaded && scene.Assets.Contains(a)) Load(a);
    }

    /// <summary>Whether every picture the cover itself shows is ready to draw (it hides what lies under it only then).</summary>
    internal bool CoverReady(GameObject cover)
    {
        foreach (var o in cover.SelfAndDescendants())
            foreach (var c in o.Components)
                if (SpriteOf(c) is { } sprite && sprite.IsLoaded && !world.Host.Graphics.IsReady(sprite)) return false;
        return true;
    }

    /// <summary>
    /// Lets go of the pictures of <paramref name="scene"/> that only what its cover hides shows: those of its
    /// objects drawn before the cover, which neither the cover, anything drawn after it, nor
    /// <paramref name="holders"/> (the scene being loaded, the survivors) nor the art kept for a next visit holds.
    /// Sounds stay: they may still be playing.
    /// </summary>
    internal void ReleaseUnderCover(Scene scene, GameObject cover, IEnumerable<Scene> holders)
    {
        var held = ShownFrom(scene, cover);
        foreach (var s in holders) held.UnionWith(s.Assets);
        foreach (var k in kept.Values) held.UnionWith(k);
        int count = 0;
        long bytes = 0;
        foreach (var a in scene.Assets.ToArray())
        {
            if (a is not Sprite || held.Contains(a)) continue;
            bytes += world.Host.Graphics.BytesOf(a);
            count++;
            scene.Assets.Remove(a);
            Release(a);
        }
        if (count > 0) world.Log.Info($"{count} pictures of scene '{scene.Name}' ({bytes >> 20} MB) are let go under its loading screen.");
    }

    /// <summary>The pictures shown by the cover and by every object drawn after it (later siblings, later roots).</summary>
    private static HashSet<Asset> ShownFrom(Scene scene, GameObject cover)
    {
        var shown = new HashSet<Asset>();
        var reached = false;
        void Visit(GameObject o)
        {
            if (o == cover) reached = true;
            if (reached)
                foreach (var c in o.Components)
                    if (SpriteOf(c) is { } sprite) shown.Add(sprite);
            foreach (var child in o.Children) Visit(child);
        }
        foreach (var root in scene.Roots) Visit(root);
        return shown;
    }

    private static Sprite? SpriteOf(Component c) => c switch
    {
        Image i => i.Sprite,
        SpriteRenderer r => r.Sprite,
        SpriteMask m => m.Sprite,
        ParticleEffect p => p.Sprite,
        _ => null,
    };

    /// <summary>A visual of <paramref name="scene"/> shows <paramref name="asset"/>: the scene holds it from now on.</summary>
    internal void Hold(Scene scene, Asset asset)
    {
        if (scene.Assets.Contains(asset) && asset.IsLoaded) return;
        Acquire(scene, asset);
    }

    /// <summary>Objects moved to the survivors take the pictures they show along, so those outlive the old scene.</summary>
    internal void HoldVisuals(GameObject root, Scene scene)
    {
        foreach (var o in root.SelfAndDescendants())
            foreach (var c in o.Components)
                if (SpriteOf(c) is { } sprite) Hold(scene, sprite);
    }

    /// <summary>Takes an asset for the current scene at run time (a photo texture, say).</summary>
    public T UseInActiveScene<T>(T asset) where T : Asset
    {
        var scene = world.Scenes.Active ?? world.Scenes.Survivors;
        Acquire(scene, asset);
        return asset;
    }

    /// <summary>Takes an asset for the objects that outlive scene changes (made at run time): it stays loaded for the whole run.</summary>
    public T UseSurviving<T>(T asset) where T : Asset
    {
        Acquire(world.Scenes.Survivors, asset);
        return asset;
    }

    /// <summary>Releases an asset at once, whoever holds it (a deleted photo).</summary>
    public void ReleaseNow(Asset asset)
    {
        foreach (var s in world.Scenes.LiveScenes()) s.Assets.Remove(asset);
        foreach (var k in kept.Values) k.Remove(asset);
        Release(asset);
    }

    internal void DropScene(Scene scene) => scene.Assets.Clear();

    /// <summary>Bytes the host spends on the art kept for scenes that were left.</summary>
    public long KeptBytes => kept.Values.Sum(BytesOf);

    /// <summary>Names of the scenes whose art is kept now.</summary>
    public IEnumerable<string> KeptScenes => kept.Keys;

    /// <summary>
    /// A scene that will be visited again soon is being left: its art stays ready (is not released with
    /// the unused assets) as long as all kept art fits the host's budget; else it goes as any other, as does
    /// a scene whose art was let go under its loading screen.
    /// </summary>
    internal void Keep(Scene scene)
    {
        kept.Remove(scene.Name);
        var budget = world.Host.Graphics.KeptArtBudgetBytes;
        // Art let go under the loading screen did not fit: what is left (the loading screen's) is not worth keeping.
        if (budget <= 0 || scene.CoveredBy != null) return;
        var assets = new HashSet<Asset>(scene.Assets);
        var bytes = BytesOf(assets);
        if (bytes + KeptBytes > budget)
        {
            world.Log.Info($"The art of scene '{scene.Name}' ({bytes >> 20} MB) is over the budget for kept art ({budget >> 20} MB): it is released.");
            return;
        }
        kept[scene.Name] = assets;
    }

    /// <summary>Whether the scene's art would be kept for its next visit if it were left now.</summary>
    internal bool WouldKeep(Scene scene)
    {
        var budget = world.Host.Graphics.KeptArtBudgetBytes;
        if (budget <= 0) return false;
        var others = kept.Where(k => k.Key != scene.Name).Sum(k => BytesOf(k.Value));
        return BytesOf(scene.Assets) + others <= budget;
    }

    private long BytesOf(HashSet<Asset> assets)
    {
        long bytes = 0;
        foreach (var a in assets) bytes += world.Host.Graphics.BytesOf(a);
        return bytes;
    }

    internal void ReleaseUnused(IEnumerable<Scene> holders)
    {
        var held = new HashSet<Asset>();
        foreach (var s in holders) held.UnionWith(s.Assets);
        foreach (var k in kept.Values) held.UnionWith(k);
        foreach (var a in loaded.ToArray())
            if (!held.Contains(a)) Release(a);
    }

    private void Release(Asset a)
    {
        if (!a.IsLoaded) return;
        try { world.Host.Graphics.Release(a); }
        catch (Exception e) { world.Log.Error($"Asset '{a.Key}' could not be released: {e.Message}"); }
        a.IsLoaded = false;
        a.HostData = null;
        if (a is AudioClip clip) clip.DropSamples();
        loaded.Remove(a);
    }
}
