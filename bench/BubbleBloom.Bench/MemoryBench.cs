/*
 * Measures the game's memory by running this same executable as child processes, because a peak
 * working set belongs to a whole process. For each size, Run starts the modes memory-empty and
 * memory-play, which the table in Program.cs leads to Empty and Play. Each child prints its scene
 * lines, if it has them, and then one marked line holding an encoded Split. Child reads that
 * output and decodes the marked line, and Run subtracts the empty window's peak from the game's
 * and sets the difference against the goals. Encode and Decode are the two ends of that line and
 * must agree on the order of fields.
 */
using System.Diagnostics;
using System.Globalization;
using BubbleBloom.Desktop.Window;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;
using Raylib_cs;

namespace BubbleBloom.Bench;

/// <summary>
/// What the game keeps in memory over a whole play-through in a window, beside an empty Raylib window of
/// the same size, each in a process of its own (a working set is the process's): the peak working set, and
/// where it went at the peak (the collector's heap and its large objects, the atlas pages and their bytes,
/// the pictures' native pixel buffers, and the native rest: the GL driver's copies of the textures, code, stacks).
/// Sizes are given as WxH (default 540x1200 and 1080x2400; the X screen must hold the larger one:
/// <c>xvfb-run -s "-screen 0 1200x2500x24"</c>).
/// </summary>
public static class MemoryBench
{
    /// <summary>
    /// Tells a child's one machine-read line from its scene lines, which begin with two spaces.
    /// Child cuts off exactly this prefix before decoding.
    /// </summary>
    private const string ResultMark = "RESULT\t";
    /// <summary>
    /// In frames. A spike between two samples is missing from the split but still counts in the
    /// peak, which the kernel keeps.
    /// </summary>
    private const int SampleEvery = 10;

    /// <summary>
    /// Returns 1 only when a child gave no result. A missed goal is printed and still returns 0.
    /// </summary>
    public static int Run(string[] args)
    {
        var sizes = args.Length > 0 ? args : ["540x1200", "1080x2400"];
        var script = Path.Combine(SmoothBench.RepoRoot(), "scripts", "playthrough.txt");
        Console.WriteLine($"memory over scripts/playthrough.txt in a window, load {BenchLoad.Describe()}");
        var results = new List<(string Size, Split Empty, Split Game)>();
        foreach (var size in sizes)
        {
            // Child waits for its process to end, so the empty window is gone before the game
            // starts and the two never compete for memory.
            var empty = Child("memory-empty", size);
            Console.WriteLine($"{size}, scene by scene:");
            var game = Child("memory-play", size, script);
            if (empty == null || game == null) return 1;
            results.Add((size, empty.Value, game.Value));
            Console.WriteLine($"{size}: empty Raylib window peak {Mb(empty.Value.Peak)} MB; game peak {Mb(game.Value.Peak)} MB ({game.Value.Window}), at the sampled peak:");
            Console.WriteLine($"  {game.Value.Describe()}");
            Console.WriteLine($"  the empty window: {empty.Value.Describe()}");
        }
        Console.WriteLine($"load {BenchLoad.Describe()}");
        Console.WriteLine($"  {"goal",-78} figure");
        var first = results[0];
        // Both peaks are high-water marks rather than samples, so memory held only between two
        // samples is counted.
        var firstOver = first.Game.Peak - first.Empty.Peak;
        // The limit is 150 * 1048576 = 157286400 bytes, compared before rounding: 150.3 MB prints
        // as 150 and is still missed.
        Console.WriteLine($"  {"peak working set over the play-through at " + first.Size + " minus an empty window: under 150 MB",-78} {Mb(firstOver)} MB  {(firstOver < 150L << 20 ? "met" : "missed")}");
        foreach (var (size, empty, game) in results.Skip(1))
        {
            var over = game.Peak - empty.Peak;
            // With 120 MB over at the first size and 270 MB at this one, the ratio is 2.25 and the
            // goal is met. The first size given is therefore the yardstick for the others.
            var ratio = over / (double)firstOver;
            Console.WriteLine($"  {"the same at " + size + ": at most 2.5x the " + first.Size + " figure",-78} {Mb(over)} MB, {ratio:F2}x  {(ratio <= 2.5 ? "met" : "missed")}");
        }
        return 0;
    }

    /// <summary>An empty Raylib window of the size, a second of frames: the baseline.</summary>
    public static int Empty(string[] args)
    {
        var (w, h) = Size(args[0]);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(w, h, "empty");
        for (var i = 0; i < 60; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.RayWhite);
            Raylib.EndDrawing();
        }
        // Taken while the window is still open, so that its buffers are counted and its render
        // size can be read. Without a renderer, the texture, picture and Skia figures are 0.
        var split = Split.Take(null, $"{Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}") with { JitCode = ProcessMemory.DoubleMapped() };
        Raylib.CloseWindow();
        Console.WriteLine(ResultMark + (split with { Peak = Split.PeakWorkingSet() }).Encode());
        return 0;
    }

    /// <summary>The play-through script in a window of the size, sampling the memory every few frames.</summary>
    public static int Play(string[] args)
    {
        var (w, h) = Size(args[0]);
        var lines = File.ReadAllLines(args[1]);
        // A fresh folder for each run keeps saved progress from one run out of the next.
        var data = Directory.CreateTempSubdirectory("bubble-memory");
        var log = new DebugLog();
        try
        {
            using var host = new RaylibHost(new DesktopOptions(w, h, data.FullName) { Audio = false, VSync = false }, log);
            var app = new GameApp(host, log, seed: 1, new Content.Ads.AdSettings { Mode = "off" });
            app.World.Scenes.BuildBudgetMs = 6;
            app.Boot();
            var script = new ScriptRunner(lines);
            var window = $"{host.Screen.PixelWidth}x{host.Screen.PixelHeight}";
            // A starting value, so that there is a peak to compare with even before the first
            // sample.
            var peak = Split.Take(host.Renderer, window);
            string Textures() => host.Renderer.DescribeTextures(app.World.Assets.Loaded.Sum(host.Renderer.BytesOf));
            var peakTextures = Textures();
            long frames = 0;
            string? scene = null;
            var scenePeak = peak;
            var scenePeakTextures = peakTextures;
            // The least the atlas held while the scene was shown: what its pages settled to once the scene
            // before had gone, before the next one started loading.
            var settledAtlas = long.MaxValue;
            // Reads the captured variables when called, so it must run before they are reset for
            // the next scene. The kept art and loaded assets are those of the moment of the call.
            // Both printed lines begin with at least two spaces, or Child would drop them.
            void SceneLine() => Console.WriteLine($"  {scene,-12} peak {Mb(scenePeak.WorkingSet)} MB: atlas {Mb(scenePeak.AtlasBytes)} MB in {scenePeak.Pages} textures (settled to {Mb(settledAtlas)} MB), GC committed {Mb(scenePeak.GcCommitted)} MB (large objects {Mb(scenePeak.LargeObjects)} MB), C heap {Mb(scenePeak.CInUse)} MB + {Mb(scenePeak.CFreeKept)} MB free kept; kept art: {string.Join(", ", app.World.Assets.KeptScenes)} ({Mb(app.World.Assets.KeptBytes)} MB); at its end {app.World.Assets.LoadedCount} assets loaded, their pictures {Mb(app.World.Assets.Loaded.Sum(host.Renderer.BytesOf))} MB{Environment.NewLine}    textures at its peak: {scenePeakTextures}");
            while (!script.Finished && !host.ShouldClose)
            {
                app.Frame(script);
                if (++frames % SampleEvery != 0) continue;
                var now = Split.Take(host.Renderer, window);
                // The JIT figure means reading through all of the process's mappings, so it is
                // fetched only for a new highest sample and stays 0 in the others.
                if (now.WorkingSet > peak.WorkingSet) peak = now with { JitCode = ProcessMemory.DoubleMapped() };
                var active = app.World.Scenes.Active?.Name;
                // A change is noticed at the next sample, up to ten frames late, and a scene that
                // comes and goes between two samples gets no line. The first scene found has no
                // predecessor to print.
                if (active != scene)
                {
                    if (scene != null) SceneLine();
                    settledAtlas = now.AtlasBytes;
                    scene = active;
                    scenePeak = now;
                    scenePeakTextures = Textures();
                }
                else if (now.WorkingSet > scenePeak.WorkingSet)
                {
                    scenePeak = now;
                    scenePeakTextures = Textures();
                }
                // Runs for a new scene's first sample too. Samples of 64, 48 and 80 MB leave 48.
                settledAtlas = Math.Min(settledAtlas, now.AtlasBytes);
            }
            // The last scene has no successor to trigger its line.
            SceneLine();
            // No marked line is written here, and the exit code 1 makes Child return null.
            if (script.ExitCode != 0) { Console.Error.WriteLine(script.Failure); return 1; }
            // The split is that of the highest sample, while Peak is replaced by the kernel's mark
            // for the whole run.
            Console.WriteLine(ResultMark + (peak with { Peak = Split.PeakWorkingSet() }).Encode());
            return 0;
        }
        finally
        {
            // The host is already disposed here, as its scope is the try block. A folder that
            // can't be removed doesn't spoil the measurement.
            try { data.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Gives null when the child exits with anything but 0 or prints no marked line.
    /// </summary>
    private static Split? Child(string mode, params string[] args)
    {
        // Only standard output is redirected, so the child's errors go straight to the console.
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "BubbleBloom.Bench")) { RedirectStandardOutput = true };
        start.ArgumentList.Add(mode);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        Split? result = null;
        // Reads to the end before waiting for the exit: a child blocked on a full pipe would
        // otherwise never finish.
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith(ResultMark, StringComparison.Ordinal)) result = Split.Decode(line[ResultMark.Length..]);
            else if (line.StartsWith("  ", StringComparison.Ordinal)) Console.WriteLine(line);
        }
        child.WaitForExit();
        if (child.ExitCode != 0 || result == null) Console.Error.WriteLine($"{mode} {string.Join(' ', args)} failed with exit code {child.ExitCode}");
        return child.ExitCode == 0 ? result : null;
    }

    /// <summary>
    /// Turns "540x1200" into (540, 1200). The x must be lower case, and text that isn't two whole
    /// numbers throws.
    /// </summary>
    private static (int W, int H) Size(string text)
    {
        var parts = text.Split('x');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("F0", CultureInfo.InvariantCulture);

    /// <summary>Where the process's memory is at one moment.</summary>
    private readonly record struct Split(string Window, long WorkingSet, long Peak, long GcCommitted, long GcHeap, long LargeObjects, long PooledPixels, int Pages, long AtlasBytes,
        long CInUse, long CFreeKept, long Files, int Threads, long SkiaCaches, long PixelBytes, long JitCode)
    {
        public static Split Take(RaylibGraphics? g, string window)
        {
            // Describes the last collection, so the committed and large-object bytes can lag
            // behind the working set and the heap size, which are read now.
            var info = GC.GetGCMemoryInfo();
            var ws = Environment.WorkingSet;
            // Generation 3 is the large-object heap: the pixel buffers of pictures.
            var loh = info.GenerationInfo.Length > 3 ? info.GenerationInfo[3].SizeAfterBytes : 0;
            var c = ProcessMemory.CHeap();
            return new Split(window, ws, ws, info.TotalCommittedBytes, GC.GetTotalMemory(false), loh,
                g?.Pictures.Pool.PooledBytes ?? 0, g?.LiveTextures ?? 0, g == null ? 0 : g.SpriteTextureBytes + g.TextTextureBytes,
                c.InUse, c.FreeKept, ProcessMemory.FileBacked(), ProcessMemory.Threads(),
                g == null ? 0 : SkiaSharp.SKGraphics.GetResourceCacheTotalBytesUsed() + SkiaSharp.SKGraphics.GetFontCacheUsed(),
                g?.Pictures.Pool.LiveBytes ?? 0, 0);
        }

        /// <summary>The kernel's high-water mark of the resident set (VmHWM), or 0 where it is not told.</summary>
        public static long PeakWorkingSet()
        {
            try
            {
                // The kernel gives the figure in kB: 204800 becomes 209715200 bytes, or 200 MB. If
                // the file can't be read the result is 0, and Encode then falls back on the
                // sampled working set.
                foreach (var line in File.ReadLines("/proc/self/status"))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
            }
            catch (IOException) { }
            return 0;
        }

        /// <summary>
        /// The parts come from subtraction: a working set of 400 MB with 100 committed leaves 300
        /// native, and 180 in the C heap and 90 in files leave a rest of 30. The C heap counts
        /// bytes handed out, resident or not, so the rest is approximate and can fall below zero.
        /// </summary>
        public string Describe() =>
            $"working set {Mb(WorkingSet)} MB = GC committed {Mb(GcCommitted)} MB (heap {Mb(GcHeap)} MB, large objects {Mb(LargeObjects)} MB) " +
            $"+ native {Mb(WorkingSet - GcCommitted)} MB; textures {Pages} ({Mb(AtlasBytes)} MB of atlas pages)\n" +
            $"  native {Mb(WorkingSet - GcCommitted)} MB = C heap in use {Mb(CInUse)} MB (among them the atlas pages' {Mb(AtlasBytes)} MB under a software renderer, the pictures' pixel buffers {Mb(PixelBytes)} MB of which {Mb(PooledPixels)} MB idle, Skia's caches {Mb(SkiaCaches)} MB) " +
            $"+ mapped files {Mb(Files)} MB (code and data of the libraries, and the JIT'd code's two mappings {Mb(JitCode)} MB) + the rest {Mb(WorkingSet - GcCommitted - CInUse - Files)} MB (free memory the C heap's arenas keep, " +
            $"{Mb(CFreeKept)} MB of it free there resident or not; stacks, the runtime's own); {Threads} threads";

        /// <summary>
        /// Writes sixteen fields in the order of the record's parameters. A new field belongs in
        /// the same place here and in Decode.
        /// </summary>
        public string Encode() => string.Join('\t', Window, WorkingSet, Math.Max(Peak, WorkingSet), GcCommitted, GcHeap, LargeObjects, PooledPixels, Pages, AtlasBytes, CInUse, CFreeKept, Files, Threads, SkiaCaches, PixelBytes, JitCode);

        public static Split Decode(string text)
        {
            var f = text.Split('\t');
            long L(int i) => long.Parse(f[i], CultureInfo.InvariantCulture);
            // Fields are found by position alone: 0 is the window text, and 7 and 12 are the
            // counts narrowed to int.
            return new Split(f[0], L(1), L(2), L(3), L(4), L(5), L(6), (int)L(7), L(8), L(9), L(10), L(11), (int)L(12), L(13), L(14), L(15));
        }
    }
}
