/*
 * Turns a rig into a single picture by rasterizing the sprite of each shown layer and blending
 * them in child order, keeping the rasters so that later renders at the same scale can reuse them.
 */
using BubbleBloom.Content.Art.Characters;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Characters;

/// <summary>Paints what a rig shows (its switched-on layers, back to front) into pixels, for checks on what the player sees.</summary>
internal static class RigPicture
{
    private static readonly Dictionary<(string, float), RasterImage> Rasters = new();

    public static RasterImage Raster(Sprite sprite, float pixelsPerUnit)
    {
        lock (Rasters)
        {
            if (!Rasters.TryGetValue((sprite.Key, pixelsPerUnit), out var r))
                Rasters[(sprite.Key, pixelsPerUnit)] = r = sprite.Source.Rasterize(pixelsPerUnit);
            return r;
        }
    }

    /// <summary>The rig's visible layers composed over each other (premultiplied source-over).</summary>
    public static RasterImage Render(CharacterRig rig, float pixelsPerUnit)
    {
        RasterImage? result = null;
        foreach (var layer in rig.Root.Children)
        {
            if (!layer.ActiveSelf || layer.GetComponent<Image>()?.Sprite is not { } sprite) continue;
            var src = Raster(sprite, pixelsPerUnit);
            // The first raster sets the size. Painting starts on a blank image because src is
            // cached and must stay unchanged.
            result ??= new RasterImage(src.Width, src.Height, new byte[src.Pixels.Length]);
            Over(result, src);
        }
        return result ?? throw new InvalidOperationException("The rig shows nothing.");
    }

    public static void Over(RasterImage dst, RasterImage src)
    {
        var d = dst.Pixels;
        var s = src.Pixels;
        for (var i = 0; i < d.Length; i += 4)
        {
            var a = s[i + 3];
            if (a == 0) continue;
            var keep = 255 - a;
            // Rounds to nearest: 100 at alpha 128 over 200 gives 100 + (200 * 127 + 127) / 255 =
            // 200. Premultiplied colour is at most its alpha, so the sum fits a byte.
            for (var c = 0; c < 4; c++) d[i + c] = (byte)(s[i + c] + (d[i + c] * keep + 127) / 255);
        }
    }
}
