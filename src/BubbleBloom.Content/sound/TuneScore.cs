using static BubbleBloom.Content.Sound.Synth;

namespace BubbleBloom.Content.Sound;

/// <summary>How a tune's accompaniment is played.</summary>
internal enum Groove
{
    /// <summary>Bass walking root–fifth on every beat, chord stabs on the off-beats, a soft hi-hat.</summary>
    Bounce,
    /// <summary>Three-four: bass on the one, chords on two and three.</summary>
    Waltz,
    /// <summary>A held pad, chord tones broken into eighths, bass in halves.</summary>
    Arpeggio,
}

/// <summary>
/// A background tune written as data: key, tempo, one chord per bar (scale degree of its root)
/// and a melody of eighth-note slots. Melody slot characters: a scale degree from '0' (the fifth
/// below the tonic) through '3' (tonic), '9', 'c', 'd', 'e' (up to the third above the octave);
/// '-' holds the note before, '.' is a rest. Every note's tail wraps round to the start, so the
/// tune loops without a seam.
/// </summary>
internal sealed record TuneScore(string Name, int Tonic, double Bpm, int BeatsPerBar, Groove Groove, int[] Chords, string Melody)
{
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private const string Degrees = "0123456789cde";

    public static readonly TuneScore[] All =
    [
        new("tune_0", 60, 112, 4, Groove.Bounce,
            [0, 5, 3, 4, 0, 5, 3, 4, 3, 4, 2, 5, 3, 4, 0, 0],
            "5-3-5-7-" + "8-7-5-3-" + "6-5-6-8-" + "7---4---" +
            "5-3-5-7-" + "8-7-8-c-" + "c-8-6-5-" + "4-5-4---" +
            "6-6-8-6-" + "7-7-9-7-" + "5-7-9-7-" + "8---5---" +
            "6-8-c-8-" + "7-9-d-9-" + "c---7-5-" + "3-------"),
        new("tune_1", 65, 100, 3, Groove.Waltz,
            [0, 3, 4, 0, 5, 3, 4, 4, 0, 3, 4, 5, 3, 4, 0, 0],
            "3-5-7-" + "8-----" + "7-6-4-" + "5-----" +
            "5-8-c-" + "c-8-6-" + "7-----" + "4-5-6-" +
            "7-5-3-" + "6-8-c-" + "9-7-4-" + "8-----" +
            "6-5-6-" + "7-4-2-" + "3-----" + "------"),
        new("tune_2", 67, 120, 4, Groove.Arpeggio,
            [0, 4, 5, 3, 0, 4, 5, 3, 3, 4, 0, 5, 3, 4, 0, 0],
            "3.3.4.5-" + "4---2---" + "3.3.4.5-" + "6---5---" +
            "7.7.8.7-" + "5---4---" + "3.5.8.7-" + "6-5-4---" +
            "6.6.8.6-" + "7.7.9.7-" + "c-9-8-7-" + "8---5---" +
            "6.8.c.8-" + "9---7---" + "3-4-5-7-" + "3-------"),
    ];

    public double Beat => 60.0 / Bpm;
    public double Bar => Beat * BeatsPerBar;
    public double Length => Bar * Chords.Length;

    private int Note(int degree, int octaveShift)
    {
        var octave = (int)Math.Floor(degree / 7.0);
        return Tonic + 12 * (octave + octaveShift) + Major[degree - 7 * octave];
    }

    private int[] Triad(int root, int octaveShift) => [Note(root, octaveShift), Note(root + 2, octaveShift), Note(root + 4, octaveShift)];

    public float[] Render()
    {
        var buf = Buffer(Length);
        for (var bar = 0; bar < Chords.Length; bar++) Accompany(buf, bar);
        PlayMelody(buf);
        return Normalise(buf, 0.7f);
    }

    private void Accompany(float[] buf, int bar)
    {
        var t0 = bar * Bar;
        var root = Chords[bar];
        var bass = Note(root, -2);
        var fifth = Note(root + 4, -2);
        var chord = Triad(root, -1);
        switch (Groove)
        {
            case Groove.Bounce:
                for (var b = 0; b < BeatsPerBar; b++)
                {
                    var n = b % 2 == 0 ? bass + (b == 2 ? 12 : 0) : fifth;
                    Tone(buf, t0 + b * Beat, Beat * 0.9, Midi(n), Midi(n), 0.34f, Wave.Soft, 0.004, 4, wrap: true);
                    foreach (var c in chord)
                        Tone(buf, t0 + (b + 0.5) * Beat, Beat * 0.35, Midi(c), Midi(c), 0.09f, Wave.Bell, 0.003, 9, wrap: true);
                    Noise(buf, t0 + (b + 0.5) * Beat, 0.04, 7000, 7000, 0.05f, 1, p => 1 - p, (uint)(bar * 8 + b + 1));
                }
                break;
            case Groove.Waltz:
                Tone(buf, t0, Beat * 1.6, Midi(bass), Midi(bass), 0.36f, Wave.Soft, 0.006, 2, wrap: true);
                for (var b = 1; b < BeatsPerBar; b++)
                    foreach (var c in chord)
                        Tone(buf, t0 + b * Beat, Beat * 0.6, Midi(c), Midi(c), 0.1f, Wave.Soft, 0.01, 5, wrap: true);
                break;
            case Groove.Arpeggio:
                foreach (var c in chord)
                    Tone(buf, t0, Bar, Midi(c), Midi(c), 0.07f, Wave.Sine, 0.25, 0, wrap: true);
                Tone(buf, t0, Beat * 1.9, Midi(bass), Midi(bass), 0.32f, Wave.Soft, 0.005, 1.5, wrap: true);
                Tone(buf, t0 + 2 * Beat, Beat * 1.9, Midi(fifth), Midi(fifth), 0.28f, Wave.Soft, 0.005, 1.5, wrap: true);
                int[] order = [0, 1, 2, 1, 0, 1, 2, 1];
                for (var e = 0; e < BeatsPerBar * 2; e++)
                {
                    var n = chord[order[e % order.Length]] + 12;
                    Tone(buf, t0 + e * Beat / 2, Beat * 0.5, Midi(n), Midi(n), 0.1f, Wave.Bell, 0.002, 7, wrap: true);
                }
                break;
        }
    }

    private void PlayMelody(float[] buf)
    {
        var slot = Beat / 2;
        for (var i = 0; i < Melody.Length; i++)
        {
            var degree = Degrees.IndexOf(Melody[i]);
            if (degree < 0) continue;
            var held = 1;
            while (i + held < Melody.Length && Melody[i + held] == '-') held++;
            var note = Note(degree - 3, 1);
            var (wave, attack, decay, vibrato) = Groove switch
            {
                Groove.Bounce => (Wave.Bell, 0.004, 2.2, 0.0),
                Groove.Waltz => (Wave.Soft, 0.03, 0.9, 5.0),
                _ => (Wave.Soft, 0.012, 1.4, 4.5),
            };
            Tone(buf, i * slot, held * slot * 0.95, Midi(note), Midi(note), 0.3f, wave, attack, decay, vibrato, wrap: true);
        }
    }
}
