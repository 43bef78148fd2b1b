using System.Numerics;
using BubbleBloom.Content.Art;
using BubbleBloom.Content.Scenes;
using BubbleBloom.Game.Ads;
using BubbleBloom.Game.Showoff;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Ads;

/// <summary>
/// Draws the house ads over every scene (it outlives them): the banners at the screen's top and bottom
/// edges, the medium rectangle, and the full-screen interstitial, rewarded video and app-open ad with
/// their close buttons. Each ad shows one of the promos of the moment (<see cref="HousePromos"/>: the
/// next girl, the daily prize, a backdrop or a makeover category not tried yet, the newest photo), in
/// the game's pastel style; test units carry a yellow "Test ad" mark, live ones a small "Ad" mark.
/// Banners and full-screen ads swallow the presses over them, like a real ad view, and no press on an ad
/// leaves the scene: a banner does nothing, a full-screen ad's button only closes it. Also ticks the
/// network's loads.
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
    /// <summary>Seconds between two looks at whether a banner's promo still holds (a prize taken, a countdown).</summary>
    public const double RecheckSeconds = 1;

    private GameContent content = null!;
    private HouseAdNetwork network = null!;
    private HousePromos promos = null!;
    private OverlayKit? kit;
    private OverlayKit Kit => kit ??= new OverlayKit(World, content, "housead");
    private readonly Dictionary<HouseBanner, (GameObject View, string Key)> banners = new();
    private Vector2 placedFor = new(float.NaN);
    private double nextCheck;

    private GameObject? full;
    private HouseFullScreenAd? fullAd;
    private HousePromo? fullPromo;
    private string? lastFullKey;
    private Action? reward;
    private double shownAt;
    private bool rewardGiven;
    private GameObject? closeButton;
    private TextLabel? countdown;
    private Image? progress;

    /// <summary>Whether a full-screen ad is on the screen now.</summary>
    public bool FullScreenBusy => full != null;

    /// <summary>What the house ads promote, read from the saved game.</summary>
    public HousePromos Promos => promos;

    /// <summary>The banners on the screen now (for layout checks).</summary>
    public IEnumerable<(BannerPosition Position, AdSize Size, GameObject View)> ShownBanners =>
        banners.Where(b => b.Key.IsShowing).Select(b => (b.Key.Position, b.Key.Size, b.Value.View));

    /// <summary>The promo of each banner on the screen now, and of the full-screen ad, if one is up.</summary>
    public IEnumerable<(string View, HousePromo Promo)> ShownPromos =>
        banners.Where(b => b.Key.IsShowing && b.Key.Creative != null).Select(b => (b.Value.View.Name, PromoOf(b.Key)))
            .Concat(full != null && fullPromo != null ? new[] { (full.Name, fullPromo) } : Array.Empty<(string, HousePromo)>());

    internal static HouseAdLayer Create(GameWorld world, GameContent content, HouseAdNetwork network)
    {
        var o = world.CreateObject("HouseAds");
        o.DontDestroyOnLoad();
        // Laid over the screen like a real ad view: drawn over everything and never in a photo.
        o.AddComponent<ScreenOverlay>();
        var layer = o.AddComponent<HouseAdLayer>();
        layer.content = content;
        layer.network = network;
        layer.promos = new HousePromos(world, content);
        layer.promos.LookForPhoto();
        return layer;
    }

    protected override void Update()
    {
        network.Tick();
        var photoChanged = promos.Tick();
        if (World.Screen.Units != placedFor)
        {
            placedFor = World.Screen.Units;
            foreach (var (banner, view) in banners) Place(banner, view.View);
            if (full != null && fullAd != null) RebuildFullScreen();
        }
        if (photoChanged || World.Clock.RealTime >= nextCheck)
        {
            nextCheck = World.Clock.RealTime + RecheckSeconds;
            foreach (var banner in banners.Keys.ToArray()) Refresh(banner, lookForPhoto: false);
            if (full == null) promos.ReleaseRetired();
        }
        if (full != null) RunFullScreen();
    }

    private float Top => World.Screen.UnitsHeight / 2f;

    /// <summary>Half the width of what a pop-up card takes in the middle of the screen.</summary>
    private const float ColumnHalf = 540;

    // ---- Banners ----

    internal void Refresh(HouseBanner banner) => Refresh(banner, lookForPhoto: true);

    private void Refresh(HouseBanner banner, bool lookForPhoto)
    {
        if (banner.IsDestroyed) { Remove(banner); return; }
        // A banner shown again (a new scene) looks at the gallery again, for a photo just taken.
        if (lookForPhoto) promos.LookForPhoto();
        if (banner.Creative == null) return;
        banners.TryGetValue(banner, out var view);
        if (banner.IsShowing)
        {
            var promo = PromoOf(banner);
            if (view.View == null || view.Key != promo.Key)
            {
                view.View?.Destroy();
                view = (BuildBanner(banner, promo), promo.Key);
                banners[banner] = view;
            }
        }
        if (view.View != null)
        {
            view.View.SetActive(banner.IsShowing);
            Place(banner, view.View);
        }
    }

    internal void Remove(HouseBanner banner)
    {
        if (banners.Remove(banner, out var view)) view.View.Destroy();
    }

    // Each view takes its own promo, one on from the other's (the top and the bottom banner never show the
    // same while there are two to show), and each scene turns them all on by one.
    private HousePromo PromoOf(HouseBanner banner)
    {
        var slot = banner.Size != AdSize.Banner ? 2 : banner.Position == BannerPosition.Bottom ? 1 : 0;
        firstPick ??= banner.Creative!.Pitch;
        // Two banners showing one promo at once say it twice: this one takes the next.
        return Pick(firstPick.Value + slot + banner.Turns,
            banners.Where(b => b.Key != banner && b.Key.IsShowing && b.Value.View != null).Select(b => b.Value.Key));
    }

    // Drawn by the first banner served: where this run's turn of promos starts.
    private int? firstPick;

    // The promo at turn n, or the next one that no view on the screen shows already.
    private HousePromo Pick(int n, IEnumerable<string> shown)
    {
        var list = promos.Current();
        var taken = shown.ToHashSet();
        var promo = list[(int)((uint)n % (uint)list.Count)];
        for (var i = 1; i < list.Count && taken.Contains(promo.Key); i++) promo = list[(int)((uint)(n + i) % (uint)list.Count)];
        return promo;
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
        // A window much wider than the game's column has room beside it: the medium rectangle at the bottom
        // sits at the right, in the corner, clear of the pop-up it came with in the middle.
        var x = 0f;
        var w = SizeOf(banner.Size).X;
        if (banner.Size != AdSize.Banner && banner.Position == BannerPosition.Bottom
            && World.Screen.UnitsWidth / 2f >= ColumnHalf + w + 40)
            x = World.Screen.UnitsWidth / 2f - 40 - w / 2f;
        view.LocalPosition = new Vector3(x, y, 0);
        // A later banner on top of an earlier one; all of them under a full-screen ad.
        view.SetAsLastSibling();
        full?.SetAsLastSibling();
    }

    private GameObject BuildBanner(HouseBanner banner, HousePromo promo)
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
        if (banner.Size == AdSize.Banner)
        {
            Kit.Box("Back", root, size, "#fff3f9", "#f08cbd", 0, 0, 26);
            var mx = -size.X / 2 + 92;
            Kit.Box("Medallion", root, new Vector2(126, 126), "#ffe6f2", "#f4a9cc", mx, 0, 63);
            Thumb(root, promo, new Vector2(112, 112), mx, 0, round: true);
            var textX = -size.X / 2 + 176;
            var textW = size.X - 176 - 130;
            Left(Kit.Label("Title", root, promo.Title, Fitted(promo.Title, textW, 40), "#d6458a", textX + textW / 2, 24, textW, outline: "#ffffff"));
            Left(Kit.Label("Line", root, promo.Line, Fitted(promo.Line, textW, 29, bold: false), "#7a4f96", textX + textW / 2, -30, textW, bold: false));
            Kit.Picture("Badge", root, content.Art.Get(BadgeOf(promo.Topic)), new Vector2(78, 78), size.X / 2 - 70, -14);
            Mark(root, c, size, right: true);
        }
        else
        {
            Kit.Box("Back", root, size, "#fff3f9", "#f08cbd", 0, 0, 40);
            var artSize = new Vector2(size.X - 40, size.Y * 0.58f);
            var artY = size.Y / 2 - 20 - artSize.Y / 2;
            Scene(root, promo, artSize, artY);
            var below = artY - artSize.Y / 2;
            Kit.Label("Title", root, promo.Title, Fitted(promo.Title, size.X - 60, 50), "#d6458a", 0, below - 52, size.X - 60, outline: "#ffffff");
            Kit.Label("Line", root, promo.Line, Fitted(promo.Line, size.X - 60, 33, bold: false), "#7a4f96", 0, below - 112, size.X - 60, bold: false);
            Chip(root, promo.Detail, 30, 0, below - 178);
            Mark(root, c, size);
        }
        return root;
    }

    private static string BadgeOf(PromoTopic topic) => topic switch
    {
        PromoTopic.NextGirl => "selection/lock_badge",
        PromoTopic.DailyPrize => "selection/coin",
        PromoTopic.NewestPhoto => "final/heart",
        _ => "ui/star",
    };

    private static void Left(TextLabel label) => label.Align = TextAlign.Left;

    /// <summary>The largest font size up to <paramref name="max"/> at which <paramref name="text"/> stays on one line of <paramref name="width"/>.</summary>
    internal static float Fitted(string text, float width, float max, bool bold = true)
    {
        // A generous average glyph width of the game's sans font, bold or regular, as a share of the size.
        var perChar = bold ? 0.64f : 0.56f;
        return Math.Min(max, MathF.Floor(width / Math.Max(1, text.Length * perChar)));
    }

    // ---- Full-screen ads ----

    internal void ShowFullScreen(HouseFullScreenAd ad, Action? rewarded)
    {
        fullAd = ad;
        // Not what the banners show, nor what the last full-screen ad said (an app-open ad may follow an interstitial).
        fullPromo = Pick(ad.Creative.Pitch + 3 + (int)ad.Kind, banners.Where(b => b.Key.IsShowing && b.Value.View != null).Select(b => b.Value.Key)
            .Append(lastFullKey ?? ""));
        lastFullKey = fullPromo.Key;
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
        var promo = fullPromo!;
        var h = World.Screen.UnitsHeight;
        full = World.CreateObject("HouseAd_" + ad.Kind, gameObject);
        full.SetAsLastSibling();
        var shade = Kit.Box("Shade", full, new Vector2(World.Screen.UnitsWidth + 200, h + 200), "#3d1f4d", null, 0, 0, 0);
        shade.Color = Rgba.White.WithAlpha(0.82f);
        full.AddComponent<PointerBlocker>().Size = new Vector2(World.Screen.UnitsWidth + 200, h + 200);

        var cardSize = new Vector2(960, Math.Min(1760, h - 180));
        var card = World.CreateObject("Card", full);
        Kit.Box("CardBack", card, cardSize, "#fff3f9", "#f08cbd", 0, 0, 60);
        var artSize = new Vector2(cardSize.X - 60, cardSize.Y * 0.56f);
        var artY = cardSize.Y / 2 - 30 - artSize.Y / 2;
        Scene(card, promo, artSize, artY);

        // The words sit in the middle of the room between the picture and the button.
        var ctaY = -cardSize.Y / 2 + 110;
        var textW = cardSize.X - 80;
        var middle = (artY - artSize.Y / 2 + ctaY + 65) / 2;
        if (ad.Kind == HouseAdKind.AppOpen)
        {
            // A player's very first start is greeted as a newcomer, never as one coming back.
            var first = AdsManager.instance?.FirstLaunch ?? false;
            var greeting = first ? "Hello, and welcome!" : "Welcome back!";
            Kit.Label("Logo", card, greeting, Fitted(greeting, textW, 80), "#d6458a", 0, middle + 150, textW, outline: "#ffffff");
            Kit.Label("Title", card, promo.Title, Fitted(promo.Title, textW, 56), "#c2397c", 0, middle + 45, textW);
            Kit.Label("Line", card, promo.Line, Fitted(promo.Line, textW, 40, bold: false), "#7a4f96", 0, middle - 35, textW, bold: false);
            Chip(card, promo.Detail, 36, 0, middle - 125);
        }
        else
        {
            Kit.Label("Title", card, promo.Title, Fitted(promo.Title, textW, 72), "#d6458a", 0, middle + 110, textW, outline: "#ffffff");
            Kit.Label("Line", card, promo.Line, Fitted(promo.Line, textW, 44, bold: false), "#7a4f96", 0, middle + 10, textW, bold: false);
            Chip(card, promo.Detail, 38, 0, middle - 90);
        }

        countdown = null;
        progress = null;
        if (ad.Kind == HouseAdKind.Rewarded)
        {
            var barY = ctaY + 20;
            Kit.Box("BarBack", card, new Vector2(700, 34), "#f6d3e6", null, 0, barY, 17);
            progress = Kit.Box("AdProgress", card, new Vector2(700, 34), "#f06aa8", null, 0, barY, 17);
            progress.Filled = true;
            progress.FillMethod = FillMethod.Horizontal;
            countdown = Kit.Label("AdCountdown", card, "", 40, "#7a4f96", 0, barY + 56, 800);
        }
        else
        {
            // The ad's own button only closes it: whatever the player was doing goes on.
            var cta = Kit.Box("AdCta", card, new Vector2(520, 130), "#5fcf6a", "#3ea84b", 0, ctaY, 65);
            cta.RaycastTarget = true;
            var button = cta.gameObject.AddComponent<Button>();
            button.AddListener(() => fullAd?.Clicked());
            button.AddListener(Close);
            Kit.Label("AdCtaText", cta.gameObject, ad.Kind == HouseAdKind.AppOpen ? "CONTINUE" : "GOT IT", 52, "#ffffff", 0, 0, 500, outline: "#3ea84b");
        }

        var close = Kit.Picture("AdClose", card, content.Art.Get("ui/button_close"), null, cardSize.X / 2 - 70, cardSize.Y / 2 - 70);
        close.RaycastTarget = true;
        close.gameObject.AddComponent<Button>().AddListener(Close);
        close.gameObject.AddComponent<CloseOnEscape>();
        closeButton = close.gameObject;
        Mark(card, ad.Creative, cardSize);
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
        fullPromo = null;
        reward = null;
        closeButton = null;
        ad.Closed();
    }

    // ---- Drawing helpers ----

    /// <summary>The promo's room filling <paramref name="size"/>, and in front of it what the promo is about.</summary>
    private void Scene(GameObject parent, HousePromo promo, Vector2 size, float y)
    {
        var holder = World.CreateObject("Art", parent);
        holder.LocalPosition = new Vector3(0, y, 0);
        if (promo.SceneKey != null)
            Kit.Picture("Room", holder, HousePromos.Cover(content.Art, promo.SceneKey, size, 36, promo.Topic == PromoTopic.Backdrop ? 0.62f : 0.5f), size, 0, 0);
        var girlH = size.Y * 0.9f;
        switch (promo.Topic)
        {
            case PromoTopic.NextGirl:
                // Her whole figure, still behind her lock.
                Girl("Girl", holder, promo.Girl, girlH, 0, -size.Y * 0.03f, size.X * 0.5f);
                Kit.Picture("Lock", holder, content.Art.Get("selection/lock_badge"), new Vector2(size.Y * 0.22f, size.Y * 0.22f), size.X * 0.26f, -size.Y * 0.22f);
                break;
            case PromoTopic.Backdrop:
                Girl("Girl", holder, promo.Girl, girlH, 0, -size.Y * 0.03f, size.X * 0.5f);
                break;
            case PromoTopic.Category:
                Girl("Girl", holder, promo.Girl, girlH, size.X * 0.2f, -size.Y * 0.03f, size.X * 0.45f);
                Kit.Box("IconBack", holder, new Vector2(size.Y * 0.5f, size.Y * 0.5f), "#ffffff", "#f4a9cc", -size.X * 0.22f, 0, size.Y * 0.25f).Color = Rgba.White.WithAlpha(0.85f);
                Kit.Picture("Icon", holder, promo.Picture, new Vector2(size.Y * 0.44f, size.Y * 0.44f), -size.X * 0.22f, 0);
                break;
            case PromoTopic.DailyPrize:
                var side = size.Y * 0.62f;
                Kit.Box("PrizeBack", holder, new Vector2(side * 1.12f, side * 1.12f), "#ffffff", "#f4a9cc", 0, 0, side * 0.2f).Color = Rgba.White.WithAlpha(0.85f);
                Fit("Prize", holder, promo.Picture, new Vector2(side, side), 0, 0);
                break;
            case PromoTopic.NewestPhoto:
                var box = new Vector2(size.X * 0.7f, size.Y * 0.86f);
                var shown = Loading_Gallery.Fit(promo.Picture.Size, box);
                Kit.Box("Frame", holder, shown + new Vector2(28, 28), "#ffffff", "#f4a9cc", 0, 0, 18);
                Kit.Picture("Photo", holder, promo.Picture, shown, 0, 0);
                break;
        }
    }

    /// <summary>The promo's picture in a small square: a girl's bust, an icon, a crop of a backdrop, a photo in its shape.</summary>
    private void Thumb(GameObject parent, HousePromo promo, Vector2 size, float x, float y, bool round)
    {
        if (promo.Topic == PromoTopic.Backdrop && promo.SceneKey != null)
            Kit.Picture("Thumb", parent, HousePromos.Cover(content.Art, promo.SceneKey, size, round ? size.X / 2 : 16, 0.7f), size, x, y);
        else Fit("Thumb", parent, promo.Picture, size, x, y);
    }

    private Image Fit(string name, GameObject parent, Sprite sprite, Vector2 box, float x, float y)
    {
        var native = sprite.Size;
        var size = native.X > 0 && native.Y > 0 ? Loading_Gallery.Fit(native, box) : box;
        return Kit.Picture(name, parent, sprite, size, x, y);
    }

    private void Chip(GameObject parent, string text, float fontSize, float x, float y)
    {
        var w = Math.Min(800f, text.Length * fontSize * 0.56f + 70);
        var chip = Kit.Box("Detail", parent, new Vector2(w, fontSize * 2f), "#efe3fb", "#b99ad6", x, y, fontSize);
        Kit.Label("DetailText", chip.gameObject, text, fontSize, "#7a4f96", 0, 0, w - 20);
    }

    private void Mark(GameObject parent, HouseCreative c, Vector2 size, bool right = false)
    {
        var text = c.IsTest ? "Test ad" : "Ad";
        var w = c.IsTest ? 150f : 70f;
        var x = right ? size.X / 2 - w / 2 - 14 : -size.X / 2 + w / 2 + 14;
        var pill = Kit.Box(c.IsTest ? "TestAdMark" : "AdMark", parent, new Vector2(w, 40), c.IsTest ? "#ffe066" : "#ffffff", c.IsTest ? "#d9a400" : "#bbbbbb", x, size.Y / 2 - 34, 20);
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
