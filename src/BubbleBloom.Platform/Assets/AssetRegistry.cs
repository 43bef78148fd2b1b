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
        if (!asset.IsLoaded)
        {
            try { world.Host.Graphics.Prepare(asset); }
            catch (Exception e) { world.Log.Error($"Asset '{asset.Key}' could not be prepared: {e.Message}"); }
            asset.IsLoaded = true;
            loaded.Add(asset);
        }
    }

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
            {
                var sprite = c switch
                {
                    Image i => i.Sprite,
                    SpriteRenderer r => r.Sprite,
                    SpriteMask m => m.Sprite,
                    ParticleEffect p => p.Sprite,
                    _ => null,
                };
                if (sprite != null) Hold(scene, sprite);
            }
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
    /// the unused assets) as long as all kept art fits the host's budget; else it goes as any other.
    /// </summary>
    internal void Keep(Scene scene)
    {
        kept.Remove(scene.Name);
        var budget = world.Host.Graphics.KeptArtBudgetBytes;
        if (budget <= 0) return;
        var assets = new HashSet<Asset>(scene.Assets);
        var bytes = BytesOf(assets);
        if (bytes + KeptBytes > budget)
        {
            world.Log.Info($"The art of scene '{scene.Name}' ({bytes >> 20} MB) is over the budget for kept art ({budget >> 20} MB): it is released.");
            return;
        }
        kept[scene.Name] = assets;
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
