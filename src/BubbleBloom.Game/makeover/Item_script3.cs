/*
 * Puts a tapped accessory or hair style on the chosen girl and takes it off again, for the one
 * category held in GetItem. A pick runs through ClickChangeItem, which dresses the slot, saves the
 * index under the category's key, calls PutOn and reframes the girl. CrossButtonFunc undoes the
 * look and ends with TakenOff and FinishCross. Both reach the slots through
 * Phase_Controller3.instance, so that stage must have registered itself first.
 */
using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Makeover;

/// <summary>One category grid of the accessories and hair stage; these grids keep their order on every visit.</summary>
public sealed class Item_script3 : ItemGrid
{
    public enum Item { Socks = 0, Shoes = 1, Tale = 2, Mix_Item = 3, Wing = 4, Hair = 5 }

    /// <summary>
    /// Indexed by the numeric value of Item, as Framing is, so a reordered or added category must
    /// change all three together.
    /// </summary>
    public static readonly string[] Keys = { "Socks_Ch", "Shoes_Ch", "Tale_Ch", "Mix_Ch", "Wing_Ch", "Hair_Ch" };

    /// <summary>Framing of the girl by category: local Y and scale.</summary>
    public static readonly (float Y, float Scale)[] Framing = { (189, 1), (189, 1), (95, 1.2f), (146, 1), (41, 1.2f), (-26, 1.2f) };

    public Item GetItem;
    public ParticleEffect play_part = null!;

    protected override StageSkeleton Stage => Phase_Controller3.instance!;
    protected override ParticleEffect LandingEffect => play_part;

    public void ClickChangeItem(int Index)
    {
        // The pick's keys reach the saved game in one replacement of the file, not one for each key.
        using var save = Prefs.Batch();
        var stage = Phase_Controller3.instance!;
        PunchButton(Select[Index]);
        stage.PunchFigure();
        var slots = stage.Slots;
        switch (GetItem)
        {
            case Item.Mix_Item:
                // Each mix item is its own object, so the previous pick would stay visible beside
                // the new one unless all are hidden first.
                foreach (var o in slots.Mix_Item) o.SetActive(false);
                ChangeItem(Index, slots.Mix_Item[Index].RequireComponent<Image>());
                Prefs.Write(Keys[(int)Item.Mix_Item], Index);
                PutOn(Keys[(int)Item.Mix_Item]);
                Frame();
                Prefs.Write(PrefKeys.Mixtick, 1);
                break;
            case Item.Hair:
                slots.Hair_Front.Sprite = PictureOf(Index);
                // The back layer shares the card's index: pick 3 takes Hair_Sp[3], so the list
                // needs an entry for each hair card.
                slots.Hair_back.Sprite = slots.Hair_Sp[Index];
                slots.Hair_Front.gameObject.SetActive(true);
                slots.Hair_back.gameObject.SetActive(true);
                slots.Old_Hair.SetActive(false);
                slots.Old_Hair_Back.SetActive(false);
                // Hair fills two layers and bypasses ChangeItem, so the mark and the landing sound
                // are called here directly.
                MarkAndPulse(Select[Index].GetChild(1));
                LandingSound();
                Frame();
                Prefs.Write(Keys[(int)Item.Hair], Index);
                PutOn(Keys[(int)Item.Hair]);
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

    public void CrossButtonFunc()
    {
        var slots = Phase_Controller3.instance!.Slots;
        switch (GetItem)
        {
            case Item.Mix_Item:
                foreach (var o in slots.Mix_Item) o.SetActive(false);
                break;
            case Item.Hair:
                slots.Hair_Front.gameObject.SetActive(false);
                slots.Hair_back.gameObject.SetActive(false);
                // Her own hair has two layers as well; both return, or she would be left partly
                // bald.
                slots.Old_Hair.SetActive(true);
                slots.Old_Hair_Back.SetActive(true);
                break;
            default:
                SlotOf(slots).gameObject.SetActive(false);
                break;
        }
        TakenOff(Keys[(int)GetItem]);
        FinishCross();
    }

    private void Frame()
    {
        // Tale, for example, has value 2 and gives Y 95 at scale 1.2.
        var (y, scale) = Framing[(int)GetItem];
        Stage.Frame(y, scale);
    }

    /// <summary>
    /// Mix_Item and Hair throw here, so callers must handle them in their own cases before asking
    /// for a single slot.
    /// </summary>
    private Image SlotOf(Phase_Controller3.Character slots) => GetItem switch
    {
        Item.Socks => slots.Socks,
        Item.Shoes => slots.Shoes,
        Item.Tale => slots.Tale,
        Item.Wing => slots.Wing,
        _ => throw new ArgumentOutOfRangeException(nameof(GetItem)),
    };
}
