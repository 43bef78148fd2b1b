using System.Numerics;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Rendering;

/// <summary>The world a window of each shape shows: the portrait column, or the wide world of a landscape window.</summary>
public class ScreenShapeTests
{
    public static TheoryData<int, int, bool, float, float, float> Shapes => new()
    {
        // window width, height; landscape; world units across, up; the bars' share of the window's width
        { 540, 1200, false, 1080, 2400, 0 },
        { 1000, 1000, false, 1080, 1920, 0.4375f },   // square: the portrait column, pillarboxed
        { 1600, 900, true, 3200, 1800, 0 },
        { 1024, 768, true, 2400, 1800, 0 },
        { 2560, 1080, true, 4266.67f, 1800, 0 },       // 21:9 fills the window
        { 3600, 1000, true, 4266.67f, 1800, 0.3416f }, // wider than 21:9: pillarboxed
        { 1001, 1000, true, 1801.8f, 1800, 0 },        // just wider than tall
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_window_shows_the_world_of_its_shape_and_maps_pixels_both_ways(int w, int h, bool landscape, float across, float up, float bars)
    {
        var s = new ScreenInfo(w, h);
        Assert.Equal(landscape, s.Landscape);
        Assert.Equal(across, s.UnitsWidth, 1);
        Assert.Equal(up, s.UnitsHeight, 1);
        Assert.Equal(bars, 1 - s.ViewWidth / w, 3);
        // The world's corners are the drawn area's corners, and a pixel comes back where it was.
        var corner = s.WorldToPixel(new Vector2(-s.UnitsWidth / 2, s.UnitsHeight / 2));
        Assert.Equal(s.ViewX, corner.X, 2);
        Assert.Equal(s.ViewY, corner.Y, 2);
        var pixel = new Vector2(w * 0.3f, h * 0.7f);
        var back = s.WorldToPixel(s.PixelToWorld(pixel));
        Assert.Equal(pixel.X, back.X, 2);
        Assert.Equal(pixel.Y, back.Y, 2);
    }
}
