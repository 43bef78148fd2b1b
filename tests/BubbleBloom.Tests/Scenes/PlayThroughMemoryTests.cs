using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Scenes;

/// <summary>A whole round of the game leaves nothing behind: the next round ends with the managed memory the first ended with.</summary>
public class PlayThroughMemoryTests
{
    /// <summary>What the second round may end above the first: room for the second girl's own pictures and names, not for a round's scene trees.</summary>
    private const long Slack = 2L << 20;

    private static readonly string[] Script = File.ReadAllLines(Path.Combine(RepoRoot(), "scripts", "playthrough.txt"));

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "BubbleBloom.slnx"))) return d.FullName;
        throw new InvalidOperationException("The project folder was not found.");
    }

    [Fact]
    public void Two_rounds_in_one_world_end_with_the_managed_memory_of_the_first()
    {
        // The script plays the first girl's round, then the next girl's, each back to the selection screen.
        var second = Array.FindIndex(Script, l => l.StartsWith("# ==== Round 2", StringComparison.Ordinal));
        Assert.True(second > 0, "playthrough.txt has no second round");
        using var game = new RealGame();
        game.Boot(seed: 1);

        game.Run(Script[..second]);
        var afterFirst = Settled(game);
        game.Run(Script[second..]);
        var afterSecond = Settled(game);

        Assert.Equal("Selection", game.World.Scenes.Active?.Name);
        Assert.True(afterSecond - afterFirst < Slack,
            $"the second round ended {(afterSecond - afterFirst) / 1048576.0:F1} MB above the first ({afterFirst / 1048576.0:F1} MB)");
    }

    /// <summary>The managed heap once the selection screen has settled and the collector has run to the end.</summary>
    private static long Settled(RealGame game)
    {
        game.Run("wait 2");
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
