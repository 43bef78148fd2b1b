/*
 * Runs the whole game in a real window over a temporary folder of generated photos, and prints
 * timings and memory as it goes. Run drives one fixed sequence: idle frames, the settings panel,
 * opening the gallery, turning pages on and back, closing. Each phase starts from the state the
 * one before left, so their order matters. Frames steps the app and appends a main-thread and a
 * wall time per frame to a list, which Summary and Slowest reduce to text. Memory.Take forces full
 * collections, so it is called between the timed stretches and not within them.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using BubbleBloom.Content.Scenes;
using BubbleBloom.Desktop.Window;
using BubbleBloom.Game.Shell;
using BubbleBloom.Game.Showoff;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;

namespace BubbleBloom.Bench;

/// <summary>
/// The gallery in a real window over a folder of many photos (5,000 unless told): the process's memory
/// before and after opening it, the longest frame (main thread and wall) from the press until every
/// photo of the page shows, and how long page turns take until their photos show. Vsync and the
/// frame cap are off, so a frame is as long as its work.
/// </summary>
public static class GalleryBench
{
    /// <summary>
    /// The goals in the output are for the reader only: the result is 1 when an error-level entry
    /// was logged, else 0, however slow the run was.
    /// </summary>
    public static int Run(string[] args)
    {
        var count = args.Length > 0 ? int.Parse(args[0]) : 5000;
        // Keep this even: the first half of the turns calls Next and the second half Previous, and
        // each half gets its own median.
        const int turns = 20;
        var data = Directory.CreateTempSubdirectory("bubble-gallery");
        var log = new DebugLog();
        var errors = 0;
        log.AddSink(e => { if (e.Level == LogLevel.Error) { errors++; Console.WriteLine(DebugLog.Format(e)); } });
        try
        {
            var made = Stopwatch.StartNew();
            var bytes = MakePhotos(data.FullName, count);
            // Must exist before the host opens on this folder. Take_SS carries the same count as
            // the files MakePhotos numbers from 0 to count - 1.
            File.WriteAllText(Path.Combine(data.FullName, "prefs.json"),
                $"{{\"Take_SS\": {count}, \"StarterCoinGiven\": 1, \"CurrentCoinAmount\": 200, \"DailyLastClaim\": {DateTime.Now:yyyyMMdd}, \"DailyDay\": 1, \"firstopen\": 1}}");
            Console.WriteLine($"{count} photos of 540x1200 ({bytes / 1024} KB each on average, 8 different pictures) made in {made.Elapsed.TotalSeconds:F1} s");

            // Declared inside the try, so the window is disposed before the finally block deletes
            // its data folder.
            using var host = new RaylibHost(new DesktopOptions(540, 1200, data.FullName) { VSync = false, FrameCap = false, Audio = false }, log);
            var app = new GameApp(host, log, seed: 1);
            var world = app.World;
            world.Scenes.BuildBudgetMs = 6;
            app.Boot();
            // Until gives up silently after its frame limit; a start that never gets here shows up
            // as a failed lookup further down.
            Until(app, () => world.Scenes.Active?.Name == "Selection" && world.Find("Gallery_btn") != null, 20000);
            // These frames go unmeasured, to keep work left over from start-up out of the idle
            // figures.
            for (var i = 0; i < 240; i++) app.Frame();
            var idle = new List<(double Main, double Wall)>();
            Frames(app, idle, () => false, 120);
            Console.WriteLine($"for comparison, the selection screen standing still: {Summary(idle)}");
            // Another panel that pops up the same way, as a yardstick for what a frame in motion costs here.
            var settings = new List<(double Main, double Wall)>();
            world.Find("Seettintbn")!.RequireComponent<Button>().Click();
            Frames(app, settings, () => false, 60);
            PanelAnimations.ClosePanel(null, world.Find("setting_panel", activeOnly: false)!);
            Frames(app, settings, () => false, 60);
            Console.WriteLine($"for comparison, the settings panel opened and closed: {Summary(settings)}");
            // Taken after the settings panel has been used, so memory that panel brought in counts
            // as the baseline and not as the gallery's.
            var before = Memory.Take();
            Console.WriteLine($"selection screen, gallery closed: {before}");

            // The card may still be inactive here, hence activeOnly: false. Both components are
            // fetched before the clock starts, so the lookups are not timed.
            var gallery = world.Find("GalleryCard", activeOnly: false)!.RequireComponent<Loading_Gallery>();
            var pages = world.Find("GalleryCard", activeOnly: false)!.RequireComponent<GalleryPages>();
            var opening = new List<(double Main, double Wall)>();
            var clock = Stopwatch.StartNew();
            world.Find("Gallery_btn")!.RequireComponent<Button>().Click();
            // Held must reach two pages' worth, the page on show and one more, so the folder needs
            // photos for two full pages; otherwise this runs to the 5000-frame limit.
            Frames(app, opening, () => gallery.Cells.Count == GalleryPanel.PerPage && gallery.Loading == 0 && gallery.Held == 2 * GalleryPanel.PerPage, 5000);
            var shownMs = clock.Elapsed.TotalMilliseconds;
            var still = new List<(double Main, double Wall)>();
            Frames(app, still, () => false, 120);
            // The 120 still frames join the opening ones, so the longest-frame figures also catch
            // work that lands after the photos show. The median covers both stretches.
            opening.AddRange(still);
            Console.WriteLine($"for comparison, the open gallery standing still: {Summary(still)}");
            var opened = Memory.Take();
            Console.WriteLine($"gallery open, page 1 of {gallery.PageCount} shown in {shownMs:F0} ms: {opened}");
            Console.WriteLine($"opening added: working set {(opened.WorkingSet - before.WorkingSet) / 1048576.0:+0.0;-0.0} MB, GC heap {(opened.Heap - before.Heap) / 1048576.0:+0.0;-0.0} MB (goal under 100 MB)");
            Console.WriteLine($"opening: {opening.Count} frames, main thread median {opening.Select(f => f.Main).Order().ElementAt(opening.Count / 2):F1} ms, longest main thread {opening.Max(f => f.Main):F1} ms, longest wall {opening.Max(f => f.Wall):F1} ms (goal under 50 ms)");

            Slowest("opening", opening);
            var turning = new List<(double Main, double Wall)>();
            var turnMs = new List<double>();
            for (var t = 0; t < turns; t++)
            {
                clock.Restart();
                if (t < turns / 2) pages.Next(); else pages.Previous();
                // Waits only for the visible page, not for Held. Frames tests the condition before
                // stepping, so a page that is ready straight after the call adds no frame and its
                // time is the call's alone.
                Frames(app, turning, () => gallery.Cells.Count > 0 && gallery.Loading == 0, 5000);
                turnMs.Add(clock.Elapsed.TotalMilliseconds);
                // A player looks at a page for a moment before turning it.
                Frames(app, turning, () => false, 20);
            }
            Slowest("page turns", turning);
            var turned = Memory.Take();
            // Both halves must be taken before turnMs is sorted below, because until then its
            // order is the order of the turns.
            var on = turnMs.Take(turns / 2).Order().ToList();
            var back = turnMs.Skip(turns / 2).Order().ToList();
            turnMs.Sort();
            Console.WriteLine($"{turns} page turns: photos shown after median {turnMs[turns / 2]:F0} ms, worst {turnMs[^1]:F0} ms (goal under 300 ms); " +
                $"on to the page read ahead: median {on[on.Count / 2]:F0} ms, worst {on[^1]:F0} ms; back to a page let go: median {back[back.Count / 2]:F0} ms, worst {back[^1]:F0} ms");
            Console.WriteLine($"page turns: longest main thread {turning.Max(f => f.Main):F1} ms, longest wall {turning.Max(f => f.Wall):F1} ms; pictures held {gallery.Held}; {turned}");

            world.Find("Gallery_Crossbtn")!.RequireComponent<Button>().Click();
            // Gives the closing panel time to finish before memory is measured.
            for (var i = 0; i < 120; i++) app.Frame();
            var closed = Memory.Take();
            Console.WriteLine($"gallery closed again: {closed}");
            return errors == 0 ? 0 : 1;
        }
        finally
        {
            // A folder that cannot be deleted is left behind, so that clean-up does not replace
            // the run's result or its exception.
            try { data.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>Eight different photos, then every number a hard link to one of them (the same bytes to read and decode as copies, without the disk).</summary>
    private static long MakePhotos(string data, int count)
    {
        var folder = Path.Combine(data, "Screenshots");
        Directory.CreateDirectory(folder);
        var codec = new SkiaImageCodec();
        var originals = new List<string>();
        long total = 0;
        for (var k = 0; k < 8; k++)
        {
            // The originals sit beside the Screenshots folder, not in it, so they do not add to
            // the numbered photos.
            var path = Path.Combine(data, $"original-{k}.png");
            var png = codec.EncodePng(Picture(540, 1200, k));
            total += png.Length;
            File.WriteAllBytes(path, png);
            originals.Add(path);
        }
        // Numbers cycle through the eight originals: photo 13 is original 5. A nonzero result from
        // link means no link was made, and the photo is copied instead.
        for (var n = 0; n < count; n++)
            if (link(originals[n % originals.Count], Path.Combine(folder, n + ".png")) != 0)
                File.Copy(originals[n % originals.Count], Path.Combine(folder, n + ".png"));
        return total / originals.Count;
    }

    /// <summary>A photo-like picture: soft gradients, round shapes and a little grain, as the game's photos have.</summary>
    private static RgbImage Picture(int w, int h, int seed)
    {
        var random = new Random(seed);
        var rgb = new byte[w * h * 3];
        // ToList draws the random values once; left lazy, the query would make new blobs for each
        // pixel.
        var blobs = Enumerable.Range(0, 30).Select(_ => (X: random.Next(w), Y: random.Next(h), R: random.Next(30, 160), C: (random.Next(256), random.Next(256), random.Next(256)))).ToList();
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Rows run from the top, three bytes a pixel: at width 540, pixel (2, 1) starts at
                // (540 + 2) * 3 = 1626.
                var i = (y * w + x) * 3;
                int r = 240 - y / 8, g = 200 + x / 10, b = 230 - (x + y) / 20;
                // There is no early exit, so where blobs overlap the last one in the list wins.
                foreach (var o in blobs)
                    if ((x - o.X) * (x - o.X) + (y - o.Y) * (y - o.Y) < o.R * o.R) (r, g, b) = o.C;
                // One value from -3 to 3 shifts all three channels alike, changing brightness
                // rather than tint.
                var grain = random.Next(-3, 4);
                // Without the clamp, a blob channel of 255 plus 3 would wrap round to 2 in the
                // cast.
                rgb[i] = (byte)Math.Clamp(r + grain, 0, 255);
                rgb[i + 1] = (byte)Math.Clamp(g + grain, 0, 255);
                rgb[i + 2] = (byte)Math.Clamp(b + grain, 0, 255);
            }
        return new RgbImage(w, h, rgb);
    }

    /// <summary>
    /// Needs at least one frame. The two columns are sorted separately, so the longest main-thread
    /// and longest wall times may belong to different frames. With an even count the median is the
    /// upper middle value.
    /// </summary>
    private static string Summary(List<(double Main, double Wall)> frames)
    {
        var main = frames.Select(f => f.Main).Order().ToList();
        var wall = frames.Select(f => f.Wall).Order().ToList();
        return $"main thread median {main[main.Count / 2]:F1} ms, longest {main[^1]:F1} ms; wall median {wall[wall.Count / 2]:F1} ms, longest {wall[^1]:F1} ms";
    }

    private static void Slowest(string what, List<(double Main, double Wall)> frames)
    {
        // The index is attached before sorting, so the printed number is the frame's place in its
        // phase, from 0.
        var slow = frames.Select((f, i) => (f.Main, f.Wall, Frame: i)).OrderByDescending(f => f.Main).Take(5);
        Console.WriteLine($"  slowest frames of the {what}: {string.Join(", ", slow.Select(f => $"#{f.Frame} {f.Main:F1}/{f.Wall:F1} ms"))}");
    }

    /// <summary>
    /// Stops when done holds or the limit is reached, without telling the caller which.
    /// </summary>
    private static void Frames(GameApp app, List<(double Main, double Wall)> into, Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            var start = Stopwatch.GetTimestamp();
            app.Frame();
            var wall = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // Main is the wall time less the host's reported wait, never below zero: 20 ms with 5
            // ms waited gives 15.
            into.Add((Math.Max(0, wall - app.Host.LastWaitMs), wall));
        }
    }

    private static void Until(GameApp app, Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !done(); i++) app.Frame();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

    private readonly record struct Memory(long WorkingSet, long Heap)
    {
        /// <summary>Working set and managed heap after a full, compacting collection.</summary>
        public static Memory Take()
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            // Finalizers run between the two collections, so the second can reclaim the objects
            // they kept alive.
            GC.WaitForPendingFinalizers();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            using var self = Process.GetCurrentProcess();
            return new Memory(self.WorkingSet64, GC.GetTotalMemory(false));
        }

        public override string ToString() => $"working set {WorkingSet / 1048576.0:F1} MB, GC heap {Heap / 1048576.0:F1} MB";
    }
}
