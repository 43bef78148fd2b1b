using System.Numerics;
using BubbleBloom.Platform;

namespace BubbleBloom.Desktop.Window;

/// <summary>
/// Sprites rasterised into shared atlas pages at the pixel density they are drawn at. A sprite is
/// rasterised when it is prepared (at the screen's pixels per unit, a little over for sharpness);
/// when it turns out to be drawn much bigger or much smaller (a parent's scale, a resized window)
/// it is rasterised again, a few a frame.
/// </summary>
internal sealed class SpriteTextures(DebugLog log) : IDisposable
{
    /// <summary>Rasterise a little above the drawn size so edges stay crisp after filtering.</summary>
    public const float Oversample = 1.15f;
    private const int MaxSide = 4096;
    private const double RedoBudgetMs = 6;

    private readonly AtlasTextures atlas = new(2048, 2);
    private readonly List<Sprite> wanted = new();
    private readonly HashSet<string> failed = new();

    public int LiveTextures => atlas.LiveTextures;
    /// <summary>Store only the part of each picture inside its transparent borders (the girls' layers are mostly empty canvas).</summary>
    public bool Trim { get; set; } = true;
    public long TextureBytes => atlas.TextureBytes;
    public int RasterCount { get; private set; }

    internal sealed class Entry
    {
        public AtlasPicture? Picture;
        public float PixelsPerUnit;
        /// <summary>The largest density the sprite was drawn at this frame.</summary>
        public float Demand;
    }

    public void Prepare(Sprite sprite, float pixelsPerUnit)
    {
        if (sprite.HostData is Entry) return;
        var e = new Entry();
        sprite.HostData = e;
        Rasterize(sprite, e, pixelsPerUnit * Oversample);
    }

    public void Release(Sprite sprite)
    {
        if (sprite.HostData is not Entry e) return;
        if (e.Picture != null) atlas.Remove(e.Picture);
        e.Picture = null;
        sprite.HostData = null;
    }

    /// <summary>The sprite's picture, noting the density it is drawn at now.</summary>
    public AtlasPicture? Get(Sprite sprite, float drawnPixelsPerUnit, float screenScale)
    {
        if (sprite.HostData is not Entry e)
        {
            // Drawn without having been prepared (made at run time): prepare it now.
            Prepare(sprite, screenScale);
            e = (Entry)sprite.HostData!;
        }
        if (e.Demand == 0f) wanted.Add(sprite);
        e.Demand = MathF.Max(e.Demand, drawnPixelsPerUnit);
        return e.Picture;
    }

    /// <summary>After the frame is drawn: re-rasterise sprites drawn far from their density.</summary>
    public void EndFrame()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var sprite in wanted)
        {
            if (sprite.HostData is not Entry e) continue;
            var demand = e.Demand;
            e.Demand = 0f;
            if (e.Picture == null || demand <= 0f) continue;
            var ratio = demand * Oversample / e.PixelsPerUnit;
            if (ratio is < 1.35f and > 0.4f) continue;
            if (System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds > RedoBudgetMs) continue;
            // Densities in steps of a quarter octave, so a pulsing object does not re-rasterise every frame.
            var target = MathF.Pow(2f, MathF.Ceiling(MathF.Log2(demand * Oversample) * 4f) / 4f);
            if (MathF.Abs(target - e.PixelsPerUnit) < 1e-3f) continue;
            var old = e.Picture;
            Rasterize(sprite, e, target);
            if (e.Picture != old) atlas.Remove(old);
        }
        wanted.Clear();
        // Whole pages go when a scene's art is released: give their memory back.
        if (atlas.TakeDroppedPages() > 0) NativeHeap.Trim();
    }

    private void Rasterize(Sprite sprite, Entry e, float ppu)
    {
        var size = sprite.Size;
        var longest = MathF.Max(size.X, size.Y) * ppu;
        if (longest > MaxSide) ppu *= MaxSide / longest;
        try
        {
            var image = sprite.Source.Rasterize(ppu);
            e.Picture = atlas.Add(image, Trim);
            e.PixelsPerUnit = ppu;
            RasterCount++;
        }
        catch (Exception ex)
        {
            if (failed.Add(sprite.Key)) log.Error($"Sprite '{sprite.Key}' could not be drawn: {ex.Message}");
        }
    }

    public static float DensityOf(in DrawItem item, Matrix3x2 toPixel)
    {
        var m = item.Transform * toPixel;
        var sx = new Vector2(m.M11, m.M12).Length() * item.Size.X;
        var sy = new Vector2(m.M21, m.M22).Length() * item.Size.Y;
        var native = item.Sprite!.Size;
        return MathF.Max(native.X > 0 ? sx / native.X : 0f, native.Y > 0 ? sy / native.Y : 0f);
    }

    public void Dispose() => atlas.Dispose();
}
