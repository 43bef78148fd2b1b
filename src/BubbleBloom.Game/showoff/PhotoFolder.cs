using System.Globalization;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Showoff;

/// <summary>
/// The photos: "Screenshots/N.png" in the data folder, N a whole number. A new photo takes the first
/// number from the counter on that no file holds, so a kept photo is never written over; photos are
/// written whole through a temporary file, never through a link and never outside the data folder.
/// </summary>
public static class PhotoFolder
{
    public const string FolderName = "Screenshots";
    /// <summary>No photo number goes past this: far more photos than anyone keeps, far from the counter's end.</summary>
    public const int MaxNumber = 1_000_000;

    /// <summary>The data folder's path followed by "/Screenshots/".</summary>
    public static string Folder(string dataFolder) => dataFolder + "/" + FolderName + "/";

    public static string PathOf(string dataFolder, int number) =>
        Folder(dataFolder) + number.ToString(CultureInfo.InvariantCulture) + ".png";

    /// <summary>
    /// The number the next photo gets: the first from <paramref name="counter"/> on that no file holds (a
    /// negative or huge counter starts from 0), so the gallery's scan up to the counter still finds it.
    /// Anything at the name takes the number: a file, a folder, a link (even one to nothing).
    /// </summary>
    public static int NextFree(string dataFolder, int counter)
    {
        var start = counter is < 0 or > MaxNumber ? 0 : counter;
        for (var n = start; n <= MaxNumber; n++)
            if (!Taken(PathOf(dataFolder, n))) return n;
        throw new IOException("every photo number is taken");
    }

    private static bool Taken(string path) => Path.Exists(path) || SafeFile.IsLink(path);

    /// <summary>The counter after photo <paramref name="number"/> was taken with the counter at <paramref name="counter"/>: past both.</summary>
    public static int CounterAfter(int counter, int number)
    {
        var next = Math.Max((long)counter + 1, (long)number + 1);
        return (int)Math.Min(next, int.MaxValue);
    }

    /// <summary>Writes a photo whole (temporary file, then renamed); throws when the folder is a file, a link or not writable.</summary>
    public static void Write(string dataFolder, int number, byte[] png)
    {
        var path = PathOf(dataFolder, number);
        SafeFile.Write(path, png, syncToDisk: false, root: dataFolder);
    }

    /// <summary>
    /// The photo numbers present, 0 to <paramref name="counter"/>, in order. It looks at the files in the
    /// folder, not at every number, so a huge counter costs nothing; names that are not plain numbers are skipped.
    /// </summary>
    public static List<int> Present(string dataFolder, int counter)
    {
        var found = new List<int>();
        if (counter < 0) return found;
        var folder = Folder(dataFolder);
        if (!Directory.Exists(folder) || SafeFile.IsLink(folder.TrimEnd('/'))) return found;
        foreach (var file in Directory.EnumerateFiles(folder, "*.png"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (name.Length == 0 || name.Length > 10 || (name.Length > 1 && name[0] == '0')) continue;
            if (!name.All(char.IsAsciiDigit)) continue;
            if (!int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > counter) continue;
            if (SafeFile.IsLink(file)) continue;
            found.Add(n);
        }
        found.Sort();
        return found;
    }

    /// <summary>Deletes photo <paramref name="number"/> (the file, or a link named like it); false when there was none.</summary>
    public static bool Delete(string dataFolder, int number)
    {
        var path = PathOf(dataFolder, number);
        var info = new FileInfo(path);
        if (info.LinkTarget == null && !info.Exists) return false;
        info.Delete();
        return true;
    }
}
