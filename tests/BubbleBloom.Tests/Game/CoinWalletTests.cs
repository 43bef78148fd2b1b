/*
 * Checks the coin wallet: its saved balance, the counter that runs after it and the floating label
 * for each amount. The saved balance changes as soon as a show starts, while counter, label and
 * coin effect catch up over the following seconds, and many tests compare the two at chosen
 * moments. Wallet builds the scene, Start runs its first frame, and Counter reads the displayed
 * number. Passing one world's preferences to a second world stands for restarting the game with
 * its saved data.
 */
using System.Numerics;
using BubbleBloom.Game.Economy;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Game;

public class CoinWalletTests
{
    /// <summary>
    /// Shared by the scene builder and the float test, which expects the label to return exactly
    /// here.
    /// </summary>
    private static readonly Vector3 LabelHome = new(100f, 300f, 0f);

    /// <summary>A scene with a wallet (starter grant 250), its counter, floating label and coin effect.</summary>
    internal static void Wallet(SceneBuilder b, int starter = 250)
    {
        var wallet = b.Create("Wallet").AddComponent<CoinCollectionSystem>();
        wallet.coinGivenToUseAtStart = starter;
        wallet.coinTextObject = TestScene.Label(b, "CoinText");
        wallet.amountAddOrSubractText = TestScene.Label(b, "AmountText");
        wallet.amountAddOrSubractText.LocalPosition = LabelHome;
        wallet.coinPS = b.Create("CoinPS");
        wallet.coinPS.AddComponent<ParticleEffect>();
        // Begins inactive, so finding it active after a show proves that the show switched it on.
        wallet.coinPS.SetActive(false);
    }

    private static CoinCollectionSystem Start(GameTestWorld t)
    {
        t.Load(b => Wallet(b));
        t.Frames(1);
        return CoinCollectionSystem.instance!;
    }

    private static string Counter(GameTestWorld t) => t.Find("CoinText").GetComponent<TextLabel>()!.Text;

    [Fact]
    public void Starter_coins_are_granted_on_the_first_run_only()
    {
        using var first = new GameTestWorld();
        Start(first);
        Assert.Equal(1, first.Prefs.Read("StarterCoinGiven"));
        Assert.Equal(250, first.Prefs.Read("CurrentCoinAmount"));
        Assert.Equal("250", Counter(first));

        first.Prefs.Write("CurrentCoinAmount", 40);
        // The store already marks the grant as given, so 40 must stay 40 and not become 290.
        using var restart = new GameTestWorld(first.Prefs);
        Start(restart);
        Assert.Equal(40, restart.Prefs.Read("CurrentCoinAmount"));
        Assert.Equal("40", Counter(restart));
    }

    [Fact]
    public void An_award_is_saved_whole_at_once_and_the_counter_runs_up_one_coin_at_a_time_after_one_second()
    {
        using var t = new GameTestWorld();
        var wallet = Start(t);
        var startedAt = t.Time;

        wallet.ShowOnDisplay(100, true);
        Assert.Equal(350, t.Prefs.Read("CurrentCoinAmount"));
        Assert.Equal(350, wallet.Balance);
        var seen = new List<int>();
        // The ten-second limit ends the loop if the counter never arrives; the comparison of the
        // whole list then fails.
        while (Counter(t) != "350" && t.Time - startedAt < 10)
        {
            t.Frames(1);
            Assert.Equal(350, t.Prefs.Read("CurrentCoinAmount"));
            var shown = int.Parse(Counter(t));
            // Skips the starting value and repeats, leaving one entry for each number the counter
            // displayed.
            if (shown != 250 && (seen.Count == 0 || seen[^1] != shown))
            {
                // The first step may come up to two frames after the full second; the tiny
                // allowance below it absorbs rounding in the clock.
                if (seen.Count == 0) Assert.InRange(t.Time - startedAt, 1 - 1e-6, 1 + 2 * GameTestWorld.FrameTime);
                seen.Add(shown);
            }
        }

        // The 100 numbers from 251 to 350 must each appear in order, so a counter that jumped by
        // two would fail.
        Assert.Equal(Enumerable.Range(251, 100), seen);
        t.Seconds(1);
        Assert.Equal("350", Counter(t));
    }

    [Fact]
    public void A_show_costs_one_save_of_the_file_not_one_a_coin()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bb-wallet-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var t = new GameTestWorld(new PreferenceStore(dir, new DebugLog()));
            var wallet = Start(t);
            // Read after the start, because granting the starter coins may save as well.
            var saves = t.Prefs.SaveCount;
            wallet.ShowOnDisplay(300, true);
            t.Seconds(12);
            Assert.Equal("550", Counter(t));
            Assert.Equal(saves + 1, t.Prefs.SaveCount);
            // A second store on the same folder reads what reached the disk, not what the first
            // holds in memory.
            Assert.Equal(550, new PreferenceStore(dir, new DebugLog()).Read("CurrentCoinAmount"));
        }
        finally
        {
            // Clean-up is best effort: a folder that cannot be deleted must not decide the result
            // of the test.
            try { Directory.Delete(dir, true); } catch { }
        }
    }

    [Theory]
    [InlineData(true, 0.5)]
    [InlineData(true, 1.5)]
    [InlineData(false, 0.1)]
    [InlineData(false, 1.5)]
    public void Leaving_in_the_middle_of_a_show_keeps_the_whole_amount(bool added, double leaveAfter)
    {
        using var t = new GameTestWorld();
        var wallet = Start(t);
        wallet.ShowOnDisplay(100, added);
        // For an award, 0.5 s falls before the counter starts and 1.5 s while it is running; the
        // full amount must survive either way.
        t.Seconds(leaveAfter);
        var expected = added ? 350 : 150;

        // The next scene's wallet starts from the saved balance, with nothing left to count.
        t.Load(b => Wallet(b));
        t.Frames(1);
        Assert.Equal(expected, t.Prefs.Read("CurrentCoinAmount"));
        Assert.Equal(expected.ToString(), Counter(t));
        t.Seconds(5);
        Assert.Equal(expected, t.Prefs.Read("CurrentCoinAmount"));

        using var restart = new GameTestWorld(t.Prefs);
        Start(restart);
        Assert.Equal(expected.ToString(), Counter(restart));
    }

    /// <summary>Shows started 0.3 s apart, each "+N" or "-N"; the balance, the counter at the end and every label shown.</summary>
    [Theory]
    [InlineData(150, "-150 -150", 0, "- 150")]             // the second spend is refused: nothing is left
    [InlineData(450, "-150 -300", 0, "- 150|- 300")]       // each spend counts and labels its own amount
    [InlineData(100, "+100 -150 -50", 0, "+ 100|- 150|- 50")]
    [InlineData(0, "+100 +100", 200, "+ 100|+ 100")]
    [InlineData(int.MaxValue - 47, "+50", int.MaxValue, "+ 50")] // the largest balance holds the prize it can
    [InlineData(int.MaxValue, "+100 -100", int.MaxValue - 100, "+ 100|- 100")]
    public void Overlapping_shows_each_count_and_label_their_own_amount(int start, string shows, int end, string labels)
    {
        var prefs = new PreferenceStore(new DebugLog());
        // Marks the grant as given, so the balance is exactly the start value of the case.
        prefs.Write("StarterCoinGiven", 1);
        prefs.Write("CurrentCoinAmount", start);
        using var t = new GameTestWorld(prefs);
        var wallet = Start(t);
        var shown = new List<string>();
        void Watch()
        {
            // Matches by the beginning of the name, so further labels made for overlapping shows
            // are found too. Name and text together form the key, which records a label once
            // however many frames it stays visible.
            foreach (var o in t.World.AllObjects())
                if (o.Name.StartsWith("AmountText", StringComparison.Ordinal) && o.GetComponent<TextLabel>() is { Alpha: > 0.5f, Text.Length: > 0 } l && !shown.Contains(o.Name + l.Text))
                    shown.Add(o.Name + l.Text);
        }

        foreach (var show in shows.Split(' '))
        {
            var amount = int.Parse(show[1..]);
            // A spend asks for cover first, as a purchase would. From 150, the first -150 leaves 0
            // and the second is not shown at all.
            if (show[0] == '+' || wallet.CheckAmount(amount)) wallet.ShowOnDisplay(amount, show[0] == '+');
            for (var i = 0; i < 18; i++) { t.Frames(1); Watch(); }
        }
        // The balance is final before the counters have caught up. Awards stop at the largest
        // integer: 47 below it, +50 ends on the maximum and does not wrap to a negative number.
        Assert.Equal(end, t.Prefs.Read("CurrentCoinAmount"));
        for (var i = 0; i < 60 * 12; i++) { t.Frames(1); Watch(); }

        Assert.Equal(end, t.Prefs.Read("CurrentCoinAmount"));
        Assert.Equal(end.ToString(), Counter(t));
        // Cuts the object's name off each key from the sign onwards, leaving texts such as \"-
        // 150\" in the order they appeared.
        Assert.Equal(labels.Split('|'), shown.Select(s => s[s.IndexOfAny(new[] { '+', '-' })..]));
        // Labels up at the same time are different ones: no show takes another's over.
        Assert.Equal(shown.Count, shown.Distinct().Count());
    }

    [Fact]
    public void A_spend_the_balance_does_not_cover_is_refused()
    {
        using var t = new GameTestWorld();
        var wallet = Start(t);
        // One coin more than the balance, without asking CheckAmount first, so the refusal must
        // come from ShowOnDisplay itself.
        wallet.ShowOnDisplay(251, false);
        t.Seconds(5);
        Assert.Equal(250, t.Prefs.Read("CurrentCoinAmount"));
        Assert.Equal("250", Counter(t));
        Assert.True(t.Log.Contains("refused"));
    }

    [Theory]
    [InlineData(100, true, "+ 100", 34, 176, 19)]
    [InlineData(0, false, "- 0", 145, 2, 2)]
    [InlineData(30, false, "- 30", 145, 2, 2)]
    public void Every_show_floats_its_signed_amount_up_and_fades_it_back_home(int amount, bool added, string text, int r, int g, int b)
    {
        using var t = new GameTestWorld();
        var wallet = Start(t);
        var label = t.Find("AmountText");
        var shown = label.GetComponent<TextLabel>()!;
        var coins = t.Find("CoinPS");

        wallet.ShowOnDisplay(amount, added);
        Assert.True(coins.ActiveSelf);
        Assert.True(coins.GetComponent<ParticleEffect>()!.IsPlaying);
        t.Seconds(1);

        // The coins have arrived: the label starts its show by itself and the effect is put away.
        Assert.False(coins.ActiveSelf);
        Assert.Equal(text, shown.Text);
        // The expected colours are given in steps of 0 to 255, while the label holds fractions,
        // hence the division.
        Assert.Equal(r / 255f, shown.Color.R, 4);
        Assert.Equal(g / 255f, shown.Color.G, 4);
        Assert.Equal(b / 255f, shown.Color.B, 4);

        // About two seconds in, the label is fully visible at its highest point, 50 above home;
        // 1.3 s later it has faded out and returned.
        t.Seconds(1.05);
        Assert.Equal(1f, shown.Alpha, 3);
        Assert.Equal(LabelHome.Y + 50f, label.LocalPosition.Y, 3);
        t.Seconds(1.3);
        Assert.Equal(0f, shown.Alpha, 3);
        Assert.Equal(LabelHome, label.LocalPosition);

        // Larger amounts get more time, 4 s for 100 coins and none for 0.
        t.Seconds(amount * 0.04);
        Assert.Equal(added ? 250 + amount : 250 - amount, t.Prefs.Read("CurrentCoinAmount"));
    }

    [Theory]
    [InlineData(250, true)]
    [InlineData(251, false)]
    [InlineData(0, true)]
    public void CheckAmount_compares_with_the_balance(int price, bool enough)
    {
        using var t = new GameTestWorld();
        var wallet = Start(t);
        // A price equal to the balance is covered, and so is a price of zero; 251 against 250 is
        // the first that is not.
        Assert.Equal(enough, wallet.CheckAmount(price));
    }
}
