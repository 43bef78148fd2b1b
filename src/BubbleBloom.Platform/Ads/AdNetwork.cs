namespace BubbleBloom.Platform;

/// <summary>A banner's place on the screen.</summary>
public enum BannerPosition { Top, Bottom, Center }

/// <summary>The two banner sizes the game asks for, in device points.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner.</summary>
    public static readonly AdSize Banner = new(320, 50);
    /// <summary>The medium rectangle.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250);
}

/// <summary>A request for an ad; the game adds nothing to it.</summary>
public sealed class AdRequest { }

/// <summary>Why a load or a show did not work.</summary>
public sealed record AdError(string Message);

/// <summary>
/// The ad network behind the ad manager. Loads answer later, on any thread; the ad manager brings
/// the work they start back to the main loop through the world's dispatcher.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the network; <paramref name="done"/> runs when it is ready (on any thread).</summary>
    void Initialize(Action done);

    /// <summary>A banner view of <paramref name="size"/> at <paramref name="position"/>; it shows itself once loaded unless hidden.</summary>
    IBannerView CreateBanner(string unitId, AdSize size, BannerPosition position);

    void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, AdError?> loaded);
    void LoadRewarded(string unitId, AdRequest request, Action<IRewardedAd?, AdError?> loaded);
    void LoadAppOpen(string unitId, AdRequest request, Action<IAppOpenAd?, AdError?> loaded);
}

public interface IBannerView
{
    string UnitId { get; }
    AdSize Size { get; }
    BannerPosition Position { get; }
    /// <summary>Loaded and not hidden: on screen.</summary>
    bool IsShowing { get; }
    bool IsDestroyed { get; }
    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
    /// <summary>Raised (on any thread) when a load failed.</summary>
    event Action<AdError>? OnBannerAdLoadFailed;
}

/// <summary>An interstitial, rewarded or app-open ad that covers the screen when shown.</summary>
public interface IFullScreenAd
{
    string UnitId { get; }
    /// <summary>Whether it can still be shown (each ad shows once).</summary>
    bool CanShowAd();
    event Action? OnAdImpressionRecorded;
    event Action? OnAdClicked;
    event Action? OnAdFullScreenContentClosed;
    event Action<AdError>? OnAdFullScreenContentFailed;
}

public interface IInterstitialAd : IFullScreenAd
{
    void Show();
}

public interface IRewardedAd : IFullScreenAd
{
    /// <summary>Shows the video; <paramref name="rewarded"/> runs (on any thread) only when it was watched to the end.</summary>
    void Show(Action rewarded);
}

public interface IAppOpenAd : IFullScreenAd
{
    void Show();
}

/// <summary>Serves nothing and says nothing: loads never answer (a quiet game, and a world with no network set).</summary>
public sealed class NoAdNetwork : IAdNetwork
{
    public void Initialize(Action done) => done();
    public IBannerView CreateBanner(string unitId, AdSize size, BannerPosition position) => new SilentBanner(unitId, size, position);
    public void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, AdError?> loaded) { }
    public void LoadRewarded(string unitId, AdRequest request, Action<IRewardedAd?, AdError?> loaded) { }
    public void LoadAppOpen(string unitId, AdRequest request, Action<IAppOpenAd?, AdError?> loaded) { }

    private sealed class SilentBanner(string unitId, AdSize size, BannerPosition position) : IBannerView
    {
        public string UnitId => unitId;
        public AdSize Size => size;
        public BannerPosition Position => position;
        public bool IsShowing => false;
        public bool IsDestroyed { get; private set; }
        public void LoadAd(AdRequest request) { }
        public void Show() { }
        public void Hide() { }
        public void Destroy() => IsDestroyed = true;
#pragma warning disable CS0067 // a banner that never loads never fails either
        public event Action<AdError>? OnBannerAdLoadFailed;
#pragma warning restore CS0067
    }
}

/// <summary>The unit IDs that serve test ads, one per format; a network marks what it serves for them as a test.</summary>
public static class AdTestUnits
{
    public const string Prefix = "test/";
    public const string AppOpen = Prefix + "app-open";
    public const string Interstitial = Prefix + "interstitial";
    public const string Rewarded = Prefix + "rewarded";
    public const string Banner = Prefix + "banner";

    public static bool IsTest(string unitId) => unitId.StartsWith(Prefix, StringComparison.Ordinal);
}
