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
        var (title, slider) = BuildVisuals(kit, root);
        root.AddComponent<PointerBlocker>().Size = new Vector2(1080, Math.Max(2400, kit.Top * 2));
        var loading = root.AddComponent<Loading_Start>();
        loading.sceneName = sceneName;
        loading.slider = slider;
        loading.Title = title;
        loading.Timer = 0.01f;
        loading.Mid = mid;
        root.SetActive(false);
        return root;
    }

    /// <summary>The look every loading screen shares with the splash: the bath-time backdrop, the wobbling logo, the bar.</summary>
    public static (GameObject Title, Image Slider) BuildVisuals(SceneKit kit, GameObject root)
    {
        var bg = kit.Picture("Background", root, "splash/background");
        bg.Size = new Vector2(1080, Math.Max(2400, kit.Top * 2));
        var title = kit.Picture("Title", root, "splash/logo", 0, kit.Top * 0.28f).gameObject;
        var bar = kit.Picture("LoadingBar", root, "splash/progress_frame", 0, -kit.Top * 0.62f).gameObject;
        var slider = kit.Picture("slider", bar, "splash/progress_fill");
        slider.Filled = true;
        slider.FillMethod = FillMethod.Horizontal;
        slider.FillAmount = 0;
        kit.Title("LoadingText", root, "Loading...", 54, "#b04a86", 0, -kit.Top * 0.62f + 90);
        return (title, slider);
    }
}
