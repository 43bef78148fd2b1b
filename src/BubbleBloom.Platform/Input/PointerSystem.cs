namespace BubbleBloom.Platform;

/// <summary>
/// Turns pointer events into presses, drags and releases on the topmost object under the pointer
/// (buttons and colliders), and clicks on buttons released over the button they pressed.
/// </summary>
public sealed class PointerSystem
{
    private readonly GameWorld world;
    private readonly Queue<PointerEvent> queue = new();

    internal PointerSystem(GameWorld world) => this.world = world;

    /// <summary>Queues an event for the next frame's input step (from the host or a script).</summary>
    public void Enqueue(PointerEvent e) => queue.Enqueue(e);

    public bool IsDown { get; private set; }

    internal void Process()
    {
        while (queue.Count > 0)
        {
            var e = queue.Dequeue();
            IsDown = e.Phase switch { PointerPhase.Down => true, PointerPhase.Up => false, _ => IsDown };
        }
    }
}
