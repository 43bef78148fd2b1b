using System.Runtime.InteropServices;

namespace BubbleBloom.Desktop.Window;

/// <summary>
/// Whether there is a screen to open the window on, asked before the window library is started: with
/// none it fails and the first drawing call after it crashes the process. The window library speaks
/// X11 (on a Wayland desktop through XWayland), so a display is a reachable DISPLAY.
/// </summary>
internal static class Display
{
    /// <summary>The size of the X screen in pixels, or null when the display is there but could not be asked.</summary>
    public readonly record struct Screen(int Width, int Height);

    /// <summary>Null and the screen's size when a window can be opened; otherwise why not, in words for the player.</summary>
    public static (string? Problem, Screen? Size) Probe()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(name))
        {
            var wayland = !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
            return (wayland
                ? "DISPLAY is not set (the window needs X11; on Wayland it opens through XWayland, which sets DISPLAY)"
                : "there is no display (DISPLAY is not set)", null);
        }
        try
        {
            var dpy = XOpenDisplay(IntPtr.Zero);
            if (dpy == IntPtr.Zero) return ($"the display '{name}' cannot be reached", null);
            try
            {
                var screen = XDefaultScreen(dpy);
                return (null, new Screen(XDisplayWidth(dpy, screen), XDisplayHeight(dpy, screen)));
            }
            finally { XCloseDisplay(dpy); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return (null, null); // no Xlib to ask: leave it to the window library
        }
    }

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
