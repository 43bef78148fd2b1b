namespace BubbleBloom.Platform;

/// <summary>A loaded scene: its root objects and the assets it holds.</summary>
public sealed class Scene
{
    internal Scene(string name) => Name = name;

    public string Name { get; }

    /// <summary>Root objects in draw order.</summary>
    public List<GameObject> Roots { get; } = new();

    /// <summary>True once the scene has been activated (its objects run); false while it is still loading or after unload.</summary>
    public bool IsLive { get; internal set; }

    /// <summary>Assets this scene holds; released with the scene when nothing else holds them.</summary>
    internal HashSet<Asset> Assets { get; } = new();

    /// <summary>The first asset the scene took (what its first frame shows first: its backdrop).</summary>
    internal Asset? FirstAsset { get; set; }

    /// <summary>
    /// Assets taken while the scene loads behind a cover, made only once what the cover hides is let go
    /// (<see cref="SceneLoad.Cover"/>); null when the scene's assets are made as it takes them.
    /// </summary>
    internal HashSet<Asset>? Deferred { get; set; }

    /// <summary>
    /// An opaque object over the whole screen (a loading screen): what the scene draws before it is hidden
    /// under it, is not drawn and holds no art. Null: the whole scene is drawn.
    /// </summary>
    public GameObject? CoveredBy { get; internal set; }

    public GameObject? FindRoot(string name) => Roots.Find(r => r.Name == name);

    /// <summary>The first object of this scene with the given name, depth first.</summary>
    public GameObject? Find(string name)
    {
        foreach (var r in Roots)
        {
            var f = r.FindDeep(name);
            if (f != null) return f;
        }
        return null;
    }

    public IEnumerable<GameObject> AllObjects() => Roots.ToArray().SelectMany(r => r.SelfAndDescendants());

    public override string ToString() => Name;
}
