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
        var (title, slider) = LoadingScreen.BuildVisuals(kit, canvas);
        RisingBubbles(kit, canvas, b.World.EffectsRandom);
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

    private const string BubbleSvg =
        "<defs><radialGradient id='g' cx='0.35' cy='0.3' r='0.75'><stop offset='0' stop-color='#ffffff' stop-opacity='0.95'/>" +
        "<stop offset='0.55' stop-color='#e9f6ff' stop-opacity='0.35'/><stop offset='1' stop-color='#b9dcff' stop-opacity='0.6'/></radialGradient></defs>" +
        "<circle cx='60' cy='60' r='56' fill='url(#g)' stroke='#ffffff' stroke-opacity='0.8' stroke-width='4'/>" +
        "<ellipse cx='40' cy='36' rx='14' ry='9' fill='#ffffff' opacity='0.9' transform='rotate(-30 40 36)'/>";

    /// <summary>Soap bubbles drifting up over the splash.</summary>
    private static void RisingBubbles(SceneKit kit, GameObject canvas, GameRandom random)
    {
        var sprite = kit.Art.Generated("splash/bubble", new Vector2(120, 120), BubbleSvg);
        for (var i = 0; i < 9; i++)
        {
            var bubble = kit.Picture($"Bubble_{i}", canvas, sprite, random.Range(-480f, 480f), random.Range(-kit.Top, kit.Top * 0.2f));
            var size = random.Range(0.35f, 1.1f);
            bubble.gameObject.LocalScale = new Vector3(size, size, 1);
            bubble.Alpha = 0.85f;
            bubble.gameObject.SetSiblingIndex(1); // just over the backdrop, under the logo and the bar
            bubble.gameObject.AddComponent<Movement>().movementVector = new Vector3(random.Range(-25f, 25f), random.Range(90f, 220f), 0);
        }
    }
}
