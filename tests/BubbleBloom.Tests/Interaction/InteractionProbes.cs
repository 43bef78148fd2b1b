/*
 * Test components that write down the pointer and trigger callbacks their object receives, so that
 * a test can compare them after running frames. Each callback appends a record to Events in the
 * order heard, stamped with the frame count for pointers or the physics step count for triggers.
 * Both can also misbehave on request, by throwing or by running a test's own code in the middle of
 * a callback.
 */
using System.Numerics;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Interaction;

/// <summary>Remembers every press, drag and release its object hears, with the frame it came in.</summary>
public sealed class PointerProbe : Component, IPointerDownHandler, IPointerDragHandler, IPointerUpHandler
{
    public readonly record struct Heard(string Kind, Vector2 World, long Frame);

    public List<Heard> Events { get; } = new();
    public bool ThrowOnDown { get; set; }

    /// <summary>
    /// Evaluated lazily: each enumeration reads Events as it stands then, so a kept result also
    /// shows later entries.
    /// </summary>
    public IEnumerable<Heard> Of(string kind) => Events.Where(e => e.Kind == kind);

    public void OnPointerDown(PointerData data)
    {
        // Recorded before the throw, so a failing press still appears in Events.
        Events.Add(new Heard("down", data.WorldPosition, Time.FrameCount));
        if (ThrowOnDown) throw new InvalidOperationException("broken press handler");
    }

    public void OnPointerDrag(PointerData data) => Events.Add(new Heard("drag", data.WorldPosition, Time.FrameCount));
    public void OnPointerUp(PointerData data) => Events.Add(new Heard("up", data.WorldPosition, Time.FrameCount));
}

/// <summary>Remembers every trigger contact its object hears, with the physics step it came on.</summary>
public sealed class TriggerProbe : Component, ITriggerHandler
{
    public readonly record struct Heard(string Kind, string Other, long Step);

    public List<Heard> Events { get; } = new();
    /// <summary>
    /// Runs inside the enter callback, after the contact is recorded, and an exception from it
    /// passes on to whoever raised the callback.
    /// </summary>
    public Action<Collider2D>? OnEnter { get; set; }

    public int Count(string kind) => Events.Count(e => e.Kind == kind);

    public void OnTriggerEnter2D(Collider2D other)
    {
        Events.Add(new Heard("enter", other.Name, World.Physics.StepCount));
        OnEnter?.Invoke(other);
    }

    public void OnTriggerStay2D(Collider2D other) => Events.Add(new Heard("stay", other.Name, World.Physics.StepCount));
    public void OnTriggerExit2D(Collider2D other) => Events.Add(new Heard("exit", other.Name, World.Physics.StepCount));
}
