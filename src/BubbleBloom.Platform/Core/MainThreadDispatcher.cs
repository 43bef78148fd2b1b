using System.Collections.Concurrent;

namespace BubbleBloom.Platform;

/// <summary>Brings callbacks that arrive on other threads (ad network, analytics) back onto the main loop.</summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> queue = new();

    /// <summary>Safe to call from any thread; the action runs at the start of the next frame.</summary>
    public void Enqueue(Action action) => queue.Enqueue(action);

    internal void Drain(DebugLog log)
    {
        while (queue.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { log.Error("Main-thread callback failed: " + e.Message); }
        }
    }
}
