/*
 * Plays a scripted play-through one frame at a time and recognises loads from the scene manager's
 * pending list, checked after each frame. A load opens with the first frame that leaves something
 * pending and closes with the first that leaves nothing, when its line is printed. The variable
 * started holds the opening timestamp and doubles as the flag: zero means no load is being
 * measured.
 */
using System.Diagnostics;
using System.Globalization;
using BubbleBloom.Desktop.Window;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;

namespace BubbleBloom.Bench;

/// <summary>
/// Every loading screen of the play-through in a window: how long each held load took from its start to
/// the hand-over, its frames, its longest frame, and the most atlas bytes held meanwhile (both scenes' art
/// at once, or not). <c>--uncovered</c> keeps the outgoing scene's pictures until the hand-over, as before
/// the loading screen let them go, to compare in alternating runs. Options: [WxH] [--uncovered].
/// </summary>
public static class LoadingBench
{
    public static int Run(string[] args)
    {
        // The first argument containing an x is taken as the size, wherever it stands.
        var size = args.FirstOrDefault(a => a.Contains('x')) ?? "540x1200";
        var uncovered = args.Contains("--uncovered");
        var parts = size.Split('x');
        int w = int.Parse(parts[0], CultureInfo.InvariantCulture), h = int.Parse(parts[1], CultureInfo.InvariantCulture);
        var lines = File.ReadAllLines(Path.Combine(SmoothBench.RepoRoot(), "scripts", "playthrough.txt"));
        var data = Directory.CreateTempSubdirectory("bubble-loading");
        var log = new DebugLog();
        try
        {
            using var host = new RaylibHost(new DesktopOptions(w, h, data.FullName) { Audio = false, VSync = false }, log);
            var app = new GameApp(host, log, seed: 1, new Content.Ads.AdSettings { Mode = "off" });
            app.World.Scenes.BuildBudgetMs = 6;
            // Set before Boot, so the choice holds from the first scene on.
            app.World.Scenes.LetGoUnderCovers = !uncovered;
            app.Boot();
            Console.WriteLine($"loading screens of scripts/playthrough.txt at {host.Screen.PixelWidth}x{host.Screen.PixelHeight}, {(uncovered ? "outgoing pictures held until the hand-over" : "outgoing pictures let go under the loading screen")}, load {BenchLoad.Describe()}");
            var script = new ScriptRunner(lines);
            var scenes = app.World.Scenes;
            long started = 0;
            int frames = 0;
            double worst = 0;
            long mostAtlas = 0, mostOverall = 0;
            var totalMs = new List<double>();
            string? from = null;
            while (!script.Finished && !host.ShouldClose)
            {
                var before = Stopwatch.GetTimestamp();
                // Read before the step, since the frame may switch scenes and this name is printed
                // as the one being left.
                var active = scenes.Active?.Name;
                app.Frame(script);
                var ms = Stopwatch.GetElapsedTime(before).TotalMilliseconds;
                var atlas = host.Renderer.SpriteTextureBytes + host.Renderer.TextTextureBytes;
                mostOverall = Math.Max(mostOverall, atlas);
                // Loads that begin while Splash is active are left out. The start is the timestamp
                // from before this frame, so the frame that began the load counts in full.
                if (started == 0 && scenes.PendingLoads.Count > 0 && active != "Splash")
                {
                    (started, frames, worst, mostAtlas, from) = (before, 0, 0, 0, active);
                }
                if (started == 0) continue;
                frames++;
                worst = Math.Max(worst, ms);
                mostAtlas = Math.Max(mostAtlas, atlas);
                // The closing frame has already been counted: with loads pending after frames 10
                // to 40 and none after 41, the line reports 32 frames.
                if (scenes.PendingLoads.Count > 0) continue;
                var took = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                totalMs.Add(took);
                Console.WriteLine($"  {from,-12} -> {scenes.Active?.Name,-12} {took,6:F0} ms, {frames,4} frames, longest {worst,5:F1} ms, atlas at most {mostAtlas / 1048576.0,6:F1} MB");
                started = 0;
            }
            if (script.ExitCode != 0) { Console.Error.WriteLine(script.Failure); return 1; }
            // DefaultIfEmpty supplies a 0, because Max would throw if no load had been measured.
            Console.WriteLine($"loads {totalMs.Count}: {totalMs.Sum():F0} ms in all, longest {totalMs.DefaultIfEmpty().Max():F0} ms; atlas at most {mostOverall / 1048576.0:F1} MB over the play-through; load {BenchLoad.Describe()}");
            return 0;
        }
        finally
        {
            try { data.Delete(true); } catch (IOException) { }
        }
    }
}
