/*
 * Plays the game without a window, driven by script lines, and checks how the house ads behave in
 * it. Play builds an app over the test's own folder, boots it, runs the script and fails the test
 * if the script fails; the app it returns still stands, so a test can go on to read its log, find
 * its objects or run more frames. The folder outlives each app, so a second Play in the same test
 * starts from what the first one left there. AdsManager.instance is process-wide state, so a test
 * should be done with one app before it starts the next. Tests that want no consent form write an
 * agreed answer into the folder before calling Play.
 */
using BubbleBloom.Content.Ads;
using BubbleBloom.Game.Ads;
using BubbleBloom.Game.Audio;
using BubbleBloom.Game.Economy;
using BubbleBloom.Game.Selection;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Ads;

/// <summary>The real game, headless, with the house ads of the desktop: start-up, failures, layout, the full-screen ads.</summary>
public class HouseAdsGameTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the Guid gives each case a
    /// folder of its own and no saved answer leaks into another. The path is only named here: a
    /// test that writes a file before Play must create the folder first.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bb-houseads-" + Guid.NewGuid().ToString("N"));

    public HouseAdsGameTests() => SharedInstances.Clear();

    /// <summary>
    /// Deletes what the runs wrote and leaves no shared instance to the next test. The catch is
    /// needed because Directory.Delete throws when the folder was never made or a file in it is
    /// still held, and neither should turn a passed test into a failed one.
    /// </summary>
    public void Dispose()
    {
        SharedInstances.Clear();
        try { Directory.Delete(dir, true); } catch { }
    }

    /// <summary>
    /// Boots a new app and runs the whole script on it. The order matters: "before" runs after the
    /// constructor has registered its services and ahead of Boot, which is the moment when a test
    /// can replace one, as NotingNetwork does. The limit of 200,000 frames is about 55 minutes of
    /// game time at 60 frames a second, so a script that hangs ends as a failure.
    /// </summary>
    private GameApp Play(string mode, int seed, string[] lines, int width = 540, int height = 1200, int memoryMb = 8192, bool offline = false,
        Action<GameApp>? before = null, bool testUnits = false)
    {
        // The constructor's clearing covers only the first app; a test that calls Play twice needs
        // it again here, or the second app would meet the instances of the first.
        SharedInstances.Clear();
        var host = new HeadlessHost(dir, width, height) { SystemMemoryMb = memoryMb, NetworkReachable = !offline };
        var app = new GameApp(host, new DebugLog(), seed, new AdSettings { Mode = mode, TestUnits = testUnits });
        before?.Invoke(app);
        app.Boot();
        var script = new ScriptRunner(lines);
        var code = app.Run(script, maxFrames: 200_000);
        // The script's own account of the step it failed on becomes the assertion message.
        Assert.True(code == 0, script.Failure);
        return app;
    }

    private static int IndexOf(GameApp app, string text) =>
        app.Log.History.Select((e, i) => (e, i)).First(p => p.e.Text.StartsWith(text, StringComparison.Ordinal)).i;

    /// <summary>Passes every call to the house network and notes it in the log, so its place in the start-up shows.</summary>
    private sealed class NotingNetwork(IAdNetwork inner, DebugLog log) : IAdNetwork
    {
        /// <summary>
        /// The note is written before the call is passed on, so it stands in the log ahead of
        /// anything the inner network logs or calls back at once. The load methods below keep the
        /// same order.
        /// </summary>
        public void Initialize(Action done) { log.Info("[network] initialise"); inner.Initialize(done); }
        /// <summary>
        /// Banners are passed on without a note, so a search of the log for "[network]" tells of
        /// the initialisation and the loads, not of banners.
        /// </summary>
        public IBannerView CreateBanner(string unitId, AdSize size, BannerPosition position) => inner.CreateBanner(unitId, size, position);
        public void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, AdError?> loaded) { log.Info("[network] load interstitial"); inner.LoadInterstitial(unitId, request, loaded); }
        public void LoadRewarded(string unitId, AdRequest request, Action<IRewardedAd?, AdError?> loaded) { log.Info("[network] load rewarded"); inner.LoadRewarded(unitId, request, loaded); }
        public void LoadAppOpen(string unitId, AdRequest request, Action<IAppOpenAd?, AdError?> loaded) { log.Info("[network] load app-open"); inner.LoadAppOpen(unitId, request, loaded); }
    }

    [Fact]
    public void The_start_up_runs_in_order_and_a_first_run_asks_for_consent_over_the_selection_screen()
    {
        // The "before" step wraps the network already registered in the services, so the house
        // network still does the work while the order of the calls shows in the log.
        var app = Play("house", 1, new[]
        {
            "wait-scene Selection 30",
            "wait-active Consent_Agree 10",
            "tap Consent_Agree",
            "wait-log Consent obtained, ads can be requested. 5",
            "wait 5",
        }, before: a => a.World.Services.Set<IAdNetwork>(new NotingNetwork(a.World.Services.Get<IAdNetwork>()!, a.Log)));
        // The splash; the ad manager a second in, which asks for nothing yet: the analytics set-up; the
        // consent step a second after the manager, its form, and only once the player has answered, the
        // network started and the loads: the video at once, the app-open ad half a second later.
        var steps = new[]
        {
            "Scene 'Splash' is active.",
            "Ads wait for the player's consent.",
            "Firebase Initialized Successfully.",
            "Showing Consent Form...",
            "[network] initialise",
            "[network] load rewarded",
            "Consent obtained, ads can be requested.",
            "[network] load app-open",
        };
        // Keeps the listed steps and every network note, repeats included, in log order. A network
        // call that is not in the list is kept too, so the checks below can catch one that comes
        // too early.
        var notes = app.Log.History.Select(e => e.Text).Where(t => steps.Contains(t) || t.StartsWith("[network]", StringComparison.Ordinal)).ToList();
        // Takes the first place of each step, since a step such as a load may be logged again
        // later in the run.
        var firstAt = steps.Select(s => notes.IndexOf(s)).ToArray();
        // This has to be checked apart from the order: a missing first step would give -1, which
        // still sorts before all the others and would pass the next line.
        Assert.DoesNotContain(-1, firstAt);
        // The places equal their own sorted copy only if the steps were logged in the order of the
        // list.
        Assert.Equal(firstAt.Order(), firstAt);
        // Nothing of the network before the answer.
        Assert.DoesNotContain(notes.Take(notes.IndexOf("Showing Consent Form...")), n => n.StartsWith("[network]", StringComparison.Ordinal));
        Assert.Equal(1, notes.Count(n => n == "[network] initialise"));
        // The manager starts one second into the run.
        var managerFrame = app.Log.History.First(e => e.Text == "Ads wait for the player's consent.").Frame;
        // One second is 60 frames; the range leaves three frames of slack for the start itself.
        Assert.InRange(managerFrame, 60, 63);
        Assert.Contains(app.Log.History, e => e.Text.StartsWith("Interstitial 1 ", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(dir, HouseConsent.FileName)));

        // The next start keeps the answer: no form.
        var again = Play("house", 1, new[] { "wait-scene Selection 30", "wait 3", "expect-inactive Consent_Agree" });
        // Both runs use the same folder, so the second app finds the consent file that the first
        // one wrote.
        Assert.Contains("Consent is not required or already obtained.", again.Log.History.Select(e => e.Text));
    }

    [Fact]
    public void At_a_first_start_no_ad_comes_while_the_consent_form_asks_and_the_form_stays_on_top()
    {
        // Nobody answers the form here. The 8 seconds give an ad that did not wait for the answer
        // time to load and show itself, which the expect-inactive lines would then report.
        var app = Play("house", 1, new[]
        {
            "wait-scene Selection 30",
            "wait-active Consent_Agree 10",
            "wait 8",
            "expect-active Consent_Agree",
            "expect-inactive HouseAd_AppOpen",
            "expect-inactive HouseAd_Interstitial",
            "expect-inactive HouseAd_BannerTop",
            "expect-inactive HouseAd_BannerBottom",
            "expect-inactive HouseAd_MediumRect",
        }, before: a => a.World.Services.Set<IAdNetwork>(new NotingNetwork(a.World.Services.Get<IAdNetwork>()!, a.Log)));
        Assert.DoesNotContain(app.Log.History, e => e.Text.StartsWith("[network]", StringComparison.Ordinal));
        var form = app.World.Find("ConsentForm")!;
        // Being on top is tested as being the last root object of the scene, so a root placed
        // after the form while it is open would fail this.
        Assert.Same(form, form.Scene!.Roots[^1]);
        Assert.True(AdsManager.instance!.FirstLaunch);
    }

    /// <summary>
    /// PLAY pressed while an interstitial is on its way (the gallery closed a moment before): tapped under
    /// the "Ad coming up" notice, or held down at the moment the ad is due. The ad comes, and once it is
    /// closed the player is in the spa, with no second tap.
    /// </summary>
    [Theory]
    [InlineData("tap")]
    [InlineData("hold")]
    public void A_tap_that_started_a_scene_change_goes_on_after_the_interstitial_closes(string how)
    {
        // The shared opening: agree to consent, give the first loads 5 seconds, then open and
        // close the gallery. Closing it is what sets the interstitial on its way, so the waits
        // added next count from that tap.
        var lines = new List<string>
        {
            "wait-scene Selection 30", "wait-active Consent_Agree 10", "tap Consent_Agree", "wait 5",
            "tap Daily_Crossbtn", "wait 1", "tap Gallery_btn", "wait 1", "tap Gallery_Crossbtn",
        };
        // "tap" presses PLAY half a second after the gallery closes, with the notice already up.
        // "hold" presses at 1.8 seconds and is still holding at 2.4, where the ad must not have
        // opened under the finger; it may come only after the release.
        lines.AddRange(how == "tap"
            ? new[] { "wait 0.5", "expect-active adloadingImage", "tap Play_btn" }
            : new[] { "wait 1.8", "press Play_btn", "wait 0.6", "expect-inactive HouseAd_Interstitial", "release" });
        // There is no further tap on PLAY after this, so the spa can be reached only if the
        // earlier press was remembered across the ad.
        lines.AddRange(new[] { "wait-active HouseAd_Interstitial 5", "close-ads 6", "wait-scene Spa 30" });
        var app = Play("house", 1, lines.ToArray());
        // The scene change that goes on after the ad must not ask for a second interstitial of its
        // own.
        Assert.Equal(1, AdsManager.instance!.CountCalls("ShowAdmobInterstitial"));
        Assert.Equal(0, app.World.FailureCount);
    }

    /// <summary>
    /// Runs further script lines on an app that is already running, without clearing or booting
    /// anything. Tests use it when they have to call the ad manager directly between two pieces of
    /// script.
    /// </summary>
    private static void More(GameApp app, params string[] lines)
    {
        var script = new ScriptRunner(lines);
        Assert.True(app.Run(script, maxFrames: 100_000) == 0, script.Failure);
    }

    [Fact]
    public void The_ads_show_what_the_player_has_not_seen_and_a_tap_on_one_never_leaves_the_chore()
    {
        // The answer must be on disk before Play, because the consent step looks for it during the
        // start-up. The folder is made by hand since no host exists yet.
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, HouseConsent.FileName), "{\"choice\":\"agreed\"}");
        var app = Play("house", 1, new[]
        {
            "wait-scene Selection 30", "wait 4", "tap Daily_Crossbtn", "wait 1", "tap Play_btn", "wait-scene Spa 30", "wait 4",
            "wait-active HouseAd_BannerTop 5", "wait-active HouseAd_BannerBottom 5",
            "tap HouseAd_BannerTop", "tap HouseAd_BannerBottom", "wait 1", "expect-scene Spa",
        });
        // The layer is looked up by its component: GetComponent gives null for objects without
        // one, and the first that is not null is taken.
        var layer = app.World.AllObjects().Select(o => o.GetComponent<HouseAdLayer>()).First(l => l != null)!;
        var shown = layer.ShownPromos.ToList();
        Assert.Equal(2, shown.Count);
        // Two banners on screen together must not advertise the same thing.
        Assert.NotEqual(shown[0].Promo.Key, shown[1].Promo.Key);
        Assert.All(shown, p => Assert.DoesNotContain("Bubble & Bloom", p.Promo.Title + p.Promo.Line));

        // The medium rectangle does nothing when tapped; the interstitial's own button only closes it.
        var ads = AdsManager.instance!;
        ads.ShowMediumBanner(BannerPosition.Center);
        More(app, "wait-active HouseAd_MediumRect 5", "tap HouseAd_MediumRect", "wait 0.5", "expect-scene Spa");
        ads.HideMediumBannerEvent();
        // Checked first so that an interstitial that never loaded is reported here, and not as a
        // script waiting in vain for its button.
        Assert.True(ads.interstitialAd1?.CanShowAd() == true);
        ads.ShowAdmobInterstitial();
        More(app, "wait-active AdCta 5", "tap AdCta", "wait 1", "expect-inactive HouseAd_Interstitial", "expect-scene Spa");
        Assert.Equal(0, app.World.FailureCount);
    }

    /// <summary>The app-open ad greets a player at the very first start as a newcomer, and one coming back as such.</summary>
    [Fact]
    public void The_app_open_ad_says_welcome_back_only_to_a_player_who_comes_back()
    {
        // Runs up to 600 frames, ten seconds, and offers to show the app-open ad on each frame
        // until its object appears. The load finishes at some later frame, so the ad is null or
        // not ready at first. If the ad never comes, the lookup of its label at the end throws and
        // the test fails there.
        string Greeting(GameApp app)
        {
            var ads = AdsManager.instance!;
            for (var i = 0; i < 600 && app.World.Find("HouseAd_AppOpen") == null; i++)
            {
                if (ads.appOpenAd?.CanShowAd() == true) ads.ShowAppOpenAd();
                app.World.RunFrame(HeadlessHost.FrameTime);
            }
            return app.World.Find("HouseAd_AppOpen")!.Find("Card")!.Find("Logo")!.GetComponent<TextLabel>()!.Text;
        }

        // The script stops one second after the answer; Greeting runs the remaining frames until
        // the ad can be shown.
        var first = Play("house", 1, new[] { "wait-scene Selection 30", "wait-active Consent_Agree 10", "tap Consent_Agree", "wait 1" });
        Assert.Equal("Hello, and welcome!", Greeting(first));
        // The same folder makes this a return visit: the consent is already given, so the script
        // has no form to tap.
        var again = Play("house", 1, new[] { "wait-scene Selection 30", "wait 1" });
        Assert.Equal("Welcome back!", Greeting(again));
    }

    [Fact]
    public void With_every_load_failing_the_game_goes_on_and_the_only_errors_are_the_load_failures()
    {
        // The script goes from the selection screen into the spa, so failed loads in both scenes
        // are covered, and so is a PLAY press with no ad to show.
        var app = Play("fail", 1, new[]
        {
            "wait-scene Selection 30",
            "wait-active Consent_Agree 10",
            "tap Consent_Agree",
            "wait 4",
            "tap Daily_Crossbtn",
            "wait 1",
            "tap Play_btn",
            "wait-scene Spa 30",
            "wait 5",
        });
        var errors = app.Log.History.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToArray();
        // Assert.All passes on an empty list, so this makes sure that the failing network was
        // asked at all.
        Assert.NotEmpty(errors);
        // The pattern is anchored at the start and lists the allowed failures by name, each
        // followed by "No fill". An error from elsewhere, or a failure with another reason, does
        // not match.
        Assert.All(errors, e => Assert.Matches("^(Interstitial 1 failed to load: |Failed to load Rewarded Video: |Failed to load App Open Ad: |(Top|Bottom|Rect) banner failed to load: )No fill", e));
        Assert.Equal(0, app.World.FailureCount);
    }

    [Fact]
    public void Offline_the_consent_step_asks_nothing_and_says_nothing()
    {
        // Online, the form is up soon after the selection screen; four seconds leave it time to
        // appear here if it were going to.
        var app = Play("house", 2, new[] { "wait-scene Selection 30", "wait 4", "expect-inactive Consent_Agree" }, offline: true);
        // Contains respects case, so this looks for "Consent" with a capital; a line such as "Ads
        // wait for the player's consent." would not count against it.
        Assert.DoesNotContain(app.Log.History, e => e.Text.Contains("Consent"));
    }

    /// <summary>Window shapes from the phone's 9:20 to 16:9: the banners never cover a button of the selection screen.</summary>
    [Theory]
    [InlineData(540, 1200)]
    [InlineData(900, 1000)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void No_banner_covers_a_button_the_player_needs(int width, int height)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, HouseConsent.FileName), "{\"choice\":\"agreed\"}");
        var app = Play("house", 3, new[] { "wait-scene Selection 30", "wait 4", "tap Daily_Crossbtn", "wait 1" }, width, height);
        var layer = app.World.AllObjects().Select(o => o.GetComponent<HouseAdLayer>()).First(l => l != null)!;
        // ScreenRect gives rectangles in window pixels, so banners and buttons can be compared
        // with each other and with the window's height.
        var banners = layer.ShownBanners.Select(b => app.World.Pointer.ScreenRect(b.View)!.Value).ToList();
        // Without both banners in place the overlap checks below would have less to test, or
        // nothing.
        Assert.Equal(2, banners.Count);
        foreach (var name in new[] { "Seettintbn", "Gallery_btn", "Daily_btn", "CoinCounter", "Play_btn", "Arrow_Left", "Arrow_Right" })
        {
            var button = app.World.Pointer.ScreenRect(app.World.Find(name)!)!.Value;
            foreach (var banner in banners)
                Assert.False(Overlap(button, banner), $"{name} {button} under a banner {banner} at {width}x{height}");
            // Staying clear of the banners must not be bought by pushing a button over the top or
            // bottom edge. Only the vertical extent is looked at here.
            Assert.True(button.Y >= 0 && button.Y + button.Height <= height, $"{name} off the screen at {width}x{height}");
        }
    }

    /// <summary>The lock panel's buttons stay clear of the medium rectangle it brings: the card moves up, or in a wide window the rectangle goes to the corner.</summary>
    [Theory]
    [InlineData(540, 1200)]
    [InlineData(1600, 900)]
    public void The_medium_rectangle_never_covers_the_lock_panel_buttons(int width, int height)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, HouseConsent.FileName), "{\"choice\":\"agreed\"}");
        // In a new save the choice to the right is locked, so PLAY opens the lock panel instead of
        // the spa, and the medium rectangle comes with it. The last second lets both settle before
        // they are measured.
        var app = Play("house", 3, new[]
        {
            "wait-scene Selection 30", "wait 4", "tap Daily_Crossbtn", "wait 1", "tap Arrow_Right", "wait 1", "tap Play_btn",
            "wait-active HouseAd_MediumRect 8", "wait 1",
        }, width, height);
        var rect = app.World.Pointer.ScreenRect(app.World.Find("HouseAd_MediumRect")!)!.Value;
        foreach (var name in new[] { "Info_Ok", "Info_Crossbtn" })
        {
            var button = app.World.Pointer.ScreenRect(app.World.Find(name)!)!.Value;
            Assert.False(Overlap(button, rect), $"{name} {button} under the rectangle {rect} at {width}x{height}");
        }
    }

    [Fact]
    public void The_banners_are_drawn_as_the_overlay_that_photos_leave_out()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, HouseConsent.FileName), "{\"choice\":\"agreed\"}");
        var app = Play("house", 5, new[] { "wait-scene Selection 30", "wait 4", "tap Daily_Crossbtn", "wait 1" });
        var layer = app.World.AllObjects().Select(o => o.GetComponent<HouseAdLayer>()).First(l => l != null)!;
        Assert.NotEmpty(layer.ShownBanners);
        var list = new RenderList();
        list.Build(app.World);
        // Items from OverlayStart to the end of the list are the overlay, so the difference is how
        // many there are.
        var overlay = list.Items.Count - list.OverlayStart;
        Assert.True(overlay > 0, "the banners are in the overlay");
        // Without the overlay, nothing of the banners is left in the frame a photo reads.
        var photo = SoftwareFrame.Render(list, app.World.Screen, includeOverlay: false);
        // The comparison frame is built after the ad layer is switched off, and no game frame runs
        // in between, so nothing else on the screen can have moved. It is drawn with the overlay
        // included: equal bytes therefore also mean that whatever is left in the overlay without
        // the ads shows nothing.
        var withoutAds = new RenderList();
        layer.gameObject.SetActive(false);
        withoutAds.Build(app.World);
        Assert.Equal(SoftwareFrame.Render(withoutAds, app.World.Screen, includeOverlay: true).Rgb, photo.Rgb);
    }

    [Fact]
    public void The_banners_follow_the_window_when_it_changes_shape()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, HouseConsent.FileName), "{\"choice\":\"agreed\"}");
        var app = Play("house", 3, new[] { "wait-scene Selection 30", "wait 4" });
        var layer = app.World.AllObjects().Select(o => o.GetComponent<HouseAdLayer>()).First(l => l != null)!;
        // 540 by 1200 is the size the app starts with, so the window leaves its first shape,
        // returns to it and then goes wide.
        foreach (var (w, h) in new[] { (900, 1000), (540, 1200), (1280, 720) })
        {
            app.World.Screen.Resize(w, h);
            // The layout follows while frames run, so a few are needed between the resize and the
            // measuring.
            for (var i = 0; i < 3; i++) app.World.RunFrame(HeadlessHost.FrameTime);
            // ToDictionary throws on a repeated key, so two banners at one position also fail the
            // test.
            var rects = layer.ShownBanners.ToDictionary(b => b.Position, b => app.World.Pointer.ScreenRect(b.View)!.Value);
            // The edges are compared with the view area, not with the window, to one decimal
            // place.
            Assert.Equal(app.World.Screen.ViewY, rects[BannerPosition.Top].Y, 1);
            Assert.Equal(app.World.Screen.ViewY + app.World.Screen.ViewHeight, rects[BannerPosition.Bottom].Y + rects[BannerPosition.Bottom].Height, 1);
        }
        Assert.Equal(0, app.World.FailureCount);
    }

    /// <summary>
    /// Walks up from the folder of the test binaries until it meets the solution file and joins the
    /// path to that folder. It throws if no parent holds the solution; whether the file asked for
    /// exists shows only when it is read.
    /// </summary>
    private static string RepoFile(string relative)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "BubbleBloom.slnx"))) return Path.Combine(d.FullName, relative);
        throw new FileNotFoundException(relative);
    }

    /// <summary>The whole play-through, twice round, with every load failing and with the house ads (the script closes what they show).</summary>
    [Theory]
    [InlineData("fail")]
    [InlineData("house")]
    public void The_play_through_completes_with_failing_ads_and_with_the_house_ads(string mode)
    {
        var app = Play(mode, 1, File.ReadAllLines(RepoFile("scripts/playthrough.txt")));
        var errors = app.Log.History.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToArray();
        Assert.All(errors, e => Assert.Matches("^(Interstitial 1 failed to load: |Failed to load Rewarded Video: |Failed to load App Open Ad: |(Top|Bottom|Rect) banner failed to load: )No fill", e));
        // Only the failing network is bound to give errors. With the house ads none are required,
        // though a "No fill" is allowed.
        if (mode == "fail") Assert.NotEmpty(errors);
        Assert.Equal(0, app.World.FailureCount);
        Assert.Equal("Selection", app.World.Scenes.Active!.Name);
    }

    [Theory]
    [InlineData(true, "TestAdMark", "Test ad")]
    [InlineData(false, "AdMark", "Ad")]
    public void Test_units_carry_a_test_ad_mark_and_live_units_an_ad_mark(bool testUnits, string mark, string text)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, HouseConsent.FileName), "{\"choice\":\"agreed\"}");
        var app = Play("house", 3, new[] { "wait-scene Selection 30", "wait 4" }, testUnits: testUnits);
        // The flag given to Play ends up in the manager's ad type, which ties the mark seen on the
        // banner to the units in use.
        Assert.Equal(testUnits ? AdsType.TestAds : AdsType.LiveAds, AdsManager.instance!.adsType);
        var layer = app.World.AllObjects().Select(o => o.GetComponent<HouseAdLayer>()).First(l => l != null)!;
        foreach (var banner in layer.ShownBanners)
        {
            var found = banner.View.Find(mark);
            Assert.NotNull(found);
            Assert.Equal(text, found!.Find("MarkText")!.GetComponent<TextLabel>()!.Text);
        }
    }

    /// <summary>
    /// All four comparisons are strict, so rectangles that only touch do not overlap: with a from 0
    /// to 100 and b starting at 100, b.X &lt; a.X + a.Width is 100 &lt; 100, which is false.
    /// </summary>
    private static bool Overlap(PixelRect a, PixelRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void A_house_video_pays_only_when_watched_to_the_end_and_its_close_button_works_early()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, HouseConsent.FileName), "{\"choice\":\"agreed\"}");
        var app = Play("house", 4, new[] { "wait-scene Selection 30", "wait 4", "tap Daily_Crossbtn", "wait 1" });
        var ads = AdsManager.instance!;
        var world = app.World;
        // Run counts 60 frames to the second, so Run(0.5) is 30 frames.
        void Run(double seconds) { for (var i = 0; i < seconds * 60; i++) app.World.RunFrame(HeadlessHost.FrameTime); }
        // Until gives up after 600 frames, ten seconds, and asks the condition once more at the
        // end, so its result describes the state the world is left in.
        bool Until(Func<bool> ok) { for (var i = 0; i < 600 && !ok(); i++) app.World.RunFrame(HeadlessHost.FrameTime); return ok(); }

        // Closed early: nothing.
        var paid = 0;
        Assert.True(Until(() => ads.rewardedVideoAd?.CanShowAd() == true));
        ads.ShowRewardedAD(() => paid++);
        Run(0.5);
        Assert.NotNull(world.Find("AdCountdown"));
        // The button is clicked through its component, not through the pointer, half a second into
        // the video.
        world.Find("AdClose")!.GetComponent<Button>()!.Click();
        // Six more seconds, so that a payment still pending after the close would show up in the
        // count.
        Run(6);
        Assert.Equal(0, paid);

        // Watched to the end: paid once, and the close button takes the player back.
        Assert.True(Until(() => ads.rewardedVideoAd?.CanShowAd() == true));
        ads.ShowRewardedAD(() => paid++);
        // The extra 0.3 seconds carry the run just past the end of the video.
        Run(HouseAdLayer.VideoSeconds + 0.3);
        // The payment comes at the end of the video, before the player closes it; the same count
        // after the close shows that closing does not pay again.
        Assert.Equal(1, paid);
        world.Find("AdClose")!.GetComponent<Button>()!.Click();
        Run(2);
        Assert.Equal(1, paid);
        Assert.Null(world.Find("HouseAd_Rewarded"));
    }

    [Fact]
    public void The_same_seed_plays_the_same_ad_answers()
    {
        // Gives the ad lines of one run with their frame numbers, so two runs match only if the
        // answers come at the same moments as well as in the same words.
        string[] Answers(int seed)
        {
            // Each run must start from the same saved state, and the first would otherwise leave
            // its save to the second. The catch covers the first call, when there is no folder to
            // delete yet.
            try { Directory.Delete(dir, true); } catch { }
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, HouseConsent.FileName), "{\"choice\":\"agreed\"}");
            var app = Play("house", seed, new[] { "wait-scene Selection 30", "wait 8" });
            return app.Log.History.Where(e => e.Text.Contains("Ad") || e.Text.Contains("Interstitial") || e.Text.Contains("Video"))
                .Select(e => $"{e.Frame}:{e.Text}").ToArray();
        }

        Assert.Equal(Answers(11), Answers(11));
    }
}
