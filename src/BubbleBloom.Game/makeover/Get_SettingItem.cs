using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Makeover;

/// <summary>
/// Shows one category of the saved look again in a later scene: the saved pick on this object's image
/// (sprite mode), or the saved mix object, once, after a mix pick (mix mode). A category taken off with
/// its cross shows nothing: this object goes, and <see cref="HerOwn"/> (her own eyes, brows, lips or
/// shoes) shows instead; when that is this very object, her own picture simply stays.
/// </summary>
public sealed class Get_SettingItem : Component
{
    public string Pref_Name = "";
    public List<Sprite> All_Sp = new();
    public List<GameObject> Mix_Item = new();
    public bool Is_Mix;
    public GameObject? HerOwn;

    /// <summary>Whether the category of <paramref name="key"/> was taken off with its cross.</summary>
    public static bool TakenOff(PreferenceStore prefs, string key) => prefs.Read(PrefKeys.Off(key)) == 1;

    /// <summary>The category's recolour key (its look key + "_Tint"); empty, the item keeps its own colours.</summary>
    public string TintKey = "";
    /// <summary>An item's picture in a swatch (item, 1 to 8).</summary>
    public Func<int, int, Sprite?>? Tinted;

    /// <summary>The saved item's picture in its saved swatch, or null for its own colours.</summary>
    private Sprite? TintedPicture(int item) =>
        Tinted != null && TintKey.Length > 0 && Prefs.Read(TintKey) is var t && t is >= 1 and <= 8 ? Tinted(item, t) : null;

    protected override void Start()
    {
        if (TakenOff(Prefs, Pref_Name))
        {
            if (Is_Mix) return;
            if (HerOwn == gameObject) return;
            gameObject.SetActive(false);
            HerOwn?.SetActive(true);
            return;
        }
        if (Is_Mix)
        {
            if (Prefs.Read(PrefKeys.Mixtick) != 1 || Mix_Item.Count == 0) return;
            var mix = LookIndex.Saved(Prefs, Pref_Name, Mix_Item.Count, Log);
            Mix_Item[mix].SetActive(true);
            if (TintedPicture(mix) is { } tintedMix && Mix_Item[mix].GetComponent<Image>() is { } mixImage) mixImage.Sprite = tintedMix;
            Prefs.Write(PrefKeys.Mixtick, 0);
            return;
        }
        if (All_Sp.Count == 0) return;
        var image = gameObject.RequireComponent<Image>();
        var saved = LookIndex.Saved(Prefs, Pref_Name, All_Sp.Count, Log);
        image.Sprite = TintedPicture(saved) ?? All_Sp[saved];
        image.SetNativeSize();
    }
}

/// <summary>Reads a saved look index for an array of <paramref name="count"/> entries.</summary>
public static class LookIndex
{
    /// <summary>The saved index; one outside the grid (a damaged save) shows item 0, with a warning.</summary>
    public static int Saved(PreferenceStore prefs, string key, int count, DebugLog log)
    {
        var i = prefs.Read(key);
        if ((uint)i < (uint)count) return i;
        log.Warning($"Saved look \"{key}\" = {i} has no item; item 0 is shown.");
        return 0;
    }
}

/// <summary>Which part of the chosen dress shows in a later scene, taken-off garments left out.</summary>
public readonly record struct DressShown(bool Frock, bool Shirt, bool Pants, bool HerOwnOutfit)
{
    public static DressShown Read(PreferenceStore prefs)
    {
        var keys = PrefKeys.DressLook;
        var frockSet = prefs.Read(PrefKeys.FrokSet) == 1;
        var frockOff = Get_SettingItem.TakenOff(prefs, keys[0]);
        var shirtOff = Get_SettingItem.TakenOff(prefs, keys[1]);
        var pantsOff = Get_SettingItem.TakenOff(prefs, keys[2]);
        return frockSet
            ? new DressShown(!frockOff, false, false, frockOff)
            : new DressShown(false, !shirtOff, !pantsOff, shirtOff);
    }
}
