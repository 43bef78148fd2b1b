using System.Collections;
using System.Numerics;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Shell;

/// <summary>
/// Makes the cells of a list (this object's direct children) grow and rise into place one after
/// another each time the list is shown, and hides them again when it is switched off.
/// </summary>
public sealed class SequentialChildScaler : Component
{
    public Vector3 targetScale = Vector3.One;
    public float delayBetweenChildren = 0.1f;
    public float scaleDuration = 0.5f;
    public float moveDistance = 0.5f;

    private ScrollList? scrollList;

    // Where each cell rests once it has risen, taken the first time the cell is seen, so that
    // repeated showings never walk the cells lower and lower.
    private readonly Dictionary<GameObject, Vector3> homePositions = new();

    protected override void Awake() => scrollList = gameObject.GetComponentInParent<ScrollList>();

    protected override void OnEnable()
    {
        foreach (var child in gameObject.Children)
        {
            child.LocalScale = Vector3.Zero;
            child.LocalPosition = LoweredPosition(child);
        }
        StartRoutine(ScaleChildrenSequentially());
    }

    protected override void OnDisable()
    {
        foreach (var child in gameObject.Children)
        {
            child.LocalScale = Vector3.Zero;
            child.LocalPosition = LoweredPosition(child);
        }
        if (scrollList != null) scrollList.VerticalNormalizedPosition = 1f;
    }

    public IEnumerator ScaleChildrenSequentially()
    {
        foreach (var child in gameObject.Children.ToArray())
        {
            StartRoutine(ScaleChild(child));
            yield return new WaitForSeconds(delayBetweenChildren);
        }
    }

    public IEnumerator ScaleChild(GameObject child)
    {
        var startScale = Vector3.Zero;
        var start = child.LocalPosition;
        var end = start + new Vector3(0f, moveDistance, 0f);
        var elapsed = 0f;
        while (elapsed < scaleDuration)
        {
            var t = Math.Clamp(elapsed / scaleDuration, 0f, 1f);
            child.LocalScale = Vector3.Lerp(startScale, targetScale, t);
            child.LocalPosition = Vector3.Lerp(start, end, t);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        child.LocalScale = targetScale;
        child.LocalPosition = end;
    }

    private Vector3 LoweredPosition(GameObject child)
    {
        if (!homePositions.TryGetValue(child, out var home))
        {
            home = child.LocalPosition;
            homePositions[child] = home;
        }
        return home - new Vector3(0f, moveDistance, 0f);
    }
}
