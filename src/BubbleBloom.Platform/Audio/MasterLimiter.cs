namespace BubbleBloom.Platform;

/// <summary>
/// The last stage of the mix: a peak limiter that keeps the sum under <see cref="Ceiling"/>. It follows
/// the loudest recent sample and, while that is over the ceiling, turns the whole mix down just enough,
/// letting go again over <see cref="ReleaseSeconds"/>. Below the ceiling it does nothing at all, so a
/// sound that fits (any one effect on its own) comes out sample for sample as it went in.
/// </summary>
public sealed class MasterLimiter
{
    /// <summary>The loudest the mix may be: -0.6 dBFS, a little headroom under full scale.</summary>
    public const float Ceiling = 0.933f;

    /// <summary>Seconds over which the mix comes back to full level after a peak.</summary>
    public const double ReleaseSeconds = 0.12;

    private readonly float release;
    private float envelope;

    public MasterLimiter(int sampleRate) =>
        release = (float)Math.Exp(-1.0 / Math.Max(1, ReleaseSeconds * sampleRate));

    /// <summary>Samples the limiter has turned down so far.</summary>
    public long LimitedSamples { get; private set; }

    /// <summary>The most the mix has been turned down so far (1: never).</summary>
    public float LowestGain { get; private set; } = 1f;

    /// <summary>How far the mix is turned down now (1: not at all).</summary>
    public float Gain => envelope > Ceiling ? Ceiling / envelope : 1f;

    public void Process(Span<float> buffer)
    {
        var env = envelope;
        for (var i = 0; i < buffer.Length; i++)
        {
            var x = buffer[i];
            var level = Math.Abs(x);
            // The envelope jumps to a peak at once and decays after it, so it is never below the sample.
            env = level > env ? level : env * release;
            if (env > Ceiling)
            {
                var gain = Ceiling / env;
                buffer[i] = x * gain;
                LimitedSamples++;
                if (gain < LowestGain) LowestGain = gain;
            }
        }
        // Far under the ceiling the decay no longer matters: keep it from running into denormals.
        envelope = env < 1e-6f ? 0f : env;
    }
}
