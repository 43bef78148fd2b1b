/*
 * Checks the script as text first, then plays the same lines in a headless-size game at a tall and
 * a wide window and reads the end state from the world, saved prefs and screenshot folder.
 */
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Scenes;

/// <summary>The whole game by keyboard, as a player without a mouse plays it.</summary>
public class KeyboardPlayTests
{
    /// <summary>
    /// Compared whole and case-sensitively with each line's first word, so a pointer command
    /// missing here would go unnoticed.
    /// </summary>
    private static readonly string[] PointerCommands = { "tap", "press", "move", "release", "drag", "hold", "close-ads" };

    private static string RepoFile(string relative)
    {
        // Climbs from the test's output folder to the one holding the solution file, so the
        // build's folder depth doesn't matter.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "BubbleBloom.slnx"))) return Path.Combine(d.FullName, relative);
        throw new FileNotFoundException(relative);
    }

    [Theory]
    [InlineData(540, 1200)]
    [InlineData(1600, 900)]
    public void The_keyboard_script_plays_from_the_selection_screen_to_the_next_girl_with_key_presses_only(int width, int height)
    {
        var lines = File.ReadAllLines(RepoFile("scripts/keyboard.txt"));
        var verbs = lines.Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).Select(l => l.Split(' ')[0]).ToArray();
        Assert.DoesNotContain(verbs, PointerCommands.Contains);
        // Without this, a script of only blanks and # lines would pass the check above.
        Assert.Contains("key", verbs);

        using var game = new RealGame();
        game.Boot(seed: 1, width: width, height: height);
        game.Run(lines);
        Assert.Equal(0, game.World.FailureCount);
        Assert.Equal("Spa", game.World.Scenes.Active!.Name);
        Assert.Equal(1, game.World.Prefs.Read("Unlcok"));
        Assert.Equal(1, game.World.Prefs.Read("CharacterSelect"));
        Assert.True(File.Exists(Path.Combine(game.Dir, "Screenshots", "0.png")));
    }
}
