using BubbleBloom.Game.Selection;

namespace BubbleBloom.Game.Shell;

/// <summary>
/// The range of each fixed key of the saved game, applied when the saved game is read: a value no
/// version of the game writes (a hand edit, a damaged disk) is brought to the nearest value that means
/// the same to the game. A switch that reads "off" for anything but 0 stays off; a flag that counts only
/// when 1 stays unset. Keys without a range here are taken as they are.
/// </summary>
public static class PrefRanges
{
    public const int Girls = 8, Backdrops = 6, LastGrid = 6;

    /// <summary>The value <paramref name="key"/> is read as; <paramref name="value"/> itself when it is in range.</summary>
    public static int Mend(string key, int value) => key switch
    {
        // 0 = on; any other value is off (and the switch writes 1).
        PrefKeys.Sound or PrefKeys.Music or PrefKeys.Vibrate => value == 0 ? 0 : 1,
        // Tested against 0: anything else means done.
        PrefKeys.StarterCoinGiven or PrefKeys.firstopen => value == 0 ? 0 : 1,
        // Tested against 1: anything else means not set.
        PrefKeys.FrokSet or PrefKeys.Mixtick => value == 1 ? 1 : 0,
        PrefKeys.CurrentCoinAmount => Math.Max(0, value),
        PrefKeys.CharacterSelect or PrefKeys.Unlcok => Math.Clamp(value, 0, Girls - 1),
        PrefKeys.NextGrid => Math.Clamp(value, 0, LastGrid),
        PrefKeys.Bg_Index => Math.Clamp(value, 0, Backdrops - 1),
        // One bit a backdrop: bits past the last backdrop mean nothing.
        PrefKeys.Bg_Tried => value & ((1 << Backdrops) - 1),
        DailyReward.DayKey => Math.Clamp(value, 0, DailyReward.Days),
        _ => value,
    };
}
