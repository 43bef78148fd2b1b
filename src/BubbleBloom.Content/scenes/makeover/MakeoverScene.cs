using System.Numerics;
using System.Text.RegularExpressions;
using BubbleBloom.Content.Art;
using BubbleBloom.Content.Art.Characters;
using BubbleBloom.Content.Art.Items;
using BubbleBloom.Game.Audio;
using BubbleBloom.Game.Economy;
using BubbleBloom.Game.Makeover;
using BubbleBloom.Game.Shell;
using BubbleBloom.Game.Spa;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes.Makeover;

/// <summary>One category grid as a stage shows it: the grid's name in the scene and the items it offers.</summary>
public sealed record CategoryInfo(string Name, string Title, ItemCategory Category);

/// <summary>
/// What the three makeover scenes share: the room, the chosen girl among all eight figures, the top bar
/// (settings, progress, coins and the video bonus), the tray with six category grids and the completion
/// panel, Next and Back, the lock notices, the settings pop-up and the loading screen to the next stage.
/// Each stage gives its room, its categories, its controller and how its grids and slots are wired.
/// </summary>
public abstract partial class MakeoverScene : SceneDefinition
{
    public const int Girls = 8;

    protected readonly GameContent content;

    protected MakeoverScene(GameContent content) => this.content = content;

    protected abstract string RoomKey { get; }
    protected abstract string NextScene { get; }
    protected abstract IReadOnlyList<CategoryInfo> Categories { get; }

    /// <summary>The coin prices a lock of this stage can be given.</summary>
    protected abstract int[] Prices { get; }

    /// <summary>Where the girl stands at rest (her figure's local Y).</summary>
    protected virtual float RestY => 100f;

    /// <summary>The item indices of a grid that carry locks, and of which kind.</summary>
    public static Locking? LockOf(int index, int count) =>
        index == count - 5 ? Locking.Inapp
        : index == count - 4 ? Locking.Reward
        : index == count - 3 ? Locking.Inapp
        : index == count - 1 ? Locking.daily_reward
        : null;

    /// <summary>Every item of every stage that opens with the daily reward's day-7 prize.</summary>
    public static IEnumerable<string> DailyLockItems() =>
        new[] { MakeupScene.CategoryDescriptions, DressScene.CategoryDescriptions, AccessoriesScene.CategoryDescriptions }.SelectMany(infos => infos)
            .SelectMany(info => Enumerable.Range(0, ItemCatalog.Count(info.Category))
                .Where(i => LockOf(i, ItemCatalog.Count(info.Category)) == Locking.daily_reward)
                .Select(i => ItemName(info, i)));

    public static string ItemName(CategoryInfo info, int index) => $"{info.Name}_{index}";

    /// <summary>The parts every stage builds and then wires to its own controller.</summary>
    protected sealed class Parts
    {
        public SceneKit Kit = null!;
        public GameObject Canvas = null!;
        public GameObject Stage = null!;
        public GameObject Tray = null!;
        public readonly List<GameObject> Figures = new();
        public readonly List<CharacterRig> Rigs = new();
        public readonly List<GameObject> Tails = new();
        public readonly List<GameObject> Wings = new();
        public readonly List<GameObject> Grids = new();
        public readonly List<Sprite> Icons = new();
        public GameObject Next = null!, Previos = null!, Working1 = null!, Working2 = null!, TaskIcon = null!;
        public Image Fill = null!;
        public GameObject SettingPanel = null!, SettingsButton = null!, SettingsClose = null!;
        public GameObject Loading = null!;
        public Next_Phase Complete = null!;
        public readonly List<GridParts> GridParts = new();
    }

    /// <summary>One grid's objects: its buttons (by item index), its cross, its sparkles.</summary>
    protected sealed class GridParts
    {
        public CategoryInfo Info = null!;
        public GameObject Grid = null!;
        public readonly List<GameObject> Buttons = new();
        public GameObject Cross = null!;
        public ParticleEffect Sparkle = null!;
    }

    /// <summary>Wires the stage's own controller and grid scripts; called once all parts are built.</summary>
    protected abstract void Wire(Parts parts, SceneBuilder b);

    /// <summary>The stage's own extras on each girl's figure (carry-over of earlier stages), before the controller starts.</summary>
    protected virtual void DressFigure(Parts parts, int girl, SceneBuilder b) { }

    /// <summary>Marks which step-complete flag this stage sets.</summary>
    protected abstract void SetFlag(Next_Phase panel);

    public override IEnumerable<float> Build(SceneBuilder b)
    {
        var kit = new SceneKit(b, content);
        var p = new Parts { Kit = kit };
        p.Canvas = kit.Empty("Canvas");
        var backdrop = kit.Picture("Background", p.Canvas, RoomKey);
        p.Stage = kit.Empty("Stage", p.Canvas);
        yield return 0.05f;

        // The eight figures: a pivot that rocks her tail, one that flaps her wings, then her layers.
        for (var g = 0; g < Girls; g++)
        {
            foreach (var layer in Enum.GetValues<BaseLayer>()) b.Use(content.Characters.Base(g, layer));
            var figure = kit.Empty($"All_Ch_{g}", p.Stage, 0, RestY);
            var tail = kit.Empty("TailRock", figure);
            var tailPivot = ItemFocus.RigPoint(ItemCategory.Tail) + new Vector2(-120, -120);
            tail.LocalPosition = new Vector3(tailPivot, 0);
            tail.LocalEulerAngles = new Vector3(0, 0, 7f);
            var wings = kit.Empty("WingFlap", figure);
            var wingPivot = ItemFocus.RigPoint(ItemCategory.Wings);
            wings.LocalPosition = new Vector3(wingPivot, 0);
            wings.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            var rig = CharacterRig.Build((n, parent) => b.Create(n, parent), s => b.Use(s), figure, g, content.Characters);
            p.Figures.Add(figure);
            p.Rigs.Add(rig);
            p.Tails.Add(tail);
            p.Wings.Add(wings);
            DressFigure(p, g, b);
            figure.SetActive(false);
            yield return 0.05f + 0.45f * (g + 1) / Girls;
        }

        foreach (var step in BuildTray(p, b)) yield return 0.5f + 0.25f * step;
        BuildTopBar(p);
        BuildNavigation(p);
        yield return 0.82f;
        BuildLocks(p, b);
        BuildSettings(p);
        yield return 0.9f;
        p.Loading = LoadingScreen.Build(kit, p.Canvas, NextScene, mid: true);
        p.Complete.gameObject.SetActive(true); // it shows when its grid (the completion object) does
        // The last pieces go a step each as well: together they took a whole frame of a loading screen.
        yield return 0.92f;

        var layout = p.Canvas.AddComponent<MakeoverLayout>();
        layout.TopBar = p.Canvas.Find("TopBar")!;
        layout.Tray = p.Tray;
        layout.NavBar = p.Canvas.Find("NavBar")!;
        layout.Stage = p.Stage;
        layout.Backdrop = backdrop;
        layout.Screen = kit.Layout;
        layout.Lay();
        yield return 0.94f;

        Wire(p, b);
        yield return 0.96f;
        var tints = HasSwatches ? BuildSwatches(p, layout) : null;
        yield return 0.98f;
        BuildSurprise(p, tints);
        layout.Lay();
        yield return 1f;
    }

    /// <summary>Whether the stage shows the row of colour swatches under its grid.</summary>
    protected virtual bool HasSwatches => false;

    /// <summary>The image that shows grid <paramref name="grid"/>'s worn item <paramref name="item"/> on girl <paramref name="girl"/>.</summary>
    protected virtual Image? WornImage(Parts p, int girl, int grid, int item) => null;

    /// <summary>After grid <paramref name="grid"/>'s item was given <paramref name="front"/> (a hairdo's back layer follows).</summary>
    protected virtual void AfterTint(Parts p, int girl, int grid, Sprite front) { }

    /// <summary>How tall the band of swatches under the tray is.</summary>
    public const float SwatchBand = 150f;

    /// <summary>The swatch row under the tray: Tint_Off, then Tint_0 to Tint_7, each a press wide for a thumb.</summary>
    private TintSwatches BuildSwatches(Parts p, MakeoverLayout layout)
    {
        var kit = p.Kit;
        layout.BandBelowTray = SwatchBand;
        var row = kit.Empty("Swatches", p.Tray, 0, -MakeoverLayout.TrayHeight / 2f - SwatchBand / 2f);
        kit.Box("SwatchCard", row, 1070, SwatchBand - 12, "#fff6fb", 0, 0, 56, "#f3b6d3");
        var tints = row.AddComponent<TintSwatches>();
        tints.Stage = p.Canvas.Children.Select(c => c.GetComponent<StageSkeleton>()).First(s => s != null)!;
        tints.Grids = p.GridParts.Select(gp => gp.Grid.GetComponent<ItemGrid>()!).ToList();
        tints.Keys = p.GridParts.Select((gp, k) => LookKey(gp.Grid.GetComponent<ItemGrid>()!, k)).ToArray();
        tints.Sparkles = p.GridParts.Select(gp => gp.Sparkle).ToList();
        var categories = p.GridParts.Select(gp => gp.Info.Category).ToArray();
        var art = content.Characters;
        tints.Picture = (k, item, tint) => (uint)item < (uint)ItemCatalog.Count(categories[k]) ? art.TintedItem(categories[k], item, tint) : null;
        tints.Worn = k => WornImage(p, tints.Stage.CharacterIndex, k, kit.B.World.Prefs.Read(tints.Keys[k]));
        tints.AfterTint = (k, front) => AfterTint(p, tints.Stage.CharacterIndex, k, front);
        var mark = kit.Art.Generated("makeover/swatch/mark", new Vector2(120, 120), SwatchArt.Mark);
        for (var t = 0; t <= ItemTints.Count; t++)
        {
            var tint = t;
            var name = t == 0 ? "Tint_Off" : $"Tint_{t - 1}";
            var art0 = t == 0
                ? kit.Art.Generated("makeover/swatch/own", new Vector2(120, 120), SwatchArt.Own)
                : kit.Art.Generated($"makeover/swatch/{t}", new Vector2(120, 120), SwatchArt.Swatch(ItemTints.Swatches[t - 1]));
            var button = kit.Button(name, row, art0, -480 + 120 * t, 0, () => tints.Pick(tint));
            button.HitSize = new Vector2(120, 130);
            button.AddListener(() => PanelAnimations.ButtonSquash(button.gameObject));
            var m = kit.Picture("Mark", button.gameObject, mark);
            m.gameObject.SetActive(false);
            tints.Marks.Add(m.gameObject);
        }
        // A pick of another item of the category brings it in its own colours.
        for (var k = 0; k < p.GridParts.Count; k++)
        {
            var grid = k;
            foreach (var item in p.GridParts[k].Buttons) item.RequireComponent<Button>().AddListener(() => tints.Cleared(grid));
        }
        return tints;
    }

    /// <summary>The saved look key of grid <paramref name="k"/>, as its item script names it.</summary>
    private static string LookKey(ItemGrid grid, int k) => grid switch
    {
        Item_script2 => Item_script2.Keys[k],
        Item_script3 => Item_script3.Keys[k],
        _ => Item_script.Keys[k],
    };

    /// <summary>"Surprise me" beside Back: a random open look of the stage, the items popping on one after another.</summary>
    private static void BuildSurprise(Parts p, TintSwatches? tints)
    {
        var kit = p.Kit;
        var stage = p.Canvas.Children.Select(c => c.GetComponent<StageSkeleton>()).FirstOrDefault(s => s != null);
        if (stage == null) return;
        var nav = p.Canvas.Find("NavBar")!;
        var button = kit.Button("Surprise_btn", nav, "makeover/surprise_button", -210, 0, () => { });
        kit.Title("SurpriseText", button.gameObject, "Surprise!", 33, "#ffffff", 42, 6, 150).Outline = Rgba.Hex("#6a3fb0");
        var surprise = button.gameObject.AddComponent<SurpriseMe>();
        surprise.Stage = stage;
        surprise.Grids = p.GridParts.Select(gp => gp.Grid.GetComponent<ItemGrid>()!).ToList();
        if (tints != null) surprise.Picked = tints.Cleared;
        button.AddListener(surprise.Click);
        button.AddListener(() => SoundManager.Instance?.ClickPlay());
    }

    // ---- the tray and its grids ----

    /// <summary>Builds the tray one grid a step (each grid makes ten cards), saying how far it has come (0 to 1).</summary>
    private IEnumerable<float> BuildTray(Parts p, SceneBuilder b)
    {
        var kit = p.Kit;
        p.Tray = kit.Empty("Tray", p.Canvas);
        var trayImage = kit.Picture("TrayCard", p.Tray, "makeover/tray");
        trayImage.Size = new Vector2(1060, MakeoverLayout.TrayHeight);
        var sparkle = b.Use(kit.Art.Get("selection/sparkle"));
        foreach (var info in Categories)
        {
            var gp = new GridParts { Info = info };
            var grid = kit.Empty($"Grid_{info.Name}", p.Tray);
            gp.Grid = grid;
            var header = MakeoverLayout.TrayHeight / 2f - 78f;
            kit.Title("Heading", grid, info.Title, 60, "#c2407e", 0, header, 560);
            var cross = kit.Button($"Cross_{info.Name}", grid, "makeover/cross_card", -400, header - 4, () => { });
            cross.gameObject.LocalScale = new Vector3(1, 1, 1);
            cross.gameObject.GetComponent<Image>()!.Size = new Vector2(136, 136);
            var crossMark = kit.Picture("Mark", cross.gameObject, "makeover/card_mark");
            crossMark.Size = new Vector2(136, 136);
            // the cross's second child is its mark: put a spacer first
            crossMark.gameObject.SetActive(false);
            var spacer = kit.Empty("Face", cross.gameObject);
            spacer.SetSiblingIndex(0);
            gp.Cross = cross.gameObject;

            var items = kit.Empty("Items", grid, 0, -58);
            var count = ItemCatalog.Count(info.Category);
            for (var i = 0; i < count; i++) gp.Buttons.Add(ItemButton(p, b, items, info, i, count));
            gp.Buttons[0].AddComponent<DefaultFocus>(); // the keyboard starts a grid on its first item

            var pager = grid.AddComponent<GridPager>();
            pager.Items = items;
            pager.PrevPage = kit.Button($"PrevPage_{info.Name}", grid, "makeover/page_left", -PagerX, -58, pager.ShowPreviousPage).gameObject;
            pager.NextPage = kit.Button($"NextPage_{info.Name}", grid, "makeover/page_right", PagerX, -58, pager.ShowNextPage).gameObject;
            foreach (var arrow in new[] { pager.PrevPage, pager.NextPage })
                arrow.RequireComponent<Button>().AddListener(() => SoundManager.Instance?.ClickPlay());
            pager.PageLabel = kit.Title("PageNumber", grid, "", 40, "#8a4fa3", 410, header, 160);

            // The sparkles of a pick follow the spot on the girl where the item sits.
            var effect = StepCompletePanel.Burst(kit, p.Canvas, $"Sparkle_{info.Name}", sparkle, 0, 0, 90, 360, 16);
            effect.SpeedMin = 120;
            effect.SpeedMax = 420;
            effect.Gravity = new Vector2(0, -300);
            effect.LifetimeMin = 0.5f;
            effect.LifetimeMax = 0.9f;
            effect.StartSize = 46;
            effect.EndSize = 8;
            effect.EmitRadius = 60;
            var follow = effect.gameObject.AddComponent<FollowGirlPoint>();
            follow.Point = ItemFocus.RigPoint(info.Category);
            var figures = p.Figures;
            var rigs = p.Rigs;
            follow.Rig = () =>
            {
                for (var g = 0; g < figures.Count; g++) if (figures[g].ActiveSelf) return rigs[g].Root;
                return null;
            };
            gp.Sparkle = effect;

            grid.SetActive(false);
            p.Grids.Add(grid);
            p.GridParts.Add(gp);
            p.Icons.Add(Icon(kit, info.Category));
            yield return p.Grids.Count / (float)Categories.Count;
        }
        BuildCompletion(p);
    }

    /// <summary>An item's card: the item itself fitted on a rounded card, the picked mark, and maybe a lock.</summary>
    private GameObject ItemButton(Parts p, SceneBuilder b, GameObject items, CategoryInfo info, int index, int count)
    {
        var kit = p.Kit;
        var card = kit.Button(ItemName(info, index), items, "makeover/card", 0, 0, () => { });
        card.gameObject.GetComponent<Image>()!.Size = new Vector2(GridPager.Cell, GridPager.Cell);
        // The item's picture (what the girl wears) is the first child's sprite; the card shows it cropped
        // to the category's part of her, so nothing of it spills over the card's edge.
        var picture = kit.Empty("Picture", card.gameObject);
        var image = picture.AddComponent<Image>();
        image.Sprite = b.Use(content.Characters.Item(info.Category, index));
        image.Size = new Vector2(2, 2);
        image.Color = Rgba.White.WithAlpha(0);
        image.RaycastTarget = false;
        kit.Picture("Crop", picture, Crop(kit, info.Category, index, 150f), 0, 4);
        var mark = kit.Picture("Mark", card.gameObject, "makeover/card_mark");
        mark.Size = new Vector2(GridPager.Cell, GridPager.Cell);
        mark.gameObject.SetActive(false);

        if (LockOf(index, count) is { } kind) AddLock(p, card.gameObject, kind);
        return card.gameObject;
    }

    private static void AddLock(Parts p, GameObject item, Locking kind)
    {
        var kit = p.Kit;
        var key = kind switch { Locking.Inapp => "makeover/lock_coin", Locking.Reward => "makeover/lock_video", _ => "makeover/lock_daily" };
        var lockImage = kit.Picture(item.Name + "_Lock", item, key);
        lockImage.Size = new Vector2(GridPager.Cell, GridPager.Cell);
        lockImage.RaycastTarget = true;
        var lockObject = lockImage.gameObject;
        // A coin lock's price: the first child of its first child.
        if (kind == Locking.Inapp)
        {
            var tag = kit.Picture("Tag", lockObject, "makeover/price_tag", 0, -56).gameObject;
            kit.Label("Price", tag, "0", 40, "#9a6410", 20, 0, 120);
        }
        else kit.Empty("Tag", lockObject);
        var lockBtn = lockObject.AddComponent<Lock_Btn>();
        lockBtn.GetLocking = kind;
        var button = lockObject.AddComponent<Button>();
        button.AddListener(lockBtn.ClickLock);
        if (kind != Locking.daily_reward) button.AddListener(() => SoundManager.Instance?.ClickPlay());
    }

    /// <summary>The page arrows' distance from the grid's middle: their finger-wide press areas stay on the screen.</summary>
    private const float PagerX = 474;

    /// <summary>The task icon of a category: its first item cropped into a round badge.</summary>
    internal static Sprite Icon(SceneKit kit, ItemCategory category) => kit.B.Use(CategoryIcon(kit.Art, category));

    /// <summary>A category's round badge (its first item cropped into the ring), as the stage's task icon shows it.</summary>
    public static Sprite CategoryIcon(ArtLibrary art, ItemCategory category)
    {
        var ring = InnerSvg(art.SvgText("makeover/icon_ring"));
        return art.Generated($"makeover/icon/{category}", new Vector2(170, 170), ring + Cropped(category, 0, 112f, new Vector2(85, 85)));
    }

    /// <summary>An item cropped to its category's part of the girl and fitted into a square of <paramref name="fit"/> units.</summary>
    private static Sprite Crop(SceneKit kit, ItemCategory category, int index, float fit)
    {
        var box = ItemFocus.Of(category);
        var s = Math.Min(fit / box.W, fit / box.H);
        var size = new Vector2(MathF.Ceiling(box.W * s), MathF.Ceiling(box.H * s));
        var clip = $"<defs><clipPath id=\"crop\"><rect width=\"{size.X}\" height=\"{size.Y}\"/></clipPath></defs>";
        return kit.B.Use(kit.Art.Generated($"makeover/card/{category}/{index}", size, clip + $"<g clip-path=\"url(#crop)\">{Cropped(category, index, fit, size / 2)}</g>"));
    }

    private static string Cropped(ItemCategory category, int index, float fit, Vector2 centre)
    {
        var box = ItemFocus.Of(category);
        var s = Math.Min(fit / box.W, fit / box.H);
        // A hairdo's card shows its back layer behind the front, as she will wear it.
        var inner = (category == ItemCategory.Hair ? InnerSvg(CharacterArt.ItemSvg(category, index, back: true)) : "") + InnerSvg(CharacterArt.ItemSvg(category, index));
        var tx = centre.X - box.Centre.X * s;
        var ty = centre.Y - box.Centre.Y * s;
        return $"<g transform=\"translate({tx.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)},{ty.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)}) scale({s.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture)})\">{inner}</g>";
    }

    private static string InnerSvg(string svg)
    {
        var open = Regex.Match(svg, "<svg\\b[^>]*>", RegexOptions.Singleline);
        var close = svg.LastIndexOf("</svg>", StringComparison.Ordinal);
        return svg[(open.Index + open.Length)..close];
    }

    private void BuildCompletion(Parts p)
    {
        var kit = p.Kit;
        var done = kit.Empty("Complete", p.Canvas);
        done.SetActive(false);
        p.Grids.Add(done);
    }

    // ---- navigation, top bar, locks, settings ----

    private void BuildNavigation(Parts p)
    {
        var kit = p.Kit;
        var nav = kit.Empty("NavBar", p.Canvas);
        var next = kit.Button("Next", nav, "ui/button_next", 360, 0, () => { });
        next.gameObject.LocalScale = Vector3.Zero;
        next.gameObject.SetActive(false);
        next.gameObject.AddComponent<DefaultFocus>().Priority = 2; // once it shows, the keyboard goes on with it
        p.Next = next.gameObject;
        var back = kit.Button("Previos", nav, "makeover/back_button", -420, 0, () => { });
        back.gameObject.SetActive(false);
        p.Previos = back.gameObject;

        // Low beside her on the floor, where Next comes after the first pick: clear of the room's props,
        // the Surprise button and the grid; the words on one line.
        var hint = kit.Picture("working2", nav, "makeover/hint_bubble", 190, 30).gameObject;
        kit.Title("HintText", hint, "Tap an item!", 30, "#8a4fa3", 42, 8, 236);
        hint.LocalScale = Vector3.Zero;
        hint.AddComponent<HintUntilPick>().Next = p.Next;
        p.Working2 = hint;

        var done = p.Grids[^1];
        var arrow = kit.Empty("downArrow", p.Canvas);
        var panel = StepCompletePanel.Build(kit, done, p.Next, p.Previos, arrow, () =>
        {
            SoundManager.Instance?.ClickNext();
            p.Loading.SetActive(true);
        }, p.TaskIcon);
        SetFlag(panel);
        p.Complete = panel;
    }

    private void BuildTopBar(Parts p)
    {
        var kit = p.Kit;
        var bar = kit.Empty("TopBar", p.Canvas);
        p.SettingsButton = kit.Button("Seettintbn", bar, "selection/settings_button", -440, -120, () => { }).gameObject;

        var progress = kit.Picture("working1", bar, "makeover/progress_frame", -50, -120).gameObject;
        progress.GetComponent<Image>()!.Size = new Vector2(330, 58);
        var fill = kit.Picture("Fillmage", progress, "makeover/progress_fill");
        fill.Size = new Vector2(310, 32);
        fill.Filled = true;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        var star = kit.Picture("Star", progress, "makeover/progress_star", -168, 0).gameObject;
        star.SetActive(false);
        // After the star: the stage shows the star as the bar's second child.
        StageChrome.JourneyStops(kit, progress, 310, Math.Max(1, Array.IndexOf(new[] { "Spa", "Makeup", "Dress", "Accessories" }, Name)), -54);
        progress.LocalScale = Vector3.Zero;
        p.Working1 = progress;
        p.Fill = fill;

        var icon = kit.Picture("taskIcon", bar, Icon(kit, Categories[0].Category), -440, -270);
        p.TaskIcon = icon.gameObject;

        SelectionScene.BuildWallet(kit, p.Canvas);
        var bonus = kit.Button("EarnByReward", bar, "makeover/video_bonus", 400, -260, () => { });
        bonus.gameObject.LocalScale = new Vector3(0.85f, 0.85f, 1);
        SceneKit.AtLeastAFinger(bonus);
        kit.Title("BonusText", bonus.gameObject, "+100", 34, "#ffffff", 0, -84, 200).Outline = Rgba.Hex("#6a3fc0");
    }

    private void BuildLocks(Parts p, SceneBuilder b)
    {
        var kit = p.Kit;
        var handling = kit.Empty("OutsideLockHandling", p.Canvas).AddComponent<OutsideLockHandling>();
        handling.randomPoints = Prices.ToList();
        var unlock = StepCompletePanel.Burst(kit, p.Canvas, "unlockPS", b.Use(kit.Art.Get("selection/sparkle")), 0, 0, 90, 360, 24);
        unlock.SpeedMin = 200;
        unlock.SpeedMax = 520;
        unlock.Gravity = new Vector2(0, -500);
        handling.unlockPS = unlock;

        var (poor, poorCard) = kit.Panel("notEnoughCoinPopUp", p.Canvas, "NotEnoughCard", "Not enough coins");
        kit.Picture("Illustration", poorCard, "ui/notice_not_enough_coins", 0, 40).gameObject.LocalScale = new Vector3(0.75f, 0.75f, 1);
        kit.Label("Why", poorCard, "Watch a video for 100 coins,\nor finish a makeover to earn more!", 42, "#8a4fa3", 0, -300, 780, 150);
        var poorOk = kit.CardPill("NotEnough_Ok", poorCard, "ui/button_ok", 0, -420, handling.OkForNotEnough);
        kit.Title("OkText", poorOk.gameObject, "OK", 60, "#ffffff", 0, 4, 300).Outline = Rgba.Hex("#3f8f2a");
        handling.notEnoughCoinPopUp = poor;

        var (daily, dailyCard) = kit.Panel("dailyUnlockPop", p.Canvas, "DailyCard", "Daily reward");
        kit.Picture("Illustration", dailyCard, "ui/notice_daily_reward", 0, 40).gameObject.LocalScale = new Vector3(0.75f, 0.75f, 1);
        kit.Label("Why", dailyCard, "This one comes with the\nday-7 daily reward!", 42, "#8a4fa3", 0, -300, 780, 150);
        var dailyOk = kit.CardPill("Daily_Ok", dailyCard, "ui/button_ok", 0, -420, handling.OkForDailyPopup);
        kit.Title("OkText", dailyOk.gameObject, "OK", 60, "#ffffff", 0, 4, 300).Outline = Rgba.Hex("#3f8f2a");
        handling.dailyUnlockPop = daily;

        var bonus = p.Canvas.Find("TopBar/EarnByReward")!.RequireComponent<Button>();
        bonus.AddListener(() => PanelAnimations.ButtonSquash(bonus.gameObject));
        bonus.AddListener(() => SoundManager.Instance?.ClickPlay());
        bonus.AddListener(handling.EarnByReward);
    }

    private void BuildSettings(Parts p)
    {
        var kit = p.Kit;
        var (panel, card) = kit.Panel("setting_panel", p.Canvas, "SettingCard", "Settings");
        p.SettingPanel = panel;
        var size = card.GetComponent<Image>()!.Size;
        p.SettingsClose = kit.Button("Cross_btn", card, "ui/button_close", size.X / 2 - 50, size.Y / 2 - 60, () => { }).gameObject;
        p.SettingsClose.GetComponent<Image>()!.Size *= SceneKit.CloseButtonGrowth;
        SceneKit.Repress(p.SettingsClose.GetComponent<Button>()!);
        var settings = card.AddComponent<Setting_Assistant>();
        (GameObject On, GameObject Off) Switch(string name, float y, Action flip)
        {
            kit.Title(name + "_Label", card, name, 62, "#8a4fa3", -150, y, 420).Align = TextAlign.Left;
            var on = kit.Button(name + "_On", card, $"ui/{name.ToLowerInvariant()}_on", 230, y, flip).gameObject;
            var off = kit.Button(name + "_Off", card, $"ui/{name.ToLowerInvariant()}_off", 230, y, flip).gameObject;
            foreach (var o in new[] { on, off }) o.RequireComponent<Button>().AddListener(() => SoundManager.Instance?.ClickPlay());
            off.SetActive(false);
            return (on, off);
        }
        (settings.Sound_On, settings.Sound_Off) = Switch("Sound", 220, settings.OnCheckSound);
        (settings.Music_On, settings.Music_Off) = Switch("Music", -20, settings.OnCheckMusic);
        (settings.Vibrate_On, settings.Vibrate_Off) = Switch("Vibration", -260, settings.OnCheckVibrate);
    }

    /// <summary>Wires what every stage controller shares: the skeleton's fields and its buttons.</summary>
    protected static void WireSkeleton(StageSkeleton stage, Parts p)
    {
        stage.All_Ch = p.Figures.ToList();
        stage.Grid = p.Grids.ToList();
        stage.iconSprite = p.Icons.ToList();
        stage.Next = p.Next;
        stage.Previos = p.Previos;
        stage.working1 = p.Working1;
        stage.working2 = p.Working2;
        stage.Fillmage = p.Fill;
        stage.setting_panel = p.SettingPanel;
        stage.taskIcon = p.TaskIcon;
        stage.Seettintbn = p.SettingsButton;
        stage.Cross_btn = p.SettingsClose;
        var next = p.Next.RequireComponent<Button>();
        next.AddListener(stage.ClickNext);
        next.AddListener(stage.ClickNextSound);
        // No interstitial between categories: it would stop the player every few seconds.
        var back = p.Previos.RequireComponent<Button>();
        back.AddListener(stage.ClickBack);
        back.AddListener(stage.ClickSound);
        p.SettingsButton.RequireComponent<Button>().AddListener(stage.CheckSetting);
        p.SettingsClose.RequireComponent<Button>().AddListener(stage.Settingcross);
    }

    /// <summary>Wires a grid's buttons to its item script: each item with its own index, the cross to the removal.</summary>
    protected static void WireGrid(ItemGrid script, GridParts gp, Action<int> pick, Action cross)
    {
        script.Select = gp.Buttons.ToList();
        script.crossButton = gp.Cross;
        script.Sibling_Pref = $"Grid_{gp.Info.Name}_Opened";
        for (var i = 0; i < gp.Buttons.Count; i++)
        {
            var index = i;
            gp.Buttons[i].RequireComponent<Button>().AddListener(() => pick(index));
        }
        gp.Cross.RequireComponent<Button>().AddListener(cross);
    }

    /// <summary>Where the makeup is shown again: her own face layers and the makeup slots, in the order of its saved keys.</summary>
    protected static readonly (CharacterLayer Layer, ItemCategory Category)[] MakeupSlots =
    {
        (CharacterLayer.Blush, ItemCategory.Blush), (CharacterLayer.OwnBrows, ItemCategory.Eyebrow), (CharacterLayer.OwnMouth, ItemCategory.Lips),
        (CharacterLayer.Tattoo, ItemCategory.Tattoo), (CharacterLayer.Necklace, ItemCategory.Necklace), (CharacterLayer.OwnEyes, ItemCategory.Eyes),
    };

    /// <summary>Where the dress is shown again, in the order of its saved keys.</summary>
    protected static readonly (CharacterLayer Layer, ItemCategory Category)[] DressSlots =
    {
        (CharacterLayer.Frock, ItemCategory.Frock), (CharacterLayer.Shirt, ItemCategory.Shirt), (CharacterLayer.Pants, ItemCategory.Pants),
        (CharacterLayer.Bag, ItemCategory.Bag), (CharacterLayer.HairBand, ItemCategory.HairBand), (CharacterLayer.Earrings, ItemCategory.Earrings),
    };

    /// <summary>The saved picks of a stage, each on its layer of the girl, read by a carry-over component.</summary>
    protected void CarryOver(CharacterRig rig, (CharacterLayer Layer, ItemCategory Category)[] slots, string[] keys, SceneBuilder b)
    {
        for (var i = 0; i < slots.Length; i++) CarryOver(rig, slots[i].Layer, slots[i].Category, keys[i], b);
    }

    /// <summary>A carry-over component on one of the girl's layers: it shows the saved pick of a category.</summary>
    protected void CarryOver(CharacterRig rig, CharacterLayer layer, ItemCategory category, string key, SceneBuilder b)
    {
        var o = rig.Layer(layer);
        var show = o.AddComponent<Get_SettingItem>();
        show.Pref_Name = key;
        // Her own eyes, brows and lips carry the pick: taken off, her own picture stays.
        if (layer is CharacterLayer.OwnBrows or CharacterLayer.OwnEyes or CharacterLayer.OwnMouth) show.HerOwn = o;
        show.TintKey = TintSwatches.KeyOf(key);
        show.Tinted = (item, tint) => content.Characters.TintedItem(category, item, tint);
        for (var i = 0; i < ItemCatalog.Count(category); i++) show.All_Sp.Add(b.Use(content.Characters.Item(category, i)));
        o.SetActive(true);
    }
}
