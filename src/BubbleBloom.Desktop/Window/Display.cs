using System.Runtime.InteropServices;

namespace BubbleBloom.Desktop.Window;

/// <summary>
/// Whether there is a screen to open the window on, asked before the window library is started: with
/// none, or with a display that cannot give it an OpenGL window, the window library crashes the
/// process inside its start. It speaks X11 (on a Wayland desktop through XWayland) and draws with
/// OpenGL through GLX, so a display is a reachable DISPLAY whose screen GLX can draw a window on.
/// </summary>
internal static unsafe class Display
{
    /// <summary>The size of the X screen in pixels, or null when the display is there but could not be asked.</summary>
    public readonly record struct Screen(int Width, int Height);

    /// <summary>Null and the screen's size when a window can be opened; otherwise why not, in words for the player.</summary>
    public static (string? Problem, Screen? Size) Probe()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (NoDisplay(name, Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) is { } none) return (none, null);
        try
        {
            var dpy = XOpenDisplay(IntPtr.Zero);
            if (dpy == IntPtr.Zero) return ($"the display '{name}' cannot be reached", null);
            try
            {
                var screen = XDefaultScreen(dpy);
                var problem = OpenGlProblem(dpy, screen);
                return (problem, problem != null ? null : new Screen(XDisplayWidth(dpy, screen), XDisplayHeight(dpy, screen)));
            }
            finally { XCloseDisplay(dpy); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return ("the X11 library (libX11.so.6) is not installed", null);
        }
    }

    /// <summary>Why there is no display to ask, from the two variables a desktop sets; null when DISPLAY names one.</summary>
    public static string? NoDisplay(string? display, string? waylandDisplay) =>
        !string.IsNullOrWhiteSpace(display) ? null
        : !string.IsNullOrWhiteSpace(waylandDisplay) ? "DISPLAY is not set (the window needs X11; on Wayland it opens through XWayland, which sets DISPLAY)"
        : "there is no display (DISPLAY is not set)";

    /// <summary>What GLX answered, as far as it got.</summary>
    public readonly record struct GlxAnswer(bool Extension, bool VersionKnown = true, int Major = 1, int Minor = 4, int Configs = 1);

    /// <summary>Why GLX cannot give the window an OpenGL context, from what it answered; null when it can.</summary>
    public static string? GlxProblem(GlxAnswer a)
    {
        if (!a.Extension)
            return "the display offers no OpenGL (its GLX extension is missing, or the Mesa GLX driver libglx-mesa0 / libgl1-mesa-dri is not installed)";
        if (!a.VersionKnown || a.Major < 1 || (a.Major == 1 && a.Minor < 3))
            return $"the display's OpenGL (GLX {a.Major}.{a.Minor}) is older than GLX 1.3";
        return a.Configs <= 0 ? "the display has no OpenGL window configuration (double-buffered RGBA)" : null;
    }

    /// <summary>
    /// Asks GLX, as the window library will, for a double-buffered RGBA window configuration on the
    /// screen; null when there is one, else why not.
    /// </summary>
    private static string? OpenGlProblem(IntPtr dpy, int screen)
    {
        // The same libraries the window library tries, in its order.
        IntPtr gl = IntPtr.Zero;
        foreach (var name in new[] { "libGLX.so.0", "libGL.so.1", "libGL.so" })
            if (NativeLibrary.TryLoad(name, out gl)) break;
        if (gl == IntPtr.Zero) return "OpenGL is not installed (libGL.so.1 is missing; install libgl1 and libglx-mesa0)";
        // Kept loaded: the window library opens the same library next, and an unloaded Mesa may leave
        // exit handlers behind.
        {
            if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var queryExtension)
                || !NativeLibrary.TryGetExport(gl, "glXQueryVersion", out var queryVersion)
                || !NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out var chooseConfig))
                return "the OpenGL library has no GLX";
            int a = 0, b = 0;
            if (((delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int>)queryExtension)(dpy, &a, &b) == 0)
                return GlxProblem(new GlxAnswer(Extension: false));
            var versionKnown = ((delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int>)queryVersion)(dpy, &a, &b) != 0;
            if (GlxProblem(new GlxAnswer(true, versionKnown, a, b)) is { } old) return old;
            // GLX_DRAWABLE_TYPE: window, GLX_RENDER_TYPE: RGBA, GLX_DOUBLEBUFFER: true, None.
            var attributes = stackalloc int[] { 0x8010, 0x1, 0x8011, 0x1, 5, 1, 0 };
            var count = 0;
            var configs = ((delegate* unmanaged[Cdecl]<IntPtr, int, int*, int*, IntPtr>)chooseConfig)(dpy, screen, attributes, &count);
            if (configs != IntPtr.Zero) XFree(configs);
            return GlxProblem(new GlxAnswer(true, versionKnown, a, b, configs == IntPtr.Zero ? 0 : count));
        }
    }

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XDefaultScreen(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XDisplayWidth(IntPtr display, int screen);

    [DllImport("libX11.so.6")]
    private static extern int XDisplayHeight(IntPtr display, int screen);
}
