using System.Numerics;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes;

/// <summary>An edge of the screen an object keeps to.</summary>
public enum Edge { Top, Bottom, Left, Right }

/// <summary>A rectangle of the world by its centre and size (y up).</summary>
public readonly record struct Area(float X, float Y, float Width, float Height)
{
    public float Left => X - Width / 2f;
    public float Right => X + Width / 2f;
    public float Top => Y + Height / 2f;
    public float Bottom => Y - Height / 2f;

    public static Area FromEdges(float left, float right, float bottom, float top) =>
        new((left + right) / 2f, (bottom + top) / 2f, right - left, top - bottom);
}

/// <summary>
/// Keeps a scene's objects placed from the screen: on an edge, at a share of the way from the centre to
/// the top or the bottom, on the stage, or covering the drawn area. Every rule runs when it is added and
/// again, in the order the rules were added, whenever the drawn area changes shape (a resized window,
/// full screen, a scene built at one size and shown at another). Panels and other switched-off objects
/// are placed too, so they open in the right place. One per scene; <see cref="SceneKit"/> makes it.
/// </summary>
public sealed class ScreenLayout : Component
{
    /// <summary>The screen height the stage is drawn for: the phone's 9:20.</summary>
    public const float StageHeight = 2400f;
    /// <summary>The stage never shrinks below this, whatever the shape.</summary>
    public const float MinStageScale = 0.78f;

    private readonly List<Rule> rules = new();
    private Vector2 placedFor = new(float.NaN);
    /// <summary>The regions of the scene: for each holder, the area its children keep to, in the holder's own units.</summary>
    private readonly Dictionary<GameObject, Func<Area>> regions = new();

    private sealed record Rule(GameObject? Target, string Name, Action<ScreenLayout> Place);

    /// <summary>World units visible from the bottom edge to the top edge of the drawn area.</summary>
    public float Height => World.Screen.UnitsHeight;
    public float Width => World.Screen.UnitsWidth;
    public float Top => Height / 2f;
    public float Bottom => -Height / 2f;
    public float Right => Width / 2f;
    public float Left => -Width / 2f;

    /// <summary>
    /// Height kept free at the top and at the bottom edge for the banners (a 50-point banner is 150 units,
    /// plus a gap) while ads are served, so that the top bar and the bottom buttons stay pressable.
    /// </summary>
    public const float BannerHeight = 160f;

    /// <summary>The band kept for banners now: none when the run serves no ads.</summary>
    public float BannerBand => BannerBandOf(World);

    /// <summary>The band kept for banners in <paramref name="world"/>: none when the run serves no ads.</summary>
    public static float BannerBandOf(GameWorld world) => world.Services.Get<Ads.AdSettings>() is { Mode: not "off" } ? BannerHeight : 0f;

    /// <summary>The top and bottom edges of what the scene may use for its own buttons (inside the banner bands).</summary>
    public float SafeTop => Top - BannerBand;
    public float SafeBottom => Bottom + BannerBand;

    /// <summary>
    /// The stage's scale: 1 on a 9:20 screen or a taller one, less on a shorter one (or with banners); on a
    /// landscape screen what fills the height of the figure's area.
    /// </summary>
    public float StageScale => Landscape
        ? Math.Clamp(FigureArea.Height / LandscapeFigureHeight, 0.4f, 1f)
        : Math.Clamp((Height - 2 * BannerBand) / StageHeight, BannerBand > 0 ? MinStageScaleWithBanners : MinStageScale, 1f);

    // ---- the wide arrangement ----

    /// <summary>True when the window is wider than it is tall: the girl stands on one side, her tools and grids beside her.</summary>
    public bool Landscape => World.Screen.Landscape;

    /// <summary>How much of a stage drawn for the 9:20 screen a landscape screen shows in its height (a little less than its 2400: she is larger).</summary>
    public const float LandscapeFigureHeight = 2150f;
    /// <summary>The room the top bar takes under the top edge (inside the banner band): the work area starts under it.</summary>
    public const float TopBarBand = 250f;
    /// <summary>The share of the arrangement's width that the girl's side takes.</summary>
    public const float FigureShare = 0.42f;
    /// <summary>The widest arrangement relative to the height: a wider window keeps the girl and her work together in the middle, the bars keep to the corners.</summary>
    public const float MaxContentAspect = 2.1f;
    /// <summary>The margin kept between the work area and the sides of the screen.</summary>
    public const float SideMargin = 60f;

    /// <summary>The width the girl and her work share: the whole screen, or the middle of a very wide one.</summary>
    public float ContentWidth => Math.Min(Width, MaxContentAspect * Height);

    /// <summary>Where the girl stands: the left part of a landscape screen; the whole of a portrait one.</summary>
    public Area FigureArea
    {
        get
        {
            if (!Landscape) return Area.FromEdges(Left, Right, SafeBottom, SafeTop);
            var left = -ContentWidth / 2f;
            return Area.FromEdges(left, left + ContentWidth * FigureShare, SafeBottom, SafeTop);
        }
    }

    /// <summary>Where her tools, grids and buttons go: the right part of a landscape screen under the top bar; the whole of a portrait one.</summary>
    public Area WorkArea
    {
        get
        {
            if (!Landscape) return Area.FromEdges(Left, Right, SafeBottom, SafeTop);
            var left = -ContentWidth / 2f + ContentWidth * FigureShare;
            return Area.FromEdges(left, ContentWidth / 2f - SideMargin, SafeBottom + 40f, SafeTop - TopBarBand);
        }
    }

    /// <summary>The whole screen inside the banner bands.</summary>
    public Area SafeArea => Area.FromEdges(Left, Right, SafeBottom, SafeTop);

    /// <summary>
    /// The area that the children of <paramref name="parent"/> keep to, in its own units: a region's area
    /// (<see cref="AddRegion"/>), else the whole screen inside the banner bands.
    /// </summary>
    public Area FrameOf(GameObject? parent) =>
        parent != null && regions.TryGetValue(parent, out var area) ? area() : SafeArea;

    /// <summary>Whether <paramref name="o"/> is a region's holder.</summary>
    public bool IsRegion(GameObject? o) => o != null && regions.ContainsKey(o);

    /// <summary>Makes <paramref name="holder"/> a region: what is anchored under it keeps to <paramref name="area"/> (in the holder's units).</summary>
    public void AddRegion(GameObject holder, Func<Area> area) => regions[holder] = area;

    /// <summary>With the banner bands the stage may shrink further on short screens.</summary>
    public const float MinStageScaleWithBanners = 0.66f;

    /// <summary>How many times the rules have run because the shape changed (after the first placing).</summary>
    public int Relayouts { get; private set; }

    /// <summary>Adds a rule and runs it at once. <paramref name="target"/> only names it in the log and drops it when destroyed.</summary>
    public void Add(GameObject? target, Action<ScreenLayout> place)
    {
        var rule = new Rule(target, target?.Name ?? "(scene)", place);
        rules.Add(rule);
        if (float.IsNaN(placedFor.X)) placedFor = World.Screen.Units;
        Run(rule);
    }

    /// <summary>Places everything again when the drawn area has changed since it was last placed.</summary>
    public void Refresh()
    {
        // Both sides: a landscape screen keeps its height and changes its width.
        if (World.Screen.Units == placedFor) return;
        var first = float.IsNaN(placedFor.X);
        placedFor = World.Screen.Units;
        if (!first) Relayouts++;
        // A copy: a rule may add another.
        foreach (var rule in rules.ToArray()) Run(rule);
    }

    private void Run(Rule rule)
    {
        if (rule.Target is { IsDestroyed: true }) { rules.Remove(rule); regions.Remove(rule.Target); return; }
        try { rule.Place(this); }
        catch (Exception e)
        {
            // A broken rule is reported once and dropped; the rest of the screen is still placed.
            rules.Remove(rule);
            Log.Error($"ScreenLayout on '{rule.Name}' failed in Layout: {e.GetType().Name}: {e.Message}");
        }
    }

    // Placed before the scene's first frame, then checked once a frame (a compare of one number).
    protected override void Start() => Refresh();
    protected override void Update() => Refresh();
}
