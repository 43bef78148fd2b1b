using BubbleBloom.Platform;
using Raylib_cs;

namespace BubbleBloom.Desktop.Window;

/// <summary>
/// Plays audio sources through Raylib. Each clip becomes one Raylib sound (its samples, 16-bit mono);
/// each source plays through its own alias of that sound, so a replay restarts only that source.
/// With no sound device the game runs silently: it is said once in the log and every call does nothing.
/// Muting sets the volume to 0 and keeps the sound running, so unmuting resumes where it has got to.
/// A looping source is restarted when its sound ends (checked once a frame).
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly DebugLog log;
    private readonly Dictionary<AudioClip, Sound> sounds = new();
    private readonly Dictionary<AudioSource, Voice> voices = new();
    private readonly List<AudioSource> finished = new();
    private bool opened;

    private sealed class Voice(AudioClip clip, Sound alias)
    {
        public AudioClip Clip { get; } = clip;
        public Sound Alias { get; } = alias;
        public bool Looping { get; set; }
    }

    public RaylibAudioDevice(DebugLog log, bool enabled = true)
    {
        this.log = log;
        if (!enabled) { log.Warning("Sound is switched off: the game runs silently."); return; }
        AlsaQuiet.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        opened = true;
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady) log.Warning("No sound device was found: the game runs silently.");
    }

    public bool IsReady { get; }

    /// <summary>Makes the clip's sound ahead of its first play.</summary>
    public void Prepare(AudioClip clip)
    {
        if (IsReady) SoundOf(clip);
    }

    /// <summary>Drops the clip's sound and every source's voice of it.</summary>
    public void Release(AudioClip clip)
    {
        if (!IsReady) return;
        foreach (var (source, voice) in voices.ToArray())
            if (voice.Clip == clip) DropVoice(source);
        if (sounds.Remove(clip, out var sound)) Raylib.UnloadSound(sound);
    }

    public void Play(AudioSource source)
    {
        if (!IsReady || source.Clip == null) return;
        if (voices.TryGetValue(source, out var voice) && voice.Clip != source.Clip)
        {
            DropVoice(source);
            voice = null;
        }
        if (voice == null)
        {
            var sound = SoundOf(source.Clip);
            voice = new Voice(source.Clip, Raylib.LoadSoundAlias(sound));
            voices[source] = voice;
        }
        voice.Looping = source.Loop;
        Raylib.SetSoundVolume(voice.Alias, source.Mute ? 0f : source.Volume);
        Raylib.PlaySound(voice.Alias);
    }

    public void Stop(AudioSource source)
    {
        if (!IsReady) return;
        if (voices.TryGetValue(source, out var voice)) Raylib.StopSound(voice.Alias);
    }

    public void Refresh(AudioSource source)
    {
        if (!IsReady || !voices.TryGetValue(source, out var voice)) return;
        voice.Looping = source.Loop;
        Raylib.SetSoundVolume(voice.Alias, source.Mute ? 0f : source.Volume);
    }

    public void Update()
    {
        if (!IsReady) return;
        finished.Clear();
        foreach (var (source, voice) in voices)
        {
            if (Raylib.IsSoundPlaying(voice.Alias)) continue;
            if (source.Owner.IsDestroyed || !source.IsPlaying) { finished.Add(source); continue; }
            if (voice.Looping) Raylib.PlaySound(voice.Alias);
        }
        // Voices of sources that are gone or done are freed; a later play makes a new one.
        foreach (var s in finished) if (s.Owner.IsDestroyed) DropVoice(s);
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound)) return sound;
        var samples = clip.Samples;
        var pcm = new short[Math.Max(1, samples.Length)];
        for (var i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * 32767f);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave); // copies the samples into the device's format
        }
        sounds[clip] = sound;
        return sound;
    }

    private void DropVoice(AudioSource source)
    {
        if (!voices.Remove(source, out var voice)) return;
        Raylib.StopSound(voice.Alias);
        Raylib.UnloadSoundAlias(voice.Alias);
    }

    public void Dispose()
    {
        if (!opened) return;
        opened = false;
        if (IsReady)
        {
            foreach (var s in voices.Keys.ToArray()) DropVoice(s);
            foreach (var s in sounds.Values) Raylib.UnloadSound(s);
            sounds.Clear();
            Raylib.CloseAudioDevice();
        }
    }
}
