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

    /// <summary>The look every loading screen shares with the splash: the bath-time backdrop, the wobbling logo, the bar.</summary>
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
