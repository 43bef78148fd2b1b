using BubbleBloom.Hosting;
using System.Diagnostics;
using System.Numerics;
using BubbleBloom.Desktop.Window;
using BubbleBloom.Platform;

namespace BubbleBloom.Bench;

/// <summary>
/// What masked layers and clipped lists cost in the window: a full-screen backdrop and a big paint layer
/// drawn plain, inside one mask, inside sixteen masks, and as two layers with masks of their own; then a
/// long list of 640 picture rows and a list of 320 cells with a label each, in a viewport. Prints the
/// median frame wall time of each and the extra over the plain layer. [WxH] (default 540x1200) [FOLDER for a
/// picture of each case].
/// </summary>
public static class LayerBench
{
    private const int Frames = 480, Warmup = 32;

    public static int Run(string[] args)
    {
        var (w, h) = (540, 1200);
        if (args.Length > 0 && args[0].Split('x') is [var ws, var hs]) (w, h) = (int.Parse(ws), int.Parse(hs));
        Console.WriteLine($"cores {Environment.ProcessorCount}, window {w}x{h}, vsync off");
        using var run = new WindowRun(new DesktopOptions(w, h, Path.GetTempPath()) { VSync = false, FrameCap = false, Audio = false }, _ => { });
        var cases = new (string Name, Action<SceneBuilder> Build)[]
        {
            ("backdrop only", b => Backdrop(b)),
            ("paint layer, plain", b => { Backdrop(b); Layer(b, "paint", 0, masked: false); }),
            ("paint layer inside 1 mask", b => { Backdrop(b); Layer(b, "paint", 1, masked: true); }),
            ("paint layer inside 16 masks", b => { Backdrop(b); Layer(b, "paint", 16, masked: true); }),
            ("two paint layers, masks of their own", b => { Backdrop(b); Layer(b, "face", 8, masked: true); Layer(b, "nose", 8, masked: true, shift: 200); }),
            ("list of 640 picture rows", b => { Backdrop(b); List(b, 640, labels: false); }),
            ("list of 320 cells with a label each", b => { Backdrop(b); List(b, 320, labels: true); }),
        };
        // The cases take turns in rounds, so other load on the machine falls on all of them alike.
        var times = cases.Select(_ => new List<double>()).ToArray();
        var drawTimes = cases.Select(_ => new List<double>()).ToArray();
        var items = new int[cases.Length];
        var rasters = new int[cases.Length];
        const int rounds = 16;
        for (var round = 0; round < rounds; round++)
            for (var c = 0; c < cases.Length; c++)
            {
                var (name, build) = cases[c];
                if (round == 0) run.World.Scenes.Register(name, () => new AdHocScene(name, build));
                run.World.Scenes.LoadNow(name);
                var rastersBefore = run.Host.Renderer.SpriteRasterCount;
                for (var f = 0; f < (Frames + Warmup) / rounds; f++)
                {
                    var start = Stopwatch.GetTimestamp();
                    var dt = run.Host.BeginFrame();
                    run.World.RunFrame(dt);
                    var drawStart = Stopwatch.GetTimestamp();
                    run.Host.Draw(run.World);
                    run.World.AfterDraw(run.Host.ReadFrame);
                    var drawEnd = Stopwatch.GetTimestamp();
                    run.Host.EndFrame();
                    if (f < Warmup / rounds) continue;
                    times[c].Add((Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency);
                    drawTimes[c].Add((drawEnd - drawStart) * 1000.0 / Stopwatch.Frequency);
                }
                items[c] = run.Host.Renderer.List.Items.Count;
                if (round > 0) rasters[c] += run.Host.Renderer.SpriteRasterCount - rastersBefore;
            }
        // A picture of each case, to see that masks and viewports cut what they should: [WxH] [FOLDER].
        if (args.Length > 1)
        {
            Directory.CreateDirectory(args[1]);
            for (var c = 0; c < cases.Length; c++)
            {
                run.World.Scenes.LoadNow(cases[c].Name);
                run.Frame();
                var capture = run.World.Capture.Request();
                run.Frame();
                if (capture.Image is { } image) File.WriteAllBytes(Path.Combine(args[1], $"layers-{c}.png"), new SkiaImageCodec().EncodePng(image));
            }
        }
        // The fastest tenth is the least disturbed by other load on the machine; the extra is taken there too.
        var plain = Median(times[1]);
        var plainFast = Percentile(times[1], 0.1);
        for (var c = 0; c < cases.Length; c++)
        {
            var median = Median(times[c]);
            var fast = Percentile(times[c], 0.1);
            var extra = cases[c].Name.Contains("mask") ? $", {median - plain:+0.00;-0.00} ms (p10 {fast - plainFast:+0.00;-0.00} ms) over the plain layer" : "";
            Console.WriteLine($"{cases[c].Name}: p10 {fast:F2} ms, median {median:F2} ms (of it submitting {Median(drawTimes[c]):F2} ms), p90 {Percentile(times[c], 0.9):F2} ms{extra} ({items[c]} items in the draw list, {rasters[c]} pictures redrawn after the first round)");
        }
        return 0;
    }

    private static double Median(List<double> v) => Percentile(v, 0.5);

    private static double Percentile(List<double> v, double p)
    {
        var s = v.OrderBy(x => x).ToArray();
        return s[Math.Min(s.Length - 1, (int)(p * (s.Length - 1) + 0.5))];
    }

    private static void Backdrop(SceneBuilder b) =>
        WindowArt.Place(b, "backdrop", WindowArt.Svg("backdrop", WindowArt.Backdrop(1080, b.World.Screen.UnitsHeight)), Vector2.Zero);

    /// <summary>A big paint layer over most of the screen, cut by <paramref name="masks"/> round spots of its own mask group.</summary>
    private static void Layer(SceneBuilder b, string group, int masks, bool masked, float shift = 0)
    {
        var holder = b.Create(group + " masks");
        var spotArt = b.Use(WindowArt.Svg("spot", WindowArt.FaceShape));
        for (var i = 0; i < masks; i++)
        {
            var spot = b.Create($"{group} spot {i}", holder);
            spot.LocalPosition = new Vector3(-360 + 240 * (i % 4), shift + 400 - 300 * (i / 4), 0);
            var m = spot.AddComponent<SpriteMask>();
            m.Sprite = spotArt;
            m.Size = new Vector2(220, 270);
            m.Group = group;
        }
        var layer = WindowArt.Place(b, group + " layer", WindowArt.Svg("clay", WindowArt.Clay), new Vector2(0, shift), null, scale: 1.5f);
        layer.LocalScale = new Vector3(1.5f, 6f, 1);
        if (!masked) return;
        var renderer = layer.GetComponent<SpriteRenderer>()!;
        renderer.MaskInteraction = MaskInteraction.VisibleInsideMask;
        renderer.MaskGroup = group;
    }

    /// <summary>A vertical list in a 1000 x 1400 viewport, its rows 150 units apart; most of them lie outside it.</summary>
    private static void List(SceneBuilder b, int rows, bool labels)
    {
        var listObject = b.Create("list");
        var list = listObject.AddComponent<ScrollList>();
        list.ViewportSize = new Vector2(1000, 1400);
        var content = b.Create("content", listObject);
        list.Content = content;
        list.ContentSize = new Vector2(1000, rows * 150f);
        var bubble = b.Use(WindowArt.Svg("bar", WindowArt.Bar));
        for (var i = 0; i < rows; i++)
        {
            var row = b.Create("row" + i, content);
            row.LocalPosition = new Vector3(0, rows * 75f - 75 - 150 * i, 0);
            var image = row.AddComponent<Image>();
            image.Sprite = bubble;
            image.Size = new Vector2(900, 120);
            if (!labels) continue;
            var label = b.Create("label" + i, row).AddComponent<TextLabel>();
            label.Text = "Photo " + i;
            label.FontSize = 44;
            label.Color = Rgba.Hex("#8a4fd6");
        }
        list.VerticalNormalizedPosition = 0.5f;
    }
}
