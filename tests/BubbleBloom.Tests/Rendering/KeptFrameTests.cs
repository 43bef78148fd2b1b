/*
 * Tests how FrameCaptureQueue answers capture requests from a frame that is read back in bands.
 * Request queues a caller, Keep hands the queue a frame and moves the waiting requests onto it,
 * and ReadBand is called until Reading falls to 0, when the request holds an image or an error.
 * MarkedFrame can be read straight away, while RedrawnFrame needs DrawBand to draw rows before
 * ReadBand may read them. Both take their bytes from MarkedFrame.Byte, so the expected picture is
 * computed without the queue.
 */
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Rendering;

/// <summary>Captures answered from a kept frame read back a band at a time, as the window reads its photos.</summary>
[Collection(BubbleBloom.Tests.Support.TestCollections.Pure)]
public class KeptFrameTests
{
    /// <summary>A frame whose every byte tells its row and column, and which counts the rows read from it.</summary>
    private sealed class MarkedFrame(int width, int height, int mark = 0) : IKeptFrame
    {
        public readonly int[] TimesRead = new int[height];
        public bool Disposed;
        public int FailAtRow = -1;
        public int Width => width;
        public int Height => height;

        /// <summary>
        /// The column counts bytes, not pixels, and the cast keeps the low eight bits. Mark 1, row
        /// 2, column 3 gives 31 + 14 + 3 = 48; the same place under mark 2 gives 79, which is how
        /// two frames are told apart.
        /// </summary>
        public static byte Byte(int mark, int row, int column) => (byte)(mark * 31 + row * 7 + column);

        public static RgbImage Picture(int width, int height, int mark = 0)
        {
            var rgb = new byte[width * height * 3];
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width * 3; x++) rgb[y * width * 3 + x] = Byte(mark, y, x);
            return new RgbImage(width, height, rgb);
        }

        /// <summary>
        /// Rows are numbered in the frame but written from the start of the span, so row top lands
        /// at index 0. The length must match exactly: a short last band of 3 rows at width 4 has to
        /// arrive as a span of 36 bytes, not as the whole band buffer.
        /// </summary>
        public void ReadRows(int top, int count, Span<byte> into)
        {
            if (Disposed) throw new ObjectDisposedException("frame");
            Assert.Equal(count * width * 3, into.Length);
            for (var y = top; y < top + count; y++)
            {
                if (y == FailAtRow) throw new InvalidOperationException("the target went");
                TimesRead[y]++;
                for (var x = 0; x < width * 3; x++) into[(y - top) * width * 3 + x] = Byte(mark, y, x);
            }
        }

        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// A band is as many whole rows as fit its bytes, but at least one: 84 bytes at 12 a row is 7
    /// rows. The two cases with BandBytes pin its range, since 540x1200 must fit whole (1,944,000
    /// bytes) and 1080x2400 must take four bands, which means 600 to 799 rows in a full one.
    /// </summary>
    public static TheoryData<int, int, int, int> Bands() => new()
    {
        // width, height, bytes a band, bands expected
        { 4, 10, 12, 10 },    // a row a band
        { 4, 10, 5, 10 },     // a band smaller than a row still reads one
        { 4, 10, 60, 2 },     // five rows a band, evenly
        { 4, 10, 84, 2 },     // seven rows, then the three left
        { 4, 10, 1 << 20, 1 },
        { 540, 1200, FrameCaptureQueue.BandBytes, 1 },
        { 1080, 2400, FrameCaptureQueue.BandBytes, 4 },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void A_kept_frame_is_answered_with_its_last_band_every_row_read_once_top_first(int width, int height, int bandBytes, int bands)
    {
        var queue = new FrameCaptureQueue();
        var request = queue.Request();
        var frame = new MarkedFrame(width, height);
        queue.Keep(frame);
        Assert.Equal(0, queue.Pending);
        Assert.False(request.IsDone, "nothing is answered in the frame that kept it");
        var read = 0;
        while (queue.Reading > 0)
        {
            Assert.False(request.IsDone, "answered before its last band");
            Assert.True(queue.ReadBand(bandBytes) > 0);
            read++;
        }
        Assert.Equal(bands, read);
        Assert.True(request.IsDone);
        Assert.Null(request.Error);
        Assert.All(frame.TimesRead, n => Assert.Equal(1, n));
        Assert.True(frame.Disposed, "the target goes once read");
        Assert.Equal(MarkedFrame.Picture(width, height).Rgb, request.Image!.Rgb);
        Assert.Equal(0, queue.ReadBand(bandBytes));
    }

    /// <summary>
    /// A request belongs to the first frame kept after it. Rows are 9 bytes here, so the first
    /// frame has 3 of its 4 rows left when the second is kept, and the two must not mix.
    /// </summary>
    [Fact]
    public void A_capture_asked_while_another_is_read_gets_its_own_frame_and_both_frames_asking_share_one()
    {
        var queue = new FrameCaptureQueue();
        var first = queue.Request();
        var firstToo = queue.Request();
        queue.Keep(new MarkedFrame(3, 4, mark: 1));
        queue.ReadBand(9); // a row of the first
        var second = queue.Request();
        queue.Keep(new MarkedFrame(3, 4, mark: 2));
        Assert.Equal(2, queue.Reading);
        while (queue.Reading > 0) queue.ReadBand(9);
        Assert.Equal(MarkedFrame.Picture(3, 4, 1).Rgb, first.Image!.Rgb);
        Assert.Same(first.Image, firstToo.Image);
        Assert.Equal(MarkedFrame.Picture(3, 4, 2).Rgb, second.Image!.Rgb);
    }

    public static TheoryData<string> Losses() => new() { "a band fails", "the window closes" };

    /// <summary>
    /// At 12 bytes a row, 36 bytes is 3 rows. The failing band covers rows 3 to 5 and breaks at row
    /// 5 after rows 3 and 4 were copied, yet the error counts only the finished band, so both ways
    /// of losing the frame report 3 of 10 rows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Losses))]
    public void A_frame_lost_halfway_answers_with_an_error_and_a_log_line_and_hands_on_nothing_half_read(string loss)
    {
        var log = new DebugLog();
        var queue = new FrameCaptureQueue(log);
        var request = queue.Request();
        var frame = new MarkedFrame(4, 10);
        queue.Keep(frame);
        queue.ReadBand(36); // three rows
        if (loss == "a band fails")
        {
            frame.FailAtRow = 5;
            queue.ReadBand(36);
        }
        else queue.Abandon("the window closed");
        Assert.True(request.IsDone);
        Assert.Null(request.Image);
        Assert.Contains("3 of its 10 rows", request.Error);
        Assert.True(frame.Disposed);
        Assert.Equal(0, queue.Reading);
        Assert.Contains(log.History, l => l.Level == LogLevel.Error && l.Text.StartsWith("Frame capture failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// A frame whose rows exist only once drawn again, a band at a time (a recorded frame): a row read before it
    /// was drawn, or drawn twice, fails the test; rows drawn hold the frame's bytes, rows not drawn garbage.
    /// </summary>
    private sealed class RedrawnFrame(int width, int height) : IKeptFrame
    {
        private readonly bool[] drawn = new bool[height];
        public readonly List<(int Top, int Count)> Bands = new();
        /// <summary>
        /// Compared with the number of bands drawn so far, so 1 lets the first band through and
        /// fails the second; -1 never matches.
        /// </summary>
        public int FailAtBand = -1;
        public bool Disposed;
        public int Width => width;
        public int Height => height;
        /// <summary>
        /// MarkedFrame leaves this member out and gets the interface's default; true here is what
        /// makes the queue ask for DrawRows before ReadRows.
        /// </summary>
        public bool DrawsLater => true;

        public void DrawRows(int top, int count)
        {
            Assert.False(Disposed, "a band drawn into a frame let go");
            if (Bands.Count == FailAtBand) throw new InvalidOperationException("the target went");
            Bands.Add((top, count));
            for (var y = top; y < top + count; y++)
            {
                Assert.False(drawn[y], $"row {y} drawn twice");
                drawn[y] = true;
            }
        }

        public void ReadRows(int top, int count, Span<byte> into)
        {
            for (var y = top; y < top + count; y++)
            {
                Assert.True(drawn[y], $"row {y} read before it was drawn");
                for (var x = 0; x < width * 3; x++) into[(y - top) * width * 3 + x] = MarkedFrame.Byte(0, y, x);
            }
        }

        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// At 1 &lt;&lt; 20 bytes a band, 540 wide (1,620 bytes a row) gives 647 rows and so 2 bands;
    /// 1080 wide (3,240 bytes a row) gives 323 rows, and 2,400 rows need 8.
    /// </summary>
    public static TheoryData<int, int, int, int> RedrawnBands() => new()
    {
        // width, height, bytes a band, bands expected
        { 4, 10, 12, 10 },
        { 4, 10, 84, 2 },     // seven rows, then the three left
        { 540, 1200, 1 << 20, 2 },
        { 1080, 2400, 1 << 20, 8 },
    };

    /// <summary>
    /// After each swap the host reads the band drawn after the last one and draws the next: every band is drawn
    /// once, top first, and read only in the frame after it was drawn; the capture is answered with the last.
    /// </summary>
    [Theory]
    [MemberData(nameof(RedrawnBands))]
    public void A_frame_drawn_again_in_bands_reads_each_band_only_after_it_was_drawn(int width, int height, int bandBytes, int bands)
    {
        var queue = new FrameCaptureQueue();
        var request = queue.Request();
        var frame = new RedrawnFrame(width, height);
        queue.Keep(frame);
        // Nothing is drawn yet, so the queue must return 0 rather than call ReadRows, which would
        // fail on an undrawn row.
        Assert.Equal(0, queue.ReadBand(bandBytes));
        var frames = 0;
        while (queue.Reading > 0)
        {
            Assert.False(request.IsDone, "answered before its last band was read");
            // Reading comes before drawing: the first pass reads nothing and draws band one, and
            // the last pass only reads. That is why the loop runs once more than there are bands,
            // 3 passes for the 2 bands of the 84-byte case.
            queue.ReadBand(bandBytes);
            queue.DrawBand(bandBytes);
            // A second draw in the same pass must do nothing, because a drawn band has to be read
            // before the next is drawn.
            Assert.Equal(0, queue.DrawBand(bandBytes));
            frames++;
        }
        Assert.Equal(bands, frame.Bands.Count);
        Assert.Equal(bands + 1, frames);
        Assert.Equal(Enumerable.Range(0, bands).Select(b => frame.Bands[0].Count * b), frame.Bands.Select(b => b.Top));
        Assert.Equal(height, frame.Bands.Sum(b => b.Count));
        Assert.True(request.IsDone);
        Assert.Null(request.Error);
        Assert.Equal(MarkedFrame.Picture(width, height).Rgb, request.Image!.Rgb);
        Assert.True(frame.Disposed);
    }

    /// <summary>
    /// Three rows are drawn and read, then the second draw throws. The queue catches it, returns 0
    /// and ends the request with an error, so its caller never sees the exception.
    /// </summary>
    [Fact]
    public void A_frame_whose_band_cannot_be_drawn_is_lost_with_a_log_line_and_nothing_half_drawn_is_handed_on()
    {
        var log = new DebugLog();
        var queue = new FrameCaptureQueue(log);
        var request = queue.Request();
        var frame = new RedrawnFrame(4, 10) { FailAtBand = 1 };
        queue.Keep(frame);
        queue.DrawBand(36);
        queue.ReadBand(36);
        Assert.Equal(0, queue.DrawBand(36));
        Assert.True(request.IsDone);
        Assert.Null(request.Image);
        Assert.Contains("3 of its 10 rows", request.Error);
        Assert.True(frame.Disposed);
        Assert.Equal(0, queue.Reading);
        Assert.Contains(log.History, l => l.Level == LogLevel.Error && l.Text.Contains("could not be drawn", StringComparison.Ordinal));
    }

    [Fact]
    public void A_frame_kept_whole_draws_nothing_later()
    {
        var queue = new FrameCaptureQueue();
        queue.Request();
        var frame = new MarkedFrame(4, 10);
        queue.Keep(frame);
        Assert.Equal(0, queue.DrawBand());
        Assert.Equal(10, queue.ReadBand());
    }

    /// <summary>
    /// Keep takes ownership of the frame even when no request waits, so the queue has to dispose it
    /// itself.
    /// </summary>
    [Fact]
    public void A_capture_kept_with_none_asked_is_let_go_at_once()
    {
        var queue = new FrameCaptureQueue();
        var frame = new MarkedFrame(2, 2);
        queue.Keep(frame);
        Assert.True(frame.Disposed);
        Assert.Equal(0, queue.Reading);
    }

    /// <summary>
    /// Three frames run out on the third FrameRan; a request ends the wait at once, with no frame
    /// run in between.
    /// </summary>
    [Fact]
    public void An_expected_capture_is_expected_until_it_is_asked_for_or_its_frames_run_out()
    {
        var queue = new FrameCaptureQueue();
        Assert.False(queue.Expected);
        queue.Expect(withinFrames: 3);
        queue.FrameRan();
        queue.FrameRan();
        Assert.True(queue.Expected);
        queue.FrameRan();
        Assert.False(queue.Expected, "a photo that never came is not waited for forever");
        queue.Expect();
        queue.Request();
        Assert.False(queue.Expected);
    }
}
