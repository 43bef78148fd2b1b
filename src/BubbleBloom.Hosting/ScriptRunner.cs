/*
 * Turns each script line into an iterator that is resumed at most once a frame, so a command can
 * spread over frames without a thread. The constructor strips and checks the lines; then
 * BeforeFrame, called ahead of a frame, compiles the line at index through Compile and steps it
 * until it yields, and AfterDraw, called once that frame is drawn, saves the picture a shot asked
 * for. Commands act by queuing pointer and key events or by reading the world's state. A
 * ScriptFailure ends the run through Fail, after which Finished, ExitCode and Failure hold the
 * result.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using BubbleBloom.Platform;

namespace BubbleBloom.Hosting;

/// <summary>
/// Plays a test script against the running game, one command a line ('#' starts a comment).
/// Commands run in order; waits hold the script for frames while the game runs. The script ends
/// with exit code 0 when every line held, or 1 naming the first line that did not.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>
    /// Blank and comment-only lines are gone, but Number keeps the position in the script as given,
    /// counted from 1, so failures name the line a reader sees: after a comment and an empty line,
    /// the first command is number 3.
    /// </summary>
    private readonly List<(int Number, string Text)> lines;
    private int index;
    private IEnumerator<object?>? current;
    /// <summary>
    /// Where the last pointer event was sent, which is where release lets go and where move starts;
    /// (0, 0) before the first one.
    /// </summary>
    private Vector2 pointer;
    private bool pointerDown;
    private string? pendingShot;
    private GameWorld? world;

    /// <summary>Yielded by a command that wants the frame it is in saved after drawing.</summary>
    private sealed record Shot(string File);

    public ScriptRunner(IEnumerable<string> scriptLines)
    {
        lines = scriptLines
            .Select((t, i) => (Number: i + 1, Text: StripComment(t).Trim()))
            .Where(l => l.Text.Length > 0)
            .ToList();
        // A line that cannot mean anything fails the script before the game runs a frame for it.
        for (var i = 0; i < lines.Count && malformed == null; i++)
        {
            try { CheckLine(lines[i].Text); }
            catch (ScriptFailure f) { malformed = (i, f.Message); }
        }
    }

    /// <summary>The longest wait or timeout a line may give, in seconds: an hour of game time.</summary>
    public const double LongestWait = 3600;

    /// <summary>The timeout of <c>wait-scene</c>, <c>wait-log</c> and <c>wait-active</c> when the line gives none.</summary>
    public const double DefaultTimeout = 60;

    private readonly (int Index, string Reason)? malformed;

    public static ScriptRunner FromFile(string path) => new(File.ReadAllLines(path));

    public bool Finished { get; private set; }
    public int ExitCode { get; private set; }
    public string? Failure { get; private set; }

    private static string StripComment(string line)
    {
        // The cut comes before Split looks at quotes, so a '#' inside double quotes starts a
        // comment as well.
        var hash = line.IndexOf('#');
        return hash >= 0 ? line[..hash] : line;
    }

    /// <summary>Runs commands until one has to wait for a later frame.</summary>
    public void BeforeFrame(GameWorld w)
    {
        world = w;
        if (malformed is { } bad && !Finished)
        {
            // Fail names the line at index, so it is moved to the bad line first; no earlier
            // command has run.
            index = bad.Index;
            Fail(bad.Reason);
            return;
        }
        // Commands that end without yielding let the next one start in the same frame, so a row of
        // expect lines all look at the same state.
        while (!Finished)
        {
            if (current == null)
            {
                if (index >= lines.Count) { Finish(0, null); return; }
                // Compile reads some arguments at once, which can throw here, while the bodies of
                // the iterators wait for the first MoveNext below.
                try { current = Compile(lines[index].Text).GetEnumerator(); }
                catch (ScriptFailure f) { Fail(f.Message); return; }
            }
            bool more;
            try { more = current.MoveNext(); }
            catch (ScriptFailure f) { Fail(f.Message); return; }
            catch (Exception e) { Fail(e.GetType().Name + ": " + e.Message); return; }
            if (Finished) return;
            if (!more) { current = null; index++; continue; }
            if (current.Current is Shot shot) pendingShot = shot.File;
            return; // wait for the next frame
        }
    }

    /// <summary>After the frame was drawn: saves a screenshot that a command asked for.</summary>
    public void AfterDraw(Func<RgbImage> readFrame)
    {
        if (pendingShot == null) return;
        var file = pendingShot;
        // Cleared before the save, so a save that throws is not tried again. The shot command has
        // not been stepped past yet, so index still names its line if Fail is called.
        pendingShot = null;
        try { PngFile.Save(readFrame(), file); }
        catch (Exception e) { Fail($"could not save {file}: {e.Message}"); }
    }

    private void Finish(int code, string? failure)
    {
        Finished = true;
        ExitCode = code;
        Failure = failure;
    }

    private void Fail(string reason)
    {
        var line = index < lines.Count ? lines[index] : (0, "");
        Finish(1, $"script line {line.Item1} failed: {line.Item2}: {reason}");
    }

    private sealed class ScriptFailure : Exception
    {
        public ScriptFailure(string message) : base(message) { }
    }

    private GameWorld W => world!;

    /// <summary>
    /// Not an iterator itself: the switch runs at once and picks the iterator for the verb. Times
    /// and timeouts are parsed here, but the conditions are lambdas that look at the world afresh
    /// at each test. Unlike wait-log, expect-log keeps a trailing number as part of its text, since
    /// it has no timeout.
    /// </summary>
    private IEnumerable<object?> Compile(string text)
    {
        var words = Split(text);
        var verb = words[0];
        var args = words.Skip(1).ToArray();
        return verb switch
        {
            "wait" => WaitSeconds(Seconds(Arg(args, 0))),
            "wait-scene" => WaitFor(() => W.Scenes.Active?.Name == Arg(args, 0), Timeout(args, 1), $"scene {Arg(args, 0)} not reached"),
            "wait-log" => WaitFor(() => W.Log.Contains(TextArg(args)), TextTimeout(args), $"log line '{TextArg(args)}' not seen"),
            "wait-line" => WaitFor(() => W.Log.Count(TextArg(args)) > 0, TextTimeout(args), $"log line exactly '{TextArg(args)}' not seen"),
            "wait-active" => WaitFor(() => W.Find(Arg(args, 0)) != null, Timeout(args, 1), $"{Arg(args, 0)} did not become active"),
            "tap" => Tap(args),
            "drag" => Drag(args),
            "press" => Press(args),
            "move" => Move(args),
            "release" => Release(),
            "hold" => Hold(args),
            "shot" => Once(() => new Shot(Arg(args, 0))),
            "dump" => Once(() => { Dump(Arg(args, 0)); return null; }, instant: true),
            "expect-pref" => Check(() => W.Prefs.Read(Arg(args, 0)) == (int)Number(Arg(args, 1)), () => $"{Arg(args, 0)} is {W.Prefs.Read(Arg(args, 0))}"),
            "expect-log" => Check(() => W.Log.Contains(string.Join(' ', args)), () => "no such log line"),
            "expect-scene" => Check(() => W.Scenes.Active?.Name == Arg(args, 0), () => $"scene is {W.Scenes.Active?.Name ?? "(none)"}"),
            "expect-active" => Check(() => W.Find(Arg(args, 0)) != null, () => "not active"),
            "expect-inactive" => Check(() => W.Find(Arg(args, 0)) == null, () => "is active"),
            "resize" => Resize(args),
            "close-ads" => CloseAds(args.Length > 0 ? Seconds(args[0]) : 0),
            "key" => Key(Arg(args, 0), args.Length > 1 ? Seconds(args[1]) : 0),
            "expect-focus" => Check(() => W.Keys.RingTarget?.Name == Arg(args, 0), () => $"the ring is on {W.Keys.RingTarget?.Name ?? "nothing"}"),
            "quit" => Once(() => { Finish(0, null); return null; }, instant: true),
            _ => throw new ScriptFailure($"unknown command '{verb}'"),
        };
    }

    /// <summary>
    /// Checks a line's words without running it: a known command, the arguments it needs, and every
    /// number a real one (a wait or timeout from 0 to <see cref="LongestWait"/>, a pixel finite).
    /// </summary>
    private static void CheckLine(string text)
    {
        // The world is not at hand here, so object and scene names are left for the run: a tap on
        // a name that does not exist passes this check and fails only in Point.
        var words = Split(text);
        var verb = words[0];
        var args = words.Skip(1).ToArray();
        switch (verb)
        {
            case "wait": Count(args, 1, 1); Seconds(args[0]); break;
            case "wait-scene" or "wait-active": Count(args, 1, 2); if (args.Length > 1) Seconds(args[1]); break;
            case "wait-log" or "wait-line":
                if (TextArg(args).Length == 0) throw new ScriptFailure($"{verb} needs the text to wait for");
                if (args.Length > 1 && IsNumber(args[^1])) Seconds(args[^1]);
                break;
            case "expect-log": if (string.Join(' ', args).Trim().Length == 0) throw new ScriptFailure("expect-log needs the text to look for"); break;
            case "tap" or "press": Count(args, CheckPoint(args, 0), CheckPoint(args, 0)); break;
            case "move" or "hold":
            {
                var used = CheckPoint(args, 0);
                // A hold must give its time, while for a move it is optional: hold Play 1.5 has
                // used = 1 and needs exactly two words.
                if (verb == "hold") Count(args, used + 1, used + 1); else Count(args, used, used + 1);
                if (args.Length > used) Seconds(args[used]);
                break;
            }
            case "drag":
            {
                var used = CheckPoint(args, 0);
                // The second point starts where the first ended. In drag 100 200 Slot 0.5 1 the
                // points take 2 and 1 words, so used is 3 and up to two times may follow: the
                // travel and the hold before release.
                used += CheckPoint(args, used);
                Count(args, used, used + 2);
                foreach (var a in args.Skip(used)) Seconds(a);
                break;
            }
            case "release" or "quit": Count(args, 0, 0); break;
            case "shot" or "dump" or "expect-scene" or "expect-active" or "expect-inactive": Count(args, 1, 1); break;
            case "expect-pref":
                Count(args, 2, 2);
                // Whole numbers in int range only, so the cast to int in Compile loses nothing.
                if (!int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                    throw new ScriptFailure($"'{args[1]}' is not a whole number");
                break;
            case "resize":
                Count(args, 2, 2);
                foreach (var a in args)
                    if (!int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out _)) throw new ScriptFailure($"'{a}' is not a size in pixels");
                break;
            case "key":
                Count(args, 1, 2);
                if (KeyOf(args[0]) == null) throw new ScriptFailure($"unknown key '{args[0]}' ({KeyNames})");
                if (args.Length > 1) Seconds(args[1]);
                break;
            case "expect-focus": Count(args, 1, 1); break;
            case "close-ads": Count(args, 0, 1); if (args.Length > 0) Seconds(args[0]); break;
            default: break; // any other word is named as an unknown command when its line is reached
        }
    }

    private static void Count(string[] args, int least, int most)
    {
        if (args.Length < least) throw new ScriptFailure($"missing argument {args.Length + 1}");
        if (args.Length > most) throw new ScriptFailure($"unexpected '{args[most]}'");
    }

    /// <summary>A point at <paramref name="at"/>: a name, or two finite pixel numbers; returns how many words it takes.</summary>
    private static int CheckPoint(string[] args, int at)
    {
        Arg(args, at);
        // A word that parses as a number is read as the x of a pair, so an object with such a name
        // cannot be pointed at. NaN and Infinity parse too, which is why finiteness is tested
        // separately.
        if (!IsNumber(args[at])) return 1;
        foreach (var s in new[] { args[at], Arg(args, at + 1) })
            if (!double.IsFinite(Number(s))) throw new ScriptFailure($"'{s}' is not a pixel position");
        return 2;
    }

    private static double Seconds(string s)
    {
        var v = Number(s);
        if (!double.IsFinite(v) || v < 0 || v > LongestWait)
            throw new ScriptFailure($"'{s}' is not a time in seconds from 0 to {LongestWait.ToString(CultureInfo.InvariantCulture)}");
        return v;
    }

    /// <summary>Splits on spaces; double quotes group words.</summary>
    private static string[] Split(string text)
    {
        var result = new List<string>();
        var sb = new System.Text.StringBuilder();
        var quoted = false;
        foreach (var ch in text)
        {
            // The quote marks are dropped and only switch grouping, so tap "Play Button" gives tap
            // and Play Button. An empty pair of quotes adds no word, and an unclosed quote runs to
            // the end of the line.
            if (ch == '"') { quoted = !quoted; continue; }
            if (ch == ' ' && !quoted) { if (sb.Length > 0) { result.Add(sb.ToString()); sb.Clear(); } continue; }
            sb.Append(ch);
        }
        if (sb.Length > 0) result.Add(sb.ToString());
        return result.ToArray();
    }

    private static string Arg(string[] args, int i) =>
        i < args.Length ? args[i] : throw new ScriptFailure($"missing argument {i + 1}");

    private static double Number(string s) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw new ScriptFailure($"'{s}' is not a number");

    private static bool IsNumber(string s) => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out _);

    private static double Timeout(string[] args, int i) => i < args.Length ? Seconds(args[i]) : DefaultTimeout;

    /// <summary>wait-log TEXT [S] and wait-line TEXT [S]: the text is every word but a trailing number.</summary>
    private static string TextArg(string[] args) =>
        string.Join(' ', args.Length > 1 && IsNumber(args[^1]) ? args[..^1] : args);

    /// <summary>
    /// Uses the same test as TextArg, so the last word is either text or timeout but not both:
    /// wait-log Level 2 loaded 5 looks for 'Level 2 loaded' for 5 s.
    /// </summary>
    private static double TextTimeout(string[] args) => args.Length > 1 && IsNumber(args[^1]) ? Seconds(args[^1]) : DefaultTimeout;

    /// <summary>
    /// Runs the action at the first step, then holds the script for one frame, unless instant is
    /// set and the result is null; that way dump and quit cost no frame.
    /// </summary>
    private IEnumerable<object?> Once(Func<object?> action, bool instant = false)
    {
        var r = action();
        if (!instant || r != null) yield return r;
    }

    private IEnumerable<object?> Check(Func<bool> condition, Func<string> why)
    {
        if (!condition()) throw new ScriptFailure(why());
        yield break;
    }

    private IEnumerable<object?> WaitSeconds(double seconds)
    {
        // Counted on Clock.Time, while WaitFor, HoldFor and MoveOver go by Clock.RealTime. The
        // tolerance keeps a tiny rounding shortfall from costing an extra frame, and a wait of 0
        // takes no frame.
        var until = W.Clock.Time + seconds;
        while (W.Clock.Time < until - GameClock.Tolerance) yield return null;
    }

    private IEnumerable<object?> WaitFor(Func<bool> condition, double timeout, string failure)
    {
        var until = W.Clock.RealTime + timeout;
        // The condition is tried before the clock: one that already holds costs no frame, and one
        // that comes true on the first frame past the limit still passes. Even a timeout of 0
        // gives the game one frame.
        while (!condition())
        {
            if (W.Clock.RealTime > until) throw new ScriptFailure(failure + $" within {timeout.ToString(CultureInfo.InvariantCulture)} s");
            yield return null;
        }
    }

    /// <summary>A point: an active object's name (its centre on screen) or two pixel numbers; returns how many words it took.</summary>
    private (Vector2 Pixel, int Used) Point(string[] args, int at)
    {
        if (at < args.Length && IsNumber(args[at]))
            return (new Vector2((float)Number(Arg(args, at)), (float)Number(Arg(args, at + 1))), 2);
        var name = Arg(args, at);
        // Resolved when the command runs, not when it is compiled, so the object has to be active
        // by then; its centre is taken once and not followed if it moves.
        var o = W.Find(name) ?? throw new ScriptFailure($"no active object named '{name}'");
        var rect = W.Pointer.ScreenRect(o) ?? throw new ScriptFailure($"'{name}' has no area on screen");
        return (rect.Center, 1);
    }

    private void Send(PointerPhase phase, Vector2 pixel)
    {
        // Remembered for Release and Move, so pointer events must go through here rather than
        // straight to the queue.
        pointer = pixel;
        pointerDown = phase switch { PointerPhase.Down => true, PointerPhase.Up => false, _ => pointerDown };
        W.Pointer.Enqueue(new PointerEvent(phase, pixel));
    }

    private IEnumerable<object?> Tap(string[] args)
    {
        var (p, _) = Point(args, 0);
        Send(PointerPhase.Down, p);
        // Down and up go out in separate frames, and the second yield lets the game handle the
        // release before the next command looks at it.
        yield return null;
        Send(PointerPhase.Up, p);
        yield return null;
    }

    /// <summary>
    /// close-ads [S]: for S seconds (none: just now) answers what the ads put over the game: agrees to the
    /// consent form, waits out the "ad coming" overlay and taps an ad's close button once it shows; then
    /// goes on as soon as nothing of them is up. Nothing to close, nothing happens (a run without ads).
    /// </summary>
    private IEnumerable<object?> CloseAds(double seconds)
    {
        // A run that serves no ads has nothing to wait for.
        if (W.Services.Get<BubbleBloom.Content.Ads.AdSettings>() is not { Mode: not "off" }) yield break;
        var until = W.Clock.Time + seconds;
        // A grace of 15 s past the asked time for ads still up: with ads on, close-ads 5 goes on
        // after 5 s at the earliest and fails once more than 20 s have passed.
        var giveUp = W.Clock.Time + seconds + 15;
        while (true)
        {
            if (W.Clock.Time > giveUp) throw new ScriptFailure("an ad stayed on the screen");
            var up = W.Find("Consent_Agree") ?? W.Find("AdClose");
            if (up != null)
            {
                foreach (var step in Tap(new[] { up.Name })) yield return step;
                continue;
            }
            var coming = W.Find("adloadingImage") != null || W.Find("HouseAd_Interstitial") != null
                || W.Find("HouseAd_Rewarded") != null || W.Find("HouseAd_AppOpen") != null;
            // Something still coming holds the script past the asked time, until it goes, can be
            // closed or giveUp passes.
            if (!coming && W.Clock.Time >= until - GameClock.Tolerance) yield break;
            yield return null;
        }
    }

    private IEnumerable<object?> Press(string[] args)
    {
        var (p, _) = Point(args, 0);
        Send(PointerPhase.Down, p);
        yield return null;
    }

    private IEnumerable<object?> Release()
    {
        Send(PointerPhase.Up, pointer);
        yield return null;
    }

    private IEnumerable<object?> MoveOver(Vector2 from, Vector2 to, double seconds)
    {
        var start = W.Clock.RealTime;
        while (true)
        {
            // Progress follows the clock, not a frame count: a quarter second into a half-second
            // move t is 0.5, the midpoint. The clamp makes the last event land at the end, and a
            // time of 0 jumps there in one event.
            var t = seconds <= 0 ? 1 : Math.Clamp((W.Clock.RealTime - start) / seconds, 0, 1);
            Send(PointerPhase.Move, Vector2.Lerp(from, to, (float)t));
            yield return null;
            if (t >= 1) yield break;
        }
    }

    private IEnumerable<object?> Move(string[] args)
    {
        var (p, used) = Point(args, 0);
        var seconds = used < args.Length ? Number(args[used]) : 0;
        foreach (var step in MoveOver(pointer, p, seconds)) yield return step;
    }

    private IEnumerable<object?> HoldFor(double seconds)
    {
        var until = W.Clock.RealTime + seconds;
        while (W.Clock.RealTime < until - GameClock.Tolerance) yield return null;
    }

    private IEnumerable<object?> Drag(string[] args)
    {
        var (a, usedA) = Point(args, 0);
        // Both points are found before the press, so nothing the press does to the scene can
        // change where the drag ends.
        var (b, usedB) = Point(args, usedA);
        var rest = args.Skip(usedA + usedB).ToArray();
        var seconds = rest.Length > 0 ? Number(rest[0]) : 0.5;
        var hold = rest.Length > 1 ? Number(rest[1]) : 0;
        Send(PointerPhase.Down, a);
        yield return null;
        foreach (var step in MoveOver(a, b, seconds)) yield return step;
        foreach (var step in HoldFor(hold)) yield return step;
        Send(PointerPhase.Up, b);
        yield return null;
    }

    private IEnumerable<object?> Hold(string[] args)
    {
        var (p, used) = Point(args, 0);
        var seconds = Number(Arg(args, used));
        Send(PointerPhase.Down, p);
        yield return null;
        foreach (var step in HoldFor(seconds)) yield return step;
        Send(PointerPhase.Up, p);
        yield return null;
    }

    /// <summary>resize W H: asks the window for W×H pixels and waits (up to 10 s) until the screen has that size.</summary>
    private IEnumerable<object?> Resize(string[] args)
    {
        int w = (int)Number(Arg(args, 0)), h = (int)Number(Arg(args, 1));
        if (w < 64 || h < 64 || w > 16384 || h > 16384) throw new ScriptFailure($"a window of {w}x{h} pixels is out of range");
        var window = W.Services.Get<IWindowControl>() ?? throw new ScriptFailure("this host has no window to resize");
        window.RequestSize(w, h);
        // A host may apply the size only as the next frame begins, as HeadlessHost does, so one
        // frame passes before the size is tested.
        yield return null;
        foreach (var step in WaitFor(() => W.Screen.PixelWidth == w && W.Screen.PixelHeight == h, 10, $"the window did not become {w}x{h}"))
            yield return step;
    }

    private const string KeyNames = "escape, tab, shift+tab, enter, space, left, right, up, down, f11";

    /// <summary>
    /// Null marks an unknown name, which CheckLine turns into a failure before the run. Letter case
    /// is ignored; esc and return work too, though KeyNames lists one spelling for each key.
    /// </summary>
    private static KeyPress? KeyOf(string name) => name.ToLowerInvariant() switch
    {
        "escape" or "esc" => new KeyPress(GameKey.Escape),
        "tab" => new KeyPress(GameKey.Tab),
        "shift+tab" => new KeyPress(GameKey.Tab, Shift: true),
        "enter" or "return" => new KeyPress(GameKey.Enter),
        "space" => new KeyPress(GameKey.Space),
        "left" => new KeyPress(GameKey.Left),
        "right" => new KeyPress(GameKey.Right),
        "up" => new KeyPress(GameKey.Up),
        "down" => new KeyPress(GameKey.Down),
        "f11" => new KeyPress(GameKey.F11),
        _ => null,
    };

    /// <summary>key NAME [HOLD]: the key as the player presses it, held down HOLD seconds (a held arrow glides a carried tool).</summary>
    private IEnumerable<object?> Key(string name, double hold)
    {
        var press = KeyOf(name) ?? throw new ScriptFailure($"unknown key '{name}' ({KeyNames})");
        // F11 goes straight to the window control and is not queued for the game, so it needs a
        // host that offers one.
        if (press.Key == GameKey.F11)
            (W.Services.Get<IWindowControl>() ?? throw new ScriptFailure("this host has no window")).ToggleFullScreen();
        else W.Keys.Enqueue(press);
        if (hold > 0)
        {
            // The key counts as held only while WaitSeconds runs; without the matching call after
            // it, the key would stay down for the commands that follow.
            W.Keys.SetHeld(press.Key, true, scripted: true);
            foreach (var step in WaitSeconds(hold)) yield return step;
            W.Keys.SetHeld(press.Key, false, scripted: true);
        }
        yield return null;
    }

    private void Dump(string file)
    {
        var items = new List<object>();
        // Maps each focus candidate to its place in the order, from 0; objects that are no
        // candidate get a null tabOrder. A target listed twice would make ToDictionary throw and
        // fail the script line.
        var order = W.Keys.Candidates().Select((c, i) => (c.Target, i)).ToDictionary(p => p.Target, p => p.i);
        foreach (var o in W.AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            var r = W.Pointer.ScreenRect(o);
            items.Add(new
            {
                path = o.Path,
                name = o.Name,
                tag = o.Tag,
                rect = r == null ? null : new[] { r.Value.X, r.Value.Y, r.Value.Width, r.Value.Height },
                components = o.Components.Select(c => c.GetType().Name).ToArray(),
                tabOrder = order.TryGetValue(o, out var n) ? n : (int?)null,
            });
        }
        SafeFile.Write(file, System.Text.Encoding.UTF8.GetBytes(JsonSerializer.Serialize(items, new JsonSerializerOptions { WriteIndented = true })));
    }
}
