using System.Diagnostics;
using BubbleBloom.Desktop.Window;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;
using Raylib_cs;

namespace BubbleBloom.Bench;

/// <summary>
/// How smooth the real game runs, read from its own frame-time log:
/// <list type="bullet">
/// <item><c>frames</c>: the splash, the idle selection screen and 30 changes of scene (the selection
/// screen's loading screen to the stage, back by a plain load), per phase the median, 99th percentile
/// and worst frame and how many frames are over 16.7 ms and over 33 ms; vsync and the frame cap off,
/// so the figures are the work itself.</item>
/// <item><c>idle-cpu</c>: the idle selection screen for some seconds with vsync off and the game's own
/// frame cap as it ships: frames a second and cores busy.</item>
/// <item><c>startup</c>: five runs of the game as a process, the first frame and the moment the selection
/// screen is interactive after the process started, beside a plain Raylib window opened the same way.</item>
/// </list>
/// </summary>
public static class SmoothBench
{
    internal const double Smooth = 1000.0 / 60.0, Hitch = 1000.0 / 30.0;

    public static int Frames(string[] args)
    {
        var changes = Option(args, "--changes", 30);
        var idle = Option(args, "--idle-frames", 240);
        var data = Directory.CreateTempSubdirectory("bubble-frames");
        var logFile = Path.Combine(data.FullName, "frames.tsv");
        var log = new DebugLog();
        var errors = 0;
        log.AddSink(e => { if (e.Level == LogLevel.Error) { errors++; Console.WriteLine(DebugLog.Format(e)); } });
        var phases = new List<(string Name, long From, long To)>();
        var counts = new List<string>();
        var returns = new List<double>();
        try
        {
            // As the game's own start does.
            BubbleBloom.Desktop.Program.WarmUp();
            using (var host = new RaylibHost(new DesktopOptions(540, 1200, data.FullName) { VSync = false, Audio = false, FrameCap = false }, log))
            using (var frames = new FrameLog(logFile))
            {
                var app = new GameApp(host, log, seed: 1) { FrameLog = frames };
                var world = app.World;
                world.Scenes.BuildBudgetMs = 6;
                Console.WriteLine($"cores {Environment.ProcessorCount}, window {host.Screen.PixelWidth}x{host.Screen.PixelHeight}, vsync and frame cap off, build budget 6 ms");
                long Now() => world.Clock.FrameCount;
                var renderer = host.Renderer;
                (int Gc, int Rasters, int Texts) mark = (0, 0, 0);
                void Mark() => mark = (GC.CollectionCount(2), renderer.SpriteRasterCount, renderer.TextRenderCount);
                void Count(string phase) => counts.Add($"{phase,-50} full collections {GC.CollectionCount(2) - mark.Gc,4}, pictures made {renderer.SpriteRasterCount - mark.Rasters,5}, labels rendered {renderer.TextRenderCount - mark.Texts,5}, live textures {renderer.LiveTextures}, assets {world.Assets.LoadedCount}, kept art {world.Assets.KeptBytes / 1048576.0:F1} MB, sprite pages {renderer.SpriteTextureBytes >> 20} MB, process {Environment.WorkingSet >> 20} MB, managed heap {GC.GetTotalMemory(false) >> 20} MB");

                Mark();
                app.Boot();
                var from = Now() + 1;
                RunUntil(app, () => world.Scenes.Active?.Name == "Selection", 5000);
                phases.Add(("splash, until the selection screen is active", from, Now()));
                Count("splash");

                Mark();
                from = Now() + 1;
                for (var i = 0; i < idle; i++) app.Frame();
                phases.Add(("selection screen, idle", from, Now()));
                Count("selection screen, idle");

                Mark();
                from = Now() + 1;
                for (var change = 0; change < changes; change++)
                {
                    if (change % 2 == 0) LeaveThroughLoadingScreen(app, "Spa");
                    else returns.Add(ComeBack(app, "Selection"));
                    for (var i = 0; i < 30; i++) app.Frame();
                }
                phases.Add(($"{changes} changes of scene, Selection and Spa", from, Now()));
                Count($"{changes} changes of scene");
            }

            var lines = FrameLog.Read(logFile);
            Console.WriteLine($"frame log: {lines.Count} lines");
            Console.WriteLine($"{"phase",-50} {"frames",6} {"median",7} {"p99",7} {"worst",7} {">16.7",6} {">33",5}   (wall ms; main-thread ms below)");
            var all = new List<FrameRecord>();
            foreach (var (name, a, b) in phases)
            {
                var part = lines.Where(l => l.Frame >= a && l.Frame <= b).ToList();
                all.AddRange(part);
                Row(name, part);
            }
            Row("all", all);
            foreach (var c in counts) Console.WriteLine(c);
            // The frame a scene is first shown in: its activation frame.
            var activations = new List<double>();
            for (var i = 1; i < lines.Count; i++)
                if (lines[i].Scene != lines[i - 1].Scene) activations.Add(lines[i].WallMs);
            if (activations.Count > 0)
                Console.WriteLine($"activation frames: {activations.Count}, median {Percentile(activations, 0.5):F1} ms, worst {activations.Max():F1} ms");
            // Where the worst main-thread frames fall: the scene shown and how many frames after it was first shown.
            var since = new int[lines.Count];
            for (var i = 1; i < lines.Count; i++) since[i] = lines[i].Scene == lines[i - 1].Scene ? since[i - 1] + 1 : 0;
            var worst = Enumerable.Range(0, lines.Count).OrderByDescending(i => lines[i].MainMs).Take(8)
                .Select(i => $"{lines[i].MainMs:F1} ms at frame {lines[i].Frame} ({lines[i].Scene} +{since[i]}: {Split(lines[i])})");
            Console.WriteLine("worst main-thread frames:");
            foreach (var w in worst) Console.WriteLine("  " + w);
            if (returns.Count > 0)
                Console.WriteLine($"back to the selection screen (load asked to scene shown): median {Percentile(returns, 0.5):F0} ms, worst {returns.Max():F0} ms over {returns.Count}");
            Console.WriteLine($"errors logged {errors}");
            return 0;
        }
        finally
        {
            try { data.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>One phase of a frame log: frames, median, p99, worst and counts over 16.7 and 33 ms, wall and main thread.</summary>
    internal static void Row(string name, List<FrameRecord> part)
    {
        if (part.Count == 0) { Console.WriteLine($"{name,-50} no frames"); return; }
        var wall = part.Select(p => p.WallMs).ToList();
        var main = part.Select(p => p.MainMs).ToList();
        Console.WriteLine($"{name,-50} {part.Count,6} {Percentile(wall, 0.5),7:F2} {Percentile(wall, 0.99),7:F2} {wall.Max(),7:F1} {wall.Count(w => w > Smooth),6} {wall.Count(w => w > Hitch),5}");
        Console.WriteLine($"{"  main thread",-50} {"",6} {Percentile(main, 0.5),7:F2} {Percentile(main, 0.99),7:F2} {main.Max(),7:F1} {main.Count(w => w > Smooth),6} {main.Count(w => w > Hitch),5}");
    }

    /// <summary>Where a frame's time went, as the frame log's phases say.</summary>
    internal static string Split(FrameRecord r)
    {
        var p = r.Phases;
        return $"update {p.UpdateMs:F1}, build {p.BuildMs:F1}, draw {p.DrawMs:F1}, upload {p.UploadMs:F1}, swap {p.SwapMs:F1}, cap {p.CapMs:F1}";
    }

    /// <summary>The way a player leaves the selection screen: its loading screen fills while the stage loads, then hands over.</summary>
    private static void LeaveThroughLoadingScreen(GameApp app, string stage)
    {
        var world = app.World;
        var loading = world.Scenes.Active?.Find("Loading");
        if (loading != null) loading.SetActive(true);
        else world.Scenes.LoadAsync(stage);
        RunUntil(app, () => world.Scenes.Active?.Name == stage, 5000);
        var release = world.Scenes.UnloadUnusedAssets();
        RunUntil(app, () => release.IsDone, 100);
    }

    /// <summary>Back to a scene by a plain load with activation allowed, then what nothing holds is freed.</summary>
    private static double ComeBack(GameApp app, string scene)
    {
        var world = app.World;
        var started = Stopwatch.GetTimestamp();
        var load = world.Scenes.LoadAsync(scene);
        RunUntil(app, () => load.IsDone, 5000);
        var took = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        var release = world.Scenes.UnloadUnusedAssets();
        RunUntil(app, () => release.IsDone, 100);
        return took;
    }

    private static void RunUntil(GameApp app, Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !done(); i++) app.Frame();
        if (!done()) throw new TimeoutException($"not reached in {maxFrames} frames (scene {app.World.Scenes.Active?.Name})");
    }

    public static int IdleCpu(string[] args)
    {
        var seconds = Option(args, "--seconds", 8);
        var cap = !args.Contains("--no-cap");
        var data = Directory.CreateTempSubdirectory("bubble-idle");
        var log = new DebugLog();
        try
        {
            using var host = new RaylibHost(new DesktopOptions(540, 1200, data.FullName) { VSync = false, Audio = false, FrameCap = cap }, log);
            var app = new GameApp(host, log, seed: 1);
            app.World.Scenes.BuildBudgetMs = 6;
            app.Boot();
            RunUntil(app, () => app.World.Scenes.Active?.Name == "Selection", 5000);
            for (var i = 0; i < 60; i++) app.Frame();
            if (args.Contains("--overdraw")) Overdraw(host, app);
            using var self = Process.GetCurrentProcess();
            self.Refresh();
            var cpu0 = self.TotalProcessorTime;
            var frames0 = app.World.Clock.FrameCount;
            var wall = Stopwatch.StartNew();
            while (wall.Elapsed.TotalSeconds < seconds) app.Frame();
            self.Refresh();
            var cores = (self.TotalProcessorTime - cpu0).TotalSeconds / wall.Elapsed.TotalSeconds;
            var fps = (app.World.Clock.FrameCount - frames0) / wall.Elapsed.TotalSeconds;
            Console.WriteLine($"idle selection screen, vsync off, frame cap {(cap ? "on" : "off")}: {fps:F1} frames a second, {cores:F2} cores busy over {seconds} s");
            return 0;
        }
        finally
        {
            try { data.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The floor under any game on this machine's renderer: a plain Raylib window at 540x1200 held at 60
    /// frames a second by the game's frame cap, drawing nothing, then 1, 2 and 4 window-sized pictures
    /// (blended, as the game draws): the cores each costs.
    /// </summary>
    public static int RasterFloor(string[] args)
    {
        var seconds = Option(args, "--seconds", 4);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 1200, "raster floor");
        var image = Raylib.GenImageGradientLinear(540, 1200, 0, Color.SkyBlue, Color.Pink);
        var picture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        var cap = new FrameCap(new SystemWaitClock(), 60);
        using var self = Process.GetCurrentProcess();
        foreach (var layers in new[] { 0, 1, 2, 4 })
        {
            void Frame()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.White);
                for (var l = 0; l < layers; l++) Raylib.DrawTexture(picture, 0, 0, new Color(255, 255, 255, 230));
                Raylib.EndDrawing();
                cap.EndFrame();
            }
            for (var i = 0; i < 30; i++) Frame();
            self.Refresh();
            var cpu0 = self.TotalProcessorTime;
            var wall = Stopwatch.StartNew();
            var frames = 0;
            while (wall.Elapsed.TotalSeconds < seconds) { Frame(); frames++; }
            self.Refresh();
            Console.WriteLine($"plain Raylib window 540x1200, {layers} window-sized pictures a frame: {frames / wall.Elapsed.TotalSeconds:F1} frames a second, {(self.TotalProcessorTime - cpu0).TotalSeconds / wall.Elapsed.TotalSeconds:F2} cores busy");
        }
        Raylib.UnloadTexture(picture);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>What the frame draws: every item's area on screen, biggest first (where the fill rate goes).</summary>
    private static void Overdraw(RaylibHost host, GameApp app)
    {
        var toPixel = RenderList.WorldToPixel(host.Screen);
        var rows = new List<(double Area, string What)>();
        foreach (var item in host.Renderer.List.Items)
        {
            var m = item.Transform * toPixel;
            // The quad's bounds on screen, clipped to the window (what the rasteriser fills).
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var (cx, cy) in new[] { (-0.5f, -0.5f), (0.5f, -0.5f), (0.5f, 0.5f), (-0.5f, 0.5f) })
            {
                var p = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(cx * item.Size.X, cy * item.Size.Y), m);
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
            var area = Math.Max(0, Math.Min(x1, host.Screen.PixelWidth) - Math.Max(x0, 0)) * (double)Math.Max(0, Math.Min(y1, host.Screen.PixelHeight) - Math.Max(y0, 0));
            rows.Add((area, $"{item.Kind} {item.Sprite?.Key ?? item.Text?.Text} a={item.Color.A:F2}"));
        }
        var screen = (double)host.Screen.PixelWidth * host.Screen.PixelHeight;
        var changed = 0;
        var last = 0;
        for (var f = 0; f < 120; f++)
        {
            host.Renderer.List.Build(app.World);
            var hash = new HashCode();
            foreach (var item in host.Renderer.List.Items) { hash.Add(item.Transform); hash.Add(item.Color); hash.Add(item.Sprite); hash.Add(item.FillAmount); }
            var h = hash.ToHashCode();
            if (h != last) changed++;
            last = h;
            app.Frame();
        }
        Console.WriteLine($"frames whose drawing changed: {changed} of 120");
        Console.WriteLine($"{rows.Count} items, {rows.Sum(r => r.Area) / screen:F2} screens of pixels");
        foreach (var r in rows.OrderByDescending(r => r.Area).Take(25)) Console.WriteLine($"  {r.Area / screen,6:F3}  {r.What}");
    }

    /// <summary>A plain Raylib window: open, clear, show one frame, print the clock, close (the startup baseline).</summary>
    public static int EmptyWindow(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(540, 1200, "empty");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.RayWhite);
        Raylib.EndDrawing();
        Console.WriteLine("shown " + UnixMs().ToString("F1", System.Globalization.CultureInfo.InvariantCulture));
        Raylib.CloseWindow();
        return 0;
    }

    public static int Startup(string[] args)
    {
        var runs = Option(args, "--runs", 5);
        var root = RepoRoot();
        var game = Path.Combine(root, "src/BubbleBloom.Desktop/bin/Release/net10.0/BubbleBloom.Desktop");
        var bench = Path.Combine(AppContext.BaseDirectory, "BubbleBloom.Bench");
        if (!File.Exists(game)) { Console.Error.WriteLine("build the game in Release first: dotnet build -c Release src/BubbleBloom.Desktop"); return 2; }
        var first = new List<double>();
        var interactive = new List<double>();
        var drawn = new List<double>();
        var freshSplash = new List<FrameRecord>();
        var laterSplash = new List<FrameRecord>();
        var empty = new List<double>();
        // One data folder for all runs, as a player's: the first run is a fresh install, the later ones
        // start with what the earlier ones kept (the splash's first picture among it).
        var data = Directory.CreateTempSubdirectory("bubble-startup");
        try
        {
            for (var run = 0; run < runs; run++)
            {
                // Taking turns, so other load on the machine falls on both alike.
                var started = UnixMs();
                var output = RunProcess(bench, "empty-window");
                var shown = output.Split('\n').FirstOrDefault(l => l.StartsWith("shown ", StringComparison.Ordinal));
                if (shown != null) empty.Add(double.Parse(shown[6..], System.Globalization.CultureInfo.InvariantCulture) - started);

                var script = Path.Combine(data.FullName, "quit.txt");
                File.WriteAllText(script, "wait-scene Selection 30\nwait 0.2\nquit\n");
                var frames = Path.Combine(data.FullName, "frames.tsv");
                started = UnixMs();
                RunProcess(game, $"--size 540x1200 --data-dir {data.FullName} --frame-log {frames} --script {script}");
                var lines = FrameLog.Read(frames);
                if (lines.Count == 0) { Console.Error.WriteLine("the game wrote no frames"); continue; }
                first.Add(lines[0].UnixMs - started);
                // Frame 0 is the launch screen (the frame kept by the last start); frame 1 the game's own first.
                if (lines.FirstOrDefault(l => l.Frame >= 1) is { Scene: not null } own) drawn.Add(own.UnixMs - started);
                var sel = lines.FirstOrDefault(l => l.Scene == "Selection");
                if (sel.Scene != null) interactive.Add(sel.UnixMs - started);
                // The splash's frames as a player's start has them (vsync and the frame cap on, so wall
                // frames are at least an interval; a frame over 33 ms is a hitch all the same).
                (run == 0 ? freshSplash : laterSplash).AddRange(lines.TakeWhile(l => l.Scene != "Selection"));
            }
        }
        finally
        {
            try { data.Delete(true); } catch (IOException) { }
        }
        Console.WriteLine($"plain Raylib window, first frame:     {Runs(empty)}");
        Console.WriteLine($"the game, first frame (the splash):   {Runs(first)} (the first run is a fresh install)");
        Console.WriteLine($"the game, its own first frame drawn:  {Runs(drawn)}");
        Console.WriteLine($"the game, selection screen active:    {Runs(interactive)}");
        Console.WriteLine($"{"splash frames",-50} frames  median     p99   worst  >16.7   >33   (wall ms; main-thread ms below)");
        Row("splash, the fresh install's start", freshSplash);
        Row($"splash, the {runs - 1} later starts", laterSplash);
        return 0;
    }

    private static string Runs(List<double> v) =>
        v.Count == 0 ? "none" : $"median {Percentile(v, 0.5):F0} ms (min {v.Min():F0}, max {v.Max():F0}) over {v.Count} runs: {string.Join(" ", v.Select(x => x.ToString("F0")))}";

    internal static string RunProcess(string file, string arguments)
    {
        var info = new ProcessStartInfo(file, arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(info)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) Console.Error.WriteLine($"{Path.GetFileName(file)} exited {p.ExitCode}: {stderr.Result}");
        return stdout;
    }

    internal static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "BubbleBloom.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("the repository's root was not found above the benchmark");
    }

    internal static double UnixMs() => DateTime.UtcNow.Subtract(DateTime.UnixEpoch).TotalMilliseconds;

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1]) : fallback;
    }

    private static double Percentile(List<double> v, double p)
    {
        var s = v.OrderBy(x => x).ToArray();
        return s[Math.Min(s.Length - 1, (int)(p * (s.Length - 1) + 0.5))];
    }
}
