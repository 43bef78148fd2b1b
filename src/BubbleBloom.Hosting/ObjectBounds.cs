/*
 * Finds the pixel rectangle an object covers by taking a size from one of its components, carrying
 * the four corners through its world matrix to the screen and boxing them. An object with none of
 * those components has no rectangle, and callers get null.
 */
using System.Numerics;
using BubbleBloom.Platform;

namespace BubbleBloom.Hosting;

/// <summary>Where an object shows on screen: the bounding box, in window pixels, of its button area, collider or visual.</summary>
public static class ObjectBounds
{
    public readonly record struct PixelRect(float X, float Y, float Width, float Height)
    {
        public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    }

    public static PixelRect? ScreenRect(GameObject o)
    {
        Vector2? size = null;
        var offset = Vector2.Zero;
        // The first match wins, and a button whose area is zero falls through to the collider and
        // visuals below.
        if (o.GetComponent<Button>() is { } b && b.AreaSize != Vector2.Zero) size = b.AreaSize;
        else if (o.GetComponent<BoxCollider2D>() is { } c) { size = c.Size; offset = c.Offset; }
        else if (o.GetComponent<Image>() is { } i) size = i.Size;
        else if (o.GetComponent<SpriteRenderer>() is { } s) size = s.DrawSize;
        else if (o.GetComponent<TextLabel>() is { } t) size = t.Size;
        if (size == null) return null;
        var m = o.WorldMatrix;
        var h = size.Value / 2;
        var screen = o.World.Screen;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        // All four corners are needed because a rotated object's extremes may lie on any of them.
        foreach (var corner in new[] { new Vector2(-h.X, -h.Y), new Vector2(h.X, -h.Y), new Vector2(h.X, h.Y), new Vector2(-h.X, h.Y) })
        {
            var p = screen.WorldToPixel(Vector2.Transform(corner + offset, m));
            minX = Math.Min(minX, p.X); minY = Math.Min(minY, p.Y);
            maxX = Math.Max(maxX, p.X); maxY = Math.Max(maxY, p.Y);
        }
        return new PixelRect(minX, minY, maxX - minX, maxY - minY);
    }
}
