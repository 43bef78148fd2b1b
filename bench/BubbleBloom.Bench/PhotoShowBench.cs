using System.Diagnostics;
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
        var size = args.FirstOrDefault(a => a.Contains('x'));
        var (w, h) = size?.Split('x') is [var a, var b] ? (int.Parse(a), int.Parse(b)) : (540, 1200);
        // --from-window: the capture read from the window within its own frame, as before frames were kept.
        var fromWindow = args.Contains("--from-window");
        // --twice: the capture frame drawn twice in its own frame (into the kept target, then onto the window), as
        // before capture frames were recorded and drawn again in bands after it.
        var twice = args.Contains("--twice");
        // --check: the capture frame is also read from the window as shown, to compare the photo with (slow).
        var check = args.Contains("--check");
        var data = Directory.CreateTempSubdirectory("bubble-photo");
        var logFile = Path.Combine(data.FullName, "frames.tsv");
        var log = new DebugLog();
        var errors = 0;
        log.AddSink(e => { if (e.Level == LogLevel.Error) { errors++; Console.WriteLine(DebugLog.Format(e)); } });
        // The game compiles its code on a worker as it starts; the photo comes long after that is done.
        JitWarmUp.Begin().Join();
        long pressed, captured = -1, inHand, done, previewMade = -1, previewShown = -1, flashed = -1;
        RgbImage? shown = null, photo;
        long shownAt = 0;
        double flashMs = -1;
        string? savedFile = null;
        try
        {
            using (var host = new RaylibHost(new DesktopOptions(w, h, data.FullName) { VSync = false, Audio = false, FrameCap = false }, log))
            using (var frames = new FrameLog(logFile))
            {
                host.Renderer.ReadCapturesFromWindow = fromWindow;
                host.Renderer.RecordCaptureFrames = !twice;
                host.Renderer.KeepShownCaptureFrames = check;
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
                // The capture is the frame that draws with the controls gone, 2 s and one frame after the press:
                // kept and read back over the frames after it, or read from the window in that frame.
                Until(app, () =>
                {
                    if (captured < 0 && (world.Capture.Reading > 0 || shot.screenshot != null))
                    {
                        // Read from the window, the photo is in hand the frame after its own (the screen shown is then that one's).
                        captured = world.Clock.FrameCount - (world.Capture.Reading > 0 ? 0 : 1);
                        shownAt = Stopwatch.GetTimestamp();
                    }
                    return shot.screenshot != null;
                }, 20000);
                inHand = world.Clock.FrameCount;
                // The preview's sprite is made once the photo is saved, and shows once its picture is in the atlas.
                Until(app, () =>
                {
                    if (flashed < 0 && shot.flashImage is { ActiveSelf: true })
                    {
                        flashed = world.Clock.FrameCount;
                        flashMs = Stopwatch.GetElapsedTime(shownAt).TotalMilliseconds;
                    }
                    if (shot.photoTexture is { } p)
                    {
                        if (previewMade < 0) previewMade = world.Clock.FrameCount;
                        if (previewShown < 0 && host.Graphics.IsReady(p)) previewShown = world.Clock.FrameCount;
                    }
                    return scene.countinue1.ActiveSelf;
                }, 60000);
                done = world.Clock.FrameCount;
                photo = shot.screenshot;
                shown = host.Renderer.ShownCaptureFrame;
                if (shot.SavedNumber >= 0) savedFile = PhotoFolder.PathOf(data.FullName, shot.SavedNumber);
                if (check) Console.WriteLine($"the photo against the window in its frame: {Compare(photo, shown)}; its file: {(savedFile == null ? "not saved" : Compare(FromFile(world.Images!, savedFile), shown))}");
            }
            var all = FrameLog.Read(logFile).Where(r => r.Frame >= pressed && r.Frame <= done).ToList();
            // The capture's frames: the one before, the capture frame, and those that read its bands until the photo is in hand.
            var capture = all.Where(r => r.Frame >= captured - 1 && r.Frame <= Math.Max(inHand, captured + 1)).ToList();
            var rest = all.Where(r => r.Frame < captured - 1 || r.Frame > Math.Max(inHand, captured + 1)).ToList();
            var bands = all.Where(r => r.Frame > captured && r.Frame <= inHand).ToList();
            Console.WriteLine($"window {w}x{h}, {all.Count} frames from the camera's press to the contest's continue");
            Console.WriteLine($"capture {(fromWindow ? "read from the window in its frame" : twice ? "drawn twice in its frame, read in bands" : "recorded, drawn again and read in bands")}: frames {captured - 1 - pressed}..{Math.Max(inHand, captured + 1) - pressed} after the press, the photo in hand {inHand - captured} frames after its own; the flash {flashed - captured} frames and {flashMs:F0} ms after the frame shown");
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
            var captureMain = all.Where(r => r.Frame == captured).Max(r => r.MainMs);
            var bandMain = bands.Select(r => r.MainMs).DefaultIfEmpty().Max();
            var median = rest.Select(r => r.MainMs).Order().ElementAt(rest.Count / 2);
            var longest = all.Max(r => r.WallMs);
            Console.WriteLine($"load {BenchLoad.Describe()}");
            Console.WriteLine($"  goal: the capture frame's main thread under 25 ms          {captureMain:F1} ms  {(captureMain < 25 ? "met" : "missed")}");
            Console.WriteLine($"  goal: ... and under 2x the median frame ({median:F2} ms)      {captureMain / median:F1}x  {(captureMain < 2 * median ? "met" : "missed")}");
            Console.WriteLine($"        the frames reading its bands ({bands.Count}): worst main thread {bandMain:F1} ms, {bandMain / median:F1}x the median");
            Console.WriteLine($"  goal: no frame of the show over 50 ms (wall)              {longest:F1} ms  {(longest < 50 ? "met" : "missed")}");
            return errors == 0 ? 0 : 1;
        }
        finally
        {
            try { data.Delete(true); } catch (IOException) { }
        }
    }

    private static string Compare(RgbImage? photo, RgbImage? screen)
    {
        if (photo == null || screen == null) return "nothing to compare";
        if (photo.Width != screen.Width || photo.Height != screen.Height) return $"{photo.Width}x{photo.Height} against {screen.Width}x{screen.Height}";
        var differ = 0;
        var where = new List<string>();
        for (var i = 0; i < photo.Rgb.Length; i += 3)
            if (photo.Rgb[i] != screen.Rgb[i] || photo.Rgb[i + 1] != screen.Rgb[i + 1] || photo.Rgb[i + 2] != screen.Rgb[i + 2])
            {
                if (differ++ < 4) where.Add($"{i / 3 % photo.Width},{i / 3 / photo.Width}: {photo.Rgb[i]},{photo.Rgb[i + 1]},{photo.Rgb[i + 2]} against {screen.Rgb[i]},{screen.Rgb[i + 1]},{screen.Rgb[i + 2]}");
            }
        if (differ > 0) return $"{differ} of {photo.Width * photo.Height} pixels differ, at {string.Join("; ", where)}";
        return differ == 0 ? "the same pixels" : $"{differ} of {photo.Width * photo.Height} pixels differ (top left {photo.Rgb[0]},{photo.Rgb[1]},{photo.Rgb[2]} against {screen.Rgb[0]},{screen.Rgb[1]},{screen.Rgb[2]}; middle {Pixel(photo)} against {Pixel(screen)})";
    }

    private static string Pixel(RgbImage i)
    {
        var k = (i.Height / 2 * i.Width + i.Width / 2) * 3;
        return $"{i.Rgb[k]},{i.Rgb[k + 1]},{i.Rgb[k + 2]}";
    }

    private static RgbImage FromFile(IImageCodec codec, string file)
    {
        var rgba = codec.Decode(File.ReadAllBytes(file), int.MaxValue);
        var rgb = new byte[rgba.Width * rgba.Height * 3];
        for (int i = 0, o = 0; o < rgb.Length; i += 4, o += 3) { rgb[o] = rgba.Pixels[i]; rgb[o + 1] = rgba.Pixels[i + 1]; rgb[o + 2] = rgba.Pixels[i + 2]; }
        return new RgbImage(rgba.Width, rgba.Height, rgb);
    }

    private static void Until(GameApp app, Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !done(); i++) app.Frame();
    }
}
