using BubbleBloom.Content.Sound;

namespace BubbleBloom.Tests.Sound;

public class SoundLibraryTests
{
    private static readonly SoundLibrary Library = new();

    [Theory]
    [InlineData("Paint")]
    [InlineData("Tatto_Machine")]
    [InlineData("Click")]
    [InlineData("Daily_Reward")]
    [InlineData("Apply_Cream")]
    [InlineData("Gems_Screw")]
    [InlineData("Popup")]
    [InlineData("Filler")]
    [InlineData("Hand_Rubbing")]
    [InlineData("Shower")]
    [InlineData("Level_Comlete")]
    [InlineData("pick_cream")]
    [InlineData("Fail")]
    [InlineData("Success")]
    [InlineData("Confeti")]
    [InlineData("Spin_Sound")]
    [InlineData("soaps_drops")]
    [InlineData("Hi_Sound")]
    [InlineData("Scale_Sound")]
    [InlineData("Working_Comlete")]
    [InlineData("Whoosh")]
    [InlineData("camera_Click")]
    [InlineData("click_Next")]
    public void Every_effect_source_has_a_short_audible_unclipped_clip(string source)
    {
        var clip = Library.Effect(source);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, 0.05, 3.0);
        var (peak, rms) = Level(clip.Samples);
        Assert.InRange(peak, 0.3f, 0.95f);
        Assert.True(rms > 0.02, $"{source} is nearly silent (RMS {rms:0.000})");
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        // It must end quietly, or the source clicks when the clip stops.
        Assert.True(Math.Abs(clip.Samples[^1]) < 0.02f, $"{source} ends on {clip.Samples[^1]}");
    }

    [Fact]
    public void Effects_sound_different_from_each_other()
    {
        var fingerprints = SoundLibrary.EffectNames.ToDictionary(n => n, n => Fingerprint(Library.Effect(n).Samples));
        foreach (var a in fingerprints)
        foreach (var b in fingerprints)
            if (string.CompareOrdinal(a.Key, b.Key) < 0)
                Assert.True(a.Value != b.Value, $"{a.Key} and {b.Key} are the same sound");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_tune_is_a_seamless_loop_of_twenty_to_forty_seconds(int index)
    {
        var clip = Library.Tune(index);
        Assert.InRange(clip.Length, 20.0, 40.0);
        var samples = clip.Samples;
        var (peak, rms) = Level(samples);
        Assert.InRange(peak, 0.3f, 0.95f);
        Assert.InRange(rms, 0.05, 0.4);
        // Across the seam the wave moves no more than it does anywhere else.
        var largestStep = 0f;
        for (var i = 1; i < samples.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(samples[i] - samples[i - 1]));
        Assert.True(Math.Abs(samples[0] - samples[^1]) <= largestStep);
        // Music all the way through: no silent second at either end.
        Assert.True(Level(samples[..44100]).Rms > 0.03 && Level(samples[^44100..]).Rms > 0.03);
    }

    [Fact]
    public void The_tunes_differ_and_clips_are_made_once()
    {
        Assert.Same(Library.Tune(1), Library.Tune(1));
        Assert.Same(Library.Effect("Click"), Library.Effect("Click"));
        var lengths = Enumerable.Range(0, SoundLibrary.TuneCount).Select(i => Library.Tune(i).Samples.Length).ToArray();
        Assert.Equal(lengths.Length, lengths.Distinct().Count());
    }

    [Fact]
    public void An_unknown_source_is_reported_by_name()
    {
        var error = Assert.Throws<KeyNotFoundException>(() => new SoundLibrary().Effect("Trumpet"));
        Assert.Contains("Trumpet", error.Message);
    }

    private static (float Peak, double Rms) Level(float[] samples)
    {
        var peak = 0f;
        double sum = 0;
        foreach (var s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
            sum += s * (double)s;
        }
        return (peak, Math.Sqrt(sum / samples.Length));
    }

    private static (int, int) Fingerprint(float[] samples)
    {
        var crossings = 0;
        for (var i = 1; i < samples.Length; i++) if (samples[i - 1] < 0 != samples[i] < 0) crossings++;
        return (samples.Length / 441, crossings * 100 / samples.Length);
    }
}
