namespace BubbleBloom.Platform;

/// <summary>An RGB picture of the screen, row by row from the top, 3 bytes a pixel.</summary>
public sealed class RgbImage
{
    public RgbImage(int width, int height, byte[] rgb)
    {
        if (rgb.Length != width * height * 3) throw new ArgumentException("Pixel buffer does not match the size.");
        Width = width;
        Height = height;
        Rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgb { get; }
}

/// <summary>A request to read the frame back once it has been drawn.</summary>
public sealed class FrameCaptureRequest : IAsyncOperation
{
    public bool IsDone { get; internal set; }
    public RgbImage? Image { get; internal set; }
    public string? Error { get; internal set; }
}

/// <summary>Frame read-back requests of the current frame, answered after the draw.</summary>
public sealed class FrameCaptureQueue
{
    private readonly List<FrameCaptureRequest> pending = new();

    /// <summary>Captures asked for and not yet read.</summary>
    public int Pending => pending.Count;

    // How many of the pending requests (the first ones) have seen a whole frame run without a draw after it.
    private int undrawn;

    /// <summary>True when a frame ran since a capture was asked for and no draw answered it (a host that draws nothing).</summary>
    internal bool MissedADraw => undrawn > 0;

    /// <summary>The frame's steps are done: whatever is pending now waits for this frame's draw.</summary>
    internal void FrameRan() => undrawn = pending.Count;

    /// <summary>Asks for the frame being made now; done after it has been drawn.</summary>
    public FrameCaptureRequest Request()
    {
        var r = new FrameCaptureRequest();
        pending.Add(r);
        return r;
    }

    internal void Fulfil(Func<RgbImage> readFrame, DebugLog log)
    {
        if (pending.Count == 0) return;
        RgbImage? image = null;
        string? error = null;
        try { image = readFrame(); }
        catch (Exception e) { error = e.Message; log.Error("Frame capture failed: " + e.Message); }
        foreach (var r in pending) { r.Image = image; r.Error = error; r.IsDone = true; }
        pending.Clear();
        undrawn = 0;
    }
}
