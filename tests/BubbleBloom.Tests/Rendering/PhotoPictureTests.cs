/*
 * Checks how photos get their size on screen, how a small copy saves memory and how files are
 * loaded. PhotoPicture.SizeFor turns pixels and the screen's scale into design units, and that
 * size stays with a picture however few pixels it holds. Photos.LoadAsync gives a sprite sized by
 * the same rule, or null.
 */
using System.Numerics;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Engine;

namespace BubbleBloom.Tests.Rendering;

public class PhotoPictureTests
{
    private static byte[] Png(int w, int h)
    {
        var rgb = new byte[w * h * 3];
        for (var i = 0; i < rgb.Length; i += 3) { rgb[i] = 200; rgb[i + 1] = 80; rgb[i + 2] = 160; }
        return PngCodec.EncodeRgb(w, h, rgb);
    }

    [Theory]
    [InlineData(540, 1200)]
    [InlineData(1080, 2400)]
    [InlineData(900, 2000)]
    [InlineData(432, 960)]
    public void AScreenPhotoIsAsBigAsTheViewAtEveryWindowSize(int w, int h)
    {
        var screen = new ScreenInfo(w, h);
        var size = PhotoPicture.SizeFor(w, h, screen.Scale);
        Assert.Equal(ScreenInfo.DesignWidth, size.X, 1);
        Assert.Equal(screen.UnitsHeight, size.Y, 1);
    }

    [Fact]
    public void ACellsSmallCopyIsAsBigOnScreenAndFarSmallerInMemory()
    {
        // 1080 x 2400 pixels at four bytes is 10,368,000 bytes, so the small copy has to stay
        // under 207,360.
        var full = new PhotoPicture(new RasterImage(1080, 2400, new byte[1080 * 2400 * 4]), new Vector2(1080, 2400));
        var small = full.Small();
        Assert.Equal(full.NativeSize, small.NativeSize);
        Assert.Equal(PhotoPicture.CellPixels, Math.Max(small.PixelWidth, small.PixelHeight));
        Assert.True(small.Bytes * 50 < full.Bytes, $"{small.Bytes} of {full.Bytes} bytes");
        // Drawn at a tenth of its size, the full photo is shrunk; asked for more than it holds, it gives its own pixels.
        Assert.Equal(108, full.Rasterize(0.1f).Width);
        Assert.Equal(small.PixelWidth, small.Rasterize(4f).Width);
    }

    [Fact]
    public async Task PhotosAreReadOffTheMainLoopAndABadOneIsOnlyAWarning()
    {
        using var f = new EngineFixture();
        f.Load("Gallery");
        var dir = Path.Combine(f.Folder, "Screenshots");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "0.png"), Png(108, 240));
        File.WriteAllBytes(Path.Combine(dir, "1.png"), [1, 2, 3]);

        // The file is 240 pixels high and longestSide shrinks it to 64, but the sprite's size is
        // still worked out from 108 x 240. The other two, three bytes that are no picture and a
        // file that does not exist, each give null and one log line instead of an exception.
        var good = Photos.LoadAsync(f.World, Path.Combine(dir, "0.png"), longestSide: 64);
        var bad = Photos.LoadAsync(f.World, Path.Combine(dir, "1.png"));
        var missing = Photos.LoadAsync(f.World, Path.Combine(dir, "7.png"));
        await Task.WhenAll(good, bad, missing).WaitAsync(TimeSpan.FromSeconds(10));

        var sprite = (await good)!;
        var picture = Assert.IsType<PhotoPicture>(sprite.Source);
        Assert.Equal(PhotoPicture.SizeFor(108, 240, f.World.Screen.Scale), sprite.Size);
        Assert.Equal(64, picture.PixelHeight);
        Assert.Null(await bad);
        Assert.Null(await missing);
        Assert.Equal(2, f.Log.History.Count(e => e.Text.Contains("could not be read")));
    }
}
