using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Ads;

/// <summary>A banner's place on the screen.</summary>
public enum BannerPosition { Top, Bottom, Center }

/// <summary>
/// The one owner of advertising, alive from the splash's first second to the end of the run.
/// This first version keeps the operations every screen calls and records them; the ad network
/// behind them comes with the ads work.
/// </summary>
public sealed class AdsManager : Component
{
    public static AdsManager? instance;

    private readonly List<string> calls = new();

    /// <summary>What was asked of the manager, in order (for diagnostics and tests).</summary>
    public IReadOnlyList<string> Calls => calls;

    /// <summary>The position the last medium rectangle was asked for.</summary>
    public BannerPosition rectBannerPos = BannerPosition.Center;

    /// <summary>
    /// Until the ad network is wired, a rewarded video "plays" for this many seconds of game time and
    /// then gives its reward, so that video locks and the coin bonus can be used; 0 waits for
    /// <see cref="RewardEarned"/>.
    /// </summary>
    public float placeholderVideoSeconds = 1.5f;

    private event Action? OnAdCompleted;

    protected override void Awake()
    {
        instance = this;
        gameObject.DontDestroyOnLoad();
        if (!Prefs.Has(PrefKeys.firstopen)) Prefs.Write(PrefKeys.firstopen, 0);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ShowAppOpenAd() => calls.Add(nameof(ShowAppOpenAd));
    public void ShowBannerTop() => calls.Add(nameof(ShowBannerTop));
    public void ShowBannerBottom() => calls.Add(nameof(ShowBannerBottom));
    public void HideBannerTop() => calls.Add(nameof(HideBannerTop));
    public void HideBannerBottom() => calls.Add(nameof(HideBannerBottom));

    public void ShowMediumBanner(BannerPosition position)
    {
        rectBannerPos = position;
        calls.Add(nameof(ShowMediumBanner) + ":" + position);
    }

    public void HideMediumBannerEvent() => calls.Add(nameof(HideMediumBannerEvent));
    public void ShowAdmobInterstitial() => calls.Add(nameof(ShowAdmobInterstitial));

    /// <summary>Shows a rewarded video; <paramref name="onReward"/> runs when the reward is earned.</summary>
    public void ShowRewardedAD(Action onReward)
    {
        calls.Add(nameof(ShowRewardedAD));
        OnAdCompleted += onReward;
        if (placeholderVideoSeconds > 0) Invoke(nameof(RewardEarned), placeholderVideoSeconds);
    }

    /// <summary>Reports an earned reward: every waiting callback runs once.</summary>
    public void RewardEarned()
    {
        var handlers = OnAdCompleted;
        OnAdCompleted = null;
        if (handlers == null) return;
        // Each waiting reward on its own: one that fails must not cost the others theirs.
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action)handler)(); }
            catch (Exception e) { Log.Error("A reward could not be given: " + e.Message); }
        }
    }

    public int CountCalls(string name) => calls.Count(c => c == name || c.StartsWith(name + ":", StringComparison.Ordinal));
}
