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
            Console.Error.WriteLine("usage: BubbleBloom.Desktop [--data-dir DIR] [--headless] [--size WxH] [--seed N] [--script FILE]");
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
        IGameHost host = options.Headless
            ? new HeadlessHost(options.DataFolder, options.Width ?? 540, options.Height ?? 1200)
            : throw new NotSupportedException("The window host is not built yet.");
        using (host)
        {
            var app = new GameApp(host, log, options.Seed);
            app.Boot();
            return app.Run(script);
        }
    }
}
