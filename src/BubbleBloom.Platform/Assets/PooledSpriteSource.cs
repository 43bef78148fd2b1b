namespace BubbleBloom.Platform;

/// <summary>
/// A sprite source that can draw into a pooled buffer and is safe to draw from any thread, so the host
/// makes its pictures on workers. Sources without it are drawn on the main thread, as they always were.
/// </summary>
public interface IPooledSpriteSource : ISpriteSource
{
    /// <summary>Renders at <paramref name="pixelsPerUnit"/> into a buffer rented from <paramref name="pool"/>.</summary>
    PixelBuffer Rasterize(float pixelsPerUnit, PixelPool pool);

    /// <summary>The host has let the sprite's picture go: caches made for drawing it may go too.</summary>
    void Forget();
}
