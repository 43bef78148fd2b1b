using System.Numerics;
using BubbleBloom.Game.Audio;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Makeover;

/// <summary>
/// What every category grid of the makeover stages shares: its item buttons (a button's index is the
/// item's saved number), the selection mark that follows the last pick or the cross, the item landing
/// on the girl with its sparkles, and the shuffle of the grid's tail on later visits.
/// Item button layout: child 0 shows the item's picture, child 1 is its selection mark; the cross
/// button's child 1 is its mark.
/// </summary>
public abstract class ItemGrid : Component
{
    /// <summary>Buttons before this index keep their places when a grid is shuffled.</summary>
    public const int FixedButtons = 4;

    public GameObject? Old_Select;
    public GameObject? Current_Select;
    public List<GameObject> Select = new();
    public string Sibling_Pref = "";
    public GameObject crossButton = null!;

    /// <summary>The stage this grid belongs to.</summary>
    protected abstract StageSkeleton Stage { get; }

    /// <summary>The sparkles played where an item lands.</summary>
    protected abstract ParticleEffect LandingEffect { get; }

    /// <summary>The picture of item <paramref name="index"/>: the sprite its button shows and the girl wears.</summary>
    public Sprite? PictureOf(int index) => Select[index].GetChild(0).RequireComponent<Image>().Sprite;

    /// <summary>The item as its card shows it (cropped and fitted), or its picture when the card has no crop.</summary>
    public Sprite? CardPictureOf(int index)
    {
        if (index < 0 || index >= Select.Count) return null;
        var picture = Select[index].GetChild(0);
        return picture.ChildCount > 0 && picture.GetChild(0).GetComponent<Image>() is { } crop ? crop.Sprite : PictureOf(index);
    }

    /// <summary>Puts an item in place on <paramref name="Curren"/>, moves the selection mark and pulses Next.</summary>
    public void ChangeItem(int Index, Image Curren)
    {
        Curren.gameObject.SetActive(true);
        var effect = LandingEffect;
        effect.gameObject.Position = Curren.gameObject.Position;
        effect.Play();
        Curren.SetNativeSize();
        MarkAndPulse(Select[Index].GetChild(1));
        LandingSound();
    }

    /// <summary>The sound of an item going on: it scales in, unless the category sounds of its own (a brush, a gem).</summary>
    protected virtual void LandingSound() => SoundManager.Instance?.ScalePlay();

    /// <summary>The selection mark moves to <paramref name="mark"/> and Next pulses.</summary>
    protected void MarkAndPulse(GameObject mark)
    {
        if (Old_Select != null) Old_Select.SetActive(false);
        Current_Select = mark;
        Current_Select.SetActive(true);
        Old_Select = Current_Select;
        Stage.NextPulse();
    }

    /// <summary>The press of an item button: the button punches and settles back to full size.</summary>
    protected void PunchButton(GameObject button)
    {
        Tweens.PunchScale(button, new Vector3(0.1f, 0.1f, 0f), 0.1f, 10, 1f);
        Tweens.Scale(button, new Vector3(1f, 1f, 0f), 0.5f);
    }

    /// <summary>The cross took category <paramref name="key"/> off: the later scenes show nothing for it.</summary>
    protected void TakenOff(string key) => Prefs.Write(Shell.PrefKeys.Off(key), 1);

    /// <summary>A pick of category <paramref name="key"/>: it is worn again.</summary>
    protected void PutOn(string key)
    {
        var off = Shell.PrefKeys.Off(key);
        if (Prefs.Read(off) != 0) Prefs.Write(off, 0);
    }

    /// <summary>The steps every cross press ends with: mark on the cross, its punch, Next pulse, click.</summary>
    protected void FinishCross()
    {
        if (Old_Select != null) Old_Select.SetActive(false);
        Current_Select = crossButton.GetChild(1);
        Current_Select.SetActive(true);
        Old_Select = Current_Select;
        PunchButton(crossButton);
        Stage.NextPulse();
        Stage.ClickSound();
    }

    /// <summary>
    /// On a later visit (the grid's key already 1) every button from index 4 on moves to a random place
    /// among positions 4 and up; item indices do not change, only the order on screen. Then the key is 1.
    /// </summary>
    protected void ShuffleOnLaterVisit()
    {
        if (Prefs.Read(Sibling_Pref) == 1)
        {
            for (var j = FixedButtons; j < Select.Count; j++)
                Select[j].SetSiblingIndex(World.Random.Range(FixedButtons, Select.Count));
        }
        Prefs.Write(Sibling_Pref, 1);
    }
}
