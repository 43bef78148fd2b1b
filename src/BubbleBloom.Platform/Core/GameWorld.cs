using System.Reflection;

namespace BubbleBloom.Platform;

/// <summary>
/// The engine: the scene tree and every service the game runs on. One frame, always in this order:
/// <list type="number">
/// <item>main-thread callbacks, scene loads and hand-over, scheduled sounds;</item>
/// <item>pending starts (so a scene or an object switched on has started before it hears input or contacts);</item>
/// <item>input: keys (which may press or carry as the pointer would), then pointer events (press, drag, release);</item>
/// <item>fixed physics steps of 0.02 s with trigger events, each after the starts still pending;</item>
/// <item>pending starts, then per-frame updates;</item>
/// <item>timed routines;</item>
/// <item>tweens, then what follows the pointer is placed;</item>
/// <item>delayed calls;</item>
/// <item>end-of-frame routines, then objects destroyed during the frame are removed;</item>
/// <item>the host draws, then frame captures asked for this frame are read.</item>
/// </list>
/// </summary>
public sealed class GameWorld
{
    public GameWorld(IHostServices host, DebugLog log, PreferenceStore prefs, int seed = 0)
    {
        Host = host;
        Log = log;
        Prefs = prefs;
        Random = new GameRandom(seed);
        EffectsRandom = new GameRandom(EffectsSeed(seed));
        Clock = new GameClock();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        Tweens = new TweenEngine(this);
        Scenes = new SceneManager(this);
        Assets = new AssetRegistry(this);
        Pointer = new PointerSystem(this);
        Keys = new KeyboardFocus(this);
        Physics = new PhysicsWorld(this);
        Audio = new AudioScheduler();
        AudioDevice = host.Audio;
        Dispatcher = new MainThreadDispatcher();
        Capture = new FrameCaptureQueue(Log);
    }

    public IHostServices Host { get; }

    /// <summary>What audio sources play through: the host's device, or something standing in front of it (the sound log).</summary>
    public IAudioDevice AudioDevice { get; set; }
    public DebugLog Log { get; }
    public PreferenceStore Prefs { get; }
    /// <summary>Gameplay's random numbers (prices, shuffles, scores): nothing else draws from them, so a seed replays a game.</summary>
    public GameRandom Random { get; }
    /// <summary>Decoration's random numbers (particles, drifting bubbles), kept apart so effects never shift gameplay's draws.</summary>
    public GameRandom EffectsRandom { get; }

    /// <summary>The effects stream's seed, derived from the game's so both replay together yet differ.</summary>
    public static int EffectsSeed(int seed) => unchecked(seed * -1640531535 + 0x5bd1e995);
    public GameClock Clock { get; }
    public Lifecycle Lifecycle { get; }
    public RoutineScheduler Routines { get; }
    public DelayedCalls DelayedCalls { get; }
    public TweenEngine Tweens { get; }
    public SceneManager Scenes { get; }
    public AssetRegistry Assets { get; }
    public PointerSystem Pointer { get; }
    /// <summary>The keyboard: the focus ring, and keys that press what it is on or carry a tool.</summary>
    public KeyboardFocus Keys { get; }
    public PhysicsWorld Physics { get; }
    public AudioScheduler Audio { get; }
    public MainThreadDispatcher Dispatcher { get; }
    public FrameCaptureQueue Capture { get; }
    public ScreenInfo Screen => Host.Screen;

    /// <summary>The cameras; the view and the pointer follow the main one.</summary>
    public CameraSet Cameras { get; } = new();

    /// <summary>A window pixel to the world point under it, through the main camera.</summary>
    public System.Numerics.Vector2 ScreenToWorld(System.Numerics.Vector2 pixel)
    {
        var view = Screen.PixelToWorld(pixel);
        return System.Numerics.Matrix3x2.Invert(Cameras.View, out var toWorld) ? System.Numerics.Vector2.Transform(view, toWorld) : view;
    }

    /// <summary>A world point to the window pixel it is drawn at, through the main camera.</summary>
    public System.Numerics.Vector2 WorldToScreen(System.Numerics.Vector2 point) =>
        Screen.WorldToPixel(System.Numerics.Vector2.Transform(point, Cameras.View));

    /// <summary>Extra services by type (ad network, consent, analytics), set by the host.</summary>
    public ServiceSet Services { get; } = new();

    /// <summary>
    /// Set where frames are simulated faster than real time (headless): game code that hands work to
    /// another thread waits for it in the frame, so results arrive on the same frame in every run.
    /// </summary>
    public bool WaitsForWorkers { get; set; }

    /// <summary>Reads and writes picture files (photos); set by the host. Without it no photo can be kept or shown.</summary>
    public IImageCodec? Images { get; set; }

    /// <summary>Failures caught at component boundaries, counted for tests and diagnostics (each one, logged or not).</summary>
    public int FailureCount { get; private set; }

    /// <summary>The component whose handler is running now (set around every call into game code), or null.</summary>
    public Component? Running { get; internal set; }

    // Which faults have been logged already: a handler that fails the same way every frame is logged once.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Component, HashSet<string>> reported = new();
    private readonly HashSet<string> reportedNamed = new();
    private readonly HashSet<string> reportedEngine = new();

    private long transformStamp;

    /// <summary>A new stamp for a world matrix just worked out (never 0, never handed out twice).</summary>
    internal long NextTransformStamp() => ++transformStamp;

    /// <summary>Creates an object in the active scene (or under <paramref name="parent"/>); it is live at once if its parent is.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null) =>
        CreateObject(name, parent, parent?.Scene ?? Scenes.Active ?? Scenes.Survivors);

    internal GameObject CreateObject(string name, GameObject? parent, Scene scene)
    {
        var o = new GameObject(this, name, parent == null ? scene : null);
        if (parent != null) o.SetParent(parent);
        else scene.Roots.Add(o);
        return o;
    }

    /// <summary>
    /// A copy of <paramref name="template"/>'s whole tree under <paramref name="parent"/> (or in the template's
    /// scene), named as the template unless <paramref name="name"/> is given. References inside the template's
    /// tree point into the copy; lists and arrays are the copy's own. The copy is placed last among its siblings.
    /// </summary>
    public GameObject Instantiate(GameObject template, GameObject? parent = null, string? name = null) =>
        ObjectCopier.Copy(this, template, parent, name);

    /// <summary>The first live object with this name (active scene first, then the survivors).</summary>
    /// <remarks>A plain walk of the tree that allocates nothing; with <paramref name="activeOnly"/>, switched-off branches are skipped whole.</remarks>
    public GameObject? Find(string name, bool activeOnly = true)
    {
        var active = Scenes.Active;
        return (active != null ? FindIn(active, name, activeOnly) : null) ?? FindIn(Scenes.Survivors, name, activeOnly);
    }

    private static GameObject? FindIn(Scene scene, string name, bool activeOnly)
    {
        if (activeOnly && !scene.IsLive) return null;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = FindIn(roots[i], name, activeOnly);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject o, string name, bool activeOnly)
    {
        // Nothing under a switched-off or destroyed object is active in the hierarchy.
        if (activeOnly && (!o.ActiveSelf || o.IsDestroyed)) return null;
        if (o.Name == name) return o;
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindIn(children[i], name, activeOnly);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>All live objects, in draw order (active scene, then survivors).</summary>
    public IEnumerable<GameObject> AllObjects() => Scenes.LiveScenes().SelectMany(s => s.AllObjects());

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds, up to and including the end-of-frame step.</summary>
    public void RunFrame(double realDelta)
    {
        // A host that draws nothing (a test world) never reads its frames back: captures asked for last
        // frame are answered now from a plain picture of the tree, so a routine waiting on one goes on.
        if (Capture.MissedADraw) AfterDraw(() => SoftwareFrame.Render(this));
        var outerContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainLoop);
        try { RunSteps(realDelta); }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outerContext);
            Capture.FrameRan();
        }
    }

    /// <summary>Where game code's <c>await</c> continues: posted to the main loop, run at the start of a frame.</summary>
    public SynchronizationContext MainLoop => mainLoop ??= new MainLoopContext(Dispatcher);
    private SynchronizationContext? mainLoop;

    private void RunSteps(double realDelta)
    {
        Clock.BeginFrame(realDelta);
        Log.Frame = Clock.FrameCount;
        // Game code is guarded where it is called; these guards only keep an engine fault in one step
        // from ending the game or skipping the rest of the frame.
        try { Dispatcher.Drain(this); } catch (Exception e) { ReportEngineFailure("main-thread callbacks", e); }
        try { Scenes.Process(); } catch (Exception e) { ReportEngineFailure("scene loading", e); }
        try { Audio.Tick(); } catch (Exception e) { ReportEngineFailure("scheduled sounds", e); }
        try { Lifecycle.RunStarts(); } catch (Exception e) { ReportEngineFailure("starts", e); }
        try { Keys.Process(); } catch (Exception e) { ReportEngineFailure("keys", e); }
        try { Pointer.Process(); } catch (Exception e) { ReportEngineFailure("input", e); }
        try { Physics.Advance(Clock.DeltaTime); } catch (Exception e) { ReportEngineFailure("physics", e); }
        try { Lifecycle.RunUpdates(); } catch (Exception e) { ReportEngineFailure("updates", e); }
        try { Routines.RunFrame(); } catch (Exception e) { ReportEngineFailure("routines", e); }
        try { Tweens.Update(); } catch (Exception e) { ReportEngineFailure("tweens", e); }
        try { Pointer.PlaceFollowers(); } catch (Exception e) { ReportEngineFailure("pointer followers", e); }
        try { DelayedCalls.Run(); } catch (Exception e) { ReportEngineFailure("delayed calls", e); }
        try { Routines.RunEndOfFrame(); } catch (Exception e) { ReportEngineFailure("end-of-frame routines", e); }
        try { Lifecycle.FlushDestroyed(); } catch (Exception e) { ReportEngineFailure("removing destroyed objects", e); }
        try { AudioDevice.Update(); } catch (Exception e) { ReportEngineFailure("audio", e); }
        Running = null;
    }

    /// <summary>After the host has drawn the frame: hand it any frame captures asked for during the frame.</summary>
    public void AfterDraw(Func<RgbImage> readFrame) => Capture.Fulfil(readFrame, Log);

    /// <summary>
    /// A handler of <paramref name="c"/> failed in <paramref name="step"/>: logged as an error naming the
    /// component and its object, once for each way it fails; the caller stops that handler and goes on.
    /// </summary>
    internal void ReportFailure(Component c, string step, Exception e)
    {
        e = Unwrap(e);
        FailureCount++;
        if (!FirstTime(c, step + "|" + e.GetType().FullName)) return;
        var where = c.OwnerOrNull is not { } o ? "(detached)" : o.IsDestroyed || c.Destroyed ? o.Name + " (destroyed)" : o.Name;
        Log.Error($"{c.GetType().Name} on '{where}' failed in {step}: {e.GetType().Name}: {e.Message}");
    }

    /// <summary>A failure with no component to blame: game code run outside any handler, or a fault of the engine itself.</summary>
    internal void ReportFailure(string what, Exception e)
    {
        e = Unwrap(e);
        FailureCount++;
        if (!reportedNamed.Add(what + "|" + e.GetType().FullName)) return;
        Log.Error($"{what} failed: {e.GetType().Name}: {e.Message}");
    }

    private void ReportEngineFailure(string step, Exception e)
    {
        e = Unwrap(e);
        FailureCount++;
        if (!reportedEngine.Add(step + "|" + e.GetType().FullName + "|" + e.Message)) return;
        var at = e.StackTrace?.Split('\n', 2)[0].Trim();
        Log.Error($"The frame's {step} failed: {e.GetType().Name}: {e.Message}{(string.IsNullOrEmpty(at) ? "" : " (" + at + ")")}");
    }

    private bool FirstTime(Component who, string how) => reported.GetOrCreateValue(who).Add(how);

    private static Exception Unwrap(Exception e) =>
        e is TargetInvocationException { InnerException: { } inner } ? inner : e;
}

/// <summary>A small typed bag of optional services.</summary>
public sealed class ServiceSet
{
    private readonly Dictionary<Type, object> items = new();
    public void Set<T>(T service) where T : class => items[typeof(T)] = service;
    public T? Get<T>() where T : class => items.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
