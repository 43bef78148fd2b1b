namespace BubbleBloom.Bench;

/// <summary>The machine's load as the system reports it, printed beside timings taken on a shared machine.</summary>
internal static class BenchLoad
{
    /// <summary>The 1, 5 and 15 minute load averages and the core count, or "unknown" where the system does not say.</summary>
    public static string Describe()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"{parts[0]} {parts[1]} {parts[2]} on {Environment.ProcessorCount} cores";
        }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }
}
