using System.Numerics;
using BubbleBloom.Content.Art.Characters;
using BubbleBloom.Game.Ads;
using BubbleBloom.Game.Audio;
using BubbleBloom.Game.Economy;
using BubbleBloom.Game.Selection;
using BubbleBloom.Game.Shell;
using BubbleBloom.Game.Showoff;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes;

/// <summary>
/// The character selection screen: the girls in a snapping list on a boutique stage, the play button,
/// the top bar (settings, gallery, daily reward, coins) and their pop-up panels, and the loading screen
/// that leaves for the spa.
/// </summary>
public sealed class SelectionScene : SceneDefinition
{
    public const int Girls = 8;
    public const int StarterCoins = 200;
    public const string FirstStage = "Spa";

    /// <summary>
    /// Starts, on a worker, what the screen's build reads first and is slow only the first time: the
    /// item catalogue behind the daily reward's locked items (about 90 ms of first use on this machine).
    /// </summary>
    public static void WarmUp() => Task.Run(() => Makeover.MakeoverScene.DailyLockItems().Count());

    private readonly GameContent content;

    public SelectionScene(GameContent content) => this.content = content;

    public override string Name => "Selection";

    public override IEnumerable<float> Build(SceneBuilder b)
    {
        var kit = new SceneKit(b, content);
        var canvas = kit.Empty("Canvas");
        var screen = b.Create("Character_Selection");
        var selection = screen.AddComponent<Character_Selection>();

        kit.Cover(kit.Picture("Background", canvas, "selection/background"));
        // The stage: on a screen shorter than the phone's 9:20 it shrinks so the girl and her name still fit;
        // on a landscape screen it stays in the middle and the list shows the girls beside her.
        var stage = kit.Stage("Stage", canvas, centred: true);
        // Raised on a landscape screen, whose top bar keeps to the corners, so her name clears play.
        kit.OnLayout(stage, l => { if (l.Landscape) stage.LocalPosition += new Vector3(0, WideStageLift, 0); });
        kit.Picture("Spotlight", stage, "selection/spotlight", 0, 120).Color = Rgba.White.WithAlpha(0.85f);
        kit.Picture("Pedestal", stage, "selection/pedestal", 0, -700);
        yield return 0.05f;

        // The girls, one panel each, in a list that snaps to one girl at a time.
        var listObject = kit.Empty("snapList", stage, 0, 0);
        var list = listObject.AddComponent<SnapList>();
        list.Horizontal = true;
        list.Vertical = false;
        list.ViewportSize = new Vector2(1080, 1500);
        list.PanelSpacing = 1080;
        // The list opens on the newest girl the player has earned.
        list.StartingPanel = Math.Clamp(b.World.Prefs.Read(PrefKeys.Unlcok), 0, Girls - 1);
        var listContent = kit.Empty("Content", listObject);
        list.Content = listContent;
        // A landscape screen shows the row across its width, the girls beside her a little smaller: as many
        // whole girls as fit, one in the middle and as many at each side (none cut by the window's edge).
        kit.OnLayout(listObject, l =>
        {
            var shown = l.Landscape ? Math.Max(1, (int)(l.Width / (list.PanelSpacing * l.StageScale))) : 1;
            if (shown % 2 == 0) shown--;
            list.ViewportSize = new Vector2(shown * list.PanelSpacing, 1500);
        });
        listContent.AddComponent<CarouselDepth>().List = list;
        selection.snapList = list;
        for (var i = 0; i < Girls; i++)
        {
            var panel = kit.Empty($"All_Ch_{i}", listContent, i * 1080, 0);
            var pick = panel.AddComponent<Button>();
            pick.HitSize = new Vector2(560, 1300);
            var index = i;
            // A girl beside the one on show (a landscape screen shows them) comes to the middle when picked.
            pick.AddListener(() => { if (index != list.SelectedPanel) list.GoToPanel(index); });
            pick.AddListener(() => selection.SelectCharacter(index));
            // Her layers are drawn one a step, so the loading bar keeps moving while they are made.
            var layers = Enum.GetValues<BaseLayer>();
            for (var l = 0; l < layers.Length; l++)
            {
                b.Use(content.Characters.Base(i, layers[l]));
                yield return 0.1f + 0.6f * (i + (l + 1f) / (layers.Length + 1)) / Girls;
            }
            var rig = CharacterRig.Build((n, p) => b.Create(n, p), s => b.Use(s), panel, i, content.Characters);
            rig.Root.LocalScale = new Vector3(0.8f, 0.8f, 1);
            rig.Root.LocalPosition = new Vector3(0, -20, 0);
            pick.AddListener(rig.Life.Cheer);
            selection.All_Ch.Add(panel);

            // A locked girl stands in full colour: a lock badge by her head and a chip saying what opens her.
            var lockObj = kit.Empty($"Lock_Obj_{i}", panel);
            kit.Picture("Badge", lockObj, "selection/lock_badge", 205, 470).gameObject.LocalScale = new Vector3(1.25f, 1.25f, 1);
            var chipText = i == 0 ? "Locked" : UnlockHint(i);
            // Wide enough for the hint on one line: about 26 units a letter at this size, and the lock's room.
            var chipWidth = Math.Min(960, 150 + chipText.Length * 26);
            // The chip looks like something to press: a press on it is a pick of her, as on the girl herself.
            var chip = kit.Box("Chip", lockObj, chipWidth, 96, "#fff7fb", 0, -700, 48, "#e27fb4");
            chip.RaycastTarget = true;
            chip.gameObject.AddComponent<Button>().AddListener(pick.Click);
            kit.Picture("ChipLock", lockObj, "selection/lock_badge", -chipWidth / 2 + 56, -700).gameObject.LocalScale = new Vector3(0.55f, 0.55f, 1);
            kit.Label("LockText", lockObj, chipText, 38, "#a2407a", 30, -700, chipWidth - 110);
            selection.Lock_Obj.Add(lockObj);
            yield return 0.1f + 0.6f * (i + 1) / Girls;
        }

        var nameLabel = kit.Title("GirlName", stage, CharacterLooks.All[0].Name, 76, "#c2407e", 0, -860, 600);
        nameLabel.Outline = Rgba.White;
        list.PanelSelected += i => nameLabel.Text = CharacterLooks.All[Math.Clamp(i, 0, Girls - 1)].Name;

        var left = kit.Button("Arrow_Left", stage, "selection/arrow_left", -455, 0, () => { list.Previous(); selection.ClickSound(); });
        var right = kit.Button("Arrow_Right", stage, "selection/arrow_right", 455, 0, () => { list.Next(); selection.ClickSound(); });
        // At either end of the list its arrow that way is dimmed and does nothing.
        void Arrows(int shown)
        {
            SetPressable(left, shown > 0);
            SetPressable(right, shown < Girls - 1);
        }
        list.PanelSelected += Arrows;
        Arrows(list.StartingPanel);

        // Play starts the girl on show: the shown panel becomes the pick, as a tap on her would make it.
        var play = kit.Button("Play_btn", canvas, "selection/play_button", 0, 0, () =>
        {
            selection.PickShown(list.SelectedPanel);
            selection.ClickPlay();
        });
        kit.Anchor(play, Edge.Bottom, 125);
        selection.Play_btn = play.gameObject;
        // On a locked girl play wears a lock over its arrow and dims: a press shows what opens her.
        var playLock = kit.Picture("PlayLock", play.gameObject, "selection/lock_badge", -122, 4).gameObject;
        playLock.LocalScale = new Vector3(0.82f, 0.82f, 1);
        var playImage = play.gameObject.GetComponent<Image>()!;
        void ShowPlayState(int shown)
        {
            var locked = shown > b.World.Prefs.Read(PrefKeys.Unlcok);
            playLock.SetActive(locked);
            playImage.Color = locked ? new Rgba(0.78f, 0.74f, 0.8f, 1) : Rgba.White;
        }
        list.PanelSelected += ShowPlayState;
        play.gameObject.AddComponent<OnStart>().Action = () => ShowPlayState(list.SelectedPanel);

        // Shown at every pick: a shower of sparkles over the stage.
        var lockGroup = kit.Empty("LockGroup", stage, 0, -600);
        var glow = lockGroup.AddComponent<ParticleEffect>();
        glow.Sprite = b.Use(kit.Art.Get("selection/sparkle"));
        glow.BurstCount = 24;
        glow.LifetimeMin = 0.6f;
        glow.LifetimeMax = 1.1f;
        glow.SpeedMin = 250;
        glow.SpeedMax = 650;
        glow.Direction = 90;
        glow.Spread = 120;
        glow.Gravity = new Vector2(0, -600);
        glow.StartSize = 56;
        glow.EndSize = 10;
        glow.PlayOnEnable = true;
        lockGroup.SetActive(false);
        selection.LockGroup = lockGroup;

        var ps = kit.Empty("PS", stage, 0, 200).AddComponent<ParticleEffect>();
        ps.Sprite = b.Use(kit.Art.Get("selection/sparkle"));
        ps.Looping = true;
        ps.RatePerSecond = 6;
        ps.BurstCount = 0;
        ps.EmitRadius = 420;
        ps.LifetimeMin = 1.2f;
        ps.LifetimeMax = 2.2f;
        ps.SpeedMin = 20;
        ps.SpeedMax = 70;
        ps.StartSize = 20;
        ps.EndSize = 64;
        ps.StartColor = Rgba.White;
        ps.EndColor = Rgba.White.WithAlpha(0);
        selection.PS = ps;
        yield return 0.75f;

        BuildTopBar(kit, canvas, selection);
        yield return 0.8f;
        BuildSettings(kit, canvas, selection);
        var gallery = BuildGallery(kit, canvas, selection);
        yield return 0.85f;
        // The panels one a step: each asks for a dozen pictures and labels.
        BuildDaily(kit, canvas, selection);
        yield return 0.86f;
        BuildLockInfo(kit, canvas, selection);
        yield return 0.87f;
        // Over the panels: the daily reward's coins fly while its panel is up.
        BuildWallet(kit, canvas, () =>
        {
            // Drawn over the shade, so it is pressable while a panel is up: then it leaves that panel alone.
            if (AnyOpen(selection)) return;
            PanelAnimations.OpenPanel(b.World.Find("CoinCounter"), selection.Daily_reward, selection.Daily_rewardChild, Character_Selection.DailyOpenScale);
        });
        yield return 0.88f;
        GalleryPanel.BuildOverlays(kit, canvas, gallery);
        yield return 0.9f;
        selection.Loading = LoadingScreen.Build(kit, canvas, FirstStage, mid: true);
        yield return 1f;
    }

    /// <summary>How far the stage is raised on a landscape screen.</summary>
    private const float WideStageLift = 150;

    /// <summary>Height of the top bar's centre under the screen's top edge.</summary>
    private const float BarInset = 120;

    private static void BuildTopBar(SceneKit kit, GameObject canvas, Character_Selection selection)
    {
        GameObject Bar(string name, string key, float x, Action onClick) =>
            kit.Anchor(kit.Button(name, canvas, key, x, 0, onClick).gameObject, Edge.Top, BarInset);
        selection.Seettintbn = Bar("Seettintbn", "selection/settings_button", -440, selection.CheckSetting);
        selection.Gallery_btn = Bar("Gallery_btn", "selection/gallery_button", -275, selection.CheckGallery);
        selection.Daily_btn = Bar("Daily_btn", "selection/daily_button", -110, selection.CheckDaily);
    }

    /// <summary>A button that can be dimmed: dimmed, it shows faded and does nothing.</summary>
    private static void SetPressable(Button button, bool pressable)
    {
        button.Interactable = pressable;
        if (button.gameObject.GetComponent<Image>() is { } image) image.Color = Rgba.White.WithAlpha(pressable ? 1f : 0.35f);
    }

    /// <summary>Room for the count on the counter, between its coin and its "+": 9,999,999 fits.</summary>
    private const float CountWidth = 200;

    /// <summary>
    /// The coin counter and its show, drawn over the panels so an award is seen while a panel is up.
    /// Given <paramref name="onPlus"/>, the counter carries a "+" and a press on it runs that; without, it
    /// is only a counter.
    /// </summary>
    internal static void BuildWallet(SceneKit kit, GameObject canvas, Action? onPlus = null)
    {
        var (pill, count) = CoinCounter(kit, canvas, "CoinCounter", 335, 0, onPlus);
        kit.Anchor(pill, Edge.Top, BarInset);
        // The wallet moves the amount from where it starts; its holder is what keeps to the top edge.
        var floatHolder = kit.Anchor(kit.Empty("CoinFloat", canvas, 335, 0), Edge.Top, BarInset + AmountDrop);
        Wallet(kit, canvas, count, floatHolder, pill, -200);
    }

    /// <summary>How far under the counter's centre the amount of an award starts: risen 50, it ends just under the counter.</summary>
    internal const float AmountDrop = 155;

    /// <summary>
    /// The coin counter every screen shows: its pill, and the count on it, whose font shrinks as it grows so
    /// 9,999,999 shows whole between the coin and the "+". Given <paramref name="onPlus"/>, the pill is a
    /// button with a "+" that runs it; without, it is only a counter.
    /// </summary>
    internal static (GameObject Pill, GameObject Count) CoinCounter(SceneKit kit, GameObject parent, string name, float x, float y, Action? onPlus = null)
    {
        var pill = onPlus == null
            ? kit.Picture(name, parent, "selection/coin_counter", x, y).gameObject
            : kit.Button(name, parent, "selection/coin_counter", x, y, onPlus).gameObject;
        if (onPlus != null) kit.Picture("CoinPlus", pill, "selection/coin_plus", 152, -1);
        var countLabel = kit.Title("coinTextObject", pill, "0", 52, "#7a4a12", 16, 0, CountWidth);
        pill.AddComponent<FitToWidth>().Label = countLabel;
        return (pill, countLabel.gameObject);
    }

    /// <summary>
    /// The wallet that shows its coins on <paramref name="count"/>: the rising amount of an award or a spend
    /// in <paramref name="floatHolder"/>, and the coins that fly from <paramref name="burstY"/> to <paramref name="coinTarget"/>.
    /// </summary>
    internal static CoinCollectionSystem Wallet(SceneKit kit, GameObject canvas, GameObject count, GameObject floatHolder, GameObject coinTarget, float burstY)
    {
        // Large, with a broad white edge: read at a glance over the dim of a panel.
        var floating = kit.Title("amountAddOrSubractText", floatHolder, "", 76, "#22b013", 0, 0, 360);
        floating.OutlineWidth = 11;
        floating.Alpha = 0;

        var burst = kit.Empty("coinPS", canvas, 0, burstY);
        var coins = burst.AddComponent<ParticleEffect>();
        coins.Sprite = kit.B.Use(kit.Art.Get("selection/coin_particle"));
        coins.BurstCount = 18;
        coins.SpeedMin = 300;
        coins.SpeedMax = 700;
        coins.LifetimeMin = 0.9f;
        coins.LifetimeMax = 1.0f;
        coins.StartSize = 64;
        coins.EndSize = 40;
        coins.Target = coinTarget;
        burst.SetActive(false);

        var wallet = kit.Empty("CoinCollectionSystem", canvas).AddComponent<CoinCollectionSystem>();
        wallet.coinGivenToUseAtStart = StarterCoins;
        wallet.coinTextObject = count;
        wallet.amountAddOrSubractText = floating.gameObject;
        wallet.coinPS = burst;
        wallet.coinFlightTime = 1f;
        return wallet;
    }

    private static void BuildSettings(SceneKit kit, GameObject canvas, Character_Selection selection) =>
        (selection.setting_panel, selection.Cross_btn) = SettingsPanel.Build(kit, canvas, selection.Settingcross, selection.ClickSound);

    private static Loading_Gallery BuildGallery(SceneKit kit, GameObject canvas, Character_Selection selection) =>
        GalleryPanel.Build(kit, canvas, selection);

    private static void BuildDaily(SceneKit kit, GameObject canvas, Character_Selection selection)
    {
        var (panel, card) = kit.Panel("Daily_reward", canvas, "Daily_rewardChild", "Daily Reward", closedScale: 1.3f);
        selection.Daily_reward = panel;
        selection.Daily_rewardChild = card;
        selection.Daily_Crossbtn = kit.CloseButton(card, "Daily_Crossbtn", selection.Dailycross).gameObject;
        var calendar = card.AddComponent<DailyReward>();
        calendar.dailyLockItems.AddRange(Makeover.MakeoverScene.DailyLockItems());

        // Three rows of small days and the big last day, each a little smaller than its art so the
        // calendar, its amounts and the claim button sit inside the card with room to breathe.
        const float cellScale = 0.9f;
        var cells = new List<(Image Cell, TextLabel Prize)>();
        for (var day = 0; day < DailyReward.Days; day++)
        {
            var last = day == DailyReward.Days - 1;
            float x = last ? 0 : (day % 3 - 1) * 240, y = last ? -226 : 234 - day / 3 * 232;
            var cell = kit.Picture($"Day_{day}", card, last ? "ui/day_prize" : "ui/day_locked", x, y);
            cell.gameObject.LocalScale = new Vector3(cellScale, cellScale, 1);
            kit.Title("DayName", cell.gameObject, $"Day {day + 1}", 36, "#8a4fa3", 0, 88, 200);
            // The amount: under the coin on a small day, beside the gift on the last one.
            var prize = last
                ? kit.Title("Prize", cell.gameObject, $"+{calendar.coinPrizes[day]}", 64, "#b8780f", 112, -18, 200)
                : kit.Title("Prize", cell.gameObject, $"+{calendar.coinPrizes[day]}", 40, "#b8780f", 0, -84, 200);
            cells.Add((cell, prize));
        }
        var claim = kit.Button("Claim_btn", card, "ui/button_ok", 0, -412, calendar.Claim);
        claim.gameObject.LocalScale = new Vector3(cellScale, cellScale, 1);
        var claimText = kit.Title("ClaimText", claim.gameObject, "CLAIM", 60, "#ffffff", 0, 4, 320);
        claimText.Outline = Rgba.Hex("#3f8f2a");
        // Once today's prize is taken the button rests in grey and counts down to the next one.
        var waitTitle = kit.Title("NextPrizeText", claim.gameObject, "NEXT PRIZE IN", 28, "#6c5a84", 0, 26, 320);
        var waitTime = kit.Title("NextPrizeTime", claim.gameObject, "", 46, "#6c5a84", 0, -18, 320);

        var art = kit.Art;
        var shownSeconds = -1L;
        void ShowWait()
        {
            var left = calendar.TimeUntilNextPrize;
            // A new text once a second, not every frame.
            var seconds = (long)left.TotalSeconds;
            if (seconds == shownSeconds) return;
            shownSeconds = seconds;
            waitTime.Text = $"{(int)left.TotalHours:00}:{left.Minutes:00}:{left.Seconds:00}";
        }
        void Refresh()
        {
            for (var day = 0; day < cells.Count; day++)
            {
                var state = calendar.GetDayState(day);
                var last = day == DailyReward.Days - 1;
                var key = state switch
                {
                    DailyDayState.Claimed => "ui/day_claimed",
                    DailyDayState.Claimable => last ? "ui/day_prize" : "ui/day_today",
                    _ => last ? "ui/day_prize" : "ui/day_locked",
                };
                cells[day].Cell.Sprite = kit.B.World.Assets.UseInActiveScene(art.Get(key));
                cells[day].Cell.Color = state == DailyDayState.Claimed && last ? Rgba.White.WithAlpha(0.6f) : Rgba.White;
                cells[day].Prize.Alpha = state == DailyDayState.Claimed ? 0.5f : 1f;
            }
            var can = calendar.CanClaim;
            claim.Interactable = can;
            claim.gameObject.GetComponent<Image>()!.Sprite = kit.B.World.Assets.UseInActiveScene(art.Get(can ? "ui/button_ok" : "ui/button_wait"));
            claimText.gameObject.SetActive(can);
            waitTitle.gameObject.SetActive(!can);
            waitTime.gameObject.SetActive(!can);
            if (!can) ShowWait();
        }
        calendar.Changed += Refresh;
        // Prepared now so the first showing of the calendar needs no new art.
        foreach (var key in new[] { "ui/day_claimed", "ui/day_today", "ui/day_prize", "ui/day_locked", "ui/button_wait" }) kit.B.Use(art.Get(key));
        card.AddComponent<OnStart>().Action = Refresh;
        claim.gameObject.AddComponent<EveryFrame>().Action = () => { if (!calendar.CanClaim) ShowWait(); };
    }

    /// <summary>Whether one of the screen's pop-up panels is up.</summary>
    private static bool AnyOpen(Character_Selection s) =>
        new[] { s.setting_panel, s.Gallery_panel, s.Daily_reward, s.Info }.Any(p => p != null && p.ActiveSelf);

    /// <summary>What opens girl <paramref name="girl"/>: a full makeover of the girl before her.</summary>
    public static string UnlockHint(int girl) => $"Finish {CharacterLooks.All[girl - 1].Name}'s makeover";

    private void BuildLockInfo(SceneKit kit, GameObject canvas, Character_Selection selection)
    {
        var (panel, card) = kit.Panel("Info", canvas, "InfoCard", "Locked");
        selection.Info = panel;
        // While it is up the medium rectangle takes the small banners' place at the bottom: the card moves up clear of it.
        panel.AddComponent<PanelBigBannerShow>();
        var cardHalf = (card.GetComponent<Image>()?.Size.Y ?? 1000) * card.LocalScale.Y / 2f;
        kit.OnLayout(card, l => card.LocalPosition = card.LocalPosition with
        {
            Y = l.BannerBand > 0 ? Math.Clamp(l.SafeTop - 250 - cardHalf, 0, 260) : 0,
        });
        kit.CloseButton(card, "Info_Crossbtn", selection.cross);
        // The girl who waits: her portrait with a lock, her name and what opens her, set each time it opens.
        var portraits = Enumerable.Range(0, Girls).Select(g => kit.B.Use(content.Characters.Bust(g))).ToArray();
        var portrait = kit.Picture("Illustration", card, portraits[1], 0, 120);
        kit.Picture("PortraitLock", card, "selection/lock_badge", 150, -40).gameObject.LocalScale = new Vector3(1.5f, 1.5f, 1);
        var name = kit.Title("GirlName", card, CharacterLooks.All[1].Name, 64, "#c2407e", 0, -150, 600);
        var why = kit.Label("Why", card, UnlockHint(1) + "\nto open her!", 44, "#8a4fa3", 0, -275, 780, 130);
        card.AddComponent<OnEnabled>().Action = () =>
        {
            var girl = Math.Clamp(kit.B.World.Prefs.Read(PrefKeys.CharacterSelect), 1, Girls - 1);
            portrait.Sprite = portraits[girl];
            name.Text = CharacterLooks.All[girl].Name;
            why.Text = UnlockHint(girl) + "\nto open her!";
        };
        kit.CardPill("Info_Ok", card, "ui/button_ok", 0, -420, selection.cross);
        kit.Title("OkText", card.Find("Info_Ok")!, "OK", 60, "#ffffff", 0, 4, 300).Outline = Rgba.Hex("#3f8f2a");
    }
}

/// <summary>
/// The girls beside the one in the middle of the selection list stand a little smaller and further back,
/// by how far they are from the middle, so a row of them reads as a carousel (a landscape screen shows it).
/// </summary>
public sealed class CarouselDepth : Component
{
    public const float SideScale = 0.72f;

    public SnapList? List;

    protected override void Update()
    {
        if (List == null || List.PanelSpacing <= 0) return;
        var wide = World.Screen.Landscape;
        var content = gameObject;
        for (var i = 0; i < content.ChildCount; i++)
        {
            var panel = content.GetChild(i);
            var away = wide ? Math.Min(1f, Math.Abs(panel.LocalPosition.X + content.LocalPosition.X) / List.PanelSpacing) : 0f;
            var s = 1f - (1f - SideScale) * away;
            if (panel.LocalScale.X != s) panel.LocalScale = new Vector3(s, s, 1);
        }
    }
}

/// <summary>Runs an action every frame while its object is active (a countdown on screen).</summary>
public sealed class EveryFrame : Component
{
    public Action? Action;

    protected override void Update() => Action?.Invoke();
}

/// <summary>
/// Keeps a one-line label within its width as its text grows: the font shrinks from its size when the
/// label was given until the text fits (a count of up to seven digits on the coin counter).
/// </summary>
public sealed class FitToWidth : Component
{
    /// <summary>A bold digit's width as a share of the font size (DejaVu Sans Bold, with a little room).</summary>
    public const float GlyphWidth = 0.7f;

    public TextLabel? Label;
    private float fullSize;
    private string? fittedText;

    protected override void Start() => Fit();
    protected override void Update() => Fit();

    private void Fit()
    {
        if (Label == null || Label.Text == fittedText) return;
        if (fittedText == null) fullSize = Label.FontSize;
        fittedText = Label.Text;
        var needed = GlyphWidth * Math.Max(1, fittedText.Length);
        Label.FontSize = Math.Min(fullSize, Label.Size.X / needed);
    }
}

/// <summary>Runs an action each time its object comes on.</summary>
public sealed class OnEnabled : Component
{
    public Action? Action;

    protected override void OnEnable() => Action?.Invoke();
}

/// <summary>Runs an action when its object first starts (scene code that needs the saved game to be read).</summary>
public sealed class OnStart : Component
{
    public Action? Action;

    protected override void Start() => Action?.Invoke();
}
