using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BubbleBloom.Platform;
using Raylib_cs;

namespace BubbleBloom.Desktop.Window;

/// <summary>
/// Plays audio sources through one Raylib audio stream that our own mixer fills on the audio thread.
/// Each source is a channel of the mixer: a replay fades the old sound out under the new one, a stop
/// fades out over a few milliseconds, loops wrap inside the mix (so music and looping effects never
/// wait for a frame), and music, whose samples take a moment to make, is made on a worker thread and
/// starts when it is ready, cross-fading from the tune before it. With no sound device the game runs silently: it is said once in the log
/// and every call does nothing. Muting sets the channel's volume to 0 and keeps it running, so
/// unmuting resumes where it has got to.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int BufferFrames = 1024;

    // The audio thread's callback is a plain function; it finds the mixer and its pace watch here.
    private static AudioMixer? current;
    private static DevicePace? pace;

    private readonly DebugLog log;
    private readonly AudioMixer mixer = new(44100);
    private readonly Dictionary<AudioSource, int> channels = new();
    private readonly List<(AudioSource Source, AudioClip Clip, Task Made)> waiting = new();
    private AudioStream stream;
    private bool opened, streaming;
    private int nextChannel = 1;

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
        if (!IsReady) { log.Warning("No sound device was found: the game runs silently."); return; }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 1);
        current = mixer;
        pace = new DevicePace(mixer.SampleRate, BufferFrames);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        streaming = true;
    }

    public bool IsReady { get; private set; }

    /// <summary>The mixer that feeds the stream (for tools that render what the window plays).</summary>
    public AudioMixer Mixer => mixer;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            if (pace is { } p)
            {
                p.Took((int)frames, Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
                if (p.RunsAway)
                {
                    // Nothing is heard: rest the thread until the main thread closes the device.
                    output.Clear();
                    Thread.Sleep(20);
                    return;
                }
            }
            if (current is { } m) m.Mix(output);
            else output.Clear();
        }
        catch
        {
            // Nothing may escape onto the audio thread: a fault is a moment of silence.
            output.Clear();
        }
    }

    /// <summary>Makes the clip's samples ahead of its first play (music on a worker thread).</summary>
    public void Prepare(AudioClip clip)
    {
        if (!IsReady || clip.IsMade) return;
        if (clip.Streamed) Task.Run(() => _ = clip.Samples);
        else _ = clip.Samples;
    }

    /// <summary>Stops every source that plays the clip.</summary>
    public void Release(AudioClip clip)
    {
        if (!IsReady) return;
        foreach (var (source, channel) in channels)
            if (source.Clip == clip) mixer.Stop(channel);
        waiting.RemoveAll(w => w.Clip == clip);
    }

    public void Play(AudioSource source)
    {
        if (!IsReady || source.Clip is not { } clip) return;
        waiting.RemoveAll(w => w.Source == source);
        if (!clip.IsMade && clip.Streamed)
        {
            // Music plays on while the next tune is made and then cross-fades into it; anything else stops.
            if (!source.IsMusic) mixer.Stop(ChannelOf(source));
            waiting.Add((source, clip, Task.Run(() => _ = clip.Samples)));
            return;
        }
        Start(source, clip);
    }

    private void Start(AudioSource source, AudioClip clip) =>
        mixer.Play(ChannelOf(source), clip.Samples, source.Loop, VolumeOf(source),
            crossFade: source.IsMusic ? AudioSource.CrossFadeSeconds : 0);

    public void Stop(AudioSource source)
    {
        if (!IsReady) return;
        waiting.RemoveAll(w => w.Source == source);
        if (channels.TryGetValue(source, out var channel)) mixer.Stop(channel);
    }

    public void Refresh(AudioSource source)
    {
        if (!IsReady || !channels.TryGetValue(source, out var channel)) return;
        mixer.SetVolume(channel, VolumeOf(source));
        mixer.SetLoop(channel, source.Loop);
    }

    public void Update()
    {
        if (!IsReady) return;
        if (pace is { RunsAway: true } p)
        {
            log.Warning($"The sound device takes sound {p.TimesRealTime:0} times faster than it could play it (a null device): the game runs silently.");
            Close();
            return;
        }
        for (var i = waiting.Count - 1; i >= 0; i--)
        {
            var (source, clip, made) = waiting[i];
            if (!made.IsCompleted) continue;
            waiting.RemoveAt(i);
            if (made.IsFaulted) { log.Error("A sound could not be made: " + clip.Key); continue; }
            if (source.Owner.IsDestroyed || source.Clip != clip || source.StartedAt == null) continue;
            Start(source, clip);
        }
        // Channels of sources that are gone are forgotten; the mixer lets their sound end on its own.
        List<AudioSource>? gone = null;
        foreach (var source in channels.Keys)
            if (source.Owner.IsDestroyed) (gone ??= new()).Add(source);
        if (gone != null)
            foreach (var source in gone)
            {
                mixer.Stop(channels[source]);
                channels.Remove(source);
            }
    }

    private int ChannelOf(AudioSource source)
    {
        if (!channels.TryGetValue(source, out var channel)) channels[source] = channel = nextChannel++;
        return channel;
    }

    private static float VolumeOf(AudioSource source) => source.Mute ? 0f : source.Volume;

    public void Dispose()
    {
        if (!opened) return;
        opened = false;
        Close();
    }

    private void Close()
    {
        if (!IsReady) return;
        IsReady = false;
        waiting.Clear();
        channels.Clear();
        if (streaming)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            streaming = false;
        }
        current = null;
        pace = null;
        Raylib.CloseAudioDevice();
    }
}
