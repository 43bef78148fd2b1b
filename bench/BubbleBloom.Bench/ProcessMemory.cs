using System.Globalization;
using System.Runtime.InteropServices;

namespace BubbleBloom.Bench;

/// <summary>
/// Where the memory outside the collector is, as the C library and the kernel tell it: the C heap's
/// bytes in use and the free bytes its arenas keep (mallinfo2), the resident pages of mapped files
/// (the code of the runtime, the GL driver, Skia and the rest, and the JIT'd code's own anonymous
/// pages are not among them), and the process's threads.
/// </summary>
internal static partial class ProcessMemory
{
    public readonly record struct Heap(long InUse, long FreeKept, long Mapped);

    /// <summary>The C heap now: bytes handed out (mmapped blocks included), free bytes kept in the arenas, mmapped blocks.</summary>
    public static Heap CHeap()
    {
        if (!OperatingSystem.IsLinux()) return default;
        try
        {
            var m = MallInfo2();
            return new Heap((long)(m.uordblks + m.hblkhd), (long)m.fordblks, (long)m.hblkhd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return default; }
    }

    /// <summary>Resident bytes of file-backed mappings (code and read-only data of the libraries), from smaps_rollup.</summary>
    public static long FileBacked()
    {
        long rss = 0, anon = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/smaps_rollup"))
            {
                if (line.StartsWith("Rss:", StringComparison.Ordinal)) rss = Kb(line);
                else if (line.StartsWith("Anonymous:", StringComparison.Ordinal)) anon = Kb(line);
            }
        }
        catch (IOException) { return 0; }
        return Math.Max(0, rss - anon);
    }

    /// <summary>
    /// Resident bytes of the runtime's double mappings of its executable memory (JIT'd code and stubs,
    /// written through one mapping and run through the other under write-xor-execute): both mappings
    /// count in the working set.
    /// </summary>
    public static long DoubleMapped()
    {
        long total = 0;
        var inside = false;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/smaps"))
            {
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
                    inside = line.Contains("doublemapper", StringComparison.Ordinal);
                else if (inside && line.StartsWith("Rss:", StringComparison.Ordinal)) total += Kb(line);
            }
        }
        catch (IOException) { return 0; }
        return total;
    }

    public static int Threads()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("Threads:", StringComparison.Ordinal)) return int.Parse(line[8..].Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        return 0;
    }

    private static long Kb(string line) => long.Parse(line.Split(':', 2)[1].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo MallInfo2();
}
