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
        // |p - half a turn| rises and falls linearly; done in unsigned arithmetic so no phase overflows.
        Wave.Triangle => (p < 0x80000000u ? 0x80000000u - p : p - 0x80000000u) * (2f / 2147483648f) - 1f,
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
    /// shaped by <paramref name="envelope"/> (progress 0..1 → gain). The band-pass passes its centre with a gain of one
    /// at every frequency; <paramref name="lowPassHz"/> (0: none) takes the hiss off the top. The noise rises over
    /// a few milliseconds and falls over the last ten, so it neither pops in nor clicks out.</summary>
    public static void Noise(float[] buf, double start, double length, double fromHz, double toHz, float amp, double q,
        Func<double, double> envelope, uint seed, double lowPassHz = 0)
    {
        var first = (int)(start * Rate);
        var count = (int)(length * Rate);
        var state = seed | 1u;
        var band = Biquad.BandPass(fromHz, q);
        var top = lowPassHz > 0 ? Biquad.LowPass(lowPassHz, 0.7071) : default;
        var sweep = fromHz != toHz;
        var rise = Math.Max(1, Math.Min(count / 4, (int)(0.003 * Rate)));
        for (var n = 0; n < count && first + n < buf.Length; n++)
        {
            var progress = n / (double)count;
            if (sweep && (n & 31) == 0) band.Retune(Biquad.BandPass(fromHz * Math.Pow(toHz / fromHz, progress), q));
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            var white = (state / (float)uint.MaxValue) * 2f - 1f;
            var x = band.Process(white);
            if (lowPassHz > 0) x = top.Process(x);
            var fade = Math.Min(1.0, Math.Min((count - n) / (0.01 * Rate), n / (double)rise));
            buf[first + n] += amp * x * (float)(envelope(progress) * fade);
        }
    }

    /// <summary>
    /// Makes a loop of the first <paramref name="loopSamples"/> samples of <paramref name="buf"/>, whose
    /// samples past that point are the same sound carried on: the tail is cross-faded into the start with
    /// equal power, so noise keeps its level and the seam is continuous. Returns the loop.
    /// </summary>
    public static float[] Seamless(float[] buf, int loopSamples)
    {
        var tail = Math.Min(buf.Length - loopSamples, loopSamples);
        var loop = buf[..loopSamples];
        for (var i = 0; i < tail; i++)
        {
            var t = (i + 0.5) / tail * Math.PI / 2;
            loop[i] = (float)(buf[i] * Math.Sin(t) + buf[loopSamples + i] * Math.Cos(t));
        }
        return loop;
    }

    /// <summary>Runs a low-pass over the whole buffer (twice round for a loop, so its start hears its end).</summary>
    public static void LowPass(float[] buf, double hz, bool loop = false)
    {
        var f = Biquad.LowPass(hz, 0.7071);
        if (loop) foreach (var s in buf) f.Process(s);
        for (var i = 0; i < buf.Length; i++) buf[i] = f.Process(buf[i]);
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

    /// <summary>
    /// Scales the buffer so its loudest 100 ms reaches <paramref name="lufs"/> (K-weighted), the way a listener
    /// compares sounds, then rounds off any peak above <paramref name="ceiling"/> with a soft knee.
    /// </summary>
    public static float[] MatchLoudness(float[] buf, double lufs, float ceiling = 0.92f)
    {
        var now = SoundMeter.MaxMomentaryLoudness(buf, Rate);
        if (double.IsFinite(now) && now > -90)
        {
            var k = (float)Math.Pow(10, (lufs - now) / 20);
            for (var i = 0; i < buf.Length; i++) buf[i] *= k;
        }
        var knee = ceiling * 0.75f;
        var room = ceiling - knee;
        for (var i = 0; i < buf.Length; i++)
        {
            var a = Math.Abs(buf[i]);
            if (a <= knee) continue;
            buf[i] = Math.Sign(buf[i]) * (knee + room * MathF.Tanh((a - knee) / room));
        }
        return buf;
    }

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double Midi(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);
}

/// <summary>
/// A second-order filter section (the usual audio-cookbook forms): a band-pass whose gain at its centre is
/// exactly one, and a low-pass. Correct right up to the top of the band, unlike the simple state-variable form.
/// </summary>
internal struct Biquad
{
    private float b0, b1, b2, a1, a2;
    private float x1, x2, y1, y2;

    public static Biquad BandPass(double hz, double q)
    {
        var w = 2 * Math.PI * Math.Min(hz, Synth.Rate * 0.49) / Synth.Rate;
        var alpha = Math.Sin(w) / (2 * q);
        var a0 = 1 + alpha;
        return new Biquad { b0 = (float)(alpha / a0), b1 = 0, b2 = (float)(-alpha / a0), a1 = (float)(-2 * Math.Cos(w) / a0), a2 = (float)((1 - alpha) / a0) };
    }

    public static Biquad LowPass(double hz, double q)
    {
        var w = 2 * Math.PI * Math.Min(hz, Synth.Rate * 0.49) / Synth.Rate;
        var alpha = Math.Sin(w) / (2 * q);
        var cos = Math.Cos(w);
        var a0 = 1 + alpha;
        return new Biquad
        {
            b0 = (float)((1 - cos) / 2 / a0), b1 = (float)((1 - cos) / a0), b2 = (float)((1 - cos) / 2 / a0),
            a1 = (float)(-2 * cos / a0), a2 = (float)((1 - alpha) / a0),
        };
    }

    public static Biquad HighPass(double hz, double q)
    {
        var w = 2 * Math.PI * Math.Min(hz, Synth.Rate * 0.49) / Synth.Rate;
        var alpha = Math.Sin(w) / (2 * q);
        var cos = Math.Cos(w);
        var a0 = 1 + alpha;
        return new Biquad
        {
            b0 = (float)((1 + cos) / 2 / a0), b1 = (float)(-(1 + cos) / a0), b2 = (float)((1 + cos) / 2 / a0),
            a1 = (float)(-2 * cos / a0), a2 = (float)((1 - alpha) / a0),
        };
    }

    /// <summary>Takes new coefficients and keeps the filter's memory, for a glide.</summary>
    public void Retune(Biquad other)
    {
        b0 = other.b0; b1 = other.b1; b2 = other.b2; a1 = other.a1; a2 = other.a2;
    }

    public float Process(float x)
    {
        var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return y;
    }

    /// <summary>Gain at <paramref name="hz"/> (for tests and the sound report).</summary>
    public readonly double GainAt(double hz)
    {
        var w = 2 * Math.PI * hz / Synth.Rate;
        var z1 = new System.Numerics.Complex(Math.Cos(-w), Math.Sin(-w));
        var z2 = z1 * z1;
        var num = b0 + b1 * z1 + b2 * z2;
        var den = 1 + a1 * z1 + a2 * z2;
        return (num / den).Magnitude;
    }
}
