/*
 * Boots the game in a throwaway data folder and steps it frame by frame, measuring the main thread
 * in four ad states that share one running app. Run moves the ad manager from state to state, so
 * each measurement depends on the show and hide calls before it. Measure gathers a list of frame
 * times for the current state, and Report prints each list against the ad-free one. A separate
 * loop then times the promo lookup alone.
 */
using System.Diagnostics;
using BubbleBloom.Content.Ads;
using BubbleBloom.Desktop.Window;
using BubbleBloom.Game.Ads;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;

namespace BubbleBloom.Bench;

/// <summary>
/// What the house ads cost in a real window (540×1200, vsync off): the selection screen with no ad on
/// show, with its two banners, with the medium rectangle, and under a full-screen interstitial.
/// </summary>
public static class AdsBench
{
    private const int Frames = 300, Warmup = 30;

    public static int Run(string[] args)
    {
        var dir = Path.Combine(Path.GetTempPath(), "bb-adsbench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Written before the app is built, so the consent answer is already on disk when it boots.
        File.WriteAllText(Path.Combine(dir, HouseConsent.FileName), "{\"choice\":\"agreed\"}");
        try
        {
            var log = new DebugLog();
            using var host = new RaylibHost(new DesktopOptions(540, 1200, dir) { VSync = false, FrameCap = false, Audio = false, MemoryMb = 1024 }, log);
            var app = new GameApp(host, log, 1, new AdSettings { Mode = "house", TestUnits = true, RealDelays = true });
            app.World.Scenes.BuildBudgetMs = 6;
            app.Boot();
            // Frames are stepped until the selection scene is active and the interstitial exists,
            // for at most 60 seconds.
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(60) && (app.World.Scenes.Active?.Name != "Selection" || AdsManager.instance?.interstitialAd1 == null)) app.Frame();
            var ads = AdsManager.instance!;
            for (var i = 0; i < 120; i++) app.Frame(); // the banners load
            Console.WriteLine($"cores {Environment.ProcessorCount}, window 540x1200, vsync off, selection screen");

            // The baseline comes first, with the banners loaded but hidden, because the later
            // figures are differences from it.
            ads.HideAllBanners();
            var none = Measure(app);
            ads.ShowBannerTop();
            ads.ShowBannerBottom();
            var banners = Measure(app);
            ads.HideBannerAdTop();
            ads.HideBannerAdBottom();
            ads.ShowMediumBanner(BannerPosition.Bottom);
            for (var i = 0; i < 120; i++) app.Frame();
            var rect = Measure(app);
            ads.HideMediumBannerEvent();
            ads.ShowBannerTop();
            ads.interstitialAd1!.Show();
            var interstitial = Measure(app);

            // What a banner's look at the saved game costs (once a second while it is on show).
            var layer = app.World.AllObjects().Select(o => o.GetComponent<HouseAdLayer>()).First(l => l != null)!;
            var check = Stopwatch.StartNew();
            const int Checks = 2000;
            for (var i = 0; i < Checks; i++) layer.Promos.Current();
            // Total milliseconds times 1000 gives microseconds, shared over the checks: 30 ms for
            // 2000 looks is 15 us each.
            var perCheck = check.Elapsed.TotalMilliseconds * 1000 / Checks;

            Report("no ad on show", none, none);
            Report("two banners", banners, none);
            Report("medium rectangle", rect, none);
            Report("interstitial over the screen", interstitial, none);
            Console.WriteLine($"the promos read from the saved game: {perCheck:F1} us a look");
            return 0;
        }
        finally
        {
            // The host is disposed on leaving the try block, so the window is gone before its
            // folder is deleted. The static instance is cleared so that it does not outlive this
            // run.
            AdsManager.instance = null;
            try { Directory.Delete(dir, true); } catch { }
        }
    }

    private static List<double> Measure(GameApp app)
    {
        var main = new List<double>();
        for (var f = 0; f < Frames + Warmup; f++)
        {
            var start = Stopwatch.GetTimestamp();
            var dt = app.Host.BeginFrame();
            app.World.RunFrame(dt);
            app.Host.Draw(app.World);
            // Stamped before EndFrame, so time spent in that call stays out of the figure.
            var submitted = Stopwatch.GetTimestamp();
            app.Host.EndFrame();
            if (f >= Warmup) main.Add(Stopwatch.GetElapsedTime(start, submitted).TotalMilliseconds);
        }
        return main;
    }

    /// <summary>
    /// An even count takes the upper of the two middle values: of 300 samples, index 150.
    /// </summary>
    private static double Median(List<double> v) { var s = v.Order().ToList(); return s[s.Count / 2]; }

    private static void Report(string what, List<double> v, List<double> baseline)
    {
        var s = v.Order().ToList();
        Console.WriteLine($"{what}: main thread median {Median(v):F2} ms, p95 {s[(int)(s.Count * 0.95)]:F2} ms, over no ad {Median(v) - Median(baseline):+0.00;-0.00} ms");
    }
}
