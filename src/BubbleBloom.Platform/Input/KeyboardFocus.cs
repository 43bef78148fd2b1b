using System.Numerics;

namespace BubbleBloom.Platform;

/// <summary>
/// The whole game by keyboard. A focus ring sits on one thing that can be pressed on the topmost panel or
/// screen: Tab and Shift+Tab move it in reading order (rows from the top, each row from the left), the arrow
/// keys move it to the nearest one that way; Enter or Space presses it exactly as a click would (the same
/// press and release, so every sound and squash comes with it). A thing that is carried (a chore's tool) is
/// picked up by Space or Enter and brought to the <see cref="CarryArea"/> it works on (her face), the arrow
/// keys move it in steps measured by that area (held, it glides), and Space or Enter lets it go. Esc closes the topmost panel. The ring hides the moment the mouse is used.
/// </summary>
/// <remarks>
/// What can be pressed is what a click at its centre would press now: an interactable button, or an object
/// with a press handler under a collider (a tool or its tip). Something covered by a panel, cut off by a
/// list's viewport or off the screen is not on the list, so the ring keeps to what the player can see.
/// When the thing under the ring goes (a panel closed, a new screen) the ring moves, after a moment, to
/// what is on top: a chore's tool, else the last thing in reading order, where a screen's main button sits.
/// </remarks>
public sealed class KeyboardFocus
{
    /// <summary>How far an arrow press moves a carried tool where there is no <see cref="CarryArea"/>, in screen units (the screen is 1080 wide).</summary>
    public const float StepUnits = 40f;
    /// <summary>How far an arrow press moves a carried tool over a <see cref="CarryArea"/>, as a share of its width.</summary>
    public const float StepShare = 1f / 16f;
    /// <summary>How fast a held arrow glides a carried tool, in steps a second.</summary>
    public const float GlideStepsPerSecond = 13.5f;
    /// <summary>The glide where there is no <see cref="CarryArea"/>, in screen units a second.</summary>
    public const float GlideUnitsPerSecond = StepUnits * GlideStepsPerSecond;
    /// <summary>How long an arrow is held before the tool glides.</summary>
    public const double GlideDelaySeconds = 0.25;
    /// <summary>How long after the game took a carried tool away a Space or Enter still only lets go.</summary>
    public const double LetGoGraceSeconds = 1.5;
    /// <summary>How long after its thing went the ring moves to what is on top.</summary>
    public const double RefocusSeconds = 0.35;
    /// <summary>How often a ring the game placed looks for something better that came out since (a Next button).</summary>
    public const double BetterLookSeconds = 0.25;

    private readonly GameWorld world;
    private readonly Queue<KeyPress> queue = new();
    private readonly double[] heldSince = new double[Enum.GetValues<GameKey>().Length];
    private readonly bool[] held = new bool[Enum.GetValues<GameKey>().Length];
    private readonly bool[] heldByScript = new bool[Enum.GetValues<GameKey>().Length];
    private Vector2 carryPixel;
    private CarryArea? carryArea;
    private double seenAt = double.NaN;
    private double lookedAt = double.NegativeInfinity;
    private bool autoPlaced;
    private double takenAt = double.NegativeInfinity;

    internal KeyboardFocus(GameWorld world) => this.world = world;

    /// <summary>The thing the ring is on (shown or not).</summary>
    public GameObject? Focused { get; private set; }

    /// <summary>Whether the player is using the keyboard: the ring is drawn while this holds and its thing can be pressed.</summary>
    public bool RingShown { get; private set; }

    /// <summary>The tool carried by the keys now, or null.</summary>
    public GameObject? Carried { get; private set; }

    /// <summary>The thing to draw the ring around this frame, or null when no ring is to be seen.</summary>
    public GameObject? RingTarget { get; private set; }

    /// <summary>Queues a press for the next frame's input step (hosts and scripts).</summary>
    public void Enqueue(KeyPress press) => queue.Enqueue(press);

    /// <summary>
    /// Whether a key is held; an arrow held past a moment glides a carried tool. The window and a script
    /// each say what they hold (<paramref name="scripted"/>): a key is held while either holds it.
    /// </summary>
    public void SetHeld(GameKey key, bool down, bool scripted = false)
    {
        var i = (int)key;
        var was = IsHeld(i);
        (scripted ? heldByScript : held)[i] = down;
        if (!was && IsHeld(i)) heldSince[i] = world.Clock.RealTime;
    }

    private bool IsHeld(int i) => held[i] || heldByScript[i];

    /// <summary>The mouse is in use: the ring hides and a carried tool is the mouse's now.</summary>
    public void MouseUsed()
    {
        RingShown = false;
        RingTarget = null;
        Carried = null;
    }

    /// <summary>The frame's key step: queued presses, a held arrow's glide, and where the ring is.</summary>
    internal void Process()
    {
        if (Carried != null && (!Carried.ActiveInHierarchy || Carried.IsDestroyed || world.Pointer.Pressed != Carried))
        {
            // The chore put its tool away (or the press did not take it): the keys let go, and the Space
            // the player presses to let go next is theirs to press, not a press of whatever the ring is on.
            LetGo();
            takenAt = world.Clock.RealTime;
        }
        while (queue.Count > 0) Handle(queue.Dequeue());
        if (Carried != null) Glide();
        PlaceRing();
    }

    private void Handle(KeyPress press)
    {
        switch (press.Key)
        {
            case GameKey.Escape:
                LetGo();
                EscapeKey.Press(world);
                break;
            case GameKey.Tab:
                LetGo();
                Step(press.Shift ? -1 : 1);
                break;
            case GameKey.Left or GameKey.Right or GameKey.Up or GameKey.Down:
                if (Carried != null) MoveCarried(Direction(press.Key) * StepPixels());
                else Arrow(Direction(press.Key));
                break;
            case GameKey.Enter or GameKey.Space:
                if (Carried != null) LetGo();
                else if (world.Clock.RealTime - takenAt < LetGoGraceSeconds) takenAt = double.NegativeInfinity;
                else Activate(press.Key);
                break;
        }
    }

    /// <summary>A direction on the screen in pixels (y down).</summary>
    private static Vector2 Direction(GameKey k) => k switch
    {
        GameKey.Left => new(-1, 0),
        GameKey.Right => new(1, 0),
        GameKey.Up => new(0, -1),
        _ => new(0, 1),
    };

    private void Step(int delta)
    {
        var all = Candidates();
        if (all.Count == 0) { Focus(null); return; }
        var at = IndexOf(all, Focused);
        if (at >= 0 && !RingShown) { Focus(all[at].Target); return; }
        at = at < 0 ? (delta > 0 ? 0 : all.Count - 1) : (at + delta + all.Count) % all.Count;
        Focus(all[at].Target);
    }

    private void Arrow(Vector2 dir)
    {
        var all = Candidates();
        var at = IndexOf(all, Focused);
        if (at < 0 || !RingShown) { Step(1); return; }
        var from = all[at].Rect;
        int best = -1;
        var bestScore = float.MaxValue;
        for (var i = 0; i < all.Count; i++)
        {
            if (i == at) continue;
            var r = all[i].Rect;
            var d = r.Center - from.Center;
            var ahead = Vector2.Dot(d, dir);
            if (ahead <= 1f) continue;
            // Things in the same row (or column) come first: the cross distance counts only where they do not
            // overlap. A sliver of overlap (a page arrow's edge beside the last column) makes no column.
            var aligned = dir.X != 0
                ? Overlap(r.Y, r.Height, from.Y, from.Height) > 0.25f * Math.Min(r.Height, from.Height)
                : Overlap(r.X, r.Width, from.X, from.Width) > 0.25f * Math.Min(r.Width, from.Width);
            var across = aligned ? 0f : MathF.Abs(dir.X != 0 ? d.Y : d.X);
            var score = ahead + across * 3f;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        if (best >= 0) Focus(all[best].Target);
    }

    private static float Overlap(float a, float aLength, float b, float bLength) =>
        Math.Min(a + aLength, b + bLength) - Math.Max(a, b);

    private void Activate(GameKey key)
    {
        var all = Candidates();
        var at = IndexOf(all, Focused);
        // Space in a chore picks up its tool, unless the player moved the ring elsewhere.
        if (key == GameKey.Space && (at < 0 || !RingShown || autoPlaced) && FirstTool(all) is { } tool) { Press(tool); return; }
        if (at >= 0 && RingShown) { Press(all[at]); return; }
        Step(1);
    }

    private void Press(Candidate c)
    {
        Focus(c.Target);
        var pointer = world.Pointer;
        pointer.EnqueueFromKeys(new PointerEvent(PointerPhase.Down, c.Pixel));
        if (c.Carry)
        {
            Carried = c.Target;
            carryPixel = c.Pixel;
            // The tool comes to the area it works on (her face), to the same point of it at every window shape.
            carryArea = Area();
            if (carryArea != null) MoveCarried(carryArea.Pixel() - carryPixel);
        }
        else pointer.EnqueueFromKeys(new PointerEvent(PointerPhase.Up, c.Pixel));
    }

    private void LetGo()
    {
        if (Carried == null) return;
        if (world.Pointer.IsDown) world.Pointer.EnqueueFromKeys(new PointerEvent(PointerPhase.Up, carryPixel));
        Carried = null;
    }

    private void Glide()
    {
        // Each key glides for the part of this frame past its delay, so a hold covers the same ground
        // whatever the frame rate: a slow frame that crosses the delay does not glide its whole length.
        var now = world.Clock.RealTime;
        var glide = Vector2.Zero;
        foreach (var k in new[] { GameKey.Left, GameKey.Right, GameKey.Up, GameKey.Down })
        {
            var past = now - heldSince[(int)k] - GlideDelaySeconds;
            if (IsHeld((int)k) && past > 0) glide += Direction(k) * (float)Math.Min(world.Clock.UnscaledDeltaTime, past);
        }
        if (glide == Vector2.Zero) return;
        MoveCarried(glide * GlideStepsPerSecond * StepPixels());
    }

    /// <summary>An arrow step in pixels: a share of the carry area's width, so it covers the same part of her face in every arrangement.</summary>
    private float StepPixels() =>
        carryArea is { IsActiveAndEnabled: true } a ? StepShare * a.PixelWidth() : StepUnits * world.Screen.Scale;

    /// <summary>The carry area on show now, or null.</summary>
    private CarryArea? Area()
    {
        foreach (var o in world.AllObjects())
            if (o.ActiveInHierarchy && o.GetComponent<CarryArea>() is { IsActiveAndEnabled: true } a) return a;
        return null;
    }

    private void MoveCarried(Vector2 pixels)
    {
        var s = world.Screen;
        carryPixel = Vector2.Clamp(carryPixel + pixels, new Vector2(s.ViewX, s.ViewY), new Vector2(s.ViewX + s.ViewWidth - 1, s.ViewY + s.ViewHeight - 1));
        world.Pointer.EnqueueFromKeys(new PointerEvent(PointerPhase.Move, carryPixel));
    }

    /// <summary>
    /// Where the game puts the ring by itself: on a chore's tool (Space then picks it up at once), else on
    /// what the screen marks as its <see cref="DefaultFocus"/> (the highest priority shown), else on the last
    /// thing in reading order, where a screen's main button usually sits (Play, Continue, a panel's OK).
    /// </summary>
    private static GameObject? Preferred(List<Candidate> all)
    {
        if (all.Count == 0) return null;
        if (FirstTool(all) is { } tool) return tool.Target;
        GameObject? marked = null;
        var best = int.MinValue;
        foreach (var c in all)
            if (c.Target.GetComponent<DefaultFocus>() is { Enabled: true } d && d.Priority >= best)
            {
                best = d.Priority;
                marked = c.Target;
            }
        return marked ?? all[^1].Target;
    }

    private static Candidate? FirstTool(List<Candidate> all)
    {
        foreach (var c in all)
            if (c.Carry) return c;
        return null;
    }

    private void Focus(GameObject? target, bool auto = false)
    {
        autoPlaced = auto;
        Focused = target;
        RingShown = target != null;
        seenAt = double.NaN;
    }

    /// <summary>The ring is drawn on its thing while a click there would press it; when it has gone, the ring moves on.</summary>
    private void PlaceRing()
    {
        RingTarget = null;
        if (!RingShown) return;
        if (Focused != null && (Carried == Focused || IsPressable(Focused)))
        {
            RingTarget = Focused;
            seenAt = world.Clock.RealTime;
            // Placed by the game, not the player: what comes out later (a chore's tool, a Next button) takes the
            // ring. Looked for by the clock rather than every so many frames, so slow frames find it as soon.
            if (autoPlaced && Carried == null && world.Clock.RealTime - lookedAt >= BetterLookSeconds)
            {
                lookedAt = world.Clock.RealTime;
                if (Preferred(Candidates()) is { } better && better != Focused)
                {
                    Focus(better, auto: true);
                    RingTarget = Focused;
                }
            }
            return;
        }
        // The thing went after the last frame that saw it (a panel switched off in that frame's update): the
        // moment counts from there, not from the frame that found it gone, so slow frames do not make it longer.
        var now = world.Clock.RealTime;
        if (double.IsNaN(seenAt)) { seenAt = now; return; }
        if (now - seenAt < RefocusSeconds - GameClock.Tolerance) return;
        var all = Candidates();
        if (all.Count == 0) return;
        Focus(Preferred(all), auto: true);
        RingTarget = Focused;
    }

    private bool IsPressable(GameObject target)
    {
        if (!target.ActiveInHierarchy || target.IsDestroyed) return false;
        foreach (var o in target.SelfAndDescendants())
            if (o.ActiveInHierarchy && CandidateFor(o) is { } c && c.Target == target) return true;
        return false;
    }

    private static int IndexOf(List<Candidate> all, GameObject? o)
    {
        if (o == null) return -1;
        for (var i = 0; i < all.Count; i++) if (all[i].Target == o) return i;
        return -1;
    }

    /// <summary>A thing that can be pressed: where a press lands on it, its bounds, and whether it is carried.</summary>
    public readonly record struct Candidate(GameObject Target, Vector2 Pixel, PixelRect Rect, bool Carry);

    /// <summary>
    /// What can be pressed now on the topmost panel or screen, in reading order: rows from the top, each from
    /// the left. A panel is what lies under a full-screen blocker (the dimmed backdrop a pop-up lays down); the
    /// topmost with something to press wins, and what is drawn beside it (a coin counter left uncovered) waits.
    /// </summary>
    public List<Candidate> Candidates()
    {
        var found = new List<(Candidate C, GameObject? Cover)>();
        var seen = new HashSet<GameObject>();
        GameObject? cover = null;
        foreach (var o in world.AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            if (o.GetComponent<PointerBlocker>() is { Enabled: true } && EscapeKey.CoversScreen(world, o)) cover = o;
            if (CandidateFor(o) is not { } c || !seen.Add(c.Target)) continue;
            found.Add((c, cover != null && EscapeKey.IsUnder(o, cover) ? cover : null));
        }
        GameObject? top = null;
        foreach (var (_, under) in found) if (under != null) top = under;
        var result = new List<Candidate>(found.Count);
        foreach (var (c, under) in found) if (top == null || under == top) result.Add(c);
        return ReadingOrder(result);
    }

    /// <summary>What a click at the middle of <paramref name="o"/> would press, when that is something the keys can press.</summary>
    private Candidate? CandidateFor(GameObject o)
    {
        GameObject? target = null;
        var carry = false;
        if (o.GetComponent<Button>() is { } b && b.IsActiveAndEnabled && b.Interactable && b.AreaSize is { X: > 0, Y: > 0 })
            target = o;
        else if (o.GetComponent<Collider2D>() is { Enabled: true }
            && PointerSystem.PressTarget(o) is { } t && t.GetComponent<Button>() == null && HearsPresses(t))
        {
            target = t;
            carry = true;
        }
        if (target == null) return null;
        var pointer = world.Pointer;
        if (pointer.ScreenRect(o) is not { } r) return null;
        var px = r.Center;
        var s = world.Screen;
        if (px.X < s.ViewX || px.Y < s.ViewY || px.X > s.ViewX + s.ViewWidth || px.Y > s.ViewY + s.ViewHeight) return null;
        if (PointerSystem.PressTarget(pointer.HitTest(world.ScreenToWorld(px))) != target) return null;
        return new Candidate(target, px, pointer.ScreenRect(target) ?? r, carry);
    }

    private static bool HearsPresses(GameObject o)
    {
        foreach (var c in o.Components)
            if (c is IPressRelay && c.IsActiveAndEnabled) return false; // the ring goes to what it passes presses to
        foreach (var c in o.Components)
            if (c is IPointerDownHandler or IPointerDragHandler or IPointerUpHandler && c.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Rows from the top (things whose middles are within half a height of each other share a row), each row from the left.</summary>
    internal static List<Candidate> ReadingOrder(List<Candidate> items)
    {
        items.Sort((a, b) => a.Rect.Center.Y.CompareTo(b.Rect.Center.Y));
        var result = new List<Candidate>(items.Count);
        var row = new List<Candidate>();
        float rowY = 0, rowH = 0;
        foreach (var c in items)
        {
            if (row.Count > 0 && MathF.Abs(c.Rect.Center.Y - rowY) > Math.Min(rowH, c.Rect.Height) / 2f)
            {
                Flush();
            }
            if (row.Count == 0) { rowY = c.Rect.Center.Y; rowH = c.Rect.Height; }
            row.Add(c);
        }
        Flush();
        return result;

        void Flush()
        {
            row.Sort((a, b) => a.Rect.Center.X.CompareTo(b.Rect.Center.X));
            result.AddRange(row);
            row.Clear();
        }
    }
}

/// <summary>
/// Marks where the keyboard's focus ring goes by itself when a screen or panel comes up: of the marked
/// things that can be pressed, the one of highest <see cref="Priority"/> (the later in reading order on a tie).
/// </summary>
public sealed class DefaultFocus : Component
{
    public int Priority { get; set; } = 1;
}
