using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes;

/// <summary>An edge of the screen an object keeps to.</summary>
public enum Edge { Top, Bottom, Left, Right }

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
    private float placedForHeight = float.NaN;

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

    /// <summary>The stage's scale: 1 on a 9:20 screen or a taller one, less on a shorter one (or with banners).</summary>
    public float StageScale => Math.Clamp((Height - 2 * BannerBand) / StageHeight, BannerBand > 0 ? MinStageScaleWithBanners : MinStageScale, 1f);

    /// <summary>With the banner bands the stage may shrink further on short screens.</summary>
    public const float MinStageScaleWithBanners = 0.66f;

    /// <summary>How many times the rules have run because the shape changed (after the first placing).</summary>
    public int Relayouts { get; private set; }

    /// <summary>Adds a rule and runs it at once. <paramref name="target"/> only names it in the log and drops it when destroyed.</summary>
    public void Add(GameObject? target, Action<ScreenLayout> place)
    {
        var rule = new Rule(target, target?.Name ?? "(scene)", place);
        rules.Add(rule);
        if (float.IsNaN(placedForHeight)) placedForHeight = Height;
        Run(rule);
    }

    /// <summary>Places everything again when the drawn area has changed since it was last placed.</summary>
    public void Refresh()
    {
        if (Height == placedForHeight) return;
        var first = float.IsNaN(placedForHeight);
        placedForHeight = Height;
        if (!first) Relayouts++;
        // A copy: a rule may add another.
        foreach (var rule in rules.ToArray()) Run(rule);
    }

    private void Run(Rule rule)
    {
        if (rule.Target is { IsDestroyed: true }) { rules.Remove(rule); return; }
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
