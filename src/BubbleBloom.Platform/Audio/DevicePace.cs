namespace BubbleBloom.Platform;

/// <summary>
/// Watches how fast a sound device takes samples. A real device takes them as fast as it plays them,
/// give or take the buffers it fills when it starts or after a stall. A device that plays nothing (the
/// "null" ALSA device, a sink that discards) takes them as fast as the mixer can make them, and the
/// audio thread spends a whole core on sound no one hears. Called on the audio thread with the
/// frames asked for and the time, it says when the device has taken far more than real time allows.
/// </summary>
public sealed class DevicePace
{
    /// <summary>How many times faster than real time a device may take samples over a window.</summary>
    public const double MostTimesRealTime = 4;

    /// <summary>The length of one watched window of wall-clock time, in seconds.</summary>
    public const double Window = 0.25;

    private readonly int sampleRate;
    private readonly int slackFrames;
    private double windowStart = double.NaN;
    private long framesInWindow;

    /// <param name="sampleRate">frames a second the device plays</param>
    /// <param name="bufferFrames">the size of one buffer it asks for; a few of them at once are no fault</param>
    public DevicePace(int sampleRate, int bufferFrames)
    {
        this.sampleRate = sampleRate;
        // A sound server may fill a deep buffer of its own when it starts: half a second is allowed.
        slackFrames = 8 * bufferFrames + sampleRate / 2;
    }

    /// <summary>True once the device took samples far faster than it could play them.</summary>
    public volatile bool RunsAway;

    /// <summary>How many times faster than real time the device took samples when it ran away, for the log.</summary>
    public double TimesRealTime { get; private set; }

    /// <summary>The device asked for <paramref name="frames"/> at <paramref name="seconds"/> (any steady clock).</summary>
    public void Took(int frames, double seconds)
    {
        if (double.IsNaN(windowStart)) windowStart = seconds;
        framesInWindow += frames;
        var elapsed = seconds - windowStart;
        if (!RunsAway && framesInWindow > MostTimesRealTime * sampleRate * Math.Max(elapsed, Window) + slackFrames)
        {
            TimesRealTime = framesInWindow / (sampleRate * Math.Max(elapsed, 1e-3));
            RunsAway = true;
        }
        if (elapsed >= Window)
        {
            windowStart = seconds;
            framesInWindow = 0;
        }
    }
}
