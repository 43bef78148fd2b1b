using System.Numerics;

namespace BubbleBloom.Platform;

/// <summary>What a host (the window or the headless runner) provides to the engine.</summary>
public interface IHostServices
{
    IGraphicsDevice Graphics { get; }
    IAudioDevice Audio { get; }
    ScreenInfo Screen { get; }
    /// <summary>The per-application data folder (prefs.json, Screenshots/, game.log).</summary>
    string DataFolder { get; }
    /// <summary>System memory in megabytes, as the device reports it.</summary>
    int SystemMemoryMb { get; }
    /// <summary>Whether the network is reachable.</summary>
    bool NetworkReachable { get; }
}

/// <summary>Prepares and releases the host's side of assets (textures, sound buffers).</summary>
public interface IGraphicsDevice
{
    void Prepare(Asset asset);
    void Release(Asset asset);
    /// <summary>Textures the host holds now (atlas pages, text, photos).</summary>
    int LiveTextures { get; }

    /// <summary>
    /// Whether a prepared asset can be used as it is now. A host that makes pictures in the background
    /// says no until the asset's picture is made and uploaded; one that prepares at once always says yes.
    /// </summary>
    bool IsReady(Asset asset) => true;

    /// <summary>Makes a prepared asset ready now, waiting for the work in hand (the first scene, before the first frame).</summary>
    void CompleteNow(Asset asset) { }

    /// <summary>
    /// A scene is built and waits to be shown: the host may make ahead what its objects will draw (their
    /// text). Asked once a frame until it answers true, when that work is done; with <paramref name="wait"/>
    /// the host finishes it before it answers (the first scene).
    /// </summary>
    bool PrepareScene(Scene scene, bool wait = false) => true;

    /// <summary>
    /// A scene let go of pictures and the next scene's are about to be made: the host may first tidy what the
    /// pictures that went leave behind (pages holding a few pictures each, emptied into fewer). Asked once a
    /// frame until it answers true.
    /// </summary>
    bool MakeRoom() => true;

    /// <summary>What keeping the asset loaded costs the host, in bytes (what a kept scene's art is weighed by).</summary>
    long BytesOf(Asset asset) => 0;

    /// <summary>
    /// How many bytes of art may stay ready for scenes that were left and will be visited again; 0 keeps
    /// none (a host that makes art at no cost has nothing to gain from keeping it).
    /// </summary>
    long KeptArtBudgetBytes => 0;
}

/// <summary>Plays audio sources. Every call must be safe when there is no sound device.</summary>
public interface IAudioDevice
{
    bool IsReady { get; }
    /// <summary>Starts the source's clip from the beginning, replacing what the source was playing.</summary>
    void Play(AudioSource source);
    void Stop(AudioSource source);
    /// <summary>Applies the source's volume and mute flag to what it is playing.</summary>
    void Refresh(AudioSource source);
    /// <summary>Called once a frame (streams, finished voices).</summary>
    void Update();
}

public enum PointerPhase { Down, Move, Up }

/// <summary>One pointer event in window pixels (origin top-left, y down).</summary>
public readonly record struct PointerEvent(PointerPhase Phase, Vector2 Pixel);

/// <summary>
/// The screen: its real pixel size and the mapping to the world. A window taller than it is wide shows a
/// world 1080 units wide, its height following the window's shape (the phone's portrait column); a wider
/// one shows a world <see cref="LandscapeHeight"/> units tall, its width following the window's shape, and
/// the scenes lay themselves out wide (<see cref="Landscape"/>). Shapes beyond the limits get bars.
/// </summary>
public sealed class ScreenInfo
{
    /// <summary>Width of the world shown on a portrait screen, in units.</summary>
    public const float DesignWidth = 1080f;
    /// <summary>Shortest and tallest portrait shape shown whole: a wider window is pillarboxed, a taller one letterboxed.</summary>
    public const float MinAspect = 9f / 21f, MaxAspect = 9f / 16f;
    /// <summary>Height of the world shown on a landscape screen, in units.</summary>
    public const float LandscapeHeight = 1800f;
    /// <summary>The widest landscape shape shown whole (a 2560x1080 monitor); a wider window is pillarboxed.</summary>
    public const float MaxLandscapeAspect = 64f / 27f;

    public ScreenInfo(int pixelWidth, int pixelHeight) => Resize(pixelWidth, pixelHeight);

    public int PixelWidth { get; private set; }
    public int PixelHeight { get; private set; }

    /// <summary>True when the window is wider than it is tall: the scenes take their wide arrangement.</summary>
    public bool Landscape { get; private set; }

    /// <summary>World units visible vertically (portrait: follows the window's aspect, within the letterbox limits).</summary>
    public float UnitsHeight { get; private set; }
    /// <summary>World units visible across (landscape: follows the window's aspect, within the pillarbox limit).</summary>
    public float UnitsWidth { get; private set; }
    /// <summary>The world's shown size, width and height: what a layout is placed for.</summary>
    public System.Numerics.Vector2 Units => new(UnitsWidth, UnitsHeight);

    /// <summary>Pixels per world unit.</summary>
    public float Scale { get; private set; }

    /// <summary>The drawn area inside the window, in pixels.</summary>
    public float ViewX { get; private set; }
    public float ViewY { get; private set; }
    public float ViewWidth { get; private set; }
    public float ViewHeight { get; private set; }

    public void Resize(int pixelWidth, int pixelHeight)
    {
        PixelWidth = Math.Max(1, pixelWidth);
        PixelHeight = Math.Max(1, pixelHeight);
        var aspect = PixelWidth / (float)PixelHeight;
        Landscape = PixelWidth > PixelHeight;
        if (Landscape)
        {
            UnitsHeight = LandscapeHeight;
            UnitsWidth = LandscapeHeight * Math.Min(aspect, MaxLandscapeAspect);
        }
        else
        {
            UnitsWidth = DesignWidth;
            UnitsHeight = DesignWidth / Math.Clamp(aspect, MinAspect, MaxAspect);
        }
        Scale = Math.Min(PixelWidth / UnitsWidth, PixelHeight / UnitsHeight);
        ViewWidth = UnitsWidth * Scale;
        ViewHeight = UnitsHeight * Scale;
        ViewX = (PixelWidth - ViewWidth) / 2f;
        ViewY = (PixelHeight - ViewHeight) / 2f;
    }

    /// <summary>World position (origin centre, y up) to window pixels (origin top-left, y down).</summary>
    public Vector2 WorldToPixel(Vector2 w) =>
        new(ViewX + (w.X + UnitsWidth / 2f) * Scale, ViewY + (UnitsHeight / 2f - w.Y) * Scale);

    public Vector2 PixelToWorld(Vector2 p) =>
        new((p.X - ViewX) / Scale - UnitsWidth / 2f, UnitsHeight / 2f - (p.Y - ViewY) / Scale);
}
