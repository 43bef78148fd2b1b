using System.Numerics;

namespace BubbleBloom.Platform;

/// <summary>
/// A clickable area: a click is a press and a release over the same button. The area is the
/// image on the same object (unless that image is not a press target), or <see cref="HitSize"/> when set. Click handlers can be added and removed.
/// </summary>
public sealed class Button : Component
{
    private readonly List<Action> onClick = new();

    /// <summary>Whether the button responds (a locked item's button does not).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The pressable area in local units; null uses the image's size.</summary>
    public Vector2? HitSize { get; set; }

    public void AddListener(Action handler) => onClick.Add(handler);
    public void RemoveListener(Action handler) => onClick.Remove(handler);
    public void RemoveAllListeners() => onClick.Clear();
    public int ListenerCount => onClick.Count;

    /// <summary>The area, in local units, or zero when the button has none.</summary>
    public Vector2 AreaSize
    {
        get
        {
            if (HitSize is { } size) return size;
            var image = gameObject.GetComponent<Image>();
            return image is { RaycastTarget: true } ? image.Size : Vector2.Zero;
        }
    }

    /// <summary>Runs the click handlers as a release over the button would.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        // Each listener is its own handler: one that fails is reported against the component it belongs
        // to (the button itself when it is a bare lambda) and the others still run.
        foreach (var h in onClick.ToArray())
            World.Lifecycle.Guard(h.Target as Component ?? this, "click of " + Name, h);
    }
}
