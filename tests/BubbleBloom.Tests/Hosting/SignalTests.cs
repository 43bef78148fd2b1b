using System.Runtime.InteropServices;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Hosting;

/// <summary>The system ending a running game: it ends as a closed window does.</summary>
public class SignalTests
{
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>Whether this process was started with the signal ignored, which a child it starts inherits.</summary>
    private static bool IgnoredHere(int signal)
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")]
    public void A_signal_ends_the_game_cleanly_with_everything_saved_and_the_folder_free(int signal, string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "bb-signal-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var p = BubbleBloom.Tests.Engine.CrashChild.Start("signal", dir);
            var output = new List<string>();
            for (var line = p.StandardOutput.ReadLine(); line != null && line != "running"; line = p.StandardOutput.ReadLine()) output.Add(line);
            Assert.Equal(0, kill(p.Id, signal));
            // A shell starts a background job with SIGINT ignored, and the game keeps it so (as every
            // program does): there it ends on the SIGTERM that follows instead.
            var ignored = IgnoredHere(signal);
            if (ignored) Assert.Equal(0, kill(p.Id, 15));
            var rest = p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(30_000), "the game did not end");
            Assert.Equal(0, p.ExitCode);
            Assert.Contains($"info\t{(ignored ? "SIGTERM" : name)}: the game ends as when its window is closed.", rest);
            if (ignored) Assert.DoesNotContain($"{name}: the game ends", rest);
            Assert.Equal(42, new PreferenceStore(dir, new DebugLog()).Read("Decided"));
            using var next = DataFolderLock.TryTake(dir, out var busy, out var reason);
            Assert.True(next != null && !busy, reason);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch { }
        }
    }
}
