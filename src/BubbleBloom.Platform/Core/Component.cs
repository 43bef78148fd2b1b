using System.Collections;

namespace BubbleBloom.Platform;

/// <summary>
/// Base of everything attached to a scene object. The lifecycle, in order:
/// <see cref="Awake"/> when the object is first live, <see cref="OnEnable"/> each time it becomes live
/// and enabled, <see cref="Start"/> once before its first frame, <see cref="Update"/> each frame,
/// <see cref="OnDisable"/> when switched off, <see cref="OnDestroy"/> when removed.
/// </summary>
public abstract class Component
{
    private GameObject? owner;
    private bool enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnableCalled;
    internal bool Destroyed;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("Component is not attached.");
    public GameObject Owner => gameObject;

    /// <summary>The object this is attached to, or null before it is attached.</summary>
    internal GameObject? OwnerOrNull => owner;
    public GameWorld World => gameObject.World;

    /// <summary>Shortcut services of the world this component lives in.</summary>
    protected GameClock Time => World.Clock;
    protected PreferenceStore Prefs => World.Prefs;
    protected DebugLog Log => World.Log;
    protected TweenEngine Tweens => World.Tweens;

    public string Name => gameObject.Name;

    /// <summary>A disabled component gets no frames and no input, and disabled visuals are not drawn.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || Destroyed) return;
            enabled = value;
            World.Lifecycle.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on a live, active object.</summary>
    public bool IsActiveAndEnabled => enabled && !Destroyed && owner != null && owner.ActiveInHierarchy;

    /// <summary>Destroyed, or on an object that is: late callbacks of such a component are skipped.</summary>
    public bool IsGone => Destroyed || owner == null || owner.IsDestroyed;

    internal void Attach(GameObject o) => owner = o;

    /// <summary>Sets the enabled flag before the component has ever run (a copy taking its template's flag).</summary>
    internal void SetEnabledQuietly(bool value) => enabled = value;

    /// <summary>
    /// Takes an asset a visual is given for the scene its object belongs to, so the host has it ready and lets it
    /// go with that scene, however the visual got it (built with the scene or set later by game code).
    /// </summary>
    protected T? Hold<T>(T? asset) where T : Asset
    {
        if (asset != null && owner?.Scene is { } scene) owner.World.Assets.Hold(scene, asset);
        return asset;
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();

    /// <summary>Starts a timed routine; it runs at once up to its first wait. It ends when the object is switched off or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>Stops one routine of this component.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls the operation named <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => World.DelayedCalls.Schedule(this, methodName, delay);

    public void CancelInvoke(string? methodName = null) => World.DelayedCalls.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => World.DelayedCalls.IsScheduled(this, methodName);

    /// <summary>Raises an event of this component: each listener runs as its own handler, so one that fails stops alone.</summary>
    protected void Raise(Action? listeners, string eventName)
    {
        if (listeners == null) return;
        foreach (var d in listeners.GetInvocationList())
        {
            var listener = (Action)d;
            World.Lifecycle.Guard(d.Target as Component ?? this, eventName, listener);
        }
    }

    /// <inheritdoc cref="Raise(Action?, string)"/>
    protected void Raise<T>(Action<T>? listeners, string eventName, T value)
    {
        if (listeners == null) return;
        foreach (var d in listeners.GetInvocationList())
        {
            var listener = (Action<T>)d;
            World.Lifecycle.Guard(d.Target as Component ?? this, eventName, () => listener(value));
        }
    }

    /// <summary>Detaches and destroys this component alone.</summary>
    public void DestroyComponent() => World.Lifecycle.DestroyComponent(this);
}
