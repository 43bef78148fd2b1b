using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Ads;

/// <summary>
/// An ad network a test answers by hand: every load waits in <see cref="Loads"/> until the test answers
/// it, from a worker thread as a real network would, so the answer reaches the game only through the
/// main loop's dispatcher, in the order the test gave the answers.
/// </summary>
internal sealed class FakeAdNetwork : IAdNetwork
{
    /// <summary>The thread the last answer ran on (never the test's own: see <see cref="OnWorker"/>).</summary>
    public static int LastAnswerThread { get; private set; }

    /// <summary>
    /// Runs a network's answer on a thread of its own and waits for it to end. A pooled task waited on
    /// may run inline on the waiting thread, which would hand the answer to the game at once instead of
    /// through the dispatcher; a thread of its own never does.
    /// </summary>
    public static void OnWorker(Action answer)
    {
        var caller = Environment.CurrentManagedThreadId;
        var ranOn = caller;
        Exception? fault = null;
        var worker = new Thread(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            try { answer(); }
            catch (Exception e) { fault = e; }
        }) { IsBackground = true, Name = "fake ad network" };
        worker.Start();
        worker.Join();
        if (ranOn == caller) throw new InvalidOperationException("The fake ad network answered on the caller's thread.");
        LastAnswerThread = ranOn;
        if (fault != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(fault);
    }

    public sealed record Load(string Format, string UnitId, Action<FakeAd?, AdError?> Answer);

    public List<Load> Loads { get; } = new();
    public List<FakeBanner> Banners { get; } = new();
    public int Initialized { get; private set; }

    public void Initialize(Action done) { Initialized++; done(); }

    public IBannerView CreateBanner(string unitId, AdSize size, BannerPosition position)
    {
        var b = new FakeBanner(unitId, size, position);
        Banners.Add(b);
        return b;
    }

    public void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, AdError?> loaded) =>
        Loads.Add(new Load("interstitial", unitId, (ad, e) => loaded(ad, e)));

    public void LoadRewarded(string unitId, AdRequest request, Action<IRewardedAd?, AdError?> loaded) =>
        Loads.Add(new Load("rewarded", unitId, (ad, e) => loaded(ad, e)));

    public void LoadAppOpen(string unitId, AdRequest request, Action<IAppOpenAd?, AdError?> loaded) =>
        Loads.Add(new Load("app-open", unitId, (ad, e) => loaded(ad, e)));

    public int CountLoads(string format) => Loads.Count(l => l.Format == format);

    /// <summary>Answers every waiting load of <paramref name="format"/> with an ad (or <paramref name="error"/>), on a worker thread.</summary>
    public List<FakeAd> Answer(string format, string? error = null)
    {
        var ads = new List<FakeAd>();
        foreach (var load in Loads.Where(l => l.Format == format).ToList())
        {
            Loads.Remove(load);
            var ad = error == null ? new FakeAd(load.UnitId) : null;
            if (ad != null) ads.Add(ad);
            OnWorker(() => load.Answer(ad, error == null ? null : new AdError(error)));
        }
        return ads;
    }
}

internal sealed class FakeAd(string unitId) : IInterstitialAd, IRewardedAd, IAppOpenAd
{
    private Action? rewarded;
    public string UnitId => unitId;
    public int Shows { get; private set; }
    public bool CanShowAd() => Shows == 0;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;
    public void Show() => Shows++;
    public void Show(Action reward) { Shows++; rewarded = reward; }

    /// <summary>The player watched to the end: the network reports the reward (from a worker thread).</summary>
    public void Watched() => FakeAdNetwork.OnWorker(() => rewarded?.Invoke());
    public void Closed() => OnAdFullScreenContentClosed?.Invoke();
    public void Impression() => OnAdImpressionRecorded?.Invoke();
    public void Clicked() => OnAdClicked?.Invoke();
    public void Failed(string message) => OnAdFullScreenContentFailed?.Invoke(new AdError(message));
}

internal sealed class FakeBanner(string unitId, AdSize size, BannerPosition position) : IBannerView
{
    public string UnitId => unitId;
    public AdSize Size => size;
    public BannerPosition Position => position;
    public bool Loaded { get; private set; }
    public bool Hidden { get; private set; }
    public bool IsShowing => Loaded && !Hidden && !IsDestroyed;
    public bool IsDestroyed { get; private set; }
    public void LoadAd(AdRequest request) => Loaded = true;
    public void Show() => Hidden = false;
    public void Hide() => Hidden = true;
    public void Destroy() => IsDestroyed = true;
#pragma warning disable CS0067
    public event Action<AdError>? OnBannerAdLoadFailed;
#pragma warning restore CS0067
}
