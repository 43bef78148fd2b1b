using BubbleBloom.Platform;

namespace BubbleBloom.Content.Art;

/// <summary>
/// The soft rim every worn item is rasterised with: a blurred copy of the item, a little grown and dropped
/// toward the lower right (the light comes from the upper left), in a darker, warmer shade of the item's
/// own colours and mostly see-through, laid behind it. It keeps a white item visible on white and adds
/// only a faint shade beside a bright one. It is made once, on the item's pixels when its picture is
/// drawn (a few box blurs: far cheaper than the vector library's own filters on the CPU).
/// </summary>
public static class ItemShadow
{
    /// <summary>The rim's reach out of the item, in canvas units (wide enough for a pixel at the show's size).</summary>
    public const float Reach = 4f;

    /// <summary>How far the rim is dropped, in canvas units: right and down, away from the light.</summary>
    public const float DropX = 2f, DropY = 3f;

    /// <summary>The rim's opacity where it is fullest.</summary>
    public const float Opacity = 0.38f;

    /// <summary>The item's colours kept in the rim; the rest is the warm violet of the game's outlines.</summary>
    private const float Keep = 0.3f;

    private const int WarmR = 40, WarmG = 20, WarmB = 40;

    /// <summary>
    /// Lays the rim behind the item drawn in <paramref name="pixels"/> (premultiplied RGBA, <paramref name="scale"/>
    /// pixels a unit); the blur's buffer comes from <paramref name="pool"/> when there is one.
    /// </summary>
    public static void DrawBehind(Span<byte> pixels, int w, int h, float scale, PixelPool? pool = null)
    {
        var radius = Math.Max(1, (int)MathF.Round(Reach * scale / 2));
        var dx = (int)MathF.Round(DropX * scale);
        var dy = (int)MathF.Round(DropY * scale);
        // Only the item's own box and the rim's reach around it: most of the canvas is empty.
        int x0 = w, y0 = h, x1 = -1, y1 = -1;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                if (pixels[(y * w + x) * 4 + 3] != 0)
                {
                    x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                    y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
                }
        if (x1 < 0) return;
        var margin = 4 * radius + Math.Max(dx, dy) + 1;
        x0 = Math.Max(0, x0 - margin); y0 = Math.Max(0, y0 - margin);
        x1 = Math.Min(w - 1, x1 + margin); y1 = Math.Min(h - 1, y1 + margin);
        int rw = x1 - x0 + 1, rh = y1 - y0 + 1;
        // The blur is of a picture's size: from the picture workers' pool of native buffers, so it never
        // lands on the collector's large-object heap; its line is small.
        var blurredBytes = pool?.Rent(rw * rh * 4);
        var blurredArray = blurredBytes == null ? System.Buffers.ArrayPool<byte>.Shared.Rent(rw * rh * 4) : null;
        var blurred = blurredBytes != null ? blurredBytes.AsSpan() : blurredArray;
        var line = System.Buffers.ArrayPool<byte>.Shared.Rent(Math.Max(rw, rh) * 4);
        try
        {
            for (var y = 0; y < rh; y++) pixels.Slice(((y0 + y) * w + x0) * 4, rw * 4).CopyTo(blurred[(y * rw * 4)..]);
            // Two box blurs each way: close to a soft Gaussian, in time that does not grow with the radius.
            for (var pass = 0; pass < 2; pass++)
            {
                for (var y = 0; y < rh; y++) Box(blurred, y * rw * 4, 4, rw, radius, line);
                for (var x = 0; x < rw; x++) Box(blurred, x * 4, rw * 4, rh, radius, line);
            }
            for (var y = dy; y < rh; y++)
                for (var x = dx; x < rw; x++)
                {
                    var d = ((y0 + y) * w + x0 + x) * 4;
                    var under = 255 - pixels[d + 3];
                    if (under == 0) continue;
                    var s = ((y - dy) * rw + x - dx) * 4;
                    float a = blurred[s + 3];
                    if (a == 0) continue;
                    // Grown: the blur's half-covered edge already counts as full.
                    var k = under / 255f * Opacity * MathF.Min(1f, 2f * a / 255f);
                    pixels[d] = Add(pixels[d], k * (Keep * blurred[s] * 255f / a + (1 - Keep) * WarmR));
                    pixels[d + 1] = Add(pixels[d + 1], k * (Keep * blurred[s + 1] * 255f / a + (1 - Keep) * WarmG));
                    pixels[d + 2] = Add(pixels[d + 2], k * (Keep * blurred[s + 2] * 255f / a + (1 - Keep) * WarmB));
                    pixels[d + 3] = Add(pixels[d + 3], k * 255f);
                }
        }
        finally
        {
            if (blurredBytes != null) pool!.Return(blurredBytes);
            if (blurredArray != null) System.Buffers.ArrayPool<byte>.Shared.Return(blurredArray);
            System.Buffers.ArrayPool<byte>.Shared.Return(line);
        }
    }

    private static byte Add(byte v, float more) => (byte)Math.Min(255, (int)(v + more + 0.5f));

    /// <summary>A running-sum box blur of <paramref name="count"/> RGBA pixels <paramref name="step"/> bytes apart.</summary>
    private static void Box(Span<byte> data, int start, int step, int count, int radius, byte[] line)
    {
        for (var i = 0; i < count; i++)
            for (var c = 0; c < 4; c++) line[i * 4 + c] = data[start + i * step + c];
        var span = 2 * radius + 1;
        Span<int> sum = stackalloc int[4];
        sum.Clear();
        for (var i = 0; i <= radius && i < count; i++)
            for (var c = 0; c < 4; c++) sum[c] += line[i * 4 + c];
        for (var i = 0; i < count; i++)
        {
            for (var c = 0; c < 4; c++) data[start + i * step + c] = (byte)((sum[c] + span / 2) / span);
            var add = i + radius + 1;
            var drop = i - radius;
            for (var c = 0; c < 4; c++)
            {
                if (add < count) sum[c] += line[add * 4 + c];
                if (drop >= 0) sum[c] -= line[drop * 4 + c];
            }
        }
    }
}
