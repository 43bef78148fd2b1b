using System.Runtime;
using BubbleBloom.Platform;

namespace BubbleBloom.Desktop.Window;

/// <summary>
/// The runtime's start-up profile: a start records which of the game's methods it compiled, in order,
/// into the data folder; the next start compiles them ahead on a worker while the main thread opens the
/// window and builds the splash, so the first frames do not wait for the compiler. A missing or damaged
/// profile only means this start compiles as it goes (and records a new one).
/// </summary>
internal static class JitProfile
{
    public const string FileName = "startup.jit";

    /// <summary>Starts recording and, with a profile from an earlier start, compiling ahead; why not, when the folder cannot hold it.</summary>
    public static string? Start(string dataFolder)
    {
        try
        {
            var folder = Path.Combine(dataFolder, "cache");
            SafeFile.EnsureFolder(dataFolder, folder);
            // The runtime writes the profile itself: never through a link someone left in its place.
            var file = Path.Combine(folder, FileName);
            if (SafeFile.IsLink(file)) SafeFile.RemoveEntry(file);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
