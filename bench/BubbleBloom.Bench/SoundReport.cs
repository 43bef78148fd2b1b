/*
 * Renders each library effect and tune through an AudioMixer into a mono WAV and prints one row of
 * measurements for it. Run handles the effects first and the tunes second, both feeding one table
 * of loudness values per role, which becomes the spread lines at the end. Measurements are taken
 * from the clip's raw samples, while the WAV holds what Played got out of the mixer, so mixer
 * behaviour shows in the files but not in the numbers. WriteWav also serves SoundLogBench.
 */
using BubbleBloom.Content.Sound;
using BubbleBloom.Platform;

namespace BubbleBloom.Bench;

/// <summary>
/// Writes every effect and tune as a 16-bit WAV named after its clip, rendered through the same mixer the
/// window plays through (looping clips twice round, so their seams can be heard), and prints what a listener
/// would measure: loudness per role, energy above 8 kHz, the level inside each loop and at its seam, and
/// each tune's length and longest silence.
/// </summary>
public static class SoundReport
{
    public static int Run(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "bubble-bloom-sounds");
        Directory.CreateDirectory(folder);
        var library = new SoundLibrary();
        var rate = SoundLibrary.SampleRate;
        Console.WriteLine($"{"clip",-16} {"role",-7} {"len s",6} {"peak",5} {"LUFS",6} {">8k %",6} {"centroid",8} {"loop min..max dB",17} {"seam dip",8}");
        var byRole = new Dictionary<SoundRole, List<double>>();
        foreach (var name in SoundLibrary.EffectNames)
        {
            var clip = library.Effect(name);
            var role = SoundLibrary.RoleOf(name);
            var loops = SoundLibrary.Loops(name);
            var samples = clip.Samples;
            // Effects are rated by their loudest moment and tunes, further down, by loudness over
            // the whole clip, so the two kinds of figure are not directly comparable.
            var loud = SoundMeter.MaxMomentaryLoudness(samples, rate);
            (byRole.TryGetValue(role, out var list) ? list : byRole[role] = new()).Add(loud);
            var levels = loops ? SoundMeter.LoopLevels(samples, rate) : default;
            Console.WriteLine($"{name,-16} {role,-7} {clip.Length,6:0.00} {Peak(samples),5:0.00} {loud,6:0.0} {100 * SoundMeter.EnergyAbove(samples, rate, 8000),6:0.0} {SoundMeter.SpectralCentroid(samples, rate),8:0} " +
                (loops ? $"{levels.Min,8:0.0}..{levels.Max,-7:0.0} {levels.SeamDip,8:0.0}" : ""));
            WriteWav(Path.Combine(folder, name + ".wav"), Played(samples, loops ? 2 : 1, loops), rate);
        }
        for (var i = 0; i < SoundLibrary.TuneCount; i++)
        {
            var clip = library.Tune(i);
            var samples = clip.Samples;
            var levels = SoundMeter.LoopLevels(samples, rate);
            var loud = SoundMeter.Loudness(samples, rate);
            (byRole.TryGetValue(SoundRole.Music, out var list) ? list : byRole[SoundRole.Music] = new()).Add(loud);
            Console.WriteLine($"{clip.Key,-16} music   {clip.Length,6:0.0} {Peak(samples),5:0.00} {loud,6:0.0} {100 * SoundMeter.EnergyAbove(samples, rate, 8000),6:0.0} {SoundMeter.SpectralCentroid(samples, rate),8:0} " +
                $"{levels.Min,8:0.0}..{levels.Max,-7:0.0} {levels.SeamDip,8:0.0}  longest silence {1000 * SoundMeter.LongestSilence(samples, rate, -50, loop: true):0} ms, repeats after {clip.Length:0.0} s");
            // The "music/" prefix is taken out of the key because a slash left in the name would
            // point into a subfolder that is not created here. The five extra seconds carry the
            // tune past its seam and into its second round.
            WriteWav(Path.Combine(folder, clip.Key.Replace("music/", "") + ".wav"), Played(samples, 1, true, extra: 5.0), rate);
        }
        Console.WriteLine();
        // A role enters the table together with its first value, so Min and Max have at least one
        // number to work on.
        foreach (var (role, values) in byRole)
            Console.WriteLine($"{role,-7} loudness {values.Min():0.0} .. {values.Max():0.0} LUFS, spread {values.Max() - values.Min():0.0} dB");
        Console.WriteLine($"WAV files in {folder}");
        return 0;
    }

    /// <summary>The clip as the mixer plays it: <paramref name="times"/> times round when it loops, then stopped (with its fade).</summary>
    private static float[] Played(float[] samples, int times, bool loop, double extra = 0)
    {
        var mixer = new AudioMixer(SoundLibrary.SampleRate);
        mixer.Play(1, samples, loop, 1f);
        var length = samples.Length * times + (int)(extra * SoundLibrary.SampleRate);
        // The tail of a twentieth of a second leaves room for the fade after the stop. It must
        // hold at least 1024 samples, or the loop below could end before a block starts at or
        // after length.
        var output = new float[length + SoundLibrary.SampleRate / 20];
        const int Block = 1024;
        for (var at = 0; at < output.Length; at += Block)
        {
            // Stop takes effect on a block boundary: with length 3000 the blocks start at 0, 1024,
            // 2048 and 3072, and the stop comes at 3072. The upper bound makes it happen once, as
            // the next start is already outside the window.
            if (at >= length && at < length + Block) mixer.Stop(1);
            mixer.Mix(output.AsSpan(at, Math.Min(Block, output.Length - at)));
        }
        return output;
    }

    private static float Peak(float[] s)
    {
        var p = 0f;
        foreach (var x in s) p = Math.Max(p, Math.Abs(x));
        return p;
    }

    /// <summary>
    /// Overwrites the file at path, whose folder must exist. BinaryWriter writes little-endian as
    /// RIFF needs, and the u8 literals go out as bare bytes, where a string would get a length
    /// prefix.
    /// </summary>
    internal static void WriteWav(string path, float[] samples, int rate)
    {
        using var w = new BinaryWriter(File.Create(path));
        // The RIFF size counts everything after its own field: 36 header bytes plus two per
        // sample, so 3 samples give 42 here and 6 in the data chunk.
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples.Length * 2);
        // Clamping comes first because a mix can exceed full scale: 1.2 is written as 32767
        // instead of overflowing the cast to short.
        foreach (var s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f));
    }
}
