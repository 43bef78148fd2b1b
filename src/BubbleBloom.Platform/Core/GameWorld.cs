using System.Reflection;

namespace BubbleBloom.Platform;

/// <summary>
/// The engine: the scene tree and every service the game runs on. One frame, always in this order:
/// <list type="number">
/// <item>main-thread callbacks, scene loads and hand-over, scheduled sounds;</item>
/// <item>pending starts (so a scene or an object switched on has started before it hears input or contacts);</item>
/// <item>input events (press, drag, release);</item>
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
        Clock = new GameClock();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        Tweens = new TweenEngine(this);
        Scenes = new SceneManager(this);
        Assets = new AssetRegistry(this);
        Pointer = new PointerSystem(this);
        Physics = new PhysicsWorld(this);
        Audio = new AudioScheduler();
        Dispatcher = new MainThreadDispatcher();
        Capture = new FrameCaptureQueue();
    }

    public IHostServices Host { get; }
    public DebugLog Log { get; }
    public PreferenceStore Prefs { get; }
    public GameRandom Random { get; }
    public GameClock Clock { get; }
    public Lifecycle Lifecycle { get; }
    public RoutineScheduler Routines { get; }
    public DelayedCalls DelayedCalls { get; }
    public TweenEngine Tweens { get; }
    public SceneManager Scenes { get; }
    public AssetRegistry Assets { get; }
    public PointerSystem Pointer { get; }
    public PhysicsWorld Physics { get; }
    public AudioScheduler Audio { get; }
    public MainThreadDispatcher Dispatcher { get; }
    public FrameCaptureQueue Capture { get; }
    public ScreenInfo Screen => Host.Screen;

    /// <summary>Extra services by type (ad network, consent, analytics), set by the host.</summary>
    public ServiceSet Services { get; } = new();

    /// <summary>Failures caught at component boundaries, counted for tests and diagnostics.</summary>
    public int FailureCount { get; private set; }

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
        Clock.BeginFrame(realDelta);
        Log.Frame = Clock.FrameCount;
        Dispatcher.Drain(Log);
        Scenes.Process();
        Audio.Tick();
        Lifecycle.RunStarts();
        Pointer.Process();
        Physics.Advance(Clock.DeltaTime);
        Lifecycle.RunUpdates();
        Routines.RunFrame();
        Tweens.Update();
        Pointer.PlaceFollowers();
        DelayedCalls.Run();
        Routines.RunEndOfFrame();
        Lifecycle.FlushDestroyed();
        Host.Audio.Update();
    }

    /// <summary>After the host has drawn the frame: hand it any frame captures asked for during the frame.</summary>
    public void AfterDraw(Func<RgbImage> readFrame) => Capture.Fulfil(readFrame, Log);

    internal void ReportFailure(Component c, string step, Exception e)
    {
        if (e is TargetInvocationException { InnerException: { } inner }) e = inner;
        FailureCount++;
        Log.Error($"{c.GetType().Name} on '{(c.Destroyed ? "(destroyed)" : c.gameObject.Name)}' failed in {step}: {e.GetType().Name}: {e.Message}");
    }
}

/// <summary>A small typed bag of optional services.</summary>
public sealed class ServiceSet
{
    private readonly Dictionary<Type, object> items = new();
    public void Set<T>(T service) where T : class => items[typeof(T)] = service;
    public T? Get<T>() where T : class => items.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
