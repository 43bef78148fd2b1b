using System.Collections;

namespace BubbleBloom.Platform;

/// <summary>A running timed routine: an iterator that yields waits, owned by one component.</summary>
public sealed class Routine : IAsyncOperation
{
    private readonly Stack<IEnumerator> stack = new();
    private object? waiting;
    private bool hasWait;
    private long waitFrame;
    private RoutineResumePoint waitPoint;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    /// <summary>Advances the routine as far as it can go at this point of the frame.</summary>
    internal void Step(GameWorld world, RoutineResumePoint point)
    {
        while (!IsDone)
        {
            if (hasWait && !Ready(world, point)) return;
            hasWait = false;
            waiting = null;
            var top = stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                IsDone = true;
                world.ReportFailure(Owner, "routine", e);
                return;
            }
            if (IsDone) return;
            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0) { IsDone = true; return; }
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested) { stack.Push(nested); continue; }
            waiting = yielded;
            hasWait = true;
            waitFrame = world.Clock.FrameCount;
            waitPoint = point;
            if (yielded is WaitInstruction wi) wi.Begin(world);
            return;
        }
    }

    private bool Ready(GameWorld world, RoutineResumePoint point)
    {
        var laterFrame = world.Clock.FrameCount > waitFrame;
        if (waiting is WaitForEndOfFrame)
            return point == RoutineResumePoint.EndOfFrame && (laterFrame || waitPoint == RoutineResumePoint.Frame);
        if (point != RoutineResumePoint.Frame || !laterFrame) return false;
        return waiting switch
        {
            null => true,
            WaitInstruction wi => wi.Ready(world, point),
            IAsyncOperation op => op.IsDone,
            _ => true,
        };
    }
}
