using BubbleBloom.Platform;
using Raylib_cs;

namespace BubbleBloom.Desktop.Window;

/// <summary>
/// The splash's first picture on screen the moment the window exists: the frame the last start drew
/// of the splash's backdrop, kept in the data folder, is shown before the game is built, so the player
/// sees the game at once instead of an empty window. The splash then draws over it the same backdrop,
/// exactly where it was. A start whose kept frame is missing, for another window size or from another
/// build of the game keeps a new one from its own first frame.
/// </summary>
public sealed class LaunchScreen
{
    /// <summary>Which build drew a kept frame: the game's art and its drawing code.</summary>
    public static readonly string Build =
        $"{typeof(Content.Scenes.SplashScene).Assembly.ManifestModule.ModuleVersionId:N}/{typeof(LaunchScreen).Assembly.ManifestModule.ModuleVersionId:N}";

    private readonly string file;
    private readonly string dataFolder;
    private string? shownKey;

    public LaunchScreen(string dataFolder)
    {
        this.dataFolder = dataFolder;
        file = Path.Combine(dataFolder, "cache", "launch-frame.bin");
    }

    /// <summary>When the kept frame went on screen (Unix ms), or null when none was shown.</summary>
    public double? ShownUnixMs { get; private set; }

    /// <summary>How long showing it took, from reading the file to the buffer swap.</summary>
    public double ShowMs { get; private set; }

    /// <summary>Shows the frame kept for a window of this many pixels, if there is one; true when shown.</summary>
    public unsafe bool TryShow(int width, int height)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        if (LaunchFrame.TryLoad(file, width, height, Build) is not { } kept) return false;
        uint texture;
        fixed (byte* rgba = kept.Rgba) texture = Rlgl.LoadTexture(rgba, kept.Width, kept.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (texture == 0) return false;
        Raylib.BeginDrawing();
        Rlgl.DisableColorBlend();
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, height);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(width, height);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(width, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndDrawing();
        Rlgl.UnloadTexture(texture);
        shownKey = kept.Key;
        ShownUnixMs = DateTime.UtcNow.Subtract(DateTime.UnixEpoch).TotalMilliseconds;
        ShowMs = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        return true;
    }

    /// <summary>The key a frame of the splash's first picture (its own key given) is kept under; null when the one shown already has it.</summary>
    public string? WantedKey(string pictureKey)
    {
        var key = Build + "|" + pictureKey;
        return key == shownKey ? null : key;
    }

    /// <summary>Keeps a frame read from the window (RGBA rows from the top) for the next start, written on a worker.</summary>
    /// <param name="fromBottom">Whether the rows come bottom first, as GL reads them: turned the right way up on the worker.</param>
    public void Keep(string key, int width, int height, byte[] rgba, bool fromBottom = false)
    {
        shownKey = key;
        var root = dataFolder;
        Task.Run(() =>
        {
            if (fromBottom)
            {
                FrameReadBack.FlipRows(rgba, width * 4);
                // As Raylib's read gives it: opaque.
                for (var i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
            }
            LaunchFrame.Save(file, key, width, height, rgba, root);
        });
    }
}
