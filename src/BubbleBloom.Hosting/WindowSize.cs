using System.Text.Json;
using BubbleBloom.Platform;

namespace BubbleBloom.Hosting;

/// <summary>
/// The window's size: which one it opens at, and the size kept between runs in "window.json" in the data
/// folder ({"width": W, "height": H}, replaced atomically, so a kill never leaves half a file).
/// </summary>
public static class WindowSize
{
    public const string FileName = "window.json";
    /// <summary>The smallest window the game allows.</summary>
    public const int MinWidth = 180, MinHeight = 400;
    /// <summary>The window when the monitor's size is unknown.</summary>
    public const int FallbackWidth = 360, FallbackHeight = 800;
    /// <summary>How much of a landscape monitor's width and height the first window takes.</summary>
    public const float LandscapeShare = 0.8f;

    /// <summary>
    /// The size to open at: both sides asked for on the command line as given; one side asked for, the other
    /// from the phone's 9:20; else the size kept from the last run, fitted into the monitor; else the
    /// monitor's own shape: on a landscape monitor a window of its shape at 80% of each side (the game lays
    /// itself out wide), on a portrait or square one a 9:20 window about 85% of its height (at most 90% of its width).
    /// </summary>
    public static (int W, int H) Choose(int? width, int? height, (int W, int H)? saved, int monitorWidth, int monitorHeight)
    {
        if (width is { } w0 && height is { } h0) return (w0, h0);
        if (width is { } fw) return (fw, fw * 20 / 9);
        if (height is { } fh) return (Math.Max(MinWidth, fh * 9 / 20), fh);
        var known = monitorWidth > 0 && monitorHeight > 0;
        if (saved is { } s)
        {
            if (!known) return (Math.Max(MinWidth, s.W), Math.Max(MinHeight, s.H));
            return (Math.Clamp(s.W, MinWidth, Math.Max(MinWidth, monitorWidth)), Math.Clamp(s.H, MinHeight, Math.Max(MinHeight, monitorHeight)));
        }
        if (!known) return (FallbackWidth, FallbackHeight);
        if (monitorWidth > monitorHeight)
            return (Math.Max(MinWidth, (int)(monitorWidth * LandscapeShare)), Math.Max(MinHeight, (int)(monitorHeight * LandscapeShare)));
        var h = (int)(monitorHeight * 0.85f);
        var w = h * 9 / 20;
        if (w > monitorWidth * 0.9f) { w = (int)(monitorWidth * 0.9f); h = w * 20 / 9; }
        return (Math.Max(MinWidth, w), Math.Max(MinHeight, h));
    }

    /// <summary>The size kept from the last run, or null when there is none or it cannot be read (logged).</summary>
    public static (int W, int H)? Read(string dataFolder, DebugLog log)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            if (RegularFile.ReadSideFile(path) is not { } bytes) return null;
            using var doc = JsonDocument.Parse(System.Text.Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF'));
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("width", out var we) && we.ValueKind == JsonValueKind.Number && we.TryGetInt32(out var w)
                && root.TryGetProperty("height", out var he) && he.ValueKind == JsonValueKind.Number && he.TryGetInt32(out var h)
                && w >= MinWidth && h >= MinHeight && w <= 16384 && h <= 16384)
                return (w, h);
            log.Warning($"The saved window size in {FileName} is not usable; the window opens at its usual size.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Warning($"The saved window size could not be read: {e.Message}");
        }
        return null;
    }

    /// <summary>Keeps the size for the next run; a folder that cannot be written is logged and the game goes on.</summary>
    public static bool Write(string dataFolder, int width, int height, DebugLog log)
    {
        var path = Path.Combine(dataFolder, FileName);
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(dataFolder);
            File.WriteAllText(temp, $"{{\"width\": {width}, \"height\": {height}}}\n");
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The window size could not be saved: {e.Message}");
            try { File.Delete(temp); } catch (Exception) { }
            return false;
        }
    }
}
