using System.Numerics;

namespace BubbleBloom.Platform;

public enum DrawKind : byte { Sprite, Text }

/// <summary>
/// One thing to draw: a box of <see cref="Size"/> centred on the origin of <see cref="Transform"/>
/// (local units to view units: the world as the main camera sees it), filled with a sprite or a text
/// label, tinted by <see cref="Color"/>.
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;
    public Matrix3x2 Transform;
    public Vector2 Size;
    public Sprite? Sprite;
    public TextLabel? Text;
    public Rgba Color;
    public bool FlipX, FlipY;
    public bool Filled;
    public FillMethod FillMethod;
    public float FillAmount;
    public int FillOrigin;
    public MaskInteraction Mask;
    /// <summary>The mask group a masked item is clipped by.</summary>
    public string? MaskGroup;
    /// <summary>The viewport the item is clipped to (view units), when it lies under a scroll list.</summary>
    public ClipRect? Clip;
}

/// <summary>An upright rectangle in view units that items under a scroll list are cut to.</summary>
public readonly record struct ClipRect(float MinX, float MinY, float MaxX, float MaxY)
{
    public bool IsEmpty => MaxX <= MinX || MaxY <= MinY;

    public ClipRect Intersect(ClipRect o) =>
        new(MathF.Max(MinX, o.MinX), MathF.Max(MinY, o.MinY), MathF.Min(MaxX, o.MaxX), MathF.Min(MaxY, o.MaxY));

    public bool Overlaps(ClipRect o) => MinX < o.MaxX && o.MinX < MaxX && MinY < o.MaxY && o.MinY < MaxY;

    /// <summary>The upright bounds of a box of <paramref name="size"/> centred on the origin of <paramref name="m"/>.</summary>
    public static ClipRect Around(Matrix3x2 m, Vector2 size)
    {
        var hx = size.X / 2f;
        var hy = size.Y / 2f;
        // Half extents of the turned box along x and y.
        var ex = MathF.Abs(m.M11 * hx) + MathF.Abs(m.M21 * hy);
        var ey = MathF.Abs(m.M12 * hx) + MathF.Abs(m.M22 * hy);
        return new ClipRect(m.M31 - ex, m.M32 - ey, m.M31 + ex, m.M32 + ey);
    }

    /// <summary>This rectangle in window pixels through <paramref name="toPixel"/> (y flips), rounded outwards.</summary>
    public (int X, int Y, int Width, int Height) ToPixels(Matrix3x2 toPixel)
    {
        var a = Vector2.Transform(new Vector2(MinX, MinY), toPixel);
        var b = Vector2.Transform(new Vector2(MaxX, MaxY), toPixel);
        int x0 = (int)MathF.Floor(MathF.Min(a.X, b.X)), y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y));
        int x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X)), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y));
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}

/// <summary>A mask shape of a group, in view units.</summary>
public readonly record struct MaskShape(Matrix3x2 Transform, Vector2 Size, Sprite Sprite, float AlphaCutoff);

/// <summary>
/// The live scene tree flattened into draw order: the active scene, then the survivors on top, then
/// whatever lies under a <see cref="ScreenOverlay"/> (from <see cref="OverlayStart"/> on); depth first,
/// children after their parent, later siblings on top. Only active objects and enabled visuals are taken;
/// what a scroll list's viewport hides is left out, and so is what a scene draws before its opaque cover
/// (<see cref="Scene.CoveredBy"/>: its loading screen). The lists are reused from frame to frame.
/// </summary>
public sealed class RenderList
{
    private readonly List<DrawItem> items = new();
    private readonly Dictionary<string, List<MaskShape>> masks = new();
    private readonly List<string> maskGroups = new();
    private readonly List<ParticleDrawer> particleDrawers = new();
    private readonly List<(GameObject Object, Matrix3x2 Parent)> overlays = new();
    private bool walkingOverlay;

    public IReadOnlyList<DrawItem> Items => items;
    public IReadOnlyList<string> MaskGroups => maskGroups;

    /// <summary>Where the overlay's items begin in <see cref="Items"/> (its count when there is no overlay).</summary>
    public int OverlayStart { get; private set; }

    /// <summary>Items left out this frame because a viewport hid them whole.</summary>
    public int Culled { get; private set; }

    /// <summary>The world-to-view matrix the list was built with (the main camera's view).</summary>
    public Matrix3x2 View { get; private set; } = Matrix3x2.Identity;

    /// <summary>Makes a particle effect's live particles part of the draw (called once per effect per frame).</summary>
    public delegate void ParticleDrawer(ParticleEffect effect, Matrix3x2 transform, RenderList into);

    /// <summary>Adds a way of drawing particle effects' live particles.</summary>
    public void AddParticleDrawer(ParticleDrawer drawer) => particleDrawers.Add(drawer);

    public IReadOnlyList<MaskShape> MasksOf(string group) =>
        masks.TryGetValue(group, out var list) ? list : Array.Empty<MaskShape>();

    public void Clear()
    {
        items.Clear();
        foreach (var m in masks.Values) m.Clear();
        maskGroups.Clear();
        overlays.Clear();
        OverlayStart = 0;
        Culled = 0;
    }

    /// <summary>
    /// Makes this list the game's part of <paramref name="from"/> (its items under the overlay and the masks
    /// they are cut by), to draw that frame again later whatever the scene does meanwhile. Reuses its lists.
    /// </summary>
    public void CopyGameFrom(RenderList from)
    {
        Clear();
        View = from.View;
        for (var i = 0; i < from.OverlayStart; i++) items.Add(from.items[i]);
        foreach (var group in from.maskGroups)
        {
            if (!masks.TryGetValue(group, out var list)) masks[group] = list = new List<MaskShape>();
            list.AddRange(from.masks[group]);
            maskGroups.Add(group);
        }
        OverlayStart = items.Count;
    }

    /// <summary>Rebuilds the list from the world's live scenes, as the main camera sees them.</summary>
    public void Build(GameWorld world)
    {
        Clear();
        View = world.Cameras.View;
        foreach (var scene in world.Scenes.LiveScenes())
        {
            if (!scene.IsLive) continue;
            coverAhead = scene.CoveredBy is { } cover && cover.ActiveInHierarchy ? cover : null;
            foreach (var root in scene.Roots) Walk(root, View, "default", null);
        }
        coverAhead = null;
        OverlayStart = items.Count;
        if (overlays.Count == 0) return;
        // The overlay is laid over the screen itself: the camera does not move it.
        var undoView = Matrix3x2.Invert(View, out var inverse) ? inverse : Matrix3x2.Identity;
        walkingOverlay = true;
        for (var i = 0; i < overlays.Count; i++) Walk(overlays[i].Object, overlays[i].Parent * undoView, "default", null);
        walkingOverlay = false;
    }

    /// <summary>Adds one sprite quad (particles, or anything drawn outside the tree).</summary>
    public void AddSprite(Sprite sprite, Matrix3x2 transform, Vector2 size, Rgba color) =>
        items.Add(new DrawItem { Kind = DrawKind.Sprite, Sprite = sprite, Transform = transform, Size = size, Color = color, FillAmount = 1f, Clip = currentClip });

    private ClipRect? currentClip;

    /// <summary>The opaque cover of the scene being walked, while it is still to come: what comes before it is hidden under it.</summary>
    private GameObject? coverAhead;

    private void Walk(GameObject o, Matrix3x2 parent, string group, ClipRect? clip)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        // Before the cover, only its ancestors are walked, for their children; their own visuals lie under it.
        var underCover = false;
        if (coverAhead != null)
        {
            if (o == coverAhead) coverAhead = null;
            else if (!IsAncestorOf(o, coverAhead)) return;
            else underCover = true;
        }
        var components = o.Components;
        if (!walkingOverlay)
            for (var i = 0; i < components.Count; i++)
                if (components[i] is ScreenOverlay { Enabled: true })
                {
                    overlays.Add((o, parent));
                    return;
                }
        var m = o.LocalMatrix * parent;
        ClipRect? viewport = null;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is SpriteMask { Enabled: true } sm) group = sm.Group;
            else if (components[i] is ScrollList { Enabled: true, ViewportSize: { X: > 0, Y: > 0 } size }) viewport = ClipRect.Around(m, size);
        }
        currentClip = clip;
        for (var i = 0; i < components.Count && !underCover; i++)
        {
            var c = components[i];
            if (!c.Enabled) continue;
            switch (c)
            {
                case SpriteRenderer { Sprite: { } sprite } r:
                    if (r.Color.A <= 0f || Hidden(m, r.DrawSize, clip)) break;
                    items.Add(new DrawItem
                    {
                        Kind = DrawKind.Sprite, Transform = m, Size = r.DrawSize, Sprite = sprite, Color = r.Color,
                        FlipX = r.FlipX, FlipY = r.FlipY, FillAmount = 1f, Clip = clip,
                        Mask = r.MaskInteraction, MaskGroup = r.MaskInteraction == MaskInteraction.None ? null : r.MaskGroup ?? group,
                    });
                    break;
                case Image { Sprite: { } sprite } img:
                    if (img.Color.A <= 0f || (img.Filled && img.FillAmount <= 0f) || Hidden(m, img.Size, clip)) break;
                    items.Add(new DrawItem
                    {
                        Kind = DrawKind.Sprite, Transform = m, Size = img.Size, Sprite = sprite, Color = img.Color, FlipX = img.FlipX,
                        Filled = img.Filled && img.FillAmount < 1f, FillMethod = img.FillMethod,
                        FillAmount = img.FillAmount, FillOrigin = img.FillOrigin, Clip = clip,
                    });
                    break;
                case TextLabel label:
                    if (label.Color.A <= 0f || string.IsNullOrEmpty(label.Text) || Hidden(m, label.Size, clip)) break;
                    items.Add(new DrawItem { Kind = DrawKind.Text, Transform = m, Size = label.Size, Text = label, Color = label.Color, FillAmount = 1f, Clip = clip });
                    break;
                case SpriteMask { Sprite: { } sprite } mask:
                    if (!masks.TryGetValue(mask.Group, out var list)) masks[mask.Group] = list = new List<MaskShape>();
                    if (list.Count == 0) maskGroups.Add(mask.Group);
                    list.Add(new MaskShape(m, mask.DrawSize, sprite, mask.AlphaCutoff));
                    break;
                case ParticleEffect effect:
                    if (effect.Sprite is { } ps)
                        foreach (var p in effect.Particles)
                            AddSprite(ps, Matrix3x2.CreateRotation(p.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(p.Position) * m, new Vector2(p.Size), p.Color);
                    foreach (var d in particleDrawers) d(effect, m, this);
                    break;
            }
        }
        // A list's viewport cuts everything under it; a viewport the outer one hides whole hides its cells too.
        if (viewport is { } v)
        {
            clip = clip is { } outer ? outer.Intersect(v) : v;
            if (clip.Value.IsEmpty) { Culled++; return; }
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], m, group, clip);
    }

    private static bool IsAncestorOf(GameObject o, GameObject of)
    {
        for (var p = of.Parent; p != null; p = p.Parent)
            if (p == o) return true;
        return false;
    }

    /// <summary>True when a box lies wholly outside the viewport it is cut to.</summary>
    private bool Hidden(Matrix3x2 m, Vector2 size, ClipRect? clip)
    {
        if (clip is not { } c || c.Overlaps(ClipRect.Around(m, size))) return false;
        Culled++;
        return true;
    }

    /// <summary>The mapping from view units (origin centre, y up) to window pixels (origin top-left, y down).</summary>
    public static Matrix3x2 WorldToPixel(ScreenInfo s) =>
        Matrix3x2.CreateScale(s.Scale, -s.Scale) *
        Matrix3x2.CreateTranslation(s.ViewX + s.UnitsWidth / 2f * s.Scale, s.ViewY + s.UnitsHeight / 2f * s.Scale);
}

/// <summary>
/// The part of a box that a fill shows, as triangles in the box's texture coordinates
/// (u from the left, v from the top, both 0..1).
/// </summary>
public static class FillGeometry
{
    /// <summary>Appends triangles (three points each) covering the shown part.</summary>
    public static void Append(List<Vector2> triangles, bool filled, FillMethod method, float amount, int origin)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (!filled || amount >= 1f) { Rect(triangles, 0, 0, 1, 1); return; }
        if (amount <= 0f) return;
        switch (method)
        {
            case FillMethod.Horizontal:
                if (origin == 1) Rect(triangles, 1 - amount, 0, 1, 1);
                else Rect(triangles, 0, 0, amount, 1);
                break;
            case FillMethod.Vertical:
                if (origin == 1) Rect(triangles, 0, 0, 1, amount);
                else Rect(triangles, 0, 1 - amount, 1, 1);
                break;
            default:
                Radial(triangles, amount, origin);
                break;
        }
    }

    private static void Rect(List<Vector2> t, float u0, float v0, float u1, float v1)
    {
        t.Add(new(u0, v0)); t.Add(new(u0, v1)); t.Add(new(u1, v1));
        t.Add(new(u0, v0)); t.Add(new(u1, v1)); t.Add(new(u1, v0));
    }

    /// <summary>A clockwise sweep from the centre, starting at the top (origin 0), right (1), bottom (2) or left (3).</summary>
    private static void Radial(List<Vector2> t, float amount, int origin)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var start = (origin & 3) * MathF.PI / 2f;
        var sweep = amount * MathF.Tau;
        // Break the sweep at the box's corners so each triangle's outer edge lies on one side.
        var previous = Edge(start);
        var corner = MathF.PI / 4f;
        var a = start;
        var end = start + sweep;
        while (a < end)
        {
            var next = MathF.Min(end, (MathF.Floor((a - corner) / (MathF.PI / 2f)) + 1f) * (MathF.PI / 2f) + corner);
            if (next <= a + 1e-6f) next = MathF.Min(end, a + MathF.PI / 2f);
            var p = Edge(next);
            t.Add(centre); t.Add(previous); t.Add(p);
            previous = p;
            a = next;
        }
    }

    /// <summary>Where a ray from the centre at this angle (clockwise from up) leaves the box.</summary>
    private static Vector2 Edge(float angle)
    {
        var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var k = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(Math.Clamp(0.5f + d.X * k, 0f, 1f), Math.Clamp(0.5f + d.Y * k, 0f, 1f));
    }
}
