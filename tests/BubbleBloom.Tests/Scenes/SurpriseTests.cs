/*
 * Checks the random look picked for a makeover stage, first as a plain choice and then in the
 * running game. The first test gives SurprisePlan made-up lists of open items. The second taps the
 * surprise button in one Stage, reads the picks back from the saved prefs, repeats them by hand in
 * another Stage and compares what was saved. The last counts the saves one pick causes. Stage
 * boots the game on its own temporary folder and clears SharedInstances at both ends, so two
 * stages must follow one another and not overlap.
 */
using BubbleBloom.Content.Scenes.Makeover;
using BubbleBloom.Game.Makeover;
using BubbleBloom.Game.Shell;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Scenes;

/// <summary>"Surprise me": a random open look of the stage, saved exactly as the same picks made by hand.</summary>
public class SurpriseTests
{
    [Fact]
    public void Over_fifty_seeds_every_pick_is_open_and_the_dress_is_a_frock_or_a_shirt_with_pants()
    {
        var frocks = 0;
        for (var seed = 1; seed <= 50; seed++)
        {
            // Both ToList calls matter: they draw the locks once, so the two passes over dress
            // below see the same open items instead of drawing again on each read.
            var random = new GameRandom(seed);
            // Some items of each category locked at random, now and then a category with nothing open.
            var open = Enumerable.Range(0, 6)
                .Select(_ => (IReadOnlyList<int>)Enumerable.Range(0, 10).Where(_ => random.Value < 0.6f).ToList()).ToList();
            foreach (var dress in new[] { false, true })
            {
                var look = SurprisePlan.Choose(new GameRandom(seed * 7), open, dress);
                Assert.Equal(6, look.Count);
                for (var k = 0; k < 6; k++)
                {
                    // A null pick is accepted only where the category has nothing open, except in
                    // categories 0 to 2 of a dress look, where the choice of outfit may leave a
                    // category out.
                    if (look[k] is { } i) Assert.Contains(i, open[k]);
                    else if (!dress || k > 2) Assert.Empty(open[k]);
                }
                if (!dress) continue;
                bool frock = look[0] != null, shirt = look[1] != null, pants = look[2] != null;
                Assert.False(frock && (shirt || pants), $"seed {seed}: a frock with a shirt or pants");
                if (frock) frocks++;
            }
        }
        // One dress look is counted per seed, so this is 10 to 40 frocks out of 50.
        Assert.InRange(frocks, 10, 40); // both outfits come up
    }

    public static TheoryData<string, int> Stages => new() { { "Makeup", 1 }, { "Makeup", 2 }, { "Dress", 1 }, { "Dress", 4 }, { "Accessories", 1 }, { "Accessories", 2 } };

    [Theory]
    [MemberData(nameof(Stages))]
    public void Surprise_saves_what_the_same_picks_by_hand_save_and_never_opens_a_lock(string stage, int seed)
    {
        var categories = stage switch { "Makeup" => MakeupScene.CategoryDescriptions, "Dress" => DressScene.CategoryDescriptions, _ => AccessoriesScene.CategoryDescriptions };
        var keys = stage switch { "Makeup" => Item_script.Keys, "Dress" => Item_script2.Keys, _ => Item_script3.Keys };
        // The only prefs a surprise may change, and the ones compared with the picks by hand at
        // the end.
        var lookKeys = keys.Append(PrefKeys.FrokSet).Append(PrefKeys.Mixtick).ToArray();

        Dictionary<string, int> surprised, before;
        int?[] picks;
        using (var game = new Stage(stage, seed))
        {
            before = game.Saved();
            game.Run("tap Surprise_btn", "tap Surprise_btn", "wait 2"); // a second tap while it runs does nothing
            surprised = game.Saved();
            Assert.Equal(0, game.World.FailureCount);
            // Finds keys that are new or hold another value. A key that vanished would not show up
            // here.
            var changed = surprised.Where(p => !before.TryGetValue(p.Key, out var v) || v != p.Value).Select(p => p.Key).ToArray();
            Assert.All(changed, k => Assert.Contains(k, lookKeys));
            Assert.Equal(0, surprised.GetValueOrDefault(PrefKeys.CurrentCoinAmount) - before.GetValueOrDefault(PrefKeys.CurrentCoinAmount));
            // What she wears now, category by category (a category's key shows the pick; the dress's outfit decides which of its three count).
            picks = new int?[categories.Length];
            for (var k = 0; k < categories.Length; k++)
            {
                // With FrokSet 1 the frock counts: k = 0 gives true != true and is kept, while k =
                // 1 and 2 are skipped. With any other value it is the reverse. Skipped categories
                // stay null in picks.
                if (stage == "Dress" && k <= 2 && (surprised[PrefKeys.FrokSet] == 1) != (k == 0)) continue;
                // A key that was never saved reads as item 0, so only the categories skipped above
                // stay null.
                picks[k] = surprised.GetValueOrDefault(keys[k]);
                var count = BubbleBloom.Content.Art.Characters.ItemCatalog.Count(categories[k].Category);
                Assert.Null(MakeoverScene.LockOf(picks[k]!.Value, count)); // a fresh game has every lock closed
            }
        }

        // The same stage and seed on a new folder, so both runs start alike and only the way of
        // picking differs.
        using (var game = new Stage(stage, seed))
        {
            var lines = new List<string>();
            for (var k = 0; k < categories.Length; k++)
            {
                var name = categories[k].Name;
                if (picks[k] is { } i)
                {
                    // Items from PerPage on are not on the first page. A single page turn is sent,
                    // however high the index is.
                    if (i >= GridPager.PerPage) lines.AddRange(new[] { $"tap NextPage_{name}", "wait 0.5" });
                    lines.AddRange(new[] { $"tap {name}_{i}", "wait 0.8" });
                    // FrokSet is read while the script is still being built, before any of its
                    // taps, so it is the value the stage started with. If that is a frock, picking
                    // a shirt brings a question that has to be answered with yes.
                    if (stage == "Dress" && k == 1 && game.World.Prefs.Read(PrefKeys.FrokSet) == 1) lines.AddRange(new[] { "tap yes", "wait 0.8" });
                }
                else lines.AddRange(new[] { $"tap Cross_{name}", "wait 0.8" });
                if (k < categories.Length - 1) lines.AddRange(new[] { "tap Next", "wait 1" });
            }
            game.Run(lines.ToArray());
            var byHand = game.Saved();
            // A missing key counts as 0 on both sides, so a run that never wrote a key matches one
            // that wrote 0.
            foreach (var key in lookKeys)
                Assert.True(byHand.GetValueOrDefault(key) == surprised.GetValueOrDefault(key), $"{key}: by hand {byHand.GetValueOrDefault(key)}, surprised {surprised.GetValueOrDefault(key)}");
        }
    }

    [Theory]
    [InlineData("Makeup")]
    [InlineData("Dress")]
    [InlineData("Accessories")]
    public void A_pick_after_the_cross_saves_its_item_and_its_worn_again_in_one_replacement_of_the_file(string stage)
    {
        var categories = stage switch { "Makeup" => MakeupScene.CategoryDescriptions, "Dress" => DressScene.CategoryDescriptions, _ => AccessoriesScene.CategoryDescriptions };
        var keys = stage switch { "Makeup" => Item_script.Keys, "Dress" => Item_script2.Keys, _ => Item_script3.Keys };
        var name = categories[0].Name;
        using var game = new Stage(stage, 1);
        game.Run($"tap Cross_{name}", "wait 0.8");
        Assert.Equal(1, game.Saved()[PrefKeys.Off(keys[0])]);
        // Taken after the cross has been saved, so the difference below belongs to the pick alone,
        // though it changes two keys.
        var saves = game.World.Prefs.SaveCount;
        game.Run($"tap {name}_1", "wait 0.1");
        Assert.Equal(1, game.World.Prefs.SaveCount - saves);
        var saved = game.Saved();
        Assert.Equal(1, saved[keys[0]]);
        Assert.Equal(0, saved[PrefKeys.Off(keys[0])]);
    }

    /// <summary>A stage started on its own on a fresh data folder.</summary>
    private sealed class Stage : IDisposable
    {
        public readonly string Dir = Path.Combine(Path.GetTempPath(), "bb-surprise-" + Guid.NewGuid().ToString("N"));
        public readonly GameApp App;
        public GameWorld World => App.World;

        public Stage(string stage, int seed)
        {
            SharedInstances.Clear();
            App = new GameApp(new HeadlessHost(Dir), new DebugLog(), seed);
            App.Boot(stage);
            Run($"wait-scene {stage} 60", "wait 1.6");
        }

        /// <summary>
        /// Plays the lines to their end; a result other than 0 fails the test with the script's own
        /// message.
        /// </summary>
        public void Run(params string[] lines)
        {
            var script = new ScriptRunner(lines);
            Assert.True(App.Run(script, maxFrames: 200_000) == 0, script.Failure);
        }

        /// <summary>
        /// Reads the file on disk, not the prefs in memory, so it sees only what was really saved.
        /// It throws if the file does not exist yet.
        /// </summary>
        public Dictionary<string, int> Saved() =>
            System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(Dir, "prefs.json")))!;

        public void Dispose()
        {
            SharedInstances.Clear();
            try { Directory.Delete(Dir, true); } catch { }
        }
    }
}
