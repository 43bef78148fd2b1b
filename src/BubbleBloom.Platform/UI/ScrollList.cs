namespace BubbleBloom.Platform;

/// <summary>A scrolling list: its content object moves under a drag; positions are normalised 0..1.</summary>
public class ScrollList : Component
{
    /// <summary>The object that holds the cells and moves.</summary>
    public GameObject? Content { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition { get; set; } = 1f;
    /// <summary>0 at the left, 1 at the right.</summary>
    public float HorizontalNormalizedPosition { get; set; }
}

/// <summary>A horizontal list that snaps to one panel at a time.</summary>
public class SnapList : ScrollList
{
    /// <summary>The panel shown when the list is set up.</summary>
    public int StartingPanel { get; set; }
    public int SelectedPanel { get; set; }
    /// <summary>Raised when the selected panel changes (its index).</summary>
    public event Action<int>? PanelSelected;

    /// <summary>Puts the list back at its starting panel and makes it the selected, centred one.</summary>
    public void Setup()
    {
        SelectedPanel = StartingPanel;
        PanelSelected?.Invoke(SelectedPanel);
    }

    /// <summary>Sets the selected panel to index + 1, logs that number, and runs the set-up again.</summary>
    public void ReturnCall(int index)
    {
        SelectedPanel = index + 1;
        Log.Info(SelectedPanel.ToString());
        Setup();
    }
}
