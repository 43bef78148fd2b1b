using BubbleBloom.Content.Scenes;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Ads;

/// <summary>What the house network does with a load.</summary>
public enum HouseAdMode
{
    /// <summary>Serves house ads; now and then a load finds no ad, as a real network's would.</summary>
    Serve,
    /// <summary>Every load fails.</summary>
    Fail,
}

/// <summary>
/// The game's own ad network for the desktop: it serves house ads for Bubble & Bloom itself, drawn in
/// the window by <see cref="HouseAdLayer"/>, and nothing ever leaves the machine. A load is answered
/// after a short, varying delay: the answer is made on a worker thread and comes back through the
/// main-thread dispatcher. The delays and failures are drawn from the game's seed in the order of the
/// loads, and counted in game time (unscaled), so a headless run plays the same every time; in the
/// window the worker also really waits.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork
{
    /// <summary>Share of loads that find no ad while serving.</summary>
    public const double NoFillChance = 0.1;
    public const double MinDelay = 0.3, MaxDelay = 1.4;

    private readonly GameWorld world;
    private readonly GameContent content;
    private readonly Random random;
    private readonly List<PendingLoad> pending = new();
    private HouseAdLayer? layer;

    public HouseAdNetwork(GameWorld world, HouseAdMode mode, int seed, bool realDelays)
    {
        this.world = world;
        content = GameContent.For(world);
        Mode = mode;
        RealDelays = realDelays;
        random = new Random(unchecked(seed * 7919 + 17));
    }

    public HouseAdMode Mode { get; }

    /// <summary>Whether the worker really sleeps the delay (the window); headless it answers at once and the delay is kept in game time.</summary>
    public bool RealDelays { get; }

    /// <summary>Loads asked for and not answered yet.</summary>
    public int PendingLoads => pending.Count;

    /// <summary>Loads answered so far, and how many of them failed.</summary>
    public int Answered { get; private set; }
    public int Failed { get; private set; }

    /// <summary>Whether the consent form is on the screen, waiting for the player's answer.</summary>
    internal bool ConsentFormOpen => world.Services.Get<IConsentService>() is HouseConsent { FormOpen: true };

    internal HouseAdLayer Layer => layer ??= HouseAdLayer.Create(world, content, this);

    public void Initialize(Action done) => done();

    public IBannerView CreateBanner(string unitId, AdSize size, BannerPosition position) => new HouseBanner(this, unitId, size, position);

    public void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, AdError?> loaded) =>
        Load(unitId, creative => loaded(new HouseFullScreenAd(this, unitId, HouseAdKind.Interstitial, creative), null), e => loaded(null, e));

    public void LoadRewarded(string unitId, AdRequest request, Action<IRewardedAd?, AdError?> loaded) =>
        Load(unitId, creative => loaded(new HouseFullScreenAd(this, unitId, HouseAdKind.Rewarded, creative), null), e => loaded(null, e));

    public void LoadAppOpen(string unitId, AdRequest request, Action<IAppOpenAd?, AdError?> loaded) =>
        Load(unitId, creative => loaded(new HouseFullScreenAd(this, unitId, HouseAdKind.AppOpen, creative), null), e => loaded(null, e));

    /// <summary>Starts a load; exactly one of <paramref name="ok"/> and <paramref name="failed"/> runs later, on the main loop.</summary>
    internal void Load(string unitId, Action<HouseCreative> ok, Action<AdError> failed)
    {
        // Drawn here, on the main loop, in the order of the loads: the same seed gives the same answers.
        var delay = MinDelay + random.NextDouble() * (MaxDelay - MinDelay);
        var fails = Mode == HouseAdMode.Fail || random.NextDouble() < NoFillChance;
        var girl = random.Next(content.Characters.GirlCount);
        var pitch = random.Next(HouseCreative.Picks);
        var load = new PendingLoad(world.Clock.RealTime + delay, ok, failed);
        var realDelay = RealDelays ? TimeSpan.FromSeconds(delay) : TimeSpan.Zero;
        var dispatcher = world.Dispatcher;
        load.Work = Task.Run(() =>
        {
            if (realDelay > TimeSpan.Zero) Thread.Sleep(realDelay);
            var answer = fails
                ? (object)new AdError(Mode == HouseAdMode.Fail ? "No fill (ads are set to fail)." : "No fill.")
                : new HouseCreative(unitId, AdTestUnits.IsTest(unitId), girl, pitch);
            // The answer reaches the game through the dispatcher, in the next frame.
            dispatcher.Enqueue(() => load.Answer = answer);
            return answer;
        });
        pending.Add(load);
        _ = Layer; // the layer ticks the loads
    }

    /// <summary>Answers the loads that are due (called once a frame by the layer).</summary>
    internal void Tick()
    {
        if (pending.Count == 0) return;
        var now = world.Clock.RealTime;
        for (var i = 0; i < pending.Count; i++)
        {
            var load = pending[i];
            if (now < load.Due) continue;
            var answer = load.Answer;
            if (answer == null)
            {
                // In the window, a late worker is simply waited for; headless, the answer is due now, so it is taken now.
                if (RealDelays) continue;
                answer = load.Work!.GetAwaiter().GetResult();
            }
            pending.RemoveAt(i--);
            Answered++;
            if (answer is AdError error)
            {
                Failed++;
                load.Failed(error);
            }
            else load.Ok((HouseCreative)answer);
        }
    }

    private sealed class PendingLoad(double due, Action<HouseCreative> ok, Action<AdError> failed)
    {
        public double Due { get; } = due;
        public Action<HouseCreative> Ok { get; } = ok;
        public Action<AdError> Failed { get; } = failed;
        public Task<object>? Work { get; set; }
        public volatile object? Answer;
    }
}

/// <summary>
/// A served house ad: its unit, whether it is a test unit, a girl to greet the player with, and the
/// number that picks which of the promos of the moment (<see cref="HousePromos"/>) it shows.
/// </summary>
public sealed record HouseCreative(string UnitId, bool IsTest, int Girl, int Pitch)
{
    /// <summary>How many different pick numbers a load draws from.</summary>
    public const int Picks = 840;
}

internal enum HouseAdKind { Interstitial, Rewarded, AppOpen }

/// <summary>A house banner view: drawn by the layer once loaded and not hidden.</summary>
internal sealed class HouseBanner : IBannerView
{
    private readonly HouseAdNetwork network;
    private bool hidden;
    private int loads;

    public HouseBanner(HouseAdNetwork network, string unitId, AdSize size, BannerPosition position)
    {
        this.network = network;
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public string UnitId { get; }
    public AdSize Size { get; }
    public BannerPosition Position { get; }
    public HouseCreative? Creative { get; private set; }
    public bool IsShowing => Creative != null && !hidden && !IsDestroyed;
    public bool IsDestroyed { get; private set; }
    public event Action<AdError>? OnBannerAdLoadFailed;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        var mine = ++loads;
        network.Load(UnitId, creative =>
        {
            if (IsDestroyed || mine != loads) return;
            Creative = creative;
            network.Layer.Refresh(this);
        }, e =>
        {
            if (!IsDestroyed) OnBannerAdLoadFailed?.Invoke(e);
        });
    }

    /// <summary>How many times it was asked to show: each scene's start turns it to the next promo.</summary>
    public int Turns { get; private set; }

    public void Show()
    {
        hidden = false;
        Turns++;
        network.Layer.Refresh(this);
    }

    public void Hide()
    {
        hidden = true;
        network.Layer.Refresh(this);
    }

    public void Destroy()
    {
        IsDestroyed = true;
        network.Layer.Remove(this);
    }
}

/// <summary>A loaded interstitial, rewarded video or app-open ad: shown once, full screen, by the layer.</summary>
internal sealed class HouseFullScreenAd : IInterstitialAd, IRewardedAd, IAppOpenAd
{
    private readonly HouseAdNetwork network;
    private bool shown;

    public HouseFullScreenAd(HouseAdNetwork network, string unitId, HouseAdKind kind, HouseCreative creative)
    {
        this.network = network;
        UnitId = unitId;
        Kind = kind;
        Creative = creative;
    }

    public string UnitId { get; }
    public HouseAdKind Kind { get; }
    public HouseCreative Creative { get; }

    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    public bool CanShowAd() => !shown;

    public void Show() => Show(null);

    public void Show(Action? rewarded)
    {
        if (shown)
        {
            OnAdFullScreenContentFailed?.Invoke(new AdError("This ad was shown already."));
            return;
        }
        if (network.Layer.FullScreenBusy)
        {
            OnAdFullScreenContentFailed?.Invoke(new AdError("Another ad is on the screen."));
            return;
        }
        if (network.ConsentFormOpen)
        {
            // The question comes first: no ad covers it or waits under it.
            OnAdFullScreenContentFailed?.Invoke(new AdError("The consent form is open."));
            return;
        }
        shown = true;
        network.Layer.ShowFullScreen(this, rewarded);
    }

    internal void Impression() => OnAdImpressionRecorded?.Invoke();
    internal void Clicked() => OnAdClicked?.Invoke();
    internal void Closed() => OnAdFullScreenContentClosed?.Invoke();
}
