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
        var canvas = b.Create("Canvas");
        var bg = b.Create("Background", canvas);
        bg.AddComponent<Image>().Size = new Vector2(1080, 2400);
        bg.GetComponent<Image>()!.Color = Rgba.Hex("#ffd6e8");
        yield return 0.3f;

        var title = b.Create("Title", canvas);
        title.LocalPosition = new Vector3(0, 420, 0);
        var titleImage = title.AddComponent<Image>();
        titleImage.Size = new Vector2(860, 420);
        titleImage.Color = Rgba.Hex("#ff8fc1");

        var bar = b.Create("LoadingBar", canvas);
        bar.LocalPosition = new Vector3(0, -700, 0);
        bar.AddComponent<Image>().Size = new Vector2(820, 80);
        var fill = b.Create("slider", bar);
        var slider = fill.AddComponent<Image>();
        slider.Size = new Vector2(790, 56);
        slider.Color = Rgba.Hex("#7ad7c9");
        slider.Filled = true;
        slider.FillMethod = FillMethod.Horizontal;
        yield return 0.7f;

        var ads = b.Create("adsmaner");
        ads.AddComponent<AdsManager>();
        ads.SetActive(false);

        var splash = b.Create("SplashLoading").AddComponent<SplashLoading>();
        splash.sceneName = "Selection";
        splash.slider = slider;
        splash.Title = title;
        splash.Timer = 0.01f;
        splash.adsmaner = ads;
        yield return 1f;
    }
}
