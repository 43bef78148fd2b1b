using System.Collections;
using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Ads;

/// <summary>Which unit IDs the ad manager uses.</summary>
public enum AdsType { TestAds = 0, LiveAds = 1 }

/// <summary>
/// The one owner of advertising, alive from the splash's first second to the end of the run: the top
/// and bottom banners, the medium rectangle, interstitials, rewarded videos and the app-open ad, served
/// by the world's <see cref="IAdNetwork"/> (none set: nothing is served). Whatever the network answers,
/// on whatever thread, reaches game state only on the main loop. Its analytics half is in
/// AdsManager.Analytics.cs.
/// </summary>
public sealed partial class AdsManager : Component
{
    public static AdsManager? instance;

    public AdsType adsType = AdsType.TestAds;
    public bool showAllAds;
    public bool showAppOpen;
    public string remoteStringName = "showAppOpen";
    public string AppOpenAdID = "";
    public string InterstitialAdID = "";
    public string BannerAdIDLeft = "";
    public string BannerAdIDRight = "";
    public BannerPosition rectBannerPos = BannerPosition.Center;
    public string RectBannerAdID = "";
    public string RewardedVideoAdID = "";

    public IInterstitialAd? interstitialAd1;
    public IBannerView? smartBannerTopLeft;
    public IBannerView? smartBannerTopRight;
    public IBannerView? rectBannerBottomLeft;
    public IRewardedAd? rewardedVideoAd;
    public IAppOpenAd? appOpenAd;
    public bool isLowEndDevice;

    /// <summary>Callbacks waiting for the next earned reward, in the order they were added.</summary>
    public event Action? OnAdCompleted
    {
        add { if (value != null) waiting.Add(value); }
        remove { if (value != null) waiting.Remove(value); }
    }

    public GameObject? adloadingImage;

    /// <summary>Whether this run is the game's very first on this data folder (no ad may greet the player as one coming back).</summary>
    public bool FirstLaunch { get; private set; }
    public bool isFirebaseEnable;

    /// <summary>Devices with less system memory than this get no app-open ads.</summary>
    public const int LowEndMemoryMb = 1100;

    /// <summary>Seconds a due interstitial waits for a held pointer to be released.</summary>
    public const double MaxWaitForRelease = 3;

    private readonly List<Action> waiting = new();
    private readonly List<string> calls = new();
    private IAdNetwork network = new NoAdNetwork();
    private int mainThread;

    /// <summary>The placement calls the screens made, in order (diagnostics and tests).</summary>
    public IReadOnlyList<string> Calls => calls;

    public int CountCalls(string name) => calls.Count(c => c == name || c.StartsWith(name + ":", StringComparison.Ordinal));

    /// <summary>Callbacks waiting for a reward now.</summary>
    public int WaitingRewards => waiting.Count;

    // The object goes live when the splash switches it on: from then on the screens can reach it.
    protected override void Awake()
    {
        mainThread = Environment.CurrentManagedThreadId;
        if (instance == null || instance.gameObject.IsDestroyed) instance = this;
    }

    protected override void Start()
    {
        if (instance != this)
        {
            // A second manager (its scene loaded again): the first one keeps the ads.
            gameObject.Destroy();
            return;
        }
        gameObject.DontDestroyOnLoad();
        FirstLaunch = !Prefs.Has(PrefKeys.firstopen);
        if (FirstLaunch) Prefs.Write(PrefKeys.firstopen, 0);
        if (adsType == AdsType.TestAds)
        {
            AppOpenAdID = AdTestUnits.AppOpen;
            InterstitialAdID = AdTestUnits.Interstitial;
            RewardedVideoAdID = AdTestUnits.Rewarded;
            BannerAdIDLeft = BannerAdIDRight = RectBannerAdID = AdTestUnits.Banner;
        }
        network = World.Services.Get<IAdNetwork>() ?? new NoAdNetwork();
        InitializeFirebase();
        InitializeMobileAds();
        if (World.Host.SystemMemoryMb < LowEndMemoryMb) isLowEndDevice = true;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Whether ads may be asked for now: there is no consent service to ask, or it says so. Until the
    /// player has answered the consent question (or it turned out not to be needed), no ad is loaded,
    /// none is shown and no analytics event is sent.
    /// </summary>
    public bool ConsentAllowsAds => (consent ??= World.Services.Get<IConsentService>()) is not { } c || c.CanRequestAds();

    private IConsentService? consent;
    private bool waitLogged;

    public void InitializeMobileAds()
    {
        if (!ConsentAllowsAds)
        {
            if (!waitLogged) Log.Info("Ads wait for the player's consent.");
            waitLogged = true;
            return;
        }
        network.Initialize(() => { });
        showAllAds = true;
        RequestAllAds();
    }

    public void RequestAllAds()
    {
        if (showAllAds)
        {
            Invoke(nameof(RequestAppOpenAd), 0.5f);
            Invoke(nameof(RequestInterstitialAds), 3f);
        }
        RequestRewardedAds();
    }

    // ---- Interstitial ----

    public void RequestInterstitialAds()
    {
        if (!ConsentAllowsAds) return;
        network.LoadInterstitial(InterstitialAdID, new AdRequest(), (ad, error) => OnMain(() =>
        {
            if (error != null || ad == null)
            {
                Log.Error("Interstitial 1 failed to load: " + (error?.Message ?? "no ad"));
                return;
            }
            interstitialAd1 = ad;
            Log.Info("Interstitial 1 Loaded.");
            RegisterEventHandlers(ad);
        }));
    }

    public void RegisterEventHandlers(IInterstitialAd ad)
    {
        ad.OnAdImpressionRecorded += () => OnMain(() => LogEvent("Interstitial_1_Impression_Recorded"));
        ad.OnAdClicked += () => OnMain(() => LogEvent("Interstitial_1_Ad_Clicked"));
        ad.OnAdFullScreenContentClosed += () => OnMain(() =>
        {
            ShowAppOpenRemotely();
            adloadingImage?.SetActive(false);
            World.Dispatcher.Enqueue(RequestInterstitialAds, this);
        });
        ad.OnAdFullScreenContentFailed += _ => OnMain(() =>
        {
            adloadingImage?.SetActive(false);
            World.Dispatcher.Enqueue(RequestInterstitialAds, this);
        });
    }

    public bool IsIntertitialAvaliable()
    {
        if (interstitialAd1 != null && interstitialAd1.CanShowAd()) return true;
        RequestInterstitialAds();
        return false;
    }

    public void ShowAdmobInterstitial()
    {
        calls.Add(nameof(ShowAdmobInterstitial));
        if (!showAllAds) return;
        adloadingImage?.SetActive(true);
        if (IsIntertitialAvaliable())
        {
            StartRoutine(showInstAd());
        }
        else
        {
            Log.Warning("No interstitial ads available.");
            adloadingImage?.SetActive(false);
        }
    }

    public IEnumerator showInstAd()
    {
        yield return new WaitForSecondsRealtime(2);
        // Never in the middle of a tap: the ad waits for the finger to lift, so the tap it would have
        // cut in two still does what it started.
        var until = World.Clock.RealTime + MaxWaitForRelease;
        while (World.Pointer.IsDown && World.Clock.RealTime < until) yield return null;
        var ad = interstitialAd1;
        if (ad != null && ad.CanShowAd()) ad.Show();
        else adloadingImage?.SetActive(false);
    }

    // ---- Small banners ----

    public void ShowBannerTop()
    {
        calls.Add(nameof(ShowBannerTop));
        if (!showAllAds) return;
        if (smartBannerTopLeft != null) smartBannerTopLeft.Show();
        else RequestForTopLeftBanner();
    }

    public void ShowBannerBottom()
    {
        calls.Add(nameof(ShowBannerBottom));
        if (!showAllAds) return;
        if (smartBannerTopRight != null) smartBannerTopRight.Show();
        else RequestForTopRightBanner();
    }

    public void HideBannerAdTop()
    {
        calls.Add(nameof(HideBannerAdTop));
        smartBannerTopLeft?.Hide();
    }

    public void HideBannerAdBottom()
    {
        calls.Add(nameof(HideBannerAdBottom));
        smartBannerTopRight?.Hide();
    }

    public void HideAllBanners()
    {
        smartBannerTopLeft?.Hide();
        smartBannerTopRight?.Hide();
        rectBannerBottomLeft?.Hide();
    }

    public void RequestForTopLeftBanner()
    {
        if (!ConsentAllowsAds) return;
        smartBannerTopLeft = network.CreateBanner(BannerAdIDLeft, AdSize.Banner, BannerPosition.Top);
        WatchBanner(smartBannerTopLeft, "Top banner");
        smartBannerTopLeft.LoadAd(new AdRequest());
    }

    public void RequestForTopRightBanner()
    {
        if (!ConsentAllowsAds) return;
        smartBannerTopRight = network.CreateBanner(BannerAdIDRight, AdSize.Banner, BannerPosition.Bottom);
        WatchBanner(smartBannerTopRight, "Bottom banner");
        smartBannerTopRight.LoadAd(new AdRequest());
    }

    public bool isBannerAdLeft()
    {
        if (smartBannerTopLeft != null) return true;
        RequestForTopLeftBanner();
        return false;
    }

    public bool isBannerAdRight()
    {
        if (smartBannerTopRight != null) return true;
        RequestForTopRightBanner();
        return false;
    }

    public void RequestBannerAds()
    {
        if (!showAllAds || !ConsentAllowsAds) return;
        RequestForTopLeftBanner();
        RequestForTopRightBanner();
        if (rectBannerBottomLeft != null)
        {
            rectBannerBottomLeft.Destroy();
            rectBannerBottomLeft = null;
        }
        rectBannerBottomLeft = network.CreateBanner(RectBannerAdID, AdSize.MediumRectangle, rectBannerPos);
        rectBannerBottomLeft.LoadAd(new AdRequest());
        rectBannerBottomLeft.Hide();
    }

    private void WatchBanner(IBannerView banner, string which) =>
        banner.OnBannerAdLoadFailed += e => OnMain(() => Log.Error($"{which} failed to load: {e.Message}"));

    // ---- Medium rectangle ----

    public void RequestForRectBanner(BannerPosition adPosition)
    {
        rectBannerPos = adPosition;
        if (!ConsentAllowsAds) return;
        Log.Info("Creating Rect banner view.");
        if (rectBannerBottomLeft != null)
        {
            Log.Info("Destroying Rect banner view.");
            rectBannerBottomLeft.Destroy();
            rectBannerBottomLeft = null;
        }
        rectBannerBottomLeft = network.CreateBanner(RectBannerAdID, AdSize.MediumRectangle, adPosition);
        WatchBanner(rectBannerBottomLeft, "Rect banner");
        Log.Info("Rect Banner view created.");
        Log.Info("Loading Rect banner ad.");
        rectBannerBottomLeft.LoadAd(new AdRequest());
        rectBannerBottomLeft.Hide();
    }

    public void ShowMediumBanner(BannerPosition adPosition)
    {
        calls.Add(nameof(ShowMediumBanner) + ":" + adPosition);
        RequestForRectBanner(adPosition);
        rectBannerBottomLeft?.Show();
    }

    public void HideMediumBannerEvent()
    {
        calls.Add(nameof(HideMediumBannerEvent));
        if (rectBannerBottomLeft != null)
        {
            Log.Info("Hiding Rect banner view.");
            ShowBannerBottom();
            rectBannerBottomLeft.Hide();
        }
        else
        {
            World.Dispatcher.Enqueue(() => RequestForRectBanner(rectBannerPos), this);
        }
    }

    public bool isRectbanner()
    {
        if (rectBannerBottomLeft != null) return true;
        RequestForRectBanner(rectBannerPos);
        return false;
    }

    // ---- Rewarded video and the reward contract ----

    public void RequestRewardedAds()
    {
        if (!ConsentAllowsAds) return;
        network.LoadRewarded(RewardedVideoAdID, new AdRequest(), (ad, error) => OnMain(() =>
        {
            if (error != null || ad == null)
            {
                Log.Error("Failed to load Rewarded Video: " + (error?.Message ?? "no ad"));
                return;
            }
            rewardedVideoAd = ad;
            ad.OnAdFullScreenContentClosed += () => OnMain(() =>
            {
                DropUnearned();
                if (rewardedVideoAd == ad) HandleRewardedAdClosed();
            });
            ad.OnAdFullScreenContentFailed += e => OnMain(() =>
            {
                Log.Warning("Rewarded video could not be shown: " + e.Message);
                DropUnearned();
                if (rewardedVideoAd == ad) RequestRewardedAds();
            });
        }));
    }

    // A video closed before its end, or one that never came on screen, earns nothing, now or with a later
    // one: its callback leaves the list, so the button that asked for it is as it was before the tap.
    private void DropUnearned()
    {
        if (watching == null || rewardReported) return;
        waiting.Remove(watching);
        watching = null;
    }

    /// <summary>Whether <paramref name="callback"/> is waiting for the next earned reward.</summary>
    public bool IsWaitingForReward(Action callback) => waiting.Contains(callback);

    public void HandleRewardedAdClosed() => RequestRewardedAds();

    public bool isAdmobRewardedVideoAvailable()
    {
        if (rewardedVideoAd != null && rewardedVideoAd.CanShowAd()) return true;
        RequestRewardedAds();
        return false;
    }

    // The callback of the video on show: paid when its reward comes, even if its screen has gone meanwhile.
    private Action? watching;
    // Set the moment the network reports the reward, on whatever thread: a close that follows keeps it.
    private volatile bool rewardReported;

    /// <summary>Shows a rewarded video; <paramref name="adCallback"/> runs on the main loop once a video is watched to the end.</summary>
    public void ShowRewardedAD(Action adCallback)
    {
        calls.Add(nameof(ShowRewardedAD));
        OnAdCompleted += adCallback;
        if (!isAdmobRewardedVideoAvailable())
        {
            Log.Warning("No rewarded ad available.");
            return;
        }
        watching = adCallback;
        rewardReported = false;
        rewardedVideoAd!.Show(() =>
        {
            rewardReported = true;
            OnMain(Rewarded);
        });
    }

    private void Rewarded()
    {
        Log.Info("User rewarded from Rewarded Video Ad.");
        sentCallforReward();
    }

    public void sentCallforReward()
    {
        World.Dispatcher.Enqueue(RewardEarned, this);
        Invoke(nameof(nullifyEvent), 1f);
    }

    public void nullifyEvent()
    {
        // The callback of a video on the screen now stays: that video pays when it is watched to its end.
        waiting.RemoveAll(c => c != watching);
    }

    /// <summary>
    /// An earned reward: every waiting callback runs once, in the order it was added, each on its own (one
    /// that fails never costs the others theirs). A waiting callback whose screen has gone since it was
    /// added is skipped, except the one of the video just watched: that reward is always paid.
    /// </summary>
    public void RewardEarned()
    {
        var due = waiting.ToArray();
        var watched = watching;
        waiting.Clear();
        watching = null;
        foreach (var callback in due)
        {
            if (callback != watched && callback.Target is Component { IsGone: true }) continue;
            try { callback(); }
            catch (Exception e) { Log.Error("A reward could not be given: " + e.Message); }
        }
    }

    // ---- App-open ad ----

    public void RequestAppOpenAd()
    {
        if (!showAllAds || isLowEndDevice || !ConsentAllowsAds) return;
        network.LoadAppOpen(AppOpenAdID, new AdRequest(), (ad, error) => OnMain(() =>
        {
            if (error != null || ad == null)
            {
                Log.Error("Failed to load App Open Ad: " + (error?.Message ?? "no ad"));
                return;
            }
            appOpenAd = ad;
            ad.OnAdFullScreenContentClosed += () => OnMain(() => { if (appOpenAd == ad) HandleAppOpenAdClosed(); });
            Log.Info("App Open Ad Loaded Successfully.");
        }));
    }

    public void HandleAppOpenAdClosed() => RequestAppOpenAd();

    public bool IsAdmobAvaliable()
    {
        if (appOpenAd != null && appOpenAd.CanShowAd()) return true;
        RequestAppOpenAd();
        return false;
    }

    public void ShowAppOpenAd()
    {
        calls.Add(nameof(ShowAppOpenAd));
        if (showAllAds && !isLowEndDevice && IsAdmobAvaliable()) appOpenAd!.Show();
    }

    /// <summary>Runs <paramref name="work"/> now on the main loop, or in the next frame when called from another thread.</summary>
    private void OnMain(Action work)
    {
        if (Environment.CurrentManagedThreadId == mainThread) Guarded(work);
        else World.Dispatcher.Enqueue(() => Guarded(work), this);
    }

    // A fault in what an ad answered is logged; it never reaches the network or the screen that asked.
    private void Guarded(Action work)
    {
        if (IsGone) return;
        try { work(); }
        catch (Exception e) { Log.Error("Ad callback failed: " + e.Message); }
    }
}
