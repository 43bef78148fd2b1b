using System.Numerics;

namespace BubbleBloom.Platform;

/// <summary>
/// Where the keyboard works a carried tool: Space brings a picked-up tool to this object's position, and
/// the arrow keys measure their steps by its <see cref="Width"/> (in its own units, so a step covers the
/// same part of it however large the screen draws it). A chore puts one on her face.
/// </summary>
public sealed class CarryArea : Component
{
    /// <summary>The area's width in its own units.</summary>
    public float Width { get; set; } = 1f;

    /// <summary>Its middle as a window pixel.</summary>
    internal Vector2 Pixel()
    {
        var p = gameObject.Position;
        return World.WorldToScreen(new Vector2(p.X, p.Y));
    }

    /// <summary>Its width in window pixels.</summary>
    internal float PixelWidth()
    {
        var p = gameObject.Position;
        var across = Vector2.Transform(new Vector2(Width, 0), gameObject.WorldMatrix) - Vector2.Transform(Vector2.Zero, gameObject.WorldMatrix);
        return Vector2.Distance(World.WorldToScreen(new Vector2(p.X, p.Y) + across), World.WorldToScreen(new Vector2(p.X, p.Y)));
    }
}
