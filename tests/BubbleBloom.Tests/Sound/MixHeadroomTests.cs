using BubbleBloom.Content.Sound;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Sound;

/// <summary>
/// The game's own clips through the game's mixer at the volumes the sound manager plays them at: the sounds
/// that start in the same frame never reach full scale together, one effect alone comes out as it went
/// in, and no start or change of tune is sharper than the sound itself.
/// </summary>
[Collection(BubbleBloom.Tests.Support.TestCollections.Pure)]
public class MixHeadroomTests
{
    private const int Rate = 44100;
    private const float EffectVolume = 0.9f, MusicVolume = 0.45f;
    private static SoundLibrary Library => TestSounds.Library;

    private static float[] Run(AudioMixer mixer, int samples, int block = 512)
    {
        var output = new float[samples];
        for (var at = 0; at < samples; at += block) mixer.Mix(output.AsSpan(at, Math.Min(block, samples - at)));
        return output;
    }

    private static float LargestStep(float[] s, int from, int to)
    {
        var largest = 0f;
        for (var i = Math.Max(1, from); i < Math.Min(to, s.Length); i++) largest = Math.Max(largest, Math.Abs(s[i] - s[i - 1]));
        return largest;
    }

    /// <summary>Where tune 0 is loudest: the worst moment for anything to start over it.</summary>
    private static int LoudestMoment(float[] tune)
    {
        var at = 0;
        for (var i = 1; i < tune.Length; i++) if (Math.Abs(tune[i]) > Math.Abs(tune[at])) at = i;
        return Math.Max(0, at - Rate / 50);
    }

    [Theory]
    [InlineData("Confeti", "Click")]            // the step-complete panel's confetti and the button that brought it
    [InlineData("Confeti", "click_Next")]
    [InlineData("Scale_Sound", "Click")]        // an item picked: it scales in as the button clicks
    [InlineData("Gems_Screw", "Click")]
    [InlineData("Level_Comlete", "Confeti", "Working_Comlete", "Success")] // every reward at once
    public void Sounds_started_in_one_frame_over_the_music_stay_under_full_scale(params string[] effects)
    {
        var tune = Library.Tune(0).Samples;
        var from = LoudestMoment(tune);
        var mixer = new AudioMixer(Rate);
        mixer.Play(0, tune, loop: true, MusicVolume, offset: from);
        for (var i = 0; i < effects.Length; i++) mixer.Play(i + 1, Library.Effect(effects[i]).Samples, loop: false, EffectVolume);
        var output = Run(mixer, 2 * Rate);

        var peak = output.Max(Math.Abs);
        Assert.True(peak <= MasterLimiter.Ceiling + 1e-6f, $"{string.Join(" + ", effects)} peaks at {20 * Math.Log10(peak):0.00} dBFS");
    }

    [Fact]
    public void Without_the_limiter_those_sounds_would_go_over_full_scale()
    {
        // What the limiter is for: the plain sum of confetti, a click and the music at its loudest clips.
        var tune = Library.Tune(0).Samples;
        var from = LoudestMoment(tune);
        var confetti = Library.Effect("Confeti").Samples;
        var click = Library.Effect("Click").Samples;
        var peak = 0f;
        for (var i = 0; i < Rate; i++)
        {
            var sum = MusicVolume * tune[(from + i) % tune.Length]
                + EffectVolume * (i < confetti.Length ? confetti[i] : 0) + EffectVolume * (i < click.Length ? click[i] : 0);
            peak = Math.Max(peak, Math.Abs(sum));
        }
        Assert.True(peak > 1f, $"the plain sum peaks at {peak:0.00}");
    }

    [Fact]
    public void One_effect_alone_comes_out_at_its_full_level()
    {
        var ramp = (int)(AudioMixer.StartSeconds * Rate) + 1;
        foreach (var name in SoundLibrary.EffectNames)
        {
            var clip = Library.Effect(name).Samples;
            var mixer = new AudioMixer(Rate);
            mixer.Play(1, clip, loop: false, EffectVolume);
            var output = Run(mixer, clip.Length);
            for (var i = ramp; i < clip.Length; i++)
                Assert.True(Math.Abs(output[i] - EffectVolume * clip[i]) < 1e-5f, $"{name} is turned down at sample {i}");
        }
    }

    [Fact]
    public void A_squeeze_is_over_before_the_next_one_so_none_is_cut_off()
    {
        var squish = Library.Effect("Filler");
        Assert.True(squish.Length + AudioMixer.FadeSeconds < BubbleBloom.Game.Spa.Pimple_Trigger.SqueezeGap,
            $"the squish lasts {squish.Length:0.00} s, the squeezes come {BubbleBloom.Game.Spa.Pimple_Trigger.SqueezeGap} s apart");
    }

    public static TheoryData<string> LoopedClipsAndTunes()
    {
        var data = new TheoryData<string>();
        foreach (var name in SoundLibrary.EffectNames.Where(SoundLibrary.Loops)) data.Add(name);
        for (var i = 0; i < SoundLibrary.TuneCount; i++) data.Add("tune_" + i);
        return data;
    }

    [Theory]
    [MemberData(nameof(LoopedClipsAndTunes))]
    public void A_loop_or_a_tune_comes_in_without_a_step(string name)
    {
        var clip = Library.Named(name)!.Samples;
        var volume = name.StartsWith("tune_", StringComparison.Ordinal) ? MusicVolume : EffectVolume;
        // Started where the clip is loudest: the hardest start there is.
        var from = LoudestMoment(clip) + Rate / 50;
        var mixer = new AudioMixer(Rate);
        mixer.Play(1, clip, loop: true, volume, offset: from);
        var output = Run(mixer, Rate / 10);
        var own = volume * LargestStep(clip, 0, clip.Length);
        Assert.True(Math.Abs(output[0]) < 0.01f, $"{name} starts on {output[0]:0.000}");
        var edge = LargestStep(output, 0, (int)(AudioMixer.StartSeconds * Rate));
        Assert.True(edge <= own, $"{name} steps {edge:0.000} coming in, its own sharpest step is {own:0.000}");
    }

    [Fact]
    public void A_change_of_tune_cross_fades_without_a_step()
    {
        var first = Library.Tune(0).Samples;
        var second = Library.Tune(1).Samples;
        var mixer = new AudioMixer(Rate);
        mixer.Play(0, first, loop: true, MusicVolume, offset: LoudestMoment(first));
        Run(mixer, Rate / 2);
        mixer.Play(0, second, loop: true, MusicVolume, crossFade: AudioSource.CrossFadeSeconds);
        var output = Run(mixer, (int)(AudioSource.CrossFadeSeconds * Rate) + Rate / 2);
        var own = MusicVolume * Math.Max(LargestStep(first, 0, first.Length), LargestStep(second, 0, second.Length));
        Assert.True(LargestStep(output, 0, Rate / 20) <= own, "the change of tune clicks");
        // Both tunes sound halfway through the cross-fade; the first is gone once it is over.
        Assert.Equal(2, HalfwayVoices(first, second));
        Assert.Equal(1, mixer.ActiveVoices);
    }

    private static int HalfwayVoices(float[] first, float[] second)
    {
        var mixer = new AudioMixer(Rate);
        mixer.Play(0, first, loop: true, MusicVolume);
        Run(mixer, 1024);
        mixer.Play(0, second, loop: true, MusicVolume, crossFade: AudioSource.CrossFadeSeconds);
        Run(mixer, (int)(AudioSource.CrossFadeSeconds * Rate / 2));
        return mixer.ActiveVoices;
    }
}
