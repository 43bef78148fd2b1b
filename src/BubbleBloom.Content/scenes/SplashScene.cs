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
        var (title, slider) = LoadingScreen.BuildVisuals(kit, canvas);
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
