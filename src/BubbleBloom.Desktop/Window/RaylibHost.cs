using System.Diagnostics;
using System.Numerics;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;
using Raylib_cs;

namespace BubbleBloom.Desktop.Window;

/// <summary>
/// The game in a desktop window through Raylib: a resizable phone-shaped window, mouse input as
/// pointer events, the scene tree drawn from atlases, sound through Raylib's audio device, and
/// read-back of the drawn frame for photos and screenshots.
/// </summary>
/// <remarks>
/// Input: Raylib samples the mouse buttons once a frame, when it polls the window's events. A press
/// and a release that both arrive between two polls (a very quick click, or a synthetic click such
/// as xdotool's "click") leave the button "up" in both samples: Raylib reports neither a press nor a
/// release, and the host cannot see that click at all (under Xvfb, none of ten xdotool clicks arrived,
/// while all of press, 50 ms, release did). Should Raylib ever report both edges in one frame, the
/// host queues the press and then the release, so the tap still counts. A player can rely
/// on every click that holds the button for at least one frame (about 17 ms at 60 Hz, which any real
/// click does) and on every drag; automation should press, wait a frame, then release
/// (xdotool mousedown / sleep 0.05 / mouseup), or use the script's own tap.
/// </remarks>
public sealed class RaylibHost : IGameHost, IWindowControl
{
    private readonly DebugLog log;
    private readonly RaylibAudioDevice audio;
    private readonly RaylibGraphics graphics;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private GameWorld? world;
    private double lastFrame;
    private bool pointerDown;
    private Vector2 lastPointer = new(float.NaN);
    private bool drawing;
    private readonly FrameCap? frameCap;
    private bool iconSet;
    private bool disposed;
    private readonly bool offline;
    private readonly WindowSizeKeeper sizeKeeper;

    public RaylibHost(DesktopOptions options, DebugLog log)
    {
        this.log = log;
        NativeHeap.Configure();
        DataFolder = options.DataFolder;
        // A window must not stop for a blocking full collection: full collections run in the background.
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        SystemMemoryMb = options.MemoryMb ?? MachineInfo.TotalMemoryMb();
        offline = options.Offline;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        var saved = options.Width == null && options.Height == null ? WindowSize.Read(DataFolder, log) : null;
        var asked = options.Width != null && options.Height != null;
        // The monitor's size is known only once the window exists: a window that must fit it opens
        // hidden, takes its size and place, and only then shows, so the player never sees it jump.
        if (!asked) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);

        var (w, h) = asked ? (options.Width!.Value, options.Height!.Value) : (WindowSize.FallbackWidth, WindowSize.FallbackHeight);
        Raylib.InitWindow(w, h, options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window could be made (is there a display?)");
        if (!asked)
        {
            var monitor = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
            (w, h) = WindowSize.Choose(options.Width, options.Height, saved, mw, mh);
            Raylib.SetWindowSize(w, h);
            if (mw > 0 && mh > 0)
            {
                var origin = Raylib.GetMonitorPosition(monitor);
                Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
            }
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            if ((w, h) != (WindowSize.FallbackWidth, WindowSize.FallbackHeight)) SettleFramebuffer();
        }
        Raylib.SetWindowMinSize(WindowSize.MinWidth, WindowSize.MinHeight);
        // Before anything else: the splash's first picture as the last start drew it.
        if (options.LaunchScreen)
        {
            Launch = new LaunchScreen(DataFolder);
            Launch.TryShow(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }
        // Escape closes panels (the game's own handling); only closing the window ends the game.
        Raylib.SetExitKey(KeyboardKey.Null);
        // The icon is drawn on a worker and set after the first frame: the splash comes first.
        WindowIcon.Begin();
        // The size it opens at needs no keeping; a size the player gives it does.
        sizeKeeper = new WindowSizeKeeper((w, h));

        if (options.FrameCap) frameCap = new FrameCap(new SystemWaitClock(), Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        Screen = new ScreenInfo(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        audio = new RaylibAudioDevice(log, options.Audio);
        graphics = new RaylibGraphics(Screen, audio, log)
        {
            TrimSprites = options.TrimSprites,
            FirstPictureFile = Path.Combine(DataFolder, "cache", "first-picture.bin"),
            Launch = Launch,
        };
    }

    /// <summary>
    /// A size set on the window reaches the window library only with the window's events, and the frame
    /// buffers only at the next buffer swap: takes the events until the size has arrived (a fraction of a
    /// second at most), then shows one cleared frame, so the launch screen and the first frame are drawn
    /// at the size the window has, not into the corner the size it opened at would fill.
    /// </summary>
    private static void SettleFramebuffer()
    {
        var waited = Stopwatch.StartNew();
        while (waited.ElapsedMilliseconds < 250)
        {
            Raylib.PollInputEvents();
            if (Raylib.IsWindowResized()) break;
            Thread.Sleep(2);
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RaylibGraphics.Backdrop);
        Raylib.EndDrawing();
    }

    private void SetIcon()
    {
        iconSet = true;
        try { WindowIcon.Apply(); }
        catch (Exception e) { log.Warning("The window icon could not be made: " + e.Message); }
    }

    public double LastWaitMs { get; private set; }

    public FramePhases LastPhases { get; private set; }

    /// <summary>The launch screen: the frame shown before the game is built, and the one kept for the next start.</summary>
    public LaunchScreen? Launch { get; }

    /// <summary>The frame cap that holds the rate where vsync does not (null when turned off).</summary>
    public FrameCap? Cap => frameCap;

    public IGraphicsDevice Graphics => graphics;
    public RaylibGraphics Renderer => graphics;
    public IAudioDevice Audio => audio;
    public ScreenInfo Screen { get; }
    public string DataFolder { get; }
    /// <summary>The machine's installed memory (or <c>--memory-mb</c>), read once.</summary>
    public int SystemMemoryMb { get; }
    /// <summary>Whether the machine has a route to the internet (false with <c>--offline</c>); asked afresh each time.</summary>
    public bool NetworkReachable => !offline && MachineInfo.InternetReachable();
    public bool ShouldClose => Raylib.WindowShouldClose();

    public void Attach(GameWorld w)
    {
        world = w;
        w.Services.Set<IWindowControl>(this);
    }

    /// <summary>Pointer presses and releases queued so far (for diagnostics).</summary>
    public int PointerDowns { get; private set; }
    public int PointerUps { get; private set; }

    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>Asks for a window of this many frame pixels (on a high-DPI screen, fewer screen units).</summary>
    public void RequestSize(int width, int height)
    {
        var dpi = Raylib.GetWindowScaleDPI();
        float sx = dpi.X > 0 ? dpi.X : 1, sy = dpi.Y > 0 ? dpi.Y : 1;
        Raylib.SetWindowSize(Math.Max(1, (int)MathF.Round(width / sx)), Math.Max(1, (int)MathF.Round(height / sy)));
    }

    /// <summary>Full screen as a borderless window over the monitor, so the monitor keeps its own mode.</summary>
    public void ToggleFullScreen() => Raylib.ToggleBorderlessWindowed();

    public double BeginFrame()
    {
        var now = clock.Elapsed.TotalSeconds;
        var dt = lastFrame == 0 ? 1.0 / 60.0 : now - lastFrame;
        lastFrame = now;

        int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
        if (rw > 0 && rh > 0 && (rw != Screen.PixelWidth || rh != Screen.PixelHeight)) Screen.Resize(rw, rh);

        PollKeys();
        PollPointer();
        KeepWindowSize(now);
        return dt;
    }

    /// <summary>
    /// Every key press since the last frame, from the window's queue of presses: a press shorter than a
    /// frame (down and up between two polls) is in the queue though the key is up in both samples.
    /// </summary>
    private void PollKeys()
    {
        if (world == null) return;
        KeyQueue.Drain(keySource, world.Keys, _ => ToggleFullScreen());
    }

    private readonly RaylibKeySource keySource = new();

    /// <summary>Keeps the window's size (not full screen's) for the next run, once it has held still a moment.</summary>
    private void KeepWindowSize(double now)
    {
        (int W, int H)? size = IsFullScreen || Raylib.IsWindowMinimized() ? null : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (sizeKeeper.Frame(now, size) is { } keep) SaveWindowSize(keep);
    }

    private void SaveWindowSize((int W, int H) size)
    {
        if (WindowSize.Write(DataFolder, size.W, size.H, log)) sizeKeeper.Written(size);
    }

    /// <summary>Turns the mouse's state this frame into pointer events in window pixels.</summary>
    private void PollPointer()
    {
        if (world == null) return;
        // Mouse positions are in screen coordinates; on a high-DPI screen the frame has more pixels.
        var sw = Math.Max(1, Raylib.GetScreenWidth());
        var sh = Math.Max(1, Raylib.GetScreenHeight());
        var pos = Raylib.GetMousePosition() * new Vector2(Screen.PixelWidth / (float)sw, Screen.PixelHeight / (float)sh);
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var pointer = world.Pointer;
        // The mouse moved over the window: the player has it in hand, and the keyboard's ring hides.
        if (!pointerDown && !down && float.IsFinite(lastPointer.X) && Vector2.Distance(pos, lastPointer) > 2f) world.Keys.MouseUsed();

        if (pressed && !pointerDown)
        {
            pointer.Enqueue(new PointerEvent(PointerPhase.Down, pos));
            pointerDown = true;
            PointerDowns++;
        }
        else if (pointerDown && down && pos != lastPointer)
        {
            pointer.Enqueue(new PointerEvent(PointerPhase.Move, pos));
        }
        // A release in the same frame as its press still ends the tap (down, then up).
        if (pointerDown && (released || !down))
        {
            pointer.Enqueue(new PointerEvent(PointerPhase.Up, pos));
            pointerDown = false;
            PointerUps++;
        }
        else if (!pointerDown && down && !released)
        {
            // A press whose edge was missed (the window gained focus with the button held).
            pointer.Enqueue(new PointerEvent(PointerPhase.Down, pos));
            pointerDown = true;
            PointerDowns++;
        }
        lastPointer = pos;
    }

    public void Draw(GameWorld w)
    {
        if (!drawing) { Raylib.BeginDrawing(); drawing = true; }
        graphics.Draw(w, ReadFrame);
    }

    /// <summary>The frame drawn so far, read before the buffer swap: 24-bit RGB at the window's real pixel size, rows from the top.</summary>
    public RgbImage ReadFrame() => FrameReadBack.Read(Screen.PixelWidth, Screen.PixelHeight);

    public void EndFrame()
    {
        if (!drawing) Raylib.BeginDrawing();
        var swap = Stopwatch.GetTimestamp();
        Raylib.EndDrawing(); // swaps, then polls the window's events for the next frame
        drawing = false;
        var swapped = Stopwatch.GetTimestamp();
        graphics.AfterSwap();
        var uploaded = Stopwatch.GetTimestamp();
        frameCap?.EndFrame();
        var swapMs = Stopwatch.GetElapsedTime(swap, swapped).TotalMilliseconds;
        var capMs = Stopwatch.GetElapsedTime(uploaded).TotalMilliseconds;
        LastWaitMs = swapMs + capMs;
        LastPhases = new FramePhases(0, graphics.LastBuildMs, 0, Stopwatch.GetElapsedTime(swapped, uploaded).TotalMilliseconds, swapMs, capMs);
        if (!iconSet && WindowIcon.Ready) SetIcon();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (sizeKeeper.Closing() is { } pending) SaveWindowSize(pending);
        graphics.Dispose();
        audio.Dispose();
        Raylib.CloseWindow();
    }
}
