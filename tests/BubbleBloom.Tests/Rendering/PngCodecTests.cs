/*
 * Checks the PNG encoder and decoder against each other and against files assembled by hand. Noise
 * supplies repeatable pixels for the round trips, the row filters and the damaged files. Where a
 * test needs image data the encoder would not write, it encodes a plain image first and
 * ReplaceImageData swaps the IDAT chunk, keeping the header and end chunk. That swap relies on the
 * fixed PNG layout: 33 bytes of signature and IHDR at the front, 12 bytes of IEND at the back.
 */
using System.IO.Compression;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Rendering;

public class PngCodecTests
{
    /// <summary>
    /// The seed fixes the bytes, so a failing case fails the same way on the next run. The first
    /// third is overwritten with 200: a 1x1 RGB image has 3 bytes, of which 1 is flat.
    /// </summary>
    private static byte[] Noise(int length, int seed)
    {
        var r = new Random(seed);
        var b = new byte[length];
        r.NextBytes(b);
        // Flat stretches as well, like a real screen.
        for (var i = 0; i < length / 3; i++) b[i] = 200;
        return b;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(64, 33)]
    public void RgbAndRgbaSurviveARoundTrip(int w, int h)
    {
        var rgb = Noise(w * h * 3, w);
        var back = PngCodec.Decode(PngCodec.EncodeRgb(new RgbImage(w, h, rgb)));
        Assert.Equal((w, h, 3), (back.Width, back.Height, back.Channels));
        Assert.Equal(rgb, back.Pixels);

        var rgba = Noise(w * h * 4, h);
        var backA = PngCodec.Decode(PngCodec.EncodeRgba(w, h, rgba, CompressionLevel.Optimal));
        Assert.Equal(4, backA.Channels);
        Assert.Equal(rgba, backA.Pixels);
    }

    [Fact]
    public void PhotoFileIsA24BitRgbPng()
    {
        var png = PngCodec.EncodeRgb(new RgbImage(5, 4, new byte[5 * 4 * 3]));
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        // Offset 24 is 8 signature bytes, 4 of chunk length, 4 of chunk type, then 4 each of width
        // and height.
        Assert.Equal(8, png[24]); // bits a channel
        Assert.Equal(2, png[25]); // colour type: RGB
    }

    /// <summary>Files written by other tools use every row filter; decode them all.</summary>
    [Fact]
    public void DecodesEveryRowFilter()
    {
        // Five rows, so that each of the five filters gets exactly one row.
        const int w = 4, h = 5, bpp = 3, stride = w * bpp;
        var image = Noise(stride * h, 9);
        var raw = new MemoryStream();
        for (var y = 0; y < h; y++)
        {
            var filter = (byte)y; // rows 0..4 use filters None, Sub, Up, Average, Paeth
            raw.WriteByte(filter);
            for (var i = 0; i < stride; i++)
            {
                int x = image[y * stride + i];
                // Neighbours come from the unfiltered image, because a decoder predicts from bytes
                // it has already restored. Those outside the image count as 0.
                int a = i >= bpp ? image[y * stride + i - bpp] : 0;
                int b = y > 0 ? image[(y - 1) * stride + i] : 0;
                int c = i >= bpp && y > 0 ? image[(y - 1) * stride + i - bpp] : 0;
                // Paeth picks the neighbour nearest to a + b - c, with ties going to a, then b.
                // For a=10, b=20, c=15, p is 15, the distances are 5, 5 and 0, and c is chosen.
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                var predictor = filter switch
                {
                    0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1,
                    _ => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                };
                // The cast wraps modulo 256, as the format expects: x=5 with predictor 200 stores
                // 61, and 61 + 200 wraps back to 5.
                raw.WriteByte((byte)(x - predictor));
            }
        }
        var file = ReplaceImageData(PngCodec.EncodeRgb(w, h, new byte[stride * h]), raw.ToArray());
        Assert.Equal(image, PngCodec.Decode(file).Pixels);
    }

    /// <summary>
    /// Each case pairs a part of the expected message with a way to spoil a good file. Offset 40 is
    /// the last type byte of the chunk after IHDR, which that chunk's checksum covers. The last
    /// case has a correct checksum around bytes that are not a zlib stream, so it gets as far as
    /// decompression.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damaged => new()
    {
        { "Not a PNG", _ => "GIF89a......"u8.ToArray() },
        { "cut short", f => f[..(f.Length / 2)] },
        { "checksum", f => { var d = (byte[])f.Clone(); d[40] ^= 0x55; return d; } },
        { "Not a PNG", _ => Array.Empty<byte>() },
        { "damaged", f => ReplaceImageData(f, new byte[] { 1, 2, 3, 4, 5 }, raw: true) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedFilesFailWithAClearMessage(string expected, Func<byte[], byte[]> damage)
    {
        var good = PngCodec.EncodeRgb(new RgbImage(16, 16, Noise(16 * 16 * 3, 3)));
        var e = Assert.Throws<PngFormatException>(() => PngCodec.Decode(damage(good)));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>Rebuilds a file with another IDAT body (deflated from <paramref name="data"/>, or as given).</summary>
    private static byte[] ReplaceImageData(byte[] file, byte[] data, bool raw = false)
    {
        var body = data;
        if (!raw)
        {
            var z = new MemoryStream();
            // The stream must be disposed before z is read, as only that writes the last block and
            // the zlib trailer.
            using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(data);
            body = z.ToArray();
        }
        var outFile = new MemoryStream();
        outFile.Write(file, 0, 33); // signature and IHDR
        // The 12 extra bytes are length, type and checksum, 4 each.
        var chunk = new byte[12 + body.Length];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(chunk, body.Length);
        "IDAT"u8.CopyTo(chunk.AsSpan(4));
        body.CopyTo(chunk, 8);
        // The checksum covers type and data but not the length, starts from all ones and is
        // inverted at the end.
        var crc = PngCodec.Crc32.Update(0xFFFFFFFFu, chunk.AsSpan(4, 4 + body.Length)) ^ 0xFFFFFFFFu;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + body.Length), crc);
        outFile.Write(chunk);
        outFile.Write(file, file.Length - 12, 12); // IEND
        return outFile.ToArray();
    }
}
