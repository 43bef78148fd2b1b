namespace BubbleBloom.Platform;

/// <summary>What a timed routine can wait for. Yielding null waits for the next frame.</summary>
public abstract class WaitInstruction
{
    internal abstract bool Ready(GameWorld world, RoutineResumePoint point);
    internal virtual void Begin(GameWorld world) { }
}

/// <summary>Where in the frame a routine is being resumed.</summary>
internal enum RoutineResumePoint { Frame, EndOfFrame }

/// <summary>Waits a number of seconds of game time (scaled). Always lasts at least one frame.</summary>
public sealed class WaitForSeconds : WaitInstruction
{
    private readonly double seconds;
    private double until;
    public WaitForSeconds(double seconds) => this.seconds = seconds;
    internal override void Begin(GameWorld world) => until = world.Clock.Time + seconds;
    internal override bool Ready(GameWorld world, RoutineResumePoint point) => world.Clock.Time >= until - GameClock.Tolerance;
}

/// <summary>Waits a number of seconds of real time (unscaled). Always lasts at least one frame.</summary>
public sealed class WaitForSecondsRealtime : WaitInstruction
{
    private readonly double seconds;
    private double until;
    public WaitForSecondsRealtime(double seconds) => this.seconds = seconds;
    internal override void Begin(GameWorld world) => until = world.Clock.RealTime + seconds;
    internal override bool Ready(GameWorld world, RoutineResumePoint point) => world.Clock.RealTime >= until - GameClock.Tolerance;
}

/// <summary>Waits until the end of the current frame (after tweens and delayed calls, before drawing).</summary>
public sealed class WaitForEndOfFrame : WaitInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
    internal override bool Ready(GameWorld world, RoutineResumePoint point) => point == RoutineResumePoint.EndOfFrame;
}

/// <summary>Waits until a condition holds, checked once a frame.</summary>
public sealed class WaitUntil : WaitInstruction
{
    private readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
    internal override bool Ready(GameWorld world, RoutineResumePoint point) => condition();
}

/// <summary>Something that finishes later (a scene load, an asset release, a frame capture).</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}

/// <summary>Convenience constructors for waits.</summary>
public static class Wait
{
    public static WaitForSeconds Seconds(double s) => new(s);
    public static WaitForSecondsRealtime Realtime(double s) => new(s);
    public static WaitForEndOfFrame EndOfFrame => WaitForEndOfFrame.Instance;
    public static WaitUntil Until(Func<bool> c) => new(c);
}
