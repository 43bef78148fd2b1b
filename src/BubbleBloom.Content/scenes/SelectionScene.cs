using System.Numerics;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes;

/// <summary>The character selection screen.</summary>
public sealed class SelectionScene : SceneDefinition
{
    private readonly GameContent content;

    public SelectionScene(GameContent content) => this.content = content;

    public override string Name => "Selection";

    public override IEnumerable<float> Build(SceneBuilder b)
    {
        var bg = b.Create("Background");
        var img = bg.AddComponent<Image>();
        img.Size = new Vector2(1080, 2400);
        img.Color = Rgba.Hex("#fde2f3");
        yield return 1f;
    }
}
