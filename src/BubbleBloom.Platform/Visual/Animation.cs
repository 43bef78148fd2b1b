namespace BubbleBloom.Platform;

/// <summary>
/// A named animation of an object, computed from its time since start (so it can be sampled at any moment).
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, Action<GameObject, float> sample)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Sample = sample;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    /// <summary>Applies the pose at a time in seconds to the object.</summary>
    public Action<GameObject, float> Sample { get; }
}

/// <summary>
/// Plays named clips on its object: starts in <see cref="DefaultState"/> when enabled, and a trigger
/// moves it to the state the trigger names. Disabled, it holds still.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimationClip> states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> triggers = new(StringComparer.Ordinal);
    private double stateStart;

    public string? DefaultState { get; set; }
    public string? CurrentState { get; private set; }
    public float Speed { get; set; } = 1f;

    /// <summary>Raised when a non-looping state reaches its end (state name).</summary>
    public event Action<string>? StateFinished;

    public void AddState(AnimationClip clip) => states[clip.Name] = clip;

    /// <summary>A trigger of this name moves the animator to <paramref name="state"/>.</summary>
    public void AddTrigger(string trigger, string state) => triggers[trigger] = state;

    public void SetTrigger(string trigger)
    {
        if (triggers.TryGetValue(trigger, out var state)) Play(state);
        else Log.Warning($"Animator on '{Name}' has no trigger '{trigger}'.");
    }

    public void Play(string state)
    {
        if (!states.ContainsKey(state)) { Log.Warning($"Animator on '{Name}' has no state '{state}'."); return; }
        CurrentState = state;
        stateStart = Time.Time;
        finishedRaised = false;
        Apply();
    }

    private bool finishedRaised;

    protected override void OnEnable()
    {
        if (CurrentState == null && DefaultState != null) Play(DefaultState);
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        if (CurrentState == null || !states.TryGetValue(CurrentState, out var clip)) return;
        var t = (float)(Time.Time - stateStart) * Speed;
        if (clip.Loop && clip.Length > 0) t %= clip.Length;
        else if (t >= clip.Length)
        {
            t = clip.Length;
            if (!finishedRaised)
            {
                finishedRaised = true;
                clip.Sample(gameObject, t);
                // Only with listeners: the raise is compiled the first time it is called, which took a
                // millisecond or more of the frame a state ends in (the camera's lean ends in the photo's frame).
                if (StateFinished != null) Raise(StateFinished, nameof(StateFinished), clip.Name);
                return;
            }
        }
        clip.Sample(gameObject, t);
    }
}

/// <summary>A skeletal character animation whose current animation is chosen by name.</summary>
public sealed class SkeletonAnimation : Component
{
    private readonly Dictionary<string, AnimationClip> animations = new(StringComparer.Ordinal);
    private string? current;
    private double start;

    public void AddAnimation(AnimationClip clip) => animations[clip.Name] = clip;

    public IEnumerable<string> AnimationNames => animations.Keys;

    /// <summary>The animation playing now; setting it starts that animation from its beginning.</summary>
    public string? AnimationName
    {
        get => current;
        set
        {
            if (value == current) return;
            if (value != null && !animations.ContainsKey(value)) { Log.Warning($"Skeleton on '{Name}' has no animation '{value}'."); return; }
            current = value;
            start = Time.Time;
        }
    }

    protected override void Update()
    {
        if (current == null) return;
        var clip = animations[current];
        var t = (float)(Time.Time - start);
        if (clip.Loop && clip.Length > 0) t %= clip.Length; else t = Math.Min(t, clip.Length);
        clip.Sample(gameObject, t);
    }
}
