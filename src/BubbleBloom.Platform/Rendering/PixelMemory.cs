using System.Runtime.InteropServices;

namespace BubbleBloom.Platform;

/// <summary>
/// The bytes of a picture's pixels: a managed array (a picture decoded or read back whole), or a block
/// of native memory rented from a <see cref="PixelPool"/>. A native block never sits on the collector's
/// large-object heap: it goes back to the system the moment it is freed, where a freed array stayed
/// committed by the collector long after a burst of pictures. Reading a freed block throws instead of
/// reading memory that may have been handed out again.
/// </summary>
public sealed unsafe class PixelMemory
{
    private readonly byte[]? array;
    private nint native;

    private PixelMemory(byte[] array)
    {
        this.array = array;
        Length = array.Length;
    }

    private PixelMemory(int length)
    {
        native = (nint)NativeMemory.Alloc((nuint)length);
        Length = length;
    }

    ~PixelMemory() => Release();

    /// <summary>The bytes of the buffer (it may be longer than the picture it holds).</summary>
    public int Length { get; }

    public long LongLength => Length;

    /// <summary>Native memory (freed by its pool or by <see cref="Free"/>), not a managed array.</summary>
    public bool IsNative => array == null;

    /// <summary>A native block that was freed: its bytes can no longer be read.</summary>
    public bool IsFreed => array == null && native == 0;

    /// <summary>Wraps a managed array (no copy).</summary>
    public static implicit operator PixelMemory(byte[] array) => new(array);

    /// <summary>A block of native memory of <paramref name="length"/> bytes; its content is undefined until written.</summary>
    internal static PixelMemory AllocateNative(int length) => new(length);

    public Span<byte> AsSpan() => array != null ? array : new Span<byte>(Address(), Length);

    public Span<byte> AsSpan(int start) => AsSpan()[start..];

    public Span<byte> AsSpan(int start, int length) => AsSpan().Slice(start, length);

    /// <summary>Keeps the bytes in place while native code (Skia, GL) writes or reads them through <see cref="PixelPin.Address"/>.</summary>
    public PixelPin Pin() => array != null ? new PixelPin(GCHandle.Alloc(array, GCHandleType.Pinned)) : new PixelPin((nint)Address());

    /// <summary>Gives a native block back to the system (once; later calls do nothing). An array is left to the collector.</summary>
    internal void Free()
    {
        if (array != null) return;
        Release();
        GC.SuppressFinalize(this);
    }

    private void Release()
    {
        var p = Interlocked.Exchange(ref native, 0);
        if (p != 0) NativeMemory.Free((void*)p);
    }

    private byte* Address()
    {
        var p = (byte*)Volatile.Read(ref native);
        if (p == null) throw new ObjectDisposedException(nameof(PixelMemory), "The pixel buffer was given back to its pool and freed.");
        return p;
    }
}

/// <summary>The address of a picture's bytes, kept in place until disposed.</summary>
public readonly struct PixelPin : IDisposable
{
    private readonly GCHandle handle;

    internal PixelPin(GCHandle handle)
    {
        this.handle = handle;
        Address = handle.AddrOfPinnedObject();
    }

    internal PixelPin(nint address) => Address = address;

    public nint Address { get; }

    public void Dispose()
    {
        if (handle.IsAllocated) handle.Free();
    }
}
