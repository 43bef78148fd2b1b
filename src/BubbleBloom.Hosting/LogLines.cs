namespace BubbleBloom.Hosting;

/// <summary>Reads back the tab-separated logs the game writes while it runs (frames, sounds).</summary>
public static class LogLines
{
    /// <summary>
    /// Every line of the file that <paramref name="parse"/> takes; lines it refuses with a
    /// <see cref="FormatException"/> (a header, a last line cut short by a kill) are skipped. The file
    /// may still be open for writing.
    /// </summary>
    public static List<T> Read<T>(string path, Func<string, T> parse)
    {
        var lines = new List<T>();
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            try { lines.Add(parse(line)); }
            catch (FormatException) { }
        }
        return lines;
    }
}
