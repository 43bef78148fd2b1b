namespace BubbleBloom.Platform;

/// <summary>
/// A horizontal list that snaps to one panel at a time. The panels are the direct children of the content,
/// laid out from the left every <see cref="PanelSpacing"/> units; the selected panel sits in the middle of the
/// list. A drag moves the content; on release it glides to the nearest panel, or on to the next or previous
/// one after a fast flick. The list sets itself up when it starts.
/// </summary>
public class SnapList : ScrollList
{
    private int target;
    private bool snapping;

    public SnapList()
    {
        Horizontal = true;
        Vertical = false;
    }

    /// <summary>The panel shown when the list is set up.</summary>
    public int StartingPanel { get; set; }
    public int SelectedPanel { get; set; }

    /// <summary>The distance between the centres of two panels, in the content's local units.</summary>
    public float PanelSpacing { get; set; } = 1080f;

    /// <summary>A release faster than this (local units per second) moves on by one panel.</summary>
    public float FlickSpeed { get; set; } = 1000f;

    /// <summary>How quickly the content closes in on its panel: the share left after one second is e^-sharpness.</summary>
    public float SnapSharpness { get; set; } = 14f;

    public int PanelCount => Content?.ChildCount ?? 0;

    /// <summary>Whether the content is still gliding to its panel.</summary>
    public bool IsSnapping => snapping;

    /// <summary>Raised when the selected panel changes (its index).</summary>
    public event Action<int>? PanelSelected;

    protected override void Start() => Setup();

    /// <summary>Puts the list back at its starting panel and makes it the selected, centred one.</summary>
    public void Setup()
    {
        LayOutPanels();
        SelectedPanel = ClampPanel(StartingPanel);
        target = SelectedPanel;
        snapping = false;
        StopMovement();
        if (Content != null) Content.LocalPosition = Content.LocalPosition with { X = PanelX(SelectedPanel) };
        Raise(PanelSelected, nameof(PanelSelected), SelectedPanel);
    }

    /// <summary>
    /// Sets the selected panel to index + 1, logs that number, and sets the list up again: the starting
    /// panel becomes the selected one at once, and the content glides back to it rather than jumping.
    /// </summary>
    public void ReturnCall(int index)
    {
        SelectedPanel = index + 1;
        Log.Info(SelectedPanel.ToString());
        LayOutPanels();
        SelectedPanel = ClampPanel(StartingPanel);
        target = SelectedPanel;
        snapping = true;
        StopMovement();
        Raise(PanelSelected, nameof(PanelSelected), SelectedPanel);
    }

    /// <summary>Glides to panel <paramref name="index"/> (kept within the panels) and selects it.</summary>
    public void GoToPanel(int index)
    {
        target = ClampPanel(index);
        snapping = true;
        StopMovement();
        if (target != SelectedPanel)
        {
            SelectedPanel = target;
            Raise(PanelSelected, nameof(PanelSelected), SelectedPanel);
        }
    }

    public void Next() => GoToPanel(SelectedPanel + 1);

    public void Previous() => GoToPanel(SelectedPanel - 1);

    /// <summary>Places the panels side by side along the content, keeping their height and depth.</summary>
    public void LayOutPanels()
    {
        if (Content == null) return;
        for (var i = 0; i < Content.ChildCount; i++)
        {
            var panel = Content.GetChild(i);
            panel.LocalPosition = panel.LocalPosition with { X = i * PanelSpacing };
        }
    }

    protected override (float Min, float Max) ContentRange(int axis) =>
        axis == 0 ? (PanelX(Math.Max(0, PanelCount - 1)), 0f) : base.ContentRange(axis);

    protected override void OnBeginDrag() => snapping = false;

    protected override void OnEndDrag()
    {
        if (Content == null || PanelSpacing <= 0) return;
        var nearest = ClampPanel((int)MathF.Round(-Content.LocalPosition.X / PanelSpacing));
        var speed = Velocity.X;
        if (MathF.Abs(speed) > FlickSpeed && nearest == SelectedPanel)
            nearest = ClampPanel(SelectedPanel + (speed < 0 ? 1 : -1)); // content pushed left shows the next panel
        GoToPanel(nearest);
    }

    protected override void Glide(float dt)
    {
        if (!snapping || Content == null) return;
        var p = Content.LocalPosition;
        var goal = PanelX(target);
        var x = p.X + (goal - p.X) * (1f - MathF.Exp(-SnapSharpness * dt));
        if (MathF.Abs(goal - x) < 0.5f)
        {
            x = goal;
            snapping = false;
        }
        Content.LocalPosition = p with { X = x };
    }

    private float PanelX(int index) => -index * PanelSpacing;

    private int ClampPanel(int index) => PanelCount == 0 ? Math.Max(0, index) : Math.Clamp(index, 0, PanelCount - 1);
}
