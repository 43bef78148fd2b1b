using System.Numerics;
using BubbleBloom.Content.Ads;
using BubbleBloom.Game.Ads;
using BubbleBloom.Game.Audio;
using BubbleBloom.Game.Economy;
using BubbleBloom.Game.Selection;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Scenes;

/// <summary>
/// Every scene and panel of the real game, headless, in windows of every shape: what a player presses is
/// inside the window and nothing covers it, the girl is at least as tall against the window as on the
/// phone's 540x1200, and on a landscape screen the girl and the buttons use the window's width.
/// </summary>
public class WideLayoutTests : IDisposable
{
    private readonly List<string> dirs = new();
    private readonly Xunit.Abstractions.ITestOutputHelper output;

    public WideLayoutTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        this.output = output;
        SharedInstances.Clear();
    }

    public void Dispose()
    {
        SharedInstances.Clear();
        foreach (var dir in dirs) try { Directory.Delete(dir, true); } catch { }
    }

    /// <summary>A moment of play to check: the lines that lead to it, and the card whose buttons are checked (or the whole scene).</summary>
    /// <remarks>
    /// <paramref name="Spread"/>: whether the girl and the buttons must use the width of a landscape screen; the
    /// winner's moment is a presentation, one girl on the podium in the spotlight and one button under her.
    /// </remarks>
    public sealed record Moment(string Name, string[] Lines, string? Card = null, bool Girl = true, bool Spread = true);

    /// <summary>A run of moments, from the scene it boots into.</summary>
    public sealed record Journey(string Boot, string AdsMode, Moment[] Moments);

    private static readonly string[] Rub =
    {
        "press DragObject", "move Bubble_0 0.3", "move Bubble_1 0.3", "move Bubble_3 0.3", "move Bubble_7 0.3",
        "move Bubble_5 0.3", "move Bubble_6 0.3", "move Bubble_2 0.3", "move Bubble_4 0.3", "release",
    };

    public static readonly Dictionary<string, Journey> Journeys = new()
    {
        ["selection"] = new("Splash", "off", new Moment[]
        {
            new("daily reward", new[] { "wait-scene Selection 30", "wait-active Daily_Crossbtn 10", "wait 1" }, "Daily_rewardChild", Girl: false),
            new("selection", new[] { "tap Daily_Crossbtn", "wait 1" }),
            new("settings", new[] { "tap Seettintbn", "wait 1" }, "SettingCard", Girl: false),
            new("gallery", new[] { "key escape", "wait 1", "tap Gallery_btn", "wait 1" }, "GalleryCard", Girl: false),
            new("locked girl", new[] { "key escape", "wait 1", "tap Arrow_Right", "wait 1", "tap Play_btn", "wait 1" }, "InfoCard", Girl: false),
        }),
        ["consent"] = new("Splash", "house", new Moment[]
        {
            new("consent form", new[] { "wait-active Consent_Agree 20", "wait 0.5" }, "ConsentCard", Girl: false),
            // The banners keep their bands: nothing to press under them.
            new("selection with banners", new[] { "tap Consent_Agree", "wait-scene Selection 30", "close-ads 3", "wait-active Daily_Crossbtn 10", "wait 1", "tap Daily_Crossbtn", "wait 2" }),
        }),
        ["spa"] = new("Spa", "off", new Moment[]
        {
            new("lather", new[] { "wait-active Hand_1 10", "wait 1" }),
            new("lather done", Rub.Concat(new[] { "wait-active Next_btn_1 15", "wait 1" }).ToArray()),
            new("face mask", new[] { "tap Next_btn_1", "wait-active Hand_2 10", "wait 1" }),
        }),
        ["makeup"] = new("Makeup", "off", new Moment[]
        {
            new("makeup grid", new[] { "wait 2" }),
            new("makeup settings", new[] { "tap Seettintbn", "wait 1" }, "SettingCard", Girl: false),
        }),
        ["dress"] = new("Dress", "off", new Moment[] { new("dress grid", new[] { "wait 2" }) }),
        ["accessories"] = new("Accessories", "off", new Moment[] { new("accessories grid", new[] { "wait 2" }) }),
        ["final"] = new("Final", "off", new Moment[]
        {
            new("backdrop picker", new[] { "wait-active Bg_3 10", "wait 0.5" }),
            new("camera", new[] { "tap Bg_3", "wait-active Nextbtn1 5", "tap Nextbtn1", "wait-active Camera_btn 5", "wait 0.5" }),
            new("contest", new[] { "tap Camera_btn", "wait-active countinue1 40", "wait 0.3" }),
            new("winner", new[] { "tap countinue1", "wait-active complete_btn 15", "wait 0.5" }, Spread: false),
        }),
    };

    public static TheoryData<string> JourneyNames => new(Journeys.Keys);

    /// <summary>The shapes checked: the phone's portrait ones and the desktop's wide, very wide and squarish ones.</summary>
    private static readonly (int W, int H)[] Shapes = { (540, 1200), (1080, 2400), (1600, 900), (1920, 1080), (2560, 1080), (1024, 768), (1280, 800) };

    /// <summary>What one moment measured at one shape.</summary>
    private sealed record Measure(float GirlShare, List<string> Faults, float WidthShare);

    [Theory]
    [MemberData(nameof(JourneyNames))]
    public void Every_moment_fits_every_window_shape(string journey)
    {
        var plan = Journeys[journey];
        var measured = Shapes.ToDictionary(s => s, s => Play(plan, s.W, s.H));
        var faults = new List<string>();
        foreach (var ((w, h), moments) in measured)
        {
            var landscape = w > h;
            for (var i = 0; i < plan.Moments.Length; i++)
            {
                var moment = plan.Moments[i];
                var m = moments[i];
                output.WriteLine($"{w}x{h} {moment.Name}: girl {m.GirlShare:P0} of the height, span {m.WidthShare:P0} of the width");
                faults.AddRange(m.Faults.Select(f => $"{w}x{h} {moment.Name}: {f}"));
                if (moment.Girl)
                {
                    var phone = measured[(540, 1200)][i].GirlShare;
                    if (m.GirlShare < phone * 0.99f)
                        faults.Add($"{w}x{h} {moment.Name}: the girl is {m.GirlShare:P0} of the window's height, on the phone {phone:P0}");
                    if (landscape && moment.Spread && m.WidthShare < 0.7f)
                        faults.Add($"{w}x{h} {moment.Name}: the girl and the buttons span {m.WidthShare:P0} of the window's width");
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private List<Measure> Play(Journey plan, int width, int height)
    {
        SharedInstances.Clear();
        var dir = Path.Combine(Path.GetTempPath(), "bb-wide-" + Guid.NewGuid().ToString("N"));
        dirs.Add(dir);
        var app = new GameApp(new HeadlessHost(dir, width, height), new DebugLog(), seed: 1, new AdSettings { Mode = plan.AdsMode });
        app.Boot(plan.Boot);
        var results = new List<Measure>();
        foreach (var moment in plan.Moments)
        {
            var script = new ScriptRunner(moment.Lines);
            Assert.True(app.Run(script, maxFrames: 200_000) == 0, $"{width}x{height} {moment.Name}: {script.Failure}");
            results.Add(MeasureNow(app.World, moment));
        }
        SharedInstances.Clear();
        return results;
    }

    private static Measure MeasureNow(GameWorld w, Moment moment)
    {
        var faults = new List<string>();
        var window = new PixelRect(0, 0, w.Screen.PixelWidth, w.Screen.PixelHeight);
        var all = w.AllObjects().Where(o => o.ActiveInHierarchy).ToList();
        var card = moment.Card == null ? null : all.LastOrDefault(o => o.Name == moment.Card);
        if (moment.Card != null && card == null) faults.Add($"{moment.Card} is not on the screen");
        var pressables = all.Where(o => Pressable(o) && (card == null || Under(o, card))).ToList();
        if (pressables.Count == 0) faults.Add("nothing to press");
        var spanLeft = float.PositiveInfinity;
        var spanRight = float.NegativeInfinity;
        foreach (var o in pressables)
        {
            if (w.Pointer.ScreenRect(o) is not { } r || r.Width < 2 || r.Height < 2) continue; // shrunk away (a button still to grow in)
            if (OutOfItsList(w, o, r)) continue;
            // A tool waiting off the stage for its turn (the sponge under the screen) is not on show.
            if (r.X >= window.Width || r.Y >= window.Height || r.X + r.Width <= 0 || r.Y + r.Height <= 0) continue;
            if (!Inside(r, window)) faults.Add($"{o.Path} at {r} leaves the window");
            var hit = w.Pointer.HitTest(w.ScreenToWorld(r.Center));
            if (hit == null || !(Under(hit, o) || Under(o, hit) || SameTool(o, hit))) faults.Add($"{o.Path} is covered by {hit?.Path ?? "nothing that takes it"}");
            spanLeft = Math.Min(spanLeft, Math.Max(0, r.X));
            spanRight = Math.Max(spanRight, Math.Min(window.Width, r.X + r.Width));
        }
        // The girls on the screen: the tallest is the girl (the one in the middle of the selection list, the
        // winner); all of them (her rivals in the contest, the girls beside her in the list) count in the span.
        var figures = all.Where(o => o.Name.StartsWith("Character_") && o.Find("Body") is { ActiveInHierarchy: true })
            .Select(o => w.Pointer.ScreenRect(o.Find("Body")!))
            .Where(r => r is { } b && window.Contains(b.Center))
            .Select(r => r!.Value)
            .OrderByDescending(r => r.Height)
            .ToList();
        var girl = figures.FirstOrDefault();
        if (moment.Girl && girl.Height <= 0) faults.Add("no girl on the screen");
        foreach (var figure in figures)
        {
            spanLeft = Math.Min(spanLeft, Math.Max(0, figure.X));
            spanRight = Math.Max(spanRight, Math.Min(window.Width, figure.X + figure.Width));
        }
        var widthShare = spanRight > spanLeft ? (spanRight - spanLeft) / window.Width : 0;
        return new Measure(girl.Height / window.Height, faults, widthShare);
    }

    /// <summary>What a player presses: a button, or a tool picked up by its collider.</summary>
    private static bool Pressable(GameObject o) =>
        o.GetComponent<Button>() is { Enabled: true }
        || (o.GetComponent<Collider2D>() is { Enabled: true } && o.Components.Any(c => c is IPointerDownHandler && c.Enabled));

    /// <summary>A cell scrolled out of its list's view (the selection list's other girls) is not on show.</summary>
    private static bool OutOfItsList(GameWorld w, GameObject o, PixelRect r)
    {
        for (var q = o.Parent; q != null; q = q.Parent)
            if (q.GetComponent<ScrollList>() is { } list && w.Pointer.ScreenRect(q) is { } view && !view.Contains(r.Center)) return true;
        return false;
    }

    /// <summary>A tool's rest (the soap's dish) picks the tool up: the tool over it is what it presses.</summary>
    private static bool SameTool(GameObject rest, GameObject hit) =>
        rest.GetComponent<BubbleBloom.Game.Spa.ToolHandle>() is { Tool: { } tool } && Under(hit, tool.gameObject);

    private static bool Under(GameObject o, GameObject ancestor)
    {
        for (var q = o; q != null; q = q.Parent) if (q == ancestor) return true;
        return false;
    }

    private static bool Inside(PixelRect inner, PixelRect outer, float slack = 1f) =>
        inner.X >= outer.X - slack && inner.Y >= outer.Y - slack
        && inner.X + inner.Width <= outer.X + outer.Width + slack && inner.Y + inner.Height <= outer.Y + outer.Height + slack;
}
