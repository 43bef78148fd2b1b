using System.Numerics;

namespace BubbleBloom.Platform;

/// <summary>
/// Fixed-step physics: falling bodies and trigger contacts between 2D colliders.
/// Each step of <see cref="FixedStep"/> seconds first moves the bodies, then finds every overlapping pair of
/// enabled colliders on live objects of which at least one is a trigger (rotated boxes included) and tells
/// the handlers on both objects:
/// <list type="bullet">
/// <item><c>OnTriggerEnter2D</c> on the first step a pair overlaps (that step has no stay);</item>
/// <item><c>OnTriggerStay2D</c> once on every later step while it still overlaps;</item>
/// <item><c>OnTriggerExit2D</c> on the step they no longer overlap, or a side's collider is switched off or
/// destroyed (heard by the handlers that are still live).</item>
/// </list>
/// Colliders and bodies are visited in the order they were first switched on, so a replay of the same
/// input gives the same events in the same order.
/// </summary>
public sealed class PhysicsWorld
{
    public const float FixedStep = 0.02f;
    private readonly GameWorld world;
    private readonly List<Collider2D> colliders = new();
    private readonly List<Rigidbody2D> bodies = new();
    private readonly List<Contact> contacts = new();
    private HashSet<(long, long)> contactKeys = new();
    private HashSet<(long, long)> previousKeys = new();
    private readonly List<Contact> overlapping = new();
    private readonly HashSet<(long, long)> overlappingKeys = new();
    private Vector2[][] corners = Array.Empty<Vector2[]>();
    private double accumulator;
    private long nextColliderId = 1;

    internal PhysicsWorld(GameWorld world) => this.world = world;

    public Vector2 Gravity { get; set; } = new(0, -981f);

    public long StepCount { get; private set; }

    /// <summary>Pairs touching since the last step, in a stable order.</summary>
    public int ContactCount => contacts.Count;

    /// <summary>Whether the two colliders were touching at the last step.</summary>
    public bool AreTouching(Collider2D a, Collider2D b) => contactKeys.Contains(Key(a, b));

    private readonly record struct Contact(Collider2D A, Collider2D B)
    {
        public (long, long) Key => (A.PhysicsId, B.PhysicsId);
    }

    internal void Add(Collider2D c)
    {
        if (c.PhysicsId == 0) c.PhysicsId = nextColliderId++;
        if (!colliders.Contains(c)) InsertById(c);
    }

    internal void Remove(Collider2D c) => colliders.Remove(c);

    internal void Add(Rigidbody2D b)
    {
        if (!bodies.Contains(b)) bodies.Add(b);
    }

    internal void Remove(Rigidbody2D b) => bodies.Remove(b);

    private void InsertById(Collider2D c)
    {
        var i = colliders.Count;
        while (i > 0 && colliders[i - 1].PhysicsId > c.PhysicsId) i--;
        colliders.Insert(i, c);
    }

    private static (long, long) Key(Collider2D a, Collider2D b) =>
        a.PhysicsId <= b.PhysicsId ? (a.PhysicsId, b.PhysicsId) : (b.PhysicsId, a.PhysicsId);

    internal void Advance(float deltaTime)
    {
        accumulator += deltaTime;
        while (accumulator >= FixedStep - 1e-7)
        {
            accumulator -= FixedStep;
            StepCount++;
            Step(FixedStep);
        }
    }

    private void Step(float dt)
    {
        MoveBodies(dt);
        FindOverlaps();
        ReportContacts();
    }

    private void MoveBodies(float dt)
    {
        foreach (var b in bodies.ToArray())
        {
            if (!b.IsActiveAndEnabled) continue;
            if (!b.IsKinematic) b.Velocity += Gravity * b.GravityScale * dt;
            var o = b.gameObject;
            if (b.Velocity != Vector2.Zero)
            {
                var p = o.Position;
                o.Position = new Vector3(p.X + b.Velocity.X * dt, p.Y + b.Velocity.Y * dt, p.Z);
            }
            if (b.AngularVelocity != 0)
            {
                var e = o.LocalEulerAngles;
                o.LocalEulerAngles = e with { Z = e.Z + b.AngularVelocity * dt };
            }
        }
    }

    private void FindOverlaps()
    {
        overlapping.Clear();
        overlappingKeys.Clear();
        var n = colliders.Count;
        if (corners.Length < n) Array.Resize(ref corners, Math.Max(n, corners.Length * 2));
        for (var i = 0; i < n; i++) corners[i] = colliders[i].WorldCorners();
        for (var i = 0; i < n; i++)
        {
            var a = colliders[i];
            for (var j = i + 1; j < n; j++)
            {
                var b = colliders[j];
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (a.gameObject == b.gameObject) continue;
                if (!HitShapes.ConvexOverlap(corners[i], corners[j])) continue;
                var contact = new Contact(a, b);
                overlapping.Add(contact);
                overlappingKeys.Add(contact.Key);
            }
        }
        Array.Clear(corners, 0, n);
    }

    private void ReportContacts()
    {
        // Pairs that came apart, or lost a side, since the last step.
        var previous = contacts.ToArray();
        (previousKeys, contactKeys) = (contactKeys, previousKeys);
        contacts.Clear();
        contactKeys.Clear();
        foreach (var c in previous)
            if (!overlappingKeys.Contains(c.Key)) Exit(c);

        foreach (var c in overlapping)
        {
            var wasTouching = previousKeys.Contains(c.Key);
            if (!c.A.IsActiveAndEnabled || !c.B.IsActiveAndEnabled)
            {
                // Switched off by a handler earlier in this step.
                if (wasTouching) Exit(c);
                continue;
            }
            contacts.Add(c);
            contactKeys.Add(c.Key);
            if (wasTouching) Notify(c, "OnTriggerStay2D", static (h, other) => h.OnTriggerStay2D(other));
            else Notify(c, "OnTriggerEnter2D", static (h, other) => h.OnTriggerEnter2D(other));
        }
    }

    private void Exit(Contact c) => Notify(c, "OnTriggerExit2D", static (h, other) => h.OnTriggerExit2D(other));

    private void Notify(Contact c, string step, Action<ITriggerHandler, Collider2D> call)
    {
        NotifySide(c.A, c.B, step, call);
        NotifySide(c.B, c.A, step, call);
    }

    private void NotifySide(Collider2D self, Collider2D other, string step, Action<ITriggerHandler, Collider2D> call)
    {
        var o = self.gameObject;
        if (o.IsDestroyed) return;
        foreach (var component in o.Components.ToArray())
        {
            if (component is not ITriggerHandler handler || !component.IsActiveAndEnabled) continue;
            world.Lifecycle.Guard(component, step, () => call(handler, other));
        }
    }
}
