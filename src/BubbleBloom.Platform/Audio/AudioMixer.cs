using System.Collections.Concurrent;

namespace BubbleBloom.Platform;

/// <summary>
/// Mixes the game's voices into one mono stream of floats. The main thread sends commands (play, stop,
/// volume, loop) from anywhere; the audio thread calls <see cref="Mix"/> and applies them at the start of
/// each buffer, so the two never share a voice. Loops wrap inside the mix, sample-exact, however long a
/// frame takes; every stop, restart and change of volume is a short ramp, so nothing clicks.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Seconds over which a stopped or restarted voice fades out.</summary>
    public const double FadeSeconds = 0.006;
    /// <summary>Seconds over which a change of volume (mute included) glides.</summary>
    public const double VolumeSeconds = 0.012;
    public const int MaxVoices = 64;

    private enum Kind { Play, Stop, Volume, Loop, StopAll }

    private readonly record struct Command(Kind Kind, int Channel, float[]? Samples, bool Loop, float Volume, int Offset);

    private sealed class Voice
    {
        public int Channel;
        public float[] Samples = [];
        public int Position;
        public bool Loop;
        public float Gain, Target;
        public float Fade = 1f;
        public bool Releasing;
    }

    private readonly ConcurrentQueue<Command> commands = new();
    private readonly Voice[] voices = new Voice[MaxVoices];
    private readonly float fadeStep, volumeStep;
    private int count;

    public AudioMixer(int sampleRate)
    {
        SampleRate = sampleRate;
        fadeStep = (float)(1.0 / Math.Max(1, FadeSeconds * sampleRate));
        volumeStep = (float)(1.0 / Math.Max(1, VolumeSeconds * sampleRate));
        for (var i = 0; i < voices.Length; i++) voices[i] = new Voice();
    }

    public int SampleRate { get; }

    /// <summary>Voices sounding after the last mix, fading ones included.</summary>
    public int ActiveVoices => Volatile.Read(ref count);

    /// <summary>Starts <paramref name="samples"/> on <paramref name="channel"/> from <paramref name="offset"/>;
    /// what the channel was playing fades out under it.</summary>
    public void Play(int channel, float[] samples, bool loop, float volume, int offset = 0) =>
        commands.Enqueue(new Command(Kind.Play, channel, samples, loop, volume, offset));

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
        float gain = voice.Gain, target = voice.Target, fade = voice.Fade;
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
                fade -= fadeStep;
                if (fade <= 0f) { fade = 0f; break; }
            }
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
                Release(c.Channel);
                if (count >= voices.Length) StealOldestFading();
                if (count >= voices.Length) return;
                var voice = voices[count++];
                voice.Channel = c.Channel;
                voice.Samples = c.Samples ?? [];
                voice.Position = Math.Clamp(c.Offset, 0, voice.Samples.Length);
                voice.Loop = c.Loop;
                voice.Gain = voice.Target = c.Volume;
                voice.Fade = 1f;
                voice.Releasing = false;
                break;
            case Kind.Stop:
                Release(c.Channel);
                break;
            case Kind.StopAll:
                for (var v = 0; v < count; v++) voices[v].Releasing = true;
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

    private void Release(int channel)
    {
        for (var v = 0; v < count; v++)
            if (voices[v].Channel == channel) voices[v].Releasing = true;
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
