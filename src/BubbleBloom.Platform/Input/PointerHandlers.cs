using System.Numerics;

namespace BubbleBloom.Platform;

/// <summary>Where and how a pointer acts on an object, in world units.</summary>
public readonly record struct PointerData(Vector2 WorldPosition, Vector2 PixelPosition, Vector2 WorldDelta);

/// <summary>A component that hears presses on its object (through a collider or a button area).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerData data); }

/// <summary>Hears, every frame while the pointer that pressed its object is held, where it is.</summary>
public interface IPointerDragHandler { void OnPointerDrag(PointerData data); }

/// <summary>Hears the release of a pointer that pressed its object (wherever it is released).</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerData data); }

/// <summary>Hears 2D trigger contacts of a collider on its object, once per physics step.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter2D(Collider2D other) { }
    void OnTriggerStay2D(Collider2D other) { }
    void OnTriggerExit2D(Collider2D other) { }
}

/// <summary>
/// A handler that only passes its presses on to another object (the bowl a tool rests in passes them to
/// the tool): the keyboard's focus ring goes to that object itself and passes this one over.
/// </summary>
public interface IPressRelay
{
    GameObject? RelayTarget { get; }
}
