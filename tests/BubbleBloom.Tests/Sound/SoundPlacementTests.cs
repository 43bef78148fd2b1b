/*
 * Compares source text with documentation, running none of the game. The test finds the
 * repository, cuts SoundManager.cs into its public operations, and lists the effects by reflection
 * over the manager's AudioSource fields. An effect counts as played if other game code calls an
 * operation whose text names it, or reaches the field directly. Whatever is left over must be in
 * the list that Unplaced reads from docs/sound.md, and that list may not hold an effect that is
 * played.
 */
using System.Text.RegularExpressions;
using BubbleBloom.Game.Audio;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Sound;

/// <summary>Every effect of the sound manager is played somewhere in the game, or the sound docs say why not.</summary>
public class SoundPlacementTests
{
    /// <summary>
    /// Climbs from the folder the tests run in until a folder holds the solution file, so the
    /// sources must be present where the tests run.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "BubbleBloom.slnx"))) return d.FullName;
        throw new InvalidOperationException("The project folder was not found.");
    }

    /// <summary>The effects docs/sound.md lists under "Not placed" (a bullet each, the effect's name in backticks).</summary>
    private static HashSet<string> Unplaced()
    {
        var lines = File.ReadAllLines(Path.Combine(RepoRoot(), "docs", "sound.md"));
        var start = Array.FindIndex(lines, l => l.Trim() == "## Not placed");
        Assert.True(start >= 0, "docs/sound.md has a \"## Not placed\" section");
        var names = new HashSet<string>(StringComparer.Ordinal);
        // The list ends at the next second-level heading; a "### " heading does not match and
        // stays inside it. Lines that are not bullets with a backticked name are passed over.
        for (var i = start + 1; i < lines.Length && !lines[i].StartsWith("## ", StringComparison.Ordinal); i++)
            if (Regex.Match(lines[i], @"^- `(\w+)`") is { Success: true } m) names.Add(m.Groups[1].Value);
        return names;
    }

    [Fact]
    public void Every_effect_has_a_caller_or_is_listed_as_not_placed()
    {
        var root = RepoRoot();
        var manager = File.ReadAllText(Path.Combine(root, "src", "BubbleBloom.Game", "audio", "SoundManager.cs"));
        // Each public operation and the text of its body, up to the next member.
        var operations = Regex.Matches(manager, @"public (?:void|bool) (\w+)\((.*?)(?=\n\s*(?:///|public|private|protected)|\z)", RegexOptions.Singleline)
            .Select(m => (Name: m.Groups[1].Value, Body: m.Groups[2].Value)).ToList();
        // The manager and SoundRig name the effects themselves, so reading them would make effects
        // look played without a caller.
        var game = Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => f.Contains("BubbleBloom.Game") || f.Contains("BubbleBloom.Content"))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.EndsWith("SoundManager.cs") && !f.EndsWith("SoundRig.cs")
                && !f.Contains($"{Path.DirectorySeparatorChar}sound{Path.DirectorySeparatorChar}"))
            .Select(File.ReadAllText).ToList();
        var unplaced = Unplaced();
        // GetFields returns public fields only. The music source is left out because it is not an
        // effect.
        var effects = typeof(SoundManager).GetFields()
            .Where(f => f.FieldType == typeof(AudioSource) && f.Name != nameof(SoundManager.audio_src_Bg)).Select(f => f.Name).ToList();
        var silent = new List<string>();
        foreach (var effect in effects)
        {
            // The word boundaries stop an effect from matching inside a longer name.
            var ops = operations.Where(o => Regex.IsMatch(o.Body, $@"\b{effect}\b")).Select(o => o.Name).ToList();
            // This is a text match on the method name: the type it is called on is not checked.
            var called = game.Any(text => ops.Any(op => text.Contains("." + op + "(")) || Regex.IsMatch(text, $@"\.{effect}\b"));
            if (!called && !unplaced.Contains(effect)) silent.Add(effect);
            Assert.False(called && unplaced.Contains(effect), $"{effect} is listed as not placed but is played");
        }
        Assert.True(silent.Count == 0, "effects nothing plays: " + string.Join(", ", silent));
    }
}
