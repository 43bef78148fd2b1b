using System.Runtime.InteropServices;

namespace BubbleBloom.Desktop.Window;

/// <summary>
/// Hands freed native memory back to the system. The software GL driver keeps texture pixels in the C
/// heap; once a freed atlas page has raised glibc's mmap threshold, later pages come from the heap and
/// glibc keeps their memory after they are freed, so each change of scene left the working set higher
/// than before. Trimming after pages go keeps it where the loaded art puts it.
/// </summary>
internal static partial class NativeHeap
{
    private const int ArenaMaxOption = -8, MmapThresholdOption = -3; // M_ARENA_MAX, M_MMAP_THRESHOLD
    /// <summary>C heaps (arenas) the process's threads share, where a player has not set MALLOC_ARENA_MAX.</summary>
    public const int Arenas = 2;
    /// <summary>Blocks from this size on get pages of their own, which go back to the system when freed.</summary>
    public const int OwnPagesFrom = 256 << 10;

    private static bool unavailable = !OperatingSystem.IsLinux();
    private static bool configured;

    /// <summary>
    /// Before the picture workers and the renderer's threads start: glibc gives every thread that meets a
    /// busy heap an arena of its own (up to eight a core), and each arena keeps the memory its thread
    /// freed. The workers draw into pixel buffers of the collector and the driver's threads allocate
    /// little, so two arenas serve them without contention and keep far less idle memory. Texture pages and
    /// other large blocks always get pages of their own: left to itself glibc raises that limit each time
    /// such a block is freed, until freed pages of the driver stay in the heap, resident and unused.
    /// </summary>
    public static void Configure()
    {
        if (unavailable || configured) return;
        configured = true;
        try
        {
            if (Environment.GetEnvironmentVariable("MALLOC_ARENA_MAX") == null) MallOpt(ArenaMaxOption, Arenas);
            if (Environment.GetEnvironmentVariable("MALLOC_MMAP_THRESHOLD_") == null) MallOpt(MmapThresholdOption, OwnPagesFrom);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { unavailable = true; }
    }

    public static void Trim()
    {
        if (unavailable) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { unavailable = true; }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int option, int value);
}
