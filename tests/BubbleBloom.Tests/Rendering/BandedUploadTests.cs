using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Rendering;

[Collection(BubbleBloom.Tests.Support.TestCollections.Pure)]
public class BandedUploadTests
{
    /// <summary>
    /// Plays an upload frame by frame against a GL whose uploads cost <paramref name="msPerMegabyte"/>:
    /// a band a frame, and the picture counts as shown from the frame its last row is up (never before).
    /// Returns the bands of each frame, the frame it was shown in and how often each row went up.
    /// </summary>
    private static (List<List<(int Row, int Rows, double Ms)>> Frames, int ShownAt, byte[] Rows) Play(
        int width, int height, double budgetMs, double msPerMegabyte, UploadRate rate)
    {
        var upload = new BandedUpload(width, height);
        var written = new byte[height];
        var frames = new List<List<(int, int, double)>>();
        var shownAt = -1;
        for (var frame = 0; frame < 10_000 && shownAt < 0; frame++)
        {
            // One band a frame: it is planned to take what the frame's budget has left.
            Assert.False(upload.Complete);
            var (row, rows) = upload.NextBand(budgetMs, rate);
            Assert.Equal(upload.RowsDone, row);
            var ms = rows * upload.RowBytes * msPerMegabyte / (1 << 20);
            for (var y = row; y < row + rows; y++) written[y]++;
            upload.Done(rows, ms, rate);
            var bands = new List<(int, int, double)> { (row, rows, ms) };
            frames.Add(bands);
            if (upload.Complete) shownAt = frame;
        }
        return (frames, shownAt, written);
    }

    public static TheoryData<int, int, double, double> Cases => new()
    {
        // The photo's preview at 1080x2400 and at 540x1200, a page-sized picture, and one that fits a frame.
        { 544, 1204, 4, 15 },
        { 274, 604, 4, 15 },
        { 1024, 1024, 4, 4 },
        { 200, 100, 4, 4 },
        // A GL far slower than the first guess: bands shrink to what a frame pays for, never below the floor.
        { 544, 1204, 4, 200 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryRowGoesUpOnceWithinTheFramesBudgetAndThePictureShowsOnlyWhenComplete(int width, int height, double budgetMs, double msPerMegabyte)
    {
        var rate = new UploadRate();
        var (frames, shownAt, written) = Play(width, height, budgetMs, msPerMegabyte, rate);

        Assert.All(written, n => Assert.Equal(1, n));
        Assert.Equal(frames.Count - 1, shownAt);
        var rowMs = width * 4 * msPerMegabyte / (1 << 20);
        var totalMs = height * rowMs;
        // Once the rate is learnt (the first frame goes by the first guess), a frame keeps to its budget, or to a band's floor.
        foreach (var frame in frames.Skip(1))
            Assert.True(frame.Sum(b => b.Ms) <= Math.Max(budgetMs * 1.25, BandedUpload.MinRows * rowMs) + 1e-9, $"a frame spent {frame.Sum(b => b.Ms):F2} ms");
        // Spread only as much as the budget asks: a picture that fits goes up at once, a large one over about its cost in budgets.
        var needed = (int)Math.Ceiling(totalMs / budgetMs);
        if (needed <= 1) Assert.Single(frames);
        else Assert.InRange(frames.Count, Math.Min(needed / 3 + 1, (height + BandedUpload.MinRows - 1) / BandedUpload.MinRows), needed + 3);
    }

    [Fact]
    public void AWaitingCallersUnlimitedBudgetUploadsTheWholePictureInOneBand()
    {
        var upload = new BandedUpload(544, 1204);
        Assert.Equal((0, 1204), upload.NextBand(double.PositiveInfinity, new UploadRate()));
    }

    [Fact]
    public void TheRateIsLearntFromLargeUploadsOnly()
    {
        var rate = new UploadRate();
        rate.Observe(1024, 50);
        Assert.Equal(UploadRate.FirstGuessMsPerByte, rate.MsPerByte);
        for (var i = 0; i < 40; i++) rate.Observe(1 << 20, 1);
        Assert.InRange(rate.MsPerByte * (1 << 20), 0.99, 1.1);
        // The preview photo of a large window (2.6 MB) is over a 4 ms budget at 15 ms a megabyte, not at 1.
        Assert.False(rate.OverBudget(544 * 1204 * 4, 4));
        for (var i = 0; i < 40; i++) rate.Observe(1 << 20, 15);
        Assert.True(rate.OverBudget(544 * 1204 * 4, 4));
    }
}
