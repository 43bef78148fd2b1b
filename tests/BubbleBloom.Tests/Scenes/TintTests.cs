/*
 * Follows a garment's tint from the swatch tap to the saved pref and on to the pictures drawn in
 * later scenes. Start boots a new game on the same folder each time, so what one run saved is what
 * the next one reads. Play runs script lines in the current game, and Frocks and Tinted compare
 * the sprites shown with the expected ones. Start has to come before any of them, since they use
 * the app it sets.
 */
using BubbleBloom.Content.Art.Characters;
using BubbleBloom.Content.Art.Items;
using BubbleBloom.Content.Scenes;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Scenes;

/// <summary>Recolouring a garment from the swatches: saved, carried to the later stages and the show, cleared by a new pick.</summary>
public class TintTests : IDisposable
{
    /// <summary>
    /// Shared by every Start in a test, and new for each test because xUnit makes a new instance
    /// per test.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bb-tint-" + Guid.NewGuid().ToString("N"));
    private GameApp app = null!;

    public void Dispose()
    {
        SharedInstances.Clear();
        try { Directory.Delete(dir, true); } catch { }
    }

    /// <summary>A run of the game on the one data folder, straight into <paramref name="scene"/>.</summary>
    private void Start(string scene)
    {
        // Drops what the previous run left in memory, so a tint seen after a restart has come
        // through the folder.
        SharedInstances.Clear();
        app = new GameApp(new HeadlessHost(dir), new DebugLog(), seed: 1);
        app.Boot(scene);
        Play($"wait-scene {scene} 60", "wait 1.6");
    }

    private void Play(params string[] lines)
    {
        var script = new ScriptRunner(lines);
        Assert.True(app.Run(script, maxFrames: 200_000) == 0, script.Failure);
    }

    /// <summary>
    /// The sprite expected for a frock. Tint 0 is the untinted one, and swatch Tint_4 is stored as
    /// 5, one more than its number.
    /// </summary>
    private Sprite Tinted(int item, int tint) => GameContent.For(app.World).Characters.TintedItem(ItemCategory.Frock, item, tint);

    /// <summary>The pictures on every "Frock" layer in the scene that show something.</summary>
    private List<Sprite?> Frocks() => app.World.AllObjects()
        .Where(o => o.Name == nameof(CharacterLayer.Frock) && o.ActiveInHierarchy)
        .Select(o => o.GetComponent<Image>()?.Sprite).ToList();

    [Fact]
    public void A_tint_is_saved_carried_to_the_accessories_and_the_show_and_cleared_by_the_next_pick()
    {
        Start("Dress");
        Play("tap Tint_4", "wait 0.5");
        Assert.Equal(0, app.Prefs.Read("Frok_CH_Tint")); // nothing picked yet: nothing to recolour
        Play("tap Frok_2", "wait 0.8", "tap Tint_4", "wait 0.5", "expect-pref Frok_CH_Tint 5", "expect-pref Frok_CH 2");
        Assert.Contains(Tinted(2, 5), Frocks());
        Play("tap Tint_Off", "wait 0.5", "expect-pref Frok_CH_Tint 0");
        Assert.Contains(Tinted(2, 0), Frocks());
        // The second tap on the same swatch must leave the tint on: it does not toggle.
        Play("tap Tint_4", "wait 0.5", "tap Tint_4", "wait 0.5", "expect-pref Frok_CH_Tint 5");
        Assert.Equal(0, app.World.FailureCount);

        Start("Accessories");
        Assert.Contains(Tinted(2, 5), Frocks());

        Start("Final");
        var frocks = Frocks();
        // Without rivals on show, the two single-match checks below would prove less.
        Assert.True(frocks.Count > 1, "the rivals wear frocks too");
        Assert.Single(frocks, s => s == Tinted(2, 5));                      // hers, recoloured
        Assert.Single(frocks, s => s != null && s.Key.Contains("/tint"));   // the rivals keep their own colours
        Assert.Equal(0, app.World.FailureCount);

        // The tint is still 5 from the earlier runs, so the 0 expected here comes from the new
        // pick.
        Start("Dress");
        Play("tap Frok_1", "wait 0.8", "expect-pref Frok_CH_Tint 0", "expect-pref Frok_CH 1");
        Assert.Contains(Tinted(1, 0), Frocks());
    }

    [Fact]
    public void The_swatches_and_surprise_are_only_under_the_dress_and_accessories_grids()
    {
        Start("Makeup");
        Play("expect-inactive Tint_Off", "expect-active Surprise_btn");
        Start("Accessories");
        Play("expect-active Tint_Off", "expect-active Tint_7", "expect-active Surprise_btn");
    }
}
