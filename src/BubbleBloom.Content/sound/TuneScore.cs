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
/// A background tune written as data: key, tempo, one chord per bar (scale degree of its root) and a
/// melody of eighth-note slots, in sections played A, B, A again with a second voice, then an optional
/// coda. Melody slot characters: a scale degree from '0' (the fifth below the tonic) through '3' (tonic),
/// '9', 'c', 'd', 'e' (up to the third above the octave); '-' holds the note before, '.' is a rest.
/// The last bars turn round to the dominant so the tune leads back into its first bar instead of
/// ending; notes are played legato over a soft pad, the bass is doubled an octave up so small speakers
/// still carry it, and a small room reverb runs round the loop, so there are no holes and no seam.
/// </summary>
internal sealed record TuneScore(string Name, int Tonic, double Bpm, int BeatsPerBar, Groove Groove,
    int[] ChordsA, string MelodyA, int[] ChordsB, string MelodyB, int[] EndChords, string EndMelody, int[] CodaChords, string CodaMelody)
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
            "6-8-c-8-" + "7-9-d-9-" + "c---7-5-" + "3-------",
            [3, 4, 2, 5, 3, 4, 0, 0, 5, 2, 3, 0, 1, 1, 4, 4],
            "c---8-6-" + "9---7-4-" + "7-5-7-9-" + "c---8---" +
            "6-8-c-d-" + "d---9-7-" + "c-7-5-7-" + "5---3---" +
            "8-c-e-c-" + "9-7-5-7-" + "8---6---" + "7-5-3-5-" +
            "6---4-6-" + "8---6---" + "7-9-d-9-" + "7-------",
            [1, 4], "6-4-6-8-" + "7-9-4---",
            [], ""),
        new("tune_1", 65, 100, 3, Groove.Waltz,
            [0, 3, 4, 0, 5, 3, 4, 4, 0, 3, 4, 5, 3, 4, 0, 0],
            "3-5-7-" + "8-----" + "7-6-4-" + "5-----" +
            "5-8-c-" + "c-8-6-" + "7-----" + "4-5-6-" +
            "7-5-3-" + "6-8-c-" + "9-7-4-" + "8-----" +
            "6-5-6-" + "7-4-2-" + "3-----" + "------",
            [5, 3, 0, 4, 5, 3, 4, 4, 3, 4, 2, 5, 1, 4, 0, 0],
            "e---c-" + "c---8-" + "7-5-7-" + "9-----" +
            "8-c-8-" + "6-8-c-" + "d---c-" + "9---7-" +
            "6-5-6-" + "7-9-d-" + "c---9-" + "8-----" +
            "4-6-8-" + "7---9-" + "c-----" + "------",
            [0, 0], "3-----" + "------",
            [3, 1, 4, 4], "6-8-c-" + "d-c-8-" + "7-9-d-" + "9-7-4-"),
        new("tune_2", 67, 120, 4, Groove.Arpeggio,
            [0, 4, 5, 3, 0, 4, 5, 3, 3, 4, 0, 5, 3, 4, 0, 0],
            "3.3.4.5-" + "4---2---" + "3.3.4.5-" + "6---5---" +
            "7.7.8.7-" + "5---4---" + "3.5.8.7-" + "6-5-4---" +
            "6.6.8.6-" + "7.7.9.7-" + "c-9-8-7-" + "8---5---" +
            "6.8.c.8-" + "9---7---" + "3-4-5-7-" + "3-------",
            [3, 0, 4, 5, 3, 0, 1, 4, 5, 2, 3, 0, 1, 4, 0, 4],
            "6---8---" + "7-5-3-5-" + "9---7---" + "8-----5-" +
            "6.6.8.c-" + "e-c-7---" + "d-c-8-6-" + "7---4---" +
            "8.8.c.8-" + "9-7-5---" + "6-8-c-8-" + "7---3---" +
            "4-6-8-6-" + "9-7-4---" + "5-7-c-7-" + "4-------",
            [1, 4], "6-8-d-8-" + "9-7-4---",
            [], ""),
    ];

    public double Beat => 60.0 / Bpm;
    public double Bar => Beat * BeatsPerBar;
    private int SlotsPerBar => BeatsPerBar * 2;

    /// <summary>Every bar's chord in playing order: A, B, A with its turnaround, then the coda.</summary>
    public int[] Chords => [.. ChordsA, .. ChordsB, .. ChordsA[..^EndChords.Length], .. EndChords, .. CodaChords];

    /// <summary>The melody in playing order, with a flag per slot for the second voice (the repeat of A).</summary>
    private string Melody => MelodyA + MelodyB + MelodyA[..^(EndChords.Length * SlotsPerBar)] + EndMelody + CodaMelody;

    /// <summary>Seconds before the tune repeats.</summary>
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
        var chords = Chords;
        for (var bar = 0; bar < chords.Length; bar++) Accompany(buf, bar, chords[bar]);
        PlayMelody(buf);
        Room.Apply(buf);
        return MatchLoudness(Normalise(buf, 0.7f), -13, 0.85f);
    }

    private void Accompany(float[] buf, int bar, int root)
    {
        var t0 = bar * Bar;
        var bass = Note(root, -2);
        var fifth = Note(root + 4, -2);
        var chord = Triad(root, -1);
        // A soft pad under every bar, overlapping the next, so the tune never drops out.
        foreach (var c in chord)
            Tone(buf, t0, Bar + 0.25, Midi(c), Midi(c), 0.035f, Wave.Sine, 0.12, 0.3, wrap: true);
        switch (Groove)
        {
            case Groove.Bounce:
                for (var b = 0; b < BeatsPerBar; b++)
                {
                    var n = b % 2 == 0 ? bass + (b == 2 ? 12 : 0) : fifth;
                    Bass(buf, t0 + b * Beat, Beat * 1.05, n, 0.3f, 4);
                    foreach (var c in chord)
                        Tone(buf, t0 + (b + 0.5) * Beat, Beat * 0.45, Midi(c), Midi(c), 0.085f, Wave.Bell, 0.003, 7, wrap: true);
                    Noise(buf, t0 + (b + 0.5) * Beat, 0.04, 6000, 6000, 0.05f, 1, p => 1 - p, (uint)(bar * 8 + b + 1), lowPassHz: 9000);
                }
                break;
            case Groove.Waltz:
                Bass(buf, t0, Beat * 1.9, bass, 0.32f, 1.6);
                Bass(buf, t0 + 2 * Beat, Beat * 1.1, fifth, 0.16f, 2);
                for (var b = 1; b < BeatsPerBar; b++)
                    foreach (var c in chord)
                        Tone(buf, t0 + b * Beat, Beat * 0.9, Midi(c), Midi(c), 0.09f, Wave.Soft, 0.012, 3.5, wrap: true);
                break;
            case Groove.Arpeggio:
                foreach (var c in chord)
                    Tone(buf, t0, Bar + 0.2, Midi(c), Midi(c), 0.06f, Wave.Sine, 0.25, 0, wrap: true);
                Bass(buf, t0, Beat * 2.05, bass, 0.3f, 1.5);
                Bass(buf, t0 + 2 * Beat, Beat * 2.05, fifth, 0.26f, 1.5);
                int[] order = [0, 1, 2, 1, 0, 1, 2, 1];
                for (var e = 0; e < BeatsPerBar * 2; e++)
                {
                    var n = chord[order[e % order.Length]] + 12;
                    Tone(buf, t0 + e * Beat / 2, Beat * 0.7, Midi(n), Midi(n), 0.09f, Wave.Bell, 0.002, 6, wrap: true);
                }
                break;
        }
    }

    /// <summary>A bass note with its octave above, which laptop and phone speakers can play.</summary>
    private static void Bass(float[] buf, double start, double length, int note, float amp, double decay)
    {
        Tone(buf, start, length, Midi(note), Midi(note), amp, Wave.Soft, 0.006, decay, wrap: true);
        Tone(buf, start, length, Midi(note + 12), Midi(note + 12), amp * 0.55f, Wave.Soft, 0.006, decay * 1.2, wrap: true);
    }

    private void PlayMelody(float[] buf)
    {
        var slot = Beat / 2;
        var melody = Melody;
        var secondVoiceFrom = MelodyA.Length + MelodyB.Length;
        var secondVoiceTo = secondVoiceFrom + MelodyA.Length;
        var (wave, attack, decay, vibrato) = Groove switch
        {
            Groove.Bounce => (Wave.Bell, 0.004, 1.8, 0.0),
            Groove.Waltz => (Wave.Soft, 0.03, 0.8, 5.0),
            _ => (Wave.Soft, 0.012, 1.2, 4.5),
        };
        for (var i = 0; i < melody.Length; i++)
        {
            var degree = Degrees.IndexOf(melody[i]);
            if (degree < 0) continue;
            var held = 1;
            while (i + held < melody.Length && melody[i + held] == '-') held++;
            // Legato: each note rings a little into the next.
            var length = held * slot + 0.09;
            var note = Note(degree - 3, 1);
            Tone(buf, i * slot, length, Midi(note), Midi(note), 0.3f, wave, attack, decay, vibrato, wrap: true);
            if (i >= secondVoiceFrom && i < secondVoiceTo)
            {
                // The repeat of A carries a second voice a third below.
                var under = Note(degree - 5, 1);
                Tone(buf, i * slot, length, Midi(under), Midi(under), 0.14f, Wave.Soft, 0.02, decay, 4, wrap: true);
            }
        }
    }
}

/// <summary>
/// A small room: four damped feedback combs and two all-passes mixed in softly. Run twice round the
/// loop, so the end's reverberation carries on over the start as it will when the tune repeats.
/// </summary>
internal static class Room
{
    public static void Apply(float[] buf, float wet = 0.16f)
    {
        int[] combDelays = [1557, 1617, 1491, 1422];
        int[] allDelays = [225, 556];
        var combs = combDelays.Select(d => new float[d]).ToArray();
        var combAt = new int[combs.Length];
        var damp = new float[combs.Length];
        var alls = allDelays.Select(d => new float[d]).ToArray();
        var allAt = new int[alls.Length];
        var output = new float[buf.Length];
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < buf.Length; i++)
            {
                var x = buf[i];
                var sum = 0f;
                for (var c = 0; c < combs.Length; c++)
                {
                    var line = combs[c];
                    var y = line[combAt[c]];
                    damp[c] = y * 0.7f + damp[c] * 0.3f;
                    line[combAt[c]] = x + damp[c] * 0.8f;
                    combAt[c] = (combAt[c] + 1) % line.Length;
                    sum += y;
                }
                var s = sum * 0.25f;
                for (var a = 0; a < alls.Length; a++)
                {
                    var line = alls[a];
                    var y = line[allAt[a]];
                    line[allAt[a]] = s + y * 0.5f;
                    s = y - s * 0.5f;
                    allAt[a] = (allAt[a] + 1) % line.Length;
                }
                if (pass == 1) output[i] = x + wet * s;
            }
        Array.Copy(output, buf, buf.Length);
    }
}
