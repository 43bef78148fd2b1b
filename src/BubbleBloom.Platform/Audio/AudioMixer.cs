using System.Collections.Concurrent;

namespace BubbleBloom.Platform;

/// <summary>
/// Mixes the game's voices into one mono stream of floats. The main thread sends commands (play, stop,
/// volume, loop) from anywhere; the audio thread calls <see cref="Mix"/> and applies them at the start of
/// each buffer, so the two never share a voice. Loops wrap inside the mix, sample-exact, however long a
/// frame takes; every start, stop, restart and change of volume is a short ramp, so nothing clicks. A
/// play may ask for a cross-fade instead (a change of tune): the old sound and the new one pass each
/// other over that time. The sum goes through a <see cref="MasterLimiter"/>, so it never reaches full scale.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Seconds over which a stopped or restarted voice fades out.</summary>
    public const double FadeSeconds = 0.006;
    /// <summary>Seconds over which every voice comes in from silence.</summary>
    public const double StartSeconds = 0.004;
    /// <summary>Seconds over which a change of volume (mute included) glides.</summary>
    public const double VolumeSeconds = 0.012;
    public const int MaxVoices = 64;

    private enum Kind { Play, Stop, Volume, Loop, StopAll }

    private readonly record struct Command(Kind Kind, int Channel, float[]? Samples, bool Loop, float Volume, int Offset, double CrossFade = 0);

    private sealed class Voice
    {
        public int Channel;
        public float[] Samples = [];
        public int Position;
        public bool Loop;
        public float Gain, Target;
        public float Fade = 1f;
        /// <summary>How much <see cref="Fade"/> moves a sample: up while coming in, down while releasing.</summary>
        public float FadeStep;
        public bool Releasing;
    }

    private readonly ConcurrentQueue<Command> commands = new();
    private readonly Voice[] voices = new Voice[MaxVoices];
    private readonly float fadeStep, startStep, volumeStep;
    private readonly MasterLimiter limiter;
    private int count;

    public AudioMixer(int sampleRate)
    {
        SampleRate = sampleRate;
        fadeStep = StepOver(FadeSeconds);
        startStep = StepOver(StartSeconds);
        volumeStep = StepOver(VolumeSeconds);
        limiter = new MasterLimiter(sampleRate);
        for (var i = 0; i < voices.Length; i++) voices[i] = new Voice();
    }

    public int SampleRate { get; }

    private float StepOver(double seconds) => (float)(1.0 / Math.Max(1, seconds * SampleRate));

    /// <summary>Samples of the mix the master limiter has turned down so far (the sum would have gone over its ceiling).</summary>
    public long LimitedSamples => limiter.LimitedSamples;

    /// <summary>The most the master limiter has turned the mix down so far (1: never).</summary>
    public float LowestLimiterGain => limiter.LowestGain;

    /// <summary>Voices sounding after the last mix, fading ones included.</summary>
    public int ActiveVoices => Volatile.Read(ref count);

    /// <summary>Starts <paramref name="samples"/> on <paramref name="channel"/> from <paramref name="offset"/>;
    /// what the channel was playing fades out under it, over <paramref name="crossFade"/> seconds when that is
    /// given (the new sound then comes in over the same time), else in a few milliseconds.</summary>
    public void Play(int channel, float[] samples, bool loop, float volume, int offset = 0, double crossFade = 0) =>
        commands.Enqueue(new Command(Kind.Play, channel, samples, loop, volume, offset, crossFade));

    public void Stop(int channel) => commands.Enqueue(new Command(Kind.Stop, channel, null, false, 0, 0));

    public void StopAll() => commands.Enqueue(new Command(Kind.StopAll, 0, null, false, 0, 0));

    public void SetVolume(int channel, float volume) => commands.Enqueue(new Command(Kind.Volume, channel, null, false, volume, 0));

    public void SetLoop(int channel, bool loop) => commands.Enqueue(new Command(Kind.Loop, channel, null, loop, 0, 0));

    /// <summary>Fills <paramref name="output"/> with the next samples of every voice (audio thread).</summary>
    public void Mix(Span<float> output)
    {
        while (commands.TryDequeue(out var c)) Apply(c);
        output.Clear();
        for (var v = 0; v < count; v++) MixVoice(voices[v], output);
        limiter.Process(output);
        // Drop finished voices, keeping the rest in order.
        var kept = 0;
        for (var v = 0; v < count; v++)
        {
            var voice = voices[v];
            var done = voice.Releasing ? voice.Fade <= 0f : !voice.Loop && voice.Position >= voice.Samples.Length;
            if (done) { voice.Samples = []; continue; }
            if (kept != v) (voices[kept], voices[v]) = (voices[v], voices[kept]);
            kept++;
        }
        Volatile.Write(ref count, kept);
    }

    private void MixVoice(Voice voice, Span<float> output)
    {
        var samples = voice.Samples;
        if (samples.Length == 0) { voice.Position = 0; if (voice.Releasing) voice.Fade = 0; return; }
        var pos = voice.Position;
        float gain = voice.Gain, target = voice.Target, fade = voice.Fade, step = voice.FadeStep;
        for (var i = 0; i < output.Length; i++)
        {
            if (pos >= samples.Length)
            {
                if (!voice.Loop) break;
                pos = 0;
            }
            if (gain != target)
                gain = gain < target ? Math.Min(target, gain + volumeStep) : Math.Max(target, gain - volumeStep);
            if (voice.Releasing)
            {
                fade -= step;
                if (fade <= 0f) { fade = 0f; break; }
            }
            else if (fade < 1f) fade = Math.Min(1f, fade + step);
            output[i] += samples[pos++] * gain * fade;
        }
        voice.Position = pos;
        voice.Gain = gain;
        voice.Fade = fade;
    }

    private void Apply(Command c)
    {
        switch (c.Kind)
        {
            case Kind.Play:
                var crossStep = c.CrossFade > 0 ? StepOver(c.CrossFade) : 0f;
                Release(c.Channel, crossStep);
                if (count >= voices.Length) StealOldestFading();
                if (count >= voices.Length) return;
                var voice = voices[count++];
                voice.Channel = c.Channel;
                voice.Samples = c.Samples ?? [];
                voice.Position = Math.Clamp(c.Offset, 0, voice.Samples.Length);
                voice.Loop = c.Loop;
                voice.Gain = voice.Target = c.Volume;
                voice.Fade = 0f;
                voice.FadeStep = crossStep > 0 ? crossStep : startStep;
                voice.Releasing = false;
                break;
            case Kind.Stop:
                Release(c.Channel, 0f);
                break;
            case Kind.StopAll:
                for (var v = 0; v < count; v++) Release(voices[v], 0f);
                break;
            case Kind.Volume:
                for (var v = 0; v < count; v++)
                    if (voices[v].Channel == c.Channel && !voices[v].Releasing) voices[v].Target = c.Volume;
                break;
            case Kind.Loop:
                for (var v = 0; v < count; v++)
                    if (voices[v].Channel == c.Channel && !voices[v].Releasing) voices[v].Loop = c.Loop;
                break;
        }
    }

    /// <summary>Fades the channel's voices out: over <paramref name="step"/> a sample, or the usual few milliseconds when 0.</summary>
    private void Release(int channel, float step)
    {
        for (var v = 0; v < count; v++)
            if (voices[v].Channel == channel) Release(voices[v], step);
    }

    private void Release(Voice voice, float step)
    {
        // A voice already on its way out keeps the quicker of its fade and the new one.
        var wanted = step > 0 ? step : fadeStep;
        voice.FadeStep = voice.Releasing ? Math.Max(voice.FadeStep, wanted) : wanted;
        voice.Releasing = true;
    }

    private void StealOldestFading()
    {
        for (var v = 0; v < count; v++)
        {
            if (!voices[v].Releasing) continue;
            var stolen = voices[v];
            for (var k = v; k < count - 1; k++) voices[k] = voices[k + 1];
            voices[count - 1] = stolen;
            count--;
            return;
        }
    }
}
