using System.Numerics;
using BubbleBloom.Game.Audio;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Shell;

/// <summary>
/// The springy button press and the pop-up panel animations every screen shares, and the standard
/// open and close of a panel built from them. A panel is inactive while closed; its first child is the
/// card that scales. Every animation starts from whatever scale its object has at that moment.
/// A pop-in or pop-out replaces whatever scale tween the card still has running, so a close pressed
/// twice, then an opening, leaves the panel open: no earlier close can finish later and switch it off.
/// </summary>
public static class PanelAnimations
{
    /// <summary>Where a closed card is left, so the next opening shrinks it into place.</summary>
    public static readonly Vector3 DefaultResetScale = new(1.2f, 1.2f, 0f);

    public const float DefaultEndScale = 0.85f;

    /// <summary>Squashes the button wide, then tall, then back to (1, 1, 0) over 0.5 s.</summary>
    public static void ButtonSquash(GameObject button)
    {
        var tweens = button.World.Tweens;
        tweens.Scale(button, new Vector3(0.9f, 1.1f, 0f), 0.15f).OnComplete(() =>
            tweens.Scale(button, new Vector3(1.1f, 0.9f, 0f), 0.2f).OnComplete(() =>
                tweens.Scale(button, new Vector3(1f, 1f, 0f), 0.15f)));
    }

    /// <summary>Switches the panel on and grows its card to <paramref name="endScale"/> in 0.4 s.</summary>
    public static void PanelPopIn(GameObject panel, GameObject card, float endScale = DefaultEndScale)
    {
        panel.SetActive(true);
        panel.World.Tweens.Kill(card);
        panel.World.Tweens.Scale(card, endScale, 0.4f);
    }

    /// <summary>
    /// Shrinks the card to nothing in 0.5 s; then switches the panel off, leaves the card at
    /// <paramref name="resetScale"/> (1.2, 1.2, 0 when not given) and runs <paramref name="closed"/>.
    /// </summary>
    public static void PanelPopOut(GameObject panel, GameObject card, Vector3? resetScale = null, Action? closed = null)
    {
        var reset = resetScale ?? DefaultResetScale;
        panel.World.Tweens.Kill(card);
        panel.World.Tweens.Scale(card, 0f, 0.5f).SetEase(Ease.InBack).OnComplete(() =>
        {
            panel.SetActive(false);
            card.LocalScale = reset;
            closed?.Invoke();
        });
    }

    /// <summary>
    /// The standard opening: squash the opener (when there is one), pop the panel in with its pop, and the whoosh 0.3 s later.
    /// </summary>
    public static void OpenPanel(GameObject? opener, GameObject panel, GameObject? card = null, float endScale = DefaultEndScale)
    {
        if (opener != null) ButtonSquash(opener);
        PanelPopIn(panel, card ?? panel.GetChild(0), endScale);
        SoundManager.Instance?.PopupPlay(0f);
        SoundManager.Instance?.WhooshPlay(0.3f);
    }

    /// <summary>
    /// The standard closing: squash the closer, pop the panel out, the whoosh 0.3 s later and, unless
    /// <paramref name="click"/> is false, a click at once.
    /// </summary>
    public static void ClosePanel(GameObject? closer, GameObject panel, GameObject? card = null, Vector3? resetScale = null, bool click = true)
    {
        if (closer != null) ButtonSquash(closer);
        PanelPopOut(panel, card ?? panel.GetChild(0), resetScale);
        var sound = SoundManager.Instance;
        if (sound == null) return;
        sound.WhooshPlay(0.3f);
        if (click) sound.ClickPlay();
    }
}
