using System.Numerics;

namespace BubbleBloom.Platform;

public enum Ease { Linear, OutQuad, InBack, OutBack, InOutBack, InOutCirc, OutBounce }

public enum LoopType { Restart, Yoyo }

/// <summary>How a rotation tween reaches its end angles.</summary>
public enum RotateMode { Shortest, Full }

/// <summary>One running animation of a property over time.</summary>
public sealed class Tween
{
    public object Target { get; internal set; } = null!;
    public bool IsActive { get; internal set; } = true;
    public bool IsPaused { get; internal set; }
    public Tween SetEase(Ease ease) => this;
    public Tween SetDelay(float seconds) => this;
    /// <summary>Loops: a count of plays, or -1 for endless.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) => this;
    /// <summary>Runs on real time instead of game time.</summary>
    public Tween SetUnscaled(bool unscaled = true) => this;
    public Tween OnComplete(Action action) => this;
    public void Kill(bool complete = false) => IsActive = false;
}

/// <summary>The tween engine: creates, runs and stops tweens on game time by default.</summary>
public sealed class TweenEngine
{
    private readonly GameWorld world;
    internal TweenEngine(GameWorld world) => this.world = world;

    public int ActiveCount => 0;

    public Tween Scale(GameObject o, float uniform, float duration) => New(o);
    public Tween Scale(GameObject o, Vector3 end, float duration) => New(o);
    public Tween ScaleX(GameObject o, float end, float duration) => New(o);
    public Tween ScaleY(GameObject o, float end, float duration) => New(o);
    public Tween LocalMove(GameObject o, Vector3 end, float duration) => New(o);
    public Tween LocalMoveX(GameObject o, float end, float duration) => New(o);
    public Tween LocalMoveY(GameObject o, float end, float duration) => New(o);
    /// <summary>Moves the world position.</summary>
    public Tween Move(GameObject o, Vector3 end, float duration) => New(o);
    public Tween LocalRotate(GameObject o, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest) => New(o);
    public Tween LocalJump(GameObject o, Vector3 end, float power, int jumps, float duration) => New(o);
    public Tween PunchScale(GameObject o, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) => New(o);
    public Tween Fill(Image image, float end, float duration) => New(image);
    public Tween Fade(Image image, float end, float duration) => New(image);
    public Tween Fade(TextLabel label, float end, float duration) => New(label);
    public Tween Fade(SpriteRenderer renderer, float end, float duration) => New(renderer);
    public Tween Color(Image image, Rgba end, float duration) => New(image);
    /// <summary>A plain number from one value to another, handed to <paramref name="setter"/> each frame.</summary>
    public Tween Value(object owner, float from, float to, float duration, Action<float> setter) => New(owner);

    /// <summary>Stops every tween of the object (and of its components); with complete, they jump to their end first.</summary>
    public int Kill(GameObject o, bool complete = false) => 0;
    public void Pause(GameObject o) { }
    public void Resume(GameObject o) { }

    internal void KillObject(GameObject o) { }
    internal void Update() { }

    private Tween New(object target) => new() { Target = target };
}
