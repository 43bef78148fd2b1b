using BubbleBloom.Desktop.Window;

namespace BubbleBloom.Tests.Desktop;

/// <summary>A frame read from GL comes bottom row first; the kept launch frame must come out top row first, every row whole.</summary>
[Collection(BubbleBloom.Tests.Support.TestCollections.Pure)]
public class FrameRowsTests
{
    [Theory]
    [InlineData(1, 1)]  // one row: unchanged
    [InlineData(2, 3)]  // an even number of rows
    [InlineData(5, 2)]  // an odd number: the middle row stays where it is
    [InlineData(4, 1)]
    public void Rows_read_bottom_first_come_out_top_first(int rows, int pixelsARow)
    {
        var rowBytes = pixelsARow * 4;
        var pixels = new byte[rows * rowBytes];
        // Every byte says which row it came from and where in the row it sits.
        for (var r = 0; r < rows; r++)
            for (var b = 0; b < rowBytes; b++) pixels[r * rowBytes + b] = (byte)(r * 16 + b);

        FrameReadBack.FlipRows(pixels, rowBytes);

        for (var r = 0; r < rows; r++)
            for (var b = 0; b < rowBytes; b++)
                Assert.Equal((byte)((rows - 1 - r) * 16 + b), pixels[r * rowBytes + b]);
    }
}
