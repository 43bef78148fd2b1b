using static BubbleBloom.Content.Sound.Synth;

namespace BubbleBloom.Content.Sound;

/// <summary>The sound effects, one small recipe each. Every recipe returns a buffer normalised below full scale.</summary>
internal static class Effects
{
    private const float Peak = 0.8f;

    public static float[] Click()
    {
        var b = Buffer(0.09);
        Tone(b, 0, 0.09, 1800, 1200, 0.8f, Wave.Sine, 0.001, 45);
        Noise(b, 0, 0.015, 4000, 4000, 1.2f, 1.5, p => 1 - p, 11);
        return Normalise(b, Peak * 0.9f);
    }

    public static float[] ClickNext()
    {
        var b = Buffer(0.22);
        Tone(b, 0, 0.1, 660, 700, 0.7f, Wave.Soft, 0.002, 25);
        Tone(b, 0.08, 0.14, 990, 1050, 0.7f, Wave.Soft, 0.002, 22);
        return Normalise(b, Peak);
    }

    public static float[] Paint()
    {
        var b = Buffer(0.7);
        Noise(b, 0, 0.7, 900, 2200, 1f, 3, p => Math.Sin(Math.PI * p) * (0.7 + 0.3 * Math.Sin(p * 40)), 21);
        return Normalise(b, Peak * 0.8f);
    }

    public static float[] TattooMachine()
    {
        var b = Buffer(1.0);
        Tone(b, 0, 1.0, 120, 120, 0.6f, Wave.Square, 0.02);
        Tone(b, 0, 1.0, 241, 241, 0.25f, Wave.Square, 0.02);
        for (var i = 0; i < b.Length; i++) b[i] *= 0.65f + 0.35f * Sin(i * 30.0 / Rate);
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
            Noise(b, t, 0.02, 6000, 6000, 0.8f, 2, p => 1 - p, (uint)(41 + i));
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

    public static float[] HandRubbing()
    {
        var b = Buffer(1.6);
        Noise(b, 0, 1.6, 1400, 1400, 1f, 2, p => 0.55 + 0.45 * Math.Sin(p * 1.6 * 2 * Math.PI * 4), 51);
        var rnd = new Random(52);
        for (var i = 0; i < 14; i++)
        {
            var hz = 500 + rnd.NextDouble() * 900;
            Tone(b, rnd.NextDouble() * 1.5, 0.06, hz, hz * 1.8, 0.22f, Wave.Sine, 0.002, 40);
        }
        return Normalise(b, Peak * 0.7f);
    }

    public static float[] Shower()
    {
        var b = Buffer(2.5);
        Noise(b, 0, 2.5, 5200, 5200, 1f, 0.8, p => Math.Min(1, Math.Min(p * 10, (1 - p) * 10)), 61);
        Noise(b, 0, 2.5, 1800, 1800, 0.5f, 1.2, p => Math.Min(1, Math.Min(p * 10, (1 - p) * 10)), 62);
        var rnd = new Random(63);
        for (var i = 0; i < 24; i++)
        {
            var hz = 1500 + rnd.NextDouble() * 2000;
            Tone(b, 0.15 + rnd.NextDouble() * 2.2, 0.03, hz, hz * 1.5, 0.08f, Wave.Sine, 0.001, 60);
        }
        return Normalise(b, Peak * 0.6f);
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

    public static float[] Fail()
    {
        var b = Buffer(1.0);
        Tone(b, 0, 0.32, Midi(67), Midi(66), 0.6f, Wave.Triangle, 0.01, 2, vibrato: 7);
        Tone(b, 0.3, 0.7, Midi(62), Midi(58), 0.6f, Wave.Triangle, 0.01, 2.2, vibrato: 7);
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
        Noise(b, 0, 0.12, 2500, 800, 2f, 1, p => 1 - p, 71);
        var rnd = new Random(72);
        for (var i = 0; i < 40; i++)
        {
            var t = 0.03 + Math.Pow(rnd.NextDouble(), 1.6) * 1.0;
            Noise(b, t, 0.012, 5000, 5000, 0.7f, 2, p => 1 - p, (uint)(100 + i));
        }
        for (var i = 0; i < 10; i++)
        {
            var hz = Midi(new[] { 84, 88, 91, 96 }[i % 4] + 12 * (i / 8));
            Tone(b, 0.1 + i * 0.08, 0.35, hz, hz, 0.13f, Wave.Sine, 0.002, 10);
        }
        return Normalise(b, Peak * 0.8f);
    }

    public static float[] Spin()
    {
        var b = Buffer(1.1);
        Noise(b, 0, 1.1, 400, 3000, 1.3f, 3, p => Math.Sin(Math.PI * p), 81);
        var t = 0.0;
        var gap = 0.11;
        var k = 0;
        while (t < 1.0)
        {
            Tone(b, t, 0.03, 1800 + k * 40, 1800 + k * 40, 0.25f, Wave.Sine, 0.001, 70);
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
        Noise(b, 0, 0.025, 3500, 3500, 2f, 1.2, p => 1 - p, 111);
        Tone(b, 0, 0.03, 900, 500, 0.4f, Wave.Square, 0.0005, 80);
        Noise(b, 0.09, 0.04, 2500, 2500, 2f, 1.2, p => 1 - p, 112);
        Tone(b, 0.09, 0.05, 700, 400, 0.4f, Wave.Square, 0.0005, 60);
        Noise(b, 0.1, 0.18, 6000, 6000, 0.3f, 1, p => 1 - p, 113);
        return Normalise(b, Peak * 0.85f);
    }
}
