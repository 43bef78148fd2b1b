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
        foreach (var name in new[] { "Spa", "Makeup", "Dress", "Accessories", "Final" })
            world.Scenes.Register(name, () => new StagePlaceholderScene(content, name));
        // Every play-through comes back to the selection screen: its art (and the shared UI on it) stays ready.
        world.Scenes.KeepArtOf.Add("Selection");
    }
}
