using System.Numerics;
using BubbleBloom.Content.Ads;
using BubbleBloom.Content.Art;
using BubbleBloom.Game.Ads;
using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes;

/// <summary>The first scene: the splash with its loading bar, the sleeping ad manager and the sound manager.</summary>
public sealed class SplashScene : SceneDefinition
{
    private readonly GameContent content;

    public SplashScene(GameContent content) => this.content = content;

    public override string Name => "Splash";

    /// <summary>The pictures the first frame shows, parsed on workers from the very start of the run.</summary>
    public static void ParseAhead()
    {
        var art = new ArtLibrary();
        foreach (var key in new[] { "splash/background", "splash/logo" }) SvgSprite.ParseAhead(art.SvgText(key));
    }

    public override IEnumerable<float> Build(SceneBuilder b)
    {
        var kit = new SceneKit(b, content);
        var canvas = kit.Empty("Canvas");
        var (title, slider) = LoadingScreen.BuildVisuals(kit, canvas);
        RisingBubbles(kit, canvas, b.World.EffectsRandom);
        yield return 0.7f;

        var ads = b.Create("adsmaner");
        ConfigureAds(kit, ads, b.World.Services.Get<AdSettings>());
        ads.SetActive(false);

        SoundRig.Build(b, content.Sounds);
        yield return 0.9f;

        var splash = b.Create("SplashLoading").AddComponent<SplashLoading>();
        splash.sceneName = "Selection";
        splash.slider = slider;
        splash.Title = title;
        splash.Timer = 0.01f;
        splash.adsmaner = ads;
        yield return 1f;
    }

    /// <summary>Unit IDs of the house network's live units.</summary>
    public const string LiveAppOpen = "house/app-open", LiveInterstitial = "house/interstitial", LiveRewarded = "house/rewarded",
        LiveBannerTop = "house/banner-top", LiveBannerBottom = "house/banner-bottom", LiveRect = "house/medium-rectangle";

    /// <summary>The ad manager, the consent step beside it, and the overlay shown while an interstitial is on its way.</summary>
    private static void ConfigureAds(SceneKit kit, GameObject ads, AdSettings? settings)
    {
        var manager = ads.AddComponent<AdsManager>();
        manager.adsType = settings?.TestUnits == true ? AdsType.TestAds : AdsType.LiveAds;
        manager.remoteStringName = "showAppOpen";
        manager.AppOpenAdID = LiveAppOpen;
        manager.InterstitialAdID = LiveInterstitial;
        manager.RewardedVideoAdID = LiveRewarded;
        manager.BannerAdIDLeft = LiveBannerTop;
        manager.BannerAdIDRight = LiveBannerBottom;
        manager.RectBannerAdID = LiveRect;
        ads.AddComponent<Consent_Form>();

        // It lives with the manager, over every scene: its art stays loaded for the whole run.
        var overlay = kit.Empty("adloadingImage", ads);
        overlay.AddComponent<ScreenOverlay>();
        var shade = overlay.AddComponent<Image>();
        shade.Sprite = kit.B.UseSurviving(kit.Art.PlainFill("#ffffff"));
        shade.Color = new Rgba(0.24f, 0.12f, 0.3f, 0.6f);
        shade.RaycastTarget = false;
        // Larger than any screen shape (it outlives the splash's layout, so it is not laid out again).
        // Only a notice: a tap made under it still acts (a PLAY pressed just then goes on to the spa,
        // under the ad).
        shade.Size = new Vector2(1400, 4000);
        var pill = kit.Empty("AdLoadingPill", overlay);
        var pillImage = pill.AddComponent<Image>();
        pillImage.Sprite = kit.B.UseSurviving(kit.Art.Generated("box/adloading", new Vector2(620, 150), ArtLibrary.RoundedRect(620, 150, 75, "#fff3f9", "#f08cbd")));
        pillImage.Size = new Vector2(620, 150);
        pillImage.RaycastTarget = false;
        var label = kit.Label("AdLoadingText", pill, "Ad coming up…", 56, "#d6458a");
        label.Size = new Vector2(600, 90);
        overlay.SetActive(false);
        manager.adloadingImage = overlay;
    }

    private const string BubbleSvg =
        "<defs><radialGradient id='g' cx='0.35' cy='0.3' r='0.75'><stop offset='0' stop-color='#ffffff' stop-opacity='0.95'/>" +
        "<stop offset='0.55' stop-color='#e9f6ff' stop-opacity='0.35'/><stop offset='1' stop-color='#b9dcff' stop-opacity='0.6'/></radialGradient></defs>" +
        "<circle cx='60' cy='60' r='56' fill='url(#g)' stroke='#ffffff' stroke-opacity='0.8' stroke-width='4'/>" +
        "<ellipse cx='40' cy='36' rx='14' ry='9' fill='#ffffff' opacity='0.9' transform='rotate(-30 40 36)'/>";

    /// <summary>Soap bubbles drifting up over the splash.</summary>
    private static void RisingBubbles(SceneKit kit, GameObject canvas, GameRandom random)
    {
        var sprite = kit.Art.Generated("splash/bubble", new Vector2(120, 120), BubbleSvg);
        for (var i = 0; i < 9; i++)
        {
            var bubble = kit.Picture($"Bubble_{i}", canvas, sprite, random.Range(-480f, 480f), random.Range(-kit.Top, kit.Top * 0.2f));
            var size = random.Range(0.35f, 1.1f);
            bubble.gameObject.LocalScale = new Vector3(size, size, 1);
            bubble.Alpha = 0.85f;
            bubble.gameObject.SetSiblingIndex(1); // just over the backdrop, under the logo and the bar
            bubble.gameObject.AddComponent<Movement>().movementVector = new Vector3(random.Range(-25f, 25f), random.Range(90f, 220f), 0);
        }
    }
}
