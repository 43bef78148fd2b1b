namespace BubbleBloom.Platform;

/// <summary>
/// Runs the component lifecycle: creation and enable steps when objects become live, the pending
/// starts before the first frame, the per-frame updates, and disable and destroy steps.
/// </summary>
public sealed class Lifecycle
{
    private readonly GameWorld world;
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> updating = new();
    private readonly HashSet<Component> updatingSet = new();
    private readonly List<GameObject> destroyQueue = new();
    private static readonly Dictionary<Type, bool> overridesUpdate = new();

    internal Lifecycle(GameWorld world) => this.world = world;

    public int UpdatingCount => updating.Count;

    /// <summary>Bumped whenever an object or a component is destroyed, so a walk over many targets can tell that none went.</summary>
    internal long Destructions { get; private set; }

    private static bool HasUpdate(Type t)
    {
        lock (overridesUpdate)
        {
            if (!overridesUpdate.TryGetValue(t, out var has))
            {
                var m = t.GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
                has = m != null && m.DeclaringType != typeof(Component);
                overridesUpdate[t] = has;
            }
            return has;
        }
    }

    internal void ComponentAdded(Component c)
    {
        if (c.gameObject.ActiveInHierarchy) Activate(c);
    }

    /// <summary>Creation and enable steps for a component whose object is live.</summary>
    private void Activate(Component c)
    {
        if (c.Destroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c, "Awake", c.RunAwake);
            if (c.Destroyed || !c.gameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnableCalled)
        {
            c.EnableCalled = true;
            Guard(c, "OnEnable", c.RunOnEnable);
            if (!c.Started && !c.StartQueued) { c.StartQueued = true; pendingStart.Add(c); }
            if (HasUpdate(c.GetType()) && updatingSet.Add(c)) updating.Add(c);
        }
    }

    private void Deactivate(Component c, bool stopRoutines)
    {
        if (stopRoutines) world.Routines.StopAll(c);
        if (c.EnableCalled)
        {
            c.EnableCalled = false;
            if (updatingSet.Remove(c)) updating.Remove(c);
            Guard(c, "OnDisable", c.RunOnDisable);
        }
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (!c.gameObject.ActiveInHierarchy) return;
        if (c.Enabled) Activate(c);
        else Deactivate(c, stopRoutines: false);
    }

    /// <summary>The object's live state changed: run enable or disable steps over it and its descendants.</summary>
    internal void HierarchyActivationChanged(GameObject root, bool nowActive)
    {
        if (nowActive) ActivateTree(root);
        else DeactivateTree(root, isRoot: true);
    }

    internal void ActivateTree(GameObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        foreach (var c in o.Components.ToArray())
        {
            if (!o.ActiveInHierarchy) return;
            Activate(c);
        }
        foreach (var child in o.Children.ToArray())
            if (o.ActiveInHierarchy) ActivateTree(child);
    }

    /// <summary>Disable steps over a subtree that was live; the root may already be switched off itself.</summary>
    internal void DeactivateTree(GameObject o, bool isRoot = false)
    {
        if (!isRoot && !o.ActiveSelf) return;
        foreach (var c in o.Components.ToArray()) Deactivate(c, stopRoutines: true);
        foreach (var child in o.Children.ToArray()) DeactivateTree(child);
    }

    /// <summary>Runs Start for every component that has not started and is live, in the order they became live.</summary>
    internal void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        // A scene's first frame starts hundreds of components, many of which save something (each coin
        // lock draws its price): their writes reach the file in one save instead of one save each.
        using var saves = world.Prefs.Batch();
        while (pendingStart.Count > 0)
        {
            var batch = pendingStart.ToArray();
            pendingStart.Clear();
            foreach (var c in batch) c.StartQueued = false;
            foreach (var c in batch)
            {
                if (c.Started || c.Destroyed) continue;
                if (!c.IsActiveAndEnabled) continue; // starts when next enabled
                c.Started = true;
                Guard(c, "Start", c.RunStart);
            }
        }
    }

    internal void RunUpdates()
    {
        RunStarts();
        var count = updating.Count;
        var snapshot = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        updating.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = snapshot[i];
                if (!c.Started || !c.EnableCalled || c.Destroyed) continue;
                // Not through Guard: a delegate per component per frame would be garbage every frame.
                world.Running = c;
                try { c.RunUpdate(); }
                catch (Exception e) { world.ReportFailure(c, "Update", e); }
                world.Running = null;
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            System.Buffers.ArrayPool<Component>.Shared.Return(snapshot);
        }
    }

    /// <summary>Whether the object is to be removed at the end of this frame.</summary>
    internal bool IsQueuedForDestroy(GameObject o) => destroyQueue.Count > 0 && destroyQueue.Contains(o);

    internal void Destroy(GameObject o)
    {
        if (o.IsDestroyed || destroyQueue.Contains(o)) return;
        destroyQueue.Add(o);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.Destroyed) return;
        Deactivate(c, stopRoutines: true);
        c.Destroyed = true;
        Destructions++;
        if (c.Awoken) Guard(c, "OnDestroy", c.RunOnDestroy);
        world.DelayedCalls.Cancel(c, null);
        c.gameObject.RemoveComponent(c);
    }

    /// <summary>Destroys the objects queued during the frame.</summary>
    internal void FlushDestroyed()
    {
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
    }

    /// <summary>Removes the object and its descendants at once: disable steps, then destroy steps, children first.</summary>
    internal void DestroyNow(GameObject o)
    {
        if (o.IsDestroyed) return;
        if (o.ActiveInHierarchy) DeactivateTree(o, isRoot: true);
        MarkDestroyed(o);
        o.Detach();
    }

    private void MarkDestroyed(GameObject o)
    {
        foreach (var child in o.Children.ToArray()) MarkDestroyed(child);
        o.IsDestroyed = true;
        Destructions++;
        // Its tweens notice by themselves: they check their targets in the next step.
        foreach (var c in o.Components.ToArray())
        {
            world.Routines.StopAll(c);
            world.DelayedCalls.Cancel(c, null);
            if (c.Destroyed) continue;
            c.Destroyed = true;
            if (c.Awoken) Guard(c, "OnDestroy", c.RunOnDestroy);
        }
    }

    /// <summary>Runs a lifecycle step; a failure is logged and stops only that step (no exception crosses components).</summary>
    internal void Guard(Component c, string step, Action action)
    {
        var outer = world.Running;
        world.Running = c;
        try { action(); }
        catch (Exception e) { world.ReportFailure(c, step, e); }
        finally { world.Running = outer; }
    }

    /// <summary>As <see cref="Guard(Component, string, Action)"/>, for game code that may belong to no component; <paramref name="what"/> names it then.</summary>
    internal void Guard(Component? c, string step, Func<string> what, Action action)
    {
        if (c != null) { Guard(c, step, action); return; }
        var outer = world.Running;
        world.Running = null;
        try { action(); }
        catch (Exception e) { world.ReportFailure(what(), e); }
        finally { world.Running = outer; }
    }
}
