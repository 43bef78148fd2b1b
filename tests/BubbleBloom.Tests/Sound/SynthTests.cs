/*
 * Checks the building blocks of the synthesised sounds by numbers: the gain of the Biquad filters
 * at chosen frequencies, the range of a generated tone, and the level of noise after
 * Synth.Seamless has made it a loop.
 */
using BubbleBloom.Content.Sound;

namespace BubbleBloom.Tests.Sound;

[Collection(BubbleBloom.Tests.Support.TestCollections.Pure)]
public class SynthTests
{
    [Theory]
    [InlineData(300, 0.8)]
    [InlineData(1800, 1.2)]
    [InlineData(5200, 0.8)]
    [InlineData(12000, 2)]
    public void The_band_pass_is_one_at_its_centre_and_falls_away_at_its_edges(double centre, double q)
    {
        var f = Biquad.BandPass(centre, q);
        Assert.InRange(f.GainAt(centre), 0.99, 1.01);
        // An octave either side it is below the analogue band-pass's gain there (frequency warping only lowers it).
        foreach (var edge in new[] { centre / 2, centre * 2 })
        {
            // For the 12000 Hz centre the upper edge is 24000 Hz, beyond what a 44100 Hz rate can
            // carry.
            if (edge >= 21000) continue;
            var ratio = edge / centre;
            var analogue = 1 / Math.Sqrt(1 + q * q * Math.Pow(ratio - 1 / ratio, 2));
            Assert.True(f.GainAt(edge) <= analogue + 0.02, $"{edge:0} Hz passes {f.GainAt(edge):0.00}, expected at most {analogue:0.00}");
        }
    }

    [Fact]
    public void The_low_pass_keeps_the_body_and_takes_the_hiss()
    {
        var f = Biquad.LowPass(8000, 0.7071);
        Assert.True(f.GainAt(1000) > 0.98);
        // A second-order low-pass with a Q of 0.7071 has a gain of about 0.707 at its corner.
        Assert.InRange(f.GainAt(8000), 0.68, 0.73);
        Assert.True(f.GainAt(14000) < 0.4);
    }

    [Fact]
    public void A_triangle_at_a_phase_of_exactly_half_a_turn_plays()
    {
        var b = Synth.Buffer(0.05);
        // This frequency has a period of exactly 64 samples, so a phase that starts at zero
        // reaches 0.5 exactly at sample 32.
        Synth.Tone(b, 0, 0.05, 44100 / 64.0, 44100 / 64.0, 0.5f, Wave.Triangle);
        Assert.All(b, s => Assert.InRange(s, -0.51f, 0.51f));
    }

    [Fact]
    public void A_loop_made_seamless_keeps_the_level_of_its_noise()
    {
        var b = Synth.Buffer(1.2);
        Synth.Noise(b, 0, 1.2, 1000, 1000, 1f, 0.7, _ => 1, 7);
        // The 1.2 s of noise leave 0.2 s beyond the one-second loop.
        var loop = Synth.Seamless(b, 44100);
        Assert.Equal(44100, loop.Length);
        var (_, _, dip) = SoundMeter.LoopLevels(loop, 44100);
        Assert.True(dip < 1.5, $"dip {dip:0.0} dB");
    }
}
