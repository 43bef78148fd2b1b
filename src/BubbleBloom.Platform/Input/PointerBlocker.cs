using System.Numerics;

namespace BubbleBloom.Platform;

/// <summary>
/// Swallows presses over an area of <see cref="Size"/> local units centred on its object, so that what is
/// drawn below (buttons behind a pop-up's backdrop) does not hear them. Handlers on the same object still do.
/// </summary>
public sealed class PointerBlocker : Component
{
    public Vector2 Size { get; set; } = new(1080, 2400);
}
