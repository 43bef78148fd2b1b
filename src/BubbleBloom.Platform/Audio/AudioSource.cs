namespace BubbleBloom.Platform;

/// <summary>
/// Plays one clip at a time. <see cref="Play"/> starts from the beginning, replacing what was playing;
/// <see cref="PlayDelayed"/> schedules that start, and a later play or delayed play replaces the schedule.
/// A muted source keeps playing silently.
/// </summary>
public sealed class AudioSource : Component
{
    private bool mute;
    private float volume = 1f;
    private double? scheduledAt;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    /// <summary>The background music: a play of another tune cross-fades into it over
    /// <see cref="CrossFadeSeconds"/> instead of cutting the old one off.</summary>
    public bool IsMusic { get; set; }

    /// <summary>Seconds over which one tune gives way to the next.</summary>
    public const double CrossFadeSeconds = 1.2;

    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(value, 0f, 1f); World.AudioDevice.Refresh(this); }
    }

    public bool Mute
    {
        get => mute;
        set { if (mute == value) return; mute = value; World.AudioDevice.Refresh(this); }
    }

    /// <summary>Real time at which the current clip started, or null when nothing was started.</summary>
    public double? StartedAt { get; private set; }

    /// <summary>How many times the source has started its clip.</summary>
    public int PlayCount { get; private set; }

    public bool IsScheduled => scheduledAt != null;

    public bool IsPlaying
    {
        get
        {
            if (StartedAt == null || Clip == null) return false;
            return Loop || World.Clock.RealTime - StartedAt.Value < Clip.Length;
        }
    }

    /// <summary>Seconds into the current clip (wrapping when looping).</summary>
    public double PlaybackTime
    {
        get
        {
            if (StartedAt == null || Clip == null || Clip.Length <= 0) return 0;
            var t = World.Clock.RealTime - StartedAt.Value;
            return Loop ? t % Clip.Length : Math.Min(t, Clip.Length);
        }
    }

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        scheduledAt = null;
        StartNow();
    }

    public void PlayDelayed(float delay)
    {
        if (delay <= 0) { Play(); return; }
        scheduledAt = World.Clock.RealTime + delay;
        World.Audio.Track(this);
    }

    public void Stop()
    {
        scheduledAt = null;
        StartedAt = null;
        World.AudioDevice.Stop(this);
    }

    private void StartNow()
    {
        if (Clip == null) return;
        StartedAt = World.Clock.RealTime;
        PlayCount++;
        World.AudioDevice.Play(this);
    }

    /// <summary>Starts a scheduled play once its time has come; called by the world each frame.</summary>
    internal bool TickSchedule()
    {
        if (scheduledAt == null) return false;
        if (Destroyed) { scheduledAt = null; return false; }
        if (World.Clock.RealTime + GameClock.Tolerance < scheduledAt.Value) return true;
        scheduledAt = null;
        StartNow();
        return false;
    }

    protected override void OnDisable()
    {
        scheduledAt = null;
        if (StartedAt != null) { StartedAt = null; World.AudioDevice.Stop(this); }
    }
}

/// <summary>Keeps track of audio sources with scheduled plays.</summary>
public sealed class AudioScheduler
{
    private readonly List<AudioSource> scheduled = new();

    internal void Track(AudioSource s) { if (!scheduled.Contains(s)) scheduled.Add(s); }

    internal void Tick() => scheduled.RemoveAll(s => !s.TickSchedule());
}
