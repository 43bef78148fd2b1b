using BubbleBloom.Content.Sound;
using BubbleBloom.Platform;

namespace BubbleBloom.Hosting;

/// <summary>
/// Plays a sound log back through the game's own mixer, as the window would have played it: each clip on
/// a channel of its own (a clip belongs to one source), the music on one channel that cross-fades from
/// tune to tune, every command at its sample. What comes out is the mono mix the player hears.
/// </summary>
public sealed class SoundLogPlayer
{
    private const int Block = 256;
    private const int MusicChannel = 0;

    private readonly SoundLibrary library;
    private readonly Dictionary<string, int> channels = new(StringComparer.Ordinal);

    public SoundLogPlayer(SoundLibrary library) => this.library = library;

    public static int Rate => SoundLibrary.SampleRate;

    /// <summary>Samples of the last render the master limiter turned down.</summary>
    public long LimitedSamples { get; private set; }

    /// <summary>The most the limiter turned the last render down (1: never).</summary>
    public float LowestLimiterGain { get; private set; } = 1f;

    /// <summary>Clip names the log gave that no clip has (skipped).</summary>
    public SortedSet<string> Unknown { get; } = new(StringComparer.Ordinal);

    /// <summary>The mix of <paramref name="commands"/> from time 0 to <paramref name="tailSeconds"/> after the last one.</summary>
    public float[] Render(IReadOnlyList<SoundCommand> commands, double tailSeconds = 2)
    {
        return Render(commands, tailSeconds, _ => true);
    }

    /// <summary>As <see cref="Render(IReadOnlyList{SoundCommand}, double)"/>, with only the commands <paramref name="keep"/> takes.</summary>
    public float[] Render(IReadOnlyList<SoundCommand> commands, double tailSeconds, Func<SoundCommand, bool> keep)
    {
        var end = commands.Count == 0 ? 0 : commands.Max(c => c.Time);
        var output = new float[SampleOf(end + tailSeconds) + 1];
        var mixer = new AudioMixer(Rate);
        var at = 0;
        foreach (var c in commands.OrderBy(c => c.Time))
        {
            var due = Math.Min(output.Length, SampleOf(c.Time));
            at = MixTo(mixer, output, at, due);
            if (keep(c)) Apply(mixer, c);
        }
        MixTo(mixer, output, at, output.Length);
        LimitedSamples = mixer.LimitedSamples;
        LowestLimiterGain = mixer.LowestLimiterGain;
        return output;
    }

    public static int SampleOf(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>The channel a command's clip plays on: the music's own, or one per effect clip.</summary>
    public int ChannelOf(SoundCommand c)
    {
        if (c.Action == SoundAction.Music || IsTune(c.Clip)) return MusicChannel;
        if (!channels.TryGetValue(c.Clip, out var channel)) channels[c.Clip] = channel = channels.Count + 1;
        return channel;
    }

    public static bool IsTune(string clip) => clip.StartsWith("tune_", StringComparison.Ordinal);

    private void Apply(AudioMixer mixer, SoundCommand c)
    {
        var channel = ChannelOf(c);
        switch (c.Action)
        {
            case SoundAction.Play or SoundAction.Music:
                if (library.Named(c.Clip) is not { } clip) { Unknown.Add(c.Clip); return; }
                mixer.Play(channel, clip.Samples, c.Loop, c.Volume,
                    crossFade: c.Action == SoundAction.Music ? AudioSource.CrossFadeSeconds : 0);
                break;
            case SoundAction.Stop:
                mixer.Stop(channel);
                break;
            case SoundAction.Volume:
                mixer.SetVolume(channel, c.Volume);
                mixer.SetLoop(channel, c.Loop);
                break;
        }
    }

    private static int MixTo(AudioMixer mixer, float[] output, int from, int to)
    {
        // Blocks no longer than the window's, and a command never waits past its own sample.
        while (from < to)
        {
            var n = Math.Min(Block, to - from);
            mixer.Mix(output.AsSpan(from, n));
            from += n;
        }
        return Math.Max(from, to);
    }
}
