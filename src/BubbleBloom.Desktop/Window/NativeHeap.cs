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
    private static bool unavailable = !OperatingSystem.IsLinux();

    public static void Trim()
    {
        if (unavailable) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { unavailable = true; }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
