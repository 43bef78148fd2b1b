namespace BubbleBloom.Content.Sound;

/// <summary>
/// Measures sounds the way a listener hears them: loudness through the K-weighting used for broadcast
/// loudness (a high shelf for the ear's presence and a high-pass below the bass), energy above a
/// frequency from a windowed spectrum, the level inside a loop and across its seam, and silences.
/// Used by the tests and by the sound report tool.
/// </summary>
public static class SoundMeter
{
    /// <summary>Loudness of the loudest <paramref name="window"/> seconds, K-weighted, in LUFS.</summary>
    public static double MaxMomentaryLoudness(float[] samples, int rate, double window = 0.1)
    {
        var weighted = KWeighted(samples, rate);
        var n = Math.Max(1, (int)(window * rate));
        var hop = Math.Max(1, n / 4);
        double best = 1e-12, sum = 0;
        var prefix = new double[weighted.Length + 1];
        for (var i = 0; i < weighted.Length; i++) prefix[i + 1] = prefix[i] + weighted[i] * weighted[i];
        if (weighted.Length <= n) best = prefix[^1] / Math.Max(1, weighted.Length);
        else
            for (var i = 0; i + n <= weighted.Length; i += hop)
            {
                sum = (prefix[i + n] - prefix[i]) / n;
                best = Math.Max(best, sum);
            }
        return -0.691 + 10 * Math.Log10(best);
    }

    /// <summary>Loudness of the whole sound, K-weighted, in LUFS (no gating: our sounds have no long silences).</summary>
    public static double Loudness(float[] samples, int rate)
    {
        var weighted = KWeighted(samples, rate);
        double sum = 0;
        foreach (var s in weighted) sum += s * s;
        return -0.691 + 10 * Math.Log10(Math.Max(1e-12, sum / Math.Max(1, weighted.Length)));
    }

    /// <summary>Share of the energy above <paramref name="hz"/>, 0..1.</summary>
    public static double EnergyAbove(float[] samples, int rate, double hz)
    {
        var (freqs, power) = Spectrum(samples, rate);
        double above = 0, all = 0;
        for (var i = 1; i < power.Length; i++)
        {
            all += power[i];
            if (freqs[i] >= hz) above += power[i];
        }
        return all <= 0 ? 0 : above / all;
    }

    /// <summary>The spectrum's centre of mass in hertz.</summary>
    public static double SpectralCentroid(float[] samples, int rate)
    {
        var (freqs, power) = Spectrum(samples, rate);
        double weighted = 0, all = 0;
        for (var i = 1; i < power.Length; i++) { weighted += freqs[i] * power[i]; all += power[i]; }
        return all <= 0 ? 0 : weighted / all;
    }

    /// <summary>
    /// The level of a loop in 50 ms windows all the way round, the seam included (the window that straddles
    /// the end and the start). Returns the quietest and loudest window in dB and the dip at the seam: how far
    /// the seam's window falls below the quieter of its two neighbours.
    /// </summary>
    public static (double Min, double Max, double SeamDip) LoopLevels(float[] loop, int rate)
    {
        var n = Math.Max(1, rate / 20);
        if (loop.Length < 3 * n) return (0, 0, 0);
        double Level(int start)
        {
            double sum = 0;
            for (var i = 0; i < n; i++)
            {
                var s = loop[(start + i + loop.Length) % loop.Length];
                sum += s * s;
            }
            return 10 * Math.Log10(Math.Max(1e-12, sum / n));
        }
        double min = double.MaxValue, max = double.MinValue;
        for (var start = 0; start + n <= loop.Length; start += n / 2)
        {
            var l = Level(start);
            min = Math.Min(min, l);
            max = Math.Max(max, l);
        }
        var seam = Level(-n / 2);
        min = Math.Min(min, seam);
        max = Math.Max(max, seam);
        var neighbours = Math.Min(Level(-n / 2 - n), Level(n / 2));
        return (min, max, Math.Max(0, neighbours - seam));
    }

    /// <summary>The longest run, in seconds, whose level in 5 ms windows stays below <paramref name="thresholdDb"/> dBFS
    /// (wrapping round for a loop).</summary>
    public static double LongestSilence(float[] samples, int rate, double thresholdDb = -60, bool loop = false)
    {
        var n = Math.Max(1, rate / 200);
        var windows = samples.Length / n;
        if (windows == 0) return 0;
        var quiet = new bool[windows];
        for (var w = 0; w < windows; w++)
        {
            double sum = 0;
            for (var i = 0; i < n; i++) { var s = samples[w * n + i]; sum += s * s; }
            quiet[w] = 10 * Math.Log10(Math.Max(1e-12, sum / n)) < thresholdDb;
        }
        int longest = 0, run = 0;
        var passes = loop ? 2 : 1;
        for (var k = 0; k < windows * passes; k++)
        {
            run = quiet[k % windows] ? run + 1 : 0;
            longest = Math.Max(longest, Math.Min(run, windows));
        }
        return longest * n / (double)rate;
    }

    /// <summary>The sound K-weighted: the high shelf of the ear's presence and the high-pass under the bass.</summary>
    public static double[] KWeighted(float[] samples, int rate)
    {
        var shelf = Section.HighShelf(1681.9744509555319, 0.7071752369554193, 3.99984385397, rate);
        var high = Section.HighPass(38.13547087613982, 0.5003270373253953, rate);
        var output = new double[samples.Length];
        for (var i = 0; i < samples.Length; i++) output[i] = high.Process(shelf.Process(samples[i]));
        return output;
    }

    /// <summary>Average power spectrum over Hann-windowed frames of 4096 samples.</summary>
    public static (double[] Freqs, double[] Power) Spectrum(float[] samples, int rate)
    {
        const int N = 4096;
        var power = new double[N / 2];
        var re = new double[N];
        var im = new double[N];
        var frames = 0;
        for (var start = 0; start == 0 || start + N <= samples.Length; start += N / 2)
        {
            for (var i = 0; i < N; i++)
            {
                var s = start + i < samples.Length ? samples[start + i] : 0f;
                re[i] = s * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (N - 1)));
                im[i] = 0;
            }
            Fft(re, im);
            for (var k = 0; k < N / 2; k++) power[k] += re[k] * re[k] + im[k] * im[k];
            frames++;
            if (start + N >= samples.Length) break;
        }
        var freqs = new double[N / 2];
        for (var k = 0; k < N / 2; k++) { freqs[k] = k * (double)rate / N; power[k] /= frames; }
        return (freqs, power);
    }

    private static void Fft(double[] re, double[] im)
    {
        var n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (var len = 2; len <= n; len <<= 1)
        {
            var angle = -2 * Math.PI / len;
            double wr = Math.Cos(angle), wi = Math.Sin(angle);
            for (var i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (var k = 0; k < len / 2; k++)
                {
                    int a = i + k, b = i + k + len / 2;
                    var tr = re[b] * cr - im[b] * ci;
                    var ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr; im[b] = im[a] - ti;
                    re[a] += tr; im[a] += ti;
                    var nr = cr * wr - ci * wi;
                    ci = cr * wi + ci * wr;
                    cr = nr;
                }
            }
        }
    }

    private struct Section
    {
        private double b0, b1, b2, a1, a2, x1, x2, y1, y2;

        public static Section HighShelf(double hz, double q, double gainDb, int rate)
        {
            var a = Math.Pow(10, gainDb / 40);
            var w = 2 * Math.PI * hz / rate;
            var alpha = Math.Sin(w) / (2 * q);
            var cos = Math.Cos(w);
            var sq = 2 * Math.Sqrt(a) * alpha;
            var a0 = (a + 1) - (a - 1) * cos + sq;
            return new Section
            {
                b0 = a * ((a + 1) + (a - 1) * cos + sq) / a0,
                b1 = -2 * a * ((a - 1) + (a + 1) * cos) / a0,
                b2 = a * ((a + 1) + (a - 1) * cos - sq) / a0,
                a1 = 2 * ((a - 1) - (a + 1) * cos) / a0,
                a2 = ((a + 1) - (a - 1) * cos - sq) / a0,
            };
        }

        public static Section HighPass(double hz, double q, int rate)
        {
            var w = 2 * Math.PI * hz / rate;
            var alpha = Math.Sin(w) / (2 * q);
            var cos = Math.Cos(w);
            var a0 = 1 + alpha;
            return new Section
            {
                b0 = (1 + cos) / 2 / a0, b1 = -(1 + cos) / a0, b2 = (1 + cos) / 2 / a0,
                a1 = -2 * cos / a0, a2 = (1 - alpha) / a0,
            };
        }

        public double Process(double x)
        {
            var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }
    }
}
