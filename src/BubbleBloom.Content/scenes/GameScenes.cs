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
        world.Scenes.Register("Spa", () => new SpaScene(content));
        world.Scenes.Register("Makeup", () => new Makeover.MakeupScene(content));
        world.Scenes.Register("Dress", () => new Makeover.DressScene(content));
        world.Scenes.Register("Accessories", () => new Makeover.AccessoriesScene(content));
        world.Scenes.Register("Final", () => new FinalScene(content));
        // Over every scene: the word to the player while the game cannot be saved.
        SaveNoticeView.Install(world, content);
        // Every play-through comes back to the selection screen: its art (and the shared UI on it) stays ready.
        world.Scenes.KeepArtOf.Add("Selection");
        FocusRingView.Install(world, content);
    }
}
