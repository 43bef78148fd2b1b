using BubbleBloom.Hosting;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Scenes;

/// <summary>Every loading screen shows where it leads: a destination of its own has a picture of its own.</summary>
public class LoadingBadgeTests
{
    [Fact]
    public void Each_destination_has_its_own_badge_on_the_loading_screen()
    {
        var badges = new Dictionary<string, string>();
        foreach (var scene in new[] { "Selection", "Spa", "Makeup", "Dress", "Accessories", "Final" })
        {
            using var game = new RealGame();
            SharedInstances.Clear();
            var app = new GameApp(new HeadlessHost(game.Dir), new DebugLog(), seed: 1);
            app.Boot(scene);
            var script = new ScriptRunner(new[] { "wait 1" });
            Assert.True(app.Run(script, maxFrames: 10_000) == 0, script.Failure);
            foreach (var o in app.World.Scenes.LiveScenes().SelectMany(s => s.AllObjects()).Where(o => o.Name == "Destination"))
            {
                var heading = o.Parent!.Parent!.Parent!.Find("Heading")!.GetComponent<TextLabel>()!.Text;
                var sprite = o.GetComponent<Image>()!.Sprite;
                Assert.NotNull(sprite);
                // Each run has its own pictures: they are told apart by the art they are drawn from.
                var art = sprite.ToString()!;
                if (badges.TryGetValue(heading, out var seen)) Assert.Equal(seen, art);
                else badges[heading] = art;
            }
        }
        Assert.True(badges.Count >= 5, $"only {badges.Count} destinations seen: {string.Join(", ", badges.Keys)}");
        Assert.Equal(badges.Count, badges.Values.Distinct().Count());
    }
}
