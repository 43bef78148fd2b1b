using BubbleBloom.Desktop.Window;
using BubbleBloom.Content.Ads;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;

namespace BubbleBloom.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        GameOptions options;
        try { options = GameOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("usage: BubbleBloom.Desktop [--data-dir DIR] [--headless] [--size WxH] [--seed N] [--script FILE] [--ads house|fail|off] [--test-ads] [--offline] [--reset-consent] [--memory MB] [--frame-log FILE]");
            return 2;
        }
        ScriptRunner? script = null;
        if (options.ScriptFile != null)
        {
            try { script = ScriptRunner.FromFile(options.ScriptFile); }
            catch (Exception e)
            {
                Console.Error.WriteLine($"Could not read the script {options.ScriptFile}: {e.Message}");
                return 2;
            }
        }
        // One running game a data folder: a second one would overwrite the first one's saves and log.
        using var folderLock = DataFolderLock.TryTake(options.DataFolder, out var busy, out var reason);
        if (folderLock == null && busy)
        {
            Console.Error.WriteLine("Bubble & Bloom is already running with this data folder; close it first.");
            return 4;
        }
        var log = LogSinks.Create(options.DataFolder);
        if (folderLock == null) log.Warning($"Could not lock the data folder ({reason}); going on without the lock.");
        IGameHost host;
        try
        {
            host = options.Headless
                ? new HeadlessHost(options.DataFolder, options.Width ?? 540, options.Height ?? 1200)
                {
                    SystemMemoryMb = options.MemoryMb ?? DeviceInfo.SystemMemoryMb(),
                    NetworkReachable = !options.Offline,
                }
                : new RaylibHost(new DesktopOptions(options.Width, options.Height, options.DataFolder)
                {
                    MemoryMb = options.MemoryMb ?? DeviceInfo.SystemMemoryMb(),
                    Offline = options.Offline,
                }, log);
        }
        catch (Exception e)
        {
            log.Error("The game window could not be opened: " + e.Message);
            return 3;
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
            using var frameLog = FrameLog.TryOpen(options.FrameLogFile, log);
            app.FrameLog = frameLog;
            // A window spreads scene building over frames so the loading bars move; headless builds at once.
            if (!options.Headless) app.World.Scenes.BuildBudgetMs = 6;
            app.Boot();
            return app.Run(script);
        }
    }
}
