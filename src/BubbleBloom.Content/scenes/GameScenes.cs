using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes;

/// <summary>Registers every scene of the game with the scene loader.</summary>
public static class GameScenes
{
    public static readonly string[] Names = { "Splash", "Selection", "Spa", "Makeup", "Dress", "Accessories", "Final" };

    public static void Register(GameWorld world)
    {
        var content = GameContent.For(world);
        world.Scenes.Register("Splash", () => new SplashScene(content));
        world.Scenes.Register("Selection", () => new SelectionScene(content));
        world.Scenes.Register("Final", () => new FinalScene(content));
        foreach (var name in new[] { "Spa", "Makeup", "Dress", "Accessories" })
            world.Scenes.Register(name, () => new StagePlaceholderScene(content, name));
    }
}
