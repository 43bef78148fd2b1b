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

    /// <summary>The buzz of a tattoo pen: a bright, reedy buzz at 200 Hz with its needle ticking through it,
    /// its body in the mids so small speakers play it, throbbing 25 times a second. Every part repeats a
    /// whole number of times a second, so the one-second loop has no seam.</summary>
    public static float[] TattooMachine()
    {
        var b = Buffer(1.0);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)Rate;
            // A reed: partials falling off slowly, the 3rd to the 9th lifted, so the buzz lives at 0.6 to 2 kHz.
            var reed = 0f;
            for (var k = 1; k <= 12; k++) reed += Sin(t * 200 * k) / MathF.Pow(k, 0.9f) * (k is >= 3 and <= 9 ? 1.4f : k < 3 ? 0.35f : 0.6f);
            b[i] = 0.18f * reed * (0.7f + 0.3f * Sin(t * 25));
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

    /// <summary>A gem clicked into its setting: three small ratchet ticks in the mids, then a soft, sparkly ting.</summary>
    public static float[] GemsScrew()
    {
        var b = Buffer(0.6);
        for (var i = 0; i < 3; i++)
        {
            var t = i * 0.06;
            Noise(b, t, 0.018, 2000 + i * 150, 1700 + i * 150, 1.2f, 4, p => 1 - p, (uint)(41 + i), lowPassHz: 5000);
            Tone(b, t, 0.03, 900 + i * 60, 700 + i * 60, 0.25f, Wave.Soft, 0.0008, 90);
        }
        Tone(b, 0.19, 0.4, Midi(91), Midi(91), 0.4f, Wave.Bell, 0.002, 9);
        Tone(b, 0.19, 0.3, Midi(86), Midi(86), 0.22f, Wave.Soft, 0.002, 12);
        return Normalise(b, Peak * 0.75f);
    }

    /// <summary>A panel popping in: a round, quick rise with a puff of air and a little bell on top.</summary>
    public static float[] Popup()
    {
        var b = Buffer(0.26);
        Tone(b, 0, 0.09, 420, 880, 0.6f, Wave.Soft, 0.003, 12);
        Noise(b, 0, 0.03, 1400, 900, 0.9f, 1.5, p => 1 - p, 121, lowPassHz: 6000);
        Tone(b, 0.05, 0.2, Midi(84), Midi(84), 0.35f, Wave.Bell, 0.002, 16);
        Tone(b, 0.05, 0.14, Midi(91), Midi(91), 0.12f, Wave.Soft, 0.002, 24);
        return Normalise(b, Peak);
    }

    /// <summary>A pimple squeezed: a short wet squish, its band sliding down, with a soft low body and a tiny
    /// pop at its end. Shorter than the 0.3 s between squeezes, so a squeeze never cuts the last one off.</summary>
    public static float[] Filler()
    {
        var b = Buffer(0.24);
        Noise(b, 0, 0.16, 1500, 550, 1.6f, 3.5, p => Math.Pow(Math.Sin(Math.PI * Math.Min(1, p * 1.3)), 1.2), 81, lowPassHz: 5000);
        Noise(b, 0.01, 0.12, 700, 380, 0.9f, 5, p => Math.Sin(Math.PI * p), 82);
        Tone(b, 0, 0.12, 300, 190, 0.3f, Wave.Soft, 0.008, 14);
        Noise(b, 0.15, 0.04, 2300, 2300, 0.8f, 3, p => 1 - p, 83, lowPassHz: 6000);
        Tone(b, 0.15, 0.06, 900, 600, 0.18f, Wave.Sine, 0.001, 60);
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

    /// <summary>Cream scooped up on the brush: a soft wet scoop, its band gliding down, over a round little lift.</summary>
    public static float[] PickCream()
    {
        var b = Buffer(0.26);
        Noise(b, 0, 0.16, 1100, 480, 1.6f, 3, p => Math.Pow(Math.Sin(Math.PI * p), 1.5), 131, lowPassHz: 5000);
        Tone(b, 0.04, 0.16, 360, 520, 0.3f, Wave.Soft, 0.01, 10);
        Noise(b, 0.12, 0.05, 1900, 1900, 0.5f, 3, p => 1 - p, 132, lowPassHz: 6000);
        return Normalise(b, Peak * 0.85f);
    }

    /// <summary>The scissors at work: snip, snip — a blade scrape, the click of the blades meeting and a thin
    /// metal ring. Five snips in a 2.9 s loop that plays for as long as the cut lasts, each a little apart from
    /// the last in time, pitch and weight, so the cut never sounds like one snip on repeat.</summary>
    public static float[] Fail()
    {
        var b = Buffer(2.9);
        (double At, double Pitch, float Weight)[] snips = [(0.02, 1.0, 1f), (0.55, 0.9, 0.8f), (1.17, 1.1, 0.95f), (1.71, 0.95, 0.75f), (2.37, 1.05, 0.9f)];
        for (var i = 0; i < snips.Length; i++)
        {
            var (t, k, w) = snips[i];
            Noise(b, t, 0.06 / k, 3200 * k, 5200 * k, 1f * w, 3, p => Math.Pow(1 - p, 1.5), (uint)(131 + i * 7), lowPassHz: 8000);
            Tone(b, t + 0.05, 0.035, 2300 * k, 1700 * k, 0.45f * w, Wave.Sine, 0.0005, 110);
            Tone(b, t + 0.05, 0.05, 620 * k, 300 * k, 0.4f * w, Wave.Sine, 0.0005, 80);
            Tone(b, t + 0.05, 0.2, 3900 * k, 3900 * k, 0.1f * w, Wave.Sine, 0.001, 35);
            Tone(b, t + 0.05, 0.14, 5900 * k, 5900 * k, 0.05f * w, Wave.Sine, 0.001, 50);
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

    /// <summary>A bright tap with a round body: a knock in the mids over a short low thump, heard on small speakers too.</summary>
    public static float[] Hit()
    {
        var b = Buffer(0.3);
        Tone(b, 0, 0.16, 560, 340, 0.55f, Wave.Soft, 0.001, 18);
        Tone(b, 0, 0.09, 1100, 760, 0.3f, Wave.Triangle, 0.001, 30);
        Tone(b, 0, 0.16, 190, 120, 0.14f, Wave.Sine, 0.002, 18);
        Noise(b, 0, 0.025, 2200, 1400, 1.2f, 1.5, p => 1 - p, 91, lowPassHz: 6000);
        return Normalise(b, Peak * 0.9f);
    }

    /// <summary>An item scaling in: five quick notes running up, the last one left to ring.</summary>
    public static float[] Scale()
    {
        var b = Buffer(0.6);
        int[] notes = [72, 76, 79, 83, 84];
        for (var i = 0; i < notes.Length; i++)
            Tone(b, i * 0.05, i == notes.Length - 1 ? 0.4 : 0.16, Midi(notes[i]), Midi(notes[i]), 0.45f, Wave.Soft, 0.003, i == notes.Length - 1 ? 7 : 14);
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
