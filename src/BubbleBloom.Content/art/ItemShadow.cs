using SkiaSharp;

namespace BubbleBloom.Content.Art;

/// <summary>
/// The soft rim every worn item is rasterised with: a blurred copy of the item a little grown and
/// dropped toward the lower right (the light comes from the upper left), in a darker, warmer shade of
/// the item's own colours and half see-through. It keeps a white item visible on white and adds only a
/// faint shade beside a bright one; it is made once, when the item's picture is drawn.
/// </summary>
public static class ItemShadow
{
    /// <summary>How far the rim grows out of the item, in canvas units (wide enough for a pixel at the show's size).</summary>
    public const float Grow = 3f;

    /// <summary>The blur's spread, in canvas units.</summary>
    public const float Blur = 3.5f;

    /// <summary>How far the rim is dropped, in canvas units: right and down, away from the light.</summary>
    public const float DropX = 2f, DropY = 3f;

    /// <summary>The rim's opacity where it is fullest.</summary>
    public const float Opacity = 0.38f;

    /// <summary>The item's colours kept in the rim; the rest is the warm violet of the game's outlines.</summary>
    private const float Keep = 0.3f;

    /// <summary>The filter, made once: Skia's filters are immutable and shared by the picture workers.</summary>
    private static readonly SKImageFilter Filter = Make();

    /// <summary>A paint that draws a picture with its rim behind it (image filters are in the canvas's units).</summary>
    public static SKPaint Paint() => new() { ImageFilter = Filter };

    private static SKImageFilter Make()
    {
        var k = Keep;
        float W(int c) => (1 - k) * c / 255f;
        float[] matrix =
        [
            k, 0, 0, 0, W(40),
            0, k, 0, 0, W(20),
            0, 0, k, 0, W(40),
            0, 0, 0, Opacity, 0,
        ];
        using var grown = SKImageFilter.CreateDilate(Grow, Grow);
        using var soft = SKImageFilter.CreateBlur(Blur, Blur, grown);
        using var dropped = SKImageFilter.CreateOffset(DropX, DropY, soft);
        using var shade = SKColorFilter.CreateColorMatrix(matrix);
        using var rim = SKImageFilter.CreateColorFilter(shade, dropped);
        return SKImageFilter.CreateMerge(rim, null);
    }
}
