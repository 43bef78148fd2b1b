/*
 * Builds a simple stage in one step: a backdrop, the scene's name as its title, a loading screen
 * made for the next scene, and a single button. Tapping the button plays a sound if there is a
 * sound manager and switches that loading screen on, which is the way out of the scene.
 */
using System.Numerics;
using BubbleBloom.Game.Audio;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes;

/// <summary>A stage that is not built yet: a plain backdrop with its name and a button on to the next scene.</summary>
public sealed class StagePlaceholderScene : SceneDefinition
{
    private readonly GameContent content;
    private readonly string next;

    public StagePlaceholderScene(GameContent content, string name, string next)
    {
        this.content = content;
        Name = name;
        this.next = next;
    }

    public override string Name { get; }

    public override IEnumerable<float> Build(SceneBuilder b)
    {
        var kit = new SceneKit(b, content);
        var bg = b.Create("Background");
        var img = bg.AddComponent<Image>();
        img.Size = new Vector2(1080, 2520);
        img.Color = Rgba.Hex("#e6f7ff");
        var label = b.Create("Title", bg).AddComponent<TextLabel>();
        label.Text = Name;
        label.FontSize = 96;
        label.Color = Rgba.Hex("#6a4c93");
        var loading = LoadingScreen.Build(kit, bg, next, mid: true);
        var home = next == "Selection";
        var button = kit.Button(home ? "Home" : "Next", bg, home ? "ui/button_home" : "ui/button_next", 0, -400, () =>
        {
            SoundManager.Instance?.ClickNext();
            loading.SetActive(true);
        });
        // Later siblings draw over earlier ones: the button goes below the title, and the loading
        // screen, moved last, covers both.
        button.gameObject.SetSiblingIndex(0);
        loading.SetAsLastSibling();
        yield return 1f;
    }
}
