/*
 * Checks how locked items open: by coins, by a rewarded video, or not at all by tapping when the
 * lock belongs to the daily reward. Start builds a scene with locks, wallet and lock handler and
 * runs one frame, after which a test taps with ClickLock and lets time pass. Results are read from
 * the objects and from the preference store, where an opened item is saved as 1 under its own name
 * and a coin lock's price as an index. Tests that prepare a store must fill it before Start,
 * because locks and wallet read it as they start.
 */
using System.Numerics;
using BubbleBloom.Game.Ads;
using BubbleBloom.Game.Economy;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Game;

public class LockTests
{
    /// <summary>
    /// The saved price index points into this table, so 0 means 150 coins and 4 means 750.
    /// </summary>
    private static readonly int[] Prices = { 150, 300, 450, 600, 750 };

    /// <summary>
    /// An item button "Blush_3" with a lock of the given kind (its price label two levels down), the scene's
    /// lock handler built after the lock (so the lock starts first), a wallet and, optionally, the ad manager.
    /// </summary>
    private static void LockScene(SceneBuilder b, Locking kind, bool ads = false, int items = 1)
    {
        if (ads) TestScene.Ads(b);
        CoinWalletTests.Wallet(b);
        for (var i = 0; i < items; i++)
        {
            // The first lock is plain "Lock" on "Blush_3", the second "Lock_1" on "Blush_4", and
            // so on. The tests look objects up by these names.
            var suffix = i == 0 ? "" : "_" + i;
            var item = b.Create("Blush_" + (3 + i));
            item.AddComponent<Button>();
            var lockObj = b.Create("Lock" + suffix, item);
            lockObj.AddComponent<Button>();
            lockObj.LocalPosition = new Vector3(40, 60, 0);
            lockObj.AddComponent<Lock_Btn>().GetLocking = kind;
            TestScene.Label(b, "Price" + suffix, b.Create("PriceBadge", lockObj));
        }

        var handler = b.Create("LockHandling").AddComponent<OutsideLockHandling>();
        handler.unlockPS = b.Create("UnlockPS").AddComponent<ParticleEffect>();
        handler.notEnoughCoinPopUp = TestScene.Panel(b, "notEnoughCoinPopUp");
        handler.dailyUnlockPop = TestScene.Panel(b, "dailyUnlockPop");
        // Each handler gets its own list, so no scene can change the table the asserts compare
        // with.
        handler.randomPoints = Prices.ToList();
    }

    private static GameTestWorld Start(Locking kind, PreferenceStore? prefs = null, int seed = 0, bool ads = false, int items = 1)
    {
        var t = new GameTestWorld(prefs, seed);
        t.Load(b => LockScene(b, kind, ads, items));
        // Components start on the frame after loading. Without this frame the price would not be
        // drawn and saved openings would not be applied.
        t.Frames(1);
        return t;
    }

    private static Lock_Btn? LiveLock(GameTestWorld t) =>
        t.World.AllObjects().Select(o => o.GetComponent<Lock_Btn>()).FirstOrDefault(l => l != null);

    private static string Price(GameTestWorld t) => t.Find("Price").GetComponent<TextLabel>()!.Text;

    private static bool ItemResponds(GameTestWorld t) => t.Find("Blush_3").GetComponent<Button>()!.Interactable;

    /// <summary>
    /// Six restarts on the same store use other seeds. A price drawn afresh at each start would
    /// very likely differ in one of them, so equality shows that the saved index is used.
    /// </summary>
    [Fact]
    public void A_coin_lock_draws_its_price_once_and_shows_the_same_one_ever_after()
    {
        using var first = Start(Locking.Inapp, seed: 1);
        Assert.True(first.Prefs.Has("Blush_3_PointIndex"));
        var index = first.Prefs.Read("Blush_3_PointIndex");
        Assert.Equal(Prices[index].ToString(), Price(first));
        Assert.False(ItemResponds(first));

        for (var seed = 2; seed < 8; seed++)
        {
            using var again = Start(Locking.Inapp, first.Prefs, seed);
            Assert.Equal(index, again.Prefs.Read("Blush_3_PointIndex"));
            Assert.Equal(Prices[index].ToString(), Price(again));
        }
    }

    [Fact]
    public void Paying_exactly_the_balance_opens_the_lock_and_counts_the_balance_down_to_zero()
    {
        var prefs = new PreferenceStore(new DebugLog());
        prefs.Write("Blush_3_PointIndex", 0); // 150
        // Marks the starter coins as given, so the balance written next is the one the wallet
        // works with.
        prefs.Write("StarterCoinGiven", 1);
        prefs.Write("CurrentCoinAmount", 150);
        using var t = Start(Locking.Inapp, prefs);
        // Taken before the tap, because the lock is destroyed by it and could not be found
        // afterwards.
        var lockObj = t.Find("Lock");
        var sparkle = t.Find("UnlockPS");

        LiveLock(t)!.ClickLock();
        t.Frames(1);

        Assert.True(t.Log.Contains("In App Call"));
        Assert.Equal(1, t.Prefs.Read("Blush_3"));
        Assert.True(lockObj.IsDestroyed);
        Assert.True(ItemResponds(t));
        Assert.True(sparkle.GetComponent<ParticleEffect>()!.IsPlaying);
        Assert.Equal(lockObj.Position, sparkle.Position);
        // The item opens within a frame but the coins are counted down over time, hence the wait
        // of up to 8 seconds. The extra second then shows that the count stops at 0.
        Assert.True(t.RunUntil(() => t.Prefs.Read("CurrentCoinAmount") == 0, limit: 8));
        t.Seconds(1);
        Assert.Equal(0, t.Prefs.Read("CurrentCoinAmount"));
    }

    /// <summary>
    /// No balance is prepared, so the wallet begins with its 250 starter coins, too few for the 750
    /// asked.
    /// </summary>
    [Fact]
    public void Too_few_coins_shows_the_notice_and_spends_nothing()
    {
        var prefs = new PreferenceStore(new DebugLog());
        prefs.Write("Blush_3_PointIndex", 4); // 750
        using var t = Start(Locking.Inapp, prefs);
        var notice = t.Find("notEnoughCoinPopUp");

        LiveLock(t)!.ClickLock();
        t.Seconds(2);

        Assert.True(notice.ActiveSelf);
        Assert.Equal(0.85f, notice.GetChild(0).LocalScale.X, 4);
        Assert.Equal(250, t.Prefs.Read("CurrentCoinAmount"));
        Assert.False(t.Prefs.Has("Blush_3"));
        Assert.False(t.Find("Lock").IsDestroyed);

        t.Find("LockHandling").GetComponent<OutsideLockHandling>()!.OkForNotEnough();
        t.Seconds(0.6);
        Assert.False(notice.ActiveSelf);
        // The card is left at this scale when the notice closes, with z at 0 rather than 1.2.
        Assert.Equal(new Vector3(1.2f, 1.2f, 0f), notice.GetChild(0).LocalScale);
    }

    [Fact]
    public void A_daily_lock_only_shows_its_notice_at_nine_tenths()
    {
        using var t = Start(Locking.daily_reward);
        // Counted after the start, so the later comparison covers what the tap itself logs.
        var logged = t.Log.History.Count;

        LiveLock(t)!.ClickLock();
        t.Seconds(0.5);

        var notice = t.Find("dailyUnlockPop");
        Assert.True(notice.ActiveSelf);
        Assert.Equal(new Vector3(0.9f), notice.GetChild(0).LocalScale);
        Assert.Equal(logged, t.Log.History.Count);
        Assert.Empty(t.Audio.History);
        Assert.False(t.Find("Lock").IsDestroyed);
        // A daily lock has no coin price, so no index may be drawn and saved for it.
        Assert.False(t.Prefs.Has("Blush_3_PointIndex"));
    }

    [Theory]
    [InlineData(Locking.Reward)]
    [InlineData(Locking.Inapp)]
    [InlineData(Locking.daily_reward)]
    public void An_opened_item_stays_open_after_a_restart(Locking kind)
    {
        var prefs = new PreferenceStore(new DebugLog());
        prefs.Write("Blush_3", 1);
        using var t = Start(kind, prefs);

        // Asks the world directly, since the test helper Find throws on a missing object and here
        // the absence is the expected result.
        Assert.Null(t.World.Find("Lock", activeOnly: false));
        Assert.True(ItemResponds(t));
    }

    [Fact]
    public void A_video_lock_opens_when_the_reward_is_earned_and_does_nothing_without_ads()
    {
        // This world is closed before the next one starts, because Dispose clears the shared
        // instances and a later call would take them from the running test.
        using (var none = Start(Locking.Reward))
        {
            LiveLock(none)!.ClickLock();
            none.Frames(1);
            Assert.False(none.Find("Lock").IsDestroyed);
            Assert.Equal(0, none.World.FailureCount);
        }

        using var t = Start(Locking.Reward, ads: true);
        var lockObj = t.Find("Lock");
        LiveLock(t)!.ClickLock();
        // The tap merely requests the video. The lock has to stay until RewardEarned reports that
        // it was watched.
        Assert.Equal(1, AdsManager.instance!.CountCalls("ShowRewardedAD"));
        t.Frames(1);
        Assert.False(lockObj.IsDestroyed);

        AdsManager.instance.RewardEarned();
        t.Frames(1);
        Assert.True(lockObj.IsDestroyed);
        Assert.True(ItemResponds(t));
        Assert.Equal(1, t.Prefs.Read("Blush_3"));
    }

    [Fact]
    public void The_bonus_video_awards_exactly_one_hundred_coins()
    {
        using var t = Start(Locking.Reward, ads: true);
        var handler = t.Find("LockHandling").GetComponent<OutsideLockHandling>()!;

        handler.EarnByReward();
        AdsManager.instance!.RewardEarned();
        t.Seconds(6);

        Assert.Equal(1, AdsManager.instance.CountCalls("HideMediumBannerEvent"));
        // 250 starter coins plus the 100 of the bonus.
        Assert.Equal(350, t.Prefs.Read("CurrentCoinAmount"));
        Assert.Equal("+ 100", t.Find("AmountText").GetComponent<TextLabel>()!.Text);
    }

    /// <summary>Two coin locks tapped 0.3 s apart, with their prices and the balance before.</summary>
    [Theory]
    [InlineData(0, 0, 150, true, false, 0)]    // 150 + 150 with 150: the second is refused
    [InlineData(0, 1, 450, true, true, 0)]     // 150 + 300 with 450: both open, 450 paid
    [InlineData(1, 0, 400, true, false, 100)]  // 300 + 150 with 400: the second is refused
    [InlineData(0, 0, 299, true, false, 149)]
    public void Locks_tapped_one_after_the_other_never_spend_coins_that_are_already_spent(
        int firstPrice, int secondPrice, int balance, bool firstOpens, bool secondOpens, int left)
    {
        var prefs = new PreferenceStore(new DebugLog());
        prefs.Write("Blush_3_PointIndex", firstPrice);
        prefs.Write("Blush_4_PointIndex", secondPrice);
        prefs.Write("StarterCoinGiven", 1);
        prefs.Write("CurrentCoinAmount", balance);
        using var t = Start(Locking.Inapp, prefs, items: 2);
        var first = t.Find("Lock").GetComponent<Lock_Btn>()!;
        var second = t.Find("Lock_1").GetComponent<Lock_Btn>()!;

        first.ClickLock();
        // 18 frames, soon enough that the first payment may still be counting down. The second tap
        // must be judged by what is left after the full first price, not by the number shown at
        // that moment.
        t.Seconds(0.3);
        second.ClickLock();
        // Long enough for both payments to finish, so the saved balance and the label can be
        // compared with the same final number.
        t.Seconds(12);

        Assert.Equal(firstOpens ? 1 : 0, t.Prefs.Read("Blush_3"));
        Assert.Equal(secondOpens ? 1 : 0, t.Prefs.Read("Blush_4"));
        Assert.Equal(left, t.Prefs.Read("CurrentCoinAmount"));
        Assert.Equal(left.ToString(), t.Find("CoinText").GetComponent<TextLabel>()!.Text);
        // The notice is open exactly when the second lock was refused. The first one can be paid
        // in each case.
        Assert.Equal(!secondOpens, t.Find("notEnoughCoinPopUp").ActiveSelf);
    }

    /// <summary>
    /// Valid indexes run from 0 to 4, so these are one below, one above and far above. Using them
    /// unchecked would throw on the table lookup. A new index is drawn and saved instead, and the
    /// bad value must not open the item.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    [InlineData(int.MaxValue)]
    public void A_saved_price_index_outside_the_table_draws_a_new_price_and_the_item_stays_locked(int saved)
    {
        var prefs = new PreferenceStore(new DebugLog());
        prefs.Write("Blush_3_PointIndex", saved);
        using var t = Start(Locking.Inapp, prefs);

        var index = t.Prefs.Read("Blush_3_PointIndex");
        Assert.InRange(index, 0, Prices.Length - 1);
        Assert.Equal(Prices[index].ToString(), Price(t));
        Assert.False(ItemResponds(t));
        Assert.Equal(0, t.World.FailureCount);
    }

    /// <summary>
    /// Both taps request a video, but a single reward arrives, so the balance goes from 250 to 350
    /// and not to 450. A second handler left waiting from the first tap would pay twice here, or
    /// add an extra 100 to the next video, which must end at 450.
    /// </summary>
    [Fact]
    public void The_bonus_video_tapped_twice_pays_one_hundred_for_one_reward()
    {
        using var t = Start(Locking.Reward, ads: true);
        var handler = t.Find("LockHandling").GetComponent<OutsideLockHandling>()!;

        handler.EarnByReward();
        t.Frames(3);
        handler.EarnByReward();
        Assert.Equal(2, AdsManager.instance!.CountCalls("ShowRewardedAD"));
        AdsManager.instance.RewardEarned();
        t.Seconds(6);
        Assert.Equal(350, t.Prefs.Read("CurrentCoinAmount"));

        // The next video pays again.
        handler.EarnByReward();
        AdsManager.instance.RewardEarned();
        t.Seconds(6);
        Assert.Equal(450, t.Prefs.Read("CurrentCoinAmount"));
    }
}
