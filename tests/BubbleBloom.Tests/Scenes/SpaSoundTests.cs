using BubbleBloom.Game.Ads;
using BubbleBloom.Game.Audio;
using BubbleBloom.Game.Economy;
using BubbleBloom.Game.Selection;
using BubbleBloom.Game.Spa;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Scenes;

/// <summary>
/// The spa's looped effects (the rubbing, the shower, the scissors) in the real game, headless: however a
/// chore ends (it completes with the tool still held, its tool or object is switched off, the scene ends,
/// game time stops), its loop stops within a second.
/// </summary>
public class SpaSoundTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bb-spa-sound-" + Guid.NewGuid().ToString("N"));
    private GameApp app = null!;

    public SpaSoundTests() => SharedInstances.Clear();

    public void Dispose()
    {
        SharedInstances.Clear();
        try { Directory.Delete(dir, true); } catch { }
    }

    private static readonly string[] SpaScript = File.ReadAllLines(Path.Combine(RepoRoot(), "scripts", "spa.txt"));

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "BubbleBloom.slnx"))) return d.FullName;
        throw new InvalidOperationException("The project folder was not found.");
    }

    /// <summary>The spa script up to and including the first line that is <paramref name="until"/>, after <paramref name="from"/>.</summary>
    private static string[] Upto(string until, int from = 0)
    {
        var end = Array.FindIndex(SpaScript, from, l => l.Trim() == until);
        Assert.True(end >= 0, $"spa.txt has no '{until}'");
        return SpaScript[from..(end + 1)];
    }

    private static int After(string line) => Array.FindIndex(SpaScript, l => l.Trim() == line) + 1;

    private void Play(params string[] lines)
    {
        var script = new ScriptRunner(lines);
        var code = app.Run(script, maxFrames: 100_000);
        Assert.True(code == 0, script.Failure);
    }

    private GameObject Find(string name) => app.World.Find(name, activeOnly: false) ?? throw new InvalidOperationException($"No '{name}'.");

    private static AudioSource Source(string name) =>
        (AudioSource)typeof(SoundManager).GetField(name)!.GetValue(SoundManager.Instance)!;

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) app.Frame();
    }

    /// <summary>Plays from the start until <paramref name="source"/> loops for its chore; returns what it sounds for.</summary>
    private GameObject StartLoop(string source)
    {
        app = new GameApp(new HeadlessHost(dir), new DebugLog(), seed: 1);
        app.Boot();
        switch (source)
        {
            case "Hand_Rubbing":
                Play(Upto("move Bubble_1 0.3"));
                return Find("DragObject");
            case "Shower":
                Play(Upto("release"));
                for (var i = 0; i < 600 && !Source(source).IsPlaying; i++) app.Frame();
                return Find("Shower");
            case "Fail":
                // The scissors held on the fringe, cutting its first lock.
                Play(Upto("move all_Hair_7 0.5"));
                return Find("Hair_Spa");
        }
        throw new ArgumentException(source);
    }

    public static TheoryData<string, string> Endings()
    {
        var data = new TheoryData<string, string>();
        foreach (var source in new[] { "Hand_Rubbing", "Shower", "Fail" })
            foreach (var ending in new[] { "completes", "switched off", "scene ends", "paused" })
                data.Add(source, ending);
        return data;
    }

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_looped_effect_stops_within_a_second_however_its_chore_ends(string source, string ending)
    {
        if (source == "Hand_Rubbing" && ending == "completes")
        {
            SpongeFillsTheBarWhileHeld();
            return;
        }
        var owner = StartLoop(source);
        var loop = Source(source);
        Assert.True(loop.IsPlaying, $"{source} plays for its chore");
        switch (ending)
        {
            case "completes":
            {
                // The chore runs its course: by its finale the loop has stopped.
                if (source == "Fail") Play("move all_Hair_4 0.4", "move all_Hair_0 0.5");
                var finales = Source("Level_Comlete").PlayCount;
                for (var i = 0; i < 1200 && Source("Level_Comlete").PlayCount == finales; i++) app.Frame();
                Assert.True(Source("Level_Comlete").PlayCount > finales, "the chore reached its finale");
                Assert.False(loop.IsPlaying, $"{source} outlives its chore");
                return;
            }
            case "switched off":
                owner.SetActive(false);
                break;
            case "scene ends":
                app.World.Scenes.LoadNow("Makeup");
                break;
            case "paused":
                app.World.Clock.TimeScale = 0;
                break;
        }
        Frames(60);
        Assert.False(loop.IsPlaying, $"{source} plays on after its chore {ending}");
    }

    /// <summary>The rubbing while the sponge fills the mask's bar and the finger stays down.</summary>
    private void SpongeFillsTheBarWhileHeld()
    {
        app = new GameApp(new HeadlessHost(dir), new DebugLog(), seed: 1);
        app.Boot();
        Play(Upto("wait-active Hand_Sponge 5"));
        Play("press Drag_Soap", "move MaskSpot_4 0.3");
        var rubbing = Source("Hand_Rubbing");
        Assert.True(rubbing.IsPlaying);
        var sponge = Find("Drag_Soap").GetComponent<Drag_Soap>()!;
        string[] strokes = ["MaskSpot_2", "MaskSpot_3", "MaskSpot_6", "MaskSpot_7", "MaskSpot_0", "MaskSpot_1", "MaskSpot_5"];
        for (var i = 0; i < 40 && sponge.Bar.FillAmount < 1f; i++) Play($"move {strokes[i % strokes.Length]} 0.2");
        Assert.Equal(1f, sponge.Bar.FillAmount);
        Frames(60);
        Assert.True(app.World.Pointer.IsDown, "the finger is still down");
        Assert.False(rubbing.IsPlaying, "the rubbing plays on after the mask is wiped off");
    }
}
