/*
 * Checks what reaches the frame and what a press reaches: clipping to a scroll list's viewport,
 * mask groups, the main camera, and the overlay that stays out of captures. Some tests read the
 * items of a RenderList, others render a frame and sample the colour of single pixels at known
 * world points. SolidSource supplies flat sprites, so a sampled colour depends only on tint, clip
 * and mask. World coordinates have their origin at the centre of the screen with y upwards, while
 * frames are rows of three-byte pixels from the top.
 */
using System.Numerics;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Engine;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Rendering;

/// <summary>A flat picture of one alpha, for masks and boxes.</summary>
internal sealed class SolidSource(float w, float h, float alpha = 1f) : ISpriteSource
{
    public Vector2 NativeSize => new(w, h);

    /// <summary>
    /// Returns 4x4 pixels at any density, since a flat colour loses nothing by being stretched.
    /// </summary>
    public RasterImage Rasterize(float ppu)
    {
        // Rounds to the nearest byte: 0.2 becomes 51, which is exactly 0.2 of 255, so the mask
        // test at its cutoff is not upset by rounding.
        var a = (byte)(alpha * 255f + 0.5f);
        var px = new byte[4 * 4 * 4];
        // All four channels hold the alpha, which is white in premultiplied form. At alpha 1 the
        // tint colour therefore comes out unchanged.
        for (var i = 0; i < px.Length; i += 4) { px[i] = px[i + 1] = px[i + 2] = a; px[i + 3] = a; }
        return new RasterImage(4, 4, px);
    }
}

public class ViewportClipTests
{
    /// <summary>
    /// Builds a list with its rows under a content object, so that moving the content scrolls every
    /// row at once. With labels each row yields two drawable items, a bar and a text.
    /// </summary>
    private static (GameWorld World, ScrollList List, GameObject Content) LongList(int rows, bool labels)
    {
        var world = TestWorld.Create();
        var listObject = world.CreateObject("list");
        var list = listObject.AddComponent<ScrollList>();
        list.ViewportSize = new Vector2(1000, 1400);
        var content = world.CreateObject("content", listObject);
        list.Content = content;
        list.ContentSize = new Vector2(1000, rows * 150f);
        var bar = new Sprite("bar", new SolidSource(10, 10));
        for (var i = 0; i < rows; i++)
        {
            var row = world.CreateObject("row" + i, content);
            // Rows are 150 apart and centred on the content's origin: with 320 rows the first is
            // at 23925 and the last at -23925. The bars are 120 high, which leaves a gap of 30.
            row.LocalPosition = new Vector3(0, rows * 75f - 75 - 150 * i, 0);
            var image = row.AddComponent<Image>();
            image.Sprite = bar;
            image.Size = new Vector2(900, 120);
            if (labels) world.CreateObject("label" + i, row).AddComponent<TextLabel>().Text = "Photo " + i;
        }
        return (world, list, content);
    }

    [Theory]
    [InlineData(640, false)]
    [InlineData(320, true)]
    public void OnlyWhatTheViewportShowsIsDrawnAndAllOfItIsCut(int rows, bool labels)
    {
        var (world, list, content) = LongList(rows, labels);
        // At this position the bars centred at 75, 225, 375, 525 and 675 above and below the
        // middle reach into the viewport, ten in all. The next, at 825, starts at 765, beyond the
        // edge at 700.
        content.LocalPosition = new Vector3(0, 0, 0); // the middle of the list
        var render = new RenderList();
        render.Build(world);
        var viewport = new ClipRect(-500, -700, 500, 700);
        // A row 150 high in a 1400 viewport: at most 11 rows (with a label each) can show.
        Assert.InRange(render.Items.Count, 9 * (labels ? 2 : 1), 11 * (labels ? 2 : 1));
        Assert.All(render.Items, item =>
        {
            // The clip is expected on rows lying wholly inside as well, not just on those at the
            // edge.
            Assert.Equal(viewport, item.Clip);
            Assert.True(viewport.Overlaps(ClipRect.Around(item.Transform, item.Size)));
        });
        // Drawn and culled items must add up to the total, so that no item goes missing uncounted.
        // With 640 bars and 10 drawn, 630 are culled.
        Assert.Equal(rows * (labels ? 2 : 1) - render.Items.Count, render.Culled);
    }

    /// <summary>
    /// The viewport's top edge is at 200 and the row spans 100 to 300. The point at 150 is in both
    /// and must be red; the one at 250 is in the row but above the viewport.
    /// </summary>
    [Fact]
    public void AHalfShownRowIsCutAtTheViewportsEdgeInTheFrame()
    {
        var world = TestWorld.Create();
        var listObject = world.CreateObject("list");
        var list = listObject.AddComponent<ScrollList>();
        list.ViewportSize = new Vector2(400, 400);
        var row = world.CreateObject("row", listObject);
        row.LocalPosition = new Vector3(0, 200, 0); // half above the viewport's top edge
        var image = row.AddComponent<Image>();
        image.Sprite = new Sprite("red", new SolidSource(10, 10));
        image.Size = new Vector2(400, 200);
        image.Color = new Rgba(1, 0, 0, 1);

        var frame = SoftwareFrame.Render(world);
        // Samples the pixel under a world point. In this 540x1200 window a pixel is two units
        // wide, so (0, 150) is column 270, row 525.
        bool Red(Vector2 at)
        {
            var p = world.Screen.WorldToPixel(at);
            var k = ((int)p.Y * frame.Width + (int)p.X) * 3;
            return frame.Rgb[k] > 200 && frame.Rgb[k + 1] < 60;
        }
        Assert.True(Red(new Vector2(0, 150)));
        Assert.False(Red(new Vector2(0, 250)));
    }
}

public class MaskGroupTests
{
    /// <summary>
    /// Adds a blue 200x200 square that shows only inside masks of the named group. It has no
    /// parent, so the group can come only from MaskGroup.
    /// </summary>
    private static GameObject Layer(GameWorld world, string name, string group, Vector2 at)
    {
        var o = world.CreateObject(name);
        o.LocalPosition = new Vector3(at, 0);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(name, new SolidSource(200, 200));
        r.Size = new Vector2(200, 200);
        r.Color = new Rgba(0, 0, 1, 1);
        r.MaskInteraction = MaskInteraction.VisibleInsideMask;
        r.MaskGroup = group;
        return o;
    }

    /// <summary>
    /// Adds a 100x100 mask, half as wide as a layer, so part of the layer stays outside it. The
    /// position is part of the sprite's name, which keeps the keys of spots in different places
    /// apart.
    /// </summary>
    private static void Mask(GameWorld world, string group, Vector2 at, float alpha = 1f, float cutoff = 0.2f)
    {
        var o = world.CreateObject("mask " + group);
        o.LocalPosition = new Vector3(at, 0);
        var m = o.AddComponent<SpriteMask>();
        m.Sprite = new Sprite("spot " + group + at, new SolidSource(100, 100, alpha));
        m.Group = group;
        m.AlphaCutoff = cutoff;
    }

    /// <summary>
    /// High blue alone would also fit a white or pale background, so red must be low too.
    /// </summary>
    private static bool Blue(GameWorld world, RgbImage frame, Vector2 at)
    {
        var p = world.Screen.WorldToPixel(at);
        var k = ((int)p.Y * frame.Width + (int)p.X) * 3;
        return frame.Rgb[k + 2] > 200 && frame.Rgb[k] < 60;
    }

    /// <summary>
    /// The face paint covers x from -300 to -100 and its mask only -250 to -150, so (-280, 80) is
    /// paint without a mask. The nail mask covers x from 100 to 200 and y from 0 to 100, with (150,
    /// 50) at its centre.
    /// </summary>
    [Fact]
    public void EachLayerIsCutByTheMasksOfItsOwnGroupOnly()
    {
        var world = TestWorld.Create();
        Layer(world, "face paint", "face", new Vector2(-200, 0));
        Layer(world, "nail paint", "nails", new Vector2(200, 0));
        Mask(world, "face", new Vector2(-200, 0));   // over the face paint
        Mask(world, "nails", new Vector2(150, 50));  // over one corner of the nail paint

        var list = new RenderList();
        list.Build(world);
        Assert.Equal(new[] { "face", "nails" }, list.Items.Select(i => i.MaskGroup));
        var frame = SoftwareFrame.Render(world);
        Assert.True(Blue(world, frame, new Vector2(-200, 0)));
        Assert.False(Blue(world, frame, new Vector2(-280, 80)));  // face paint outside its mask
        Assert.True(Blue(world, frame, new Vector2(150, 50)));
        Assert.False(Blue(world, frame, new Vector2(200, 0)));    // the face mask does not reveal the nails
    }

    /// <summary>
    /// An alpha equal to the cutoff reveals. The mask decides between shown and hidden and does not
    /// blend: at alpha 0.5 over cutoff 0.2 the paint must still come out full blue.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.2f, false)] // too faint to count
    [InlineData(0.2f, 0.2f, true)]
    [InlineData(0.5f, 0.2f, true)]
    [InlineData(0.5f, 0.6f, false)]
    public void AMaskRevealsOnlyWhereItsAlphaReachesTheCutoff(float alpha, float cutoff, bool reveals)
    {
        var world = TestWorld.Create();
        Layer(world, "paint", "face", Vector2.Zero);
        Mask(world, "face", Vector2.Zero, alpha, cutoff);
        Assert.Equal(reveals, Blue(world, SoftwareFrame.Render(world), Vector2.Zero));
    }

    /// <summary>
    /// The paint asks to be masked but names no group, so Build has to find it from the mask on its
    /// parent.
    /// </summary>
    [Fact]
    public void WithoutAGroupALayerTakesTheGroupOfTheMaskAboveIt()
    {
        var world = TestWorld.Create();
        var face = world.CreateObject("face");
        var m = face.AddComponent<SpriteMask>();
        m.Sprite = new Sprite("face", new SolidSource(10, 10));
        m.Group = "face";
        var paint = world.CreateObject("paint", face).AddComponent<SpriteRenderer>();
        paint.Sprite = m.Sprite;
        paint.MaskInteraction = MaskInteraction.VisibleInsideMask;
        var list = new RenderList();
        list.Build(world);
        Assert.Equal("face", Assert.Single(list.Items).MaskGroup);
    }
}

public class CameraTests
{
    [Fact]
    public void TheViewAndThePointerFollowTheMainCamera()
    {
        // The world point under the pointer depends on the camera, so this test checks drawing,
        // coordinate conversion and pressing against the same camera.
        using var w = new InteractionWorld();
        var target = w.Create("target", 200, 100);
        target.AddComponent<BoxCollider2D>().Size = new Vector2(40, 40);
        var presses = 0;
        target.AddComponent<PressCounter>().Pressed = () => presses++;
        var image = target.AddComponent<Image>();
        image.Sprite = new Sprite("t", new SolidSource(40, 40));

        var cameraObject = w.Create("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.Zoom = 2f;
        cameraObject.LocalPosition = new Vector3(200, 100, 0); // centred on the target, twice the size
        w.Frames();

        var list = new RenderList();
        list.Build(w.World);
        var drawn = Assert.Single(list.Items);
        // The target at (200, 100) minus the camera at (200, 100) is zero, so it is drawn at the
        // origin; M11 carries the zoom.
        Assert.Equal(Vector2.Zero, Vector2.Transform(Vector2.Zero, drawn.Transform));
        Assert.Equal(2f, drawn.Transform.M11, 4);

        // The screen's centre is now over the target; the world point (30, 0) is drawn 60 units right of it.
        var centre = w.World.Screen.WorldToPixel(Vector2.Zero);
        Assert.Equal(new Vector2(200, 100), w.World.ScreenToWorld(centre));
        // (230 - 200) * 2 = 60, so under the camera this point lands where (60, 0) would without
        // one.
        Assert.True(Vector2.Distance(w.World.WorldToScreen(new Vector2(230, 100)), w.World.Screen.WorldToPixel(new Vector2(60, 0))) < 1e-2f);
        // Queued events are handled when the frames run. Without the camera this pixel would mean
        // world (0, 0), far outside the 40 unit collider at (200, 100), and no press would be
        // counted.
        w.Pointer.Enqueue(new PointerEvent(PointerPhase.Down, centre));
        w.Pointer.Enqueue(new PointerEvent(PointerPhase.Up, centre));
        w.Frames();
        Assert.Equal(1, presses);

        // A shake moves the view; switching the camera off gives the plain view back.
        cameraObject.LocalPosition = new Vector3(210, 100, 0);
        // No frame runs between the move and this check: the conversion reads the camera's present
        // position.
        Assert.Equal(new Vector2(210, 100), w.World.ScreenToWorld(centre));
        camera.Enabled = false;
        Assert.Equal(Vector2.Zero, w.World.ScreenToWorld(centre));
    }

    [Fact]
    public void TheOverlayIsPressedWhereItIsDrawnWhateverTheCameraDoes()
    {
        using var w = new InteractionWorld();
        var under = w.Create("game button", 0, 0);
        // Large enough to lie under the close button in the camera's view as well. The pressed
        // pixel is about (567, 333) in the game world, well inside this collider, so the overlay
        // has to win the press.
        under.AddComponent<BoxCollider2D>().Size = new Vector2(2000, 4000);
        var gamePresses = 0;
        under.AddComponent<PressCounter>().Pressed = () => gamePresses++;
        var ads = w.Create("ads");
        ads.AddComponent<ScreenOverlay>();
        var close = w.Create("ad close", 400, 800, ads);
        close.AddComponent<BoxCollider2D>().Size = new Vector2(100, 100);
        var closes = 0;
        close.AddComponent<PressCounter>().Pressed = () => closes++;
        var cameraObject = w.Create("Main Camera", 300, -200);
        cameraObject.AddComponent<Camera>().Zoom = 1.5f;
        w.Frames();

        var rect = w.Pointer.ScreenRect(close)!.Value;
        // The screen's own mapping knows no camera, so it gives the place where overlay content
        // belongs.
        var plain = w.World.Screen.WorldToPixel(new Vector2(400, 800));
        Assert.True(Vector2.Distance(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2), plain) < 1f);
        w.Pointer.Enqueue(new PointerEvent(PointerPhase.Down, plain));
        w.Pointer.Enqueue(new PointerEvent(PointerPhase.Up, plain));
        w.Frames();
        // One press on the close button, none passed on to the game button beneath it.
        Assert.Equal((1, 0), (closes, gamePresses));
    }

    /// <summary>
    /// Reacts to the press going down, so the Up event that follows adds nothing to the count.
    /// </summary>
    private sealed class PressCounter : Component, IPointerDownHandler
    {
        public Action? Pressed;
        public void OnPointerDown(PointerData data) => Pressed?.Invoke();
    }
}

public class OverlayCaptureTests
{
    [Fact]
    public void ACaptureLeavesOutTheAdOverlayButTheScreenShowsIt()
    {
        using var f = new EngineFixture();
        f.Load("Stage", b =>
        {
            var girl = b.Create("girl");
            var img = girl.AddComponent<Image>();
            img.Sprite = new Sprite("girl", new SolidSource(10, 10));
            img.Size = new Vector2(600, 600);
            img.Color = new Rgba(0, 0, 1, 1);
        });
        // The banner is created outside the loaded scene and lies across the middle of the girl,
        // so the centre pixel alone tells whether the overlay was drawn.
        var banner = f.World.CreateObject("Ad banner", null);
        banner.DontDestroyOnLoad();
        banner.AddComponent<ScreenOverlay>();
        banner.LocalPosition = new Vector3(0, 0, 0);
        var ad = banner.AddComponent<Image>();
        ad.Sprite = new Sprite("banner", new SolidSource(10, 10));
        ad.Size = new Vector2(1080, 200);
        ad.Color = new Rgba(1, 0, 0, 1);
        f.Frame();

        // The order matters: the request comes first, then a frame and a draw, and only then is
        // the picture read.
        var capture = f.World.Capture.Request();
        f.Frame();
        f.Host.Draw(f.World);
        Assert.True(capture.IsDone);
        var photo = capture.Image!;
        var screen = f.Host.ReadFrame();
        // Index of the middle pixel, three bytes each. The same index is used for the screen, so
        // photo and screen need to be the same size.
        var centre = (photo.Height / 2 * photo.Width + photo.Width / 2) * 3;
        Assert.True(photo.Rgb[centre + 2] > 200 && photo.Rgb[centre] < 60, "the photo shows the girl, not the banner");
        Assert.True(screen.Rgb[centre] > 200 && screen.Rgb[centre + 2] < 60, "the screen shows the banner over her");
    }
}

/// <summary>
/// A photo of the whole window, put back into the world as a sprite, must fill the view exactly.
/// The four windows share the shape 9:20, so each has to give the same size: the design width by
/// 2400 units.
/// </summary>
public class PhotoSizeTests
{
    [Theory]
    [InlineData(540, 1200)]
    [InlineData(1080, 2400)]
    [InlineData(900, 2000)]
    [InlineData(432, 960)]
    public void AScreenPhotoIsAsBigAsTheViewAtEveryWindowSize(int w, int h)
    {
        var screen = new ScreenInfo(w, h);
        var size = PixelSprite.SizeOnScreen(w, h, screen.Scale);
        Assert.Equal(ScreenInfo.DesignWidth, size.X, 1);
        Assert.Equal(screen.UnitsHeight, size.Y, 1);
    }
}
