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
    private readonly Type bodyType;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        bodyType = body.GetType();
        stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    /// <summary>The routine's name as written (the iterator method), for the log.</summary>
    public string Name => NameOf(bodyType);

    /// <summary>
    /// Advances the routine as far as it can go at this point of the frame. A fault anywhere in it (its
    /// body, a wait's condition) ends this routine alone and is reported against its component.
    /// </summary>
    internal void Step(GameWorld world, RoutineResumePoint point)
    {
        var outer = world.Running;
        world.Running = Owner;
        try { Advance(world, point); }
        catch (Exception e)
        {
            IsDone = true;
            world.ReportFailure(Owner, "routine " + Name, e);
        }
        finally { world.Running = outer; }
    }

    private void Advance(GameWorld world, RoutineResumePoint point)
    {
        while (!IsDone)
        {
            if (hasWait && !Ready(world, point)) return;
            hasWait = false;
            waiting = null;
            var top = stack.Peek();
            var moved = top.MoveNext();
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

    /// <summary>"PreLoadScene" from the compiler's "&lt;PreLoadScene&gt;d__12"; other enumerators by their type.</summary>
    private static string NameOf(Type body)
    {
        var n = body.Name;
        var close = n.IndexOf('>');
        return n.StartsWith('<') && close > 1 ? n[1..close] : n;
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
            // A task (a photo decoding on a worker, an ad loading) holds the routine until it has finished, however it ended.
            Task task => task.IsCompleted,
            _ => true,
        };
    }
}
