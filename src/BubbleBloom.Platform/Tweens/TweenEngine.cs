using System.Numerics;

namespace BubbleBloom.Platform;

/// <summary>
/// The tween engine: creates, runs and stops tweens, on game time by default. It steps every tween
/// once a frame, after the routines. Tweens made during a frame get their first step in that frame's
/// tween step; tweens made by a completion callback are dated from the moment the finished tween
/// ended, so chains of tweens keep exact time. Tweens on the same property all run; the one made
/// last writes last. A tween whose object is destroyed stops silently; on a switched-off object it
/// keeps running.
/// </summary>
/// <remarks>
/// What a step reads lives in parallel arrays, one slot a tween in the order they were made, so a
/// frame walks memory in a line instead of chasing one object per tween; the <see cref="Tween"/>
/// handle keeps the rest. Ended tweens are dropped at the end of the step, and only in a frame in
/// which one ended.
/// </remarks>
public sealed class TweenEngine
{
    /// <summary>Completion callbacks nested deeper than this within one step wait for the next frame (guards endless zero-length chains).</summary>
    private const int MaxChainDepthPerStep = 32;
    /// <summary>Slack on time comparisons: durations come in as floats (0.15f is 0.1500000059 s), frame times as sums of doubles.</summary>
    private const double Epsilon = GameClock.Tolerance;

    private readonly GameWorld world;
    private long step;

    // One slot a tween, in the order they were made: what a step reads in one array, the handles beside it.
    private int count;
    private TweenState[] states = new TweenState[16];
    private Tween[] handles = new Tween[16];
    /// <summary>A tween stopped since the last drop of the ended ones.</summary>
    private bool anyEnded;

    // Set while a completion callback runs, so tweens it makes start where the finished one ended.
    private bool inCallback;
    private double callbackGame, callbackReal;
    private int callbackDepth;

    internal TweenEngine(GameWorld world) => this.world = world;

    internal GameClock Clock => world.Clock;

    /// <summary>Tweens running, waiting out a delay or paused.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < count; i++) if (IsLive(i)) n++;
            return n;
        }
    }

    public Tween Scale(GameObject o, float uniform, float duration) => ForObject(TweenKind.Scale, o, duration, new Vector4(uniform, uniform, uniform, 0));
    public Tween Scale(GameObject o, Vector3 end, float duration) => ForObject(TweenKind.Scale, o, duration, new Vector4(end, 0));
    public Tween ScaleX(GameObject o, float end, float duration) => ForObject(TweenKind.ScaleX, o, duration, new Vector4(end, 0, 0, 0));
    public Tween ScaleY(GameObject o, float end, float duration) => ForObject(TweenKind.ScaleY, o, duration, new Vector4(end, 0, 0, 0));
    public Tween LocalMove(GameObject o, Vector3 end, float duration) => ForObject(TweenKind.LocalMove, o, duration, new Vector4(end, 0));
    public Tween LocalMoveX(GameObject o, float end, float duration) => ForObject(TweenKind.LocalMoveX, o, duration, new Vector4(end, 0, 0, 0));
    public Tween LocalMoveY(GameObject o, float end, float duration) => ForObject(TweenKind.LocalMoveY, o, duration, new Vector4(end, 0, 0, 0));

    /// <summary>Moves the world position.</summary>
    public Tween Move(GameObject o, Vector3 end, float duration) => ForObject(TweenKind.Move, o, duration, new Vector4(end, 0));

    /// <summary>Turns the local rotation to <paramref name="endEuler"/> degrees; the shortest way turns each axis by at most half a turn.</summary>
    public Tween LocalRotate(GameObject o, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest)
    {
        var t = ForObject(TweenKind.LocalRotate, o, duration, new Vector4(endEuler, 0));
        t.Mode = mode;
        return t;
    }

    /// <summary>
    /// Hops to <paramref name="end"/> (local position): the ease moves it from start to end while
    /// <paramref name="jumps"/> arcs of <paramref name="power"/> local units lift it on y.
    /// </summary>
    public Tween LocalJump(GameObject o, Vector3 end, float power, int jumps, float duration)
    {
        var t = ForObject(TweenKind.LocalJump, o, duration, new Vector4(end, 0));
        t.Power = power;
        t.Repeats = Math.Max(1, jumps);
        return t;
    }

    /// <summary>
    /// Shakes the scale around where it is: start + punch × a sine of <paramref name="vibrato"/> swings
    /// that dies away over the duration. <paramref name="elasticity"/> (0..1) is how far it swings back past
    /// the start. Always ends on the start scale. Runs on linear time; the ease does not bend it.
    /// </summary>
    public Tween PunchScale(GameObject o, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var t = ForObject(TweenKind.PunchScale, o, duration, new Vector4(punch, 0));
        t.Repeats = Math.Max(1, vibrato);
        t.Elasticity = Math.Clamp(elasticity, 0f, 1f);
        return t;
    }

    public Tween Fill(Image image, float end, float duration) => ForPart(TweenKind.Fill, image, duration, new Vector4(end, 0, 0, 0));
    public Tween Fade(Image image, float end, float duration) => ForPart(TweenKind.FadeImage, image, duration, new Vector4(end, 0, 0, 0));
    public Tween Fade(TextLabel label, float end, float duration) => ForPart(TweenKind.FadeText, label, duration, new Vector4(end, 0, 0, 0));
    public Tween Fade(SpriteRenderer renderer, float end, float duration) => ForPart(TweenKind.FadeSprite, renderer, duration, new Vector4(end, 0, 0, 0));
    public Tween Color(Image image, Rgba end, float duration) => ForPart(TweenKind.ColorImage, image, duration, new Vector4(end.R, end.G, end.B, end.A));

    /// <summary>A plain number from one value to another, handed to <paramref name="setter"/> each frame.</summary>
    public Tween Value(object owner, float from, float to, float duration, Action<float> setter)
    {
        if (owner == null) throw Missing(TweenKind.Value, "owner");
        if (setter == null) throw Missing(TweenKind.Value, "setter");
        var part = owner as Component;
        var t = New(TweenKind.Value, owner, owner as GameObject ?? part?.OwnerOrNull, part, duration, new Vector4(to, 0, 0, 0));
        states[t.Slot].From = new Vector4(from, 0, 0, 0);
        t.Setter = setter;
        return t;
    }

    /// <summary>Stops every tween of the object (and of its components); with complete, they jump to their end first.</summary>
    public int Kill(GameObject o, bool complete = false)
    {
        var killed = 0;
        // Tweens that completion callbacks make during this loop are new and stay.
        var n = count;
        for (var i = 0; i < n; i++)
        {
            if (states[i].Owner != o || !IsLive(i)) continue;
            killed++;
            handles[i].Kill(complete);
        }
        return killed;
    }

    public void Pause(GameObject o)
    {
        for (var i = 0; i < count; i++) if (states[i].Owner == o) handles[i].Pause();
    }

    public void Resume(GameObject o)
    {
        for (var i = 0; i < count; i++) if (states[i].Owner == o) handles[i].Play();
    }

    /// <summary>Steps every tween once; called by the main loop after the routines.</summary>
    internal void Update()
    {
        step++;
        var gameNow = world.Clock.Time;
        var realNow = world.Clock.RealTime;
        // Tweens added during the loop (by callbacks) are stepped in this same pass; the arrays may grow
        // under a callback, so every read goes through the fields.
        for (var i = 0; i < count; i++)
        {
            var f = states[i].Flags;
            if ((f & TweenFlags.Alive) == 0) continue;
            if (TargetGone(i))
            {
                // Stops silently; dropped below.
                SetFlag(i, TweenFlags.Alive, false);
                continue;
            }
            if ((f & TweenFlags.Paused) != 0) continue;
            if (states[i].ChainDepth > MaxChainDepthPerStep && handles[i].BornInStep == step) continue;
            try { Step(i, (f & TweenFlags.Unscaled) != 0 ? realNow - states[i].CreatedReal : gameNow - states[i].CreatedGame); }
            catch (Exception e)
            {
                // This tween stops; the others, and the handler that made it, are not its concern.
                SetFlag(i, TweenFlags.Alive, false);
                var t = handles[i];
                Report(t, "tween of '" + Describe(t) + "'", e);
            }
        }
        if (anyEnded) Compact();
    }

    private void Step(int i, double sinceCreated)
    {
        var elapsed = sinceCreated - states[i].Delay;
        if (elapsed < -Epsilon) return;
        if (elapsed < 0) elapsed = 0;
        if ((states[i].Flags & TweenFlags.Started) == 0) Begin(i);

        double d = states[i].Duration;
        var loopCount = states[i].Loops;
        long loop;
        double progress;
        var finished = false;
        if (d <= 0)
        {
            finished = loopCount > 0;
            loop = finished ? loopCount - 1 : 0;
            progress = 1;
        }
        else
        {
            var done = Math.Floor((elapsed + Epsilon) / d);
            if (loopCount > 0 && done >= loopCount)
            {
                finished = true;
                loop = loopCount - 1;
                progress = 1;
            }
            else
            {
                loop = (long)done;
                progress = Math.Clamp((elapsed - done * d) / d, 0, 1);
            }
        }
        if ((states[i].Flags & TweenFlags.Yoyo) != 0 && (loop & 1) == 1) progress = 1 - progress;
        Apply(i, (float)progress);

        if (!finished || !IsLive(i)) return;
        var t = handles[i];
        t.Finish();
        RunCompleted(t, Math.Max(0, elapsed - d * loopCount));
    }

    /// <summary>The tween begins playing: read the start value from its target.</summary>
    internal void Begin(int i)
    {
        // Nothing here runs game code, so the array stays where it is.
        ref var s = ref states[i];
        s.Flags |= TweenFlags.Started;
        var o = s.Owner;
        var part = s.Part;
        switch (s.Kind)
        {
            case TweenKind.Scale:
            case TweenKind.PunchScale:
                s.From = new Vector4(o!.LocalScale, 0);
                break;
            case TweenKind.ScaleX:
                s.From = new Vector4(o!.LocalScale.X, 0, 0, 0);
                break;
            case TweenKind.ScaleY:
                s.From = new Vector4(o!.LocalScale.Y, 0, 0, 0);
                break;
            case TweenKind.LocalMove:
                s.From = new Vector4(o!.LocalPosition, 0);
                break;
            case TweenKind.LocalMoveX:
                s.From = new Vector4(o!.LocalPosition.X, 0, 0, 0);
                break;
            case TweenKind.LocalMoveY:
                s.From = new Vector4(o!.LocalPosition.Y, 0, 0, 0);
                break;
            case TweenKind.Move:
                s.From = new Vector4(o!.Position, 0);
                break;
            case TweenKind.LocalRotate:
            {
                var start = new Vector4(o!.LocalEulerAngles, 0);
                var end = handles[i].End;
                s.From = start;
                s.To = handles[i].Mode == RotateMode.Shortest
                    ? start + new Vector4(ShortestTurn(end.X - start.X), ShortestTurn(end.Y - start.Y), ShortestTurn(end.Z - start.Z), 0)
                    : end;
                break;
            }
            case TweenKind.LocalJump:
                // The power is in the same local units as the end position.
                s.From = new Vector4(o!.LocalPosition, 0);
                break;
            case TweenKind.Fill:
                s.From = new Vector4(((Image)part!).FillAmount, 0, 0, 0);
                break;
            case TweenKind.FadeImage:
                s.From = new Vector4(((Image)part!).Color.A, 0, 0, 0);
                break;
            case TweenKind.FadeText:
                s.From = new Vector4(((TextLabel)part!).Color.A, 0, 0, 0);
                break;
            case TweenKind.FadeSprite:
                s.From = new Vector4(((SpriteRenderer)part!).Color.A, 0, 0, 0);
                break;
            case TweenKind.ColorImage:
            {
                var c = ((Image)part!).Color;
                s.From = new Vector4(c.R, c.G, c.B, c.A);
                break;
            }
            case TweenKind.Value:
                break; // its start was given
        }
    }

    /// <summary>Writes the value at linear progress <paramref name="p"/> of the current loop.</summary>
    private void Apply(int i, float p)
    {
        // Only a plain number's setter runs game code (which may make tweens and move the array): it runs last.
        ref var s = ref states[i];
        var kind = s.Kind;
        var e = kind is TweenKind.PunchScale ? p : Easing.Evaluate(s.Ease, p);
        var o = s.Owner;
        switch (kind)
        {
            case TweenKind.Scale:
                o!.LocalScale = Xyz(Lerp(s.From, s.To, e));
                break;
            case TweenKind.ScaleX:
                o!.LocalScale = o.LocalScale with { X = Lerp(s.From.X, s.To.X, e) };
                break;
            case TweenKind.ScaleY:
                o!.LocalScale = o.LocalScale with { Y = Lerp(s.From.X, s.To.X, e) };
                break;
            case TweenKind.LocalMove:
                o!.LocalPosition = Xyz(Lerp(s.From, s.To, e));
                break;
            case TweenKind.LocalMoveX:
                o!.LocalPosition = o.LocalPosition with { X = Lerp(s.From.X, s.To.X, e) };
                break;
            case TweenKind.LocalMoveY:
                o!.LocalPosition = o.LocalPosition with { Y = Lerp(s.From.X, s.To.X, e) };
                break;
            case TweenKind.Move:
                o!.Position = Xyz(Lerp(s.From, s.To, e));
                break;
            case TweenKind.LocalRotate:
                // The last frame lands on the angles asked for, not their turned-around equivalent.
                o!.LocalEulerAngles = Xyz(e == 1f ? handles[i].End : Lerp(s.From, s.To, e));
                break;
            case TweenKind.LocalJump:
            {
                var v = Xyz(Lerp(s.From, s.To, e));
                var t = handles[i];
                v.Y += t.Power * JumpArc(p, t.Repeats);
                o!.LocalPosition = v;
                break;
            }
            case TweenKind.PunchScale:
            {
                var t = handles[i];
                o!.LocalScale = Xyz(s.From + t.End * Punch(p, t.Repeats, t.Elasticity));
                break;
            }
            case TweenKind.Fill:
                ((Image)s.Part!).FillAmount = Lerp(s.From.X, s.To.X, e);
                break;
            case TweenKind.FadeImage:
            {
                var image = (Image)s.Part!;
                image.Color = image.Color with { A = Lerp(s.From.X, s.To.X, e) };
                break;
            }
            case TweenKind.FadeText:
            {
                var label = (TextLabel)s.Part!;
                label.Color = label.Color with { A = Lerp(s.From.X, s.To.X, e) };
                break;
            }
            case TweenKind.FadeSprite:
            {
                var sprite = (SpriteRenderer)s.Part!;
                sprite.Color = sprite.Color with { A = Lerp(s.From.X, s.To.X, e) };
                break;
            }
            case TweenKind.ColorImage:
            {
                var c = Lerp(s.From, s.To, e);
                ((Image)s.Part!).Color = new Rgba(c.X, c.Y, c.Z, c.W);
                break;
            }
            case TweenKind.Value:
            {
                // The setter is game code: it runs as its maker's.
                var t = handles[i];
                var value = Lerp(s.From.X, s.To.X, e);
                var outer = world.Running;
                world.Running = t.Creator;
                try { t.Setter!(value); }
                finally { world.Running = outer; }
                break;
            }
        }
    }

    /// <summary>Jumps a tween to where its last loop ends (for endless loops: the end of one forward play).</summary>
    internal void ApplyFinal(int i)
    {
        var backAtStart = states[i].Loops > 0 && (states[i].Flags & TweenFlags.Yoyo) != 0 && (states[i].Loops & 1) == 0;
        Apply(i, backAtStart ? 0f : 1f);
    }

    /// <summary>Runs a finished tween's completion callback; tweens it makes are dated <paramref name="overshoot"/> seconds back, to the finish.</summary>
    internal void RunCompleted(Tween t, double overshoot)
    {
        var action = t.Completed;
        if (action == null) return;
        var unscaled = (states[t.Slot].Flags & TweenFlags.Unscaled) != 0;
        var saved = (inCallback, callbackGame, callbackReal, callbackDepth, world.Running);
        inCallback = true;
        callbackGame = world.Clock.Time - (unscaled ? 0 : overshoot);
        callbackReal = world.Clock.RealTime - (unscaled ? overshoot : 0);
        callbackDepth = t.ChainDepth + 1;
        // The callback is its maker's code: what it makes is the maker's too, and so is its fault.
        world.Running = t.Creator;
        try { action(); }
        catch (Exception ex) { Report(t, "completion of the tween of '" + Describe(t) + "'", ex); }
        finally
        {
            (inCallback, callbackGame, callbackReal, callbackDepth, world.Running) = saved;
        }
    }

    // The handle's reads and writes of its slot.
    internal byte FlagsAt(int i) => states[i].Flags;

    internal void SetFlag(int i, byte flag, bool on)
    {
        if (on) states[i].Flags |= flag;
        else states[i].Flags &= unchecked((byte)~flag);
        if (flag == TweenFlags.Alive && !on) anyEnded = true;
    }

    internal void SetEase(int i, Ease ease) => states[i].Ease = ease;
    internal void SetDelay(int i, double seconds) => states[i].Delay = seconds;

    internal void SetLoops(int i, int loopCount, LoopType type)
    {
        states[i].Loops = loopCount;
        SetFlag(i, TweenFlags.Yoyo, type == LoopType.Yoyo);
    }

    /// <summary>Moves a resumed tween's start on by the time it was held.</summary>
    internal void ShiftStart(int i, double game, double real)
    {
        states[i].CreatedGame += game;
        states[i].CreatedReal += real;
    }

    private bool TargetGone(int i)
    {
        var o = states[i].Owner;
        if (o != null && o.IsDestroyed) return true;
        var part = states[i].Part;
        return part != null && part.Destroyed;
    }

    private bool IsLive(int i) => (states[i].Flags & TweenFlags.Alive) != 0 && !TargetGone(i);

    private void Report(Tween t, string step, Exception e)
    {
        if (t.Creator != null) world.ReportFailure(t.Creator, "the " + step, e);
        else world.ReportFailure("The " + step, e);
    }

    // A missing target stops the handler that asked for the tween, at that step.
    private Tween ForObject(TweenKind kind, GameObject? o, float duration, Vector4 end) =>
        New(kind, o ?? throw Missing(kind, "object"), o, null, duration, end);

    private Tween ForPart(TweenKind kind, Component? part, float duration, Vector4 end) =>
        New(kind, part ?? throw Missing(kind, "component"), part.OwnerOrNull, part, duration, end);

    private static MissingReferenceException Missing(TweenKind kind, string what) =>
        new($"The {what} of a {kind} tween is missing.");

    private Tween New(TweenKind kind, object target, GameObject? owner, Component? part, float duration, Vector4 end)
    {
        var t = new Tween(this, kind, target, owner, part, duration, end)
        {
            ChainDepth = inCallback ? callbackDepth : 0,
            BornInStep = step,
            Creator = world.Running,
        };
        if (count == handles.Length)
        {
            Array.Resize(ref states, count * 2);
            Array.Resize(ref handles, count * 2);
        }
        var i = count++;
        t.Slot = i;
        handles[i] = t;
        states[i] = new TweenState
        {
            Kind = kind,
            Flags = TweenFlags.Alive,
            Ease = Ease.OutQuad,
            Loops = 1,
            ChainDepth = t.ChainDepth,
            Duration = t.DurationSeconds,
            CreatedGame = inCallback ? callbackGame : world.Clock.Time,
            CreatedReal = inCallback ? callbackReal : world.Clock.RealTime,
            To = end,
            Owner = owner,
            Part = part,
        };
        return t;
    }

    /// <summary>Drops finished and killed tweens, keeping the order of the rest.</summary>
    private void Compact()
    {
        anyEnded = false;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            if (!IsLive(i))
            {
                handles[i].Dropped(states[i].Flags);
                continue;
            }
            if (kept != i)
            {
                states[kept] = states[i];
                handles[kept] = handles[i];
                handles[kept].Slot = kept;
            }
            kept++;
        }
        // Nothing of a dropped tween is kept alive by the arrays.
        Array.Clear(states, kept, count - kept);
        Array.Clear(handles, kept, count - kept);
        count = kept;
    }

    private static string Describe(Tween t) => t.Owner?.Name ?? t.Target.GetType().Name;

    /// <summary>An angle difference brought within half a turn either way.</summary>
    private static float ShortestTurn(float degrees) => degrees - 360f * MathF.Round(degrees / 360f);

    /// <summary>Height of the hop, 0..1: <paramref name="jumps"/> parabolic arcs over the play, 0 at both ends.</summary>
    private static float JumpArc(float p, int jumps)
    {
        if (p <= 0f || p >= 1f) return 0f;
        var phase = p * jumps;
        var f = phase - MathF.Floor(phase);
        return 4f * f * (1f - f);
    }

    /// <summary>The punch's offset factor: <paramref name="vibrato"/> swings of a sine dying away to 0 at the end.</summary>
    private static float Punch(float p, int vibrato, float elasticity)
    {
        if (p <= 0f || p >= 1f) return 0f;
        var s = MathF.Sin(2f * MathF.PI * vibrato * p);
        if (s < 0f) s *= elasticity;
        return s * (1f - p);
    }

    // Exact at both ends (1 lands on b, not on a + (b - a)), and steady where a equals b.
    private static float Lerp(float a, float b, float e) => e == 1f ? b : a + (b - a) * e;
    private static Vector4 Lerp(Vector4 a, Vector4 b, float e) => e == 1f ? b : a + (b - a) * e;
    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);
}

/// <summary>What a tween's step reads and writes each frame, kept in one array so that the step walks memory in a line.</summary>
internal struct TweenState
{
    public double CreatedGame, CreatedReal;
    public double Delay;
    public Vector4 From, To;
    public GameObject? Owner;
    public Component? Part;
    public float Duration;
    public int Loops;
    public int ChainDepth;
    public TweenKind Kind;
    public byte Flags;
    public Ease Ease;
}
