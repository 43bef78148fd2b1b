/*
 * Steps two loading screens frame by frame and checks how their bars fill, when the ad manager is
 * called and when the next scene takes over. Each test builds a small scene that leads to "Next",
 * runs the EngineFixture's world, then reads the slider, the active scene's name and the calls
 * AdsManager has counted. AdsManager is reached through a static instance, so both classes clear
 * SharedInstances before and after each test. SplashLoading stands still when game time stops,
 * while Loading_Start goes on filling and needs game time just for its last wait.
 */
using BubbleBloom.Game.Ads;
using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Engine;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Shell;

public class SplashLoadingTests : IDisposable
{
    private readonly EngineFixture f = new();
    /// <summary>
    /// The scene builder in StartSplash sets these three fields, so a test has to call StartSplash
    /// before it reads them.
    /// </summary>
    private Image slider = null!;
    private GameObject ads = null!;
    private GameObject title = null!;

    /// <summary>
    /// Field initialisers run before this body, so the fixture already exists when the shared
    /// instances are cleared.
    /// </summary>
    public SplashLoadingTests() => SharedInstances.Clear();

    public void Dispose()
    {
        SharedInstances.Clear();
        f.Dispose();
    }

    /// <summary>A splash whose next scene builds at once; each progress step takes one frame.</summary>
    private void StartSplash(bool withAdsManager = true, float timer = 0.001f)
    {
        f.Register("Next", b => b.Create("NextThing"));
        f.Load("Splash", b =>
        {
            var bar = b.Create("slider");
            slider = bar.AddComponent<Image>();
            slider.Filled = true;
            title = b.Create("Title");
            ads = b.Create("adsmaner");
            if (withAdsManager) ads.AddComponent<AdsManager>();
            // Starts asleep, so a test can see the moment the splash wakes it.
            ads.SetActive(false);
            var s = b.Create("Splash").AddComponent<SplashLoading>();
            s.sceneName = "Next";
            s.slider = slider;
            s.Title = title;
            s.Timer = timer;
            s.adsmaner = ads;
        });
    }

    /// <summary>Runs frames and returns the fill after each one (frame n has made n steps).</summary>
    private List<float> FillsOver(int frames)
    {
        var fills = new List<float>();
        // Ends early once the splash has handed over, so the list can be shorter than the frames
        // asked for.
        for (var i = 0; i < frames && f.World.Scenes.Active!.Name == "Splash"; i++)
        {
            f.Frame();
            // Checked again because the frame just run may have changed the scene, and the slider
            // belongs to the splash.
            if (f.World.Scenes.Active!.Name == "Splash") fills.Add(slider.FillAmount);
        }
        return fills;
    }

    [Fact]
    public void A_load_held_at_0_9_passes_0_9_on_step_111_and_fills_on_step_123()
    {
        StartSplash();
        var fills = FillsOver(130);
        // Index 0 holds the fill after step 1, so adding 1 turns an index into a step number; a
        // value not found gives 0 and fails the check.
        var firstAbove = fills.FindIndex(v => v > 0.9f) + 1;
        var firstFull = fills.FindIndex(v => v >= 1f) + 1;
        Assert.Equal(111, firstAbove);
        Assert.Equal(123, firstFull);
        Assert.All(fills, v => Assert.InRange(v, 0f, 1f));
        // One step is 0.9 / 110, about 0.00818: 110 steps reach 0.9 and step 111 passes it, 122
        // steps give 0.998, and step 123 would give 1.006 but shows as 1.
        Assert.Equal(0.9f / 110f, fills[1] - fills[0], 5);
    }

    [Fact]
    public void The_bar_hands_over_two_tenths_of_a_second_after_it_is_full()
    {
        StartSplash();
        var frames = 0;
        // The cap of 400 frames makes a splash that gets stuck fail on the scene's name instead of
        // looping for ever.
        while (f.World.Scenes.Active!.Name == "Splash" && frames < 400) { f.Frame(); frames++; }
        Assert.Equal("Next", f.World.Scenes.Active!.Name);
        // 123 steps, a 0.2 s wait (exactly 12 frames, as a 0.2 s tween), the hand-over routine, then
        // activation at the next frame's start.
        Assert.Equal(123 + 12 + 2, frames);
        Assert.NotNull(f.World.Find("NextThing"));
    }

    [Fact]
    public void The_ad_manager_wakes_after_one_second_and_the_app_open_ad_is_asked_for_once()
    {
        StartSplash();
        f.Frames(60); // the first frame runs at time 0, so frame 61 is at 1 s
        Assert.False(ads.ActiveSelf);
        f.Frame();
        Assert.True(ads.ActiveSelf);
        Assert.NotNull(AdsManager.instance);
        // Far more frames than the splash has left, so it runs through the ad call and the
        // hand-over.
        FillsOver(200);
        Assert.Equal("Next", f.World.Scenes.Active!.Name);
        Assert.Equal(1, AdsManager.instance!.CountCalls(nameof(AdsManager.ShowAppOpenAd)));
        Assert.Equal(0, f.Prefs.Read("firstopen"));
        // Has shows that the 0 read above was really stored under the key.
        Assert.True(f.Prefs.Has("firstopen"));
    }

    [Fact]
    public void A_fill_of_exactly_0_9_does_not_ask_for_the_app_open_ad()
    {
        StartSplash(timer: 1000f); // one step only, then a long wait
        // Long enough for the ad manager to wake at 1 s, while the long Timer keeps the splash
        // from moving the fill the test sets by hand.
        f.Seconds(1.2);
        slider.FillAmount = 0.9f;
        f.Frames(5);
        Assert.Equal(0, AdsManager.instance!.CountCalls(nameof(AdsManager.ShowAppOpenAd)));
        slider.FillAmount = 0.9001f;
        f.Frames(5);
        Assert.Equal(1, AdsManager.instance!.CountCalls(nameof(AdsManager.ShowAppOpenAd)));
    }

    [Fact]
    public void When_the_ad_manager_comes_late_the_call_is_made_in_its_first_frame()
    {
        StartSplash(withAdsManager: false);
        // Step 111 already passes 0.9, so the splash wants the ad by now but has no manager to
        // ask.
        var fills = FillsOver(115);
        Assert.True(fills[^1] > 0.9f);
        var late = f.World.CreateObject("LateAds").AddComponent<AdsManager>();
        Assert.Equal(0, late.CountCalls(nameof(AdsManager.ShowAppOpenAd)));
        f.Frame();
        Assert.Equal(1, late.CountCalls(nameof(AdsManager.ShowAppOpenAd)));
    }

    [Fact]
    public void Paused_game_time_holds_the_splash()
    {
        StartSplash();
        // Ten frames are well short of 1 s, so neither the bar nor the ad manager's wake-up is
        // finished when time stops.
        f.Frames(10);
        var before = slider.FillAmount;
        f.World.Clock.TimeScale = 0;
        f.Seconds(3);
        Assert.Equal(before, slider.FillAmount);
        Assert.False(ads.ActiveSelf);
    }
}

public class LoadingStartTests : IDisposable
{
    private readonly EngineFixture f = new();

    public LoadingStartTests() => SharedInstances.Clear();

    public void Dispose()
    {
        SharedInstances.Clear();
        f.Dispose();
    }

    /// <summary>
    /// Returns the screen still inactive, so the test decides when it starts. Load has run the
    /// builder by the time it returns, which the two null-forgiving results rely on.
    /// </summary>
    private (Loading_Start Screen, Image Slider) Build(bool mid, bool withTitle = true)
    {
        Loading_Start? screen = null;
        Image? slider = null;
        f.Register("Next", b => b.Create("NextThing"));
        f.Load("Here", b =>
        {
            b.Create("Ads").AddComponent<AdsManager>();
            var loading = b.Create("Loading");
            slider = b.Create("slider", loading).AddComponent<Image>();
            screen = loading.AddComponent<Loading_Start>();
            screen.sceneName = "Next";
            screen.slider = slider;
            if (withTitle) screen.Title = b.Create("Title", loading);
            screen.Timer = 0.001f;
            screen.Mid = mid;
            loading.SetActive(false);
        });
        // Keeps the manager, and the calls it has counted, through the change to "Next".
        f.World.Find("Ads")!.DontDestroyOnLoad();
        return (screen!, slider!);
    }

    [Fact]
    public void The_loading_screen_fills_in_steps_of_a_ninetieth_and_leaves_with_the_banner_hidden()
    {
        var (screen, slider) = Build(mid: true);
        screen.gameObject.SetActive(true);
        // Empties the bar after activation, so the steps counted below run from 0 to 1.
        slider.FillAmount = 0;
        var steps = 0;
        while (slider.FillAmount < 1f && steps < 200) { f.Frame(); steps++; }
        // About 100 steps from empty to full means 0.01 a step, a ninetieth of 0.9; one step
        // either way is allowed.
        Assert.InRange(steps, 99, 101);
        f.Seconds(0.5);
        Assert.Equal("Next", f.World.Scenes.Active!.Name);
        var ads = AdsManager.instance!;
        Assert.Equal(1, ads.CountCalls(nameof(AdsManager.ShowMediumBanner)));
        Assert.Equal(BannerPosition.Center, ads.rectBannerPos);
        Assert.True(ads.CountCalls(nameof(AdsManager.HideMediumBannerEvent)) >= 1);
    }

    [Fact]
    public void A_loading_screen_without_its_title_still_fills_and_hands_over()
    {
        var (screen, slider) = Build(mid: false, withTitle: false);
        screen.gameObject.SetActive(true);
        f.Seconds(3);
        Assert.Equal("Next", f.World.Scenes.Active!.Name);
        // Exactly one error is expected: Start fails for want of the title, yet the filling does
        // not depend on it.
        var line = Assert.Single(f.Log.History.Where(e => e.Level == LogLevel.Error).Select(e => e.Text));
        Assert.StartsWith("Loading_Start on 'Loading' failed in Start: ", line);
    }

    [Fact]
    public void Without_mid_the_banner_is_never_touched_and_paused_game_time_does_not_hold_the_bar()
    {
        var (screen, slider) = Build(mid: false);
        f.World.Clock.TimeScale = 0;
        screen.gameObject.SetActive(true);
        // The bar needs about 100 frames, so 120 fill it with time stopped.
        f.Frames(120);
        Assert.Equal(1f, slider.FillAmount);
        Assert.Equal("Here", f.World.Scenes.Active!.Name); // the last 0.2 s wait is game time
        f.World.Clock.TimeScale = 1;
        f.Seconds(0.5);
        Assert.Equal("Next", f.World.Scenes.Active!.Name);
        // Counts cannot be negative, so a sum of 0 means that neither call was made.
        Assert.Equal(0, AdsManager.instance!.CountCalls(nameof(AdsManager.ShowMediumBanner)) + AdsManager.instance.CountCalls(nameof(AdsManager.HideMediumBannerEvent)));
    }
}
