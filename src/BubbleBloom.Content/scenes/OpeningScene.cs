using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes;

/// <summary>
/// The first scene of a run started on a chosen scene in a window: the loading screen on its way to that
/// scene, as every stage is reached. The chosen scene is built a step a frame behind the moving bar, as
/// the splash builds the selection screen, instead of all at once before the window shows anything.
/// </summary>
public sealed class OpeningScene : SceneDefinition
{
    public const string SceneName = "Opening";

    private readonly GameContent content;
    private readonly string destination;

    public OpeningScene(GameContent content, string destination)
    {
        this.content = content;
        this.destination = destination;
    }

    public override string Name => SceneName;

    public override IEnumerable<float> Build(SceneBuilder b)
    {
        var kit = new SceneKit(b, content);
        var canvas = kit.Empty("Canvas");
        LoadingScreen.Build(kit, canvas, destination, mid: false).SetActive(true);
        yield return 1f;
    }

    /// <summary>Registers the opening on its way to <paramref name="destination"/>; returns the name to load.</summary>
    public static string RegisterFor(GameWorld world, string destination)
    {
        var content = GameContent.For(world);
        world.Scenes.Register(SceneName, () => new OpeningScene(content, destination));
        return SceneName;
    }
}
