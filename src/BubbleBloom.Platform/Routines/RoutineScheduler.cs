/*
 * Steps routines in the order they were started, from one shared list. Stopping only sets a flag,
 * so a routine may stop itself or others mid-pass. Finished entries leave the list after a pass,
 * and Count includes them until then.
 */
using System.Collections;

namespace BubbleBloom.Platform;

/// <summary>Holds every running routine and resumes them at the routine and end-of-frame points of the frame.</summary>
public sealed class RoutineScheduler
{
    private readonly GameWorld world;
    private readonly List<Routine> running = new();

    internal RoutineScheduler(GameWorld world) => this.world = world;

    public int Count => running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.gameObject.ActiveInHierarchy || owner.Destroyed)
        {
            world.Log.Warning($"Routine not started: '{owner.gameObject.Name}' is not active.");
            // Marked done, so a routine that waits on the returned one is not held forever.
            r.Stop();
            return r;
        }
        // Added before the first step, so a StopAll made by the body itself reaches it.
        running.Add(r);
        r.Step(world, RoutineResumePoint.Frame);
        return r;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in running) if (r.Owner == owner) r.Stop();
    }

    internal void RunFrame() => Run(RoutineResumePoint.Frame);

    internal void RunEndOfFrame() => Run(RoutineResumePoint.EndOfFrame);

    private void Run(RoutineResumePoint point)
    {
        // Routines started during this pass wait for the next pass.
        var count = running.Count;
        // With 3 running, one started during the pass lands at index 3 and is skipped; Start has
        // already stepped it.
        for (var i = 0; i < count && i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsDone) continue;
            r.Step(world, point);
        }
        running.RemoveAll(r => r.IsDone);
    }
}
