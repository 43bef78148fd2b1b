using System.Numerics;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Shell;

/// <summary>Moves its object at a constant velocity (world units per second of game time).</summary>
public sealed class Movement : Component
{
    public Vector3 movementVector;

    protected override void Update() => gameObject.Position += movementVector * Time.DeltaTime;
}
