using System.Numerics;
using BubbleBloom.Platform;

namespace BubbleBloom.Hosting;

/// <summary>
/// Runs the game with no window: fixed simulated frames of 1/60 s, as fast as the machine allows,
/// silent audio that remembers what played, and a synthetic frame for captures (flat shapes in
/// the colours of the images on screen).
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
    public int SystemMemoryMb { get; set; } = 8192;
    public bool NetworkReachable { get; set; } = true;
    public bool ShouldClose => false;

    private GameWorld? world;

    private (int W, int H)? pendingSize;
    private (int W, int H) windowedSize;

    public void Attach(GameWorld w)
    {
        world = w;
        w.Services.Set<IWindowControl>(this);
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

    public void Draw(GameWorld w) { }

    public RgbImage ReadFrame() => world == null ? Blank() : SyntheticFrame.Render(world);

    private RgbImage Blank() => new(Screen.PixelWidth, Screen.PixelHeight, new byte[Screen.PixelWidth * Screen.PixelHeight * 3]);

    public void EndFrame() { }

    public void Dispose() { }
}

/// <summary>A rough picture of the live tree: each visible image as a flat box in its colour.</summary>
internal static class SyntheticFrame
{
    public static RgbImage Render(GameWorld world)
    {
        var s = world.Screen;
        int w = s.PixelWidth, h = s.PixelHeight;
        var rgb = new byte[w * h * 3];
        for (var i = 0; i < rgb.Length; i += 3) { rgb[i] = 250; rgb[i + 1] = 228; rgb[i + 2] = 240; }
        foreach (var o in world.AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            Rgba? colour = null;
            if (o.GetComponent<Image>() is { Enabled: true } img && img.Color.A > 0.05f) colour = img.Color;
            else if (o.GetComponent<SpriteRenderer>() is { Enabled: true } sr && sr.Color.A > 0.05f) colour = sr.Color;
            if (colour == null) continue;
            var rect = world.Pointer.ScreenRect(o);
            if (rect == null) continue;
            var c = colour.Value;
            int x0 = Math.Max(0, (int)rect.Value.X), y0 = Math.Max(0, (int)rect.Value.Y);
            int x1 = Math.Min(w, (int)(rect.Value.X + rect.Value.Width)), y1 = Math.Min(h, (int)(rect.Value.Y + rect.Value.Height));
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++)
                {
                    var k = (y * w + x) * 3;
                    rgb[k] = Blend(rgb[k], c.R, c.A);
                    rgb[k + 1] = Blend(rgb[k + 1], c.G, c.A);
                    rgb[k + 2] = Blend(rgb[k + 2], c.B, c.A);
                }
        }
        return new RgbImage(w, h, rgb);
    }

    private static byte Blend(byte under, float over, float a) => (byte)Math.Clamp(under * (1 - a) + over * 255f * a, 0, 255);
}
