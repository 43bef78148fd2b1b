using System.Globalization;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Showoff;

/// <summary>Where photos are exported to, when the player (or a test) names the folder: <c>--pictures-dir DIR</c>.</summary>
public sealed record PicturesLocation(string Folder);

/// <summary>What an export did: the file it wrote, or why it wrote none.</summary>
public readonly record struct ExportResult(string? Path, string? Problem)
{
    public bool Done => Path != null;
}

/// <summary>
/// Copies a gallery photo to the player's Pictures folder, in a "Bubble &amp; Bloom" folder of its own,
/// named by the date and time it was exported, never over a file already there, written whole through a
/// temporary file and a rename. The Pictures folder is <c>--pictures-dir</c>, else the desktop's
/// <c>XDG_PICTURES_DIR</c> (from the environment, or from <c>~/.config/user-dirs.dirs</c> as desktops
/// write it), else <c>~/Pictures</c>. A Pictures folder that is missing is not made: the photo stays where
/// it is and the player is told.
/// </summary>
public static class PhotoExport
{
    public const string FolderName = "Bubble & Bloom";

    /// <summary>The Pictures folder: the one named, else the desktop's, else ~/Pictures.</summary>
    public static string PicturesFolder(string? named, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(named)) return named;
        var home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (environment("XDG_PICTURES_DIR") is { Length: > 0 } fromEnvironment && Path.IsPathRooted(Expand(fromEnvironment, home)))
            return Expand(fromEnvironment, home);
        var config = environment("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
        if (FromUserDirs(Path.Combine(config, "user-dirs.dirs"), home) is { } fromFile) return fromFile;
        return Path.Combine(home, "Pictures");
    }

    /// <summary>The XDG_PICTURES_DIR line of a user-dirs.dirs file (<c>XDG_PICTURES_DIR="$HOME/Pictures"</c>), or null.</summary>
    public static string? FromUserDirs(string file, string home)
    {
        try
        {
            if (!File.Exists(file)) return null;
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
                var path = Expand(value, home);
                return Path.IsPathRooted(path) ? path : null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    private static string Expand(string value, string home) =>
        value == "$HOME" ? home : value.StartsWith("$HOME/", StringComparison.Ordinal) ? Path.Combine(home, value[6..]) : value;

    /// <summary>The name of a photo exported at <paramref name="when"/>, the <paramref name="n"/>-th try (1 is the plain name).</summary>
    public static string NameFor(DateTime when, int n) =>
        "Bubble & Bloom " + when.ToString("yyyy-MM-dd HH.mm.ss", CultureInfo.InvariantCulture) + (n > 1 ? $" ({n})" : "") + ".png";

    /// <summary>Copies <paramref name="photo"/> into <paramref name="pictures"/>/Bubble &amp; Bloom; never throws.</summary>
    public static ExportResult Export(string photo, string pictures, DateTime when)
    {
        if (!Directory.Exists(pictures)) return new(null, $"There is no Pictures folder at {pictures}.");
        var folder = Path.Combine(pictures, FolderName);
        string? temp = null;
        try
        {
            if (SafeFile.IsLink(folder)) return new(null, $"{folder} is a link, not a folder: nothing was written.");
            Directory.CreateDirectory(folder);
            var bytes = RegularFile.ReadAll(photo);
            var written = Path.Combine(folder, "." + Guid.NewGuid().ToString("N") + ".png.tmp");
            temp = written;
            using (var s = new FileStream(written, FileMode.CreateNew, FileAccess.Write))
            {
                s.Write(bytes);
                s.Flush(flushToDisk: true);
            }
            for (var n = 1; n < 1000; n++)
            {
                var target = Path.Combine(folder, NameFor(when, n));
                if (Path.Exists(target) || SafeFile.IsLink(target)) continue;
                try
                {
                    File.Move(written, target, overwrite: false);
                    temp = null;
                    return new(target, null);
                }
                catch (IOException) when (Path.Exists(target)) { } // taken meanwhile: the next name
            }
            return new(null, $"Every name for this moment is taken in {folder}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(null, $"The photo could not be written in {folder}: {e.Message}");
        }
        finally
        {
            if (temp != null) try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
