using System.Numerics;
using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes;

/// <summary>The in-between loading screen every stage leaves through: switched on, it loads its scene.</summary>
public static class LoadingScreen
{
    public static GameObject Build(SceneKit kit, GameObject parent, string sceneName, bool mid)
    {
        var root = kit.Empty("Loading", parent);
        var (title, slider) = BuildOwnLook(kit, root, sceneName);
        root.AddComponent<PointerBlocker>();
        kit.FillScreen(root);
        var loading = root.AddComponent<Loading_Start>();
        loading.sceneName = sceneName;
        loading.slider = slider;
        loading.Title = title;
        loading.Timer = 0.01f;
        loading.Mid = mid;
        root.SetActive(false);
        return root;
    }

    /// <summary>The picture of where the loading screen leads, or null for a destination without one.</summary>
    private static Sprite? Badge(SceneKit kit, string sceneName) => sceneName switch
    {
        "Spa" => kit.Art.Get("spa/soap"),
        "Makeup" => kit.Art.Get("makeover/blush_brush"),
        "Dress" => Makeover.MakeoverScene.Icon(kit, Art.Characters.ItemCategory.Frock),
        "Accessories" => Makeover.MakeoverScene.Icon(kit, Art.Characters.ItemCategory.Wings),
        "Final" => kit.Art.Get("final/camera_button"),
        "Selection" => kit.Art.Get("final/heart"),
        _ => null,
    };

    /// <summary>What the loading screen says on its way to a scene.</summary>
    public static string Heading(string sceneName) => sceneName switch
    {
        "Spa" => "Off to the spa!",
        "Makeup" => "Makeup time!",
        "Dress" => "To the wardrobe!",
        "Accessories" => "Time to accessorise!",
        "Final" => "Showtime!",
        "Selection" => "Back to the girls!",
        _ => "Getting ready...",
    };

    /// <summary>
    /// The look of a change of scene, unlike the splash so leaving a screen never looks like a restart:
    /// a candy-striped dressing-room wall with scalloped edges, a heading naming where the player is going,
    /// a round emblem of a mirror and a lipstick that wobbles among sparkles, and the bar under it.
    /// </summary>
    private static (GameObject Title, Image Slider) BuildOwnLook(SceneKit kit, GameObject root, string sceneName)
    {
        kit.Cover(kit.Picture("Background", root, "loading/background"));
        kit.Anchor(kit.Picture("EdgeTop", root, "loading/scallop").gameObject, Edge.Top, 55);
        var bottom = kit.Anchor(kit.Picture("EdgeBottom", root, "loading/scallop").gameObject, Edge.Bottom, 55);
        bottom.LocalScale = new Vector3(1, -1, 1);

        kit.AnchorShare(kit.Title("Heading", root, Heading(sceneName), 92, "#c2407e", 0, 0, 1000), 0.5f);
        var title = kit.AnchorShare(kit.Picture("Title", root, "loading/emblem").gameObject, 0.08f);
        // Each destination has its own badge on the emblem: soap for the spa, an item for each makeover
        // stage, the camera for the show, the girls' heart for the way back.
        if (Badge(kit, sceneName) is { } badge)
        {
            var ring = kit.Picture("DestinationRing", title, "makeover/icon_ring", 215, -205).gameObject;
            ring.LocalScale = new Vector3(1.3f, 1.3f, 1);
            var picture = kit.Picture("Destination", ring, badge);
            var size = picture.Size;
            var fit = 120f / Math.Max(size.X, size.Y);
            picture.Size = size * fit;
        }

        var sparkles = kit.Empty("Sparkles", title).AddComponent<ParticleEffect>();
        sparkles.Sprite = kit.B.Use(kit.Art.Get("selection/sparkle"));
        sparkles.Looping = true;
        sparkles.PlayOnEnable = true;
        sparkles.RatePerSecond = 9;
        sparkles.BurstCount = 0;
        sparkles.EmitRadius = 360;
        sparkles.LifetimeMin = 0.6f;
        sparkles.LifetimeMax = 1.2f;
        sparkles.SpeedMin = 10;
        sparkles.SpeedMax = 40;
        sparkles.StartSize = 30;
        sparkles.EndSize = 70;
        sparkles.StartColor = Rgba.White;
        sparkles.EndColor = Rgba.White.WithAlpha(0);

        var bar = kit.AnchorShare(kit.Picture("LoadingBar", root, "splash/progress_frame").gameObject, -0.5f);
        var slider = kit.Picture("slider", bar, "splash/progress_fill");
        slider.Filled = true;
        slider.FillMethod = FillMethod.Horizontal;
        slider.FillAmount = 0;
        kit.AnchorShare(kit.Title("LoadingText", root, "Loading...", 54, "#9a5ac8"), -0.5f, 90);
        return (title, slider);
    }

    /// <summary>The splash's look: the bath-time backdrop, the wobbling logo, the bar.</summary>
    public static (GameObject Title, Image Slider) BuildVisuals(SceneKit kit, GameObject root)
    {
        kit.Cover(kit.Picture("Background", root, "splash/background"));
        var title = kit.AnchorShare(kit.Picture("Title", root, "splash/logo").gameObject, 0.28f);
        var bar = kit.AnchorShare(kit.Picture("LoadingBar", root, "splash/progress_frame").gameObject, -0.62f);
        var slider = kit.Picture("slider", bar, "splash/progress_fill");
        slider.Filled = true;
        slider.FillMethod = FillMethod.Horizontal;
        slider.FillAmount = 0;
        kit.AnchorShare(kit.Title("LoadingText", root, "Loading...", 54, "#b04a86"), -0.62f, 90);
        return (title, slider);
    }
}
