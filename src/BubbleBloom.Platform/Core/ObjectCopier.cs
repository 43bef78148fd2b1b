using System.Collections;
using System.Reflection;

namespace BubbleBloom.Platform;

/// <summary>
/// Copies an object tree from a template (a gallery cell, a row of a list): every object with its name, tag,
/// transform and active flag, every component with the values of its fields. A field that points into the
/// template's own tree (an object or a component of it) points into the copy's tree instead; a field that
/// points elsewhere (a controller, a sprite) is shared. Lists and arrays are copied, so adding to the copy's
/// list leaves the template's alone. The copy's components wake, enable and start as any new object's do,
/// once all their fields are set.
/// </summary>
internal static class ObjectCopier
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static GameObject Copy(GameWorld world, GameObject template, GameObject? parent, string? name)
    {
        var objects = new Dictionary<GameObject, GameObject>(ReferenceEqualityComparer.Instance);
        var components = new Dictionary<Component, Component>(ReferenceEqualityComparer.Instance);
        var scene = parent?.Scene ?? template.Scene ?? world.Scenes.Active ?? world.Scenes.Survivors;
        var root = world.CreateObject(name ?? template.Name, parent, scene);
        // Built switched off, so nothing in the copy runs before its fields are all set.
        root.SetActive(false);
        Shape(world, template, root, objects, components);
        foreach (var (from, to) in components) CopyFields(from, to, objects, components);
        // Fields are copied as they stand, past the visuals' setters: the copy's scene takes its pictures here.
        if (root.Scene is { } target) world.Assets.HoldVisuals(root, target);
        root.SetActive(template.ActiveSelf);
        return root;
    }

    private static void Shape(GameWorld world, GameObject from, GameObject to, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> components)
    {
        objects[from] = to;
        to.Tag = from.Tag;
        to.LocalPosition = from.LocalPosition;
        to.LocalEulerAngles = from.LocalEulerAngles;
        to.LocalScale = from.LocalScale;
        if (objects.Count > 1) to.SetActive(from.ActiveSelf);
        foreach (var c in from.Components)
            if (!c.Destroyed) components[c] = to.AddComponent(c.GetType(), c.Enabled);
        foreach (var child in from.Children)
        {
            if (child.IsDestroyed) continue;
            Shape(world, child, world.CreateObject(child.Name, to), objects, components);
        }
    }

    private static void CopyFields(Component from, Component to, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> components)
    {
        for (var t = from.GetType(); t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(Fields))
            {
                if (f.IsLiteral || f.FieldType.IsPointer) continue;
                f.SetValue(to, Map(f.GetValue(from), objects, components));
            }
    }

    private static object? Map(object? value, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> components)
    {
        switch (value)
        {
            case null: return null;
            case GameObject o: return objects.TryGetValue(o, out var mo) ? mo : o;
            case Component c: return components.TryGetValue(c, out var mc) ? mc : c;
            case string: return value;
            case Array a:
                var copy = (Array)a.Clone();
                if (!a.GetType().GetElementType()!.IsValueType)
                    for (var i = 0; i < copy.Length; i++) copy.SetValue(Map(copy.GetValue(i), objects, components), i);
                return copy;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var fresh = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) fresh.Add(Map(item, objects, components));
                return fresh;
            default: return value;
        }
    }
}
