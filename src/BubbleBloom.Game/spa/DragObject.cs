using System.Collections;
using System.Numerics;
using BubbleBloom.Game.Audio;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Spa;

/// <summary>
/// The lather-and-shower chore, on the lather tool: every bubble spot the tool touches foams up; a
/// release once enough spots are marked sends the tool away, brings the shower head in to spray while
/// the rinse bar fills, rinses the bubbles and the grime away, and plays the chore finale.
/// </summary>
public sealed class DragObject : SpaTool, ITriggerHandler
{
    public static readonly Vector3 Arrival = new(358, -46, 0);
    /// <summary>Where the hand hint swings to, on her face (a wide screen, whose tools wait further off, moves it).</summary>
    public Vector3 HandTarget = new(-352, 247, 0);
    /// <summary>How far to the side the soap leaves when she is lathered: off the screen (a wide one needs more).</summary>
    public float ExitX = 1500f;
    public static readonly Vector3 ShowerIn = new(0, 1.1f, 0);
    public static readonly Vector3 ShowerOut = new(4, 1.1f, 0);

    public List<Image> Ch_Image = new();
    public List<GameObject> part = new();
    private readonly List<Image> bubble = new();
    public GameObject Fil_Bar = null!;
    public GameObject Next_btn = null!;
    public GameObject Shower = null!;
    public ParticleEffect Shower_part = null!;
    public GameObject Hand = null!;
    /// <summary>The stage's spot count at or above which a release finishes the lathering.</summary>
    public int Counter;

    /// <summary>The bubbles marked so far, in marking order.</summary>
    public IReadOnlyList<Image> Bubbles => bubble;

    protected override bool Rubs => true;
    protected override bool HasReleaseCheck => true;
    protected override bool Finishes => Spa_Controller.instance!.Soap_Counter >= Counter;
    protected override GameObject PressHand => Hand;

    protected override void Start()
    {
        is_Clip = false;
        StartRoutine(LoadWait());
    }

    private IEnumerator LoadWait() =>
        SpaChore.Introduction(this, Ch_Image, part, gameObject, Arrival, whoosh: false, Hand, HandTarget);

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject.Tag != SpaChore.SpotTag)
        {
            Log.Info("do not");
            return;
        }
        if (!TreatableSpot.Is(other, SpotLook.Bubble)) return;
        other.Enabled = false;
        var image = other.gameObject.RequireComponent<Image>();
        Tweens.Fade(image, 1f, 0.2f);
        Tweens.Scale(other.gameObject, 1f, 0.22f);
        Spa_Controller.instance!.CountSpot();
        bubble.Add(image);
        if (SoundManager.Instance is { } sound) sound.PlayUnlessSounding(sound.soaps_drops);
    }

    // At least the threshold: a spot or two more marked before a release must not leave the chore unfinishable.
    protected override void ReleaseCheck()
    {
        var spa = Spa_Controller.instance!;
        if (spa.Soap_Counter < Counter) return;
        CompletionBegun = true;
        var sound = SoundManager.Instance;
        sound?.Working_ComletePlay();
        sound?.WhooshPlay(0.3f);
        Tweens.LocalMoveX(gameObject, ExitX, 1f).SetEase(Ease.InOutBack).OnComplete(ShowerArrives);
        Tweens.Fill(spa.fill_Image, 0f, 1f);
    }

    private void ShowerArrives()
    {
        Shower.SetActive(true);
        Tweens.LocalMove(Shower, ShowerIn, 1f).OnComplete(Spray);
    }

    private void Spray()
    {
        Shower_part.Play();
        if (SoundManager.Instance is { } sound)
        {
            sound.ShowerPlay();
            sound.TieLoop(sound.Shower, Shower_part);
        }
        Fil_Bar.SetActive(true);
        StartRoutine(Delay());
        Tweens.Fill(Fil_Bar.GetChild(0).RequireComponent<Image>(), 1f, 2f).SetEase(Ease.Linear);
    }

    private IEnumerator Delay()
    {
        Tweens.Fade(Ch_Image[6], 0f, 0.1f);
        yield return Wait.Seconds(2);
        foreach (var b in bubble) Tweens.Fade(b, 0f, 1f);
        Spa_Controller.instance!.fill_Image.FillAmount = 0.25f;
        yield return Wait.Seconds(1);
        Shower_part.Stop();
        SoundManager.Instance?.Shower?.Stop();
        yield return Wait.Seconds(0.5);
        Tweens.LocalMove(Shower, ShowerOut, 1f);
        SpaChore.FinaleSteps();
        yield return Wait.Seconds(1);
        Fil_Bar.SetActive(false);
        Next_btn.SetActive(true);
        Spa_Controller.instance!.taskTick.SetActive(true);
    }
}
