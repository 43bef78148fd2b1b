/*
 * Measures the clips that SoundLibrary produces, effects and tunes alike, as plain sample arrays
 * without playing them. Level, SeamStep, NearbyStep and Fingerprint here give simple figures,
 * while SoundMeter supplies loudness, silence, spectrum and loop levels. Looping clips are judged
 * by how their end meets their start, one-shots by how quietly they begin and end. The tests read
 * one shared library through TestSounds, so they must leave its sample arrays unchanged; the test
 * that alters a tune works on a clone.
 */
using BubbleBloom.Content.Sound;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Sound;

public class SoundLibraryTests
{
    private static SoundLibrary Library => TestSounds.Library;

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
        // Length is in seconds, whereas Samples.Length counts samples; the range below therefore
        // means 50 ms to 3 s.
        var clip = Library.Effect(source);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, 0.05, 3.0);
        var (peak, rms) = Level(clip.Samples);
        // The upper bound leaves room below full scale, and the lower one catches a clip whose
        // level was set far too low. The RMS check adds what a peak cannot tell: a single spike in
        // near silence would pass the peak range.
        Assert.InRange(peak, 0.3f, 0.95f);
        Assert.True(rms > 0.02, $"{source} is nearly silent (RMS {rms:0.000})");
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        // A one-shot must end quietly, or the source clicks when the clip stops (loops wrap instead).
        if (!SoundLibrary.Loops(source)) Assert.True(Math.Abs(clip.Samples[^1]) < 0.02f, $"{source} ends on {clip.Samples[^1]}");
    }

    [Fact]
    public void Effects_sound_different_from_each_other()
    {
        // Each clip is reduced to a coarse pair of numbers, so two clips that differ only in fine
        // detail count as the same sound here.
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
    public void Every_tune_plays_a_minute_and_a_half_before_it_repeats_without_holes_or_a_click(int index)
    {
        var clip = Library.Tune(index);
        Assert.InRange(clip.Length, 90.0, 150.0);
        var samples = clip.Samples;
        var (peak, rms) = Level(samples);
        Assert.InRange(peak, 0.3f, 0.95f);
        Assert.InRange(rms, 0.05, 0.4);
        // Across the seam the wave moves no more than it does in the few milliseconds either side of it.
        Assert.True(SeamStep(samples) <= 2 * NearbyStep(samples),
            $"the loop point jumps by {SeamStep(samples):0.000} against {NearbyStep(samples):0.000} around it");
        // No hole anywhere, the seam included, and the level carries on over the loop point.
        Assert.True(SoundMeter.LongestSilence(samples, 44100, -50, loop: true) < 0.02);
        Assert.True(SoundMeter.LoopLevels(samples, 44100).SeamDip < 3);
    }

    [Fact]
    public void A_click_at_the_loop_point_is_caught()
    {
        // A loop whose end drifts away from where its start begins: inaudible inside, a click at the wrap.
        var tune = (float[])Library.Tune(0).Samples.Clone();
        // The added offset grows by 0.0005 a sample, far too little to show as a step inside the
        // clip, but reaches almost 0.2 at the last sample. The first sample stays as it was, so
        // the whole offset appears at the wrap. This proves that the seam check in the tune test
        // can fail.
        for (var k = 0; k < 400; k++) tune[tune.Length - 400 + k] += 0.2f * k / 400f;
        Assert.True(SeamStep(tune) > 2 * NearbyStep(tune));
    }

    [Theory]
    [InlineData("Shower")]
    [InlineData("Hand_Rubbing")]
    [InlineData("Tatto_Machine")]
    public void A_looping_effect_keeps_its_level_across_the_seam(string source)
    {
        // Guards the test data: the seam figures mean something only for a clip that is played as
        // a loop.
        Assert.True(SoundLibrary.Loops(source));
        var samples = Library.Effect(source).Samples;
        var (min, max, dip) = SoundMeter.LoopLevels(samples, 44100);
        Assert.True(dip < 3, $"{source} dips {dip:0.0} dB at its seam");
        // Dip looks at the seam alone; this looks at the spread between the loudest and quietest
        // parts of the loop, which would be heard as pumping on each pass.
        Assert.True(max - min < 12, $"{source} swings {max - min:0.0} dB inside its loop");
        Assert.True(SeamStep(samples) <= 2 * NearbyStep(samples), $"{source} jumps at its seam");
    }

    [Theory]
    [InlineData("Shower", 0.1)]
    [InlineData("Hand_Rubbing", 0.1)]
    [InlineData("Gems_Screw", 0.15)]
    [InlineData("camera_Click", 0.15)]
    [InlineData("Confeti", 0.15)]
    public void Noisy_effects_keep_their_energy_below_the_hiss(string source, double most)
    {
        // The share is a fraction of the clip's total energy, so 0.1 allows a tenth of it above
        // 8000 Hz whatever the clip's volume.
        var share = SoundMeter.EnergyAbove(Library.Effect(source).Samples, 44100, 8000);
        Assert.True(share < most, $"{source} has {share:P0} of its energy above 8 kHz");
    }

    [Fact]
    public void Effects_of_one_role_are_equally_loud()
    {
        foreach (var role in SoundLibrary.EffectNames.GroupBy(SoundLibrary.RoleOf))
        {
            // Loudness is compared inside a role and not between roles. A role with a single
            // effect spans 0 dB and passes.
            var loudness = role.Select(n => SoundMeter.MaxMomentaryLoudness(Library.Effect(n).Samples, 44100)).ToArray();
            Assert.True(loudness.Max() - loudness.Min() <= 2, $"{role.Key} effects span {loudness.Max() - loudness.Min():0.0} dB");
        }
    }

    [Fact]
    public void Noise_effects_start_without_a_step()
    {
        foreach (var name in SoundLibrary.EffectNames.Where(n => !SoundLibrary.Loops(n)))
        {
            var s = Library.Effect(name).Samples;
            // The first two samples are checked because a source goes from silence straight to
            // s[0]; a large value there is heard as a click. Loops are left out of this test.
            Assert.True(Math.Abs(s[0]) < 0.02f && Math.Abs(s[1]) < 0.05f, $"{name} starts on {s[0]}, {s[1]}");
        }
    }

    [Theory]
    [InlineData("Paint", "Hand_Rubbing")]
    [InlineData("Spin_Sound", "Whoosh")]
    public void Look_alike_effects_have_their_own_colour(string a, string b)
    {
        var ca = SoundMeter.SpectralCentroid(Library.Effect(a).Samples, 44100);
        var cb = SoundMeter.SpectralCentroid(Library.Effect(b).Samples, 44100);
        // The log makes the distance the same whichever clip is brighter: 0.25 octave means the
        // centres differ by a factor of about 1.19.
        Assert.True(Math.Abs(Math.Log2(ca / cb)) > 0.25, $"{a} centres at {ca:0} Hz and {b} at {cb:0} Hz");
    }

    [Fact]
    public void The_tunes_differ_and_clips_are_made_once()
    {
        // Assert.Same compares references, so a library that built an equal clip on each request
        // would fail.
        Assert.Same(Library.Tune(1), Library.Tune(1));
        Assert.Same(Library.Effect("Click"), Library.Effect("Click"));
        var lengths = Enumerable.Range(0, SoundLibrary.TuneCount).Select(i => Library.Tune(i).Samples.Length).ToArray();
        Assert.Equal(lengths.Length, lengths.Distinct().Count());
    }

    [Fact]
    public void An_unknown_source_is_reported_by_name()
    {
        // A fresh library is enough, since the lookup is expected to fail by name.
        var error = Assert.Throws<KeyNotFoundException>(() => new SoundLibrary().Effect("Trumpet"));
        Assert.Contains("Trumpet", error.Message);
    }

    /// <summary>
    /// Returns the absolute peak and the root mean square. Squares are summed in double because a
    /// tune has millions of samples and a float sum would lose the small ones. The array must not
    /// be empty, or the RMS becomes NaN.
    /// </summary>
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

    /// <summary>How far the wave jumps from the loop's last sample to its first.</summary>
    private static float SeamStep(float[] s) => Math.Abs(s[0] - s[^1]);

    /// <summary>The largest step within 5 ms either side of the seam.</summary>
    private static float NearbyStep(float[] s)
    {
        // The floor of 0.0001 keeps the limit above zero when the wave is flat around the seam.
        var largest = 1e-4f;
        // 219 steps on each side are about 5 ms at 44100 Hz. The seam's own step is not among
        // them, so it cannot raise the limit it is tested against. The clip needs at least 220
        // samples.
        for (var i = 1; i < 220; i++)
        {
            largest = Math.Max(largest, Math.Abs(s[i] - s[i - 1]));
            largest = Math.Max(largest, Math.Abs(s[^i] - s[^(i + 1)]));
        }
        return largest;
    }

    /// <summary>
    /// Pairs the length in units of 441 samples (10 ms) with the sign changes per hundred samples,
    /// both rounded down. For example, 22050 samples with 2205 changes give (50, 10). Zero counts
    /// as positive.
    /// </summary>
    private static (int, int) Fingerprint(float[] samples)
    {
        var crossings = 0;
        for (var i = 1; i < samples.Length; i++) if (samples[i - 1] < 0 != samples[i] < 0) crossings++;
        return (samples.Length / 441, crossings * 100 / samples.Length);
    }
}
