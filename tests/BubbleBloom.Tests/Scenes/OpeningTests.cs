using BubbleBloom.Content.Scenes;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Scenes;

/// <summary>
/// A run started on a chosen scene with building spread over frames, as in a window: it opens on the loading
/// screen to that scene and hands over to it once built, as a player reaches it; without a budget (headless)
/// it is the chosen scene at once.
/// </summary>
public class OpeningTests : IDisposable
{
    private readonly RealGame game = new();

    public void Dispose() => game.Dispose();

    private const double WindowBudgetMs = 6;

    public static TheoryData<string> Chosen => new() { "Selection", "Spa", "Makeup", "Dress", "Accessories", "Final" };

    private string Active => game.World.Scenes.Active?.Name ?? "-";

    private void NoErrors() =>
        Assert.DoesNotContain(game.App.Log.History, e => e.Level == LogLevel.Error);

    [Theory, MemberData(nameof(Chosen))]
    public void A_chosen_scene_is_reached_through_the_loading_screen_to_it(string scene)
    {
        game.Boot(scene: scene, buildBudgetMs: WindowBudgetMs);
        Assert.Equal(OpeningScene.SceneName, Active);
        var heading = game.Obj("Heading").GetComponent<TextLabel>()!.Text;
        Assert.Equal(LoadingScreen.Heading(scene), heading);
        Assert.True(game.Obj("Loading").ActiveInHierarchy);

        game.Run($"wait-scene {scene} 30", "wait 1");
        Assert.Equal(scene, Active);
        // Nothing of the opening outlives it: no second loading screen to the same place, no stray bar.
        Assert.DoesNotContain(game.World.Scenes.LiveScenes().SelectMany(s => s.AllObjects()), o => o.Name == "Loading" && o.ActiveInHierarchy);
        NoErrors();
    }

    [Theory]
    [InlineData("Makeup", "tap 270 600", "tap 270 600")]
    [InlineData("Spa", "resize 1800 900", "wait 0.1", "resize 540 1200")]
    [InlineData("Final", "resize 1800 900", "tap 900 450", "tap 900 450")]
    public void Taps_and_resizes_on_the_opening_still_end_in_the_chosen_scene(string scene, params string[] meanwhile)
    {
        game.Boot(scene: scene, buildBudgetMs: WindowBudgetMs);
        game.Run(meanwhile.Concat(new[] { $"wait-scene {scene} 30", "wait 0.5" }).ToArray());
        Assert.Equal(scene, Active);
        NoErrors();
    }

    [Theory]
    [InlineData("Makeup")]
    [InlineData("Splash")]
    public void Built_at_once_or_from_the_splash_the_first_scene_is_the_one_asked_for(string scene)
    {
        game.Boot(scene: scene);
        Assert.Equal(scene, Active);
        game.Boot(scene: "Splash", buildBudgetMs: WindowBudgetMs);
        Assert.Equal("Splash", Active);
    }
}
