namespace BubbleBloom.Platform;

/// <summary>
/// Pixels in a buffer that may be longer than the picture needs (a pooled buffer): premultiplied
/// RGBA, rows from the top, <see cref="Width"/> × 4 bytes a row.
/// </summary>
/// <remarks><see cref="Pooled"/> buffers were rented from a <see cref="PixelPool"/> and go back to it once used.</remarks>
public readonly record struct PixelBuffer(int Width, int Height, PixelMemory Data, bool Pooled = false)
{
    public int Length => Width * Height * 4;
}

/// <summary>
/// Reusable pixel buffers in native memory, so that a burst of pictures never lands on the collector's
/// large-object heap (which stayed committed long after the burst): a buffer the pool does not keep is
/// freed at once and its pages go back to the system. Sizes are kept in classes a quarter of a power of two apart (4, 5, 6, 7, 8, 10, 12, 14,
/// 16 KB...): a new buffer is at most a quarter larger than its picture, an idle one handed out again
/// less than twice as large; at most
/// <see cref="MaxPooledBytes"/> are kept idle, the rest is freed. Safe to use from any thread.
/// </summary>
public sealed class PixelPool
{
    private const int SmallestPower = 12; // 4 KB
    private const int Steps = 4; // classes between one power of two and the next
    private const int MaxBytes = 1 << 30;
    private readonly Stack<PixelMemory>[] classes = new Stack<PixelMemory>[(31 - SmallestPower) * Steps];
    private readonly object gate = new();
    private long pooledBytes;
    private long liveBytes;

    public PixelPool(long maxPooledBytes = 32L << 20) => MaxPooledBytes = maxPooledBytes;

    /// <summary>The most bytes kept idle in the pool.</summary>
    public long MaxPooledBytes { get; }

    /// <summary>Bytes lying idle in the pool now.</summary>
    public long PooledBytes { get { lock (gate) return pooledBytes; } }

    /// <summary>Native bytes of the pool's buffers not freed yet: those rented out and those lying idle.</summary>
    public long LiveBytes { get { lock (gate) return liveBytes; } }

    /// <summary>Buffers made because none of their size was idle (for tests and benchmarks).</summary>
    public int Made { get; private set; }

    /// <summary>Buffers rented and not given back yet: zero once every picture in hand is finished with.</summary>
    public int Outstanding { get { lock (gate) return outstanding; } }

    private int outstanding;

    /// <summary>A buffer of at least <paramref name="bytes"/> bytes; its content is whatever it held before.</summary>
    public PixelMemory Rent(int bytes)
    {
        if (bytes < 0) throw new ArgumentOutOfRangeException(nameof(bytes));
        var c = ClassOf(bytes);
        lock (gate)
        {
            outstanding++;
            // An idle buffer of its class, else one of the next classes up to twice the size: a burst of
            // pictures of many sizes still finds its buffers in the pool.
            for (var k = c; k < Math.Min(c + Steps, classes.Length); k++)
            {
                var stack = classes[k];
                if (stack is not { Count: > 0 }) continue;
                var b = stack.Pop();
                pooledBytes -= b.Length;
                return b;
            }
            Made++;
            liveBytes += SizeOf(c);
        }
        return PixelMemory.AllocateNative(SizeOf(c));
    }

    /// <summary>
    /// Gives a rented buffer back (once): kept idle for the next picture, or freed when it would pass the
    /// limit. An array that was not rented here is left to the collector.
    /// </summary>
    public void Return(PixelMemory buffer)
    {
        var length = buffer.Length;
        lock (gate)
        {
            outstanding--;
            if (!buffer.IsNative || buffer.IsFreed) return;
            var c = ClassOf(length);
            if (pooledBytes + length <= MaxPooledBytes)
            {
                (classes[c] ??= new Stack<PixelMemory>()).Push(buffer);
                pooledBytes += length;
                return;
            }
            liveBytes -= length;
        }
        buffer.Free();
    }

    /// <summary>Frees every idle buffer (once the pictures of a burst are all uploaded).</summary>
    public void Clear()
    {
        lock (gate)
        {
            foreach (var s in classes)
                while (s is { Count: > 0 }) s.Pop().Free();
            liveBytes -= pooledBytes;
            pooledBytes = 0;
        }
    }

    /// <summary>The smallest class whose buffers hold <paramref name="bytes"/>.</summary>
    private static int ClassOf(int bytes)
    {
        if (bytes > MaxBytes) throw new ArgumentOutOfRangeException(nameof(bytes), "A picture of more than 1 GB.");
        if (bytes <= 1 << SmallestPower) return 0;
        // The power of two at or below, then the quarter steps above it.
        var power = System.Numerics.BitOperations.Log2((uint)bytes);
        var step = 1 << (power - 2);
        var over = bytes - (1 << power);
        var quarters = (over + step - 1) / step; // 0 to 4
        return (power - SmallestPower) * Steps + quarters;
    }

    /// <summary>The bytes of a buffer of class <paramref name="c"/>.</summary>
    internal static int SizeOf(int c)
    {
        var power = SmallestPower + c / Steps;
        return (1 << power) + (c % Steps) * (1 << (power - 2));
    }
}
