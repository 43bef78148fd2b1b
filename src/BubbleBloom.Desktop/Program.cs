using BubbleBloom.Desktop.Window;
using BubbleBloom.Hosting;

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
            Console.Error.WriteLine("usage: BubbleBloom.Desktop [--data-dir DIR] [--headless] [--size WxH] [--seed N] [--script FILE] [--memory-mb N] [--offline]");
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
        var log = LogSinks.Create(options.DataFolder);
        IGameHost host;
        try
        {
            host = options.Headless
                ? new HeadlessHost(options.DataFolder, options.Width ?? 540, options.Height ?? 1200)
                {
                    SystemMemoryMb = options.MemoryMb ?? 8192,
                    NetworkReachable = !options.Offline,
                }
                : new RaylibHost(new DesktopOptions(options.Width, options.Height, options.DataFolder) { MemoryMb = options.MemoryMb, Offline = options.Offline }, log);
        }
        catch (Exception e)
        {
            log.Error("The game window could not be opened: " + e.Message);
            return 3;
        }
        using (host)
        {
            var app = new GameApp(host, log, options.Seed);
            // A window spreads scene building over frames so the loading bars move; headless builds at once.
            if (!options.Headless) app.World.Scenes.BuildBudgetMs = 6;
            app.Boot();
            return app.Run(script);
        }
    }
}
