using BubbleBloom.Game.Audio;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Shell;

/// <summary>The home button and its confirmation panel; what the panel's confirm button does is wired in the scene.</summary>
public sealed class HomeBtn : Component
{
    public GameObject home_panel = null!;
    public GameObject Home_btn = null!;

    public void HomeButtonPress() => PanelAnimations.OpenPanel(Home_btn, home_panel);

    /// <summary>Closes the panel, squashing the home button itself (the panel has no close button of its own).</summary>
    public void Homecross() => PanelAnimations.ClosePanel(Home_btn, home_panel);

    public void ClickSound() => SoundManager.Instance?.ClickPlay();
}
