/*
 * Checks AudioMixer by mixing made-up clips into a float array and reading the samples back, with
 * no sound device involved. Steady builds a constant clip, Run pulls output from the mixer in
 * blocks, and LargestStep turns "no click" into a number: the biggest jump between neighbouring
 * samples. The mixer keeps its voices and positions between calls, so successive Run calls on one
 * mixer are consecutive stretches of time.
 */
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Sound;

public class AudioMixerTests
{
    private const int Rate = 44100;

    private static float[] Steady(int length, float value = 0.5f) => Enumerable.Repeat(value, length).ToArray();

    /// <summary>
    /// The last block is cut to what is left: 1000 samples in blocks of 512 are mixed as 512 and
    /// then 488.
    /// </summary>
    private static float[] Run(AudioMixer mixer, int samples, int block = 512)
    {
        var output = new float[samples];
        for (var at = 0; at < samples; at += block) mixer.Mix(output.AsSpan(at, Math.Min(block, samples - at)));
        return output;
    }

    private static float LargestStep(float[] s)
    {
        var largest = 0f;
        for (var i = 1; i < s.Length; i++) largest = Math.Max(largest, Math.Abs(s[i] - s[i - 1]));
        return largest;
    }

    [Fact]
    public void A_stop_fades_out_within_a_few_milliseconds()
    {
        var mixer = new AudioMixer(Rate);
        mixer.Play(1, Steady(Rate), loop: true, volume: 1f);
        var before = Run(mixer, 1024);
        mixer.Stop(1);
        var after = Run(mixer, 1024);
        Assert.Equal(0.5f, before[^1], 3);
        Assert.True(LargestStep(after) < 0.01f, "the stop steps");
        // The cast drops the fraction of a sample, so two samples of slack are added before exact
        // silence is demanded.
        var fadeSamples = (int)(AudioMixer.FadeSeconds * Rate) + 2;
        Assert.All(after[fadeSamples..], s => Assert.Equal(0f, s));
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void A_restart_fades_the_old_sound_under_the_new_one()
    {
        var mixer = new AudioMixer(Rate);
        // The clip climbs to 0.6 in steps of 0.006, so its own attack stays well below the 0.02
        // limit, while cutting the old sound dead would show as a step of about 0.6.
        var ramp = Enumerable.Range(0, Rate).Select(i => i < 100 ? i / 100f * 0.6f : 0.6f).ToArray();
        mixer.Play(1, ramp, loop: false, volume: 1f);
        Run(mixer, 5000);
        mixer.Play(1, ramp, loop: false, volume: 1f);
        var output = Run(mixer, 2048);
        Assert.True(LargestStep(output) < 0.02f, $"the restart steps by {LargestStep(output)}");
    }

    [Fact]
    public void A_loop_wraps_sample_exactly_whatever_the_buffer_size()
    {
        // Under the master limiter's ceiling, so what comes out is the clip itself.
        var clip = Enumerable.Range(0, 300).Select(i => 0.8f * (float)Math.Sin(2 * Math.PI * i / 300)).ToArray();
        // None of these sizes is a multiple of the 300-sample clip, so wraps fall inside blocks;
        // one block of 4096 holds 13 of them.
        foreach (var block in new[] { 64, 441, 1024, 4096 })
        {
            var mixer = new AudioMixer(Rate);
            mixer.Play(1, clip, loop: true, volume: 1f);
            var output = Run(mixer, 9000, block);
            // Past the start's ramp every sample is the clip's own, across every wrap.
            var ramp = (int)(AudioMixer.StartSeconds * Rate) + 1;
            for (var i = ramp; i < output.Length; i++) Assert.Equal(clip[i % clip.Length], output[i], 5);
        }
    }

    [Fact]
    public void Muting_glides_and_keeps_the_position()
    {
        var mixer = new AudioMixer(Rate);
        var count = Enumerable.Range(0, Rate).Select(i => i / (float)Rate).ToArray();
        mixer.Play(1, count, loop: true, volume: 1f);
        Run(mixer, 1000);
        mixer.SetVolume(1, 0f);
        var muted = Run(mixer, 2000);
        Assert.True(LargestStep(muted) < 0.01f);
        Assert.Equal(0f, muted[^1]);
        mixer.SetVolume(1, 1f);
        // 1000 + 2000 + 2000 samples have been mixed by now, so the last one is clip index 4999,
        // provided the position also advanced through the muted stretch.
        var back = Run(mixer, 2000);
        // Where it had got to, not from the start.
        Assert.Equal(count[4999], back[^1], 4);
    }

    [Fact]
    public void One_shots_end_by_themselves_and_free_their_voice()
    {
        var mixer = new AudioMixer(Rate);
        mixer.Play(1, Steady(600, 0.4f), loop: false, volume: 1f);
        mixer.Play(2, Steady(5000), loop: false, volume: 1f);
        var output = Run(mixer, 1024);
        // At sample 400 both clips sound, 0.4 + 0.5; at 800 the 600-sample clip has run out and
        // 0.5 remains.
        Assert.Equal(0.9f, output[400], 3);
        Assert.Equal(0.5f, output[800], 3);
        Assert.Equal(1, mixer.ActiveVoices);
    }
}
