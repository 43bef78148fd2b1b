using System.Numerics;

namespace BubbleBloom.Platform;

/// <summary>Base of 2D colliders: a shape on an object that catches presses and touches other colliders.</summary>
public abstract class Collider2D : Component
{
    /// <summary>Triggers report contacts; non-triggers only catch presses.</summary>
    public bool IsTrigger { get; set; }
    public Vector2 Offset { get; set; }

    /// <summary>Order of first registration with the physics world; keeps contact order stable.</summary>
    internal long PhysicsId { get; set; }

    /// <summary>The collider's corners in world space, counter-clockwise.</summary>
    public abstract Vector2[] WorldCorners();

    /// <summary>Whether a world point lies inside the collider.</summary>
    public bool OverlapPoint(Vector2 world) => HitShapes.ConvexContains(WorldCorners(), world);

    protected sealed override void OnEnable() => World.Physics.Add(this);
    protected sealed override void OnDisable() => World.Physics.Remove(this);
}

/// <summary>A box collider of <see cref="Size"/> local units, centred on the object plus <see cref="Offset"/>; turns with the object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = new(100, 100);

    public override Vector2[] WorldCorners() => HitShapes.RectCorners(gameObject, Size, Offset);
}

/// <summary>A falling body: moves its object under gravity on the physics step.</summary>
public sealed class Rigidbody2D : Component
{
    public Vector2 Velocity { get; set; }
    /// <summary>Multiplies the world's gravity; 0 keeps the body floating.</summary>
    public float GravityScale { get; set; } = 1f;
    /// <summary>A kinematic body does not fall; it only reports contacts.</summary>
    public bool IsKinematic { get; set; }
    /// <summary>Turning speed in degrees per second (counter-clockwise).</summary>
    public float AngularVelocity { get; set; }

    protected override void OnEnable() => World.Physics.Add(this);
    protected override void OnDisable() => World.Physics.Remove(this);
}
