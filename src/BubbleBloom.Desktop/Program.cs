using BubbleBloom.Desktop.Window;
using BubbleBloom.Content.Ads;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;

namespace BubbleBloom.Desktop;

/// <summary>
/// Starts the game. Exit codes: 0 the game was closed (or the script held to its end), 1 a script line
/// did not hold or cannot mean anything, 2 the command line is wrong or the script cannot be read,
/// 3 the game window could not be opened, 4 the game already runs with this data folder.
/// </summary>
public static class Program
{
    public const int ScriptFailed = 1, BadArguments = 2, NoWindow = 3, FolderInUse = 4;

    /// <summary>
    /// Work started on workers at once, while the window opens: the game's code is compiled, the splash's
    /// first pictures are parsed (paying the vector library's start off the main thread), the selection
    /// screen's slow first reads are made, and the icon is drawn after them.
    /// </summary>
    public static void WarmUp()
    {
        Window.NativeHeap.Configure();
        JitWarmUp.Begin();
        Content.Scenes.SplashScene.ParseAhead();
        Content.Scenes.SelectionScene.WarmUp();
        Window.WindowIcon.Begin();
    }

    /// <summary>
    /// The window size to open at: the one asked for on the command line, scaled down to fit a screen it
    /// is larger than (with a line for the log); none asked for, none (the window chooses).
    /// </summary>
    internal static ((int? Width, int? Height) Size, string? Message) WindowSizeFor(GameOptions options, Display.Screen? screen) =>
        options is { Width: { } w, Height: { } h } && screen is { } s && GameOptions.FitToScreen(w, h, s.Width, s.Height) is { } fitted
            ? ((fitted.Width, fitted.Height), fitted.Message)
            : ((options.Width, options.Height), null);

    public static int Main(string[] args)
    {
        GameOptions options;
        try { options = GameOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.Write(GameOptions.Usage());
            return BadArguments;
        }
        if (options.Help)
        {
            Console.Out.Write(GameOptions.Usage());
            return 0;
        }
        ScriptRunner? script = null;
        if (options.ScriptFile != null)
        {
            try { script = ScriptRunner.FromFile(options.ScriptFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Could not read the script {options.ScriptFile}: {e.Message}");
                return BadArguments;
            }
        }

        // Ask for a display before anything else: without one the window library fails and the first
        // drawing call after it ends the process with no word said.
        var windowSize = (options.Width, options.Height);
        string? sizeMessage = null;
        if (!options.Headless)
        {
            WarmUp();
            var (problem, screen) = Display.Probe();
            if (problem != null)
            {
                Console.Error.WriteLine($"The game window could not be opened: {problem}. Run with --headless to play without a window.");
                return NoWindow;
            }
            (windowSize, sizeMessage) = WindowSizeFor(options, screen);
        }

        // One running game a data folder: a second one would overwrite the first one's saves and log.
        using var folderLock = DataFolderLock.TryTake(options.DataFolder, out var busy, out var reason);
        if (folderLock == null && busy)
        {
            Console.Error.WriteLine("Bubble & Bloom is already running with this data folder; close it first.");
            return FolderInUse;
        }
        var log = LogSinks.Create(options.DataFolder);
        if (folderLock == null) log.Warning($"Could not lock the data folder ({reason}); going on without the lock.");
        if (sizeMessage != null) log.Warning(sizeMessage);
        IGameHost host;
        try
        {
            host = options.Headless
                ? new HeadlessHost(options.DataFolder, options.Width ?? 540, options.Height ?? 1200)
                {
                    SystemMemoryMb = options.MemoryMb ?? 8192,
                    NetworkReachable = !options.Offline,
                }
                : new RaylibHost(new DesktopOptions(windowSize.Width, windowSize.Height, options.DataFolder) { MemoryMb = options.MemoryMb, Offline = options.Offline, LaunchScreen = options.FirstScene is null or GameApp.FirstScene }, log);
        }
        catch (Exception e)
        {
            log.Error("The game window could not be opened: " + e.Message);
            return NoWindow;
        }
        using (host)
        {
            var ads = new AdSettings
            {
                Mode = options.AdsMode,
                TestUnits = options.TestAds,
                RealDelays = !options.Headless,
                ResetConsent = options.ResetConsent,
            };
            var app = new GameApp(host, log, options.Seed, ads);
            if (options.PicturesFolder is { } pictures) app.World.Services.Set(new BubbleBloom.Game.Showoff.PicturesLocation(pictures));
            using var signals = SystemSignals.EndGameOn(app);
            using var frameLog = FrameLog.TryOpen(options.FrameLogFile, log);
            app.FrameLog = frameLog;
            using var soundLog = SoundLog.TryInstall(app.World, options.SoundLogFile);
            // The launch screen is the run's first frame on screen: frame 0 of the log.
            if (host is RaylibHost { Launch: { ShownUnixMs: { } shownAt } launch })
                frameLog?.Write(new FrameRecord(0, GameApp.FirstScene, launch.ShowMs, launch.ShowMs, shownAt));
            // A window spreads scene building over frames so the loading bars move; headless builds at once.
            if (!options.Headless) app.World.Scenes.BuildBudgetMs = 6;
            if (options.FirstScene is { } first && !app.World.Scenes.IsRegistered(first))
            {
                Console.Error.WriteLine($"There is no scene '{first}'. Scenes: {string.Join(", ", BubbleBloom.Content.Scenes.GameScenes.Names)}.");
                return BadArguments;
            }
            app.Boot(options.FirstScene ?? GameApp.FirstScene);
            return app.Run(script);
        }
    }
}
