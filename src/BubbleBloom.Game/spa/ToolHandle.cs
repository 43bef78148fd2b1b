using BubbleBloom.Platform;

namespace BubbleBloom.Game.Spa;

/// <summary>
/// On what a tool rests in (its bowl, its dish): a press there takes up the tool, as a press on the
/// tool itself would, and the drag and the release go to the tool too.
/// </summary>
public sealed class ToolHandle : Component, IPointerDownHandler, IPointerDragHandler, IPointerUpHandler, IPressRelay
{
    public SpaTool Tool = null!;

    GameObject? IPressRelay.RelayTarget => Tool?.gameObject;

    public void OnPointerDown(PointerData data)
    {
        if (Tool.IsActiveAndEnabled) Tool.OnPointerDown(data);
    }

    public void OnPointerDrag(PointerData data)
    {
        if (Tool.IsActiveAndEnabled) Tool.OnPointerDrag(data);
    }

    public void OnPointerUp(PointerData data)
    {
        if (Tool.IsActiveAndEnabled) Tool.OnPointerUp(data);
    }
}
