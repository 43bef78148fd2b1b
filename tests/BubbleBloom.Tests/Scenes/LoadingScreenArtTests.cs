using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Scenes;

/// <summary>
/// Every screen left through its loading screen lets go of what the loading screen covers while it shows,
/// draws nothing it let go, and still hands over to where it leads.
/// </summary>
public class LoadingScreenArtTests
{
    [Theory]
    // the scene, the loading screen switched on in it, where it leads
    [InlineData("Selection", "Loading", "Spa")]
    [InlineData("Spa", "Loading", "Makeup")]
    [InlineData("Spa", "Loading_Home", "Selection")]
    [InlineData("Makeup", "Loading", "Dress")]
    [InlineData("Dress", "Loading", "Accessories")]
    [InlineData("Accessories", "Loading", "Final")]
    [InlineData("Final", "Loading", "Selection")]
    public void The_loading_screen_lets_go_of_what_it_covers_and_hands_over(string scene, string loading, string next)
    {
        using var game = new RealGame();
        game.Boot(scene: scene);
        game.Run("wait 1");
        var left = game.World.Scenes.Active!;
        Assert.Equal(scene, left.Name);
        var before = left.AllObjects().SelectMany(Pictures).Where(s => s.IsLoaded).Distinct().ToList();
        var cover = left.AllObjects().First(o => o.Name == loading && o.GetComponent<BubbleBloom.Game.Shell.Loading_Start>() != null);
        cover.SetActive(true);
        game.Run("wait 0.3");

        Assert.Equal(scene, game.World.Scenes.Active!.Name);
        Assert.Same(cover, left.CoveredBy);
        // The stage's own pictures went (the loading screen's own stayed), and what is drawn is all held.
        Assert.Contains(before, s => !s.IsLoaded);
        Assert.All(cover.SelfAndDescendants().SelectMany(Pictures), s => Assert.True(s.IsLoaded, $"the loading screen's '{s.Key}' was let go"));
        var list = new RenderList();
        list.Build(game.World);
        Assert.NotEmpty(list.Items);
        foreach (var item in list.Items)
            if (item.Sprite is { } s) Assert.True(s.IsLoaded, $"'{s.Key}' is drawn after it was let go");

        game.Run($"wait-scene {next} 30", "wait 1");
        Assert.Null(game.World.Scenes.Active!.CoveredBy);
        foreach (var o in game.World.Scenes.Active!.AllObjects().Where(o => o.ActiveInHierarchy))
            foreach (var s in Pictures(o)) Assert.True(s.IsLoaded, $"'{s.Key}' of {next} is not loaded");
    }

    private static IEnumerable<Sprite> Pictures(GameObject o)
    {
        foreach (var c in o.Components)
            if (c switch { Image i => i.Sprite, SpriteRenderer r => r.Sprite, _ => null } is { } s) yield return s;
    }
}
