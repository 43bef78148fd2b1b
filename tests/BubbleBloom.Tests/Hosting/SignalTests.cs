using System.Runtime.InteropServices;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Hosting;

/// <summary>The system ending a running game: it ends as a closed window does.</summary>
public class SignalTests
{
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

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
            var rest = p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(30_000), "the game did not end");
            Assert.Equal(0, p.ExitCode);
            Assert.Contains($"info\t{name}: the game ends as when its window is closed.", rest);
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
