namespace BubbleBloom.Platform;

/// <summary>
/// A background scene load. Progress runs from 0 to 0.9 while the scene is built; a held load
/// (activation not allowed) stays at 0.9 until <see cref="AllowSceneActivation"/> is set, then the
/// scene replaces the current ones and the load reports 1 and done.
/// </summary>
public sealed class SceneLoad : IAsyncOperation
{
    internal SceneLoad(string name, Scene scene, IEnumerator<float> build)
    {
        SceneName = name;
        Scene = scene;
        Build = build;
    }

    public string SceneName { get; }
    internal Scene Scene { get; }
    internal IEnumerator<float>? Build { get; set; }
    internal bool BuildFinished { get; set; }

    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
}

/// <summary>An operation that completes at the start of a later frame (asset release, unload).</summary>
public sealed class FrameOperation : IAsyncOperation
{
    public bool IsDone { get; internal set; }
}
