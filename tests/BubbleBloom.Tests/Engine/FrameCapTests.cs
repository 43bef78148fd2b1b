using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Engine;

[Collection(BubbleBloom.Tests.Support.TestCollections.Pure)]
public class FrameCapTests
{
    /// <summary>A clock that only moves when a frame works or the cap sleeps; sleeps wake a little late, as real ones do.</summary>
    private sealed class SimulatedClock(int seed) : IWaitClock
    {
        private readonly Random random = new(seed);
        public double Now { get; private set; }
        public int Sleeps { get; private set; }

        public void Work(double seconds) => Now += seconds;

        public void Sleep(double seconds)
        {
            Sleeps++;
            Now += seconds + random.NextDouble() * 0.0008;
        }
    }

    /// <summary>
    /// Frames of the given work (ms, drawn between min and max), optionally held to a vsync beat of
    /// the given rate by the swap; returns the measured frame rate over the last 600 frames.
    /// </summary>
    private static (double Hz, FrameCap Cap, SimulatedClock Clock) Run(double targetHz, double minMs, double maxMs, double vsyncHz = 0)
    {
        var clock = new SimulatedClock(7);
        var cap = new FrameCap(clock, targetHz);
        var random = new Random(3);
        double started = 0;
        for (var frame = 0; frame < 700; frame++)
        {
            if (frame == 100) started = clock.Now;
            clock.Work((minMs + random.NextDouble() * (maxMs - minMs)) / 1000);
            if (vsyncHz > 0)
            {
                // The swap returns at the display's next refresh.
                var beat = 1 / vsyncHz;
                clock.Work(Math.Ceiling(clock.Now / beat + 1e-9) * beat - clock.Now);
            }
            cap.EndFrame();
        }
        return (600 / (clock.Now - started), cap, clock);
    }

    [Theory]
    [InlineData(60, 0.5, 1.5)]
    [InlineData(60, 3, 9)]
    [InlineData(144, 1, 4)]
    [InlineData(0, 2, 5)] // a monitor whose rate is unknown: 60
    public void Holds_the_rate_within_five_percent_when_nothing_else_paces_the_frames(double targetHz, double minMs, double maxMs)
    {
        var (hz, cap, _) = Run(targetHz, minMs, maxMs);
        var target = targetHz > 0 ? targetHz : 60;
        Assert.True(cap.Engaged);
        Assert.InRange(hz, target * 0.95, target * 1.05);
    }

    [Theory]
    [InlineData(60, 2, 6)]
    [InlineData(60, 0.2, 1)]
    public void Never_waits_when_vsync_already_paces_the_frames(double hz, double minMs, double maxMs)
    {
        var (measured, cap, clock) = Run(hz, minMs, maxMs, vsyncHz: hz);
        Assert.False(cap.Engaged);
        Assert.Equal(0, clock.Sleeps);
        Assert.InRange(measured, hz * 0.99, hz * 1.01);
    }

    [Fact]
    public void Slow_frames_are_not_held_back_further()
    {
        var (hz, _, clock) = Run(60, 20, 30);
        Assert.Equal(0, clock.Sleeps);
        Assert.InRange(hz, 1000 / 30.0, 1000 / 20.0);
    }

    [Fact]
    public void A_long_frame_does_not_make_the_next_ones_hurry()
    {
        var clock = new SimulatedClock(1);
        var cap = new FrameCap(clock, 60);
        for (var i = 0; i < 100; i++) { clock.Work(0.001); cap.EndFrame(); }
        clock.Work(0.2); // a hitch
        cap.EndFrame();
        var before = clock.Now;
        for (var i = 0; i < 10; i++) { clock.Work(0.001); cap.EndFrame(); }
        // Ten more frames take ten intervals, not a burst that makes up for the lost time.
        Assert.InRange(clock.Now - before, 10 * cap.Interval * 0.97, 10 * cap.Interval * 1.05);
    }
}
