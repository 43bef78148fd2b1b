using System.Runtime.InteropServices;
using BubbleBloom.Platform;
using Raylib_cs;

namespace BubbleBloom.Desktop.Window;

/// <summary>
/// Reads the frame drawn so far back as 24-bit RGB rows from the top. GL writes the rows straight into
/// the picture's own buffer, three bytes a pixel, and they are put top first in place: half the time of
/// Raylib's read (four bytes a pixel into one buffer, flipped into a second, then converted), about
/// 24 ms instead of 49 ms for 1080x2400 on a software renderer. Where the GL library cannot be
/// called by name, Raylib's read is used.
/// </summary>
internal static unsafe partial class FrameReadBack
{
    private const int GlPackAlignment = 0x0D05, GlRgb = 0x1907, GlUnsignedByte = 0x1401;
    private static bool direct = OperatingSystem.IsLinux();

    [LibraryImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static partial void GlReadPixels(int x, int y, int width, int height, int format, int type, void* pixels);

    [LibraryImport("libGL.so.1", EntryPoint = "glPixelStorei")]
    private static partial void GlPixelStore(int name, int value);

    public static RgbImage Read(int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        if (direct)
        {
            try { return ReadDirect(w, h); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { direct = false; }
        }
        return ReadThroughRaylib(w, h);
    }

    /// <summary>GL's own read into the picture's RGB rows, put top first in place.</summary>
    internal static RgbImage ReadDirect(int w, int h)
    {
        var rgb = GC.AllocateUninitializedArray<byte>(w * h * 3);
        var row = w * 3;
        fixed (byte* p = rgb)
        {
            // Rows of three bytes a pixel, packed without padding, bottom row first.
            GlPixelStore(GlPackAlignment, 1);
            try { GlReadPixels(0, 0, w, h, GlRgb, GlUnsignedByte, p); }
            finally { GlPixelStore(GlPackAlignment, 4); }
        }
        FlipRows(rgb, row);
        return new RgbImage(w, h, rgb);
    }

    /// <summary>Raylib's read (four bytes a pixel, flipped into a second buffer), then made RGB.</summary>
    internal static RgbImage ReadThroughRaylib(int w, int h)
    {
        var rgba = Rlgl.ReadScreenPixels(w, h); // flipped to rows from the top already
        if (rgba == null) throw new InvalidOperationException("The frame could not be read back.");
        var rgb = GC.AllocateUninitializedArray<byte>(w * h * 3);
        try
        {
            // Four bytes in, three out, by pointer.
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
        }
        finally { Raylib.MemFree(rgba); }
        return new RgbImage(w, h, rgb);
    }
}
