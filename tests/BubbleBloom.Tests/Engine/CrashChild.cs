using System.Diagnostics;

namespace BubbleBloom.Tests.Engine;

/// <summary>Runs the crash child process and kills it once it has reported enough progress.</summary>
public static class CrashChild
{
    public static string Assembly => Path.Combine(AppContext.BaseDirectory, "BubbleBloom.CrashChild.dll");

    /// <summary>Starts the child in <paramref name="mode"/>, waits for <paramref name="reportsBeforeKill"/> progress lines, kills it hard and returns the last line it printed.</summary>
    public static string RunAndKill(string mode, string dataFolder, int reportsBeforeKill, params string[] extra)
    {
        using var p = Start(mode, dataFolder, extra);
        var last = "";
        var count = 0;
        var deadline = Stopwatch.StartNew();
        while (count < reportsBeforeKill && deadline.Elapsed < TimeSpan.FromSeconds(60))
        {
            var line = p.StandardOutput.ReadLine();
            if (line == null) break;
            last = line;
            count++;
        }
        p.Kill(entireProcessTree: true);
        p.WaitForExit();
        if (count < reportsBeforeKill)
            throw new InvalidOperationException($"child stopped early after {count} lines: {p.StandardError.ReadToEnd()}");
        return last;
    }

    /// <summary>Starts the child in <paramref name="mode"/>; the caller reads its output and kills it.</summary>
    public static Process Start(string mode, string dataFolder, params string[] extra)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Assembly);
        psi.ArgumentList.Add(mode);
        psi.ArgumentList.Add(dataFolder);
        foreach (var e in extra) psi.ArgumentList.Add(e);
        return Process.Start(psi)!;
    }
}
