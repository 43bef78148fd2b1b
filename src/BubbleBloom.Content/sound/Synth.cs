namespace BubbleBloom.Content.Sound;

/// <summary>Oscillator shapes of the little synthesiser.</summary>
internal enum Wave
{
    Sine,
    Triangle,
    Square,
    /// <summary>Sine with quieter 2nd, 3rd and a slightly sharp 4th partial that fade faster: a soft bell.</summary>
    Bell,
    /// <summary>Sine with a touch of 2nd and 3rd partial: a round organ/flute voice.</summary>
    Soft,
}

/// <summary>
/// Building blocks for the game's sounds: tones with envelopes and pitch glides, noise through
/// simple filters, all mixed into a mono float buffer. Sines come from a table so that a whole
/// tune is made in a few tens of milliseconds.
/// </summary>
internal static class Synth
{
    public const int Rate = 44100;
    private const int TableSize = 4096;
    private static readonly float[] SineTable = MakeTable();

    private static float[] MakeTable()
    {
        var t = new float[TableSize + 1];
        for (var i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return t;
    }

    public static float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * Rate)];

    /// <summary>sin(2π·phase), phase in turns.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static float Sin(double phase)
    {
        var p = (phase - Math.Floor(phase)) * TableSize;
        var i = (int)p;
        var f = (float)(p - i);
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    /// <summary>sin of a 32-bit phase (a full turn is 2^32): harmonics are plain multiples that wrap for free.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static float Sin(uint phase)
    {
        var i = phase >> 20;
        var f = (phase & 0xFFFFF) * (1f / 1048576f);
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    private static float Shape(Wave wave, uint p, uint p42, float g2, float g3, float g4) => wave switch
    {
        Wave.Sine => Sin(p),
        Wave.Triangle => Math.Abs((int)p) * (2f / 2147483648f) - 1f,
        Wave.Square => Sin(p) + Sin(p * 3) / 3f + Sin(p * 5) / 5f,
        Wave.Bell => Sin(p) + 0.45f * g2 * Sin(p * 2) + 0.25f * g3 * Sin(p * 3) + 0.15f * g4 * Sin(p42),
        Wave.Soft => Sin(p) + 0.22f * Sin(p * 2) + 0.08f * Sin(p * 3),
        _ => 0f,
    };

    /// <summary>
    /// Adds a tone from <paramref name="start"/> seconds lasting <paramref name="length"/> seconds,
    /// its pitch gliding exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>.
    /// The envelope rises over <paramref name="attack"/>, decays with <paramref name="decay"/> per second
    /// (0 holds), and fades out over the last few milliseconds so nothing clicks. With
    /// <paramref name="wrap"/> a tail past the end comes round to the start (seamless loops).
    /// </summary>
    public static void Tone(float[] buf, double start, double length, double fromHz, double toHz, float amp,
        Wave wave = Wave.Sine, double attack = 0.005, double decay = 0, double vibrato = 0, bool wrap = false)
    {
        var first = (int)(start * Rate);
        var count = (int)(length * Rate);
        var release = Math.Min(count / 3, (int)(0.02 * Rate));
        var attackSamples = Math.Max(1, (int)(attack * Rate));
        var ratio = toHz / fromHz;
        const double Turn = 4294967296.0;
        double phase = 0, phase42 = 0;
        // Envelopes decay by a constant factor per sample; the bell's upper partials die away faster.
        float env = 1f, g2 = 1f, g3 = 1f, g4 = 1f;
        var k = (float)Math.Exp(-decay / Rate);
        float k2 = MathF.Exp(-6f / Rate), k3 = MathF.Exp(-9f / Rate), k4 = MathF.Exp(-14f / Rate);
        var glide = Math.Pow(ratio, 1.0 / Math.Max(1, count));
        var hz = fromHz;
        var wobble = 1.0;
        for (var n = 0; n < count; n++)
        {
            var idx = first + n;
            if (idx >= buf.Length)
            {
                if (!wrap) break;
                idx %= buf.Length;
            }
            if (vibrato > 0 && (n & 31) == 0)
            {
                var t = n / (double)Rate;
                wobble = 1 + 0.006 * Sin(t * vibrato) * Math.Min(1, t * 3);
            }
            var step = hz * wobble / Rate;
            phase += step;
            phase42 += step * 4.2;
            if (phase >= 1) phase -= 1;
            if (phase42 >= 1) phase42 -= Math.Floor(phase42);
            hz *= glide;
            var gain = env;
            if (n < attackSamples) gain *= n / (float)attackSamples;
            if (n > count - release) gain *= (count - n) / (float)release;
            buf[idx] += amp * gain * Shape(wave, (uint)(phase * Turn), (uint)(phase42 * Turn), g2, g3, g4);
            env *= k;
            if (env < 1e-4f) break; // inaudible from here on
            g2 *= k2; g3 *= k3; g4 *= k4;
        }
    }

    /// <summary>Adds filtered noise: a band around a centre that glides from <paramref name="fromHz"/> to <paramref name="toHz"/>,
    /// shaped by <paramref name="envelope"/> (progress 0..1 → gain).</summary>
    public static void Noise(float[] buf, double start, double length, double fromHz, double toHz, float amp, double q,
        Func<double, double> envelope, uint seed)
    {
        var first = (int)(start * Rate);
        var count = (int)(length * Rate);
        var state = seed | 1u;
        float low = 0, band = 0;
        var damp = (float)(1 / q);
        var sweep = fromHz != toHz;
        var f = 0f;
        for (var n = 0; n < count && first + n < buf.Length; n++)
        {
            var progress = n / (double)count;
            if (sweep || n == 0)
            {
                var hz = fromHz * Math.Pow(toHz / fromHz, progress);
                f = (float)(2 * Math.Sin(Math.PI * Math.Min(hz, Rate / 6.0) / Rate));
            }
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            var white = (state / (float)uint.MaxValue) * 2f - 1f;
            // Chamberlin state-variable filter, band-pass output.
            low += f * band;
            var high = white - low - damp * band;
            band += f * high;
            var fade = Math.Min(1.0, (count - n) / (0.01 * Rate));
            buf[first + n] += amp * band * (float)(envelope(progress) * fade);
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalise(float[] buf, float peak)
    {
        var max = 0f;
        foreach (var s in buf) max = Math.Max(max, Math.Abs(s));
        if (max <= 0) return buf;
        var k = peak / max;
        for (var i = 0; i < buf.Length; i++) buf[i] *= k;
        return buf;
    }

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double Midi(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);
}
