/*
 * Times ways of getting a drawn frame back into memory as packed RGB, top row first. Run opens the
 * window, takes turns between three blocking reads, then calls PboWay, which spreads a read over
 * two frames, and KeptWay, which reads a separate render target band by band. They share the
 * window's GL context, so they must run between InitWindow and CloseWindow. Scenes that are read
 * back end with a red square in the top-left corner, and the first three bytes are checked against
 * it, which catches rows left upside down.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using BubbleBloom.Platform;
using BubbleBloom.Desktop.Window;
using Raylib_cs;

namespace BubbleBloom.Bench;

/// <summary>
/// Ways to read a drawn frame back into 24-bit rows from the top, timed in the same window one after
/// another: Raylib's read (RGBA, flipped into a second buffer) with our conversion, and GL's own read
/// straight into the RGB buffer (rows flipped in place) or into an RGBA buffer converted and flipped in one pass. [WxH]
/// </summary>
public static unsafe partial class ReadbackBench
{
    private const int GlPackAlignment = 0x0D05, GlRgb = 0x1907, GlRgba = 0x1908, GlUnsignedByte = 0x1401;

    /// <summary>
    /// GL counts rows from the bottom, so y = 0 is the window's last row and the caller has to
    /// flip. pixels is normally an address, but becomes a byte offset while a buffer is bound to
    /// GlPixelPackBuffer.
    /// </summary>
    [LibraryImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static partial void GlReadPixels(int x, int y, int width, int height, int format, int type, void* pixels);

    [LibraryImport("libGL.so.1", EntryPoint = "glPixelStorei")]
    private static partial void GlPixelStore(int name, int value);

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static partial nint GetProc(byte* name);

    /// <summary>
    /// The address is cast to a function pointer whose signature nothing checks, so the parameter
    /// types at the call must match GL's exactly.
    /// </summary>
    private static nint Proc(string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* b = bytes) return GetProc(b);
    }

    private const int GlPixelPackBuffer = 0x88EB, GlStreamRead = 0x88E1, GlMapRead = 0x0001;

    /// <summary>A read into a pixel buffer object in one frame, mapped and copied out after the swap: the main thread's share of each.</summary>
    private static (List<double> Asked, List<double> Mapped) PboWay(int w, int h, int rounds)
    {
        var gen = (delegate* unmanaged<int, uint*, void>)Proc("glGenBuffers");
        var bind = (delegate* unmanaged<int, uint, void>)Proc("glBindBuffer");
        var data = (delegate* unmanaged<int, nint, void*, int, void>)Proc("glBufferData");
        var map = (delegate* unmanaged<int, nint, nint, int, void*>)Proc("glMapBufferRange");
        var unmap = (delegate* unmanaged<int, byte>)Proc("glUnmapBuffer");
        uint pbo;
        gen(1, &pbo);
        bind(GlPixelPackBuffer, pbo);
        data(GlPixelPackBuffer, (nint)w * h * 3, null, GlStreamRead);
        // Left bound, the buffer would turn the pointer of a later read into an offset.
        bind(GlPixelPackBuffer, 0);
        var asked = new List<double>();
        var mapped = new List<double>();
        var random = new Random(2);
        for (var round = 0; round < rounds; round++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.RayWhite);
            for (var r = 0; r < 200; r++)
                Raylib.DrawRectangle(random.Next(w), random.Next(h), 200, 120, new Color(random.Next(256), random.Next(256), random.Next(256), 200));
            Raylib.DrawRectangle(0, 0, 40, 40, Color.Red);
            var start = Stopwatch.GetTimestamp();
            // Raylib queues its shapes, so they are sent to GL first; otherwise the read could
            // miss them. The flush counts towards the time, as it does in Run.
            Rlgl.DrawRenderBatchActive();
            bind(GlPixelPackBuffer, pbo);
            // By default GL pads each row to a multiple of 4 bytes. At width 1081 a row of 3243
            // bytes would take 3244 and overrun the buffer, so 1 packs the rows tight. The default
            // is put back after the read.
            GlPixelStore(GlPackAlignment, 1);
            // With the buffer bound, null means offset 0 in it. The call can return before the
            // pixels have arrived, so any wait that is left shows up in the mapping below.
            GlReadPixels(0, 0, w, h, GlRgb, GlUnsignedByte, null);
            GlPixelStore(GlPackAlignment, 4);
            bind(GlPixelPackBuffer, 0);
            asked.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            Raylib.EndDrawing();
            // The next frame: the rows are copied out top first.
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.RayWhite);
            var m0 = Stopwatch.GetTimestamp();
            bind(GlPixelPackBuffer, pbo);
            // Mapping waits for the read to finish. The pointer is valid only until the unmap.
            var p = (byte*)map(GlPixelPackBuffer, 0, (nint)w * h * 3, GlMapRead);
            var rgb = GC.AllocateUninitializedArray<byte>(w * h * 3);
            var row = w * 3;
            // Row 0 of the result comes from GL's row h - 1, the top of the window. All h rows are
            // written in full, so the uninitialised array keeps no stray bytes.
            fixed (byte* o = rgb)
                for (var y = 0; y < h; y++) Buffer.MemoryCopy(p + (long)(h - 1 - y) * row, o + (long)y * row, row, row);
            unmap(GlPixelPackBuffer);
            bind(GlPixelPackBuffer, 0);
            mapped.Add(Stopwatch.GetElapsedTime(m0).TotalMilliseconds);
            Raylib.EndDrawing();
            if (rgb[0] != 230 || rgb[1] != 41 || rgb[2] != 55) Console.WriteLine($"pixel buffer: top-left pixel {rgb[0]},{rgb[1]},{rgb[2]}, not the red drawn there");
        }
        return (asked, mapped);
    }

    /// <summary>
    /// A frame kept in a render target of its own and laid over the window (as the game's photo is), against
    /// the same frame drawn straight to the window: the capture frame's main thread, the first time in the
    /// process and after, and the bands read after the swaps that follow.
    /// </summary>
    private static void KeptWay(int w, int h, int rounds)
    {
        var image = Raylib.GenImageChecked(512, 512, 32, 32, Color.Pink, Color.SkyBlue);
        var atlas = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        var random = new Random(3);
        // The same scene for every frame of a round, so a frame drawn twice draws the same.
        var seed = 0;
        void Scene()
        {
            // Starting over from seed on each call puts the pictures in the same places in the
            // target and on the window, which the byte-by-byte comparison needs.
            random = new Random(seed);
            Raylib.ClearBackground(Color.RayWhite);
            // As the game draws: no culling (the capture's target is drawn upside down).
            Rlgl.DisableBackfaceCulling();
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            for (var r = 0; r < 300; r++)
                Raylib.DrawTexturePro(atlas, new Rectangle(0, 0, 256, 256), new Rectangle(random.Next(w), random.Next(h), 300, 300), default, 0, new Color(255, 255, 255, 230));
            // Opaque and drawn last, so blending leaves exactly 230,41,55 in the corner.
            Raylib.DrawRectangle(0, 0, 40, 40, Color.Red);
            Raylib.EndBlendMode();
        }
        var plain = new List<double>();
        var kept = new List<double>();
        var made = new List<double>();
        var bands = new List<double>();
        var whole = new List<double>();
        var differing = 0;
        for (var round = 0; round < rounds; round++)
        {
            seed = round;
            Raylib.BeginDrawing();
            var t0 = Stopwatch.GetTimestamp();
            Scene();
            Rlgl.DrawRenderBatchActive();
            plain.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            Raylib.EndDrawing();

            // Made ahead, a part a frame after the swap, as the game does while the camera settles.
            var target = new BubbleBloom.Desktop.Window.CaptureTarget(w, h, stencil: true);
            while (!target.Ready)
            {
                Raylib.BeginDrawing();
                Scene();
                Raylib.EndDrawing();
                var m = Stopwatch.GetTimestamp();
                // One step a frame, so made gets one entry per part. Failure is checked after each
                // step because the loop otherwise ends only when the target is Ready.
                target.MakeNext();
                made.Add(Stopwatch.GetElapsedTime(m).TotalMilliseconds);
                if (target.Failure != null) throw new InvalidOperationException(target.Failure);
            }
            // The capture frame: the scene into the target, then onto the window.
            Raylib.BeginDrawing();
            var t1 = Stopwatch.GetTimestamp();
            target.Begin();
            Scene();
            BubbleBloom.Desktop.Window.CaptureTarget.End();
            // Drawn a second time, now on the window, so the kept time holds two full draws of the
            // scene.
            Scene();
            Rlgl.DrawRenderBatchActive();
            kept.Add(Stopwatch.GetElapsedTime(t1).TotalMilliseconds);
            // What the window shows, read the slow way, to check the photo against.
            var shown = FrameReadBack.ReadDirect(w, h).Rgb;
            // The window is read before this swap because the back buffer's contents are undefined
            // after it.
            Raylib.EndDrawing();

            var rgb = new byte[w * h * 3];
            // As many whole rows as fit in a band, but at least one, or the loop would not advance
            // when a row is larger than a band. With h = 2400 and 700 rows a band, the bands are
            // 700, 700, 700 and 300 rows.
            var rows = Math.Max(1, BubbleBloom.Platform.FrameCaptureQueue.BandBytes / (w * 3));
            double sum = 0;
            for (var top = 0; top < h; top += rows)
            {
                // An ordinary frame passes before each band, so the target has to hold its picture
                // through other drawing.
                Raylib.BeginDrawing();
                Scene();
                Raylib.EndDrawing();
                var n = Math.Min(rows, h - top);
                var b = Stopwatch.GetTimestamp();
                target.ReadRows(top, n, rgb.AsSpan(top * w * 3, n * w * 3));
                var ms = Stopwatch.GetElapsedTime(b).TotalMilliseconds;
                bands.Add(ms);
                sum += ms;
            }
            whole.Add(sum);
            target.Dispose();
            if (rgb[0] != 230 || rgb[1] != 41 || rgb[2] != 55) Console.WriteLine($"kept frame: top-left pixel {rgb[0]},{rgb[1]},{rgb[2]}, not the red drawn there");
            if (!rgb.AsSpan().SequenceEqual(shown))
            {
                differing++;
                // first / 3 is the pixel's index and first / 3 * 3 its red byte. At width 1080, a
                // first difference at byte 3245 lies in pixel 1081, printed as 1,1, whose colour
                // starts at byte 3243.
                int count = 0, most = 0, first = -1;
                for (var i = 0; i < rgb.Length; i++)
                    if (rgb[i] != shown[i]) { count++; most = Math.Max(most, Math.Abs(rgb[i] - shown[i])); if (first < 0) first = i; }
                Console.WriteLine($"kept frame {round}: {count} bytes unlike the window's, by up to {most}; the first at pixel {first / 3 % w},{first / 3 / w}: {rgb[first / 3 * 3]},{rgb[first / 3 * 3 + 1]},{rgb[first / 3 * 3 + 2]} against {shown[first / 3 * 3]},{shown[first / 3 * 3 + 1]},{shown[first / 3 * 3 + 2]}");
            }
        }
        Raylib.UnloadTexture(atlas);
        // With an even count this takes the upper middle value: of 6 times, the fourth smallest.
        // The list must not be empty, so the later capture frames need at least two rounds.
        static string Of(List<double> t) { var o = t.Order().ToList(); return $"median {o[o.Count / 2],6:F1}   worst {o[^1],6:F1}"; }
        int alphaBits;
        ((delegate* unmanaged<int, int*, void>)Proc("glGetIntegerv"))(0x0D55, &alphaBits);
        Console.WriteLine($"  {$"the frame drawn to the window ({alphaBits} bits of alpha)",-40} {Of(plain)}");
        Console.WriteLine($"  {"kept: the first capture frame",-40} {kept[0],6:F1}");
        Console.WriteLine($"  {"kept: later capture frames",-40} {Of(kept.Skip(1).ToList())}");
        Console.WriteLine($"  {"kept: a part of the target made ahead",-40} {Of(made)}   ({made.Count / rounds} parts, a frame each)");
        Console.WriteLine($"  {$"kept: a band of {FrameCaptureQueue.BandBytes >> 20} MB after a swap",-40} {Of(bands)}   ({bands.Count / rounds} bands a capture, one a frame)");
        Console.WriteLine($"  {"kept: all bands of a frame",-40} {Of(whole)}");
        Console.WriteLine($"  kept frames with a pixel unlike the window's: {differing} of {rounds}");
    }

    public static int Run(string[] args)
    {
        // Only an argument of exactly two parts around an x is read as a size; otherwise it is
        // 1080x2400. Parts that are not numbers throw.
        var (w, h) = args.Length > 0 && args[0].Split('x') is [var a, var b] ? (int.Parse(a), int.Parse(b)) : (1080, 2400);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(w, h, "readback");
        // The window may not get the size asked for, so buffers and coordinates use the size
        // Raylib reports from here on.
        w = Raylib.GetRenderWidth();
        h = Raylib.GetRenderHeight();
        var ways = new (string Name, Func<byte[]> Read)[]
        {
            ("raylib RGBA, flipped copy, then RGB", () => FrameReadBack.ReadThroughRaylib(w, h).Rgb),
            ("GL RGB, rows flipped in place", () => FrameReadBack.ReadDirect(w, h).Rgb),
            ("GL RGBA, RGB and flip in one pass", () => GlRgbaWay(w, h)),
        };
        var times = ways.Select(_ => new List<double>()).ToArray();
        byte[]? first = null;
        var random = new Random(1);
        // The ways take turns within a round, so a change in the machine's load touches them
        // alike.
        for (var round = 0; round < 12; round++)
            for (var i = 0; i < ways.Length; i++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.RayWhite);
                for (var r = 0; r < 200; r++)
                    Raylib.DrawRectangle(random.Next(w), random.Next(h), 200, 120, new Color(random.Next(256), random.Next(256), random.Next(256), 200));
                Raylib.DrawRectangle(0, 0, 40, 40, Color.Red); // the top-left corner, to check the rows' order
                var start = Stopwatch.GetTimestamp();
                Rlgl.DrawRenderBatchActive();
                var rgb = ways[i].Read();
                // Rounds 0 and 1 are left out as warm-up; rounds 2 to 11 give ten times for each
                // way.
                if (round > 1) times[i].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                Raylib.EndDrawing();
                if (rgb[0] != 230 || rgb[1] != 41 || rgb[2] != 55) Console.WriteLine($"{ways[i].Name}: top-left pixel {rgb[0]},{rgb[1]},{rgb[2]}, not the red drawn there");
                first ??= rgb;
            }
        var (asked, copied) = PboWay(w, h, 10);
        Console.WriteLine($"read-back of a {w}x{h} frame kept in a render target, load {BenchLoad.Describe()}:");
        KeptWay(w, h, 6);
        Raylib.CloseWindow();
        Console.WriteLine($"read-back of a {w}x{h} frame, load {BenchLoad.Describe()}: median and worst ms over {times[0].Count} reads each, interleaved");
        for (var i = 0; i < ways.Length; i++)
        {
            var t = times[i].Order().ToList();
            Console.WriteLine($"  {ways[i].Name,-40} median {t[t.Count / 2],6:F1}   worst {t[^1],6:F1}");
        }
        foreach (var (name, list) in new[] { ("pixel buffer: the read asked for", asked), ("pixel buffer: mapped next frame, copied", copied) })
        {
            var t = list.Order().ToList();
            Console.WriteLine($"  {name,-40} median {t[t.Count / 2],6:F1}   worst {t[^1],6:F1}");
        }
        return 0;
    }

    /// <summary>
    /// At 4 bytes a pixel, rows are multiples of 4 at any width, so the default pack alignment adds
    /// no padding and needs no change.
    /// </summary>
    private static byte[] GlRgbaWay(int w, int h)
    {
        var rgba = (byte*)NativeMemory.Alloc((nuint)((long)w * h * 4));
        var rgb = GC.AllocateUninitializedArray<byte>(w * h * 3);
        try
        {
            GlReadPixels(0, 0, w, h, GlRgba, GlUnsignedByte, rgba);
            fixed (byte* outStart = rgb)
                for (var y = 0; y < h; y++)
                {
                    // Output rows go down the picture while GL's go up: at h = 2400, y = 0 reads
                    // row 2399. Alpha, the fourth byte, is dropped.
                    byte* from = rgba + (long)(h - 1 - y) * w * 4, to = outStart + (long)y * w * 3, end = from + w * 4;
                    for (; from < end; from += 4, to += 3)
                    {
                        to[0] = from[0];
                        to[1] = from[1];
                        to[2] = from[2];
                    }
                }
        }
        finally { NativeMemory.Free(rgba); }
        return rgb;
    }
}
