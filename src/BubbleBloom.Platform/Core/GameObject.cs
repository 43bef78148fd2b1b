using System.Numerics;

namespace BubbleBloom.Platform;

/// <summary>
/// A node of the scene tree: name, tag, active flag, a 2D transform (position, rotation about
/// the screen axis, scale), a parent, ordered children and attached components.
/// Rotation is kept as Euler degrees; only z turns the object on screen.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> children = new();
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;
    private Vector3 localEuler;
    // The local matrix as last worked out, and the transform version it was worked out for.
    private Matrix3x2 localMatrix;
    private int localMatrixVersion;
    private bool localMatrixKnown;
    // The world matrix as last worked out: valid while this object's transform version and the stamp of
    // the parent's world matrix it was made from are unchanged, so a write marks nothing below it and a
    // read checks the chain of parents instead of multiplying it out again. Its inverse is kept on demand.
    private Matrix3x2 worldMatrix, worldInverse;
    private int worldLocalVersion;
    private long worldParentStamp, worldStamp, inverseStamp;

    internal GameObject(GameWorld world, string name, Scene? scene)
    {
        World = world;
        Name = name;
        OwnerScene = scene;
    }

    public GameWorld World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>The scene this object's root belongs to (the surviving scene for objects that outlive scene changes).</summary>
    public Scene? Scene => Parent?.Scene ?? OwnerScene;

    internal Scene? OwnerScene { get; set; }
    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => children;
    public IReadOnlyList<Component> Components => components;
    public bool IsDestroyed { get; internal set; }

    /// <summary>Bumped whenever this object's local transform changes; used by hosts to cache matrices.</summary>
    public int TransformVersion { get; private set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, all its ancestors active, and its scene live (activated).</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (!o.activeSelf || o.IsDestroyed) return false;
            var scene = Scene;
            return scene != null && scene.IsLive;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; TransformVersion++; }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; TransformVersion++; }
    }

    /// <summary>Local rotation as Euler angles in degrees; z is the on-screen rotation (counter-clockwise).</summary>
    public Vector3 LocalEulerAngles
    {
        get => localEuler;
        set { localEuler = value; TransformVersion++; }
    }

    /// <summary>Local transform as a 2D matrix (scale, then rotate, then translate); worked out again only after the transform changed.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            if (localMatrixVersion != TransformVersion || !localMatrixKnown)
            {
                localMatrix = Compose(localPosition, localScale, localEuler.Z);
                localMatrixVersion = TransformVersion;
                localMatrixKnown = true;
            }
            return localMatrix;
        }
    }

    /// <summary>Scale, then rotate by <paramref name="degrees"/>, then translate, written out (the rotation's sine and cosine only when it turns).</summary>
    private static Matrix3x2 Compose(Vector3 position, Vector3 scale, float degrees)
    {
        if (degrees == 0f) return new Matrix3x2(scale.X, 0f, 0f, scale.Y, position.X, position.Y);
        var r = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f);
        return new Matrix3x2(scale.X * r.M11, scale.X * r.M12, scale.Y * r.M21, scale.Y * r.M22, position.X, position.Y);
    }

    /// <summary>The transform from this object's local space to world space.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            RefreshWorld();
            return worldMatrix;
        }
    }

    /// <summary>Brings the kept world matrix up to date with this object's and its parents' transforms.</summary>
    private void RefreshWorld()
    {
        var parent = Parent;
        long parentStamp = 0;
        if (parent != null)
        {
            parent.RefreshWorld();
            parentStamp = parent.worldStamp;
        }
        if (worldStamp != 0 && worldLocalVersion == TransformVersion && worldParentStamp == parentStamp) return;
        worldMatrix = parent == null ? LocalMatrix : LocalMatrix * parent.worldMatrix;
        worldLocalVersion = TransformVersion;
        worldParentStamp = parentStamp;
        worldStamp = World.NextTransformStamp();
    }

    /// <summary>The transform from world space to this object's local space (for a matrix squashed to nothing: what <see cref="Matrix3x2.Invert"/> leaves).</summary>
    private Matrix3x2 WorldInverse()
    {
        RefreshWorld();
        if (inverseStamp != worldStamp)
        {
            Matrix3x2.Invert(worldMatrix, out worldInverse);
            inverseStamp = worldStamp;
        }
        return worldInverse;
    }

    /// <summary>World position; z is carried through unchanged from the local position.</summary>
    public Vector3 Position
    {
        get
        {
            if (Parent == null) return localPosition;
            var p = Vector2.Transform(new Vector2(localPosition.X, localPosition.Y), Parent.WorldMatrix);
            return new Vector3(p, localPosition.Z);
        }
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            var p = Vector2.Transform(new Vector2(value.X, value.Y), Parent.WorldInverse());
            LocalPosition = new Vector3(p, value.Z);
        }
    }

    /// <summary>The world scale along x and y (ignores rotation and shear of the parents).</summary>
    public Vector2 LossyScale
    {
        get
        {
            var s = new Vector2(localScale.X, localScale.Y);
            for (var p = Parent; p != null; p = p.Parent) s *= new Vector2(p.localScale.X, p.localScale.Y);
            return s;
        }
    }

    public int SiblingIndex => Parent != null ? Parent.children.IndexOf(this) : (Scene?.Roots.IndexOf(this) ?? 0);

    public GameObject GetChild(int index) => children[index];

    public int ChildCount => children.Count;

    /// <summary>Switches the object on or off, running the enable or disable steps of its components.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) World.Lifecycle.HierarchyActivationChanged(this, isActive);
    }

    /// <summary>Moves the object under a new parent (or to the root of its scene), keeping its local transform unless told otherwise.</summary>
    public void SetParent(GameObject? parent, bool worldPositionStays = false)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot become its own descendant.");
        var world = worldPositionStays ? Position : default;
        var wasActive = ActiveInHierarchy;
        var scene = Scene;
        Detach();
        if (parent != null)
        {
            Parent = parent;
            parent.children.Add(this);
            OwnerScene = null;
        }
        else
        {
            OwnerScene = scene;
            scene?.Roots.Add(this);
        }
        if (worldPositionStays) Position = world;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) World.Lifecycle.HierarchyActivationChanged(this, isActive);
        TransformVersion++;
    }

    internal void Detach()
    {
        if (Parent != null) Parent.children.Remove(this);
        else Scene?.Roots.Remove(this);
        Parent = null;
    }

    public void SetSiblingIndex(int index)
    {
        var list = Parent != null ? Parent.children : Scene?.Roots;
        if (list == null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Attaches a new component; if the object is live its creation and enable steps run at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        components.Add(c);
        World.Lifecycle.ComponentAdded(c);
        return c;
    }

    /// <summary>Attaches a new component of a type known only at run time (copies of a template).</summary>
    internal Component AddComponent(Type type, bool enabled)
    {
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        c.Attach(this);
        c.SetEnabledQuietly(enabled);
        components.Add(c);
        World.Lifecycle.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t) return t;
        return null;
    }

    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}.");

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in components) if (c is T t) yield return t;
    }

    /// <summary>The first component of type T on this object or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first component of type T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public GameObject? Find(string path)
    {
        var o = this;
        foreach (var part in path.Split('/'))
        {
            GameObject? next = null;
            foreach (var c in o.children) if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            o = next;
        }
        return o;
    }

    /// <summary>The first descendant (depth first, this object included) with the given name.</summary>
    public GameObject? FindDeep(string name)
    {
        if (Name == name) return this;
        foreach (var c in children)
        {
            var f = c.FindDeep(name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>This object and all its descendants, depth first in child order.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in children.ToArray())
            foreach (var d in c.SelfAndDescendants()) yield return d;
    }

    /// <summary>The path of names from the root, separated by '/'.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    /// <summary>Marks a root object to outlive every later change of scene.</summary>
    public void DontDestroyOnLoad() => World.Scenes.MoveToSurvivors(this);

    /// <summary>Removes the object and its descendants from the scene at the end of the current frame.</summary>
    public void Destroy() => World.Lifecycle.Destroy(this);

    public override string ToString() => Path;

    internal void RemoveComponent(Component c) => components.Remove(c);
}
