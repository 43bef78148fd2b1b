/*
 * Exercises engine services that stages rely on: random draws, memory detection, command-line
 * options, tasks awaited by game code, screen captures and sprites assigned at run time. The tests
 * build a fresh world or fixture, step it by whole frames and read the state left behind, so
 * nothing moves between the frames they ask for. Worker gives the task tests a journal whose order
 * shows when a routine or an await resumed. Its fixture must have run a frame before a test hands
 * it work, which Setup takes care of.
 */
using System.Collections;
using System.Numerics;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Rendering;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Engine;

public class GameplayRandomTests
{
    /// <summary>
    /// Builds a new world on the seed, optionally plays a burst, then takes eight draws from the
    /// world's own generator. With zero particles no effect is created, which gives the baseline
    /// the other runs are compared with.
    /// </summary>
    private static int[] Draws(int seed, int particlesFirst)
    {
        using var w = new InteractionWorld(seed);
        if (particlesFirst > 0)
        {
            var fx = w.Create("confetti").AddComponent<ParticleEffect>();
            fx.BurstCount = particlesFirst;
            fx.MaxParticles = particlesFirst;
            fx.Play();
            w.Frames(3);
        }
        // ToArray takes the draws while the world is still alive; a lazy sequence would run after
        // the using had disposed it.
        return Enumerable.Range(0, 8).Select(_ => w.World.Random.Range(0, 1000)).ToArray();
    }

    [Theory]
    [InlineData(1, 0, 25)]
    [InlineData(1, 0, 300)]
    [InlineData(77, 5, 120)]
    public void ParticlesNeverShiftGameplaysNumbers(int seed, int few, int many)
    {
        var plain = Draws(seed, 0);
        Assert.Equal(plain, Draws(seed, few));
        Assert.Equal(plain, Draws(seed, many));
        // A neighbouring seed must give other numbers, or a generator that ignored its seed would
        // pass the two checks above.
        Assert.NotEqual(plain, Draws(seed + 1, 0));
    }
}

public class DeviceInfoTests
{
    /// <summary>
    /// The total is found wherever its line stands, and a missing or non-numeric total gives null,
    /// not zero or an exception.
    /// </summary>
    [Theory]
    [InlineData("MemTotal:       16318412 kB\nMemFree:  100 kB", 16318412L)]
    [InlineData("MemFree:  100 kB\nMemTotal: 1048576 kB", 1048576L)]
    [InlineData("MemFree:  100 kB", null)]
    [InlineData("MemTotal: lots kB", null)]
    public void TheMachinesMemoryIsReadFromItsTotal(string meminfo, long? kb) =>
        Assert.Equal(kb, MachineInfo.ParseMemTotalKb(meminfo.Split('\n')));

    [Fact]
    public void TheMachinesMemoryIsNotTheHeapLimit()
    {
        // Where the system has no such file the test ends here without checking anything.
        if (!File.Exists("/proc/meminfo")) return;
        // Whole-number division rounds down, so 16318412 kB counts as 15935 MB.
        var total = MachineInfo.ParseMemTotalKb(File.ReadLines("/proc/meminfo"))!.Value / 1024;
        Assert.Equal(total, MachineInfo.TotalMemoryMb());
    }

    /// <summary>
    /// An absent memory option leaves null, distinct from any size, and the options are read in
    /// either order.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, false)]
    [InlineData(new[] { "--memory-mb", "1024" }, 1024, false)]
    [InlineData(new[] { "--offline", "--memory-mb", "1100" }, 1100, true)]
    [InlineData(new[] { "--headless", "--offline" }, null, true)]
    public void MemoryAndReachabilityCanBeSetOnTheCommandLine(string[] args, int? memory, bool offline)
    {
        var o = GameOptions.Parse(args);
        Assert.Equal(memory, o.MemoryMb);
        Assert.Equal(offline, o.Offline);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-5")]
    [InlineData("lots")]
    public void AMemorySizeMustBeAPositiveWholeNumber(string value) =>
        Assert.Throws<ArgumentException>(() => GameOptions.Parse(new[] { "--memory-mb", value }));
}

public class WaitingOnWorkTests
{
    private sealed class Worker : Component
    {
        public readonly List<string> Journal = new();
        /// <summary>
        /// Taken when the component is constructed, so the thread that builds the scene counts as
        /// the main one.
        /// </summary>
        public int MainThread = Environment.CurrentManagedThreadId;

        public IEnumerator WaitFor(Task task)
        {
            Journal.Add("before");
            yield return task;
            Journal.Add("after:" + task.Status);
        }

        /// <summary>Work to await, taken up in the next update (so it starts inside game code, as a handler would).</summary>
        public Task? Next;

        protected override void Update()
        {
            if (Next is not { } work) return;
            // Cleared before the await starts, so the next update does not await the same task
            // again.
            Next = null;
            AwaitWork(work);
        }

        private async void AwaitWork(Task work)
        {
            // Runs inside the update itself, because an async method goes on synchronously until
            // its first unfinished await.
            Journal.Add("asked");
            await work;
            Journal.Add(Environment.CurrentManagedThreadId == MainThread ? "back on the main loop" : "on a worker");
        }
    }

    /// <summary>
    /// Returns a fixture that has already run one frame; the caller owns it and must dispose it.
    /// </summary>
    private static (EngineFixture F, Worker W) Setup()
    {
        var f = new EngineFixture();
        Worker? w = null;
        f.Load("S", b => w = b.Create("worker").AddComponent<Worker>());
        f.Frame();
        return (f, w!);
    }

    [Theory]
    [InlineData("finishes")]
    [InlineData("fails")]
    [InlineData("is cancelled")]
    public void ARoutineYieldingATaskWaitsUntilItHasEnded(string ending)
    {
        var (f, w) = Setup();
        using var _ = f;
        var source = new TaskCompletionSource();
        w.StartRoutine(w.WaitFor(source.Task));
        // Ten frames with the task pending show that the routine is held back, not merely delayed
        // by a frame.
        f.Frames(10);
        Assert.Equal(new[] { "before" }, w.Journal);
        switch (ending)
        {
            case "finishes": source.SetResult(); break;
            case "fails": source.SetException(new IOException("disk")); break;
            default: source.SetCanceled(); break;
        }
        f.Frame();
        // A failed or cancelled task must resume the routine as a finished one does, so the second
        // entry is expected for all three endings.
        Assert.Equal(2, w.Journal.Count);
        Assert.StartsWith("after:", w.Journal[1]);
    }

    [Fact]
    public void AwaitInGameCodeContinuesOnTheMainLoop()
    {
        var (f, w) = Setup();
        using var _ = f;
        // Keeps SetResult from running continuations inline on the worker thread that calls it.
        var source = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        w.Next = source.Task;
        f.Frames(2);
        Assert.Equal(new[] { "asked" }, w.Journal);
        // The work ends on a worker thread; what follows the await waits for the main loop's next frame.
        var worker = new Thread(() => source.SetResult());
        worker.Start();
        // After the join the task has surely ended, so a journal still holding one entry shows the
        // continuation waiting for a frame.
        worker.Join();
        Assert.Equal(new[] { "asked" }, w.Journal);
        f.Frame();
        Assert.Equal(new[] { "asked", "back on the main loop" }, w.Journal);
    }

    [Fact]
    public void ACaptureInAWorldThatDrawsNothingStillCompletes()
    {
        using var w = new InteractionWorld();
        var capture = w.World.Capture.Request();
        w.Frames(2);
        Assert.True(capture.IsDone);
        Assert.NotNull(capture.Image);
        Assert.Equal(w.World.Screen.PixelWidth, capture.Image!.Width);
    }
}

public class RunTimeSpriteTests
{
    [Fact]
    public void ASpriteSetAtRunTimeIsHeldByItsSceneAndGoesWithIt()
    {
        using var f = new EngineFixture();
        Image? backdrop = null;
        f.Load("Gallery", b => backdrop = b.Create("backdrop").AddComponent<Image>());
        f.Frame();
        var photo = new Sprite("photo 3", new SolidSource(540, 1200));
        backdrop!.Sprite = photo;
        Assert.True(photo.IsLoaded, "prepared the moment it is set, not found by surprise when drawn");
        Assert.Contains(photo, f.World.Assets.Loaded);

        // The contrast to the backdrop: this object outlives the scene change, so the sprite it
        // holds must stay loaded while the photo is released.
        var keeper = f.World.CreateObject("keeper");
        var kept = new Sprite("banner", new SolidSource(10, 10));
        keeper.AddComponent<SpriteRenderer>().Sprite = kept;
        keeper.DontDestroyOnLoad();

        f.Load("Selection");
        f.World.Scenes.UnloadUnusedAssets(); // what every change of scene does
        f.Frames(2);
        Assert.False(photo.IsLoaded);
        Assert.DoesNotContain(photo, f.World.Assets.Loaded);
        Assert.True(kept.IsLoaded, "a survivor's picture stays");
    }
}
