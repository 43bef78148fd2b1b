namespace BubbleBloom.Game.Showoff;

/// <summary>How a gallery cell's photo is sized for the screen's shape: its native size or not, its scale, its height.</summary>
public readonly record struct PhotoPlacement(bool NativeSize, float Scale, float? LocalY);

/// <summary>
/// The gallery's rules for the photo in a cell, by the screen's shape (height over width, worked out in
/// single precision and compared in double). Each row that holds is applied in turn, so a later row
/// wins; where none holds the photo keeps the cell's size at scale 0.33.
/// </summary>
public static class GalleryShape
{
    public const float DefaultScale = 0.33f;

    public static float Aspect(float width, float height) => height / width;

    public static PhotoPlacement For(float width, float height)
    {
        double aspect = Aspect(width, height);
        var p = new PhotoPlacement(false, DefaultScale, null);
        if (aspect >= 2.0 && aspect <= 2.2) p = new(true, 0.3f, 27);
        if (aspect >= 2.2 && aspect <= 2.3) p = new(true, width == 1080f && height == 2400f ? 0.3f : 0.5f, 70);
        if (aspect >= 2.05 && aspect <= 2.06) p = new(true, 0.25f, 46);
        if (aspect > 1.9 && aspect < 2.0) p = new(true, 0.95f, 28);
        return p;
    }
}
