using System.Numerics;
using BubbleBloom.Game.Ads;
using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes;

/// <summary>The first scene: the splash with its loading bar, the sleeping ad manager and the sound manager.</summary>
public sealed class SplashScene : SceneDefinition
{
    private readonly GameContent content;

    public SplashScene(GameContent content) => this.content = content;

    public override string Name => "Splash";

    public override IEnumerable<float> Build(SceneBuilder b)
    {
        var kit = new SceneKit(b, content);
        var canvas = kit.Empty("Canvas");
        var bg = kit.Picture("Background", canvas, "splash/background");
        bg.Size = new Vector2(1080, Math.Max(2400, kit.Top * 2));
        yield return 0.3f;

        var title = kit.Picture("Title", canvas, "splash/logo", 0, kit.Top * 0.28f).gameObject;
        yield return 0.5f;

        var bar = kit.Picture("LoadingBar", canvas, "splash/progress_frame", 0, -kit.Top * 0.62f).gameObject;
        var slider = kit.Picture("slider", bar, "splash/progress_fill");
        slider.Filled = true;
        slider.FillMethod = FillMethod.Horizontal;
        slider.FillAmount = 0;
        kit.Title("LoadingText", canvas, "Loading...", 54, "#b04a86", 0, -kit.Top * 0.62f + 90);
        yield return 0.7f;

        var ads = b.Create("adsmaner");
        ads.AddComponent<AdsManager>();
        ads.SetActive(false);

        SoundRig.Build(b, content.Sounds);
        yield return 0.9f;

        var splash = b.Create("SplashLoading").AddComponent<SplashLoading>();
        splash.sceneName = "Selection";
        splash.slider = slider;
        splash.Title = title;
        splash.Timer = 0.01f;
        splash.adsmaner = ads;
        yield return 1f;
    }
}
