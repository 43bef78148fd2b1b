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

/// <summary>
/// A frame kept as it was drawn (a render target of its own), whatever is drawn after it, so its rows can
/// be read back a band at a time over the frames that follow.
/// </summary>
public interface IKeptFrame : IDisposable
{
    int Width { get; }
    int Height { get; }

    /// <summary>Copies <paramref name="count"/> rows from row <paramref name="top"/> (counted from the top) into <paramref name="into"/>, 3 bytes a pixel, top first.</summary>
    void ReadRows(int top, int count, Span<byte> into);

    /// <summary>
    /// Whether its rows are drawn only later, a band at a time (<see cref="DrawRows"/>), each band to be read
    /// after the frame it was drawn in has been shown; false for a frame kept whole.
    /// </summary>
    bool DrawsLater => false;

    /// <summary>Draws <paramref name="count"/> rows from row <paramref name="top"/>, to be read after the next swap.</summary>
    void DrawRows(int top, int count) { }
}

/// <summary>A frame kept as a picture in memory, by a host that draws no pixels of its own.</summary>
public sealed class KeptPicture(RgbImage picture) : IKeptFrame
{
    public int Width => picture.Width;
    public int Height => picture.Height;

    /// <summary>Whether it has been let go.</summary>
    public bool Disposed { get; private set; }

    public void ReadRows(int top, int count, Span<byte> into)
    {
        ObjectDisposedException.ThrowIf(Disposed, this);
        var row = Width * 3;
        picture.Rgb.AsSpan(top * row, count * row).CopyTo(into);
    }

    public void Dispose() => Disposed = true;
}

/// <summary>
/// Frame read-back requests of the current frame, answered after the draw: at once from a picture of the
/// frame, or from a frame the host kept, read a band of rows a frame (<see cref="ReadBand"/>) and answered
/// when its last band is in.
/// </summary>
public sealed class FrameCaptureQueue
{
    /// <summary>
    /// What one band of a kept frame reads at most: one or two milliseconds' copy on a software renderer, so
    /// the photo is in hand one frame after its own at 540x1200 and four at 1080x2400.
    /// </summary>
    public const int BandBytes = 2 << 20;

    private readonly List<FrameCaptureRequest> pending = new();
    // Oldest first. A plain list: its steps are compiled long before the photo's frame, where a queue's first
    // use cost that frame a tenth of a millisecond of compiling.
    private readonly List<KeptRead> reading = new();
    private readonly DebugLog? log;

    public FrameCaptureQueue(DebugLog? log = null)
    {
        this.log = log;
    }

    /// <summary>Captures asked for and not yet read.</summary>
    public int Pending => pending.Count;

    /// <summary>Whether the frame being drawn now has captures to answer.</summary>
    public bool Wanted => pending.Count > 0;

    /// <summary>Kept frames whose rows are still being read.</summary>
    public int Reading => reading.Count;

    // How many of the pending requests (the first ones) have seen a whole frame run without a draw after it.
    private int undrawn;

    /// <summary>True when a frame ran since a capture was asked for and no draw answered it (a host that draws nothing).</summary>
    internal bool MissedADraw => undrawn > 0;

    /// <summary>The frame's steps are done: whatever is pending now waits for this frame's draw.</summary>
    internal void FrameRan()
    {
        undrawn = pending.Count;
        if (expectedFrames > 0) expectedFrames--;
    }

    private int expectedFrames;

    /// <summary>Whether a capture is coming soon (<see cref="Expect"/>): the host may get ready for it.</summary>
    public bool Expected => expectedFrames > 0;

    /// <summary>
    /// A capture is coming within <paramref name="withinFrames"/> frames (a photo counts down): the host may
    /// get ready for it meanwhile, so the capture frame costs no more than another. Ends with the next request.
    /// </summary>
    public void Expect(int withinFrames = 600) => expectedFrames = Math.Max(expectedFrames, withinFrames);

    /// <summary>Asks for the frame being made now; done after it has been drawn.</summary>
    public FrameCaptureRequest Request()
    {
        var r = new FrameCaptureRequest();
        pending.Add(r);
        expectedFrames = 0;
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

    /// <summary>
    /// The host drew this frame's captures into <paramref name="frame"/> (which this queue now owns): they are
    /// answered once its rows are all read back, a band at each <see cref="ReadBand"/>.
    /// </summary>
    public void Keep(IKeptFrame frame)
    {
        if (pending.Count == 0) { frame.Dispose(); return; }
        reading.Add(new KeptRead(frame, pending.ToArray()));
        pending.Clear();
        undrawn = 0;
    }

    /// <summary>
    /// After a swap: draws the next band of rows, at most <paramref name="maxBytes"/>, of the oldest kept frame
    /// whose rows are drawn later (<see cref="IKeptFrame.DrawsLater"/>), for <see cref="ReadBand"/> to read after
    /// the next swap. Returns the rows drawn (0: nothing to draw, or its band is drawn and not read yet).
    /// </summary>
    public int DrawBand(int maxBytes = BandBytes)
    {
        if (reading.Count == 0) return 0;
        var read = reading[0];
        if (!read.Frame.DrawsLater || read.Drawn > read.Next) return 0;
        var rows = BandRows(read.Frame, read.Next, maxBytes);
        try { read.Frame.DrawRows(read.Next, rows); }
        catch (Exception e)
        {
            Lose(read, "its rows could not be drawn: " + e.Message);
            return 0;
        }
        read.Drawn = read.Next + rows;
        return rows;
    }

    private static int BandRows(IKeptFrame frame, int next, int maxBytes) => Math.Clamp(maxBytes / (frame.Width * 3), 1, frame.Height - next);

    /// <summary>
    /// Reads the next band of rows, at most <paramref name="maxBytes"/>, of the oldest kept frame (of one drawn
    /// later, the band drawn before the swap); once its last band is in, its captures are answered and the frame
    /// is let go. Returns the rows read (0: nothing to read).
    /// </summary>
    public int ReadBand(int maxBytes = BandBytes)
    {
        if (reading.Count == 0) return 0;
        var read = reading[0];
        if (read.Frame.DrawsLater && read.Drawn <= read.Next) return 0;
        // The photo's buffer is taken with its first band, not in the frame that kept it.
        read.Image ??= new RgbImage(read.Frame.Width, read.Frame.Height, GC.AllocateUninitializedArray<byte>(read.Frame.Width * read.Frame.Height * 3));
        var rowBytes = read.Image.Width * 3;
        var rows = BandRows(read.Frame, read.Next, maxBytes);
        if (read.Frame.DrawsLater) rows = read.Drawn - read.Next;
        try { read.Frame.ReadRows(read.Next, rows, read.Image.Rgb.AsSpan(read.Next * rowBytes, rows * rowBytes)); }
        catch (Exception e)
        {
            Lose(read, "its rows could not be read: " + e.Message);
            return rows;
        }
        read.Next += rows;
        if (read.Next < read.Image.Height) return rows;
        reading.RemoveAt(0);
        read.Frame.Dispose();
        foreach (var r in read.Requests) { r.Image = read.Image; r.IsDone = true; }
        return rows;
    }

    /// <summary>
    /// The kept frames go before they were read whole (the window closes): their captures fail with a log
    /// line each, and nothing half read is handed on.
    /// </summary>
    public void Abandon(string why)
    {
        while (reading.Count > 0) Lose(reading[0], why);
    }

    private void Lose(KeptRead read, string why)
    {
        if (reading.Count > 0 && reading[0] == read) reading.RemoveAt(0);
        try { read.Frame.Dispose(); }
        catch (Exception e) { log?.Warning("A kept frame could not be let go: " + e.Message); }
        var error = $"the frame was lost after {read.Next} of its {read.Frame.Height} rows were read ({why})";
        log?.Error("Frame capture failed: " + error);
        foreach (var r in read.Requests) { r.Error = error; r.IsDone = true; }
    }

    private sealed class KeptRead(IKeptFrame frame, FrameCaptureRequest[] requests)
    {
        public IKeptFrame Frame { get; } = frame;
        public FrameCaptureRequest[] Requests { get; } = requests;
        public RgbImage? Image { get; set; }
        public int Next { get; set; }
        /// <summary>Of a frame drawn later: the rows drawn so far.</summary>
        public int Drawn { get; set; }
    }
}
