using System.Diagnostics;

namespace BubbleBloom.Platform;

/// <summary>The wall clock a frame cap waits on: real in the window, simulated in tests.</summary>
public interface IWaitClock
{
    /// <summary>Seconds since some fixed moment.</summary>
    double Now { get; }

    /// <summary>Blocks for about <paramref name="seconds"/> (it may oversleep a little, never undersleep much).</summary>
    void Sleep(double seconds);
}

/// <summary>The process's own monotonic clock; sleeps the coarse part and yields the last millisecond.</summary>
public sealed class SystemWaitClock : IWaitClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();

    public double Now => watch.Elapsed.TotalSeconds;

    public void Sleep(double seconds)
    {
        var until = Now + seconds;
        var coarse = CoarseSleepMs(seconds);
        if (coarse > 0) Thread.Sleep(coarse);
        while (Now < until) Thread.Yield();
    }

    /// <summary>
    /// The whole milliseconds of a wait to sleep: Thread.Sleep wakes up to about a millisecond late, so
    /// it sleeps short of the mark by 1.5 ms and the rest is yielded away.
    /// </summary>
    public static int CoarseSleepMs(double seconds) => Math.Max(0, (int)((seconds - 0.0015) * 1000));
}

/// <summary>
/// Holds the frame rate at a target (the monitor's refresh rate) when nothing else paces the frames.
/// Where vsync is honoured the buffer swap already waits for the display and each frame takes about a
/// refresh interval: the cap sees that and does not wait at all, so it never makes a frame miss its
/// vsync. Where it is not (Xvfb, many remote desktops, some drivers) frames come back far sooner, and the
/// cap waits out the rest of each interval, keeping an even beat from deadline to deadline; a frame that
/// ran long does not make the next ones hurry to catch up.
/// </summary>
public sealed class FrameCap
{
    /// <summary>Frames looked at to tell whether something else paces them.</summary>
    public const int Window = 30;

    private readonly IWaitClock clock;
    private double deadline = double.NaN;
    private double frameStart = double.NaN;
    private int fastFrames;
    private int seen;

    public FrameCap(IWaitClock clock, double targetHz)
    {
        this.clock = clock;
        TargetHz = targetHz > 1 ? targetHz : 60;
    }

    /// <summary>The frame rate held (60 when the monitor's is not known).</summary>
    public double TargetHz { get; }
    public double Interval => 1.0 / TargetHz;

    /// <summary>Whether the cap is waiting between frames now (nothing else holds the frames back).</summary>
    public bool Engaged { get; private set; }

    /// <summary>Seconds waited in all.</summary>
    public double Waited { get; private set; }

    /// <summary>
    /// Called once a frame, after the buffer swap. Decides from the frames' own length whether vsync
    /// paces them, and if not waits until the frame's interval is over.
    /// </summary>
    public void EndFrame()
    {
        var now = clock.Now;
        if (!double.IsNaN(frameStart))
        {
            // The frame's own length, without what the cap waited: well under an interval means no vsync.
            var own = now - frameStart;
            if (own < Interval * 0.75) fastFrames++;
            if (++seen >= Window)
            {
                Engaged = fastFrames > Window / 2;
                seen = fastFrames = 0;
            }
        }
        if (Engaged)
        {
            if (double.IsNaN(deadline) || now - deadline > Interval) deadline = now;
            deadline += Interval;
            var wait = deadline - now;
            if (wait > 0)
            {
                clock.Sleep(wait);
                Waited += wait;
            }
        }
        else deadline = double.NaN;
        frameStart = clock.Now;
    }
}
