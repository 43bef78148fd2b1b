using static BubbleBloom.Content.Sound.Synth;

namespace BubbleBloom.Content.Sound;

/// <summary>The sound effects, one small recipe each. Every recipe returns a buffer normalised below full scale.</summary>
internal static class Effects
{
    private const float Peak = 0.8f;

    public static float[] Click()
    {
        var b = Buffer(0.1);
        Tone(b, 0, 0.1, 1500, 1050, 0.8f, Wave.Soft, 0.0015, 32);
        Tone(b, 0, 0.05, 3000, 2600, 0.12f, Wave.Sine, 0.001, 80);
        Noise(b, 0, 0.012, 3000, 3000, 0.5f, 1.5, p => 1 - p, 11, lowPassHz: 7000);
        return Normalise(b, Peak * 0.9f);
    }

    public static float[] ClickNext()
    {
        var b = Buffer(0.22);
        Tone(b, 0, 0.1, 660, 700, 0.7f, Wave.Soft, 0.002, 25);
        Tone(b, 0.08, 0.14, 990, 1050, 0.7f, Wave.Soft, 0.002, 22);
        return Normalise(b, Peak);
    }

    /// <summary>A wet brush: two bright, bristly strokes that rise in pitch, each ending in a soft dab.</summary>
    public static float[] Paint()
    {
        var b = Buffer(0.72);
        for (var i = 0; i < 2; i++)
        {
            var t = i * 0.34;
            Noise(b, t, 0.3, 2600, 4200, 1f, 2.5, p => Math.Pow(Math.Sin(Math.PI * p), 1.5) * (0.8 + 0.2 * Math.Sin(p * 90)), (uint)(21 + i), lowPassHz: 7500);
            Tone(b, t + 0.22, 0.1, 240, 380, 0.35f, Wave.Soft, 0.004, 25);
        }
        return Normalise(b, Peak * 0.8f);
    }

    /// <summary>The buzz of a tattoo pen: a square-ish hum at 120 Hz and its double, throbbing 30 times a second.
    /// Every part repeats a whole number of times a second, so the one-second loop has no seam.</summary>
    public static float[] TattooMachine()
    {
        var b = Buffer(1.0);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)Rate;
            var hum = 0.6f * (Sin(t * 120) + Sin(t * 360) / 3f + Sin(t * 600) / 5f)
                + 0.25f * (Sin(t * 241) + Sin(t * 723) / 3f);
            b[i] = hum * (0.65f + 0.35f * Sin(t * 30));
        }
        return Normalise(b, Peak * 0.7f);
    }

    public static float[] DailyReward()
    {
        var b = Buffer(1.5);
        int[] notes = [72, 76, 79, 84, 88, 91];
        for (var i = 0; i < notes.Length; i++)
            Tone(b, i * 0.09, 1.5 - i * 0.09, Midi(notes[i]), Midi(notes[i]), 0.5f, Wave.Bell, 0.003, 3.5);
        for (var i = 0; i < 8; i++)
            Tone(b, 0.55 + i * 0.07, 0.25, Midi(96 + (i * 5) % 12), Midi(96 + (i * 5) % 12), 0.12f, Wave.Sine, 0.002, 14);
        return Normalise(b, Peak);
    }

    public static float[] ApplyCream()
    {
        var b = Buffer(0.55);
        Noise(b, 0, 0.55, 500, 250, 1.6f, 4, p => Math.Sin(Math.PI * p), 31);
        Tone(b, 0.02, 0.4, 340, 180, 0.35f, Wave.Sine, 0.03, 4);
        return Normalise(b, Peak * 0.8f);
    }

    public static float[] GemsScrew()
    {
        var b = Buffer(0.65);
        for (var i = 0; i < 7; i++)
        {
            var t = i * 0.085;
            Tone(b, t, 0.07, 3100 + i * 90, 3000 + i * 90, 0.35f, Wave.Sine, 0.0005, 60);
            Tone(b, t, 0.07, 4870 + i * 120, 4870 + i * 120, 0.2f, Wave.Sine, 0.0005, 80);
            Noise(b, t, 0.02, 3800, 3800, 0.8f, 2, p => 1 - p, (uint)(41 + i), lowPassHz: 7000);
        }
        return Normalise(b, Peak * 0.75f);
    }

    public static float[] Popup()
    {
        var b = Buffer(0.2);
        Tone(b, 0, 0.2, 320, 980, 0.8f, Wave.Sine, 0.004, 10);
        return Normalise(b, Peak);
    }

    public static float[] Filler()
    {
        var b = Buffer(0.9);
        Tone(b, 0, 0.9, 260, 1100, 0.6f, Wave.Soft, 0.02);
        for (var i = 0; i < b.Length; i++) b[i] *= 0.6f + 0.4f * Sin(i * 14.0 / Rate);
        return Normalise(b, Peak * 0.75f);
    }

    /// <summary>Palms rubbing: six strokes a loop of 1.5 s (four a second), never falling quiet between them.</summary>
    public static float[] HandRubbing()
    {
        const double Loop = 1.5, Tail = 0.2;
        var b = Buffer(Loop + Tail);
        Func<double, double> strokes = p => 0.4 + 0.6 * Math.Pow(Math.Sin(Math.PI * 4 * p * (Loop + Tail)), 2);
        Noise(b, 0, Loop + Tail, 950, 950, 1f, 0.9, strokes, 51, lowPassHz: 6000);
        Noise(b, 0, Loop + Tail, 2400, 2400, 0.35f, 1.2, strokes, 53, lowPassHz: 6000);
        return Normalise(Seamless(b, (int)(Loop * Rate)), Peak * 0.7f);
    }

    /// <summary>
    /// Falling water: a broad rush with its body in the low mids and the top taken off, a slow swell, and
    /// droplets plinking through it. A seamless three-second loop at one level all the way round.
    /// </summary>
    public static float[] Shower()
    {
        const double Loop = 3.0, Tail = 0.3;
        var b = Buffer(Loop + Tail);
        Func<double, double> swell = p => 1 + 0.08 * Math.Sin(2 * Math.PI * p * (Loop + Tail) / 1.5);
        Noise(b, 0, Loop + Tail, 420, 420, 1f, 0.55, swell, 61, lowPassHz: 6500);
        Noise(b, 0, Loop + Tail, 1250, 1250, 0.6f, 0.7, swell, 62, lowPassHz: 6500);
        Noise(b, 0, Loop + Tail, 3000, 3000, 0.22f, 0.9, p => 1, 64, lowPassHz: 6500);
        var loop = Seamless(b, (int)(Loop * Rate));
        var rnd = new Random(63);
        for (var i = 0; i < 70; i++)
        {
            var hz = 900 + rnd.NextDouble() * 1900;
            Tone(loop, rnd.NextDouble() * Loop, 0.05, hz, hz * 1.7, 0.05f + 0.07f * (float)rnd.NextDouble(), Wave.Sine, 0.001, 70, wrap: true);
        }
        return Normalise(loop, Peak * 0.6f);
    }

    public static float[] LevelComplete()
    {
        var b = Buffer(1.8);
        int[] run = [67, 72, 76, 79];
        for (var i = 0; i < run.Length; i++)
            Tone(b, i * 0.11, 0.3, Midi(run[i]), Midi(run[i]), 0.5f, Wave.Soft, 0.005, 5);
        foreach (var n in new[] { 72, 76, 79, 84 })
            Tone(b, 0.48, 1.3, Midi(n), Midi(n), 0.32f, Wave.Bell, 0.01, 2.2, vibrato: 5.5);
        Tone(b, 0.48, 1.3, Midi(48), Midi(48), 0.35f, Wave.Soft, 0.01, 2.5);
        return Normalise(b, Peak);
    }

    public static float[] PickCream()
    {
        var b = Buffer(0.28);
        Tone(b, 0, 0.08, 180, 90, 0.7f, Wave.Sine, 0.001, 30);
        Tone(b, 0.05, 0.2, 600, 1300, 0.45f, Wave.Sine, 0.003, 14);
        return Normalise(b, Peak * 0.85f);
    }

    /// <summary>The scissors at work: snip, snip — a blade scrape, the click of the blades meeting and a thin
    /// metal ring. Two snips in a 0.8 s loop that plays for as long as the cut lasts.</summary>
    public static float[] Fail()
    {
        var b = Buffer(0.8);
        foreach (var t in new[] { 0.02, 0.42 })
        {
            Noise(b, t, 0.06, 3200, 5200, 1f, 3, p => Math.Pow(1 - p, 1.5), (uint)(131 + t * 10), lowPassHz: 8000);
            Tone(b, t + 0.05, 0.035, 2300, 1700, 0.45f, Wave.Sine, 0.0005, 110);
            Tone(b, t + 0.05, 0.05, 620, 300, 0.4f, Wave.Sine, 0.0005, 80);
            Tone(b, t + 0.05, 0.2, 3900, 3900, 0.1f, Wave.Sine, 0.001, 35);
            Tone(b, t + 0.05, 0.14, 5900, 5900, 0.05f, Wave.Sine, 0.001, 50);
        }
        return Normalise(b, Peak * 0.8f);
    }

    public static float[] Success()
    {
        var b = Buffer(1.0);
        int[] notes = [79, 84, 88, 91, 96];
        for (var i = 0; i < notes.Length; i++)
            Tone(b, i * 0.07, 1.0 - i * 0.07, Midi(notes[i]), Midi(notes[i]), 0.45f, Wave.Bell, 0.002, 5);
        return Normalise(b, Peak);
    }

    public static float[] Confetti()
    {
        var b = Buffer(1.3);
        Noise(b, 0, 0.12, 2500, 800, 2f, 1, p => 1 - p, 71, lowPassHz: 7000);
        var rnd = new Random(72);
        for (var i = 0; i < 40; i++)
        {
            var t = 0.03 + Math.Pow(rnd.NextDouble(), 1.6) * 1.0;
            Noise(b, t, 0.012, 3600, 3600, 0.7f, 2, p => 1 - p, (uint)(100 + i), lowPassHz: 7000);
        }
        for (var i = 0; i < 10; i++)
        {
            var hz = Midi(new[] { 84, 88, 91, 96 }[i % 4] + 12 * (i / 8));
            Tone(b, 0.1 + i * 0.08, 0.35, hz, hz, 0.13f, Wave.Sine, 0.002, 10);
        }
        return Normalise(b, Peak * 0.8f);
    }

    /// <summary>A wheel spun up: a whistling glide with a flutter, over a ratchet that ticks faster and faster.</summary>
    public static float[] Spin()
    {
        var b = Buffer(1.1);
        Tone(b, 0, 1.05, 320, 1350, 0.45f, Wave.Triangle, 0.05, 0.6, vibrato: 11);
        Tone(b, 0, 1.05, 640, 2700, 0.08f, Wave.Sine, 0.05, 0.6);
        var t = 0.0;
        var gap = 0.11;
        var k = 0;
        while (t < 1.0)
        {
            Tone(b, t, 0.025, 1900 + k * 35, 1700 + k * 35, 0.3f, Wave.Sine, 0.0005, 90);
            t += gap;
            gap = Math.Max(0.035, gap * 0.88);
            k++;
        }
        return Normalise(b, Peak * 0.75f);
    }

    public static float[] SoapDrops()
    {
        var b = Buffer(0.7);
        double[] at = [0, 0.2, 0.38];
        double[] hz = [700, 900, 800];
        for (var i = 0; i < at.Length; i++)
            Tone(b, at[i], 0.14, hz[i], hz[i] * 2.2, 0.6f, Wave.Sine, 0.001, 22);
        return Normalise(b, Peak * 0.8f);
    }

    public static float[] Hit()
    {
        var b = Buffer(0.3);
        Tone(b, 0, 0.3, 170, 55, 0.9f, Wave.Sine, 0.001, 12);
        Noise(b, 0, 0.03, 2000, 900, 1.5f, 1, p => 1 - p, 91);
        return Normalise(b, Peak * 0.9f);
    }

    public static float[] Scale()
    {
        var b = Buffer(0.9);
        int[] notes = [72, 74, 76, 77, 79, 81, 83, 84];
        for (var i = 0; i < notes.Length; i++)
            Tone(b, i * 0.075, 0.25, Midi(notes[i]), Midi(notes[i]), 0.45f, Wave.Soft, 0.003, 12);
        return Normalise(b, Peak * 0.85f);
    }

    public static float[] WorkingComplete()
    {
        var b = Buffer(1.2);
        Tone(b, 0, 1.2, Midi(79), Midi(79), 0.5f, Wave.Bell, 0.002, 3);
        Tone(b, 0.18, 1.02, Midi(84), Midi(84), 0.5f, Wave.Bell, 0.002, 3);
        return Normalise(b, Peak);
    }

    public static float[] Whoosh()
    {
        var b = Buffer(0.45);
        Noise(b, 0, 0.45, 350, 2400, 2f, 2.5, p => Math.Pow(Math.Sin(Math.PI * p), 2), 101);
        return Normalise(b, Peak * 0.8f);
    }

    public static float[] CameraClick()
    {
        var b = Buffer(0.3);
        Noise(b, 0, 0.025, 3000, 3000, 2f, 1.2, p => 1 - p, 111, lowPassHz: 7500);
        Tone(b, 0, 0.03, 900, 500, 0.4f, Wave.Square, 0.0005, 80);
        Noise(b, 0.09, 0.04, 2300, 2300, 2f, 1.2, p => 1 - p, 112, lowPassHz: 7500);
        Tone(b, 0.09, 0.05, 700, 400, 0.4f, Wave.Square, 0.0005, 60);
        Noise(b, 0.1, 0.18, 4200, 4200, 0.3f, 1, p => 1 - p, 113, lowPassHz: 7500);
        return Normalise(b, Peak * 0.85f);
    }
}
