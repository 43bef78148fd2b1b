using BubbleBloom.Game.Ads;
using BubbleBloom.Game.Economy;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Game;

namespace BubbleBloom.Tests.Ads;

/// <summary>The ad manager against a network the test answers by hand: loads, shows, rewards and the analytics half.</summary>
public class AdsManagerContractTests
{
    private sealed class Rig : IDisposable
    {
        public Rig(int memoryMb = 4096, AdsType type = AdsType.LiveAds, bool analytics = false, string? remoteConfig = null)
        {
            T = new GameTestWorld();
            T.Host.SystemMemoryMb = memoryMb;
            T.World.Services.Set<IAdNetwork>(Net);
            if (remoteConfig != null) File.WriteAllText(Path.Combine(T.Host.DataFolder, LocalAnalytics.RemoteConfigFile), remoteConfig);
            if (analytics) T.World.Services.Set<IAnalyticsClient>(new LocalAnalytics(T.Host.DataFolder, T.Log));
            T.Load(b =>
            {
                var o = b.Create("adsmaner");
                var ads = o.AddComponent<AdsManager>();
                ads.adsType = type;
                ads.InterstitialAdID = "live/interstitial";
                ads.RewardedVideoAdID = "live/rewarded";
                ads.AppOpenAdID = "live/app-open";
                ads.BannerAdIDLeft = "live/top";
                ads.BannerAdIDRight = "live/bottom";
                ads.RectBannerAdID = "live/rect";
                var overlay = b.Create("adloadingImage", o);
                overlay.SetActive(false);
                ads.adloadingImage = overlay;
            });
            T.Frames(1);
            Ads = AdsManager.instance!;
        }

        public GameTestWorld T { get; }
        public FakeAdNetwork Net { get; } = new();
        public AdsManager Ads { get; }

        public void Dispose() => T.Dispose();

        /// <summary>A loaded rewarded video, answered from a worker thread.</summary>
        public FakeAd LoadVideo()
        {
            if (Net.CountLoads("rewarded") == 0) Ads.RequestRewardedAds();
            // Each answered load replaces the one before: the last is the video on offer.
            var ad = Net.Answer("rewarded").Last();
            T.Frames(1);
            return ad;
        }

        public string[] Lines(LogLevel level) => T.Log.History.Where(e => e.Level == level).Select(e => e.Text).ToArray();
    }

    private sealed class Owner : Component
    {
        public int Paid;
        public void Pay() => Paid++;
    }

    [Fact]
    public void A_callback_waiting_from_before_a_video_was_loaded_runs_with_the_next_earned_reward_and_the_list_is_empty_a_second_later()
    {
        using var r = new Rig();
        var order = new List<string>();
        r.Ads.ShowRewardedAD(() => order.Add("first"));
        Assert.Contains("No rewarded ad available.", r.Lines(LogLevel.Warning));
        Assert.Equal(1, r.Ads.WaitingRewards);

        var video = r.LoadVideo();
        r.Ads.ShowRewardedAD(() => order.Add("second"));
        Assert.Equal(1, video.Shows);
        video.Watched();
        Assert.Empty(order); // reported on another thread: nothing runs until the main loop takes it
        r.T.Frames(3);
        Assert.Equal(new[] { "first", "second" }, order);
        Assert.Contains("User rewarded from Rewarded Video Ad.", r.Lines(LogLevel.Info));

        r.T.Seconds(1.1);
        Assert.Equal(0, r.Ads.WaitingRewards);
        video.Watched(); // a second report of the same reward pays nothing more
        r.T.Frames(3);
        Assert.Equal(2, order.Count);
        // Closing the watched video loads the next one.
        video.Closed();
        r.T.Frames(1);
        Assert.Equal(1, r.Net.CountLoads("rewarded"));
    }

    [Theory]
    [InlineData(false, false, 0)] // closed before its end: nothing, now or with the next video
    [InlineData(true, false, 1)]  // watched, then closed
    [InlineData(true, true, 1)]   // watched and closed in the same moment, before the main loop took the reward
    public void Only_a_video_watched_to_the_end_pays(bool watched, bool closeAtOnce, int paid)
    {
        using var r = new Rig();
        var given = 0;
        var video = r.LoadVideo();
        r.Ads.ShowRewardedAD(() => given++);
        if (watched) video.Watched();
        if (!closeAtOnce) r.T.Frames(3);
        video.Closed();
        r.T.Seconds(2);
        Assert.Equal(paid, given);

        // The next video watched to the end pays its own callback only.
        var next = r.LoadVideo();
        var later = 0;
        r.Ads.ShowRewardedAD(() => later++);
        next.Watched();
        r.T.Frames(3);
        Assert.Equal(paid, given);
        Assert.Equal(1, later);
    }

    /// <summary>
    /// The +100 coins button over a run of videos: c = closed before its end, f = could not be shown,
    /// u = tapped while no video was ready, w = watched to the end, l = watched to the end 1.5 s after the
    /// tap (the reward before it is cleared from the list meanwhile); a space lets 2 s pass, without one the
    /// next tap comes at once. Every video watched to the end pays 100, and nothing else pays.
    /// </summary>
    [Theory]
    [InlineData("c w w")]
    [InlineData("f w")]
    [InlineData("c c f w c w")]
    [InlineData("w c w")]
    [InlineData("u w")]
    [InlineData("u u w w")]
    [InlineData("ww w")]
    [InlineData("cw fw")]
    [InlineData("wl")]
    public void The_coin_bonus_pays_one_hundred_for_every_video_watched_to_the_end(string run)
    {
        using var r = new Rig();
        r.T.World.Prefs.Write("StarterCoinGiven", 1);
        r.T.World.Prefs.Write("CurrentCoinAmount", 0);
        r.T.Load(b =>
        {
            CoinWalletTests.Wallet(b, starter: 0);
            b.Create("LockHandling").AddComponent<OutsideLockHandling>();
        });
        r.T.Frames(1);
        var handler = r.T.Find("LockHandling").GetComponent<OutsideLockHandling>()!;
        foreach (var step in run)
        {
            if (step == ' ') { r.T.Seconds(2); continue; }
            if (step == 'u')
            {
                r.Net.Answer("rewarded", "No fill.");
                r.T.Frames(1);
                handler.EarnByReward();
                continue;
            }
            var video = r.LoadVideo();
            handler.EarnByReward();
            Assert.Equal(1, video.Shows);
            if (step == 'l') r.T.Seconds(1.5);
            if (step is 'w' or 'l') video.Watched();
            r.T.Frames(2);
            if (step == 'f') video.Failed("Another ad is on the screen.");
            else video.Closed();
            r.T.Frames(2);
        }
        r.T.Seconds(3);

        Assert.Equal(100 * run.Count(c => c is 'w' or 'l'), r.T.World.Prefs.Read("CurrentCoinAmount"));
        Assert.Equal(0, r.Ads.WaitingRewards);
        Assert.Equal(0, r.T.World.FailureCount);
    }

    [Fact]
    public void A_waiting_callback_of_a_screen_already_left_is_skipped_and_the_watched_one_is_paid_even_without_a_wallet()
    {
        using var r = new Rig();
        r.T.World.Prefs.Write("StarterCoinGiven", 1);
        r.T.World.Prefs.Write("CurrentCoinAmount", 40);
        Owner? stale = null;
        r.T.Load(b =>
        {
            stale = b.Create("StaleLock").AddComponent<Owner>();
            CoinWalletTests.Wallet(b, starter: 0);
            b.Create("LockHandling").AddComponent<OutsideLockHandling>();
        });
        r.T.Frames(1);
        r.Ads.ShowRewardedAD(stale!.Pay);            // nothing loaded: it waits
        var video = r.LoadVideo();
        r.T.Find("LockHandling").GetComponent<OutsideLockHandling>()!.EarnByReward(); // the bonus video is on screen
        Assert.Equal(1, video.Shows);

        r.T.Load(_ => { });                           // the screen is left before the reward arrives
        r.T.Frames(2);
        video.Watched();
        r.T.Seconds(2);

        Assert.Equal(0, stale.Paid);
        Assert.Equal(140, r.T.World.Prefs.Read("CurrentCoinAmount"));
        Assert.Equal(0, r.T.World.FailureCount);
    }

    [Fact]
    public void Late_answers_and_failures_never_crash_and_are_logged_with_their_own_lines()
    {
        using var r = new Rig();
        r.T.Seconds(3.5);
        r.Net.Answer("interstitial", "timeout");
        r.Net.Answer("app-open", "no fill");
        r.Net.Answer("rewarded", "offline");
        r.T.Frames(2);
        Assert.Equal(new[]
        {
            "Failed to load Rewarded Video: offline",
            "Interstitial 1 failed to load: timeout",
            "Failed to load App Open Ad: no fill",
        }.Order(), r.Lines(LogLevel.Error).Order());

        r.Ads.ShowAdmobInterstitial();
        Assert.Contains("No interstitial ads available.", r.Lines(LogLevel.Warning));
        Assert.False(r.T.Find("adloadingImage").ActiveSelf);
        Assert.Equal(0, r.T.World.FailureCount);
    }

    /// <summary>
    /// The fake network must answer as a real one does: on another thread, so the game takes the answer
    /// only through the dispatcher in a later frame. An answer run inline on the test's thread reaches the
    /// game at once and out of order with the ones queued before it, and the tests above turn flaky.
    /// </summary>
    [Theory]
    [InlineData("interstitial", null, "Interstitial 1 Loaded.")]
    [InlineData("interstitial", "timeout", "Interstitial 1 failed to load: timeout")]
    [InlineData("rewarded", "offline", "Failed to load Rewarded Video: offline")]
    [InlineData("app-open", null, "App Open Ad Loaded Successfully.")]
    [InlineData("app-open", "no fill", "Failed to load App Open Ad: no fill")]
    public void An_answer_of_the_network_runs_on_a_worker_and_reaches_the_game_only_in_the_next_frame(string format, string? error, string line)
    {
        using var r = new Rig();
        r.T.Seconds(3.5);
        Assert.Equal(1, r.Net.CountLoads(format));
        r.Net.Answer(format, error);
        Assert.NotEqual(Environment.CurrentManagedThreadId, FakeAdNetwork.LastAnswerThread);
        Assert.DoesNotContain(line, r.Lines(LogLevel.Info).Concat(r.Lines(LogLevel.Error)));
        Assert.True(r.T.World.Dispatcher.Count > 0, "the answer waits in the dispatcher");
        r.T.Frames(1);
        Assert.Contains(line, r.Lines(LogLevel.Info).Concat(r.Lines(LogLevel.Error)));
    }

    [Theory]
    [InlineData(1024, false)]
    [InlineData(1099, false)]
    [InlineData(1100, true)]
    [InlineData(2048, true)]
    public void A_device_under_1100_MB_never_loads_or_shows_app_open_ads(int memoryMb, bool appOpen)
    {
        using var r = new Rig(memoryMb);
        r.T.Seconds(1);
        Assert.Equal(!appOpen, r.Ads.isLowEndDevice);
        Assert.Equal(appOpen ? 1 : 0, r.Net.CountLoads("app-open"));
        var ad = r.Net.Answer("app-open").SingleOrDefault();
        r.T.Frames(1);
        r.Ads.ShowAppOpenAd();
        Assert.Equal(appOpen ? 1 : 0, ad?.Shows ?? 0);
        Assert.Equal(appOpen, r.Lines(LogLevel.Info).Contains("App Open Ad Loaded Successfully."));
    }

    /// <summary>The remote file, and whether an app-open ad follows a closed interstitial.</summary>
    [Theory]
    [InlineData("{ \"showAppOpen\": true }", true, "True")]
    [InlineData("{ \"showAppOpen\": \"true\" }", true, "True")]
    [InlineData("{ \"showAppOpen\": false }", false, "False")]
    [InlineData("{ \"showAppOpen\": \"maybe\" }", false, "False")]
    [InlineData("not json", false, "False")]
    [InlineData(null, false, "False")]
    public void The_remote_flag_decides_whether_an_app_open_ad_follows_a_closed_interstitial(string? remote, bool follows, string logged)
    {
        using var r = new Rig(analytics: true, remoteConfig: remote);
        // The client answers on its own threads; the flag is read on the main loop once it has.
        Assert.True(r.T.RunUntil(() => r.Lines(LogLevel.Info).Any(l => l.StartsWith("Remote Config showAppOpen: ", StringComparison.Ordinal)), 30));
        Assert.Contains("Remote Config showAppOpen: " + logged, r.Lines(LogLevel.Info));
        r.T.Seconds(3.5);
        var appOpen = r.Net.Answer("app-open").Last();
        var interstitial = r.Net.Answer("interstitial").Last();
        r.T.Frames(1);
        Assert.Contains("Interstitial 1 Loaded.", r.Lines(LogLevel.Info));

        r.Ads.ShowAdmobInterstitial();
        Assert.True(r.T.Find("adloadingImage").ActiveSelf);
        r.T.Seconds(1.9);
        Assert.Equal(0, interstitial.Shows);
        r.T.Seconds(0.2);
        Assert.Equal(1, interstitial.Shows);
        interstitial.Impression();
        interstitial.Closed();
        Assert.Equal(follows ? 1 : 0, appOpen.Shows);
        Assert.Equal(follows, r.Lines(LogLevel.Info).Contains("AppOpentrueHere"));
        Assert.False(r.T.Find("adloadingImage").ActiveSelf);
        r.T.Frames(1);
        Assert.Equal(1, r.Net.CountLoads("interstitial")); // the next one is on its way
    }

    /// <summary>Events as JSON lines: live units send, with spaces made underscores; test units send nothing.</summary>
    [Theory]
    [InlineData(AdsType.LiveAds, "Level Up", "Level_Up")]
    [InlineData(AdsType.LiveAds, "Interstitial_1_Ad_Clicked", "Interstitial_1_Ad_Clicked")]
    [InlineData(AdsType.LiveAds, "a b  c", "a_b__c")]
    [InlineData(AdsType.TestAds, "Level Up", null)]
    public void LogEvent_sends_live_events_with_underscores_for_spaces(AdsType type, string name, string? sent)
    {
        using var r = new Rig(type: type, analytics: true);
        r.Ads.LogEvent(name);
        var file = Path.Combine(r.T.Host.DataFolder, LocalAnalytics.EventsFile);
        var names = File.Exists(file)
            ? File.ReadAllLines(file).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToArray()
            : Array.Empty<string?>();
        Assert.Equal(sent == null ? Array.Empty<string?>() : new[] { sent }, names);
        if (type == AdsType.TestAds)
        {
            Assert.Equal(AdTestUnits.Interstitial, r.Ads.InterstitialAdID);
            Assert.All(new[] { r.Ads.BannerAdIDLeft, r.Ads.BannerAdIDRight, r.Ads.RectBannerAdID }, id => Assert.Equal(AdTestUnits.Banner, id));
        }
    }

    [Fact]
    public void An_event_line_holds_its_name_parameters_and_time_and_SendEvent_waits_for_the_dependency_check()
    {
        using var r = new Rig(analytics: true);
        // The check's answer comes through the dispatcher: in this frame it is not in yet.
        Assert.False(r.Ads.isFirebaseEnable);
        r.Ads._SendEvent("too_early");
        r.Ads.LogAnalyticsEvent("photo_taken", "girl", "Mei");
        Assert.True(r.T.RunUntil(() => r.Ads.isFirebaseEnable, 30));
        Assert.True(r.T.RunUntil(() => r.Lines(LogLevel.Info).Contains("RemoteConfig."), 30));
        r.Ads._SendEvent("ready");

        var lines = File.ReadAllLines(Path.Combine(r.T.Host.DataFolder, LocalAnalytics.EventsFile))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(new[] { "photo_taken", "ready" }, lines.Select(l => l.GetProperty("name").GetString()));
        Assert.Equal("Mei", lines[0].GetProperty("params").GetProperty("girl").GetString());
        Assert.True(DateTime.TryParse(lines[0].GetProperty("time").GetString(), out _));
        Assert.Equal(new[] { "Firebase Initialized Successfully.", "RemoteConfig." }, r.Lines(LogLevel.Info).Where(l => l.Contains("Firebase") || l == "RemoteConfig."));
    }

    [Fact]
    public void First_open_is_written_when_the_manager_starts_and_cleared_once()
    {
        using var r = new Rig();
        Assert.True(r.T.World.Prefs.Has("firstopen"));
        Assert.True(r.Ads.isFirstOpen());
        r.Ads.setFirstOpenFalse();
        Assert.False(r.Ads.isFirstOpen());
        Assert.Equal(1, r.T.World.Prefs.Read("firstopen"));
    }

    [Fact]
    public void Banners_wait_for_the_ads_to_start_and_the_medium_rectangle_is_replaced_on_every_show()
    {
        using var r = new Rig();
        Assert.True(r.Ads.showAllAds);
        r.Ads.ShowBannerTop();
        r.Ads.ShowBannerTop();
        Assert.Single(r.Net.Banners, b => b.Position == BannerPosition.Top);

        r.Ads.ShowMediumBanner(BannerPosition.Center);
        r.Ads.ShowMediumBanner(BannerPosition.Bottom);
        var rects = r.Net.Banners.Where(b => b.Size == AdSize.MediumRectangle).ToList();
        Assert.Equal(2, rects.Count);
        Assert.True(rects[0].IsDestroyed);
        Assert.True(rects[1].IsShowing);
        Assert.Equal(BannerPosition.Bottom, r.Ads.rectBannerPos);

        // A panel with the big banner: the small ones give way while it is up and come back after.
        r.Ads.ShowBannerBottom();
        var panel = r.T.World.CreateObject("Panel");
        panel.SetActive(false);
        panel.AddComponent<PanelBigBannerShow>();
        panel.SetActive(true);
        r.T.Frames(1);
        Assert.False(r.Ads.smartBannerTopLeft!.IsShowing);
        Assert.False(r.Ads.smartBannerTopRight!.IsShowing);
        Assert.True(r.Ads.rectBannerBottomLeft!.IsShowing);
        panel.SetActive(false);
        r.T.Frames(1);
        Assert.True(r.Ads.smartBannerTopLeft.IsShowing);
        Assert.True(r.Ads.smartBannerTopRight.IsShowing);
        Assert.False(r.Ads.rectBannerBottomLeft!.IsShowing);
    }

    [Fact]
    public void Before_the_ads_start_a_banner_request_creates_nothing()
    {
        using var t = new GameTestWorld();
        var net = new FakeAdNetwork();
        t.World.Services.Set<IAdNetwork>(net);
        t.Load(b => b.Create("adsmaner").AddComponent<AdsManager>());
        // Live from its first frame, started at the end of it: a call before its start finds the gate shut.
        AdsManager.instance!.ShowBannerTop();
        Assert.Empty(net.Banners);
        t.Frames(1);
        AdsManager.instance.ShowBannerTop();
        Assert.Single(net.Banners);
    }

    [Fact]
    public void Two_scenes_with_an_interstitial_on_start_each_ask_and_only_a_loaded_one_shows()
    {
        using var r = new Rig();
        r.T.Load(b => b.Create("Hook").AddComponent<ShowIntersatialEveryScene>());
        r.T.Frames(1);
        Assert.Contains("No interstitial ads available.", r.Lines(LogLevel.Warning));
        var ad = r.Net.Answer("interstitial").First();
        r.T.Frames(1);
        r.T.Load(b => b.Create("Hook").AddComponent<ShowIntersatialEveryScene>());
        r.T.Frames(1);
        r.T.Seconds(2.1);
        Assert.Equal(1, ad.Shows);
        Assert.Equal(2, r.Ads.CountCalls("ShowAdmobInterstitial"));
    }
}
