/*
 * Compares the README's table of options with the ones the command line knows, in both directions,
 * and with the spelling in the usage text. TableOptions reads the cells from the README, which
 * RepoFile finds by walking up from the test's output folder. Adding, renaming or removing an
 * option therefore means changing the README in the same step, or the test fails.
 */
using System.Text.RegularExpressions;
using BubbleBloom.Hosting;

namespace BubbleBloom.Tests.Hosting;

/// <summary>The README's option table is the player's list of options: it must match the command line.</summary>
[Collection(BubbleBloom.Tests.Support.TestCollections.Pure)]
public class ReadmeOptionsTests
{
    /// <summary>The first cell of each row of the README's "Options" table: the option with its value word (<c>--size WxH</c>).</summary>
    private static List<string> TableOptions()
    {
        var lines = File.ReadAllLines(RepoFile("README.md"));
        var start = Array.FindIndex(lines, l => l.Trim() == "## Options");
        Assert.True(start >= 0, "the README has an \"## Options\" section");
        var options = new List<string>();
        var inTable = false;
        // Stops at the next second-level heading, so a table in a later section is not read as
        // options.
        for (var i = start + 1; i < lines.Length && !lines[i].StartsWith("## ", StringComparison.Ordinal); i++)
        {
            var line = lines[i].Trim();
            // Text before the table is skipped, but the first line after it that is not a row ends
            // the search, so only the section's first table counts.
            if (!line.StartsWith('|')) { if (inTable) break; continue; }
            inTable = true;
            // Takes only a first cell in backticks that starts with two dashes. The heading row
            // and the dashed rule under it do not match and are passed over.
            var m = Regex.Match(line, @"^\|\s*`(--[^`]+)`");
            if (m.Success) options.Add(m.Groups[1].Value);
        }
        return options;
    }

    [Fact]
    public void Every_option_the_command_line_knows_is_in_the_readme_table_once_and_the_table_names_no_other()
    {
        var cells = TableOptions();
        // Cuts the value word off, so `--size WxH` becomes --size and can be compared with Names.
        var table = cells.Select(c => c.Split(' ')[0]).ToList();
        // Repeats need their own check because Except works on sets and would hide them.
        var twice = table.GroupBy(o => o).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        var missing = GameOptions.Names.Except(table).ToList();
        var unknown = table.Except(GameOptions.Names).ToList();
        Assert.True(twice.Count == 0, "options listed more than once in the README: " + string.Join(", ", twice));
        Assert.True(missing.Count == 0, "options the README's table lacks: " + string.Join(", ", missing));
        Assert.True(unknown.Count == 0, "options in the README's table the command line does not know: " + string.Join(", ", unknown));
        // Each row spells the option as the usage does, value word included (`--size WxH`).
        var usage = GameOptions.Usage();
        // The spaces on both sides make the match a whole cell: a cell that left out its value
        // word, or was only the beginning of a longer option, would not be found unless the usage
        // had it so.
        foreach (var cell in cells) Assert.True(usage.Contains("  " + cell + " ", StringComparison.Ordinal), $"the README's `{cell}` is not how --help writes it");
    }

    private static string RepoFile(string relative)
    {
        // The output folder lies some levels below the root, and how many depends on the build, so
        // the solution file is used as the mark of the root.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "BubbleBloom.slnx"))) return Path.Combine(d.FullName, relative);
        throw new InvalidOperationException("the repository's root was not found above " + AppContext.BaseDirectory);
    }
}
