using System.Numerics;

namespace BubbleBloom.Platform;

/// <summary>
/// A scrolling list: its <see cref="Content"/> object (a child of the list, its rectangle of
/// <see cref="ContentSize"/> centred on its own position) moves under a drag inside a viewport of
/// <see cref="ViewportSize"/> centred on the list. The content never leaves its bounds; after a drag it
/// glides on and slows down. Positions are normalised 0..1 and always follow the content's place.
/// The list moves on real time, so it still scrolls while the game is paused.
/// </summary>
public class ScrollList : Component
{
    private float vertical = 1f;
    private float horizontal;
    private Vector2 dragStartPointer;
    private Vector3 dragStartContent;
    private Vector2 lastSampled;

    /// <summary>The object that holds the cells and moves.</summary>
    public GameObject? Content { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    /// <summary>The visible window of the list, in the list's local units.</summary>
    public Vector2 ViewportSize { get; set; }

    /// <summary>The whole content's size, in its parent's local units.</summary>
    public Vector2 ContentSize { get; set; }

    /// <summary>Whether the content glides on after a drag.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The share of gliding speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>The content's speed, in local units per second (x, y).</summary>
    public Vector2 Velocity { get; protected set; }

    public bool IsDragging { get; private set; }

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => Read(1, vertical);
        set { vertical = Math.Clamp(value, 0f, 1f); Apply(1, vertical); }
    }

    /// <summary>0 at the left, 1 at the right.</summary>
    public float HorizontalNormalizedPosition
    {
        get => Read(0, horizontal);
        set { horizontal = Math.Clamp(value, 0f, 1f); Apply(0, horizontal); }
    }

    /// <summary>
    /// The content's local coordinate on an axis (0: x, 1: y) at each end: <c>Max</c> shows the left or
    /// bottom end, <c>Min</c> the right or top end; equal when the content fits in the viewport.
    /// </summary>
    protected virtual (float Min, float Max) ContentRange(int axis)
    {
        var c = axis == 0 ? ContentSize.X : ContentSize.Y;
        var v = axis == 0 ? ViewportSize.X : ViewportSize.Y;
        var travel = Math.Max(0f, c - v) / 2f;
        // Content that fits sits at the top (vertical) or the left (horizontal).
        var fit = (v - c) / 2f;
        if (travel == 0) return axis == 1 ? (fit, fit) : (-fit, -fit);
        return (-travel, travel);
    }

    protected override void Start()
    {
        if (Content == null) return;
        if (Horizontal) Apply(0, horizontal);
        if (Vertical) Apply(1, vertical);
    }

    /// <summary>The pointer pressed the list (or one of its cells) at this world point and started dragging.</summary>
    public void BeginDrag(Vector2 worldPointer)
    {
        if (Content == null) return;
        IsDragging = true;
        Velocity = Vector2.Zero;
        dragStartPointer = ToLocal(worldPointer);
        dragStartContent = Content.LocalPosition;
        lastSampled = Axes(Content.LocalPosition);
        OnBeginDrag();
    }

    /// <summary>The dragging pointer is now at this world point.</summary>
    public void DragTo(Vector2 worldPointer)
    {
        if (!IsDragging || Content == null) return;
        var delta = ToLocal(worldPointer) - dragStartPointer;
        var p = dragStartContent;
        if (Horizontal) p.X = Clamp(0, p.X + delta.X);
        if (Vertical) p.Y = Clamp(1, p.Y + delta.Y);
        Content.LocalPosition = p;
    }

    /// <summary>The dragging pointer was lifted.</summary>
    public void EndDrag(Vector2 worldPointer)
    {
        if (!IsDragging) return;
        DragTo(worldPointer);
        IsDragging = false;
        OnEndDrag();
    }

    protected virtual void OnBeginDrag() { }

    protected virtual void OnEndDrag() { }

    protected override void Update()
    {
        if (Content == null) return;
        var dt = Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        if (IsDragging)
        {
            // Smoothed drag speed, for the glide (or the flick of a snapping list) after release.
            var now = Axes(Content.LocalPosition);
            var measured = (now - lastSampled) / dt;
            Velocity = Vector2.Lerp(Velocity, measured, Math.Min(1f, dt * 10f));
            lastSampled = now;
            return;
        }
        Glide(dt);
    }

    /// <summary>Moves the content while it is not held; by default the glide after a drag.</summary>
    protected virtual void Glide(float dt)
    {
        if (!Inertia || Velocity == Vector2.Zero || Content == null) return;
        var p = Content.LocalPosition;
        var v = Velocity;
        if (Horizontal) { var x = Clamp(0, p.X + v.X * dt); if (x != p.X + v.X * dt) v.X = 0; p.X = x; }
        if (Vertical) { var y = Clamp(1, p.Y + v.Y * dt); if (y != p.Y + v.Y * dt) v.Y = 0; p.Y = y; }
        Content.LocalPosition = p;
        v *= MathF.Pow(DecelerationRate, dt);
        Velocity = v.LengthSquared() < 100f ? Vector2.Zero : v; // under 10 units a second it has come to rest
    }

    /// <summary>Stops any glide at once.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    protected float Clamp(int axis, float value)
    {
        var (min, max) = ContentRange(axis);
        return Math.Clamp(value, min, max);
    }

    private float Read(int axis, float stored)
    {
        if (Content == null) return stored;
        var (min, max) = ContentRange(axis);
        if (max - min <= 1e-4f) return stored;
        var at = axis == 0 ? Content.LocalPosition.X : Content.LocalPosition.Y;
        return Math.Clamp((max - at) / (max - min), 0f, 1f);
    }

    private void Apply(int axis, float normalized)
    {
        if (Content == null) return;
        var (min, max) = ContentRange(axis);
        var at = max - normalized * (max - min);
        var p = Content.LocalPosition;
        Content.LocalPosition = axis == 0 ? p with { X = at } : p with { Y = at };
        Velocity = Vector2.Zero;
    }

    /// <summary>A world point in the content's parent space.</summary>
    protected Vector2 ToLocal(Vector2 world)
    {
        var space = Content?.Parent ?? gameObject;
        return Matrix3x2.Invert(space.WorldMatrix, out var inv) ? Vector2.Transform(world, inv) : world;
    }

    private static Vector2 Axes(Vector3 p) => new(p.X, p.Y);
}
