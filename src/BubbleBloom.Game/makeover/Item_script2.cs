using BubbleBloom.Game.Audio;
using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Makeover;

/// <summary>
/// One category grid of the dress stage. Picking a shirt or pants while the frock outfit is chosen
/// asks first, in the replacement pop-up, whether the frock should go; the grid that asked answers.
/// </summary>
public sealed class Item_script2 : ItemGrid
{
    public enum Item { Frok = 0, Shirt = 1, pent = 2, Bag = 3, HairBand = 4, Earing = 5 }

    /// <summary>Which garment a yes applies.</summary>
    public enum ChangeItemEnum { Pent = 0, Shirt = 1 }

    public static readonly string[] Keys = { "Frok_CH", "Shirt_CH", "Pent_CH", "Bag_CH", "H_Band_CH", "Earing_CH" };

    /// <summary>Framing of the girl by category: local Y and scale.</summary>
    public static readonly (float Y, float Scale)[] Framing = { (142, 1), (100, 1), (195, 1), (43, 1.2f), (-26, 1.2f), (-119, 1.5f) };

    public Item GetItem;
    public ChangeItemEnum GetChangeItem;
    public ParticleEffect play_part = null!;
    public Button yes = null!;
    /// <summary>The pop-up's no button; taken, like yes, by the grid that asks.</summary>
    public Button no = null!;

    private int shirt_ind;

    protected override StageSkeleton Stage => Phase_Controller2.instance!;
    protected override ParticleEffect LandingEffect => play_part;

    /// <summary>The hair band's and the earrings' gems click into place; clothes and the bag scale in.</summary>
    protected override void LandingSound()
    {
        if (GetItem is Item.HairBand or Item.Earing) SoundManager.Instance?.GemsScrewPlay();
        else base.LandingSound();
    }

    /// <summary>The item waiting for the player's answer.</summary>
    public int WaitingIndex => shirt_ind;

    protected override void Start() => ShuffleOnLaterVisit();

    public void ClickChangeItem(int Index)
    {
        // The pick's keys reach the saved game in one replacement of the file, not one for each key.
        using var save = Prefs.Batch();
        var stage = Phase_Controller2.instance!;
        stage.PunchFigure();
        PunchButton(Select[Index]);
        var slots = stage.Slots;
        switch (GetItem)
        {
            case Item.Frok:
                slots.Frok.Sprite = PictureOf(Index);
                ChangeItem(Index, slots.Frok);
                slots.Old_Dress.SetActive(false);
                Prefs.Write(Keys[(int)Item.Frok], Index);
                PutOn(Keys[(int)Item.Frok]);
                slots.Pent.gameObject.SetActive(false);
                slots.Shirt.gameObject.SetActive(false);
                Prefs.Write(PrefKeys.FrokSet, 1);
                Frame();
                slots.Under.SetActive(false);
                break;
            case Item.Shirt:
                shirt_ind = Index;
                if (Prefs.Read(PrefKeys.FrokSet) == 1) Ask();
                else OnCheckCallYes(Index);
                Frame();
                slots.Under.SetActive(true);
                slots.Old_Dress.SetActive(false);
                break;
            case Item.pent:
                shirt_ind = Index;
                if (Prefs.Read(PrefKeys.FrokSet) == 1) Ask();
                else
                {
                    slots.Pent.Sprite = PictureOf(Index);
                    ChangeItem(Index, slots.Pent);
                    Prefs.Write(Keys[(int)Item.pent], Index);
                    PutOn(Keys[(int)Item.pent]);
                }
                Frame();
                slots.Under.SetActive(false);
                break;
            default:
                var slot = SlotOf(slots);
                slot.Sprite = PictureOf(Index);
                ChangeItem(Index, slot);
                Prefs.Write(Keys[(int)GetItem], Index);
                PutOn(Keys[(int)GetItem]);
                Frame();
                break;
        }
        stage.ClickSound();
    }

    /// <summary>The shirt goes on and the frock outfit ends.</summary>
    public void OnCheckCallYes(int Index)
    {
        // The pick's keys reach the saved game in one replacement of the file, not one for each key.
        using var save = Prefs.Batch();
        var stage = Phase_Controller2.instance!;
        var slots = stage.Slots;
        slots.Frok.gameObject.SetActive(false);
        slots.Shirt.Sprite = PictureOf(Index);
        ChangeItem(Index, slots.Shirt);
        Prefs.Write(Keys[(int)Item.Shirt], Index);
        PutOn(Keys[(int)Item.Shirt]);
        stage.OnCheckBtnSetting();
        EnableCross();
        stage.CloseReplacePanel();
        Prefs.Write(PrefKeys.FrokSet, 0);
    }

    /// <summary>The pants go on with the shirt last worn, and the frock outfit ends.</summary>
    public void OnCheckPent(int Index)
    {
        // The pick's keys reach the saved game in one replacement of the file, not one for each key.
        using var save = Prefs.Batch();
        var stage = Phase_Controller2.instance!;
        var slots = stage.Slots;
        slots.Frok.gameObject.SetActive(false);
        slots.Pent.gameObject.SetActive(true);
        slots.Shirt.gameObject.SetActive(true);
        slots.Pent.Sprite = PictureOf(Index);
        ChangeItem(Index, slots.Pent);
        stage.OnCheckBtnSetting();
        EnableCross();
        stage.CloseReplacePanel();
        Prefs.Write(PrefKeys.FrokSet, 0);
        Prefs.Write(Keys[(int)Item.pent], Index);
        PutOn(Keys[(int)Item.pent]);
        // The pants bring back the shirt last worn.
        PutOn(Keys[(int)Item.Shirt]);
    }

    /// <summary>Yes: the garment this grid asked about goes on.</summary>
    public void CheckIndex()
    {
        ReleaseAnswers();
        if (GetChangeItem == ChangeItemEnum.Shirt) OnCheckCallYes(shirt_ind);
        else OnCheckPent(shirt_ind);
        Stage.ClickSound();
    }

    /// <summary>No: the frock stays; what the shirt pick showed while the question was open is undone.</summary>
    public void CheckNo()
    {
        ReleaseAnswers();
        var stage = Phase_Controller2.instance!;
        stage.OnCheckBtnSetting();
        if (GetItem == Item.Shirt)
        {
            var slots = stage.Slots;
            slots.Frok.gameObject.SetActive(true);
            slots.Old_Dress.SetActive(false);
            slots.Under.SetActive(false);
        }
        stage.CloseReplacePanel();
    }

    public void CrossButtonFunc()
    {
        var slots = Phase_Controller2.instance!.Slots;
        switch (GetItem)
        {
            case Item.Frok:
            case Item.Shirt:
                slots.Frok.gameObject.SetActive(false);
                slots.Shirt.gameObject.SetActive(false);
                slots.Old_Dress.SetActive(true);
                if (GetItem == Item.Shirt) Log.Info("inside off");
                slots.Under.SetActive(false);
                break;
            case Item.pent:
                slots.Pent.gameObject.SetActive(false);
                slots.Under.SetActive(false);
                break;
            default:
                SlotOf(slots).gameObject.SetActive(false);
                break;
        }
        TakenOff(Keys[(int)GetItem]);
        FinishCross();
    }

    /// <summary>
    /// Opens the question and takes its yes and no buttons for this grid, so the answer applies this
    /// grid's garment and waiting index whatever grid was shown before.
    /// </summary>
    private void Ask()
    {
        var stage = Phase_Controller2.instance!;
        var frocks = stage.Grid[(int)Item.Frok].GetComponent<Item_script2>();
        stage.SwapWorn.Sprite = frocks?.CardPictureOf(Prefs.Read(Keys[(int)Item.Frok]));
        stage.SwapNew.Sprite = CardPictureOf(shirt_ind);
        yes.RemoveAllListeners();
        yes.AddListener(CheckIndex);
        no.RemoveAllListeners();
        no.AddListener(CheckNo);
        stage.OpenReplacePanel();
    }

    /// <summary>An answer is given once: a second tap on yes or no while the pop-up closes does nothing.</summary>
    private void ReleaseAnswers()
    {
        yes.RemoveAllListeners();
        no.RemoveAllListeners();
    }

    private void EnableCross()
    {
        var click = crossButton.GetComponent<Button>();
        if (click != null) click.Enabled = true;
    }

    private void Frame()
    {
        var (y, scale) = Framing[(int)GetItem];
        Stage.Frame(y, scale);
    }

    private Image SlotOf(Phase_Controller2.Character slots) => GetItem switch
    {
        Item.Frok => slots.Frok,
        Item.Shirt => slots.Shirt,
        Item.pent => slots.Pent,
        Item.Bag => slots.Bag,
        Item.HairBand => slots.HairBand,
        Item.Earing => slots.Earing,
        _ => throw new ArgumentOutOfRangeException(nameof(GetItem)),
    };
}
