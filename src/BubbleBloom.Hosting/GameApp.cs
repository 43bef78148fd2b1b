using BubbleBloom.Content.Ads;
using BubbleBloom.Content.Scenes;
using BubbleBloom.Platform;

namespace BubbleBloom.Hosting;

/// <summary>Puts the game together on a host and runs the main loop until the window closes or the script ends.</summary>
public sealed class GameApp
{
    public const string FirstScene = "Splash";

    public GameApp(IGameHost host, DebugLog log, int seed, AdSettings? ads = null)
    {
        Host = host;
        Log = log;
        // What a run cut short left behind goes before the saved game is read.
        Leftovers.Clean(host.DataFolder, log);
        Prefs = new PreferenceStore(host.DataFolder, log, Game.Shell.PrefRanges.Mend);
        World = new GameWorld(host, log, Prefs, seed) { Images = new SkiaImageCodec() };
        host.Attach(World);
        if (ads != null) AdServices.Install(World, ads, seed);
        GameScenes.Register(World);
    }

    public IGameHost Host { get; }
    public DebugLog Log { get; }
    public PreferenceStore Prefs { get; }
    public GameWorld World { get; }

    /// <summary>Where every frame's times go (<c>--frame-log</c>), if anywhere.</summary>
    public FrameLog? FrameLog { get; set; }

    private volatile string? endRequestedBy;

    /// <summary>Whether something outside the game (a signal) asked it to end.</summary>
    public bool EndRequested => endRequestedBy != null;

    /// <summary>Ends the run after the frame in hand, as closing the window does; safe from any thread.</summary>
    public void RequestEnd(string by) => endRequestedBy ??= by;

    /// <summary>
    /// Loads the first scene; it is shown as soon as its backdrop is ready, the rest of its art follows. A run
    /// started on another scene in a window (where building is spread over frames) opens on the loading
    /// screen to that scene: the window shows the moving bar while the scene is built behind it, as when a
    /// player reaches it, instead of nothing until the whole scene is built and its first frame started.
    /// </summary>
    public void Boot(string firstScene = FirstScene)
    {
        var scenes = World.Scenes;
        var behindLoadingScreen = firstScene != FirstScene && scenes.IsRegistered(firstScene) && !double.IsPositiveInfinity(scenes.BuildBudgetMs);
        scenes.LoadFirst(behindLoadingScreen ? OpeningScene.RegisterFor(World, firstScene) : firstScene);
    }

    /// <summary>One frame of the main loop.</summary>
    public void Frame(ScriptRunner? script = null)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var dt = Host.BeginFrame();
        script?.BeforeFrame(World);
        if (script is { Finished: true }) return;
        World.RunFrame(dt);
        var updated = System.Diagnostics.Stopwatch.GetTimestamp();
        Host.Draw(World);
        World.AfterDraw(Host.ReadFrame);
        script?.AfterDraw(Host.ReadFrame);
        var drawn = System.Diagnostics.Stopwatch.GetTimestamp();
        Host.EndFrame();
        if (FrameLog is { } frames)
        {
            // Our main-thread time is the whole frame but what the host spent waiting for the swap and the cap.
            var wall = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            var host = Host.LastPhases;
            var drawMs = System.Diagnostics.Stopwatch.GetElapsedTime(updated, drawn).TotalMilliseconds;
            var phases = host with
            {
                UpdateMs = System.Diagnostics.Stopwatch.GetElapsedTime(started, updated).TotalMilliseconds,
                DrawMs = Math.Max(0, drawMs - host.BuildMs),
            };
            frames.Write(new FrameRecord(World.Clock.FrameCount, World.Scenes.Active?.Name ?? "-",
                Math.Max(0, wall - Host.LastWaitMs), wall,
                DateTime.UtcNow.Subtract(DateTime.UnixEpoch).TotalMilliseconds, phases));
        }
        Prefs.RetryIfDue(World.Clock.RealTime);
        Prefs.SyncIfDue();
    }

    /// <summary>Runs until the player closes the window or the script finishes; returns the exit code.</summary>
    public int Run(ScriptRunner? script, long maxFrames = long.MaxValue)
    {
        try { return RunFrames(script, maxFrames); }
        finally
        {
            Prefs.Flush();
            FrameLog?.Flush();
        }
    }

    private int RunFrames(ScriptRunner? script, long maxFrames)
    {
        for (long i = 0; i < maxFrames && !Host.ShouldClose; i++)
        {
            if (endRequestedBy is { } by)
            {
                Log.Info($"{by}: the game ends as when its window is closed.");
                return 0;
            }
            Frame(script);
            if (script is { Finished: true })
            {
                if (script.ExitCode != 0) Console.Error.WriteLine(script.Failure);
                return script.ExitCode;
            }
        }
        return 0;
    }
}
