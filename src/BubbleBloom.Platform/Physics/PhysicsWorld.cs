using System.Numerics;

namespace BubbleBloom.Platform;

/// <summary>
/// Fixed-step physics: falling bodies and trigger contacts between 2D colliders.
/// Each step of <see cref="FixedStep"/> seconds first runs pending starts (so a handler never hears a contact
/// before its component's <c>Start</c>), then moves the bodies, then finds every touching pair of enabled
/// colliders on live objects and tells the handlers on both objects:
/// <list type="bullet">
/// <item><c>OnTriggerEnter2D</c> on the first step a pair touches (that step has no stay);</item>
/// <item><c>OnTriggerStay2D</c> once on every later step while it still touches;</item>
/// <item><c>OnTriggerExit2D</c> on the step they no longer touch, or a side's collider is switched off or
/// destroyed (heard by the handlers that are still live).</item>
/// </list>
/// A pair may touch only when at least one side is a trigger, at least one side has a body
/// (<see cref="Collider2D.AttachedBody"/>), their layers meet (<see cref="SetLayerCollision"/>), and neither
/// is an ancestor of the other (unless one of them sets <see cref="Collider2D.TouchesOwnFamily"/>). A collider
/// with a body is tested along its path since the last step (the shape it swept), so a drag, a jump or a
/// tween of any speed touches every collider it passed over. Colliders and bodies are visited in the order
/// they were first switched on, so a replay of the same input gives the same events in the same order.
/// A step allocates nothing.
/// </summary>
public sealed class PhysicsWorld
{
    public const float FixedStep = 0.02f;
    public const int LayerCount = 32;
    private const int MaxShape = 8;

    private readonly GameWorld world;
    private readonly List<Collider2D> colliders = new();
    private readonly List<Rigidbody2D> bodies = new();
    private List<Contact> contacts = new();
    private List<Contact> previousContacts = new();
    private HashSet<(long, long)> contactKeys = new();
    private HashSet<(long, long)> previousKeys = new();
    private readonly List<Contact> overlapping = new();
    private readonly HashSet<(long, long)> overlappingKeys = new();
    private readonly uint[] layerMasks = new uint[LayerCount];
    private readonly Dictionary<string, int> layerNames = new(StringComparer.Ordinal);
    private Vector2[] shapes = new Vector2[64 * MaxShape];
    private int[] shapeCounts = new int[64];
    private bool[] hasBody = new bool[64];
    private Vector4[] bounds = new Vector4[64];
    private Rigidbody2D[] bodyScratch = new Rigidbody2D[16];
    private Component[] componentScratch = new Component[16];
    private double accumulator;
    private long nextColliderId = 1;

    internal PhysicsWorld(GameWorld world)
    {
        this.world = world;
        Array.Fill(layerMasks, uint.MaxValue);
        layerNames["Default"] = 0;
    }

    public Vector2 Gravity { get; set; } = new(0, -981f);

    public long StepCount { get; private set; }

    /// <summary>Pairs touching since the last step, in a stable order.</summary>
    public int ContactCount => contacts.Count;

    /// <summary>Whether the two colliders were touching at the last step.</summary>
    public bool AreTouching(Collider2D a, Collider2D b) => contactKeys.Contains(Key(a, b));

    /// <summary>
    /// The layer of this name, given the next free number on first use ("Default" is 0). Names are shared
    /// by every scene of the run, so two scenes that name "Tools" get the same layer.
    /// </summary>
    public int LayerNamed(string name)
    {
        if (layerNames.TryGetValue(name, out var layer)) return layer;
        if (layerNames.Count >= LayerCount) throw new InvalidOperationException($"No physics layer is left for '{name}'.");
        layer = layerNames.Count;
        layerNames[name] = layer;
        return layer;
    }

    /// <summary>Whether colliders of layers <paramref name="a"/> and <paramref name="b"/> may touch (every pair may, until told otherwise).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide) { layerMasks[a] |= 1u << b; layerMasks[b] |= 1u << a; }
        else { layerMasks[a] &= ~(1u << b); layerMasks[b] &= ~(1u << a); }
    }

    /// <summary>Lets layer <paramref name="a"/> touch only the layers listed (itself included only if listed).</summary>
    public void SetLayerCollisionsOnly(int a, params int[] touches)
    {
        for (var b = 0; b < LayerCount; b++) SetLayerCollision(a, b, Array.IndexOf(touches, b) >= 0);
    }

    public bool LayersCollide(int a, int b) => (layerMasks[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Physics layers run from 0 to 31.");
    }

    private readonly record struct Contact(Collider2D A, Collider2D B)
    {
        public (long, long) Key => (A.PhysicsId, B.PhysicsId);
    }

    private enum ContactEvent { Enter, Stay, Exit }

    internal void Add(Collider2D c)
    {
        if (c.PhysicsId == 0) c.PhysicsId = nextColliderId++;
        c.LastMatrix = c.gameObject.WorldMatrix; // switched on: its path starts here, not where it was switched off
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

    /// <summary>Runs one physics step now, outside the frame (benchmarks and tests).</summary>
    internal void StepOnce()
    {
        StepCount++;
        Step(FixedStep);
    }

    private void Step(float dt)
    {
        world.Lifecycle.RunStarts();
        MoveBodies(dt);
        FindOverlaps();
        ReportContacts();
    }

    private void MoveBodies(float dt)
    {
        var n = bodies.Count;
        if (bodyScratch.Length < n) bodyScratch = new Rigidbody2D[Math.Max(n, bodyScratch.Length * 2)];
        bodies.CopyTo(bodyScratch);
        for (var i = 0; i < n; i++)
        {
            var b = bodyScratch[i];
            bodyScratch[i] = null!;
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

    /// <summary>Each collider's shape for this step: where it is, or for a collider with a body, the hull of where it was and where it is.</summary>
    private void BuildShapes(int n)
    {
        if (shapeCounts.Length < n)
        {
            var size = Math.Max(n, shapeCounts.Length * 2);
            shapes = new Vector2[size * MaxShape];
            shapeCounts = new int[size];
            hasBody = new bool[size];
            bounds = new Vector4[size];
        }
        Span<Vector2> current = stackalloc Vector2[4];
        Span<Vector2> last = stackalloc Vector2[4];
        Span<Vector2> points = stackalloc Vector2[8];
        Span<Vector2> hull = stackalloc Vector2[16];
        for (var i = 0; i < n; i++)
        {
            var c = colliders[i];
            var m = c.gameObject.WorldMatrix;
            c.WriteCorners(m, current);
            var body = c.AttachedBody != null;
            hasBody[i] = body;
            var shape = shapes.AsSpan(i * MaxShape, MaxShape);
            var count = 4;
            if (body && c.LastMatrix != m)
            {
                c.WriteCorners(c.LastMatrix, last);
                for (var k = 0; k < 4; k++) { points[k] = last[k]; points[k + 4] = current[k]; }
                count = HitShapes.ConvexHull(points, hull);
                hull[..count].CopyTo(shape);
            }
            else current.CopyTo(shape);
            shapeCounts[i] = count;
            bounds[i] = Bounds(shape[..count]);
            c.LastMatrix = m;
        }
    }

    private static Vector4 Bounds(ReadOnlySpan<Vector2> shape)
    {
        var b = new Vector4(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);
        foreach (var p in shape) b = new Vector4(MathF.Min(b.X, p.X), MathF.Min(b.Y, p.Y), MathF.Max(b.Z, p.X), MathF.Max(b.W, p.Y));
        return b;
    }

    private void FindOverlaps()
    {
        overlapping.Clear();
        overlappingKeys.Clear();
        var n = colliders.Count;
        BuildShapes(n);
        for (var i = 0; i < n; i++)
        {
            var a = colliders[i];
            var ba = bounds[i];
            for (var j = i + 1; j < n; j++)
            {
                var b = colliders[j];
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (!hasBody[i] && !hasBody[j]) continue;
                if (!LayersCollide(a.Layer, b.Layer)) continue;
                var bb = bounds[j];
                if (ba.Z < bb.X || bb.Z < ba.X || ba.W < bb.Y || bb.W < ba.Y) continue;
                if (SameFamily(a, b)) continue;
                if (!HitShapes.ConvexOverlap(shapes.AsSpan(i * MaxShape, shapeCounts[i]), shapes.AsSpan(j * MaxShape, shapeCounts[j]))) continue;
                var contact = new Contact(a, b);
                overlapping.Add(contact);
                overlappingKeys.Add(contact.Key);
            }
        }
    }

    /// <summary>Whether one collider sits on the other's object or below it, and neither asked to touch its family.</summary>
    private static bool SameFamily(Collider2D a, Collider2D b)
    {
        var oa = a.gameObject;
        var ob = b.gameObject;
        if (oa == ob) return true;
        if (a.TouchesOwnFamily || b.TouchesOwnFamily) return false;
        return IsAncestor(oa, ob) || IsAncestor(ob, oa);
    }

    private static bool IsAncestor(GameObject ancestor, GameObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    private void ReportContacts()
    {
        // Pairs that came apart, or lost a side, since the last step.
        (previousContacts, contacts) = (contacts, previousContacts);
        (previousKeys, contactKeys) = (contactKeys, previousKeys);
        contacts.Clear();
        contactKeys.Clear();
        for (var i = 0; i < previousContacts.Count; i++)
        {
            var c = previousContacts[i];
            if (!overlappingKeys.Contains(c.Key)) Notify(c, ContactEvent.Exit);
        }

        for (var i = 0; i < overlapping.Count; i++)
        {
            var c = overlapping[i];
            var wasTouching = previousKeys.Contains(c.Key);
            if (!c.A.IsActiveAndEnabled || !c.B.IsActiveAndEnabled)
            {
                // Switched off by a handler earlier in this step.
                if (wasTouching) Notify(c, ContactEvent.Exit);
                continue;
            }
            contacts.Add(c);
            contactKeys.Add(c.Key);
            Notify(c, wasTouching ? ContactEvent.Stay : ContactEvent.Enter);
        }
        previousContacts.Clear();
    }

    private void Notify(Contact c, ContactEvent e)
    {
        NotifySide(c.A, c.B, e);
        NotifySide(c.B, c.A, e);
    }

    private void NotifySide(Collider2D self, Collider2D other, ContactEvent e)
    {
        var o = self.gameObject;
        if (o.IsDestroyed) return;
        // A handler may add or remove components: walk a copy, in a buffer kept from step to step.
        var components = o.Components;
        var n = components.Count;
        if (componentScratch.Length < n) componentScratch = new Component[Math.Max(n, componentScratch.Length * 2)];
        for (var i = 0; i < n; i++) componentScratch[i] = components[i];
        for (var i = 0; i < n; i++)
        {
            var component = componentScratch[i];
            componentScratch[i] = null!;
            if (component is not ITriggerHandler handler || !component.IsActiveAndEnabled) continue;
            world.Running = component;
            try
            {
                switch (e)
                {
                    case ContactEvent.Enter: handler.OnTriggerEnter2D(other); break;
                    case ContactEvent.Stay: handler.OnTriggerStay2D(other); break;
                    default: handler.OnTriggerExit2D(other); break;
                }
            }
            catch (Exception ex)
            {
                world.ReportFailure(component, e switch { ContactEvent.Enter => "OnTriggerEnter2D", ContactEvent.Stay => "OnTriggerStay2D", _ => "OnTriggerExit2D" }, ex);
            }
            world.Running = null;
        }
    }
}
