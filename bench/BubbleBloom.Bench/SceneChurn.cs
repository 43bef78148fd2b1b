/*
 * Checks that changing scenes over and over leaves no textures or assets behind. Run boots the
 * game, lets SplashToSelection and Settle bring it to a quiet selection screen, and takes a
 * Snapshot as the baseline. It then calls ChangeTo for each change, returns to the selection
 * screen if needed, and compares a second Snapshot with the first. Loading and unloading move on
 * only as app.Frame is called, so the helpers run frames and poll. Texture and asset counts decide
 * the exit code; memory is only printed.
 */
using System.Diagnostics;
using BubbleBloom.Desktop.Window;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;

namespace BubbleBloom.Bench;

/// <summary>
/// The real game in a window (540×1200, vsync off, no audio): splash, then the selection screen, then
/// many changes of scene between the selection screen and a stage. Textures, loaded assets and the
/// process's memory must come back to where they were the first time the selection screen showed.
/// Also times the selection screen's build and follows its loading progress frame by frame.
/// Options: --changes N (50), --stage NAME (Spa).
/// </summary>
public static class SceneChurn
{
    private const int SettleFrames = 20;

    /// <summary>
    /// Returns 0 when textures and assets are back at the baseline, 1 when either count differs,
    /// and 2 for an unknown option.
    /// </summary>
    public static int Run(string[] args)
    {
        var changes = 50;
        var stage = "Spa";
        var trim = true;
        string? shot = null;
        var trace = false;
        // An option's value is taken with ++i, so the loop does not go on to read it as an option
        // itself.
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--changes": changes = int.Parse(args[++i]); break;
                case "--stage": stage = args[++i]; break;
                case "--shot": shot = args[++i]; break;
                case "--no-trim": trim = false; break;
                case "--trace": trace = true; break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }

        var data = Directory.CreateTempSubdirectory("bubble-churn");
        var log = new DebugLog();
        var errors = 0;
        // Errors are echoed and counted for the last line of output, but do not change the exit
        // code.
        log.AddSink(e => { if (e.Level == LogLevel.Error) { errors++; Console.WriteLine(DebugLog.Format(e)); } });
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the data folder it was given.
            using var host = new RaylibHost(new DesktopOptions(540, 1200, data.FullName) { VSync = false, FrameCap = false, Audio = false, TrimSprites = trim }, log);
            var app = new GameApp(host, log, seed: 1);
            var world = app.World;
            world.Scenes.BuildBudgetMs = 6;
            Console.WriteLine($"cores {Environment.ProcessorCount}, window {host.Screen.PixelWidth}x{host.Screen.PixelHeight}, vsync off, build budget {world.Scenes.BuildBudgetMs} ms a frame, sprites {(trim ? "trimmed" : "whole")}");
            var opened = Memory.Take();
            Console.WriteLine($"window open:        {opened}");

            app.Boot();
            SplashToSelection(app);
            Settle(app);

            // Taken only after settling, as the final snapshot is, so the two compare the same
            // screen in the same state.
            var baseline = Snapshot.Take(host, world);
            Console.WriteLine($"baseline, Selection: {baseline}");
            if (shot != null) SaveShot(app, shot);

            var selectionLoads = new List<LoadRecord>();
            var stageLoads = new List<LoadRecord>();
            var peak = baseline;
            for (var change = 0; change < changes; change++)
            {
                // Even changes go to the stage and odd ones back. Of 50, the last is number 49 and
                // ends on the selection screen; an odd total ends on the stage and needs the
                // extra, unrecorded load after the loop.
                var target = change % 2 == 0 ? stage : "Selection";
                var record = ChangeTo(app, target);
                (target == "Selection" ? selectionLoads : stageLoads).Add(record);
                // No forced collection here, as it would slow every change. The sample comes after
                // ChangeTo has unloaded and settled, so the peak is the highest count between
                // changes, not during a load.
                var now = Snapshot.Take(host, world, collect: false);
                if (now.Textures > peak.Textures) peak = now;
                if (trace) Console.WriteLine($"  {change + 1} {target}: {now}");
            }
            if (world.Scenes.Active?.Name != "Selection") ChangeTo(app, "Selection");
            Settle(app);
            var after = Snapshot.Take(host, world);
            Console.WriteLine($"after {changes} changes: {after}");
            Console.WriteLine($"  most textures during the run: {peak.Textures}");
            // The three-part formats print the sign of a change: 3 gives +3, -2 gives -2 and no
            // change gives 0.
            Console.WriteLine($"  change: textures {after.Textures - baseline.Textures:+0;-0;0}, assets {after.Assets - baseline.Assets:+0;-0;0}, " +
                $"working set {(after.Memory.WorkingSet - baseline.Memory.WorkingSet) / 1048576.0:+0.0;-0.0;0} MB, " +
                $"GC heap {(after.Memory.Heap - baseline.Memory.Heap) / 1048576.0:+0.0;-0.0;0} MB");

            Report("Selection", selectionLoads);
            Report(stage, stageLoads);
            Console.WriteLine($"errors logged {errors}");
            return after.Textures == baseline.Textures && after.Assets == baseline.Assets ? 0 : 1;
        }
        finally
        {
            // A folder that cannot be deleted must not hide the run's result or its exception.
            try { data.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>The splash's own bar, frame by frame, until the selection screen is active.</summary>
    private static void SplashToSelection(GameApp app)
    {
        var world = app.World;
        // Null if any link is missing; the bar's figures are then left out and the rest still
        // works.
        var slider = world.Scenes.Active?.Find("slider")?.GetComponent<Image>();
        var started = Stopwatch.GetTimestamp();
        var buildFrames = 0;
        long? built = null;
        var progress = new List<float>();
        var fills = new List<float>();
        var frames = 0;
        // Gives up after 5000 frames without throwing, and the figures so far are still printed.
        while (world.Scenes.Active?.Name != "Selection" && frames < 5000)
        {
            app.Frame();
            frames++;
            var load = world.Scenes.PendingLoads.FirstOrDefault(l => l.SceneName == "Selection");
            if (load != null && built == null)
            {
                buildFrames++;
                progress.Add(load.Progress);
                // A progress of 0.9 counts as built, and setting built stops the counting. Frames
                // at 0.30, 0.60 and 0.90 make three build frames.
                if (load.Progress >= 0.9f) built = Stopwatch.GetTimestamp();
            }
            if (slider != null && world.Scenes.Active?.Name == "Splash") fills.Add(slider.FillAmount);
        }
        var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Console.WriteLine($"splash -> Selection: {frames} frames, {ms:F0} ms until active; the held build took {buildFrames} frames" +
            (built is { } b ? $", {Stopwatch.GetElapsedTime(started, b).TotalMilliseconds:F0} ms" : ""));
        Console.WriteLine($"  build progress by frame: {string.Join(" ", progress.Select(p => p.ToString("F2")))}");
        // Pairs each value with the next: 0.1, 0.1, 0.3, 0.4 counts as two frames of growth.
        if (fills.Count > 0)
            Console.WriteLine($"  splash bar: {fills.Count} frames from {fills[0]:F3} to {fills[^1]:F3}, " +
                $"{fills.Zip(fills.Skip(1)).Count(p => p.Second > p.First)} frames it grew");
    }

    private static void SaveShot(GameApp app, string file)
    {
        // The request is only answered by a drawn frame, so one is run before the image is looked
        // at.
        var capture = app.World.Capture.Request();
        app.Frame();
        if (capture.Image is { } image) File.WriteAllBytes(file, new SkiaImageCodec().EncodePng(image));
        else Console.Error.WriteLine("capture failed: " + capture.Error);
    }

    private sealed record LoadRecord(double Ms, int Frames, List<float> Progress);

    /// <summary>Loads a scene with activation allowed, runs frames until it is active, then frees what nothing holds.</summary>
    private static LoadRecord ChangeTo(GameApp app, string name)
    {
        var world = app.World;
        var started = Stopwatch.GetTimestamp();
        var load = world.Scenes.LoadAsync(name);
        var progress = new List<float>();
        while (!load.IsDone)
        {
            app.Frame();
            progress.Add(load.Progress);
        }
        // Read before the unloading and settling below, so the time covers the load alone.
        var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        var release = world.Scenes.UnloadUnusedAssets();
        while (!release.IsDone) app.Frame();
        Settle(app);
        return new LoadRecord(ms, progress.Count, progress);
    }

    /// <summary>Enough frames for the text cache to let go of labels no longer drawn and for re-rasterising to finish.</summary>
    private static void Settle(GameApp app)
    {
        for (var i = 0; i < SettleFrames; i++) app.Frame();
    }

    private static void Report(string name, List<LoadRecord> loads)
    {
        // Some runs have no loads of a kind: with --changes 1 the selection screen has none, and
        // the indexing below needs at least one.
        if (loads.Count == 0) return;
        var ms = loads.Select(l => l.Ms).OrderBy(x => x).ToArray();
        var frames = loads.Select(l => l.Frames).OrderBy(x => x).ToArray();
        Console.WriteLine($"{name}: LoadAsync to active, {loads.Count} loads: median {ms[ms.Length / 2]:F0} ms (min {ms[0]:F0}, max {ms[^1]:F0}), " +
            $"median {frames[frames.Length / 2]} frames (min {frames[0]}, max {frames[^1]})");
        var first = loads[0].Progress;
        // Strictly between, so a load that jumps from 0 to 0.9 or beyond gives 0 and shows no
        // gradual progress.
        var between = first.Count(p => p > 0f && p < 0.9f);
        Console.WriteLine($"  first load's progress by frame: {string.Join(" ", first.Select(p => p.ToString("F2")))} ({between} frames between 0 and 0.9)");
    }

    private readonly record struct Memory(long WorkingSet, long Heap, long Committed)
    {
        /// <summary>Working set and managed heap after a full, compacting collection.</summary>
        public static Memory Take(bool collect = true)
        {
            if (collect)
            {
                // The first collection finds objects with finalizers, the wait lets those run, and
                // the second frees what they were holding on to.
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            }
            using var self = Process.GetCurrentProcess();
            // GetTotalMemory(false) does not collect again. The committed size comes from the
            // latest collection, so without collect it can be older than the other two figures.
            return new Memory(self.WorkingSet64, GC.GetTotalMemory(false), GC.GetGCMemoryInfo().TotalCommittedBytes);
        }

        public override string ToString() => $"working set {WorkingSet / 1048576.0:F1} MB, GC heap {Heap / 1048576.0:F1} MB (committed {Committed / 1048576.0:F1} MB)";
    }

    private readonly record struct Snapshot(int Textures, int SpritePages, long TextureBytes, int TextEntries, int Assets, Memory Memory)
    {
        public static Snapshot Take(RaylibHost host, GameWorld world, bool collect = true)
        {
            var g = host.Renderer;
            // TextureBytes adds sprite and text textures together, while SpritePages counts
            // sprites only.
            return new Snapshot(g.LiveTextures, g.SpritePages, g.SpriteTextureBytes + g.TextTextureBytes, g.TextEntries,
                world.Assets.LoadedCount, Memory.Take(collect));
        }

        public override string ToString() =>
            $"live textures {Textures} (sprite pages {SpritePages}, {TextureBytes / 1048576.0:F0} MB of atlas), text entries {TextEntries}, loaded assets {Assets}, {Memory}";
    }
}
