/*
 * Steps a synthetic world through frames of fixed length with no window, and reports the time and
 * the managed memory each frame takes. Run either measures one configuration or sweeps the tween
 * count over several sizes and compares the medians. Each measurement builds a world of its own
 * with BuildTree, loads it through StartTweens, runs unmeasured frames and only then records.
 * Fixed seeds and index arithmetic give the same objects and tweens for the same options, so runs
 * can be compared.
 */
using System.Diagnostics;
using System.Numerics;
using BubbleBloom.Platform;

namespace BubbleBloom.Bench;

/// <summary>
/// The main loop's own cost: a scene tree of a few thousand objects (some with images, some with a
/// per-frame update) and thousands of endless tweens of every kind, stepped at 1/60 s per frame.
/// </summary>
internal static class EngineBench
{
    private const double FrameTime = 1 / 60.0;

    /// <summary>A small per-frame behaviour, so the update pass has real work.</summary>
    private sealed class Spinner : Component
    {
        protected override void Update() =>
            gameObject.LocalEulerAngles += new Vector3(0, 0, 30f * Time.DeltaTime);
    }

    /// <summary>
    /// Defaults for a single measurement; at 1/60 s a frame, 300 warm-up frames are five seconds of
    /// game time.
    /// </summary>
    private sealed class Options
    {
        public int Objects = 2000;
        public int Tweens = 10000;
        public int Spinners = 200;
        public int Warmup = 300;
        public int Frames = 600;
    }

    /// <summary>Tween counts measured one after another in the same run by <c>engine --sweep</c>.</summary>
    private static readonly int[] SweepCounts = [1_000, 10_000, 30_000, 50_000, 100_000];

    /// <summary>
    /// Returns 2 for a bad option and 1 when a single measurement logged errors. A sweep returns 0
    /// whether its goals are met or missed.
    /// </summary>
    public static int Run(string[] args)
    {
        var o = new Options();
        var sweep = false;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--sweep") { sweep = true; continue; }
            if (i + 1 >= args.Length) { Console.Error.WriteLine($"option {args[i]} wants a number"); return 2; }
            // The increment moves on to the value, so the option's name is now at i - 1.
            var value = int.Parse(args[++i]);
            switch (args[i - 1])
            {
                case "--objects": o.Objects = value; break;
                case "--tweens": o.Tweens = value; break;
                case "--spinners": o.Spinners = value; break;
                case "--warmup": o.Warmup = value; break;
                case "--frames": o.Frames = value; break;
                default: Console.Error.WriteLine($"unknown option {args[i - 1]}"); return 2;
            }
        }
        if (!sweep) return Measure(o).Errors > 0 ? 1 : 0;

        // One run, every size: the ratio of 100k to 10k is only fair on the same machine at the same moment.
        Console.WriteLine($"engine sweep, load {BenchLoad.Describe()}");
        WarmUp(o);
        var medians = new Dictionary<int, double>();
        var worstAlloc = 0.0;
        foreach (var n in SweepCounts)
        {
            // Only the tween count changes between sizes; a value given with --tweens is not used
            // in a sweep.
            var r = Measure(new Options { Objects = o.Objects, Tweens = n, Spinners = o.Spinners, Warmup = o.Warmup, Frames = o.Frames });
            medians[n] = r.Median;
            // The largest figure is kept, so one size that allocates is enough to miss the
            // zero-byte goal.
            worstAlloc = Math.Max(worstAlloc, r.BytesPerFrame);
        }
        Console.WriteLine("  tweens   median ms   ns a tween over the 1k run");
        // Subtracting the 1k run removes the cost all sizes share, leaving the price of the added
        // tweens. With medians of 0.1 ms at 1k and 1.0 ms at 10k, 0.9 ms over 9000 tweens is 100
        // ns each.
        foreach (var n in SweepCounts)
            Console.WriteLine($"  {n,7}   {medians[n],9:F3}   {(n == SweepCounts[0] ? "" : ((medians[n] - medians[SweepCounts[0]]) * 1e6 / (n - SweepCounts[0])).ToString("F1"))}");
        Console.WriteLine("  goal                                  figure");
        // The goals look up the 10k and 100k medians by key, so both sizes must stay in
        // SweepCounts.
        Console.WriteLine($"  10k tweens + {o.Objects} objects under 0.4 ms   {medians[10_000]:F3} ms  {(medians[10_000] < 0.4 ? "met" : "missed")}");
        var ratio = medians[100_000] / medians[10_000];
        Console.WriteLine($"  100k at most 10x the 10k figure        {ratio:F2}x  {(ratio <= 10 ? "met" : "missed")}");
        Console.WriteLine($"  0 B a frame                            {worstAlloc:F1} B  {(worstAlloc == 0 ? "met" : "missed")}");
        return 0;
    }

    private readonly record struct Result(double Median, double BytesPerFrame, int Errors);

    /// <summary>
    /// Runs the smallest size unmeasured for a second of wall time first: the runtime compiles the step's
    /// code again, optimised, only after it has run a while, and a game has long done so after its first
    /// seconds. Without it the first size of the sweep is measured on the first compilation.
    /// </summary>
    private static void WarmUp(Options o)
    {
        var log = new DebugLog();
        var world = new GameWorld(new BenchHost(), log, new PreferenceStore(log), seed: 1);
        StartTweens(world, BuildTree(world, o.Objects, o.Spinners), SweepCounts[0]);
        // Stopwatch.Frequency is the number of ticks in a second, so this deadline is one second
        // away.
        var until = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
        var frames = 0;
        while (Stopwatch.GetTimestamp() < until)
        {
            world.RunFrame(FrameTime);
            frames++;
        }
        Console.WriteLine($"warmed up: {frames} unmeasured frames of {SweepCounts[0]} tweens");
    }

    private static Result Measure(Options o)
    {
        var log = new DebugLog();
        var world = new GameWorld(new BenchHost(), log, new PreferenceStore(log), seed: 1);
        var objects = BuildTree(world, o.Objects, o.Spinners);
        StartTweens(world, objects, o.Tweens);

        for (var i = 0; i < o.Warmup; i++) world.RunFrame(FrameTime);
        // Garbage from building and warming up is cleared before counting starts. The second
        // collection frees objects whose finalizers ran after the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Allocated before the memory counter is read, so the array does not count as the engine's
        // own allocation.
        var ticks = new long[o.Frames];
        var gcBefore = GC.CollectionCount(0);
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < o.Frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            world.RunFrame(FrameTime);
            ticks[i] = Stopwatch.GetTimestamp() - start;
        }
        // Read before the sorting and printing below, which allocate. The counter covers this
        // thread only.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        var collections = GC.CollectionCount(0) - gcBefore;

        var ms = ticks.Select(t => t * 1000.0 / Stopwatch.Frequency).OrderBy(t => t).ToArray();
        // Nearest rank in the sorted times: for 600 frames the median is index 299 and p99 is
        // index 593.
        double Quantile(double q) => ms[Math.Min(ms.Length - 1, (int)Math.Ceiling(q * ms.Length) - 1)];
        Console.WriteLine($"engine: {o.Objects} objects, {world.Tweens.ActiveCount} running tweens, {o.Spinners} per-frame updates, {o.Frames} frames of 1/60 s after {o.Warmup} warm-up frames");
        Console.WriteLine($"  RunFrame  median {Quantile(0.5):F3} ms   p99 {Quantile(0.99):F3} ms   max {ms[^1]:F3} ms   mean {ms.Average():F3} ms");
        Console.WriteLine($"  allocated {allocated / (double)o.Frames:F1} bytes/frame   gen0 collections {collections}");
        var errors = log.History.Count(e => e.Level == LogLevel.Error);
        if (errors > 0) Console.WriteLine($"  errors logged: {errors}");
        return new Result(Quantile(0.5), allocated / (double)o.Frames, errors);
    }

    /// <summary>A tree a few levels deep: four roots, then five children under each object in turn; every third object has an image.</summary>
    private static List<GameObject> BuildTree(GameWorld world, int count, int spinners)
    {
        var objects = new List<GameObject>(count);
        var random = new Random(7);
        for (var i = 0; i < count; i++)
        {
            // Objects 4 to 8 go under object 0, 9 to 13 under object 1, and so on. The parent's
            // index is below i, so it has already been created.
            var parent = i < 4 ? null : objects[(i - 4) / 5];
            var o = world.CreateObject("Node" + i, parent);
            o.LocalPosition = new Vector3(random.Next(-400, 400), random.Next(-800, 800), 0);
            if (i % 3 == 0) o.AddComponent<Image>();
            objects.Add(o);
        }
        // The large prime step scatters the spinners over the tree: with 2000 objects the first
        // three are 0, 1919 and 1838. It repeats no object unless the count is a multiple of 7919.
        for (var i = 0; i < spinners && i < count; i++) objects[(i * 7919) % count].AddComponent<Spinner>();
        return objects;
    }

    private static void StartTweens(GameWorld world, List<GameObject> objects, int count)
    {
        var tweens = world.Tweens;
        var eases = Enum.GetValues<Ease>();
        var sink = 0f;
        for (var i = 0; i < count; i++)
        {
            // Stepping by 31 spreads the tweens over the tree; 10,000 tweens on 2000 objects put
            // five on each.
            var o = objects[(i * 31) % objects.Count];
            var image = o.GetComponent<Image>();
            // Sixteen lengths from 0.5 to 2.0 seconds, so the loops do not all end on the same
            // frame.
            var duration = 0.5f + (i % 16) * 0.1f;
            // Kinds 8 to 10 need an image and become plain value tweens without one. With 2000
            // objects, tween 8 lands on object 248, which has none, while tween 9 lands on 279,
            // which does, and fades it.
            var t = (i % 12) switch
            {
                0 => tweens.Scale(o, 1.2f, duration),
                1 => tweens.ScaleX(o, 0.8f, duration),
                2 => tweens.LocalMove(o, new Vector3(i % 300, -(i % 500), 0), duration),
                3 => tweens.LocalMoveY(o, i % 700, duration),
                4 => tweens.Move(o, new Vector3(-(i % 400), i % 600, 0), duration),
                5 => tweens.LocalRotate(o, new Vector3(0, 0, i % 360), duration),
                6 => tweens.LocalJump(o, o.LocalPosition, 40f, 1 + i % 3, duration),
                7 => tweens.PunchScale(o, new Vector3(0.2f, 0.2f, 0), duration, 6, 0.5f),
                8 when image != null => tweens.Fill(image, 0f, duration),
                9 when image != null => tweens.Fade(image, 0.2f, duration),
                10 when image != null => tweens.Color(image, new Rgba(1f, 0.6f, 0.8f), duration),
                _ => tweens.Value(o, 0f, 1f, duration, v => sink = v),
            };
            // Endless loops keep the number of running tweens from falling while frames are
            // measured.
            t.SetEase(eases[i % eases.Length]).SetLoops(-1, i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart);
            // Delays run from 0 to 0.6 seconds, well inside the default warm-up.
            if (i % 5 == 0) t.SetDelay(0.1f * (i % 7));
            if (i % 9 == 0) t.SetUnscaled();
        }
        GC.KeepAlive(sink);
    }
}
