using System.Numerics;

namespace BubbleBloom.Platform;

/// <summary>
/// Turns pointer events into presses, drags and releases on the topmost object under the pointer
/// (buttons and colliders), and clicks on buttons released over the button they pressed.
/// <para>
/// What catches a press: an enabled <see cref="Button"/> with an area (a locked, non-interactable button
/// still catches it), an enabled <see cref="Collider2D"/>, an enabled <see cref="PointerBlocker"/>, or a
/// scroll list's viewport. The topmost is the last one drawn: depth first through the active scene's roots,
/// then the survivors', later siblings on top. Cells of a scroll list catch presses only inside its viewport.
/// A press caught by an object that handles no presses itself (a tool's tip with its own collider) goes to
/// the nearest parent that does: one with a press, drag or release handler, a button or a scroll list.
/// </para>
/// <para>
/// What follows the pointer (<see cref="Follow"/>) is placed after the frame's tweens, so a dragged tool stays
/// under the pointer while a tween moves or zooms its parent.
/// </para>
/// <para>
/// Events are handled in the order they came, so a press and release queued in one frame still make a tap.
/// While the pointer is held, the pressed object hears one drag each frame after the frame of the press,
/// moving or not. A press inside a scroll list hands the gesture to the list once the pointer has moved
/// <see cref="DragThresholdPixels"/>; the pressed button then no longer clicks or hears drags.
/// </para>
/// </summary>
public sealed class PointerSystem
{
    private readonly GameWorld world;
    private readonly Queue<PointerEvent> queue = new();
    private ScrollList? pendingList;
    private long pressFrame;
    private Vector2 pressPixel;
    private Vector2 lastDragWorld;
    private readonly List<(GameObject Object, Vector3 Offset)> followers = new();

    internal PointerSystem(GameWorld world) => this.world = world;

    /// <summary>Queues an event for the next frame's input step (from the host or a script): the mouse is in use.</summary>
    public void Enqueue(PointerEvent e)
    {
        world.Keys.MouseUsed();
        queue.Enqueue(e);
    }

    /// <summary>Queues an event the keyboard made (a key pressing a button or carrying a tool).</summary>
    internal void EnqueueFromKeys(PointerEvent e) => queue.Enqueue(e);

    public bool IsDown { get; private set; }

    /// <summary>Where the pointer was last seen, in window pixels.</summary>
    public Vector2 PixelPosition { get; private set; }

    /// <summary>Where the pointer was last seen, in world units.</summary>
    public Vector2 WorldPosition { get; private set; }

    /// <summary>The object the held pointer pressed, while it is held.</summary>
    public GameObject? Pressed { get; private set; }

    /// <summary>The list that took over the current gesture, if any.</summary>
    public ScrollList? DraggingList { get; private set; }

    /// <summary>How far, in window pixels, a press inside a scroll list moves before the list takes it over.</summary>
    public float DragThresholdPixels { get; set; } = 20f;

    internal void Process()
    {
        while (queue.Count > 0)
        {
            var e = queue.Dequeue();
            PixelPosition = e.Pixel;
            WorldPosition = world.ScreenToWorld(e.Pixel);
            switch (e.Phase)
            {
                case PointerPhase.Down: Press(); break;
                case PointerPhase.Move: Move(); break;
                case PointerPhase.Up: Release(); break;
            }
        }
        if (IsDown && Pressed != null && DraggingList == null && pressFrame < world.Clock.FrameCount)
            Drag();
    }

    private void Press()
    {
        if (IsDown) Release();
        IsDown = true;
        pressFrame = world.Clock.FrameCount;
        pressPixel = PixelPosition;
        lastDragWorld = WorldPosition;
        Pressed = PressTarget(HitTest(WorldPosition));
        if (Pressed == null) return;
        pendingList = FindList(Pressed);
        Deliver<IPointerDownHandler>(Pressed, "OnPointerDown", (h, d) => h.OnPointerDown(d), Data(Vector2.Zero));
    }

    private void Move()
    {
        if (!IsDown) return;
        if (DraggingList != null)
        {
            DraggingList.DragTo(WorldPosition);
            return;
        }
        if (pendingList != null && Vector2.Distance(PixelPosition, pressPixel) > DragThresholdPixels)
        {
            if (pendingList.IsActiveAndEnabled)
            {
                DraggingList = pendingList;
                DraggingList.BeginDrag(world.ScreenToWorld(pressPixel));
                DraggingList.DragTo(WorldPosition);
            }
            pendingList = null;
        }
    }

    private void Drag()
    {
        var o = Pressed!;
        if (!o.ActiveInHierarchy) return;
        var delta = WorldPosition - lastDragWorld;
        lastDragWorld = WorldPosition;
        Deliver<IPointerDragHandler>(o, "OnPointerDrag", (h, d) => h.OnPointerDrag(d), Data(delta));
    }

    private void Release()
    {
        IsDown = false;
        var pressed = Pressed;
        var list = DraggingList;
        Pressed = null;
        DraggingList = null;
        pendingList = null;
        followers.Clear();
        list?.EndDrag(WorldPosition);
        if (pressed == null || pressed.IsDestroyed) return;
        Deliver<IPointerUpHandler>(pressed, "OnPointerUp", (h, d) => h.OnPointerUp(d), Data(WorldPosition - lastDragWorld));
        if (list != null) return;
        var button = pressed.GetComponent<Button>();
        if (button != null && button.Interactable && button.IsActiveAndEnabled && PressTarget(HitTest(WorldPosition)) == pressed)
            button.Click();
    }

    /// <summary>
    /// Keeps <paramref name="o"/>'s world position at the pointer's world point plus <paramref name="offset"/>
    /// (z is the offset's own, so the object keeps its depth), placed each frame after the tweens, until the
    /// pointer is released or <see cref="StopFollowing"/>.
    /// </summary>
    public void Follow(GameObject o, Vector3 offset)
    {
        StopFollowing(o);
        followers.Add((o, offset));
    }

    public void StopFollowing(GameObject o)
    {
        for (var i = followers.Count - 1; i >= 0; i--)
            if (followers[i].Object == o) followers.RemoveAt(i);
    }

    public bool IsFollowing(GameObject o)
    {
        foreach (var f in followers) if (f.Object == o) return true;
        return false;
    }

    /// <summary>Places what follows the pointer; runs after the frame's tweens.</summary>
    internal void PlaceFollowers()
    {
        if (followers.Count == 0) return;
        var w = world.ScreenToWorld(PixelPosition);
        for (var i = followers.Count - 1; i >= 0; i--)
        {
            var (o, offset) = followers[i];
            if (o.IsDestroyed) { followers.RemoveAt(i); continue; }
            if (!o.ActiveInHierarchy) continue;
            o.Position = new Vector3(w.X + offset.X, w.Y + offset.Y, offset.Z);
        }
    }

    /// <summary>The object that takes a press caught by <paramref name="hit"/>: itself, or the nearest parent that handles presses.</summary>
    internal static GameObject? PressTarget(GameObject? hit)
    {
        for (var o = hit; o != null; o = o.Parent)
            if (HandlesPresses(o)) return o;
        return hit;
    }

    private static bool HandlesPresses(GameObject o)
    {
        foreach (var c in o.Components)
        {
            if (!c.Enabled || c.Destroyed) continue;
            if (c is IPointerDownHandler or IPointerDragHandler or IPointerUpHandler or Button or ScrollList) return true;
        }
        return false;
    }

    private PointerData Data(Vector2 delta) => new(WorldPosition, PixelPosition, delta);

    private static ScrollList? FindList(GameObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            foreach (var c in p.Components)
                if (c is ScrollList list && list.IsActiveAndEnabled && list.Content != null) return list;
        return null;
    }

    private void Deliver<T>(GameObject o, string step, Action<T, PointerData> call, PointerData data) where T : class
    {
        foreach (var c in o.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            world.Lifecycle.Guard(c, step, () => call(handler, data));
        }
    }

    /// <summary>
    /// The topmost live object under a world point that catches presses, or null. What lies under a
    /// <see cref="ScreenOverlay"/> is drawn over everything and is not moved by the camera: it is tested
    /// last, at the point's place on the plain screen.
    /// </summary>
    public GameObject? HitTest(Vector2 worldPoint)
    {
        GameObject? hit = null;
        overlays.Clear();
        foreach (var scene in world.Scenes.LiveScenes())
            foreach (var root in scene.Roots.ToArray())
                HitTree(root, worldPoint, ref hit, overlays);
        if (overlays.Count == 0) return hit;
        var onScreen = Vector2.Transform(worldPoint, world.Cameras.View);
        foreach (var o in overlays) HitTree(o, onScreen, ref hit, null);
        return hit;
    }

    private readonly List<GameObject> overlays = new();

    private static void HitTree(GameObject o, Vector2 p, ref GameObject? hit, List<GameObject>? overlays)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (overlays != null && o.GetComponent<ScreenOverlay>() is { Enabled: true })
        {
            overlays.Add(o);
            return;
        }
        if (Catches(o, p) && !ClippedByList(o, p)) hit = o;
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) HitTree(children[i], p, ref hit, overlays);
    }

    /// <summary>Whether the object lies under a screen overlay (drawn on the plain screen, whatever the camera does).</summary>
    private static bool UnderOverlay(GameObject o)
    {
        for (var q = o; q != null; q = q.Parent)
            if (q.GetComponent<ScreenOverlay>() is { Enabled: true }) return true;
        return false;
    }

    private static bool Catches(GameObject o, Vector2 p)
    {
        foreach (var c in o.Components)
        {
            if (!c.Enabled || c.Destroyed) continue;
            switch (c)
            {
                case Button b when HitShapes.RectContains(o, b.AreaSize, Vector2.Zero, p):
                case Collider2D col when col.OverlapPoint(p):
                case PointerBlocker blocker when HitShapes.RectContains(o, blocker.Size, Vector2.Zero, p):
                case ScrollList list when HitShapes.RectContains(o, list.ViewportSize, Vector2.Zero, p):
                    return true;
            }
        }
        return false;
    }

    /// <summary>Whether the point is outside the viewport of a list whose content holds the object (a cell scrolled out of view).</summary>
    private static bool ClippedByList(GameObject o, Vector2 p)
    {
        for (var inner = o; inner.Parent != null; inner = inner.Parent)
        {
            var list = inner.Parent.GetComponent<ScrollList>();
            if (list == null || !list.Enabled || list.ViewportSize.X <= 0 || list.ViewportSize.Y <= 0) continue;
            if (list.Content == null || !IsSelfOrAncestor(list.Content, o)) continue;
            if (!HitShapes.RectContains(inner.Parent, list.ViewportSize, Vector2.Zero, p)) return true;
        }
        return false;
    }

    private static bool IsSelfOrAncestor(GameObject ancestor, GameObject o)
    {
        for (var q = o; q != null; q = q.Parent) if (q == ancestor) return true;
        return false;
    }

    /// <summary>
    /// The object's bounds in window pixels: its button area, collider, image, text box, sprite or list
    /// viewport, whichever comes first; null when it has none.
    /// </summary>
    public PixelRect? ScreenRect(GameObject o)
    {
        var corners = WorldBounds(o);
        if (corners == null) return null;
        Span<Vector2> pixels = stackalloc Vector2[corners.Length];
        var plain = UnderOverlay(o);
        for (var i = 0; i < corners.Length; i++) pixels[i] = plain ? world.Screen.WorldToPixel(corners[i]) : world.WorldToScreen(corners[i]);
        return PixelRect.Bounding(pixels);
    }

    private static Vector2[]? WorldBounds(GameObject o)
    {
        var button = o.GetComponent<Button>();
        if (button != null && button.AreaSize is { X: > 0, Y: > 0 } area) return HitShapes.RectCorners(o, area, Vector2.Zero);
        var collider = o.GetComponent<Collider2D>();
        if (collider != null) return collider.WorldCorners();
        var size = o.GetComponent<Image>()?.Size
            ?? o.GetComponent<TextLabel>()?.Size
            ?? o.GetComponent<SpriteRenderer>()?.DrawSize
            ?? o.GetComponent<PointerBlocker>()?.Size
            ?? o.GetComponent<ScrollList>()?.ViewportSize;
        return size is { X: > 0, Y: > 0 } s ? HitShapes.RectCorners(o, s, Vector2.Zero) : null;
    }
}
