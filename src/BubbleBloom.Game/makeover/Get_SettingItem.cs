using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Makeover;

/// <summary>
/// Shows one category of the saved look again in a later scene: the saved pick on this object's image
/// (sprite mode), or the saved mix object, once, after a mix pick (mix mode).
/// </summary>
public sealed class Get_SettingItem : Component
{
    public string Pref_Name = "";
    public List<Sprite> All_Sp = new();
    public List<GameObject> Mix_Item = new();
    public bool Is_Mix;

    protected override void Start()
    {
        if (Is_Mix)
        {
            if (Prefs.Read(PrefKeys.Mixtick) != 1 || Mix_Item.Count == 0) return;
            Mix_Item[LookIndex.Saved(Prefs, Pref_Name, Mix_Item.Count, Log)].SetActive(true);
            Prefs.Write(PrefKeys.Mixtick, 0);
            return;
        }
        if (All_Sp.Count == 0) return;
        var image = gameObject.RequireComponent<Image>();
        image.Sprite = All_Sp[LookIndex.Saved(Prefs, Pref_Name, All_Sp.Count, Log)];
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
