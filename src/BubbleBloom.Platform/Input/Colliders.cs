using System.Numerics;

namespace BubbleBloom.Platform;

/// <summary>Base of 2D colliders: a shape on an object that catches presses and touches other colliders.</summary>
public abstract class Collider2D : Component
{
    private int layer;

    /// <summary>Triggers report contacts; non-triggers only catch presses.</summary>
    public bool IsTrigger { get; set; }
    public Vector2 Offset { get; set; }

    /// <summary>The physics layer (0 to 31); <see cref="PhysicsWorld.SetLayerCollision"/> decides which layers meet.</summary>
    public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and < PhysicsWorld.LayerCount
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Physics layers run from 0 to 31.");
    }

    /// <summary>
    /// Whether this collider may touch colliders of its own ancestors and descendants. Off by default:
    /// a tool's tip never hears the tool it sits on.
    /// </summary>
    public bool TouchesOwnFamily { get; set; }

    /// <summary>Order of first registration with the physics world; keeps contact order stable.</summary>
    internal long PhysicsId { get; set; }

    /// <summary>Its object's world transform at the last physics step (or when switched on), where its swept path starts.</summary>
    internal Matrix3x2 LastMatrix;

    /// <summary>The collider's corners in world space, counter-clockwise.</summary>
    public Vector2[] WorldCorners()
    {
        var corners = new Vector2[4];
        WriteWorldCorners(corners);
        return corners;
    }

    /// <summary>Writes the four world corners, counter-clockwise, without allocating.</summary>
    internal void WriteWorldCorners(Span<Vector2> into) => WriteCorners(gameObject.WorldMatrix, into);

    /// <summary>Writes the four corners the collider has when its object's world transform is <paramref name="m"/>.</summary>
    internal abstract void WriteCorners(Matrix3x2 m, Span<Vector2> into);

    /// <summary>Whether a world point lies inside the collider.</summary>
    public bool OverlapPoint(Vector2 world)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        WriteWorldCorners(corners);
        return HitShapes.ConvexContains(corners, world);
    }

    /// <summary>The body this collider moves with: the nearest enabled <see cref="Rigidbody2D"/> on its object or an ancestor.</summary>
    public Rigidbody2D? AttachedBody
    {
        get
        {
            for (var o = gameObject; o != null; o = o.Parent)
            {
                var components = o.Components;
                for (var i = 0; i < components.Count; i++)
                    if (components[i] is Rigidbody2D { Enabled: true, Destroyed: false } b) return b;
            }
            return null;
        }
    }

    protected sealed override void OnEnable() => World.Physics.Add(this);
    protected sealed override void OnDisable() => World.Physics.Remove(this);
}

/// <summary>A box collider of <see cref="Size"/> local units, centred on the object plus <see cref="Offset"/>; turns with the object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = new(100, 100);

    internal override void WriteCorners(Matrix3x2 m, Span<Vector2> into) => HitShapes.WriteRectCorners(m, Size, Offset, into);
}

/// <summary>
/// A body: the colliders on its object and below it move with it. A pair of colliders reports contacts only
/// when at least one side has a body; a body's colliders are tested along the path they moved since the last
/// step, so a fast drag still touches everything it passed over. A dynamic body falls under gravity on the
/// physics step; a kinematic one (a dragged tool) is moved by the game and only reports contacts.
/// </summary>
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
