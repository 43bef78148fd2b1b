/*
 * Checks the seven-day reward calendar by claiming prizes under a test clock and reading back
 * coins, locks and saved keys. Each test builds a Calendar, moves its Today, claims, and lets
 * simulated frames run so that the coin show can finish. Progress lives in the preference store,
 * so handing the store of one Calendar to another plays a restart. The later tests cut a claim
 * short, by leaving the scene or by dropping the world, and require that the prize is neither lost
 * nor paid twice.
 */
using BubbleBloom.Game.Economy;
using BubbleBloom.Game.Selection;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Game;

public class DailyRewardTests
{
    /// <summary>
    /// Two days before a month ends, so walking forward seven days crosses from March into April.
    /// Saved as a number this day reads 20260330, that is year * 10000 + month * 100 + day.
    /// </summary>
    private static readonly DateOnly FirstDay = new(2026, 3, 30);

    private sealed class Calendar : IDisposable
    {
        /// <summary>
        /// Starts the world on the given store, or on an empty one for null, and runs one frame so
        /// that the components start. An object initializer such as { Today = ... } takes effect
        /// after this body, so that first frame still sees FirstDay.
        /// </summary>
        public Calendar(PreferenceStore? prefs = null)
        {
            T = new GameTestWorld(prefs);
            T.Load(b =>
            {
                // No starter coins, so a fresh store begins at 0 and the balance equals the prizes
                // paid.
                CoinWalletTests.Wallet(b, starter: 0);
                var daily = b.Create("Daily").AddComponent<DailyReward>();
                daily.coinPrizes = new List<int> { 10, 20, 30, 40, 50, 60, 70 };
                // Counted from 0, so 6 is the seventh day, the one with the 70 coin prize.
                daily.lockPrizeDay = 6;
                // No object of this name is built here. Its unlock can be seen in the preference
                // store alone.
                daily.dailyLockItems = new List<string> { "Wing_5" };
                // The lambda reads the property at each call, so setting Today later moves the
                // clock of the running component.
                daily.Today = () => Today;
                var item = b.Create("Tale_2");
                item.AddComponent<Button>();
                b.Create("DailyLock", item).AddComponent<Lock_Btn>().GetLocking = Locking.daily_reward;
                // A daily lock in a panel that is not shown: it never starts, yet the prize opens it.
                var hidden = b.Create("HiddenPanel");
                var hiddenItem = b.Create("Socks_1", hidden);
                hiddenItem.AddComponent<Button>().Interactable = false;
                b.Create("HiddenLock", hiddenItem).AddComponent<Lock_Btn>().GetLocking = Locking.daily_reward;
                hidden.SetActive(false);
            });
            T.Frames(1);
            Daily = T.Find("Daily").GetComponent<DailyReward>()!;
        }

        public GameTestWorld T { get; }
        public DailyReward Daily { get; }
        public DateOnly Today { get; set; } = FirstDay;

        /// <summary>Claims, then lets the coin show run to its end; returns the coins it brought.</summary>
        public int ClaimAndCount()
        {
            // Read before the claim, because part or all of the prize may be saved inside Claim
            // itself. A refused claim therefore returns 0.
            var before = T.Prefs.Read("CurrentCoinAmount");
            Daily.Claim();
            T.Seconds(4);
            return T.Prefs.Read("CurrentCoinAmount") - before;
        }

        /// <summary>
        /// One character per day, first day at the left: x is claimed, o can be claimed now, a dot
        /// is neither. After two claims, on the next date, the text is "xxo....".
        /// </summary>
        public string States() => string.Concat(Enumerable.Range(0, DailyReward.Days).Select(d => Daily.GetDayState(d) switch
        {
            DailyDayState.Claimed => 'x',
            DailyDayState.Claimable => 'o',
            _ => '.',
        }));

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void One_prize_per_calendar_day()
    {
        using var c = new Calendar();
        Assert.Equal("o......", c.States());

        Assert.Equal(10, c.ClaimAndCount());
        Assert.Equal("x......", c.States());
        Assert.False(c.Daily.CanClaim);
        Assert.Equal(0, c.ClaimAndCount());

        c.Today = FirstDay.AddDays(1);
        Assert.Equal("xo.....", c.States());
        Assert.Equal(20, c.ClaimAndCount());
        Assert.Equal(0, c.ClaimAndCount());
    }

    /// <summary>
    /// All three calendars share one store, so the claim date and the day count are what carries
    /// over. The same date pays 0, the next one pays the second prize of 20.
    /// </summary>
    [Fact]
    public void Claims_are_remembered_across_restarts()
    {
        using var first = new Calendar();
        first.ClaimAndCount();

        using var sameDay = new Calendar(first.T.Prefs);
        Assert.False(sameDay.Daily.CanClaim);
        Assert.Equal(0, sameDay.ClaimAndCount());

        using var nextDay = new Calendar(first.T.Prefs) { Today = FirstDay.AddDays(1) };
        Assert.Equal(20, nextDay.ClaimAndCount());
    }

    /// <summary>
    /// The claim is dated 4 April, then the clock returns to 30 March, where nothing may be
    /// claimable. On 5 April the prize is 20 and not 70, because the position in the round follows
    /// the number of claims, not the days that passed.
    /// </summary>
    [Fact]
    public void A_clock_set_back_gives_no_second_prize()
    {
        using var c = new Calendar { Today = FirstDay.AddDays(5) };
        c.ClaimAndCount();

        c.Today = FirstDay;
        Assert.Equal("x......", c.States());
        Assert.Equal(0, c.ClaimAndCount());

        c.Today = FirstDay.AddDays(6);
        Assert.Equal(20, c.ClaimAndCount());
        Assert.Equal(0, c.T.World.FailureCount);
    }

    /// <summary>
    /// A negative number, month 13 with day 99, and a number too short for a date. Each must leave
    /// today's claim open without losing the two days already taken, so the third prize, 30, comes
    /// next.
    /// </summary>
    [Theory]
    [InlineData(-5)]
    [InlineData(20261399)]
    [InlineData(99)]
    public void A_saved_date_that_is_no_date_counts_as_never_claimed(int stored)
    {
        var prefs = new PreferenceStore(new DebugLog());
        prefs.Write(DailyReward.LastClaimKey, stored);
        prefs.Write(DailyReward.DayKey, 2);
        using var c = new Calendar(prefs);

        Assert.Equal("xxo....", c.States());
        Assert.Equal(30, c.ClaimAndCount());
    }

    [Fact]
    public void The_seventh_day_opens_the_daily_locks_and_the_round_starts_over()
    {
        using var c = new Calendar();
        // Fetched while the lock still exists, since Find throws when no object has the name.
        // IsDestroyed is then asked of this reference.
        var dailyLock = c.T.Find("DailyLock");
        Assert.False(c.T.Find("Tale_2").GetComponent<Button>()!.Interactable);

        // Takes days 0 to 5. The locks must survive all six claims, which ties their opening to
        // the seventh.
        for (var day = 0; day < 6; day++)
        {
            c.Today = FirstDay.AddDays(day);
            c.ClaimAndCount();
        }
        Assert.False(dailyLock.IsDestroyed);

        c.Today = FirstDay.AddDays(6);
        Assert.Equal("xxxxxxo", c.States());
        Assert.Equal(70, c.ClaimAndCount());
        Assert.True(dailyLock.IsDestroyed);
        Assert.True(c.T.Find("Tale_2").GetComponent<Button>()!.Interactable);
        Assert.Equal(1, c.T.Prefs.Read("Tale_2"));
        Assert.Equal(1, c.T.Prefs.Read("Wing_5"));
        Assert.Equal(1, c.T.Prefs.Read("Socks_1"));
        Assert.True(c.T.Find("Socks_1").GetComponent<Button>()!.Interactable);
        // The full row stays until the date changes. The new round begins with the next date, not
        // with the seventh claim.
        Assert.Equal("xxxxxxx", c.States());

        c.Today = FirstDay.AddDays(7);
        Assert.Equal("o......", c.States());
        Assert.Equal(10, c.ClaimAndCount());
        Assert.Equal("x......", c.States());
    }

    /// <summary>
    /// In the first case 7 of the 10 coins fit below int.MaxValue, and plain int addition would
    /// wrap to a negative balance. In the second the prize of 40 adds nothing, yet the day is still
    /// used up. The third shows that a negative balance is added to as it stands: -20 + 10 = -10.
    /// </summary>
    [Theory]
    [InlineData(2_147_483_640, 0, int.MaxValue)]   // a prize of 10 fills the balance up to the largest one
    [InlineData(int.MaxValue, 3, int.MaxValue)]
    [InlineData(-20, 0, -10)]
    public void A_claim_near_the_largest_balance_keeps_what_fits_and_uses_the_day(int balance, int daysTaken, int expected)
    {
        var prefs = new PreferenceStore(new DebugLog());
        prefs.Write("StarterCoinGiven", 1);
        prefs.Write("CurrentCoinAmount", balance);
        prefs.Write(DailyReward.DayKey, daysTaken);
        using var c = new Calendar(prefs);

        // Claim is called directly so that the balance can be checked before any frame runs. The
        // second check, five seconds on, shows that the coin show does not add the prize again.
        c.Daily.Claim();
        Assert.Equal(expected, c.T.Prefs.Read("CurrentCoinAmount"));
        Assert.Equal(daysTaken + 1, c.T.Prefs.Read(DailyReward.DayKey));
        c.T.Seconds(5);
        Assert.Equal(expected, c.T.Prefs.Read("CurrentCoinAmount"));
        Assert.Equal(0, c.T.World.FailureCount);
    }

    /// <summary>
    /// The scene is left 0, 30 or 114 frames after the claim.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.5)]
    [InlineData(1.9)]
    public void Leaving_the_scene_right_after_a_claim_keeps_the_whole_prize(double leaveAfter)
    {
        var prefs = new PreferenceStore(new DebugLog());
        // Six days taken and no claim date saved, so the seventh prize can be claimed straight
        // away.
        prefs.Write(DailyReward.DayKey, 6);
        using var c = new Calendar(prefs);
        c.Daily.Claim();
        c.T.Seconds(leaveAfter);
        // The new scene has a wallet but no DailyReward, so nothing in it can finish the claim.
        // The 70 coins, the day and the unlock must come through regardless.
        c.T.Load(b => CoinWalletTests.Wallet(b, starter: 0));
        c.T.Seconds(6);

        Assert.Equal(70, c.T.Prefs.Read("CurrentCoinAmount"));
        Assert.Equal(7, c.T.Prefs.Read(DailyReward.DayKey));
        Assert.Equal(1, c.T.Prefs.Read("Tale_2"));
    }

    /// <summary>
    /// Left as saved, the 2099 date would block claims until then. It is replaced by today's date,
    /// so today stays closed, the three taken days are kept, and tomorrow offers the fourth prize,
    /// 40.
    /// </summary>
    [Fact]
    public void A_claim_dated_in_the_future_counts_as_today_so_the_calendar_goes_on_tomorrow()
    {
        var prefs = new PreferenceStore(new DebugLog());
        prefs.Write(DailyReward.LastClaimKey, 20991231);
        prefs.Write(DailyReward.DayKey, 3);
        using var c = new Calendar(prefs);

        Assert.False(c.Daily.CanClaim);
        Assert.Equal(0, c.ClaimAndCount());
        Assert.Equal(20260330, c.T.Prefs.Read(DailyReward.LastClaimKey));

        c.Today = FirstDay.AddDays(1);
        c.T.Frames(1);
        Assert.Equal("xxxo...", c.States());
        Assert.Equal(40, c.ClaimAndCount());
    }

    [Fact]
    public void Midnight_passing_with_the_panel_open_tells_the_panel_once()
    {
        using var c = new Calendar();
        c.ClaimAndCount();
        var changes = 0;
        // Subscribed after the claim, so whatever the claim raises is not counted. Sixty frames on
        // the same date must raise nothing, and sixty frames after the date change exactly one
        // event.
        c.Daily.Changed += () => changes++;
        c.T.Seconds(1);
        Assert.Equal(0, changes);

        c.Today = FirstDay.AddDays(1);
        c.T.Seconds(1);
        Assert.Equal(1, changes);
        Assert.True(c.Daily.CanClaim);
    }

    /// <summary>
    /// A hundred kills at seeded moments of a seventh-day claim followed by leaving the screen: the saved
    /// game at the moment of the kill (every save replaces the file whole, so that is what a killed
    /// process leaves) holds the whole prize or none of it, and the restart pays what is missing exactly once.
    /// </summary>
    [Fact]
    public void A_kill_at_any_moment_of_a_claim_and_leaving_keeps_the_whole_prize_exactly_once()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bb-claimkill-" + Guid.NewGuid().ToString("N"));
        // The fixed seed repeats the same hundred kill and leave moments in each run, so a failure
        // can be reproduced.
        var random = new Random(7);
        try
        {
            for (var kill = 0; kill < 100; kill++)
            {
                if (Directory.Exists(dir)) Directory.Delete(dir, true);
                var first = new PreferenceStore(dir, new DebugLog());
                first.Write("StarterCoinGiven", 1);
                first.Write("CurrentCoinAmount", 1000);
                first.Write(DailyReward.DayKey, 6);
                var killAt = random.Next(-5, 300); // frames after the claim; below zero: before it
                using (var c = new Calendar(first))
                {
                    // With killAt -5 no frame runs here and with -1 four do, and no claim follows.
                    // With killAt 10 the claim comes after 15 frames.
                    c.T.Frames(Math.Max(0, killAt + 5));
                    if (killAt >= 0)
                    {
                        c.Daily.Claim();
                        // May be later than the kill: with killAt 40 and leaveAt 90 the loop ends
                        // first, so the process dies with the claim's scene still open.
                        var leaveAt = random.Next(0, 150);
                        for (var f = 0; f < killAt; f++)
                        {
                            if (f == leaveAt) c.T.Load(b => CoinWalletTests.Wallet(b, starter: 0));
                            c.T.Frames(1);
                        }
                    }
                }

                // A new store on the same folder sees what had reached the disk, not what the
                // first store holds in memory.
                var afterKill = new PreferenceStore(dir, new DebugLog());
                // The saved day count decides which outcome to expect. Coins and unlock must agree
                // with it, so a half-saved prize fails here.
                var claimed = afterKill.Read(DailyReward.DayKey) == 7;
                Assert.Equal(claimed ? 1070 : 1000, afterKill.Read("CurrentCoinAmount"));
                Assert.Equal(claimed ? 1 : 0, afterKill.Read("Tale_2"));

                using (var restart = new Calendar(afterKill))
                {
                    // If the kill came before the claim, the first call pays the 70 and the second
                    // is refused. If the claim was saved, both are refused. Either way the total
                    // is 1070.
                    restart.ClaimAndCount();
                    restart.ClaimAndCount();
                }
                var final = new PreferenceStore(dir, new DebugLog());
                Assert.Equal(1070, final.Read("CurrentCoinAmount"));
                Assert.Equal(7, final.Read(DailyReward.DayKey));
            }
        }
        finally
        {
            // A failed clean-up is swallowed so that it cannot hide the result of the test.
            try { Directory.Delete(dir, true); } catch { }
        }
    }
}
