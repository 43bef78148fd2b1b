using System.Numerics;

namespace BubbleBloom.Platform;

public enum LoopType { Restart, Yoyo }

/// <summary>How a rotation tween reaches its end angles.</summary>
public enum RotateMode { Shortest, Full }

/// <summary>What a tween writes.</summary>
internal enum TweenKind : byte
{
    Scale, ScaleX, ScaleY,
    LocalMove, LocalMoveX, LocalMoveY, Move,
    LocalRotate, LocalJump, PunchScale,
    Fill, FadeImage, FadeText, FadeSprite, ColorImage,
    Value,
}

/// <summary>
/// One running animation of a property over time. Its value is worked out from the clock's absolute
/// time each frame (start + (end - start) * ease(progress)), so it lands exactly where it should
/// whatever the frame rate. The start value is read when the tween begins playing, after its delay.
/// The tween is a handle: what the engine reads every frame (times, loops, ease, start and end values)
/// lives in the engine's arrays, in <see cref="Lane"/> at <see cref="Slot"/>; the handle keeps what is
/// read rarely, and what the engine works its start time out of.
/// </summary>
public sealed class Tween
{
    private readonly TweenEngine engine;

    /// <summary>The engine's lane its slot is in; null once the engine has dropped it.</summary>
    internal TweenLane? Lane;
    /// <summary>Its place in the lane's arrays; -1 once the engine has dropped it.</summary>
    internal int Slot;
    /// <summary>Its number in the order the engine's tweens were made.</summary>
    internal long Number;
    /// <summary>The state flags it had when the engine dropped it.</summary>
    private byte flagsWhenDropped;

    internal readonly TweenKind Kind;
    /// <summary>The scene object whose kill, pause and destruction this tween follows (if any).</summary>
    internal readonly GameObject? Owner;
    /// <summary>The component written to, for image, label and sprite tweens.</summary>
    internal readonly Component? Part;
    internal readonly float DurationSeconds;
    /// <summary>End value as asked for (for a punch: the punch; for a shortest-way rotation: the angles to land on).</summary>
    internal readonly Vector4 End;
    internal RotateMode Mode;
    internal Action? Completed;

    /// <summary>When it was made on each clock (moved on by the time it was held paused), and its delay.</summary>
    internal double CreatedGame, CreatedReal, Delay;
    private double pausedGame, pausedReal;

    /// <summary>How many completion callbacks deep this tween was made within one tween step.</summary>
    internal int ChainDepth;
    internal long BornInStep;

    /// <summary>The component whose handler made the tween (null outside any handler); its faults are reported against it.</summary>
    internal Component? Creator;

    internal Tween(TweenEngine engine, TweenKind kind, object target, GameObject? owner, Component? part, float duration, Vector4 end)
    {
        this.engine = engine;
        Kind = kind;
        Target = target;
        Owner = owner;
        Part = part;
        DurationSeconds = duration > 0f ? duration : 0f;
        End = end;
    }

    /// <summary>The scene object, component or owner the tween was made for.</summary>
    public object Target { get; }

    /// <summary>Still running (or waiting out its delay, or paused); false once completed or killed, or its object is gone.</summary>
    public bool IsActive => Has(TweenFlags.Alive) && !TargetGone;

    public bool IsPaused => Has(TweenFlags.Paused);

    /// <summary>Played to the end of its last loop, or killed with complete.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration => DurationSeconds;

    /// <summary>Whether the tween has begun playing (its delay is over and its start value read).</summary>
    public bool HasStarted => Has(TweenFlags.Started);

    /// <summary>The object or component it writes to has been destroyed.</summary>
    internal bool TargetGone => (Owner != null && Owner.IsDestroyed) || (Part != null && Part.Destroyed);

    internal bool Has(byte flag) => ((Slot >= 0 ? TweenEngine.FlagsOf(this) : flagsWhenDropped) & flag) != 0;

    public Tween SetEase(Ease ease)
    {
        if (Slot >= 0) TweenEngine.SetEase(this, ease);
        return this;
    }

    /// <summary>Waits this long before the first loop; ignored once the tween has begun playing.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Slot >= 0 && !HasStarted) TweenEngine.SetDelay(this, seconds > 0f ? seconds : 0f);
        return this;
    }

    /// <summary>Loops: a count of plays, or -1 for endless.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Slot >= 0) engine.SetLoops(this, loops < 0 ? -1 : Math.Max(1, loops), type);
        return this;
    }

    /// <summary>Runs on real time instead of game time.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        if (Slot >= 0) engine.SetFlag(this, TweenFlags.Unscaled, unscaled);
        return this;
    }

    /// <summary>Called once when the last loop ends (never for endless loops unless killed with complete).</summary>
    public Tween OnComplete(Action action)
    {
        Completed = action;
        return this;
    }

    /// <summary>Stops the tween where it is; with complete it first jumps to its end and runs its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        engine.SetFlag(this, TweenFlags.Alive, false);
        if (!complete) return;
        engine.ApplyFinal(this);
        IsComplete = true;
        engine.RunCompleted(this, 0);
    }

    /// <summary>Holds the tween at its current value until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (IsPaused || !IsActive) return;
        engine.SetFlag(this, TweenFlags.Paused, true);
        pausedGame = engine.Clock.Time;
        pausedReal = engine.Clock.RealTime;
    }

    /// <summary>Lets a paused tween go on from where it was held.</summary>
    public void Play()
    {
        if (!IsPaused) return;
        if (Slot < 0)
        {
            flagsWhenDropped &= unchecked((byte)~TweenFlags.Paused);
            return;
        }
        engine.SetFlag(this, TweenFlags.Paused, false);
        TweenEngine.ShiftStart(this, engine.Clock.Time - pausedGame, engine.Clock.RealTime - pausedReal);
    }

    /// <summary>Played to its end: no longer alive, complete.</summary>
    internal void Finish()
    {
        engine.SetFlag(this, TweenFlags.Alive, false);
        IsComplete = true;
    }

    /// <summary>The engine drops it from its arrays; the handle keeps the flags it ended with.</summary>
    internal void Dropped(byte flags)
    {
        flagsWhenDropped = flags;
        Lane = null;
        Slot = -1;
    }
}

/// <summary>A tween's state bits, kept in one byte of the engine's arrays.</summary>
internal static class TweenFlags
{
    public const byte Alive = 1, Paused = 2, Started = 4, Unscaled = 8, Yoyo = 16;
    /// <summary>Made so many completion callbacks deep that it waits for the next frame's step.</summary>
    public const byte DeepChain = 32;
}
