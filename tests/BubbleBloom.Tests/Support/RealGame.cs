using BubbleBloom.Hosting;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Support;

/// <summary>
/// The real game, headless, from the splash on a data folder of its own: boot it (again, for a new run on
/// the same folder), play script lines, look at its world. The game's single instances are cleared around it.
/// </summary>
public sealed class RealGame : IDisposable
{
    public RealGame() => ResetShared();

    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "bb-game-" + Guid.NewGuid().ToString("N"));
    public GameApp App { get; private set; } = null!;
    public GameWorld World => App.World;

    public static void ResetShared() => BubbleBloom.Tests.Game.GameTestWorld.ResetShared();

    /// <summary>Starts a run; <paramref name="prefs"/>, when given, is the saved game it finds.</summary>
    public void Boot(string? prefs = null, int seed = 3)
    {
        ResetShared();
        if (prefs != null)
        {
            Directory.CreateDirectory(Dir);
            File.WriteAllText(Path.Combine(Dir, "prefs.json"), prefs);
        }
        App = new GameApp(new HeadlessHost(Dir), new DebugLog(), seed);
        App.Boot();
    }

    /// <summary>Plays the lines; a line that does not hold fails the test.</summary>
    public void Run(params string[] lines)
    {
        var script = new ScriptRunner(lines);
        Assert.True(App.Run(script, maxFrames: 200_000) == 0, script.Failure);
    }

    /// <summary>An object by name, switched on or not.</summary>
    public GameObject Obj(string name) => World.Find(name, activeOnly: false) ?? throw new Xunit.Sdk.XunitException($"no {name}");

    public void Dispose()
    {
        ResetShared();
        try { Directory.Delete(Dir, true); } catch { }
    }
}
