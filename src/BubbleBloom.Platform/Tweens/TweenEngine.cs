using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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
/// What a step reads lives in arrays of 64-byte slots (kind, state, ease, times, values and the one
/// reference written into) and, apart, what only some kinds read (a setter's maker, a hop's height, a
/// punch's swings). The slots are kept in lanes, one a kind and ease, each in the order its tweens were
/// made, so a step takes the same branches tween after tween. A tween is placed in its lane at its first
/// step (its ease is set by then), after every live tween on the same property of the same target: in a
/// later round of lanes when its own lane of this round steps before theirs. Within a round scales and
/// turns step before positions, world moves after local ones (a world move reads its parents as this
/// frame's tweens left them), and plain numbers' setters last. The <see cref="Tween"/> handle keeps what
/// is read rarely and is not touched by a step until its tween ends. Ended tweens are dropped at the end
/// of the step, and only in a frame in which one ended.
/// </remarks>
public sealed class TweenEngine
{
    /// <summary>Completion callbacks nested deeper than this within one step wait for the next frame (guards endless zero-length chains).</summary>
    private const int MaxChainDepthPerStep = 32;
    /// <summary>Slack on time comparisons: durations come in as floats (0.15f is 0.1500000059 s), frame times as sums of doubles.</summary>
    private const double Epsilon = GameClock.Tolerance;
    /// <summary>Lanes a round: a rank of kind (16) times an ease (under 8).</summary>
    private const int LanesPerRound = 128;

    private readonly GameWorld world;
    /// <summary>The world's, read at every tween: whether anything was destroyed since the step began.</summary>
    private readonly Lifecycle lifecycle;
    private long step;
    /// <summary>The world's count of destructions when the last step began: targets need looking at only after it moved.</summary>
    private long destructionsSeen = -1;
    /// <summary>Tweens made so far: a handle's number in the order of making.</summary>
    private long made;

    /// <summary>Tweens made since the last step placed them, in the order they were made.</summary>
    private readonly TweenLane fresh = new(-1);
    /// <summary>The lanes in the order they step; a lane stays once made, so steady frames make none.</summary>
    private readonly List<TweenLane> lanes = new();
    private readonly Dictionary<int, TweenLane> laneByOrder = new();
    /// <summary>For each target's property with live tweens: where the newest of them steps, so one made later is placed after it.</summary>
    private readonly Dictionary<(object Target, TweenProperty Property), PropertyPlace> places = new();
    /// <summary>A tween stopped since the last drop of the ended ones.</summary>
    private bool anyEnded;
    /// <summary>Kept between kills by object, so a kill makes no garbage; null while one is in use.</summary>
    private List<Tween>? killScratch = new();

    // Set while a completion callback runs, so tweens it makes start where the finished one ended.
    private bool inCallback;
    private double callbackGame, callbackReal;
    private int callbackDepth;

    internal TweenEngine(GameWorld world)
    {
        this.world = world;
        lifecycle = world.Lifecycle;
    }

    internal GameClock Clock => world.Clock;

    /// <summary>Tweens running, waiting out a delay or paused.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < fresh.Count; i++) if (IsLive(fresh, i)) n++;
            foreach (var lane in lanes)
                for (var i = 0; i < lane.Count; i++) if (IsLive(lane, i)) n++;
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
        ref var x = ref fresh.Extras[t.Slot];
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
        ref var x = ref fresh.Extras[t.Slot];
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
        fresh.States[t.Slot].From = new Vector3(from, 0, 0);
        return t;
    }

    /// <summary>Stops every tween of the object (and of its components); with complete, they jump to their end first.</summary>
    public int Kill(GameObject o, bool complete = false)
    {
        // Gathered first and killed in the order they were made: tweens that completion callbacks make
        // meanwhile are new and stay, and of two on one property the newer lands last.
        var found = killScratch ?? new List<Tween>();
        killScratch = null;
        try
        {
            Gather(fresh, o, found);
            foreach (var lane in lanes) Gather(lane, o, found);
            if (found.Count > 1) found.Sort(ByMaking);
            foreach (var t in found) t.Kill(complete);
            return found.Count;
        }
        finally
        {
            found.Clear();
            killScratch = found;
        }
    }

    private void Gather(TweenLane lane, GameObject o, List<Tween> found)
    {
        for (var i = 0; i < lane.Count; i++)
            if (lane.Handles[i].Owner == o && IsLive(lane, i)) found.Add(lane.Handles[i]);
    }

    private static readonly Comparison<Tween> ByMaking = (a, b) => a.Number.CompareTo(b.Number);

    public void Pause(GameObject o) => EachOf(o, pause: true);

    public void Resume(GameObject o) => EachOf(o, pause: false);

    private void EachOf(GameObject o, bool pause)
    {
        EachOf(fresh, o, pause);
        foreach (var lane in lanes) EachOf(lane, o, pause);
    }

    private static void EachOf(TweenLane lane, GameObject o, bool pause)
    {
        for (var i = 0; i < lane.Count; i++)
        {
            var t = lane.Handles[i];
            if (t.Owner != o) continue;
            if (pause) t.Pause();
            else t.Play();
        }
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
        foreach (var lane in lanes) lane.Stepped = 0;
        // Tweens made by callbacks during a pass are placed after it and stepped in another, in this same step.
        do
        {
            Place();
            for (var l = 0; l < lanes.Count; l++)
            {
                var lane = lanes[l];
                if (lane.Stepped < lane.Count) StepLane(lane, gameNow, realNow, since);
            }
        } while (fresh.Count > 0);
        if (anyEnded) Compact();
    }

    /// <summary>
    /// Steps a lane's slots not yet stepped. Only placing moves a lane's slots or grows its arrays, and that
    /// waits for the pass to end, so the lane holds still under the callbacks its tweens run. A tween that
    /// fails stops, and the lane goes on with the next: the others, and the handler that made it, are not its concern.
    /// </summary>
    private void StepLane(TweenLane lane, double gameNow, double realNow, long since)
    {
        while (lane.Stepped < lane.Count)
        {
            try
            {
                StepSlots(lane, gameNow, realNow, since);
            }
            catch (Exception e)
            {
                var i = lane.Stepped++;
                SetFlag(lane, i, TweenFlags.Alive, false);
                var t = lane.Handles[i];
                Report(t, "tween of '" + Describe(t) + "'", e);
            }
        }
    }

    /// <summary>The loop itself, apart from the handler above, so that what it counts stays in registers.</summary>
    private void StepSlots(TweenLane lane, double gameNow, double realNow, long since)
    {
        var n = lane.Count;
        for (var i = lane.Stepped; i < n; i++)
        {
            // Where a failure is: the handler drops the tween at it and goes on after it.
            lane.Stepped = i;
            StepAt(lane, i, gameNow, realNow, since);
        }
        lane.Stepped = n;
    }

    private void StepAt(TweenLane lane, int i, double gameNow, double realNow, long destructionsSince)
    {
        ref var s = ref lane.States[i];
        var f = s.Flags;
        if ((f & TweenFlags.Alive) == 0) return;
        if (lifecycle.Destructions != destructionsSince && lane.Handles[i].TargetGone)
        {
            // Stops silently; dropped at the end of the step.
            SetFlag(lane, i, TweenFlags.Alive, false);
            return;
        }
        if ((f & TweenFlags.Paused) != 0) return;
        if ((f & TweenFlags.DeepChain) != 0 && lane.Handles[i].BornInStep == step) return;

        var elapsed = ((f & TweenFlags.Unscaled) != 0 ? realNow : gameNow) - s.Start;
        if (elapsed < -Epsilon) return;
        if (elapsed < 0) elapsed = 0;
        if ((f & TweenFlags.Started) == 0) Begin(lane, i);

        // Loops per second rather than seconds a loop: the step multiplies instead of dividing twice.
        var rate = s.Rate;
        var loopCount = s.Loops;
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
        Apply(lane, i, (float)progress);

        if (!finished || !IsLive(lane, i)) return;
        var t = lane.Handles[i];
        t.Finish();
        RunCompleted(t, Math.Max(0, elapsed - (double)t.DurationSeconds * loopCount));
    }

    /// <summary>
    /// Moves the tweens made since the last placing into their lanes, in the order they were made; those
    /// already stopped are dropped.
    /// </summary>
    private void Place()
    {
        for (var j = 0; j < fresh.Count; j++)
        {
            var t = fresh.Handles[j];
            ref var s = ref fresh.States[j];
            if ((s.Flags & TweenFlags.Alive) == 0)
            {
                t.Dropped(s.Flags);
                continue;
            }
            var inRound = Rank(s.Kind) * 8 + (int)s.Ease;
            ref var place = ref CollectionsMarshal.GetValueRefOrAddDefault(places, (t.Target, PropertyOf(s.Kind)), out var others);
            // After the newest live tween on the same property: in its round if this lane steps after its lane there.
            var round = !others ? 0 : inRound >= place.InRound ? place.Round : place.Round + 1;
            place = new PropertyPlace(round, inRound, place.Live + 1);
            var lane = LaneAt(round * LanesPerRound + inRound);
            var i = lane.Add();
            lane.States[i] = s;
            lane.Extras[i] = fresh.Extras[j];
            lane.Handles[i] = t;
            t.Lane = lane;
            t.Slot = i;
        }
        fresh.Truncate(0);
    }

    private TweenLane LaneAt(int order)
    {
        if (laneByOrder.TryGetValue(order, out var lane)) return lane;
        lane = new TweenLane(order);
        laneByOrder.Add(order, lane);
        var at = lanes.Count;
        while (at > 0 && lanes[at - 1].Order > order) at--;
        lanes.Insert(at, lane);
        return lane;
    }

    /// <summary>Where a kind steps within a round: scales and turns, then local moves, then world moves, then the parts, then plain numbers.</summary>
    private static int Rank(TweenKind kind) => kind switch
    {
        TweenKind.Scale => 0,
        TweenKind.ScaleX => 1,
        TweenKind.ScaleY => 2,
        TweenKind.PunchScale => 3,
        TweenKind.LocalRotate => 4,
        TweenKind.LocalMove => 5,
        TweenKind.LocalMoveX => 6,
        TweenKind.LocalMoveY => 7,
        TweenKind.LocalJump => 8,
        TweenKind.Move => 9,
        TweenKind.Fill => 10,
        TweenKind.FadeImage => 11,
        TweenKind.ColorImage => 12,
        TweenKind.FadeText => 13,
        TweenKind.FadeSprite => 14,
        _ => 15,
    };

    /// <summary>What a kind writes of its target: two kinds writing the same property must keep the order they were made in.</summary>
    private static TweenProperty PropertyOf(TweenKind kind) => kind switch
    {
        TweenKind.Scale or TweenKind.ScaleX or TweenKind.ScaleY or TweenKind.PunchScale => TweenProperty.Scale,
        TweenKind.LocalRotate => TweenProperty.Rotation,
        TweenKind.LocalMove or TweenKind.LocalMoveX or TweenKind.LocalMoveY or TweenKind.LocalJump or TweenKind.Move => TweenProperty.Position,
        TweenKind.Fill => TweenProperty.Fill,
        TweenKind.Value => TweenProperty.Value,
        _ => TweenProperty.Color,
    };

    /// <summary>The tween begins playing: read the start value from its target.</summary>
    internal void Begin(TweenLane lane, int i)
    {
        // Nothing here runs game code, so the array stays where it is.
        ref var s = ref lane.States[i];
        s.Flags |= TweenFlags.Started;
        var o = s.Into as GameObject;
        var part = s.Into as Component;
        switch (s.Kind)
        {
            case TweenKind.Scale:
            case TweenKind.PunchScale:
                s.From = o!.LocalScale;
                break;
            case TweenKind.ScaleX:
                s.From = new Vector3(o!.LocalScale.X, 0, 0);
                break;
            case TweenKind.ScaleY:
                s.From = new Vector3(o!.LocalScale.Y, 0, 0);
                break;
            case TweenKind.LocalMove:
                s.From = o!.LocalPosition;
                break;
            case TweenKind.LocalMoveX:
                s.From = new Vector3(o!.LocalPosition.X, 0, 0);
                break;
            case TweenKind.LocalMoveY:
                s.From = new Vector3(o!.LocalPosition.Y, 0, 0);
                break;
            case TweenKind.Move:
                s.From = o!.Position;
                break;
            case TweenKind.LocalRotate:
            {
                var start = o!.LocalEulerAngles;
                var end = lane.Handles[i].End;
                s.From = start;
                s.To = lane.Handles[i].Mode == RotateMode.Shortest
                    ? start + new Vector3(ShortestTurn(end.X - start.X), ShortestTurn(end.Y - start.Y), ShortestTurn(end.Z - start.Z))
                    : Xyz(end);
                break;
            }
            case TweenKind.LocalJump:
                // The power is in the same local units as the end position.
                s.From = o!.LocalPosition;
                break;
            case TweenKind.Fill:
                s.From = new Vector3(((Image)part!).FillAmount, 0, 0);
                break;
            case TweenKind.FadeImage:
                s.From = new Vector3(((Image)part!).Color.A, 0, 0);
                break;
            case TweenKind.FadeText:
                s.From = new Vector3(((TextLabel)part!).Color.A, 0, 0);
                break;
            case TweenKind.FadeSprite:
                s.From = new Vector3(((SpriteRenderer)part!).Color.A, 0, 0);
                break;
            case TweenKind.ColorImage:
            {
                var c = ((Image)part!).Color;
                s.From = new Vector3(c.R, c.G, c.B);
                lane.Extras[i].AlphaFrom = c.A;
                break;
            }
            case TweenKind.Value:
                break; // its start was given
        }
    }

    /// <summary>Writes the value at linear progress <paramref name="p"/> of the current loop.</summary>
    private void Apply(TweenLane lane, int i, float p)
    {
        // Only a plain number's setter runs game code (which may make tweens, but only placing moves a lane): it runs last.
        ref var s = ref lane.States[i];
        var kind = s.Kind;
        var e = kind is TweenKind.PunchScale ? p : Easing.Evaluate(s.Ease, p);
        // The kind says what the reference is (the makers take nothing else), so it is not asked of the
        // object: the step's first touch of its target is the field it writes.
        var o = Unsafe.As<GameObject>(s.Into);
        switch (kind)
        {
            case TweenKind.Scale:
                o!.LocalScale = Lerp(s.From, s.To, e);
                break;
            case TweenKind.ScaleX:
                o!.LocalScale = o.LocalScale with { X = Lerp(s.From.X, s.To.X, e) };
                break;
            case TweenKind.ScaleY:
                o!.LocalScale = o.LocalScale with { Y = Lerp(s.From.X, s.To.X, e) };
                break;
            case TweenKind.LocalMove:
                o!.LocalPosition = Lerp(s.From, s.To, e);
                break;
            case TweenKind.LocalMoveX:
                o!.LocalPosition = o.LocalPosition with { X = Lerp(s.From.X, s.To.X, e) };
                break;
            case TweenKind.LocalMoveY:
                o!.LocalPosition = o.LocalPosition with { Y = Lerp(s.From.X, s.To.X, e) };
                break;
            case TweenKind.Move:
                o!.Position = Lerp(s.From, s.To, e);
                break;
            case TweenKind.LocalRotate:
                // The last frame lands on the angles asked for, not their turned-around equivalent.
                o!.LocalEulerAngles = e == 1f ? Xyz(lane.Handles[i].End) : Lerp(s.From, s.To, e);
                break;
            case TweenKind.LocalJump:
            {
                ref readonly var x = ref lane.Extras[i];
                var v = Lerp(s.From, s.To, e);
                v.Y += x.Shape * JumpArc(p, x.Repeats);
                o!.LocalPosition = v;
                break;
            }
            case TweenKind.PunchScale:
            {
                // Its end is the punch.
                ref readonly var x = ref lane.Extras[i];
                o!.LocalScale = s.From + s.To * Punch(p, x.Repeats, x.Shape);
                break;
            }
            case TweenKind.Fill:
                Unsafe.As<Image>(s.Into!).FillAmount = Lerp(s.From.X, s.To.X, e);
                break;
            case TweenKind.FadeImage:
            {
                var image = Unsafe.As<Image>(s.Into!);
                image.Color = image.Color with { A = Lerp(s.From.X, s.To.X, e) };
                break;
            }
            case TweenKind.FadeText:
            {
                var label = Unsafe.As<TextLabel>(s.Into!);
                label.Color = label.Color with { A = Lerp(s.From.X, s.To.X, e) };
                break;
            }
            case TweenKind.FadeSprite:
            {
                var sprite = Unsafe.As<SpriteRenderer>(s.Into!);
                sprite.Color = sprite.Color with { A = Lerp(s.From.X, s.To.X, e) };
                break;
            }
            case TweenKind.ColorImage:
            {
                // Its alpha is kept apart, so that every other kind's slot holds three channels, not four.
                var c = Lerp(s.From, s.To, e);
                ref readonly var x = ref lane.Extras[i];
                Unsafe.As<Image>(s.Into!).Color = new Rgba(c.X, c.Y, c.Z, Lerp(x.AlphaFrom, x.AlphaTo, e));
                break;
            }
            case TweenKind.Value:
                RunSetter(lane, i, Lerp(s.From.X, s.To.X, e));
                break;
        }
    }

    /// <summary>Hands a plain number to its setter, which is game code: it runs as its maker's.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void RunSetter(TweenLane lane, int i, float value)
    {
        var setter = Unsafe.As<Action<float>>(lane.States[i].Into!);
        var creator = lane.Extras[i].Maker;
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
    internal void ApplyFinal(Tween t)
    {
        var lane = t.Lane!;
        var i = t.Slot;
        if ((lane.States[i].Flags & TweenFlags.Started) == 0) Begin(lane, i);
        var loops = lane.States[i].Loops;
        var backAtStart = loops > 0 && (lane.States[i].Flags & TweenFlags.Yoyo) != 0 && (loops & 1) == 0;
        Apply(lane, i, backAtStart ? 0f : 1f);
    }

    /// <summary>Runs a finished tween's completion callback; tweens it makes are dated <paramref name="overshoot"/> seconds back, to the finish.</summary>
    internal void RunCompleted(Tween t, double overshoot)
    {
        var action = t.Completed;
        if (action == null) return;
        var unscaled = t.Has(TweenFlags.Unscaled);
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
    internal static byte FlagsOf(Tween t) => t.Lane!.States[t.Slot].Flags;

    internal void SetFlag(Tween t, byte flag, bool on) => SetFlag(t.Lane!, t.Slot, flag, on);

    private void SetFlag(TweenLane lane, int i, byte flag, bool on)
    {
        ref var s = ref lane.States[i];
        if (on) s.Flags |= flag;
        else s.Flags &= unchecked((byte)~flag);
        if (flag == TweenFlags.Alive && !on) anyEnded = true;
        if (flag == TweenFlags.Unscaled) Retime(lane, i);
    }

    /// <summary>A new ease; a tween already placed keeps its lane (and its place among those on its property).</summary>
    internal static void SetEase(Tween t, Ease ease) => t.Lane!.States[t.Slot].Ease = ease;

    internal static void SetDelay(Tween t, double seconds)
    {
        t.Delay = seconds;
        Retime(t.Lane!, t.Slot);
    }

    internal void SetLoops(Tween t, int loopCount, LoopType type)
    {
        t.Lane!.States[t.Slot].Loops = loopCount;
        SetFlag(t, TweenFlags.Yoyo, type == LoopType.Yoyo);
    }

    /// <summary>Moves a resumed tween's start on by the time it was held.</summary>
    internal static void ShiftStart(Tween t, double game, double real)
    {
        t.CreatedGame += game;
        t.CreatedReal += real;
        Retime(t.Lane!, t.Slot);
    }

    /// <summary>Works out again when the first loop begins on the tween's clock: made, plus the delay.</summary>
    private static void Retime(TweenLane lane, int i)
    {
        var t = lane.Handles[i];
        ref var s = ref lane.States[i];
        s.Start = ((s.Flags & TweenFlags.Unscaled) != 0 ? t.CreatedReal : t.CreatedGame) + t.Delay;
    }

    private static bool IsLive(TweenLane lane, int i) => (lane.States[i].Flags & TweenFlags.Alive) != 0 && !lane.Handles[i].TargetGone;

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
            Number = made++,
            ChainDepth = depth,
            BornInStep = step,
            Creator = world.Running,
            CreatedGame = inCallback ? callbackGame : world.Clock.Time,
            CreatedReal = inCallback ? callbackReal : world.Clock.RealTime,
        };
        var i = fresh.Add();
        t.Lane = fresh;
        t.Slot = i;
        fresh.Handles[i] = t;
        fresh.States[i] = new TweenState
        {
            Kind = kind,
            Flags = (byte)(TweenFlags.Alive | (depth > MaxChainDepthPerStep ? TweenFlags.DeepChain : 0)),
            Ease = Ease.OutQuad,
            Loops = 1,
            Start = t.CreatedGame,
            Rate = t.DurationSeconds > 0f ? 1.0 / t.DurationSeconds : 0,
            To = Xyz(end),
            Into = into,
        };
        fresh.Extras[i] = new TweenExtra { Maker = t.Creator, Shape = 1f, Repeats = 1, AlphaTo = end.W };
        // Made for a target already destroyed: it stops as it would have at its first step.
        if (t.TargetGone) SetFlag(fresh, i, TweenFlags.Alive, false);
        return t;
    }

    /// <summary>Drops finished and killed tweens from their lanes, keeping the order of the rest.</summary>
    private void Compact()
    {
        anyEnded = false;
        // A tween whose target went after its turn in this step is stopped, and dropped, by the next one.
        foreach (var lane in lanes)
        {
            var kept = 0;
            for (var i = 0; i < lane.Count; i++)
            {
                var t = lane.Handles[i];
                if ((lane.States[i].Flags & TweenFlags.Alive) == 0)
                {
                    LeavePlace(t, lane.States[i].Kind);
                    t.Dropped(lane.States[i].Flags);
                    continue;
                }
                if (kept != i)
                {
                    lane.States[kept] = lane.States[i];
                    lane.Extras[kept] = lane.Extras[i];
                    lane.Handles[kept] = t;
                    t.Slot = kept;
                }
                kept++;
            }
            if (kept != lane.Count) lane.Truncate(kept);
        }
    }

    /// <summary>A placed tween is dropped: once no live tween is left on its property, the next one made starts in the first round again.</summary>
    private void LeavePlace(Tween t, TweenKind kind)
    {
        var key = (t.Target, PropertyOf(kind));
        ref var place = ref CollectionsMarshal.GetValueRefOrNullRef(places, key);
        if (Unsafe.IsNullRef(ref place)) return;
        if (place.Live > 1) place = place with { Live = place.Live - 1 };
        else places.Remove(key);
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
    private static Vector3 Lerp(Vector3 a, Vector3 b, float e) => e == 1f ? b : a + (b - a) * e;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);
}

/// <summary>Everything a step reads but for a few kinds' extras: 56 bytes a tween, read in a line.</summary>
internal struct TweenState
{
    /// <summary>Three channels: a colour tween's alpha is in its extra.</summary>
    public Vector3 From, To;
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
    /// <summary>A colour tween's alpha, from and to.</summary>
    public float AlphaFrom, AlphaTo;
}

/// <summary>What a tween writes of its target, as far as the order of two tweens on it matters.</summary>
internal enum TweenProperty : byte { Scale, Rotation, Position, Fill, Color, Value }

/// <summary>Where the newest live tween on a target's property steps (its round and its lane within the round), and how many are live on it.</summary>
internal readonly record struct PropertyPlace(int Round, int InRound, int Live);
