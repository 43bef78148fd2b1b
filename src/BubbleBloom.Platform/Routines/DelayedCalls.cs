using System.Reflection;

namespace BubbleBloom.Platform;

/// <summary>Calls of a component's own operations, named as text, after a delay of game time.</summary>
public sealed class DelayedCalls
{
    private sealed record Entry(Component Target, string Method, double Due, long Seq);

    private readonly GameWorld world;
    private readonly List<Entry> entries = new();
    private readonly List<Entry> due = new();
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
        // Most frames have calls waiting but none due: find that out without allocating.
        var now = world.Clock.Time + GameClock.Tolerance;
        var anyDue = false;
        foreach (var e in entries)
            if (e.Due <= now) { anyDue = true; break; }
        if (!anyDue) return;

        // Due calls move out, the rest stay in the order they were made.
        due.Clear();
        var kept = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Due <= now) due.Add(e);
            else entries[kept++] = e;
        }
        entries.RemoveRange(kept, entries.Count - kept);
        due.Sort(ByDueThenSeq);
        // Not re-entered: the main loop runs this once a frame, so the list can be walked as it is.
        for (var i = 0; i < due.Count; i++)
        {
            var e = due[i];
            if (e.Target.Destroyed) continue;
            var m = Resolve(e.Target.GetType(), e.Method)!;
            world.Lifecycle.Guard(e.Target, "delayed call " + e.Method, () => m.Invoke(e.Target, null));
        }
        due.Clear();
    }

    private static readonly Comparison<Entry> ByDueThenSeq = (a, b) =>
        a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq);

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
