using System.Numerics;
using System.Runtime.CompilerServices;

namespace BubbleBloom.Platform;

/// <summary>
/// A plain picture of the frame drawn without a window (headless runs, test worlds): each sprite as a flat
/// box in its tint, cut to its viewport, masked items only where their group's masks are solid (alpha at
/// or above the mask's cutoff). Text is left out. Good enough to check what shows where; not the art.
/// </summary>
public static class SoftwareFrame
{
    private static readonly byte[] Paper = [250, 228, 240];
    private const float MaskPixelsPerUnit = 0.25f;
    private static readonly ConditionalWeakTable<Sprite, RasterImage> maskPictures = new();

    /// <summary>The frame as the window would lay it out, with the overlay or without it (a capture leaves it out).</summary>
    public static RgbImage Render(GameWorld world, bool includeOverlay = false)
    {
        var list = new RenderList();
        list.Build(world);
        return Render(list, world.Screen, includeOverlay);
    }

    public static RgbImage Render(RenderList list, ScreenInfo screen, bool includeOverlay)
    {
        int w = screen.PixelWidth, h = screen.PixelHeight;
        var rgb = new byte[w * h * 3];
        for (var i = 0; i < rgb.Length; i += 3) { rgb[i] = Paper[0]; rgb[i + 1] = Paper[1]; rgb[i + 2] = Paper[2]; }
        var toPixel = RenderList.WorldToPixel(screen);
        Matrix3x2.Invert(toPixel, out var toView);
        var end = includeOverlay ? list.Items.Count : list.OverlayStart;
        for (var n = 0; n < end; n++)
        {
            var item = list.Items[n];
            if (item.Kind != DrawKind.Sprite || item.Color.A <= 0.05f) continue;
            var box = ClipRect.Around(item.Transform, item.Size);
            if (item.Clip is { } clip) box = box.Intersect(clip);
            if (box.IsEmpty) continue;
            var (x0, y0, bw, bh) = box.ToPixels(toPixel);
            int x1 = Math.Min(w, x0 + bw), y1 = Math.Min(h, y0 + bh);
            x0 = Math.Max(0, x0); y0 = Math.Max(0, y0);
            var masks = item.Mask == MaskInteraction.None ? null : list.MasksOf(item.MaskGroup ?? "default");
            var c = item.Color;
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++)
                {
                    if (masks != null)
                    {
                        var at = Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), toView);
                        var inside = InsideAny(masks, at);
                        if (inside != (item.Mask == MaskInteraction.VisibleInsideMask)) continue;
                    }
                    var k = (y * w + x) * 3;
                    rgb[k] = Blend(rgb[k], c.R, c.A);
                    rgb[k + 1] = Blend(rgb[k + 1], c.G, c.A);
                    rgb[k + 2] = Blend(rgb[k + 2], c.B, c.A);
                }
        }
        return new RgbImage(w, h, rgb);
    }

    /// <summary>Whether a view point lies on a solid part of any of the masks.</summary>
    private static bool InsideAny(IReadOnlyList<MaskShape> masks, Vector2 view)
    {
        for (var i = 0; i < masks.Count; i++)
        {
            var mask = masks[i];
            if (!Matrix3x2.Invert(mask.Transform, out var toLocal)) continue;
            var local = Vector2.Transform(view, toLocal);
            if (mask.Size.X <= 0 || mask.Size.Y <= 0) continue;
            var u = local.X / mask.Size.X + 0.5f;
            var v = 0.5f - local.Y / mask.Size.Y;
            if (u < 0 || u >= 1 || v < 0 || v >= 1) continue;
            if (AlphaAt(mask.Sprite, u, v) >= mask.AlphaCutoff) return true;
        }
        return false;
    }

    /// <summary>The mask picture's alpha at (u, v), from a small picture of it made once.</summary>
    private static float AlphaAt(Sprite sprite, float u, float v)
    {
        RasterImage picture;
        try
        {
            picture = maskPictures.GetValue(sprite, s =>
            {
                var size = s.Size;
                var ppu = MathF.Min(MaskPixelsPerUnit, 256f / MathF.Max(1f, MathF.Max(size.X, size.Y)));
                return s.Source.Rasterize(MathF.Max(ppu, 4f / MathF.Max(1f, MathF.Min(size.X, size.Y))));
            });
        }
        catch (Exception) { return 1f; } // a mask whose picture cannot be made counts as solid
        if (picture.Width == 0 || picture.Height == 0) return 0f;
        var px = Math.Clamp((int)(u * picture.Width), 0, picture.Width - 1);
        var py = Math.Clamp((int)(v * picture.Height), 0, picture.Height - 1);
        return picture.Pixels[(py * picture.Width + px) * 4 + 3] / 255f;
    }

    private static byte Blend(byte under, float over, float a) => (byte)Math.Clamp(under * (1 - a) + over * 255f * a, 0, 255);
}
