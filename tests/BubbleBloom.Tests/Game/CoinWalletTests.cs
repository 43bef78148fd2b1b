using System.Numerics;
using BubbleBloom.Game.Economy;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Game;

public class CoinWalletTests
{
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
        using var restart = new GameTestWorld(first.Prefs);
        Start(restart);
        Assert.Equal(40, restart.Prefs.Read("CurrentCoinAmount"));
        Assert.Equal("40", Counter(restart));
    }

    [Fact]
    public void An_award_counts_up_one_saved_coin_at_a_time_after_one_second()
    {
        using var t = new GameTestWorld();
        var wallet = Start(t);
        var startedAt = t.Time;

        wallet.ShowOnDisplay(100, true);
        var seen = new List<int>();
        while (t.Prefs.Read("CurrentCoinAmount") < 350 && t.Time - startedAt < 10)
        {
            t.Frames(1);
            var saved = t.Prefs.Read("CurrentCoinAmount");
            Assert.Equal(saved.ToString(), Counter(t));
            if (saved != 250 && (seen.Count == 0 || seen[^1] != saved))
            {
                if (seen.Count == 0) Assert.InRange(t.Time - startedAt, 1 - 1e-6, 1 + 2 * GameTestWorld.FrameTime);
                seen.Add(saved);
            }
        }

        Assert.Equal(Enumerable.Range(251, 100), seen);
        t.Seconds(1);
        Assert.Equal(350, t.Prefs.Read("CurrentCoinAmount"));
    }

    [Fact]
    public void Quitting_half_way_keeps_the_coins_counted_so_far()
    {
        using var t = new GameTestWorld();
        var wallet = Start(t);
        wallet.ShowOnDisplay(100, true);
        t.Seconds(1.5);
        var counted = t.Prefs.Read("CurrentCoinAmount");
        Assert.InRange(counted, 251, 349);

        using var restart = new GameTestWorld(t.Prefs);
        Start(restart);
        Assert.Equal(counted.ToString(), Counter(restart));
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
        Assert.Equal(r / 255f, shown.Color.R, 4);
        Assert.Equal(g / 255f, shown.Color.G, 4);
        Assert.Equal(b / 255f, shown.Color.B, 4);

        t.Seconds(1.05);
        Assert.Equal(1f, shown.Alpha, 3);
        Assert.Equal(LabelHome.Y + 50f, label.LocalPosition.Y, 3);
        t.Seconds(1.3);
        Assert.Equal(0f, shown.Alpha, 3);
        Assert.Equal(LabelHome, label.LocalPosition);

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
        Assert.Equal(enough, wallet.CheckAmount(price));
    }
}
