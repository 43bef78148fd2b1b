using System.Globalization;
using System.Text;
using BubbleBloom.Platform;

namespace BubbleBloom.Hosting;

/// <summary>One sound command as the sound log keeps it: when, what (play, stop, volume, music), which clip, how loud, looped or not.</summary>
public readonly record struct SoundCommand(double Time, string Action, string Clip, float Volume, bool Loop);

/// <summary>The actions of the sound log.</summary>
public static class SoundAction
{
    public const string Play = "play", Stop = "stop", Volume = "volume", Music = "music";
}

/// <summary>
/// The sound log (<c>--sound-log FILE</c>): stands in front of the audio device and writes one line per
/// sound command the game gives, tab-separated: the game's time in seconds (3 decimals), the action
/// (<c>play</c>, <c>stop</c>, <c>volume</c>, or <c>music</c> for a play of the background music), the
/// clip's name, the volume (0 to 1, 0 while muted) and <c>loop</c> or <c>once</c>. Every command goes on
/// to the device as it came. The bench's <c>sound-log</c> mode plays such a log through the game's mixer.
/// </summary>
public sealed class SoundLog : IAudioDevice, IDisposable
{
    private readonly IAudioDevice device;
    private readonly GameClock clock;
    private readonly StreamWriter writer;
    private double lastFlush;

    public SoundLog(IAudioDevice device, GameClock clock, string path)
    {
        this.device = device;
        this.clock = clock;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        writer = new StreamWriter(path, append: false, new UTF8Encoding(false), bufferSize: 1 << 14);
    }

    /// <summary>Puts a sound log in front of the world's audio device, or logs a warning and leaves the
    /// device as it was when the file cannot be written: the game goes on without the log.</summary>
    public static SoundLog? TryInstall(GameWorld world, string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        try
        {
            var log = new SoundLog(world.AudioDevice, world.Clock, path);
            world.AudioDevice = log;
            return log;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            world.Log.Warning($"The sound log {path} could not be opened: {e.Message}");
            return null;
        }
    }

    public bool IsReady => device.IsReady;

    public void Play(AudioSource source)
    {
        if (source.Clip != null) Write(source.IsMusic ? SoundAction.Music : SoundAction.Play, source);
        device.Play(source);
    }

    public void Stop(AudioSource source)
    {
        if (source.Clip != null) Write(SoundAction.Stop, source);
        device.Stop(source);
    }

    public void Refresh(AudioSource source)
    {
        // A source that has not started is only being set up: nothing is heard to change.
        if (source.Clip != null && source.StartedAt != null) Write(SoundAction.Volume, source);
        device.Refresh(source);
    }

    public void Update()
    {
        device.Update();
        // About once a second, so a killed game leaves all but its last second behind.
        if (clock.RealTime - lastFlush >= 1) Flush();
    }

    /// <summary>The name a log line gives a clip: its key without the folder ("Shower", "tune_0").</summary>
    public static string ClipName(AudioClip clip)
    {
        var key = clip.Key;
        var slash = key.LastIndexOf('/');
        return slash < 0 ? key : key[(slash + 1)..];
    }

    private void Write(string action, AudioSource source)
    {
        var c = CultureInfo.InvariantCulture;
        var volume = source.Mute ? 0f : source.Volume;
        try
        {
            writer.Write(clock.RealTime.ToString("F3", c));
            writer.Write('\t');
            writer.Write(action);
            writer.Write('\t');
            writer.Write(ClipName(source.Clip!));
            writer.Write('\t');
            writer.Write(volume.ToString("0.###", c));
            writer.Write('\t');
            writer.Write(source.Loop ? "loop" : "once");
            writer.Write('\n');
        }
        catch (IOException) { }
    }

    public void Flush()
    {
        lastFlush = clock.RealTime;
        try { writer.Flush(); }
        catch (IOException) { }
    }

    public static SoundCommand Parse(string line)
    {
        var f = line.Split('\t');
        if (f.Length != 5) throw new FormatException("A sound line has five fields: " + line);
        var c = CultureInfo.InvariantCulture;
        if (f[4] is not ("loop" or "once")) throw new FormatException("A sound line ends in loop or once: " + line);
        return new SoundCommand(double.Parse(f[0], c), f[1], f[2], float.Parse(f[3], c), f[4] == "loop");
    }

    /// <summary>Every complete line of a log (a last line cut short by a kill is skipped).</summary>
    public static List<SoundCommand> Read(string path) => LogLines.Read(path, Parse);

    public void Dispose()
    {
        try { writer.Dispose(); }
        catch (IOException) { }
    }
}
