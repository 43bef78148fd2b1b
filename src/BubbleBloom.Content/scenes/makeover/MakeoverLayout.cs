using System.Numerics;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes.Makeover;

/// <summary>
/// Places a makeover stage on the screen and again whenever the window changes shape. Portrait: the top
/// bar on the top edge, the item tray on the bottom edge, Next and Back just above the tray, and the
/// girl's stage scaled to the room left between them. Landscape: the girl large on the left
/// (<see cref="ScreenLayout.FigureArea"/>), the tray with Next and Back over it in the work area beside her,
/// the top bar's buttons in the corners and its progress over the tray.
/// </summary>
public sealed class MakeoverLayout : Component
{
    /// <summary>How tall the tray is: a header with the category's name and two rows of item cards.</summary>
    public const float TrayHeight = 640f;
    public const float TopBarHeight = 250f;

    public GameObject TopBar = null!;
    public GameObject Tray = null!;
    public GameObject NavBar = null!;
    public GameObject Stage = null!;
    public Image Backdrop = null!;

    /// <summary>A band kept under the tray (the colour swatches), on the bottom edge.</summary>
    public float BandBelowTray;

    /// <summary>The height of the room between the top bar and the tray that the girl at scale 1 fills.</summary>
    public float FigureHeight = 1560f;

    /// <summary>The scene's layout, for the shared areas of the wide arrangement.</summary>
    public ScreenLayout Screen = null!;

    /// <summary>How tall the tray and what stands over it (Next, Back and the hint) are together, from the tray's centre down and up.</summary>
    private const float WorkBelow = TrayHeight / 2f, WorkAbove = TrayHeight / 2f + 90f + 230f;
    /// <summary>The largest the tray grows beside the girl.</summary>
    public const float MaxWideTrayScale = 1.3f;

    private Vector2 laidOutFor = new(-1);
    private readonly Dictionary<GameObject, float> barX = new();

    public float Top => World.Screen.UnitsHeight / 2f;

    protected override void Start() => Lay();

    protected override void Update()
    {
        if (World.Screen.Units != laidOutFor) Lay();
    }

    public void Lay()
    {
        laidOutFor = World.Screen.Units;
        // What the top bar's buttons were built at in the portrait column.
        for (var i = 0; i < TopBar.ChildCount; i++)
        {
            var child = TopBar.GetChild(i);
            if (!barX.ContainsKey(child)) barX[child] = child.LocalPosition.X;
        }
        if (World.Screen.Landscape) LayWide();
        else LayTall();
        var native = Backdrop.Sprite?.Size ?? Backdrop.Size;
        var w = World.Screen.UnitsWidth;
        var h = Math.Max(2520f, Top * 2);
        // Wide, the room covers the screen keeping its shape.
        Backdrop.Size = World.Screen.Landscape ? native * Math.Max(w / native.X, Top * 2 / native.Y) : new Vector2(ScreenInfo.DesignWidth, h);
    }

    private void LayWide()
    {
        var l = Screen;
        TopBar.LocalPosition = new Vector3(0, l.SafeTop, 0);
        var work = l.WorkArea;
        foreach (var (child, x) in barX)
        {
            // The progress goes over the tray, the buttons to their corners.
            var wideX = child.Name == "working1" ? work.X : SceneKit.CornerX(l, x);
            child.LocalPosition = child.LocalPosition with { X = wideX };
        }
        var below = WorkBelow + BandBelowTray;
        var s = Math.Min(MaxWideTrayScale, Math.Min(work.Width / (TrayHeight * 1.72f), work.Height / (below + WorkAbove)));
        var trayY = work.Y - (WorkAbove - below) / 2f * s;
        Tray.LocalPosition = new Vector3(work.X, trayY, 0);
        Tray.LocalScale = new Vector3(s, s, 1);
        NavBar.LocalPosition = new Vector3(work.X, trayY + (TrayHeight / 2f + 90f) * s, 0);
        NavBar.LocalScale = new Vector3(s, s, 1);
        var figure = l.FigureArea;
        var scale = Math.Clamp(figure.Height / FigureHeight, 0.5f, 1f);
        Stage.LocalScale = new Vector3(scale, scale, 1);
        Stage.LocalPosition = new Vector3(figure.X, figure.Y - 60f * scale, 0);
    }

    private void LayTall()
    {
        // Inside the bands kept for the banners, when the run serves them.
        var top = Top - ScreenLayout.BannerBandOf(World);
        foreach (var (child, x) in barX) child.LocalPosition = child.LocalPosition with { X = x };
        Tray.LocalScale = Vector3.One;
        NavBar.LocalScale = Vector3.One;
        TopBar.LocalPosition = new Vector3(0, top, 0);
        var bottom = -top + BandBelowTray;
        Tray.LocalPosition = new Vector3(0, bottom + TrayHeight / 2f + 10f, 0);
        NavBar.LocalPosition = new Vector3(0, bottom + TrayHeight + 90f, 0);
        var roomTop = top - TopBarHeight + 80f;
        var roomBottom = bottom + TrayHeight + 10f;
        var room = roomTop - roomBottom;
        var scale = Math.Clamp(room / FigureHeight, 0.5f, 1f);
        Stage.LocalScale = new Vector3(scale, scale, 1);
        Stage.LocalPosition = new Vector3(0, (roomTop + roomBottom) / 2f - 60f * scale, 0);
    }
}

/// <summary>
/// Lays a grid's item buttons out in pages of two rows of four, in their order on screen (which the
/// grid's shuffle may change), and shows one page at a time with the arrows at the tray's sides.
/// </summary>
public sealed class GridPager : Component
{
    public const int Columns = 4, Rows = 2, PerPage = Columns * Rows;
    public const float Cell = 206f, Gap = 18f;

    /// <summary>The object whose children are the item buttons, in screen order.</summary>
    public GameObject Items = null!;
    public GameObject PrevPage = null!;
    public GameObject NextPage = null!;
    public TextLabel? PageLabel;

    public int Page { get; private set; }

    public int Pages => Math.Max(1, (Items.ChildCount + PerPage - 1) / PerPage);

    protected override void Start() => Lay();

    protected override void Update() => Lay();

    public void ShowNextPage() => Turn(+1);

    public void ShowPreviousPage() => Turn(-1);

    private void Turn(int by)
    {
        var to = Math.Clamp(Page + by, 0, Pages - 1);
        if (to == Page) return;
        Page = to;
        Lay();
        // The new page slides in from the side it came from.
        var x = Items.LocalPosition;
        Items.LocalPosition = new Vector3(by * 90f, x.Y, 0);
        World.Tweens.LocalMoveX(Items, 0f, 0.25f);
    }

    private void Lay()
    {
        Page = Math.Clamp(Page, 0, Pages - 1);
        var n = Items.ChildCount;
        for (var i = 0; i < n; i++)
        {
            var button = Items.GetChild(i);
            var page = i / PerPage;
            var slot = i % PerPage;
            var onPage = page == Page;
            if (button.ActiveSelf != onPage) button.SetActive(onPage);
            if (!onPage) continue;
            var col = slot % Columns;
            var row = slot / Columns;
            var x = (col - (Columns - 1) / 2f) * (Cell + Gap);
            var y = ((Rows - 1) / 2f - row) * (Cell + Gap);
            var p = button.LocalPosition;
            if (p.X != x || p.Y != y) button.LocalPosition = new Vector3(x, y, 0);
        }
        var many = Pages > 1;
        if (PrevPage.ActiveSelf != (many && Page > 0)) PrevPage.SetActive(many && Page > 0);
        if (NextPage.ActiveSelf != (many && Page < Pages - 1)) NextPage.SetActive(many && Page < Pages - 1);
        if (PageLabel != null)
        {
            var text = many ? $"{Page + 1}/{Pages}" : "";
            if (PageLabel.Text != text) PageLabel.Text = text;
        }
    }
}

/// <summary>Keeps an effect on one point of the chosen girl, so the sparkles of a pick play where the item sits.</summary>
public sealed class FollowGirlPoint : Component
{
    /// <summary>The rig root of the girl on stage (looked up each frame: the chosen girl is known only when the stage starts).</summary>
    public Func<GameObject?> Rig = () => null;

    /// <summary>The point under the rig's root (y up).</summary>
    public Vector2 Point;

    protected override void Update()
    {
        var rig = Rig();
        if (rig == null) return;
        var at = Vector2.Transform(Point, rig.WorldMatrix);
        gameObject.Position = new Vector3(at.X, at.Y, 0);
    }
}

/// <summary>The blush brush: when switched on it sweeps over her cheek a few times, then rests, faded, by her face.</summary>
public sealed class BrushSweep : Component
{
    public Vector3 Rest;

    protected override void OnEnable()
    {
        var o = gameObject;
        var start = o.LocalPosition;
        var image = o.GetComponent<Image>();
        if (image != null) image.Alpha = 1f;
        World.Tweens.LocalMoveX(o, start.X + 70f, 0.28f).SetEase(Ease.InOutCirc).SetLoops(6, LoopType.Yoyo).OnComplete(() =>
        {
            World.Tweens.LocalMove(o, Rest, 0.6f);
            // It stays switched on (a second blush pick leaves it alone) but fades out of the way.
            if (image != null) World.Tweens.Fade(image, 0f, 0.6f);
        });
    }
}

/// <summary>The "tap an item" hint: it goes once the player has picked (Next shows for the first time).</summary>
public sealed class HintUntilPick : Component
{
    public GameObject Next = null!;
    private bool going, gone;

    protected override void Update()
    {
        // Gone for good, even if the stage's hint shows later than the first pick.
        if (gone) { if (gameObject.LocalScale != Vector3.Zero) { World.Tweens.Kill(gameObject); gameObject.LocalScale = Vector3.Zero; } return; }
        if (going || !Next.ActiveSelf) return;
        going = true;
        World.Tweens.Kill(gameObject);
        World.Tweens.Scale(gameObject, 0f, 0.3f).SetEase(Ease.InBack).OnComplete(() => gone = true);
    }
}
