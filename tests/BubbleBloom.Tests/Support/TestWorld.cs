using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Tweens;

/// <summary>A headless world on an empty, active scene, driven frame by frame with simulated time.</summary>
internal sealed class TestWorld : IDisposable
{
    public const double FrameTime = 1 / 60.0;

    private sealed class EmptyScene : SceneDefinition
    {
        public override string Name => "Test";
        public override IEnumerable<float> Build(SceneBuilder builder) { yield break; }
    }

    public TestWorld(int seed = 0)
    {
        SharedInstances.Clear();
        Host = new TestHost();
        Log = new DebugLog();
        World = new GameWorld(Host, Log, new PreferenceStore(Log), seed);
        World.Scenes.Register("Test", () => new EmptyScene());
        World.Scenes.LoadNow("Test");
        World.RunFrame(FrameTime); // the first frame runs at time 0; from here each frame adds 1/60 s
    }

    public TestHost Host { get; }
    public DebugLog Log { get; }
    public GameWorld World { get; }
    public TweenEngine Tweens => World.Tweens;

    public GameObject Create(string name = "Object", GameObject? parent = null) => World.CreateObject(name, parent);

    /// <summary>Runs <paramref name="frames"/> frames of 1/60 s.</summary>
    public void Frames(int frames)
    {
        for (var i = 0; i < frames; i++) World.RunFrame(FrameTime);
    }

    /// <summary>Runs whole frames of 1/60 s covering <paramref name="seconds"/>.</summary>
    public void Seconds(double seconds) => Frames((int)Math.Round(seconds / FrameTime));

    public void Dispose()
    {
        SharedInstances.Clear();
        try { Directory.Delete(Host.DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
