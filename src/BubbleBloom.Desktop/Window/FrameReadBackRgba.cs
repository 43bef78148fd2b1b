using System.Runtime.InteropServices;

namespace BubbleBloom.Desktop.Window;

internal static unsafe partial class FrameReadBack
{
    private const int GlRgba = 0x1908;

    /// <summary>
    /// The frame drawn so far as GL keeps it: RGBA rows from the bottom, read straight into the array
    /// (no second buffer, no flip on the main thread); null where the GL library cannot be called by name.
    /// </summary>
    public static byte[]? ReadRgbaFromBottom(int w, int h)
    {
        if (!direct) return null;
        var rgba = GC.AllocateUninitializedArray<byte>(w * h * 4);
        try
        {
            fixed (byte* p = rgba) GlReadPixels(0, 0, w, h, GlRgba, GlUnsignedByte, p);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            direct = false;
            return null;
        }
        return rgba;
    }

    /// <summary>Puts rows of <paramref name="rowBytes"/> bytes the other way up, in place.</summary>
    public static void FlipRows(Span<byte> pixels, int rowBytes)
    {
        var rows = pixels.Length / rowBytes;
        var spare = new byte[rowBytes];
        for (int top = 0, bottom = rows - 1; top < bottom; top++, bottom--)
        {
            var t = pixels.Slice(top * rowBytes, rowBytes);
            var b = pixels.Slice(bottom * rowBytes, rowBytes);
            t.CopyTo(spare);
            b.CopyTo(t);
            spare.CopyTo(b);
        }
    }
}
