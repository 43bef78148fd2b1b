using BubbleBloom.Content.Art;
using Raylib_cs;

namespace BubbleBloom.Desktop.Window;

/// <summary>The window's icon: a pink bubble with a little flower, drawn from SVG.</summary>
public static unsafe class WindowIcon
{
    private const string Svg = """
        <svg xmlns="http://www.w3.org/2000/svg" width="64" height="64" viewBox="0 0 64 64">
          <defs>
            <radialGradient id="b" cx="0.38" cy="0.35" r="0.7">
              <stop offset="0" stop-color="#ffffff"/>
              <stop offset="0.45" stop-color="#ffd3ea"/>
              <stop offset="1" stop-color="#f59ac8"/>
            </radialGradient>
          </defs>
          <circle cx="32" cy="32" r="29" fill="url(#b)" stroke="#e879b4" stroke-width="2"/>
          <g fill="#fff6a8" stroke="#f7b733" stroke-width="1">
            <circle cx="32" cy="22" r="7"/><circle cx="41.5" cy="29" r="7"/><circle cx="38" cy="40" r="7"/>
            <circle cx="26" cy="40" r="7"/><circle cx="22.5" cy="29" r="7"/>
          </g>
          <circle cx="32" cy="32" r="5.5" fill="#ff8fb8"/>
          <ellipse cx="21" cy="16" rx="6" ry="3.5" fill="#ffffff" opacity="0.8" transform="rotate(-35 21 16)"/>
        </svg>
        """;

    private static Task<byte[]>? making;
    /// <summary>
    /// Starts drawing the icon on a worker, at the start of the run, off the main thread; the window
    /// gets it after its first frame.
    /// </summary>
    public static void Begin()
    {
        if (making != null) return;
        making = Task.Run(Make);
        // The fonts' lookup through fontconfig is slow the first time: on another worker, beside it.
        Task.Run(TextTextures.WarmUp);
    }

    /// <summary>Whether the icon is drawn and can be set (or could not be drawn: then it throws on <see cref="Apply"/>).</summary>
    public static bool Ready => making is { IsCompleted: true };

    /// <summary>Sets the drawn icon on the window (main thread); waits for the drawing if it is not done.</summary>
    public static void Apply()
    {
        Begin();
        var px = making!.GetAwaiter().GetResult();
        fixed (byte* data = px)
        {
            var image = new Image { Data = data, Width = 64, Height = 64, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image); // the window system copies the pixels
        }
    }

    private static byte[] Make()
    {
        var raster = new SvgSprite(Svg).Rasterize(1f);
        // Window icons want straight alpha.
        var px = raster.Pixels;
        for (var i = 0; i < px.Length; i += 4)
        {
            var a = px[i + 3];
            if (a is 0 or 255) continue;
            for (var c = 0; c < 3; c++) px[i + c] = (byte)Math.Min(255, px[i + c] * 255 / a);
        }
        return px;
    }
}
