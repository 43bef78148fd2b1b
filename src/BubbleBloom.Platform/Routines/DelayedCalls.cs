using System.Reflection;

namespace BubbleBloom.Platform;

/// <summary>Calls of a component's own operations, named as text, after a delay of game time.</summary>
public sealed class DelayedCalls
{
    private sealed record Entry(Component Target, string Method, double Due, long Seq);

    private readonly GameWorld world;
    private readonly List<Entry> entries = new();
    private long seq;
    private static readonly Dictionary<(Type, string), MethodInfo?> methods = new();

    internal DelayedCalls(GameWorld world) => this.world = world;

    public int Count => entries.Count;

    internal void Schedule(Component target, string method, float delay)
    {
        if (Resolve(target.GetType(), method) == null)
        {
            world.Log.Error($"Delayed call '{method}' not found on {target.GetType().Name}.");
            return;
        }
        entries.Add(new Entry(target, method, world.Clock.Time + Math.Max(0, delay), seq++));
    }

    internal void Cancel(Component target, string? method) =>
        entries.RemoveAll(e => e.Target == target && (method == null || e.Method == method));

    internal bool IsScheduled(Component target, string method) =>
        entries.Exists(e => e.Target == target && e.Method == method);

    /// <summary>Runs every call that is due, earliest first; calls scheduled while running wait for the next frame.</summary>
    internal void Run()
    {
        // The query below captures 'now'; kept in its own method so that a frame with nothing scheduled allocates nothing.
        if (entries.Count > 0) RunDue();
    }

    private void RunDue()
    {
        var now = world.Clock.Time + 1e-9;
        var due = entries.Where(e => e.Due <= now).OrderBy(e => e.Due).ThenBy(e => e.Seq).ToList();
        if (due.Count == 0) return;
        foreach (var e in due) entries.Remove(e);
        foreach (var e in due)
        {
            if (e.Target.Destroyed) continue;
            var m = Resolve(e.Target.GetType(), e.Method)!;
            world.Lifecycle.Guard(e.Target, e.Method, () => m.Invoke(e.Target, null));
        }
    }

    private static MethodInfo? Resolve(Type t, string name)
    {
        lock (methods)
        {
            if (!methods.TryGetValue((t, name), out var m))
            {
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                methods[(t, name)] = m;
            }
            return m;
        }
    }
}
