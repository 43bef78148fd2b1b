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
        var bg = kit.Picture("LoadingBackground", root, "splash/background");
        bg.Size = new Vector2(1080, Math.Max(2400, kit.Top * 2));
        root.AddComponent<PointerBlocker>().Size = bg.Size;
        var title = kit.Picture("Title", root, "splash/logo", 0, kit.Top * 0.28f).gameObject;
        var bar = kit.Picture("LoadingBar", root, "splash/progress_frame", 0, -kit.Top * 0.62f).gameObject;
        var slider = kit.Picture("slider", bar, "splash/progress_fill");
        slider.Filled = true;
        slider.FillMethod = FillMethod.Horizontal;
        slider.FillAmount = 0;
        kit.Title("LoadingText", root, "Loading...", 54, "#b04a86", 0, -kit.Top * 0.62f + 90);
        var loading = root.AddComponent<Loading_Start>();
        loading.sceneName = sceneName;
        loading.slider = slider;
        loading.Title = title;
        loading.Timer = 0.01f;
        loading.Mid = mid;
        root.SetActive(false);
        return root;
    }
}
