using System.Diagnostics;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;

namespace BubbleBloom.Bench;

/// <summary>
/// What the keyboard's focus ring costs, headless, on the busiest grid screen (the dress stage): one
/// look for what can be pressed (what a key press does), and a frame with the ring shown beside one
/// without (the ring hidden, as while the mouse is in use). Options: --scene NAME (Dress), --frames N (600).
/// </summary>
public static class KeyboardBench
{
    public static int Run(string[] args)
    {
        var scene = "Dress";
        var frames = 600;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--scene": scene = args[++i]; break;
                case "--frames": frames = int.Parse(args[++i]); break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        var data = Directory.CreateTempSubdirectory("bubble-keys");
        try
        {
            var app = new GameApp(new HeadlessHost(data.FullName), new DebugLog(), 1);
            app.Boot(scene);
            if (app.Run(new ScriptRunner(new[] { $"wait-scene {scene} 60", "wait 2" }), 100_000) != 0) return 1;
            var world = app.World;
            var keys = world.Keys;
            for (var i = 0; i < 50; i++) keys.Candidates();
            var look = Stopwatch.StartNew();
            for (var i = 0; i < 500; i++) keys.Candidates();
            var lookMs = look.Elapsed.TotalMilliseconds / 500;

            double Frames()
            {
                var sw = Stopwatch.StartNew();
                for (var i = 0; i < frames; i++) world.RunFrame(HeadlessHost.FrameTime);
                return sw.Elapsed.TotalMilliseconds / frames;
            }
            keys.Enqueue(new KeyPress(GameKey.Tab));
            world.RunFrame(HeadlessHost.FrameTime);
            var shown = Frames();
            keys.MouseUsed();
            var hidden = Frames();
            Console.WriteLine($"{scene}: {world.AllObjects().Count()} objects, {keys.Candidates().Count} things to press; " +
                $"one look for them {lookMs:F3} ms; a frame with the ring {shown:F3} ms, without {hidden:F3} ms");
            return 0;
        }
        finally
        {
            try { data.Delete(true); } catch (IOException) { }
        }
    }
}
