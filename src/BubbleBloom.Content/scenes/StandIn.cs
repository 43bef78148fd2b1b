using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes;

/// <summary>
/// Shows <see cref="Shown"/> while <see cref="While"/> is on, until <see cref="Until"/> first comes on:
/// a stand-in for a button that is on its way.
/// </summary>
public sealed class StandIn : Component
{
    public GameObject Shown = null!;
    public GameObject While = null!;
    public GameObject Until = null!;

    private bool over;

    protected override void Update()
    {
        if (over) return;
        if (Until.ActiveSelf)
        {
            over = true;
            Shown.SetActive(false);
            return;
        }
        if (Shown.ActiveSelf != While.ActiveInHierarchy) Shown.SetActive(While.ActiveInHierarchy);
    }
}
