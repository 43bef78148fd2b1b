using BubbleBloom.Desktop.Window;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;

namespace BubbleBloom.Bench;

/// <summary>
/// The makeover stages in a real window, vsync and the frame cap off: the makeup stage started on its
/// own and the next two loaded through the previous one's loading screen, then its busiest moment, a grid of ten cards on show while items are
/// picked one after another (the girl punches and zooms, the sparkles play where each lands). Reports the
/// frame log's wall and main-thread figures per phase.
/// </summary>
public static class MakeoverBench
{
    public static int Run(string[] args)
    {
        var data = Directory.CreateTempSubdirectory("bubble-makeover");
        var logFile = Path.Combine(data.FullName, "frames.tsv");
        var log = new DebugLog();
        var errors = 0;
        log.AddSink(e => { if (e.Level == LogLevel.Error) { errors++; Console.WriteLine(DebugLog.Format(e)); } });
        var phases = new List<(string Name, long From, long To)>();
        try
        {
            // As the game's own start does: its code is compiled on a worker while the window opens.
            BubbleBloom.Desktop.Program.WarmUp();
            using (var host = new RaylibHost(new DesktopOptions(540, 1200, data.FullName) { VSync = false, Audio = false, FrameCap = false, LaunchScreen = false }, log))
            using (var frames = new FrameLog(logFile))
            {
                var app = new GameApp(host, log, seed: 1, new Content.Ads.AdSettings { Mode = "off" }) { FrameLog = frames };
                var world = app.World;
                world.Scenes.BuildBudgetMs = 6;
                long Now() => world.Clock.FrameCount;
                void Play(params string[] lines)
                {
                    var script = new ScriptRunner(lines);
                    if (app.Run(script, maxFrames: 100_000) != 0) throw new InvalidOperationException(script.Failure);
                }
                // Picks in a grid: each item after the one before has landed.
                string[] Picks(string category, int count) =>
                    Enumerable.Range(0, 40).SelectMany(i => new[] { $"tap {category}_{i % count}", "wait 0.25" }).ToArray();

                // The first stage is started on its own, as --scene starts it (behind the loading screen to it, and
                // with no launch frame kept for the next start, which is the splash's); the next two load through
                // the previous stage's loading screen, as a player reaches them.
                app.Boot("Makeup");
                var stages = new[] { ("Makeup", "Blush"), ("Dress", "Frok"), ("Accessories", "Socks") };
                var previous = "";
                foreach (var (stage, category) in stages)
                {
                    var from = Now() + 1;
                    if (previous.Length > 0) Play("tap Continue_btn");
                    Play($"wait-scene {stage} 60", "wait 1.6");
                    phases.Add(($"{stage}: load and start-up", from, Now()));
                    from = Now() + 1;
                    Play(Picks(category, 5));
                    phases.Add(($"{stage}: ten cards, 40 picks with sparkles", from, Now()));
                    // On to the completion panel for the next stage's loading screen.
                    Play("tap Next", "wait 0.4");
                    for (var k = 0; k < 5; k++)
                    {
                        var grid = ((Game.Makeover.StageSkeleton?)Game.Makeover.Phase_Controller.instance ?? (Game.Makeover.StageSkeleton?)Game.Makeover.Phase_Controller2.instance ?? Game.Makeover.Phase_Controller3.instance)!;
                        var shown = grid.Grid[grid.ShownGrid];
                        var cross = shown.GetComponent<Game.Makeover.ItemGrid>()?.crossButton;
                        if (cross == null) break;
                        Play($"tap {cross.Name}", "wait 0.8", "tap Next", "wait 0.4");
                    }
                    Play("wait-active Continue_btn 5", "wait 1.2");
                    previous = stage;
                }
            }

            var lines = FrameLog.Read(logFile);
            Console.WriteLine($"{"phase",-50} {"frames",6} {"median",7} {"p99",7} {"worst",7} {">16.7",6} {">33",5}   (wall ms; main-thread ms below)");
            foreach (var (name, a, b) in phases) SmoothBench.Row(name, lines.Where(l => l.Frame >= a && l.Frame <= b).ToList());
            var measured = lines.Where(l => phases.Any(p => l.Frame >= p.From && l.Frame <= p.To)).ToList();
            Console.WriteLine($"goal: main-thread frames over 33 ms: 0; figure {measured.Count(l => l.MainMs > SmoothBench.Hitch)} (load {BenchLoad.Describe()})");
            foreach (var r in measured.OrderByDescending(l => l.MainMs).Take(6))
                Console.WriteLine($"  {r.MainMs:F1} ms at frame {r.Frame} ({r.Scene}): {SmoothBench.Split(r)}");
            Console.WriteLine($"errors logged {errors}");
            return 0;
        }
        finally
        {
            try { data.Delete(true); } catch (IOException) { }
        }
    }

}
