using System.Numerics;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes;

/// <summary>A stage that is not built yet: a plain backdrop with its name.</summary>
public sealed class StagePlaceholderScene : SceneDefinition
{
    private readonly GameContent content;

    public StagePlaceholderScene(GameContent content, string name)
    {
        this.content = content;
        Name = name;
    }

    public override string Name { get; }

    public override IEnumerable<float> Build(SceneBuilder b)
    {
        var bg = b.Create("Background");
        var img = bg.AddComponent<Image>();
        img.Size = new Vector2(1080, 2400);
        img.Color = Rgba.Hex("#e6f7ff");
        var label = b.Create("Title", bg).AddComponent<TextLabel>();
        label.Text = Name;
        label.FontSize = 96;
        label.Color = Rgba.Hex("#6a4c93");
        // A way back to the selection screen until the stage is built.
        var kit = new SceneKit(b, content);
        var leave = LoadingScreen.Build(kit, bg, "Selection", mid: true);
        var once = false;
        var home = kit.Button("Home_btn", bg, "ui/button_home", 0, -300, () =>
        {
            if (once) return;
            once = true;
            leave.SetActive(true);
        });
        leave.SetAsLastSibling();
        _ = home;
        yield return 1f;
    }
}
