/*
 * Checks that a waiting ad reward whose callback throws is logged as an error with the exception's
 * text, while the other waiting reward is still given, and only once, over two RewardEarned calls.
 */
using BubbleBloom.Game.Ads;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Game;

public class AdsManagerTests
{
    [Fact]
    public void A_reward_that_fails_does_not_cost_the_other_waiting_rewards_theirs()
    {
        using var t = new GameTestWorld();
        t.Load(b => b.Create("Ads").AddComponent<AdsManager>());
        t.Frames(1);
        var ads = AdsManager.instance!;
        var given = 0;
        ads.ShowRewardedAD(() => throw new InvalidOperationException("no item"));
        ads.ShowRewardedAD(() => given++);
        ads.RewardEarned();
        ads.RewardEarned(); // each reward is given once
        Assert.Equal(1, given);
        Assert.Contains(t.Log.History, e => e.Level == LogLevel.Error && e.Text.Contains("no item"));
    }
}
