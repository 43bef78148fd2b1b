/*
 * Tests the parts under the gallery directly, without starting the game: PhotoFolder's files, the
 * PNG codec and GalleryShape's sizing. A new photo goes through NextFree, which picks a number
 * from the counter, then Write, then CounterAfter, which moves the counter so that the scan in
 * Present still reaches the photo. Tests of files share a temporary data folder, made new for each
 * test, and Keep fills it with placeholder photos. The codec tests work on bytes in memory, made
 * by Gradient and then cut or altered.
 */
using BubbleBloom.Game.Showoff;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Showoff;

/// <summary>The photo files: numbering that never overwrites a kept photo, writing that never leaves a broken one, reading that refuses what is not a picture.</summary>
public class PhotoFilesTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "bb-photos-" + Guid.NewGuid().ToString("N"));

    public PhotoFilesTests() => Directory.CreateDirectory(data);

    public void Dispose()
    {
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>
    /// Creates the folder even when no numbers are given, so the rows without photos see an empty
    /// folder. One byte is enough content, since numbering and listing go by file name.
    /// </summary>
    private void Keep(params int[] numbers)
    {
        Directory.CreateDirectory(PhotoFolder.Folder(data));
        foreach (var n in numbers) File.WriteAllBytes(PhotoFolder.PathOf(data, n), new byte[] { 1 });
    }

    [Theory]
    [InlineData(new int[0], 0, 0)] // the first photo ever is 0.png
    [InlineData(new[] { 0, 1, 2 }, 3, 3)]
    [InlineData(new[] { 0, 2 }, 2, 3)] // photo 1 was deleted: the counter names 2, which is kept
    [InlineData(new[] { 0, 2, 3 }, 2, 4)]
    [InlineData(new[] { 0 }, -5, 1)] // a negative counter starts from 0
    [InlineData(new int[0], int.MaxValue, 0)] // a huge counter starts from 0 as well
    public void A_new_photo_takes_the_first_free_number_from_the_counter(int[] kept, int counter, int expected)
    {
        Keep(kept);
        // With 0, 2 and 3 kept and the counter at 2, the search tries 2, then 3, and stops at 4.
        // It does not go back to the free 1, which lies below the counter.
        var n = PhotoFolder.NextFree(data, counter);
        Assert.Equal(expected, n);
        Assert.False(File.Exists(PhotoFolder.PathOf(data, n)));
        // The gallery's scan (0 to the counter) still reaches it.
        Assert.InRange(n, 0, PhotoFolder.CounterAfter(counter, n));
    }

    [Theory]
    [InlineData("file")]
    [InlineData("folder")]
    [InlineData("link to a file")]
    [InlineData("link to a folder")]
    [InlineData("link to nothing")]
    public void Anything_at_a_photo_name_takes_its_number(string inTheWay)
    {
        // Photos 0 to 2 and a counter of 3 make 3 the first number tried, and that is where the
        // obstacle goes.
        Keep(0, 1, 2);
        var three = PhotoFolder.PathOf(data, 3);
        var elsewhere = Path.Combine(data, "elsewhere");
        switch (inTheWay)
        {
            case "file": File.WriteAllBytes(three, new byte[] { 1 }); break;
            // File.Exists is false for a folder, so a check for files alone would call this number
            // free.
            case "folder": Directory.CreateDirectory(three); break;
            case "link to a file": File.WriteAllBytes(elsewhere, new byte[] { 1 }); File.CreateSymbolicLink(three, elsewhere); break;
            case "link to a folder": Directory.CreateDirectory(elsewhere); Directory.CreateSymbolicLink(three, elsewhere); break;
            // The target is never created, yet the link itself occupies the name.
            case "link to nothing": File.CreateSymbolicLink(three, elsewhere); break;
        }
        var n = PhotoFolder.NextFree(data, 3);
        Assert.Equal(4, n);
        // Writing after the search shows that the number found can really be used with the
        // obstacle still in place.
        PhotoFolder.Write(data, n, new byte[] { 1, 2, 3 });
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(PhotoFolder.PathOf(data, 4)));
    }

    /// <summary>
    /// The result is one past the larger of the two: 2 and 3 give 4, 5 and -1 give 6. At
    /// int.MaxValue it stays put, because adding one would turn it negative.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(2, 3, 4)]
    [InlineData(5, -1, 6)] // a failed photo still uses up its number
    [InlineData(int.MaxValue, 0, int.MaxValue)]
    public void The_counter_moves_past_the_photo_and_never_wraps(int counter, int number, int expected) =>
        Assert.Equal(expected, PhotoFolder.CounterAfter(counter, number));

    [Fact]
    public void The_scan_lists_plain_numbers_up_to_the_counter_from_the_files_present()
    {
        Keep(0, 2, 7, 40);
        // A leading zero, a letter, a minus sign, a temporary ending, another file type and a
        // number too large for an int: none of them may be listed.
        foreach (var junk in new[] { "01.png", "a.png", "-1.png", "3.png.tmp", "5.jpg", "99999999999.png" })
            File.WriteAllBytes(Path.Combine(PhotoFolder.Folder(data), junk), new byte[] { 1 });
        // The counter's own number is included, so 7 is listed and 40 is not.
        Assert.Equal(new[] { 0, 2, 7 }, PhotoFolder.Present(data, 7));
        Assert.Equal(new[] { 0, 2, 7, 40 }, PhotoFolder.Present(data, int.MaxValue));
        Assert.Empty(PhotoFolder.Present(data, -1));
    }

    [Fact]
    public void A_photo_is_not_written_into_a_screenshots_file_or_through_a_link_out_of_the_data_folder()
    {
        File.WriteAllText(Path.Combine(data, PhotoFolder.FolderName), "not a folder");
        Assert.ThrowsAny<IOException>(() => PhotoFolder.Write(data, 0, new byte[] { 1, 2, 3 }));

        File.Delete(Path.Combine(data, PhotoFolder.FolderName));
        // Lies beside the data folder and not in it, so Dispose would not remove it; the finally
        // block does.
        var outside = Path.Combine(Path.GetTempPath(), "bb-outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        try
        {
            // With Screenshots as a link, a plain write would land in the outside folder. Both the
            // exception and the empty folder are checked, since a write could fail after leaving
            // something there.
            Directory.CreateSymbolicLink(Path.Combine(data, PhotoFolder.FolderName), outside);
            Assert.ThrowsAny<IOException>(() => PhotoFolder.Write(data, 0, new byte[] { 1, 2, 3 }));
            Assert.Empty(Directory.GetFiles(outside));
        }
        finally { Directory.Delete(outside, true); }
    }

    [Fact]
    public void A_photo_is_written_whole_with_no_temporary_file_left()
    {
        // Keep is not called here, so Write has to create the Screenshots folder itself.
        PhotoFolder.Write(data, 4, new byte[] { 9, 8, 7 });
        Assert.Equal(new byte[] { 9, 8, 7 }, File.ReadAllBytes(PhotoFolder.PathOf(data, 4)));
        Assert.Equal(new[] { "4.png" }, Directory.GetFiles(PhotoFolder.Folder(data)).Select(Path.GetFileName));
    }

    private static readonly SkiaImageCodec Codec = new();

    /// <summary>
    /// Red grows from left to right and green from top to bottom while blue stays at 128, so a
    /// pixel's colour tells where it came from.
    /// </summary>
    private static RgbImage Gradient(int w, int h)
    {
        var rgb = new byte[w * h * 3];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Rows from the top, three bytes a pixel.
                var i = (y * w + x) * 3;
                rgb[i] = (byte)(x * 255 / w);
                rgb[i + 1] = (byte)(y * 255 / h);
                rgb[i + 2] = 128;
            }
        return new RgbImage(w, h, rgb);
    }

    [Fact]
    public void A_photo_is_a_24_bit_RGB_png_of_the_frame_and_reads_back_shrunk_to_its_shape()
    {
        var png = Codec.EncodePng(Gradient(540, 1200));
        Assert.Equal(2, png[25]); // colour type 2: RGB, no alpha
        // Eight bits for each of the three channels make the 24. In a PNG, bytes 16 to 23 hold the
        // width and height, and the depth and colour type follow.
        Assert.Equal(8, png[24]);
        Assert.Equal((540, 1200), Codec.ReadSize(png));
        var small = Codec.Decode(png, 480);
        // The limit applies to the longer side: 480 / 1200 = 0.4, and 540 * 0.4 = 216.
        Assert.Equal((216, 480), (small.Width, small.Height));
        // The top-left corner is the gradient's dark blue, fully opaque.
        Assert.InRange(small.Pixels[0], 0, 8);
        // Decoded pixels have four bytes, with blue third and alpha fourth. The ranges allow for
        // the blending that shrinking does.
        Assert.InRange(small.Pixels[2], 120, 136);
        Assert.Equal(255, small.Pixels[3]);
    }

    [Fact]
    public void Damaged_and_hostile_files_are_refused()
    {
        var png = Codec.EncodePng(Gradient(64, 64));
        // ReadSize answers null for bytes that are no picture, whereas Decode throws.
        Assert.Null(Codec.ReadSize(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }));
        Assert.Throws<ImageFormatException>(() => Codec.Decode(System.Text.Encoding.ASCII.GetBytes("this is not a picture at all"), 100));
        // The header survives the cut, so the refusal has to come from the missing pixel data.
        Assert.Throws<ImageFormatException>(() => Codec.Decode(png[..(png.Length / 2)], 100));

        // A header claiming 100000 x 100000 pixels is refused before any pixel is made.
        var huge = (byte[])png.Clone();
        // Writes an int with its high byte first, the order PNG uses.
        void Be(int at, int v) { huge[at] = (byte)(v >> 24); huge[at + 1] = (byte)(v >> 16); huge[at + 2] = (byte)(v >> 8); huge[at + 3] = (byte)v; }
        Be(16, 100_000);
        Be(20, 100_000);
        // The header's checksum covers its 4-byte type and 13 bytes of data, which is 17 bytes
        // from offset 12. Without a new one the file could be refused for a bad checksum and the
        // size would go untested.
        Be(29, (int)Crc(huge.AsSpan(12, 17)));
        // Counts managed memory allocated on this thread. At four bytes a pixel the claimed
        // picture would need 40 GB, far above the limit of a million bytes.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<ImageFormatException>(() => Codec.Decode(huge, 100));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1_000_000);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit: it starts from all ones, takes the lowest
    /// bit first and is inverted at the end.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>
    /// Height over width is not the whole rule: 1080 x 2400 and 1440 x 3200 are both 2.22 but scale
    /// by 0.3 and 0.5. The squatter 1080 x 1920 (1.78) and the landscape row don't use the native
    /// size and have no Y position.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, true, 0.3f, 70f)]
    [InlineData(1440, 3200, true, 0.5f, 70f)]
    [InlineData(1080, 1920, false, 0.33f, null)]
    [InlineData(1080, 2220, true, 0.25f, 46f)]
    [InlineData(1000, 2000, true, 0.3f, 27f)]
    [InlineData(1000, 1950, true, 0.95f, 28f)]
    [InlineData(1800, 900, false, 0.33f, null)]
    public void The_gallery_sizes_a_photo_by_the_screen_shape(int w, int h, bool native, float scale, float? y)
    {
        var p = GalleryShape.For(w, h);
        Assert.Equal(native, p.NativeSize);
        Assert.Equal(scale, p.Scale);
        Assert.Equal(y, p.LocalY);
    }
}
