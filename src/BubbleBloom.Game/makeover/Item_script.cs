using BubbleBloom.Game.Audio;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Makeover;

/// <summary>One category grid of the makeup stage.</summary>
public sealed class Item_script : ItemGrid
{
    public enum Item { Blush = 0, Evebrow = 1, face = 2, facetatto = 3, necless = 4, eyes = 5 }

    /// <summary>The saved key of each category, by <see cref="Item"/>.</summary>
    public static readonly string[] Keys = { "Blush_Ch", "Evebrow_Ch", "Face_Ch", "Tatto_Ch", "Necless_Ch", "Eyes_Ch" };

    public Item GetItem;
    public ParticleEffect effect = null!;

    private Sprite? mouthDf, eyesDf, eyeBrowDf;

    protected override StageSkeleton Stage => Phase_Controller.instance!;
    protected override ParticleEffect LandingEffect => effect;

    /// <summary>How long the tattoo pen buzzes when face art goes on.</summary>
    public const float TattooSeconds = 0.7f;

    /// <summary>Makeup goes on with the brush, face art with the tattoo pen, the necklace's gem clicks into place.</summary>
    protected override void LandingSound()
    {
        var sound = SoundManager.Instance;
        if (sound == null) return;
        switch (GetItem)
        {
            case Item.facetatto:
                sound.TattoFor(TattooSeconds);
                break;
            case Item.necless:
                sound.GemsScrewPlay();
                break;
            default:
                // The brush's own operation plays whatever the effects switch says: a pick asks it first.
                if (sound.SoundCheck(true)) sound.PlayPaint();
                break;
        }
    }

    protected override void Start()
    {
        Phase_Controller.blushBool = false;
        var slots = Phase_Controller.instance!.Slots;
        mouthDf = slots.Lips.Sprite;
        eyesDf = slots.Eyes.Sprite;
        eyeBrowDf = slots.Evebrow.Sprite;
        ShuffleOnLaterVisit();
    }

    public void ClickChangeItem(int Index)
    {
        // The pick's keys reach the saved game in one replacement of the file, not one for each key.
        using var save = Prefs.Batch();
        var stage = Phase_Controller.instance!;
        stage.PunchFigure();
        PunchButton(Select[Index]);
        var slot = SlotOf(stage.Slots);
        slot.Sprite = PictureOf(Index);
        ChangeItem(Index, slot);
        Prefs.Write(Keys[(int)GetItem], Index);
        PutOn(Keys[(int)GetItem]);
        stage.Frame(Phase_Controller.FrameY, Phase_Controller.FrameScale);
        if (GetItem == Item.Blush && !Phase_Controller.blushBool)
        {
            stage.blushBrush.SetActive(true);
            Phase_Controller.blushBool = true;
        }
        stage.ClickSound();
    }

    public void CrossButtonFunc()
    {
        var slots = Phase_Controller.instance!.Slots;
        switch (GetItem)
        {
            case Item.Evebrow:
                slots.Evebrow.Sprite = eyeBrowDf;
                break;
            case Item.eyes:
                slots.Eyes.Sprite = eyesDf;
                break;
            case Item.face:
                slots.Lips.Sprite = mouthDf;
                slots.Lips.SetNativeSize();
                break;
            default:
                SlotOf(slots).gameObject.SetActive(false);
                break;
        }
        TakenOff(Keys[(int)GetItem]);
        FinishCross();
    }

    private Image SlotOf(Phase_Controller.Character slots) => GetItem switch
    {
        Item.Blush => slots.Blush,
        Item.Evebrow => slots.Evebrow,
        Item.face => slots.Lips,
        Item.facetatto => slots.Face_tato,
        Item.necless => slots.Necless,
        Item.eyes => slots.Eyes,
        _ => throw new ArgumentOutOfRangeException(nameof(GetItem)),
    };
}
