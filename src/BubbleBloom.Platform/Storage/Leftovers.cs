namespace BubbleBloom.Platform;

/// <summary>
/// What earlier runs may leave in the data folder: the temporary file of a write a kill cut short (the
/// file it was for is whole, the temporary one is of no use), and the copies of damaged saved games set
/// aside at each start that found one. A start removes the first and keeps only the newest few of the
/// second, so neither grows without end.
/// </summary>
public static class Leftovers
{
    /// <summary>Between a file's name and the time it was set aside: prefs.json.corrupt-20260101120000.</summary>
    public const string SetAsideMark = ".corrupt-";
    /// <summary>How many set-aside copies of a file are kept, the newest.</summary>
    public const int SetAsideKept = 5;
    /// <summary>The folders of the data folder the game writes into.</summary>
    private static readonly string[] Folders = { "", "Screenshots", "cache" };

    /// <summary>
    /// Removes the temporary files of interrupted writes and all but the newest set-aside copies of the
    /// saved game. Only for the game that holds the data folder, before it writes anything.
    /// </summary>
    public static void Clean(string dataFolder, DebugLog log)
    {
        var removed = 0;
        foreach (var name in Folders)
        {
            var folder = Path.Combine(dataFolder, name);
            if (!Directory.Exists(folder) || SafeFile.IsLink(folder.TrimEnd('/'))) continue;
            try
            {
                foreach (var entry in Directory.EnumerateFileSystemEntries(folder, "*" + SafeFile.TempSuffix))
                {
                    if (Directory.Exists(entry) && !SafeFile.IsLink(entry)) continue;
                    SafeFile.RemoveEntry(entry);
                    removed++;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Could not remove a temporary file left in the data folder: {e.Message}");
            }
        }
        if (removed > 0) log.Info($"Removed {removed} temporary file{(removed == 1 ? "" : "s")} left by an interrupted save.");
        TrimSetAside(dataFolder, PreferenceStore.FileName, log);
    }

    /// <summary>Keeps the newest <see cref="SetAsideKept"/> set-aside copies of <paramref name="fileName"/>, removes the older ones.</summary>
    public static void TrimSetAside(string dataFolder, string fileName, DebugLog log)
    {
        try
        {
            if (!Directory.Exists(dataFolder)) return;
            // The time in the name sorts as text.
            var old = Directory.EnumerateFileSystemEntries(dataFolder, fileName + SetAsideMark + "*")
                .OrderByDescending(Path.GetFileName, StringComparer.Ordinal)
                .Skip(SetAsideKept)
                .ToList();
            foreach (var entry in old)
            {
                if (Directory.Exists(entry) && !SafeFile.IsLink(entry)) Directory.Delete(entry, recursive: true);
                else SafeFile.RemoveEntry(entry);
            }
            if (old.Count > 0) log.Info($"Removed {old.Count} older set-aside cop{(old.Count == 1 ? "y" : "ies")} of {fileName}; the newest {SetAsideKept} are kept.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not remove an older set-aside copy of {fileName}: {e.Message}");
        }
    }
}
