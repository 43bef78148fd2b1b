using System.Collections.Concurrent;

namespace BubbleBloom.Platform;

/// <summary>
/// Brings callbacks that arrive on other threads (ad network, analytics) back onto the main loop.
/// Each frame runs the callbacks that were waiting when the frame began; one posted by a callback,
/// or by another thread meanwhile, waits for the next frame, so a callback that posts itself again
/// cannot hold a frame up.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<(Action Action, Component? Owner)> queue = new();

    /// <summary>Callbacks waiting for the next frame.</summary>
    public int Count => queue.Count;

    /// <summary>
    /// Safe to call from any thread; the action runs at the start of the next frame. A fault in it is
    /// reported against <paramref name="owner"/>, or the component the action is a method of.
    /// </summary>
    public void Enqueue(Action action, Component? owner = null) => queue.Enqueue((action, owner ?? action.Target as Component));

    internal void Drain(GameWorld world)
    {
        // Only what was queued before this point; the queue is first in, first out.
        for (var n = queue.Count; n > 0 && queue.TryDequeue(out var item); n--)
        {
            var (action, owner) = item;
            world.Lifecycle.Guard(owner, "main-thread callback", () => $"Main-thread callback '{action.Method.Name}'", action);
        }
    }
}

/// <summary>
/// The main loop as a synchronization context: an <c>await</c> started in game code (a handler, a routine,
/// a callback) continues on the main loop at the start of a later frame, never on a worker thread.
/// </summary>
internal sealed class MainLoopContext(MainThreadDispatcher dispatcher) : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => dispatcher.Enqueue(() => d(state));

    /// <summary>Runs at once on the main loop's thread; from another thread it is posted like <see cref="Post"/> (waiting could stall the frame).</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Current == this) d(state);
        else Post(d, state);
    }

    public override SynchronizationContext CreateCopy() => this;
}
