using System.Globalization;
using BubbleBloom.Hosting;

namespace BubbleBloom.Bench;

/// <summary>
/// The game started on a chosen scene, as <c>--scene NAME</c> starts it: each scene the first the process
/// shows, a process of its own at 540x1200, held until the scene has been active two seconds. Reports each
/// scene's frames from the first to the end (the loading screen in front of it included), the main-thread
/// frames over 33 ms and the worst frames' phases, and when the first frame and the scene showed after the
/// process started. With <c>--before GAME</c> another build of the game (an older commit's) runs in turn
/// with this one, scene by scene, so both meet the same load.
/// </summary>
public static class FirstSceneBench
{
    public static readonly string[] Scenes = { "Selection", "Spa", "Makeup", "Dress", "Accessories", "Final" };

    public static int Run(string[] args)
    {
        var runs = 1;
        string? before = null;
        var scenes = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--before" && i + 1 < args.Length) before = args[++i];
            else scenes.Add(args[i]);
        }
        if (scenes.Count == 0) scenes.AddRange(Scenes);
        var game = Path.Combine(SmoothBench.RepoRoot(), "src/BubbleBloom.Desktop/bin/Release/net10.0/BubbleBloom.Desktop");
        if (!File.Exists(game)) { Console.Error.WriteLine("build the game in Release first: dotnet build -c Release src/BubbleBloom.Desktop"); return 2; }
        var builds = before == null ? new[] { ("this build", game) } : new[] { ("before", before), ("this build", game) };

        var frames = new Dictionary<(string Build, string Scene), List<FrameRecord>>();
        var shown = new Dictionary<(string Build, string Scene), List<(double First, double Scene)>>();
        var hitches = new List<(string Build, FrameRecord Frame)>();
        var work = Directory.CreateTempSubdirectory("bubble-first-scene");
        try
        {
            for (var run = 0; run < runs; run++)
                foreach (var scene in scenes)
                    foreach (var (build, file) in builds)
                    {
                        // A fresh data folder each time: the first start of a fresh install.
                        var data = Directory.CreateDirectory(Path.Combine(work.FullName, $"{build.Replace(' ', '-')}-{scene}-{run}"));
                        var script = Path.Combine(data.FullName, "hold.txt");
                        File.WriteAllText(script, $"wait-scene {scene} 60\nwait 2\nquit\n");
                        var log = Path.Combine(data.FullName, "frames.tsv");
                        var started = SmoothBench.UnixMs();
                        SmoothBench.RunProcess(file, $"--size 540x1200 --ads off --seed 1 --scene {scene} --data-dir {data.FullName} --frame-log {log} --script {script}");
                        var lines = FrameLog.Read(log).Where(l => l.Frame >= 1).ToList();
                        if (lines.Count == 0) { Console.Error.WriteLine($"{build}, {scene}: the game wrote no frames"); continue; }
                        Add(frames, (build, scene), lines);
                        var active = lines.FirstOrDefault(l => l.Scene == scene);
                        Add(shown, (build, scene), new[] { (lines[0].UnixMs - started, active.Scene != null ? active.UnixMs - started : double.NaN) });
                        hitches.AddRange(lines.Where(l => l.MainMs > SmoothBench.Hitch).Select(l => (build, l)));
                    }
        }
        finally
        {
            try { work.Delete(true); } catch (IOException) { }
        }

        Console.WriteLine($"{runs} run(s) of each scene at 540x1200, from the first frame until the scene has been active 2 s (load {BenchLoad.Describe()})");
        Console.WriteLine($"{"scene",-50} frames  median     p99   worst  >16.7   >33   (wall ms; main-thread ms below)");
        foreach (var scene in scenes)
            foreach (var (build, _) in builds)
            {
                if (!frames.TryGetValue((build, scene), out var part)) continue;
                SmoothBench.Row($"{scene} first, {build}", part);
                var times = shown[(build, scene)];
                Console.WriteLine($"{"",50} first frame {string.Join(" ", times.Select(t => t.First.ToString("F0", CultureInfo.InvariantCulture)))} ms, {scene} shown {string.Join(" ", times.Select(t => t.Scene.ToString("F0", CultureInfo.InvariantCulture)))} ms after the process started");
            }
        foreach (var (build, _) in builds)
        {
            var all = frames.Where(f => f.Key.Build == build).SelectMany(f => f.Value).ToList();
            Console.WriteLine($"goal ({build}): main-thread frames over 33 ms with a scene the first one shown: 0; figure {all.Count(l => l.MainMs > SmoothBench.Hitch)} of {all.Count}");
            foreach (var (_, r) in hitches.Where(h => h.Build == build).OrderByDescending(h => h.Frame.MainMs).Take(6))
                Console.WriteLine($"  {r.MainMs:F1} ms at frame {r.Frame} ({r.Scene}): {SmoothBench.Split(r)}");
        }
        return 0;
    }

    private static void Add<T>(Dictionary<(string, string), List<T>> into, (string, string) key, IEnumerable<T> items)
    {
        if (!into.TryGetValue(key, out var list)) into[key] = list = new List<T>();
        list.AddRange(items);
    }
}
