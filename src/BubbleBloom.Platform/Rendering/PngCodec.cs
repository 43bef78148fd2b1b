/*
 * Turns raw 8-bit pixel rows into a PNG file in memory and reads such files back. Encoding filters
 * and compresses the rows into a single IDAT chunk, and WriteChunk frames each chunk with its
 * length and checksum. Decoding walks the chunks in file order, verifies each checksum and gathers
 * the IDAT data. It then inflates that data in one go, lets Unfilter rebuild the rows and Expand
 * bring the colour type to three or four channels. Damaged or unsupported input is reported as
 * PngFormatException, while wrong encoder arguments raise ArgumentException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace BubbleBloom.Platform;

/// <summary>A decoded PNG: 8-bit RGB or RGBA (straight alpha), rows from the top.</summary>
public sealed record PngPicture(int Width, int Height, int Channels, byte[] Pixels);

/// <summary>Reading a PNG failed: not a PNG, damaged, or a kind we do not read.</summary>
public sealed class PngFormatException(string message) : Exception(message);

/// <summary>
/// Writes and reads the PNG files the game makes (photos, screenshots): 8 bits a channel,
/// RGB or RGBA, not interlaced. Decoding also takes grey, grey+alpha and palette images of 8 bits.
/// </summary>
public static class PngCodec
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private const int ColorGrey = 0, ColorRgb = 2, ColorPalette = 3, ColorGreyAlpha = 4, ColorRgba = 6;

    public static byte[] EncodeRgb(RgbImage image) => Encode(image.Width, image.Height, 3, image.Rgb, CompressionLevel.Fastest);

    public static byte[] EncodeRgb(int width, int height, byte[] rgb, CompressionLevel level = CompressionLevel.Fastest) =>
        Encode(width, height, 3, rgb, level);

    /// <summary>
    /// The bytes are stored as given, with no alpha conversion, so premultiplied pixels must be
    /// converted to straight alpha by the caller first.
    /// </summary>
    public static byte[] EncodeRgba(int width, int height, byte[] rgba, CompressionLevel level = CompressionLevel.Fastest) =>
        Encode(width, height, 4, rgba, level);

    /// <summary>
    /// The pixel array must match the size exactly, so a longer reused buffer is refused: 10 x 2 in
    /// RGB needs 60 bytes, no more and no less.
    /// </summary>
    private static byte[] Encode(int width, int height, int channels, byte[] pixels, CompressionLevel level)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("A PNG needs a positive size.");
        var stride = width * channels;
        if (pixels.Length != stride * height) throw new ArgumentException("Pixel buffer does not match the size.");

        var output = new MemoryStream(stride * height / 2 + 1024);
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        // Byte 8 is the bit depth and byte 9 the colour type. The last three bytes (compression,
        // filter method, interlace) are not written here and must be zero, as Decode refuses other
        // values.
        header[8] = 8;
        header[9] = (byte)(channels == 3 ? ColorRgb : ColorRgba);
        WriteChunk(output, "IHDR", header);

        var compressed = new MemoryStream(stride * height / 2 + 1024);
        // The compressor writes its last block and trailer only when disposed, so this block has
        // to end before the compressed length is read. leaveOpen keeps the memory stream usable
        // after that.
        using (var z = new ZLibStream(compressed, level, leaveOpen: true))
        {
            // Each row is filtered with "Up" (the difference to the row above): cheap, and it
            // shrinks flat areas of the screen well.
            var row = new byte[stride + 1];
            for (var y = 0; y < height; y++)
            {
                var src = pixels.AsSpan(y * stride, stride);
                if (y == 0)
                {
                    // The first row has no row above it, so it goes out unfiltered (filter 0).
                    row[0] = 0;
                    src.CopyTo(row.AsSpan(1));
                }
                else
                {
                    row[0] = 2;
                    var above = pixels.AsSpan((y - 1) * stride, stride);
                    // The difference wraps modulo 256 and the reader's addition wraps back: 5
                    // below 10 is stored as 251, and 251 + 10 = 261 becomes 5 again.
                    for (var i = 0; i < stride; i++) row[i + 1] = (byte)(src[i] - above[i]);
                }
                z.Write(row);
            }
        }
        // GetBuffer returns the whole backing array, which can be longer than what was written,
        // hence the cut to the stream's length.
        WriteChunk(output, "IDAT", compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(output, "IEND", ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (var i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The checksum covers the type and the data but not the length field. The running value
        // passes from one Update call to the next, so the two spans need not be joined; the
        // inversion happens only at the start and the end.
        var crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, head[4..]), data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    /// <summary>Decodes a PNG into RGB (no alpha in the file) or RGBA pixels.</summary>
    public static PngPicture Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < Signature.Length || !file[..Signature.Length].SequenceEqual(Signature))
            throw new PngFormatException("Not a PNG file.");
        var pos = Signature.Length;
        int width = 0, height = 0, colorType = -1;
        byte[]? palette = null, paletteAlpha = null;
        var idat = new MemoryStream();
        var ended = false;
        while (!ended)
        {
            // A chunk takes at least 12 bytes: length, type and checksum at 4 each. Every turn
            // moves forward by that much or more, so the loop ends at IEND or throws when the
            // bytes run out.
            if (pos + 12 > file.Length) throw new PngFormatException("PNG file is cut short.");
            var length = BinaryPrimitives.ReadInt32BigEndian(file[pos..]);
            // The sum is made in long because a damaged length near the int limit would overflow
            // and slip past the check that protects the slices below.
            if (length < 0 || pos + 12 + (long)length > file.Length) throw new PngFormatException("PNG file is cut short.");
            var typeAndData = file.Slice(pos + 4, 4 + length);
            var type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            var data = typeAndData[4..];
            var storedCrc = BinaryPrimitives.ReadUInt32BigEndian(file[(pos + 8 + length)..]);
            if ((Crc32.Update(0xFFFFFFFFu, typeAndData) ^ 0xFFFFFFFFu) != storedCrc)
                throw new PngFormatException($"PNG chunk {type} is damaged (checksum mismatch).");
            pos += 12 + length;
            // Chunk types without a case are skipped once their checksum has passed. IDAT may come
            // in several pieces, which are joined in file order into one compressed stream.
            switch (type)
            {
                case "IHDR":
                    if (length != 13) throw new PngFormatException("PNG header has the wrong length.");
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    colorType = data[9];
                    // The cap of 2^28 pixels keeps four channels at 2^30 bytes, so the int offsets
                    // and sizes computed later cannot overflow. Raising it means revisiting that
                    // arithmetic.
                    if (width <= 0 || height <= 0 || (long)width * height > 1 << 28) throw new PngFormatException("PNG size is not usable.");
                    if (data[8] != 8) throw new PngFormatException($"PNG with {data[8]} bits a channel is not supported (8 only).");
                    if (colorType is not (ColorGrey or ColorRgb or ColorPalette or ColorGreyAlpha or ColorRgba))
                        throw new PngFormatException($"PNG colour type {colorType} is not valid.");
                    if (data[10] != 0 || data[11] != 0) throw new PngFormatException("PNG uses an unknown compression or filter method.");
                    if (data[12] != 0) throw new PngFormatException("Interlaced PNG files are not supported.");
                    break;
                case "PLTE": palette = data.ToArray(); break;
                case "tRNS": paletteAlpha = data.ToArray(); break;
                case "IDAT": idat.Write(data); break;
                case "IEND": ended = true; break;
            }
        }
        // Only IHDR sets the colour type, so a value still at -1 means no header was seen.
        if (colorType < 0) throw new PngFormatException("PNG header is missing.");
        if (colorType == ColorPalette && palette == null) throw new PngFormatException("Palette PNG without a palette.");

        // The last case is the palette, where a pixel is one index byte.
        var inChannels = colorType switch { ColorGrey => 1, ColorGreyAlpha => 2, ColorRgb => 3, ColorRgba => 4, _ => 1 };
        var stride = width * inChannels;
        // Each row carries one filter byte before its pixels: 10 RGB pixels take 31 bytes here and
        // 30 in the final image.
        var raw = new byte[(long)(stride + 1) * height];
        idat.Position = 0;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            z.ReadExactly(raw);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            throw new PngFormatException("PNG image data is damaged: " + e.Message);
        }

        var image = new byte[(long)stride * height];
        Unfilter(raw, image, stride, height, inChannels);
        return Expand(image, width, height, colorType, palette, paletteAlpha);
    }

    /// <summary>
    /// Rows are rebuilt from the top down and bytes from left to right, because the filters add to
    /// bytes already restored in the output. bpp is the distance back to the same channel of the
    /// pixel on the left; neighbours outside the image count as zero.
    /// </summary>
    private static void Unfilter(byte[] raw, byte[] image, int stride, int height, int bpp)
    {
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var dst = image.AsSpan(y * stride, stride);
            var up = y > 0 ? image.AsSpan((y - 1) * stride, stride) : new Span<byte>(new byte[stride]);
            switch (filter)
            {
                case 0: src.CopyTo(dst); break;
                case 1: for (var i = 0; i < stride; i++) dst[i] = (byte)(src[i] + (i >= bpp ? dst[i - bpp] : 0)); break;
                case 2: for (var i = 0; i < stride; i++) dst[i] = (byte)(src[i] + up[i]); break;
                // The sum is an int, so the average keeps its ninth bit: 255 and 255 give 510,
                // halved to 255.
                case 3: for (var i = 0; i < stride; i++) dst[i] = (byte)(src[i] + (((i >= bpp ? dst[i - bpp] : 0) + up[i]) >> 1)); break;
                case 4:
                    for (var i = 0; i < stride; i++)
                    {
                        int a = i >= bpp ? dst[i - bpp] : 0, b = up[i], c = i >= bpp ? up[i - bpp] : 0;
                        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                        // Paeth picks the neighbour nearest to left + above - corner. With a =
                        // 100, b = 50, c = 60 the estimate is 90 and the distances are 10, 40 and
                        // 30, so a is added. Ties must go to a, then b, or the rows no longer
                        // match what the encoder filtered.
                        dst[i] = (byte)(src[i] + (pa <= pb && pa <= pc ? a : pb <= pc ? b : c));
                    }
                    break;
                default: throw new PngFormatException($"PNG row {y} has an unknown filter {filter}.");
            }
        }
    }

    private static PngPicture Expand(byte[] image, int width, int height, int colorType, byte[]? palette, byte[]? paletteAlpha)
    {
        var n = width * height;
        switch (colorType)
        {
            // RGB and RGBA already have the output layout, so the array is handed on without a
            // copy.
            case ColorRgb: return new PngPicture(width, height, 3, image);
            case ColorRgba: return new PngPicture(width, height, 4, image);
            case ColorGrey:
            {
                var rgb = new byte[n * 3];
                for (var i = 0; i < n; i++) rgb[i * 3] = rgb[i * 3 + 1] = rgb[i * 3 + 2] = image[i];
                return new PngPicture(width, height, 3, rgb);
            }
            case ColorGreyAlpha:
            {
                var rgba = new byte[n * 4];
                for (var i = 0; i < n; i++)
                {
                    rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = image[i * 2];
                    rgba[i * 4 + 3] = image[i * 2 + 1];
                }
                return new PngPicture(width, height, 4, rgba);
            }
            // Decode has checked the colour type, so only palette images get here, with a palette
            // present.
            default:
            {
                var rgba = new byte[n * 4];
                for (var i = 0; i < n; i++)
                {
                    var index = image[i];
                    // Index 10 reads bytes 30 to 32, so the palette must hold at least 33 bytes.
                    if (index * 3 + 2 >= palette!.Length) throw new PngFormatException("PNG pixel refers past the end of the palette.");
                    rgba[i * 4] = palette[index * 3];
                    rgba[i * 4 + 1] = palette[index * 3 + 1];
                    rgba[i * 4 + 2] = palette[index * 3 + 2];
                    // The alpha list may be shorter than the palette; entries past its end are
                    // opaque.
                    rgba[i * 4 + 3] = paletteAlpha != null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                }
                return new PngPicture(width, height, 4, rgba);
            }
        }
    }

    /// <summary>The CRC-32 that PNG chunks carry.</summary>
    internal static class Crc32
    {
        private static readonly uint[] Table = MakeTable();

        private static uint[] MakeTable()
        {
            var t = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                var c = n;
                // Eight shift steps, one per bit, low bit first. For n = 128, seven shifts bring
                // it to 1 and the eighth yields 0xEDB88320.
                for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                t[n] = c;
            }
            return t;
        }

        /// <summary>
        /// Continues from a running value and does no inversion itself: callers start with all ones
        /// and invert the result. Empty data returns the value unchanged, as happens for IEND.
        /// </summary>
        public static uint Update(uint crc, ReadOnlySpan<byte> data)
        {
            foreach (var b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }
    }
}
