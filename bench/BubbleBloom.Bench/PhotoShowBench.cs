using BubbleBloom.Desktop.Window;
using BubbleBloom.Game.Showoff;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;

namespace BubbleBloom.Bench;

/// <summary>
/// The final scene's photo in a real window, vsync and the frame cap off: from the press of the camera
/// to the end of the before-and-after, every frame's wall and main-thread time, the capture frame apart.
/// </summary>
public static class PhotoShowBench
{
    public static int Run(string[] args)
    {
        var (w, h) = args.Length > 0 && args[0].Split('x') is [var a, var b] ? (int.Parse(a), int.Parse(b)) : (540, 1200);
        var data = Directory.CreateTempSubdirectory("bubble-photo");
        var logFile = Path.Combine(data.FullName, "frames.tsv");
        var log = new DebugLog();
        var errors = 0;
        log.AddSink(e => { if (e.Level == LogLevel.Error) { errors++; Console.WriteLine(DebugLog.Format(e)); } });
        long pressed, captured = -1, done, previewMade = -1, previewShown = -1;
        try
        {
            using (var host = new RaylibHost(new DesktopOptions(w, h, data.FullName) { VSync = false, Audio = false, FrameCap = false }, log))
            using (var frames = new FrameLog(logFile))
            {
                var app = new GameApp(host, log, seed: 1) { FrameLog = frames };
                var world = app.World;
                world.Scenes.BuildBudgetMs = 6;
                app.Boot("Final");
                Until(app, () => bg_Scene.instance is { } s && s.Bg_Grid.ActiveInHierarchy, 5000);
                for (var i = 0; i < 60; i++) app.Frame();
                var scene = bg_Scene.instance!;
                scene.OnCheckBgChange(3);
                scene.ClickNextone();
                for (var i = 0; i < 30; i++) app.Frame();
                var shot = world.Find("Take_Screenshot", activeOnly: false)!.RequireComponent<Take_Screenshot>();
                pressed = world.Clock.FrameCount + 1;
                shot.TakeScreenShot();
                var logged = 0;
                log.AddSink(e => { if (e.Text.StartsWith("File successfully written", StringComparison.Ordinal) || e.Text.StartsWith("Error writing file", StringComparison.Ordinal)) logged++; });
                // The capture is the frame that draws with the controls gone, 2 s and one frame after the press.
                Until(app, () => world.Capture is not null && shot.screenshot != null, 20000);
                captured = world.Clock.FrameCount;
                // The preview's sprite is made once the photo is saved, and shows once its picture is in the atlas.
                Until(app, () =>
                {
                    if (shot.photoTexture is { } p)
                    {
                        if (previewMade < 0) previewMade = world.Clock.FrameCount;
                        if (previewShown < 0 && host.Graphics.IsReady(p)) previewShown = world.Clock.FrameCount;
                    }
                    return scene.countinue1.ActiveSelf;
                }, 60000);
                done = world.Clock.FrameCount;
            }
            var all = FrameLog.Read(logFile).Where(r => r.Frame >= pressed && r.Frame <= done).ToList();
            var capture = all.Where(r => Math.Abs(r.Frame - captured) <= 1).ToList();
            var rest = all.Where(r => Math.Abs(r.Frame - captured) > 1).ToList();
            Console.WriteLine($"window {w}x{h}, {all.Count} frames from the camera's press to the contest's continue");
            Console.WriteLine($"capture frames: wall {string.Join(", ", capture.Select(r => r.WallMs.ToString("F1")))} ms, main thread {string.Join(", ", capture.Select(r => r.MainMs.ToString("F1")))} ms");
            Console.WriteLine($"other frames: worst wall {rest.Max(r => r.WallMs):F1} ms, worst main thread {rest.Max(r => r.MainMs):F1} ms, over 33 ms {rest.Count(r => r.WallMs > 1000.0 / 30)}, over 16.7 ms {rest.Count(r => r.WallMs > 1000.0 / 60)}");
            foreach (var r in rest.OrderByDescending(r => r.WallMs).Take(6))
                Console.WriteLine($"  slow frame {r.Frame - pressed} after the press: wall {r.WallMs:F1} ms, main thread {r.MainMs:F1} ms ({SmoothBench.Split(r)})");
            // The photo's preview goes into the atlas after the capture: the frames that upload the most.
            var uploads = all.Where(r => r.Frame > captured + 1).OrderByDescending(r => r.Phases.UploadMs).Take(3).ToList();
            Console.WriteLine($"after the capture: worst main thread {all.Where(r => r.Frame > captured + 1).Max(r => r.MainMs):F1} ms, frames uploading over {RaylibGraphics.UploadBudgetMs} ms: {all.Count(r => r.Phases.UploadMs > RaylibGraphics.UploadBudgetMs)}");
            // From the preview's sprite being made to the frame after it shows (its picture is made on a worker meanwhile).
            var preview = all.Where(r => r.Frame >= previewMade && r.Frame <= previewShown + 1).ToList();
            Console.WriteLine($"the preview's picture: made {previewMade - pressed} frames after the press, shown {previewShown - pressed}; its frames' worst main thread {preview.Select(r => r.MainMs).DefaultIfEmpty().Max():F1} ms, upload {preview.Select(r => r.Phases.UploadMs).DefaultIfEmpty().Max():F1} ms");
            foreach (var r in preview.Where(r => r.Frame >= previewShown - 3))
                Console.WriteLine($"  preview frame {r.Frame - pressed} after the press: main thread {r.MainMs:F1} ms ({SmoothBench.Split(r)})");
            foreach (var r in uploads)
                Console.WriteLine($"  upload frame {r.Frame - pressed} after the press: main thread {r.MainMs:F1} ms ({SmoothBench.Split(r)})");
            foreach (var r in capture)
                Console.WriteLine($"  capture-side frame {r.Frame - pressed} after the press: {SmoothBench.Split(r)}");
            var captureMain = capture.Max(r => r.MainMs);
            var median = rest.Select(r => r.MainMs).Order().ElementAt(rest.Count / 2);
            var longest = all.Max(r => r.WallMs);
            Console.WriteLine($"load {BenchLoad.Describe()}");
            Console.WriteLine($"  goal: the capture frame's main thread under 25 ms          {captureMain:F1} ms  {(captureMain < 25 ? "met" : "missed")}");
            Console.WriteLine($"  goal: ... and under 2x the median frame ({median:F2} ms)      {captureMain / median:F1}x  {(captureMain < 2 * median ? "met" : "missed")}");
            Console.WriteLine($"  goal: no frame of the show over 50 ms (wall)              {longest:F1} ms  {(longest < 50 ? "met" : "missed")}");
            return errors == 0 ? 0 : 1;
        }
        finally
        {
            try { data.Delete(true); } catch (IOException) { }
        }
    }

    private static void Until(GameApp app, Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !done(); i++) app.Frame();
    }
}
