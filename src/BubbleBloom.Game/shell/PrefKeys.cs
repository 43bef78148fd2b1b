namespace BubbleBloom.Game.Shell;

/// <summary>Every fixed key of the saved game, spelled as it is stored.</summary>
public static class PrefKeys
{
    public const string Sound = "Sound";
    public const string Music = "Music";
    public const string Vibrate = "Vibrate";
    public const string CurrentCoinAmount = "CurrentCoinAmount";
    public const string StarterCoinGiven = "StarterCoinGiven";
    public const string CharacterSelect = "CharacterSelect";
    public const string Unlcok = "Unlcok";
    public const string NextGrid = "NextGrid";
    public const string FrokSet = "FrokSet";
    public const string Mixtick = "Mixtick";
    public const string Bg_Index = "Bg_Index";
    /// <summary>The backdrops ever picked in the final scene, one bit each (bit 0 = backdrop 0).</summary>
    public const string Bg_Tried = "Bg_Tried";
    public const string Take_SS = "Take_SS";
    public const string firstopen = "firstopen";

    /// <summary>The saved look: one key a makeover category, by stage.</summary>
    public static readonly string[] MakeupLook = { "Blush_Ch", "Evebrow_Ch", "Face_Ch", "Tatto_Ch", "Necless_Ch", "Eyes_Ch" };
    public static readonly string[] DressLook = { "Frok_CH", "Shirt_CH", "Pent_CH", "Bag_CH", "H_Band_CH", "Earing_CH" };
    public static readonly string[] AccessoriesLook = { "Socks_Ch", "Shoes_Ch", "Tale_Ch", "Wing_Ch", "Mix_Ch", "Hair_Ch" };

    /// <summary>
    /// The key that remembers a category taken off with its cross (1), cleared by the category's next
    /// pick: "Bag_CH" taken off is "Bag_CH_Off" = 1. The pick's own key keeps its last item, so a save
    /// without these keys reads as before: nothing taken off.
    /// </summary>
    public static string Off(string lookKey) => lookKey + "_Off";

    /// <summary>The key under which a coin lock keeps the index of its price.</summary>
    public static string PointIndex(string itemName) => itemName + "_PointIndex";
}
