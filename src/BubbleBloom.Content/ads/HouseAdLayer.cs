using System.Numerics;
using BubbleBloom.Content.Art;
using BubbleBloom.Content.Scenes;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Ads;

/// <summary>
/// Draws the house ads over every scene (it outlives them): the banners at the screen's top and bottom
/// edges, the medium rectangle, and the full-screen interstitial, rewarded video and app-open ad with
/// their close buttons. Each ad shows one of the girls and the game's own boutique, in the game's
/// pastel style; test units carry a yellow "Test ad" mark, live ones a small "Ad" mark. Banners and
/// full-screen ads swallow the presses over them, like a real ad view. Also ticks the network's loads.
/// </summary>
public sealed class HouseAdLayer : Component
{
    /// <summary>World units per device point: the 1080-unit screen is a 360-point phone.</summary>
    public const float PointScale = 3f;
    /// <summary>Seconds before the interstitial's close button appears.</summary>
    public const double InterstitialCloseDelay = 1.5;
    /// <summary>Seconds before the app-open ad's close button appears.</summary>
    public const double AppOpenCloseDelay = 0.5;
    /// <summary>Length of the rewarded video.</summary>
    public const double VideoSeconds = 5;

    private GameContent content = null!;
    private HouseAdNetwork network = null!;
    private OverlayKit? kit;
    private OverlayKit Kit => kit ??= new OverlayKit(World, content, "housead");
    private readonly Dictionary<HouseBanner, GameObject> banners = new();
    private Vector2 placedFor = new(float.NaN);

    private GameObject? full;
    private HouseFullScreenAd? fullAd;
    private Action? reward;
    private double shownAt;
    private bool rewardGiven;
    private GameObject? closeButton;
    private TextLabel? countdown;
    private Image? progress;

    /// <summary>Whether a full-screen ad is on the screen now.</summary>
    public bool FullScreenBusy => full != null;

    /// <summary>The banners on the screen now (for layout checks).</summary>
    public IEnumerable<(BannerPosition Position, AdSize Size, GameObject View)> ShownBanners =>
        banners.Where(b => b.Key.IsShowing).Select(b => (b.Key.Position, b.Key.Size, b.Value));

    internal static HouseAdLayer Create(GameWorld world, GameContent content, HouseAdNetwork network)
    {
        var o = world.CreateObject("HouseAds");
        o.DontDestroyOnLoad();
        // Laid over the screen like a real ad view: drawn over everything and never in a photo.
        o.AddComponent<ScreenOverlay>();
        var layer = o.AddComponent<HouseAdLayer>();
        layer.content = content;
        layer.network = network;
        return layer;
    }

    protected override void Update()
    {
        network.Tick();
        if (World.Screen.Units != placedFor)
        {
            placedFor = World.Screen.Units;
            foreach (var (banner, view) in banners) Place(banner, view);
            if (full != null && fullAd != null) RebuildFullScreen();
        }
        if (full != null) RunFullScreen();
    }

    private float Top => World.Screen.UnitsHeight / 2f;

    // ---- Banners ----

    internal void Refresh(HouseBanner banner)
    {
        if (banner.IsDestroyed) { Remove(banner); return; }
        if (!banners.TryGetValue(banner, out var view) && banner.Creative != null)
        {
            view = BuildBanner(banner);
            banners[banner] = view;
        }
        if (view != null)
        {
            view.SetActive(banner.IsShowing);
            Place(banner, view);
        }
    }

    internal void Remove(HouseBanner banner)
    {
        if (banners.Remove(banner, out var view)) view.Destroy();
    }

    private Vector2 SizeOf(AdSize size) => new(size.Width * PointScale, size.Height * PointScale);

    private void Place(HouseBanner banner, GameObject view)
    {
        var h = SizeOf(banner.Size).Y;
        var y = banner.Position switch
        {
            BannerPosition.Top => Top - h / 2f,
            BannerPosition.Bottom => -Top + h / 2f,
            _ => 0f,
        };
        view.LocalPosition = new Vector3(0, y, 0);
        // A later banner on top of an earlier one; all of them under a full-screen ad.
        view.SetAsLastSibling();
        full?.SetAsLastSibling();
    }

    private GameObject BuildBanner(HouseBanner banner)
    {
        var c = banner.Creative!;
        var size = SizeOf(banner.Size);
        var name = banner.Position switch
        {
            BannerPosition.Top when banner.Size == AdSize.Banner => "HouseAd_BannerTop",
            BannerPosition.Bottom when banner.Size == AdSize.Banner => "HouseAd_BannerBottom",
            _ => "HouseAd_MediumRect",
        };
        var root = World.CreateObject(name, gameObject);
        root.AddComponent<PointerBlocker>().Size = size;
        Kit.Box("Back", root, size, "#fff3f9", "#f08cbd", 0, 0, banner.Size == AdSize.Banner ? 26 : 40);
        if (banner.Size == AdSize.Banner)
        {
            var girlH = size.Y * 0.9f;
            Girl("Girl", root, c.Girl, girlH, -size.X / 2 + 75, 0);
            Girl("Friend", root, (c.Girl + 3) % content.Characters.GirlCount, girlH * 0.85f, -size.X / 2 + 165, -6);
            Kit.Label("Logo", root, "Bubble & Bloom", 44, "#d6458a", 20, 26, 520, outline: "#ffffff");
            Kit.Label("Pitch", root, c.Headline, 26, "#7a4f96", 20, -30, 520, bold: false);
            Kit.Box("Cta", root, new Vector2(170, 76), "#5fcf6a", "#3ea84b", size.X / 2 - 110, 0, 38);
            Kit.Label("CtaText", root, "PLAY", 36, "#ffffff", size.X / 2 - 110, 0, 170, outline: "#3ea84b");
        }
        else
        {
            var art = Kit.Picture("Boutique", root, content.Art.Get("selection/background"), new Vector2(size.X - 40, size.Y - 200), 0, 70);
            art.Color = Rgba.White.WithAlpha(0.9f);
            Girl("Girl", root, c.Girl, size.Y - 260, -170, 80, 320);
            Girl("Friend", root, (c.Girl + 5) % content.Characters.GirlCount, (size.Y - 260) * 0.9f, 170, 60, 300);
            Kit.Label("Logo", root, "Bubble & Bloom", 60, "#d6458a", 0, -size.Y / 2 + 120, size.X - 80, outline: "#ffffff");
            Kit.Label("Pitch", root, c.Headline, 34, "#7a4f96", 0, -size.Y / 2 + 60, size.X - 80, bold: false);
        }
        Mark(root, c, size);
        return root;
    }

    // ---- Full-screen ads ----

    internal void ShowFullScreen(HouseFullScreenAd ad, Action? rewarded)
    {
        fullAd = ad;
        reward = rewarded;
        rewardGiven = false;
        shownAt = World.Clock.RealTime;
        RebuildFullScreen();
        ad.Impression();
    }

    private void RebuildFullScreen()
    {
        full?.Destroy();
        var ad = fullAd!;
        var c = ad.Creative;
        var h = World.Screen.UnitsHeight;
        full = World.CreateObject("HouseAd_" + ad.Kind, gameObject);
        full.SetAsLastSibling();
        var shade = Kit.Box("Shade", full, new Vector2(World.Screen.UnitsWidth + 200, h + 200), "#3d1f4d", null, 0, 0, 0);
        shade.Color = Rgba.White.WithAlpha(0.82f);
        full.AddComponent<PointerBlocker>().Size = new Vector2(World.Screen.UnitsWidth + 200, h + 200);

        var cardSize = new Vector2(960, Math.Min(1760, h - 180));
        var card = World.CreateObject("Card", full);
        Kit.Box("CardBack", card, cardSize, "#fff3f9", "#f08cbd", 0, 0, 60);
        var artH = cardSize.Y * 0.58f;
        var artY = cardSize.Y / 2 - 40 - artH / 2;
        Kit.Picture("Boutique", card, content.Art.Get("selection/background"), new Vector2(cardSize.X - 60, artH), 0, artY);
        var girlH = artH * 0.86f;
        Girl("Girl", card, c.Girl, girlH, -200, artY, 400);
        Girl("Friend", card, (c.Girl + 5) % content.Characters.GirlCount, girlH * 0.9f, 200, artY - artH * 0.04f, 380);
        // What the game holds, in three chips under the pitch.
        string[] chips = { "Spa day", "Dress up", "Win prizes" };
        for (var i = 0; i < chips.Length; i++)
        {
            var chip = Kit.Box("Chip_" + i, card, new Vector2(270, 84), i == 1 ? "#fde3f0" : "#efe3fb", i == 1 ? "#f08cbd" : "#b99ad6", (i - 1) * 290, artY - artH / 2 - 290, 42);
            Kit.Label("ChipText", chip.gameObject, chips[i], 38, "#7a4f96", 0, 0, 260);
        }
        var below = artY - artH / 2;
        var headline = ad.Kind == HouseAdKind.AppOpen ? "Welcome back!" : "Bubble & Bloom";
        Kit.Label("Logo", card, headline, 88, "#d6458a", 0, below - 90, cardSize.X - 80, outline: "#ffffff");
        Kit.Label("Pitch", card, c.Headline, 44, "#7a4f96", 0, below - 180, cardSize.X - 80, bold: false);

        var ctaY = -cardSize.Y / 2 + 110;
        var cta = Kit.Box("AdCta", card, new Vector2(520, 130), "#5fcf6a", "#3ea84b", 0, ctaY, 65);
        cta.RaycastTarget = true;
        cta.gameObject.AddComponent<Button>().AddListener(() => fullAd?.Clicked());
        Kit.Label("AdCtaText", cta.gameObject, ad.Kind == HouseAdKind.AppOpen ? "CONTINUE" : "PLAY NOW", 52, "#ffffff", 0, 0, 500, outline: "#3ea84b");
        if (ad.Kind == HouseAdKind.AppOpen) cta.gameObject.GetComponent<Button>()!.AddListener(Close);

        countdown = null;
        progress = null;
        if (ad.Kind == HouseAdKind.Rewarded)
        {
            var barY = ctaY + 130;
            Kit.Box("BarBack", card, new Vector2(700, 34), "#f6d3e6", null, 0, barY, 17);
            progress = Kit.Box("AdProgress", card, new Vector2(700, 34), "#f06aa8", null, 0, barY, 17);
            progress.Filled = true;
            progress.FillMethod = FillMethod.Horizontal;
            countdown = Kit.Label("AdCountdown", card, "", 40, "#7a4f96", 0, barY + 56, 800);
        }

        var close = Kit.Picture("AdClose", card, content.Art.Get("ui/button_close"), null, cardSize.X / 2 - 70, cardSize.Y / 2 - 70);
        close.RaycastTarget = true;
        close.gameObject.AddComponent<Button>().AddListener(Close);
        close.gameObject.AddComponent<CloseOnEscape>();
        closeButton = close.gameObject;
        Mark(card, c, cardSize);
        RunFullScreen();
    }

    private void RunFullScreen()
    {
        var ad = fullAd!;
        var elapsed = World.Clock.RealTime - shownAt;
        switch (ad.Kind)
        {
            case HouseAdKind.Interstitial:
                closeButton!.SetActive(elapsed >= InterstitialCloseDelay);
                break;
            case HouseAdKind.AppOpen:
                closeButton!.SetActive(elapsed >= AppOpenCloseDelay);
                break;
            case HouseAdKind.Rewarded:
                var left = Math.Max(0, VideoSeconds - elapsed);
                progress!.FillAmount = (float)Math.Clamp(elapsed / VideoSeconds, 0, 1);
                countdown!.Text = left > 0 ? $"Reward in {Math.Ceiling(left):0} s" : "Reward earned! Close to collect it.";
                if (left <= 0 && !rewardGiven)
                {
                    // Watched to the end: the reward, once.
                    rewardGiven = true;
                    reward?.Invoke();
                }
                break;
        }
    }

    /// <summary>Closes the full-screen ad on show (a video closed before its end earns nothing).</summary>
    public void Close()
    {
        var ad = fullAd;
        if (full == null || ad == null) return;
        full.Destroy();
        full = null;
        fullAd = null;
        reward = null;
        closeButton = null;
        ad.Closed();
    }

    // ---- Drawing helpers ----

    private void Mark(GameObject parent, HouseCreative c, Vector2 size)
    {
        var text = c.IsTest ? "Test ad" : "Ad";
        var w = c.IsTest ? 150f : 70f;
        var pill = Kit.Box(c.IsTest ? "TestAdMark" : "AdMark", parent, new Vector2(w, 40), c.IsTest ? "#ffe066" : "#ffffff", c.IsTest ? "#d9a400" : "#bbbbbb", -size.X / 2 + w / 2 + 14, size.Y / 2 - 34, 20);
        Kit.Label("MarkText", pill.gameObject, text, 26, c.IsTest ? "#6b4a00" : "#777777", 0, 0, w);
    }

    /// <summary>A girl's portrait fitted into a box <paramref name="height"/> tall and <paramref name="width"/> wide (default: square), in its own shape.</summary>
    private Image Girl(string name, GameObject parent, int girl, float height, float x, float y, float width = 0)
    {
        var sprite = content.Characters.Portrait(girl);
        var native = sprite.Size;
        if (width <= 0) width = height;
        var scale = native.X > 0 && native.Y > 0 ? Math.Min(height / native.Y, width / native.X) : 1f;
        return Kit.Picture(name, parent, sprite, native.X > 0 ? native * scale : new Vector2(height), x, y);
    }

}
