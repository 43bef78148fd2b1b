using System.Numerics;
using BubbleBloom.Platform;

namespace BubbleBloom.Desktop.Window;

/// <summary>
/// A photo's frame as the window drew it: the game's part of its draw list, the picture, box and tint each of
/// its draws took, and the window's shape then. It is drawn again into a target of its own a band of rows at
/// a time over the frames after it (<see cref="DrawRows"/>, before each swap), and each band is read back
/// after the swap that rasterised it: the photo's own frame costs no more than any other. The atlases keep
/// every picture in place while it lives (nothing moves, nothing given back is freed or drawn over), so
/// the bands take the very texels the window took, whatever the scene does meanwhile.
/// </summary>
internal sealed class RecordedFrame(CaptureTarget target, ScreenInfo shape, Matrix3x2 toPixel, Action<RecordedFrame, int, int> draw, Action<CaptureTarget> gone) : IKeptFrame
{
    private bool disposed;

    /// <summary>One draw as the window made it: the picture (null: nothing was drawn), its box and its tint.</summary>
    public readonly record struct Draw(AtlasPicture? Picture, Vector2 Box, Rgba Color);

    public CaptureTarget Target => target;

    /// <summary>The window's shape in that frame (its size, the drawn area and the bars).</summary>
    public ScreenInfo Shape => shape;

    /// <summary>World to window pixels in that frame.</summary>
    public Matrix3x2 ToPixel => toPixel;

    /// <summary>The game's part of the frame's draw list.</summary>
    public RenderList List { get; } = new();

    /// <summary>The draws of the frame in the order they were made; a band takes them again in that order.</summary>
    public List<Draw> Draws { get; } = new();

    /// <summary>The next of <see cref="Draws"/> while a band is drawn.</summary>
    public int Cursor { get; set; }

    /// <summary>
    /// Runs the recording's own steps once on nothing (its list of draws is of a type the start-up's compiling
    /// leaves out), so the capture frame finds them compiled.
    /// </summary>
    public static void WarmUp(RenderList sample)
    {
        var draws = new List<Draw> { new(null, default, default) };
        _ = draws[0];
        draws.Clear();
        new RenderList().CopyGameFrom(sample);
    }

    public int Width => target.Width;
    public int Height => target.Height;
    public bool DrawsLater => true;

    public void DrawRows(int top, int count)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        draw(this, top, count);
    }

    public void ReadRows(int top, int count, Span<byte> into) => target.ReadRows(top, count, into);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // The host lets the target go, a few frames later (see RaylibGraphics.RetireFrames).
        gone(target);
    }
}
