/*
 * Builds a complete game world without a window for the engine tests and steps it by hand. A test
 * registers or loads a scene from a lambda, then calls Frame, Frames or Seconds; each frame
 * advances by the same fixed time, so results do not depend on the machine's speed. Recorder
 * components can share one journal to show the order of lifecycle steps across objects.
 */
using BubbleBloom.Hosting;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Engine;

/// <summary>A headless world on a fresh data folder, with scenes made from lambdas.</summary>
public sealed class EngineFixture : IDisposable
{
    public EngineFixture(string? dataFolder = null, int seed = 1)
    {
        // Comes before the world is built, so it starts without instances left by an earlier
        // fixture.
        SharedInstances.Clear();
        Folder = dataFolder ?? Path.Combine(Path.GetTempPath(), "bb-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Host = new HeadlessHost(Folder);
        Log = new DebugLog();
        Prefs = new PreferenceStore(Folder, Log);
        World = new GameWorld(Host, Log, Prefs, seed);
        // The world needs the host in its constructor, so the host can learn of the world only
        // afterwards.
        Host.Attach(World);
    }

    public string Folder { get; }
    public HeadlessHost Host { get; }
    public DebugLog Log { get; }
    public PreferenceStore Prefs { get; }
    public GameWorld World { get; }

    private sealed class LambdaScene : SceneDefinition
    {
        private readonly Action<SceneBuilder> build;
        public LambdaScene(string name, Action<SceneBuilder> build) { Name = name; this.build = build; }
        public override string Name { get; }
        /// <summary>
        /// As an iterator, it runs the lambda only when the scene loader asks for the first step,
        /// and then in one go.
        /// </summary>
        public override IEnumerable<float> Build(SceneBuilder builder) { build(builder); yield return 1f; }
    }

    /// <summary>
    /// Each load gets a new definition, so the lambda runs again.
    /// </summary>
    public void Register(string name, Action<SceneBuilder> build) => World.Scenes.Register(name, () => new LambdaScene(name, build));

    /// <summary>Registers and activates a scene at once.</summary>
    public Scene Load(string name, Action<SceneBuilder>? build = null)
    {
        Register(name, build ?? (_ => { }));
        return World.Scenes.LoadNow(name);
    }

    public void Frame() => World.RunFrame(HeadlessHost.FrameTime);

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of simulated real time have passed.</summary>
    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds / HeadlessHost.FrameTime - 1e-6));

    public void Dispose()
    {
        // Deletes the folder even if the caller supplied it; a failed deletion does not fail the
        // test.
        try { Directory.Delete(Folder, recursive: true); } catch { }
    }
}

/// <summary>A component that writes every lifecycle step it gets into a shared journal.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Steps that arrive while this is null are dropped.
    /// </summary>
    public List<string>? Journal;
    public string Label = "";

    private void Note(string step) => Journal?.Add(Label + "." + step);

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
