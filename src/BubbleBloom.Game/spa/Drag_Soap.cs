using System.Collections;
using BubbleBloom.Game.Audio;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Spa;

/// <summary>
/// The sponge of the face-mask chore: rubbed over the mask layer (which <see cref="maskScript"/> fills
/// the bar and fades for), it ends the chore once the bar is full.
/// </summary>
public sealed class Drag_Soap : SpaTool
{
    public SpriteRenderer mask = null!;
    public GameObject Hand = null!;
    public static Drag_Soap? instance;
    public GameObject next_btn = null!;
    public GameObject Fill_bg = null!;

    private bool finished;

    protected override bool Rubs => true;
    protected override bool Tilts => true;
    protected override bool HasReleaseCheck => true;
    protected override bool Finishes => Bar.FillAmount >= 1f;
    protected override GameObject PressHand => Hand;

    /// <summary>The image whose fill measures the rubbing.</summary>
    public Image Bar => Fill_bg.GetChild(0).RequireComponent<Image>();

    protected override void Start() => instance = this;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (instance == this) instance = null;
    }

    protected override void OnPress() => mask.gameObject.RequireComponent<Collider2D>().Enabled = true;

    protected override void ReleaseCheck()
    {
        if (Bar.FillAmount >= 1f) CompleteFunc();
    }

    /// <summary>The bar is full: the sponge has been sent away and follows the pointer no more.</summary>
    public void SentAway() => SendAway();

    /// <summary>Ends the chore: hides the bar and plays the finale. Runs once, whichever path reaches it first.</summary>
    public void CompleteFunc()
    {
        if (finished) return;
        finished = true;
        CompletionBegun = true;
        Fill_bg.SetActive(false);
        StartRoutine(LoadwaiFinal());
    }

    private IEnumerator LoadwaiFinal()
    {
        yield return Wait.Seconds(0);
        SpaChore.FinaleSteps();
        yield return Wait.Seconds(1);
        next_btn.SetActive(true);
    }
}
