namespace BubbleBloom.Platform;

/// <summary>
/// Game time (scaled, clamped on long frames), real time (unscaled) and the frame counter.
/// Times are absolute since start-up, kept in double so that tweens and waits computed
/// from them stay exact over long runs.
/// </summary>
public sealed class GameClock
{
    /// <summary>A frame longer than this counts as this long in game time (a stall must not skip a whole animation).</summary>
    public const double MaxDeltaTime = 1.0 / 3.0;

    /// <summary>
    /// Slack on every comparison of a time against a due time (tweens, waits, delayed calls): durations
    /// come in as floats (0.1f is 0.1000000015 s) and frame times add up as doubles, so a wait of 0.1 s
    /// must count as done after six frames of 1/60 s, not seven.
    /// </summary>
    public const double Tolerance = 1e-6;

    private float timeScale = 1f;

    /// <summary>Game time in seconds: the sum of clamped, scaled frame times.</summary>
    public double Time { get; private set; }

    /// <summary>Real time in seconds since start-up (unscaled, unclamped).</summary>
    public double RealTime { get; private set; }

    /// <summary>This frame's game time step.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>This frame's real time step.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Number of frames begun so far; the first frame is frame 1 and runs at time 0.</summary>
    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Starts a frame. The first frame is at time 0: nothing has run before it.</summary>
    internal void BeginFrame(double realDelta)
    {
        if (realDelta < 0 || FrameCount == 0) realDelta = 0;
        FrameCount++;
        RealTime += realDelta;
        UnscaledDeltaTime = (float)realDelta;
        var scaled = Math.Min(realDelta, MaxDeltaTime) * timeScale;
        DeltaTime = (float)scaled;
        Time += scaled;
    }
}
