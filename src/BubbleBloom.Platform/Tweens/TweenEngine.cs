using System.Numerics;
using System.Runtime.CompilerServices;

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
/// frame walks memory in a line instead of chasing one object per tween: 64 bytes of kind, state,
/// ease, times, values and the one reference written into, and, apart, what only some kinds read
/// (a setter's maker, a hop's height, a punch's swings). The <see cref="Tween"/> handle keeps what is
/// read rarely and is not touched by a step until its tween ends. Ended tweens are dropped at the end
/// of the step, and only in a frame in which one ended.
/// </remarks>
public sealed class TweenEngine
{
    /// <summary>Completion callbacks nested deeper than this within one step wait for the next frame (guards endless zero-length chains).</summary>
    private const int MaxChainDepthPerStep = 32;
    /// <summary>Slack on time comparisons: durations come in as floats (0.15f is 0.1500000059 s), frame times as sums of doubles.</summary>
    private const double Epsilon = GameClock.Tolerance;

    private readonly GameWorld world;
    private long step;
    /// <summary>The world's count of destructions when the last step began: targets need looking at only after it moved.</summary>
    private long destructionsSeen = -1;

    // One slot a tween, in the order they were made.
    private int count;
    private TweenState[] states = new TweenState[16];
    private TweenExtra[] extras = new TweenExtra[16];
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
        ref var x = ref extras[t.Slot];
        x.Shape = power;
        x.Repeats = Math.Max(1, jumps);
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
        ref var x = ref extras[t.Slot];
        x.Repeats = Math.Max(1, vibrato);
        x.Shape = Math.Clamp(elasticity, 0f, 1f);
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
        var t = New(TweenKind.Value, owner, owner as GameObject ?? part?.OwnerOrNull, part, setter, duration, new Vector4(to, 0, 0, 0));
        states[t.Slot].From = new Vector4(from, 0, 0, 0);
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
            if (handles[i].Owner != o || !IsLive(i)) continue;
            killed++;
            handles[i].Kill(complete);
        }
        return killed;
    }

    public void Pause(GameObject o)
    {
        for (var i = 0; i < count; i++) if (handles[i].Owner == o) handles[i].Pause();
    }

    public void Resume(GameObject o)
    {
        for (var i = 0; i < count; i++) if (handles[i].Owner == o) handles[i].Play();
    }

    /// <summary>Steps every tween once; called by the main loop after the routines.</summary>
    internal void Update()
    {
        step++;
        var gameNow = world.Clock.Time;
        var realNow = world.Clock.RealTime;
        // Targets destroyed since the last step began (or during this one, by a callback) stop their tweens.
        var since = destructionsSeen;
        destructionsSeen = world.Lifecycle.Destructions;
        // Tweens added during the loop (by callbacks) are stepped in this same pass; the arrays may grow
        // under a callback, so every read goes through the fields. A tween that fails stops, and the
        // loop goes on with the next: the others, and the handler that made it, are not its concern.
        var i = 0;
        while (i < count)
        {
            try
            {
                for (; i < count; i++) StepAt(i, gameNow, realNow, since);
            }
            catch (Exception e)
            {
                SetFlag(i, TweenFlags.Alive, false);
                var t = handles[i];
                Report(t, "tween of '" + Describe(t) + "'", e);
                i++;
            }
        }
        if (anyEnded) Compact();
    }

    private void StepAt(int i, double gameNow, double realNow, long destructionsSince)
    {
        var f = states[i].Flags;
        if ((f & TweenFlags.Alive) == 0) return;
        if (world.Lifecycle.Destructions != destructionsSince && handles[i].TargetGone)
        {
            // Stops silently; dropped at the end of the step.
            SetFlag(i, TweenFlags.Alive, false);
            return;
        }
        if ((f & TweenFlags.Paused) != 0) return;
        if ((f & TweenFlags.DeepChain) != 0 && handles[i].BornInStep == step) return;

        var elapsed = ((f & TweenFlags.Unscaled) != 0 ? realNow : gameNow) - states[i].Start;
        if (elapsed < -Epsilon) return;
        if (elapsed < 0) elapsed = 0;
        if ((f & TweenFlags.Started) == 0) Begin(i);

        // Loops per second rather than seconds a loop: the step multiplies instead of dividing twice.
        var rate = states[i].Rate;
        var loopCount = states[i].Loops;
        long loop;
        double progress;
        var finished = false;
        if (rate == 0)
        {
            finished = loopCount > 0;
            loop = finished ? loopCount - 1 : 0;
            progress = 1;
        }
        else
        {
            var done = Math.Floor((elapsed + Epsilon) * rate);
            if (loopCount > 0 && done >= loopCount)
            {
                finished = true;
                loop = loopCount - 1;
                progress = 1;
            }
            else
            {
                loop = (long)done;
                progress = Math.Clamp(elapsed * rate - done, 0, 1);
            }
        }
        if ((f & TweenFlags.Yoyo) != 0 && (loop & 1) == 1) progress = 1 - progress;
        Apply(i, (float)progress);

        if (!finished || !IsLive(i)) return;
        var t = handles[i];
        t.Finish();
        RunCompleted(t, Math.Max(0, elapsed - (double)t.DurationSeconds * loopCount));
    }

    /// <summary>The tween begins playing: read the start value from its target.</summary>
    internal void Begin(int i)
    {
        // Nothing here runs game code, so the array stays where it is.
        states[i].Flags |= TweenFlags.Started;
        ref var s = ref states[i];
        var o = s.Into as GameObject;
        var part = s.Into as Component;
        switch (states[i].Kind)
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
        // Only a plain number's setter runs game code (which may make tweens and move the arrays): it runs last.
        var kind = states[i].Kind;
        ref var s = ref states[i];
        var e = kind is TweenKind.PunchScale ? p : Easing.Evaluate(states[i].Ease, p);
        var o = s.Into as GameObject;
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
                ref readonly var x = ref extras[i];
                var v = Xyz(Lerp(s.From, s.To, e));
                v.Y += x.Shape * JumpArc(p, x.Repeats);
                o!.LocalPosition = v;
                break;
            }
            case TweenKind.PunchScale:
            {
                // Its end is the punch.
                ref readonly var x = ref extras[i];
                o!.LocalScale = Xyz(s.From + s.To * Punch(p, x.Repeats, x.Shape));
                break;
            }
            case TweenKind.Fill:
                ((Image)s.Into!).FillAmount = Lerp(s.From.X, s.To.X, e);
                break;
            case TweenKind.FadeImage:
            {
                var image = (Image)s.Into!;
                image.Color = image.Color with { A = Lerp(s.From.X, s.To.X, e) };
                break;
            }
            case TweenKind.FadeText:
            {
                var label = (TextLabel)s.Into!;
                label.Color = label.Color with { A = Lerp(s.From.X, s.To.X, e) };
                break;
            }
            case TweenKind.FadeSprite:
            {
                var sprite = (SpriteRenderer)s.Into!;
                sprite.Color = sprite.Color with { A = Lerp(s.From.X, s.To.X, e) };
                break;
            }
            case TweenKind.ColorImage:
            {
                var c = Lerp(s.From, s.To, e);
                ((Image)s.Into!).Color = new Rgba(c.X, c.Y, c.Z, c.W);
                break;
            }
            case TweenKind.Value:
                RunSetter(i, Lerp(s.From.X, s.To.X, e));
                break;
        }
    }

    /// <summary>Hands a plain number to its setter, which is game code: it runs as its maker's.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void RunSetter(int i, float value)
    {
        var setter = (Action<float>)states[i].Into!;
        var creator = extras[i].Maker;
        var outer = world.Running;
        if (creator == outer)
        {
            setter(value);
            return;
        }
        world.Running = creator;
        try { setter(value); }
        finally { world.Running = outer; }
    }

    /// <summary>Jumps a tween to where its last loop ends (for endless loops: the end of one forward play).</summary>
    internal void ApplyFinal(int i)
    {
        var loops = states[i].Loops;
        var backAtStart = loops > 0 && (states[i].Flags & TweenFlags.Yoyo) != 0 && (loops & 1) == 0;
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
        if (flag == TweenFlags.Unscaled) Retime(i);
    }

    internal void SetEase(int i, Ease ease) => states[i].Ease = ease;

    internal void SetDelay(int i, double seconds)
    {
        handles[i].Delay = seconds;
        Retime(i);
    }

    internal void SetLoops(int i, int loopCount, LoopType type)
    {
        states[i].Loops = loopCount;
        SetFlag(i, TweenFlags.Yoyo, type == LoopType.Yoyo);
    }

    /// <summary>Moves a resumed tween's start on by the time it was held.</summary>
    internal void ShiftStart(int i, double game, double real)
    {
        var t = handles[i];
        t.CreatedGame += game;
        t.CreatedReal += real;
        Retime(i);
    }

    /// <summary>Works out again when the first loop begins on the tween's clock: made, plus the delay.</summary>
    private void Retime(int i)
    {
        var t = handles[i];
        states[i].Start = ((states[i].Flags & TweenFlags.Unscaled) != 0 ? t.CreatedReal : t.CreatedGame) + t.Delay;
    }

    private bool IsLive(int i) => (states[i].Flags & TweenFlags.Alive) != 0 && !handles[i].TargetGone;

    private void Report(Tween t, string step, Exception e)
    {
        if (t.Creator != null) world.ReportFailure(t.Creator, "the " + step, e);
        else world.ReportFailure("The " + step, e);
    }

    // A missing target stops the handler that asked for the tween, at that step.
    private Tween ForObject(TweenKind kind, GameObject? o, float duration, Vector4 end) =>
        New(kind, o ?? throw Missing(kind, "object"), o, null, o, duration, end);

    private Tween ForPart(TweenKind kind, Component? part, float duration, Vector4 end) =>
        New(kind, part ?? throw Missing(kind, "component"), part.OwnerOrNull, part, part, duration, end);

    private static MissingReferenceException Missing(TweenKind kind, string what) =>
        new($"The {what} of a {kind} tween is missing.");

    /// <param name="into">What the step writes into: the object, the component, or a plain number's setter.</param>
    private Tween New(TweenKind kind, object target, GameObject? owner, Component? part, object into, float duration, Vector4 end)
    {
        var depth = inCallback ? callbackDepth : 0;
        var t = new Tween(this, kind, target, owner, part, duration, end)
        {
            ChainDepth = depth,
            BornInStep = step,
            Creator = world.Running,
            CreatedGame = inCallback ? callbackGame : world.Clock.Time,
            CreatedReal = inCallback ? callbackReal : world.Clock.RealTime,
        };
        if (count == handles.Length)
        {
            var size = count * 2;
            Array.Resize(ref states, size);
            Array.Resize(ref extras, size);
            Array.Resize(ref handles, size);
        }
        var i = count++;
        t.Slot = i;
        handles[i] = t;
        states[i] = new TweenState
        {
            Kind = kind,
            Flags = (byte)(TweenFlags.Alive | (depth > MaxChainDepthPerStep ? TweenFlags.DeepChain : 0)),
            Ease = Ease.OutQuad,
            Loops = 1,
            Start = t.CreatedGame,
            Rate = t.DurationSeconds > 0f ? 1.0 / t.DurationSeconds : 0,
            To = end,
            Into = into,
        };
        extras[i] = new TweenExtra { Maker = t.Creator, Shape = 1f, Repeats = 1 };
        // Made for a target already destroyed: it stops as it would have at its first step.
        if (t.TargetGone) SetFlag(i, TweenFlags.Alive, false);
        return t;
    }

    /// <summary>Drops finished and killed tweens, keeping the order of the rest.</summary>
    private void Compact()
    {
        anyEnded = false;
        var kept = 0;
        // A tween whose target went after its turn in this step is stopped, and dropped, by the next one.
        for (var i = 0; i < count; i++)
        {
            if ((states[i].Flags & TweenFlags.Alive) == 0)
            {
                handles[i].Dropped(states[i].Flags);
                continue;
            }
            if (kept != i)
            {
                states[kept] = states[i];
                extras[kept] = extras[i];
                handles[kept] = handles[i];
                handles[kept].Slot = kept;
            }
            kept++;
        }
        // Nothing of a dropped tween is kept alive by the arrays.
        Array.Clear(states, kept, count - kept);
        Array.Clear(extras, kept, count - kept);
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
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Lerp(float a, float b, float e) => e == 1f ? b : a + (b - a) * e;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector4 Lerp(Vector4 a, Vector4 b, float e) => e == 1f ? b : a + (b - a) * e;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);
}

/// <summary>Everything a step reads but for a few kinds' extras: 64 bytes a tween, read in a line.</summary>
internal struct TweenState
{
    public Vector4 From, To;
    /// <summary>When the first loop begins, on the tween's own clock: when it was made, plus its delay.</summary>
    public double Start;
    /// <summary>Loops a second (one over the duration); 0 for a tween with no duration, which lands at once.</summary>
    public double Rate;
    /// <summary>
    /// What the step writes into: the object (scale, position, rotation), the component (fill, fades,
    /// colour) or a plain number's setter. Whether it is still there is asked of the handle, after a destruction.
    /// </summary>
    public object? Into;
    /// <summary>Plays before it ends, or -1 for endless.</summary>
    public int Loops;
    public TweenKind Kind;
    /// <summary>Alive, paused, started... (<see cref="TweenFlags"/>).</summary>
    public byte Flags;
    public Ease Ease;
}

/// <summary>What only some kinds read in a step.</summary>
internal struct TweenExtra
{
    /// <summary>The component whose code a plain number's setter is.</summary>
    public Component? Maker;
    /// <summary>A hop's height, or how far a punch swings back past the start.</summary>
    public float Shape;
    /// <summary>A hop's arcs, or a punch's swings.</summary>
    public int Repeats;
}
