using System.Diagnostics;
using System.Runtime.InteropServices;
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

    [LibraryImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static partial void GlReadPixels(int x, int y, int width, int height, int format, int type, void* pixels);

    [LibraryImport("libGL.so.1", EntryPoint = "glPixelStorei")]
    private static partial void GlPixelStore(int name, int value);

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static partial nint GetProc(byte* name);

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
            Rlgl.DrawRenderBatchActive();
            bind(GlPixelPackBuffer, pbo);
            GlPixelStore(GlPackAlignment, 1);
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
            var p = (byte*)map(GlPixelPackBuffer, 0, (nint)w * h * 3, GlMapRead);
            var rgb = GC.AllocateUninitializedArray<byte>(w * h * 3);
            var row = w * 3;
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

    public static int Run(string[] args)
    {
        var (w, h) = args.Length > 0 && args[0].Split('x') is [var a, var b] ? (int.Parse(a), int.Parse(b)) : (1080, 2400);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(w, h, "readback");
        w = Raylib.GetRenderWidth();
        h = Raylib.GetRenderHeight();
        var ways = new (string Name, Func<byte[]> Read)[]
        {
            ("raylib RGBA, flipped copy, then RGB", () => RaylibWay(w, h)),
            ("GL RGB, rows flipped in place", () => GlRgbWay(w, h)),
            ("GL RGBA, RGB and flip in one pass", () => GlRgbaWay(w, h)),
        };
        var times = ways.Select(_ => new List<double>()).ToArray();
        byte[]? first = null;
        var random = new Random(1);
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
                if (round > 1) times[i].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                Raylib.EndDrawing();
                if (rgb[0] != 230 || rgb[1] != 41 || rgb[2] != 55) Console.WriteLine($"{ways[i].Name}: top-left pixel {rgb[0]},{rgb[1]},{rgb[2]}, not the red drawn there");
                first ??= rgb;
            }
        var (asked, copied) = PboWay(w, h, 10);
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

    private static byte[] RaylibWay(int w, int h)
    {
        var rgba = Rlgl.ReadScreenPixels(w, h);
        var rgb = GC.AllocateUninitializedArray<byte>(w * h * 3);
        fixed (byte* outStart = rgb)
        {
            byte* from = rgba, to = outStart, end = rgba + (long)w * h * 4;
            for (; from < end; from += 4, to += 3)
            {
                to[0] = from[0];
                to[1] = from[1];
                to[2] = from[2];
            }
        }
        Raylib.MemFree(rgba);
        return rgb;
    }

    private static byte[] GlRgbWay(int w, int h)
    {
        var rgb = GC.AllocateUninitializedArray<byte>(w * h * 3);
        var row = w * 3;
        fixed (byte* p = rgb)
        {
            GlPixelStore(GlPackAlignment, 1);
            GlReadPixels(0, 0, w, h, GlRgb, GlUnsignedByte, p);
            GlPixelStore(GlPackAlignment, 4);
            var swap = new byte[row];
            fixed (byte* s = swap)
                for (int top = 0, bottom = h - 1; top < bottom; top++, bottom--)
                {
                    Buffer.MemoryCopy(p + (long)top * row, s, row, row);
                    Buffer.MemoryCopy(p + (long)bottom * row, p + (long)top * row, row, row);
                    Buffer.MemoryCopy(s, p + (long)bottom * row, row, row);
                }
        }
        return rgb;
    }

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
