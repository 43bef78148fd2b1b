namespace BubbleBloom.Platform;

/// <summary>
/// What uploading a picture's pixels costs on this machine's GL, learnt from the uploads made large
/// enough for the fixed cost of a call not to count: the milliseconds a byte took, raised at once by a
/// slower upload and lowered slowly by faster ones. A picture whose estimated cost is over a frame's upload budget goes up in bands.
/// </summary>
public sealed class UploadRate
{
    /// <summary>Uploads smaller than this are not measured (the call's own cost would swamp them).</summary>
    public const long MeasuredFromBytes = 64 * 1024;

    /// <summary>A cautious guess until an upload is measured: 8 ms a megabyte.</summary>
    public const double FirstGuessMsPerByte = 8.0 / (1 << 20);

    public double MsPerByte { get; private set; } = FirstGuessMsPerByte;

    public void Observe(long bytes, double ms)
    {
        if (bytes < MeasuredFromBytes || ms < 0 || double.IsNaN(ms)) return;
        // A slower upload is believed at once (a band must not overrun the next frame too), a faster one slowly.
        var seen = ms / bytes;
        MsPerByte = seen > MsPerByte ? seen : MsPerByte * 0.75 + seen * 0.25;
    }

    public double EstimateMs(long bytes) => bytes * MsPerByte;

    /// <summary>Whether uploading this many bytes at once would take more than the budget.</summary>
    public bool OverBudget(long bytes, double budgetMs) => EstimateMs(bytes) > budgetMs;
}

/// <summary>
/// A picture's rows uploaded a band at a time, top to bottom, over as many frames as the upload budget
/// asks: each band as many rows as the time left in the frame pays for at the measured rate, never
/// fewer than <see cref="MinRows"/> (so an upload always moves on). Whoever shows the picture shows it
/// only once <see cref="Complete"/>: a half-uploaded picture is never drawn.
/// </summary>
public sealed class BandedUpload(int width, int height)
{
    public const int MinRows = 16;

    public int Width { get; } = width;
    public int Height { get; } = height;
    public long RowBytes => (long)Width * 4;

    /// <summary>Rows uploaded so far, from the top.</summary>
    public int RowsDone { get; private set; }

    public bool Complete => RowsDone >= Height;

    /// <summary>The rows of the next band: the first row and how many, for the time left in this frame.</summary>
    public (int Row, int Rows) NextBand(double budgetLeftMs, UploadRate rate)
    {
        var left = Height - RowsDone;
        if (left <= 0) return (RowsDone, 0);
        var rowMs = Math.Max(1e-9, rate.EstimateMs(RowBytes));
        var fits = budgetLeftMs / rowMs;
        var rows = fits >= left ? left : Math.Max(MinRows, (int)fits);
        return (RowsDone, Math.Min(rows, left));
    }

    /// <summary>Notes a band uploaded (and what it took, to learn the rate).</summary>
    public void Done(int rows, double ms, UploadRate rate)
    {
        if (rows <= 0) return;
        RowsDone = Math.Min(Height, RowsDone + rows);
        rate.Observe(rows * RowBytes, ms);
    }
}
