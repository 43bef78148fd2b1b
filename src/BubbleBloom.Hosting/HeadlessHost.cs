using System.Numerics;
using BubbleBloom.Platform;

namespace BubbleBloom.Hosting;

/// <summary>
/// Runs the game with no window: fixed simulated frames of 1/60 s, as fast as the machine allows,
/// silent audio that remembers what played, and a plain picture of the frame for captures and
/// screenshots (flat boxes in the colours of what is on screen, see <see cref="SoftwareFrame"/>).
/// </summary>
public sealed class HeadlessHost : IGameHost, IWindowControl
{
    /// <summary>The screen full screen stands for with no monitor.</summary>
    public const int FullScreenWidth = 1920, FullScreenHeight = 1080;

    public const double FrameTime = 1.0 / 60.0;

    public HeadlessHost(string dataFolder, int width = 540, int height = 1200)
    {
        DataFolder = dataFolder;
        Screen = new ScreenInfo(width, height);
    }

    public IGraphicsDevice Graphics { get; } = new NullGraphicsDevice();
    public RecordingAudioDevice RecordedAudio { get; } = new();
    public IAudioDevice Audio => RecordedAudio;
    public ScreenInfo Screen { get; }
    public string DataFolder { get; }
    /// <summary>The simulated device's memory: 8 GB unless <c>--memory-mb</c> says otherwise, the same on every machine.</summary>
    public int SystemMemoryMb { get; set; } = 8192;
    /// <summary>The simulated device is online unless <c>--offline</c> says otherwise.</summary>
    public bool NetworkReachable { get; set; } = true;
    public bool ShouldClose => false;

    private GameWorld? world;

    private (int W, int H)? pendingSize;
    private (int W, int H) windowedSize;

    public void Attach(GameWorld w)
    {
        world = w;
        w.Services.Set<IWindowControl>(this);
        // Frames here pass faster than real time: work on other threads is waited for, so every run is the same.
        w.WaitsForWorkers = true;
    }

    /// <summary>Like a window: the new size shows at the start of the next frame.</summary>
    public void RequestSize(int width, int height) => pendingSize = (Math.Max(1, width), Math.Max(1, height));

    public bool IsFullScreen { get; private set; }

    public void ToggleFullScreen()
    {
        if (IsFullScreen) RequestSize(windowedSize.W, windowedSize.H);
        else
        {
            windowedSize = (Screen.PixelWidth, Screen.PixelHeight);
            RequestSize(FullScreenWidth, FullScreenHeight);
        }
        IsFullScreen = !IsFullScreen;
    }

    public double BeginFrame()
    {
        if (pendingSize is { } size)
        {
            pendingSize = null;
            Screen.Resize(size.W, size.H);
        }
        if (world != null) RecordedAudio.Frame = world.Clock.FrameCount + 1;
        return FrameTime;
    }

    /// <summary>
    /// Captures are kept as a picture of their frame and read back a band a frame after it, as the window
    /// reads its kept frames, instead of being answered in their own frame.
    /// </summary>
    public bool KeepsCapturedFrames { get; set; }

    private bool keptThisFrame;

    /// <summary>Nothing is drawn; the frame's captures get a plain picture of it without the overlay.</summary>
    public void Draw(GameWorld w)
    {
        if (KeepsCapturedFrames && w.Capture.Wanted)
        {
            w.Capture.Keep(new KeptPicture(SoftwareFrame.Render(w, includeOverlay: false)));
            keptThisFrame = true;
            return;
        }
        w.AfterDraw(() => SoftwareFrame.Render(w, includeOverlay: false));
    }

    /// <summary>A plain picture of the frame as the player would see it, overlay included (screenshots).</summary>
    public RgbImage ReadFrame() => world == null ? Blank() : SoftwareFrame.Render(world, includeOverlay: true);

    private RgbImage Blank() => new(Screen.PixelWidth, Screen.PixelHeight, new byte[Screen.PixelWidth * Screen.PixelHeight * 3]);

    public void EndFrame()
    {
        // A band of a kept frame after each frame but its own.
        if (world?.Capture is { Reading: > 0 } captures && !keptThisFrame) captures.ReadBand();
        keptThisFrame = false;
    }

    public void Dispose() { }
}
