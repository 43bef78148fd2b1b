using System.Globalization;
using BubbleBloom.Game.Audio;
using BubbleBloom.Game.Economy;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Selection;

/// <summary>How a day of the calendar is drawn.</summary>
public enum DailyDayState
{
    /// <summary>Already taken in this round of seven days.</summary>
    Claimed,
    /// <summary>The day whose prize can be taken now.</summary>
    Claimable,
    /// <summary>Still to come.</summary>
    Locked,
}

/// <summary>
/// The seven-day calendar of the daily-reward panel: one prize per calendar day, in order; after the
/// seventh the round starts over. A prize is coins, and one day also opens every daily-reward lock.
/// Saved as the number of days taken in the round ("DailyDay", 0 to 7) and the date of the last claim
/// ("DailyLastClaim", yyyymmdd). A clock set back never gives a second prize.
/// </summary>
public sealed class DailyReward : Component
{
    public const int Days = 7;
    public const string DayKey = "DailyDay";
    public const string LastClaimKey = "DailyLastClaim";

    /// <summary>Coins of each day, day 1 first; 0 for none.</summary>
    public List<int> coinPrizes = new(DefaultCoinPrizes);

    /// <summary>The calendar's usual prizes, day 1 first.</summary>
    public static readonly int[] DefaultCoinPrizes = { 50, 75, 100, 125, 150, 200, 300 };

    /// <summary>The day (0-based) whose prize also opens the daily-reward locks.</summary>
    public int lockPrizeDay = Days - 1;

    /// <summary>Names of the item buttons with daily-reward locks in other scenes; saved as open with that prize.</summary>
    public List<string> dailyLockItems = new();

    /// <summary>Today's date; tests set their own.</summary>
    public Func<DateOnly> Today = () => DateOnly.FromDateTime(DateTime.Today);

    /// <summary>The local time of day, for the wait until the next prize; tests set their own.</summary>
    public Func<DateTime> Now = () => DateTime.Now;

    /// <summary>How long until the next prize can be taken: zero while today's is still there, else the time to midnight.</summary>
    public TimeSpan TimeUntilNextPrize
    {
        get
        {
            if (CanClaim) return TimeSpan.Zero;
            var left = TimeSpan.FromDays(1) - Now().TimeOfDay;
            return left > TimeSpan.Zero ? left : TimeSpan.Zero;
        }
    }

    /// <summary>Raised after a claim, for the panel to redraw its cells.</summary>
    public event Action? Changed;

    /// <summary>Whether today's prize has not been taken yet.</summary>
    public bool CanClaim => CanClaimOn(Prefs, Today());

    /// <summary>Whether the saved calendar in <paramref name="prefs"/> still holds a prize for <paramref name="today"/>.</summary>
    public static bool CanClaimOn(PreferenceStore prefs, DateOnly today)
    {
        var last = LastClaimIn(prefs);
        return last == null || today > last.Value;
    }

    /// <summary>The day (0-based) that the next claim takes.</summary>
    public int NextDay => NextDayIn(Prefs);

    /// <summary>The day (0-based) that the next claim takes, from the saved calendar.</summary>
    public static int NextDayIn(PreferenceStore prefs)
    {
        var taken = Math.Clamp(prefs.Read(DayKey), 0, Days);
        return taken >= Days ? 0 : taken;
    }

    public DailyDayState GetDayState(int day)
    {
        var taken = DaysTaken;
        // A finished round still shows all seven taken until a new day begins the next one.
        if (taken >= Days && CanClaim) taken = 0;
        if (day < taken) return DailyDayState.Claimed;
        if (day == taken && CanClaim) return DailyDayState.Claimable;
        return DailyDayState.Locked;
    }

    protected override void Start()
    {
        seenToday = Today();
        ForgetFutureClaim();
    }

    // Midnight may pass while the screen is open: the panel is told, and the claim button follows.
    protected override void Update()
    {
        var today = Today();
        if (today == seenToday) return;
        seenToday = today;
        ForgetFutureClaim();
        Changed?.Invoke();
    }

    /// <summary>Takes today's prize, if it has not been taken yet.</summary>
    public void Claim()
    {
        ForgetFutureClaim();
        if (!CanClaim) return;
        var day = NextDay;
        var coins = day < coinPrizes.Count ? Math.Max(0, coinPrizes[day]) : 0;
        // The day, its date, its coins and its locks are saved in one go: a kill at any moment keeps the
        // whole prize or none of it, and a prize taken can never be taken again.
        using (Prefs.Batch())
        {
            Prefs.Write(DayKey, day + 1);
            Prefs.Write(LastClaimKey, ToNumber(Today()));
            if (coins > 0)
            {
                if (CoinCollectionSystem.instance is { } wallet && !wallet.gameObject.IsDestroyed) wallet.ShowOnDisplay(coins, true);
                else CoinCollectionSystem.AwardSaved(Prefs, coins);
            }
            if (day == lockPrizeDay) OpenDailyLocks();
        }
        SoundManager.Instance?.DailyRewardPlay();
        Changed?.Invoke();
    }

    private DateOnly seenToday;

    /// <summary>A last claim dated after today (a clock that was set forward) counts as today's: one day is lost, no prize is given twice, and the calendar goes on tomorrow.</summary>
    private void ForgetFutureClaim()
    {
        var last = LastClaim;
        var today = Today();
        if (last != null && last.Value > today) Prefs.Write(LastClaimKey, ToNumber(today));
    }

    private int DaysTaken => Math.Clamp(Prefs.Read(DayKey), 0, Days);

    private DateOnly? LastClaim => LastClaimIn(Prefs);

    private static DateOnly? LastClaimIn(PreferenceStore prefs)
    {
        var stored = prefs.Read(LastClaimKey);
        if (stored <= 0) return null;
        var text = stored.ToString("D8", CultureInfo.InvariantCulture);
        // A stored value that is no date at all counts as never claimed.
        return DateOnly.TryParseExact(text, "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)
            ? date
            : null;
    }

    private static int ToNumber(DateOnly d) => d.Year * 10000 + d.Month * 100 + d.Day;

    private void OpenDailyLocks()
    {
        var live = World.AllObjects()
            .SelectMany(o => o.GetComponents<Lock_Btn>())
            .Where(l => l.GetLocking == Locking.daily_reward)
            .ToList();
        foreach (var lockBtn in live) lockBtn.AfterAd();
        foreach (var name in dailyLockItems) Prefs.Write(name, 1);
    }
}
