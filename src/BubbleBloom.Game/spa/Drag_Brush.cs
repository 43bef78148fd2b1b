using System.Collections;
using System.Numerics;
using BubbleBloom.Game.Audio;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Spa;

/// <summary>
/// The face-mask brush, resting in its bowl: its tip paints the mask spots; a release once enough are
/// painted sends the bowl away and brings the sponge in, with a hand hint towards it.
/// </summary>
public sealed class Drag_Brush : SpaTool
{
    public static readonly Vector3 BowlIn = new(-157, -141, 0);
    public static readonly Vector3 BowlOut = new(-874, -141, 0);
    /// <summary>Where the bowl goes when its work is done: off the screen (a wide one, whose tools wait on a shelf at the right, sends it off that side).</summary>
    public Vector3 BowlAway = BowlOut;

    public GameObject Bowel = null!;
    public SpriteRenderer mask = null!;
    /// <summary>The stage's spot count at or above which a release hands over to the sponge.</summary>
    public int Count;
    public GameObject Hand = null!;
    public GameObject hand2 = null!;
    public List<Image> Ch_Image = new();
    public List<GameObject> part = new();
    public Vector3 Hand_Pos;
    public GameObject sponge = null!;
    public GameObject Fill_bg = null!;

    protected override bool Rubs => true;
    protected override bool Tilts => true;
    protected override bool HasReleaseCheck => true;
    protected override bool Finishes => Spa_Controller.instance!.Soap_Counter >= Count;
    protected override GameObject PressHand => Hand;

    protected override void Start() => StartRoutine(LoadWait());

    /// <summary>Taken up from the bowl, the brush scoops its cream.</summary>
    protected override void OnPress() => SoundManager.Instance?.PickUpCreamPlay();

    private IEnumerator LoadWait() =>
        SpaChore.Introduction(this, Ch_Image, part, Bowel, BowlIn, whoosh: false, Hand, Hand_Pos);

    protected override void ReleaseCheck()
    {
        var counter = Spa_Controller.instance!.Soap_Counter;
        Log.Info(counter.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (counter < Count) return;
        CompletionBegun = true;
        SoundManager.Instance?.SuccessPlay();
        Fill_bg.SetActive(true);
        Tweens.LocalMove(Bowel, BowlAway, 0.5f).OnComplete(() =>
            Tweens.LocalMove(sponge, BowlIn, 0.5f).SetEase(Ease.OutBounce).OnComplete(() =>
            {
                Fill_bg.SetActive(true);
                hand2.SetActive(true);
                mask.gameObject.RequireComponent<Collider2D>().Enabled = true;
                SpaChore.HandHint(hand2, Hand_Pos);
            }));
    }
}
