using System.Collections;
using System.Numerics;
using BubbleBloom.Game.Audio;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Spa;

/// <summary>
/// The nose stick, resting in its bowl: its tip paints the nose spots; a release once they are painted
/// swaps the paint for the nose strip, which can be pulled off half a second later.
/// </summary>
public sealed class Drag_Stick : SpaTool
{
    public GameObject Bowel = null!;
    public SpriteRenderer mask = null!;
    /// <summary>The stage's spot count at or above which a release shows the strip.</summary>
    public int Count;
    public GameObject Hand = null!;
    public List<Image> Ch_Image = new();
    public List<GameObject> part = new();
    public Vector3 Hand_Pos;
    /// <summary>Where the bowl goes when its work is done: off the screen.</summary>
    public Vector3 BowlAway = Drag_Brush.BowlOut;
    /// <summary>Set half a second after the strip shows; the strip peels only while it is set.</summary>
    public bool IsDone;
    public GameObject hand1 = null!;
    public GameObject mask1 = null!;

    protected override bool Rubs => true;
    protected override bool Tilts => true;
    protected override bool HasReleaseCheck => true;
    protected override bool Finishes => Spa_Controller.instance!.Soap_Counter >= Count;

    /// <summary>Held like a pen: the tip up at her nose, the handle down to the side, never across her mouth.</summary>
    protected override Vector3 TiltAngles => new(0, 0, -164);
    protected override GameObject PressHand => Hand;

    protected override void Start()
    {
        IsDone = false;
        StartRoutine(LoadWait());
    }

    /// <summary>Taken up from the bowl, the stick scoops its paste.</summary>
    protected override void OnPress() => SoundManager.Instance?.PickUpCreamPlay();

    private IEnumerator LoadWait() =>
        SpaChore.Introduction(this, Ch_Image, part, Bowel, Drag_Brush.BowlIn, whoosh: false, Hand, Hand_Pos);

    // At least the threshold: a spot more painted before the release must not leave the strip unreachable.
    protected override void ReleaseCheck()
    {
        if (Spa_Controller.instance!.Soap_Counter < Count) return;
        CompletionBegun = true;
        SoundManager.Instance?.SuccessPlay();
        Ch_Image[6].gameObject.SetActive(false);
        Tweens.LocalMove(Bowel, BowlAway, 0.5f);
        hand1.SetActive(true);
        mask1.SetActive(true);
        mask.gameObject.SetActive(false);
        StartRoutine(LoadwaiFinal());
    }

    private IEnumerator LoadwaiFinal()
    {
        yield return Wait.Seconds(0.5);
        IsDone = true;
    }
}
