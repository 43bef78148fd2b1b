namespace BubbleBloom.Platform;

/// <summary>
/// A background scene load. Progress runs from 0 to 0.9 while the scene is built and its assets are
/// made ready (the build's own progress times the share of its assets that are ready); a held load
/// (activation not allowed) stays at 0.9 until <see cref="AllowSceneActivation"/> is set, then the
/// scene replaces the current ones and the load reports 1 and done.
/// </summary>
public sealed class SceneLoad : IAsyncOperation
{
    internal SceneLoad(string name, Scene scene, IEnumerator<float> build, GameObject? cover)
    {
        SceneName = name;
        Scene = scene;
        Build = build;
        Cover = cover;
    }

    public string SceneName { get; }
    internal Scene Scene { get; }
    internal IEnumerator<float>? Build { get; set; }
    /// <summary>The scene's objects are built and its assets ready: it can be shown.</summary>
    internal bool BuildFinished { get; set; }
    /// <summary>The last progress the build itself reported (0..1).</summary>
    internal float BuildProgress { get; set; }

    /// <summary>
    /// What covers the active scene while this one loads (its loading screen), or null. The new scene's
    /// pictures are made only once the art under the cover is let go.
    /// </summary>
    internal GameObject? Cover { get; set; }

    /// <summary>The art under the cover went, and the host is tidying the room it left before the new pictures are made.</summary>
    internal bool MakingRoom { get; set; }

    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
}

/// <summary>An operation that completes at the start of a later frame (asset release, unload).</summary>
public sealed class FrameOperation : IAsyncOperation
{
    public bool IsDone { get; internal set; }
}
