using BubbleBloom.Content.Ads;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Support;

/// <summary>
/// The real game, headless, from the splash (or the scene asked for) on a data folder of its own: boot it
/// (again, for a new run on the same folder), play script lines, look at its world. The game's class-level
/// state is cleared around it (<see cref="SharedInstances"/>).
/// </summary>
public sealed class RealGame : IDisposable
{
    public RealGame() => SharedInstances.Clear();

    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "bb-game-" + Guid.NewGuid().ToString("N"));
    public GameApp App { get; private set; } = null!;
    public HeadlessHost Host { get; private set; } = null!;
    public GameWorld World => App.World;

    /// <summary>
    /// Starts a run on a screen of <paramref name="width"/> x <paramref name="height"/> pixels, in
    /// <paramref name="scene"/> (the splash unless given); <paramref name="prefs"/>, when given, is the
    /// saved game it finds; <paramref name="buildBudgetMs"/>, when given, spreads scene building over frames as a window does.
    /// </summary>
    public void Boot(string? prefs = null, int seed = 3, string? scene = null, AdSettings? ads = null, int width = 540, int height = 1200, double? buildBudgetMs = null)
    {
        SharedInstances.Clear();
        if (prefs != null)
        {
            Directory.CreateDirectory(Dir);
            File.WriteAllText(Path.Combine(Dir, "prefs.json"), prefs);
        }
        Host = new HeadlessHost(Dir, width, height);
        App = new GameApp(Host, new DebugLog(), seed, ads);
        if (buildBudgetMs is { } budget) App.World.Scenes.BuildBudgetMs = budget;
        if (scene != null) App.Boot(scene);
        else App.Boot();
    }

    /// <summary>Plays the lines; a line that does not hold fails the test.</summary>
    public void Run(params string[] lines)
    {
        var script = new ScriptRunner(lines);
        Assert.True(App.Run(script, maxFrames: 200_000) == 0, script.Failure);
    }

    /// <summary>Plays the lines and returns the script's exit code (0: every line held), for a test of a failing script.</summary>
    public (int Code, ScriptRunner Script) Try(int maxFrames, params string[] lines)
    {
        var script = new ScriptRunner(lines);
        return (App.Run(script, maxFrames), script);
    }

    /// <summary>An object by name, switched on or not.</summary>
    public GameObject Obj(string name) => World.Find(name, activeOnly: false) ?? throw new Xunit.Sdk.XunitException($"no {name}");

    public void Dispose()
    {
        SharedInstances.Clear();
        try { Directory.Delete(Dir, true); } catch { }
    }
}
