/*
 * Checks the real window by running small scenes in a WindowRun. WindowTrial saves one frame of a
 * mixed scene as a PNG, or keeps that scene open while it prints pointer counts; TrimCheck draws
 * the same characters with trimmed and then whole pictures and compares the pixels. Captures
 * follow one pattern: run some frames, request the capture, run one more frame to serve it, then
 * read the result. The Run methods return 0 on success and 1 when the capture or the comparison
 * fails.
 */
using BubbleBloom.Hosting;
using System.Numerics;
using BubbleBloom.Desktop.Window;
using BubbleBloom.Platform;

namespace BubbleBloom.Bench;

/// <summary>
/// Opens the window on a small scene (sprites, a radial and a bar fill, text, a masked face layer),
/// runs a few frames and saves what the window shows as a PNG, to look at.
/// Modes: window-trial [OUT.png] [WxH]; window-clicks SECONDS (prints the presses and releases the host saw).
/// </summary>
public static class WindowTrial
{
    public static int Run(string[] args)
    {
        var output = args.Length > 0 ? args[0] : "window-trial.png";
        int w = 540, h = 1200;
        // Only a lowercase x with exactly two parts matches: "800x600" gives w = 800 and h = 600,
        // while "800" or "1x2x3" leaves 540x1200. Parts that are not whole numbers make int.Parse
        // throw.
        if (args.Length > 1 && args[1].Split('x') is [var ws, var hs]) { w = int.Parse(ws); h = int.Parse(hs); }
        using var run = new WindowRun(new DesktopOptions(w, h, Path.GetTempPath()), Build);
        for (var i = 0; i < 10; i++) run.Frame();
        // The request only asks; the image is read during the next Frame, after drawing, so it
        // must not be looked at before that.
        var capture = run.World.Capture.Request();
        run.Frame();
        if (capture.Image is not { } image) { Console.Error.WriteLine("capture failed: " + capture.Error); return 1; }
        File.WriteAllBytes(output, new SkiaImageCodec().EncodePng(image));
        Console.WriteLine($"saved {output} {image.Width}x{image.Height}, live textures {run.Host.Graphics.LiveTextures}");
        return 0;
    }

    /// <summary>
    /// Runs for the given seconds of wall-clock time, 10 by default, or until the window is asked
    /// to close.
    /// </summary>
    public static int Clicks(string[] args)
    {
        var seconds = args.Length > 0 ? double.Parse(args[0]) : 10;
        using var run = new WindowRun(new DesktopOptions(540, 1200, Path.GetTempPath()), Build);
        var end = DateTime.UtcNow.AddSeconds(seconds);
        int downs = 0, ups = 0;
        while (DateTime.UtcNow < end && !run.Host.ShouldClose)
        {
            run.Frame();
            // The host's counts are running totals, so a line is printed only in a frame where one
            // changed. A press and release within one frame give a single line, such as "downs 1
            // ups 1".
            if (run.Host.PointerDowns != downs || run.Host.PointerUps != ups)
            {
                downs = run.Host.PointerDowns;
                ups = run.Host.PointerUps;
                Console.WriteLine($"frame {run.World.Clock.FrameCount}: downs {downs} ups {ups}");
            }
        }
        Console.WriteLine($"total downs {downs} ups {ups}");
        return 0;
    }

    /// <summary>
    /// Positions count from the centre of the screen with y upwards. Only the backdrop follows the
    /// window's height; the other places are fixed, so another window shape can leave some of them
    /// off the screen.
    /// </summary>
    internal static void Build(Platform.SceneBuilder b)
    {
        var units = b.World.Screen.UnitsHeight;
        WindowArt.Place(b, "backdrop", WindowArt.Svg("backdrop", WindowArt.Backdrop(1080, units)), Vector2.Zero);

        var bubble = WindowArt.Svg("bubble", WindowArt.Bubble);
        WindowArt.Place(b, "bubble big", bubble, new(-330, 800), scale: 1.6f);
        WindowArt.Place(b, "bubble", bubble, new(350, 700));
        var faded = WindowArt.Place(b, "bubble faded", bubble, new(-380, 450), scale: 0.8f);
        // The tint belongs to this renderer and not to the sprite, so the other two bubbles keep
        // their own colours.
        faded.GetComponent<SpriteRenderer>()!.Color = new Rgba(1, 0.6f, 0.8f, 0.4f);
        var flower = WindowArt.Svg("flower", WindowArt.Flower);
        WindowArt.Place(b, "flower", flower, new(360, 380), turn: 20);
        var flipped = WindowArt.Place(b, "flower flipped", flower, new(380, -820), scale: 0.7f);
        flipped.GetComponent<SpriteRenderer>()!.FlipY = true;

        var holder = b.Create("small-unit holder");
        holder.LocalScale = new Vector3(100, 100, 1);
        // Under the holder's scale of 100 the offset becomes (-360, -820) and the 1.6-unit drawing
        // 160 units, the size of the plain flower.
        WindowArt.Place(b, "small flower", WindowArt.Svg("small flower", WindowArt.SmallFlower), new(-3.6f, -8.2f), holder);

        // The face, and the clay layer that may only show on it.
        var face = WindowArt.Place(b, "face", WindowArt.Svg("face", WindowArt.Face), new(0, 80));
        // A child of the face at its origin, so the mask moves with the face and covers the same
        // canvas.
        var faceMask = b.Create("face mask", face);
        var mask = faceMask.AddComponent<SpriteMask>();
        mask.Sprite = b.Use(WindowArt.Svg("face shape", WindowArt.FaceShape));
        mask.Group = "face";
        var clay = WindowArt.Place(b, "clay", WindowArt.Svg("clay", WindowArt.Clay), new(-60, 40), faceMask, turn: -15);
        // The clay is 700 wide and the face 420, so without this the stroke would show beyond the
        // face.
        clay.GetComponent<SpriteRenderer>()!.MaskInteraction = MaskInteraction.VisibleInsideMask;

        var ring = b.Create("timer");
        ring.LocalPosition = new Vector3(-330, -500, 0);
        var radial = ring.AddComponent<Image>();
        radial.Sprite = b.Use(WindowArt.Svg("ring", WindowArt.Ring));
        radial.Size = new Vector2(260, 260);
        radial.Filled = true;
        radial.FillMethod = FillMethod.Radial360;
        // Shows 65% of the turn, 234 of 360 degrees.
        radial.FillAmount = 0.65f;

        var bar = b.Create("progress");
        bar.LocalPosition = new Vector3(0, -1000, 0);
        var fill = bar.AddComponent<Image>();
        fill.Sprite = b.Use(WindowArt.Svg("bar", WindowArt.Bar));
        // Keeps the picture's 10:1 shape (600x60), so the round ends are not distorted.
        fill.Size = new Vector2(800, 80);
        fill.Filled = true;
        fill.FillAmount = 0.4f;
        fill.Color = new Rgba(0.7f, 0.5f, 1f, 1f);

        var title = b.Create("title");
        title.LocalPosition = new Vector3(0, 1000, 0);
        var label = title.AddComponent<TextLabel>();
        label.Text = "Bubble & Bloom";
        label.FontSize = 96;
        label.Size = new Vector2(1000, 140);
        label.Color = Rgba.Hex("#ff6fae");
        label.Outline = Rgba.White;
        label.OutlineWidth = 6;

        var note = b.Create("note");
        note.LocalPosition = new Vector3(130, -500, 0);
        var small = note.AddComponent<TextLabel>();
        small.Text = "Face mask: paint inside the face only";
        small.FontSize = 44;
        small.Size = new Vector2(500, 120);
        small.Color = new Rgba(0.35f, 0.25f, 0.45f, 0.85f);
        small.Align = TextAlign.Left;
    }
}

/// <summary>
/// Trimmed pictures must draw exactly where whole ones did: draws girls' layers (plain, mirrored either way,
/// with bar and radial fills) once from trimmed pictures and once from whole ones, and compares the frames.
/// </summary>
public static class TrimCheck
{
    public static int Run(string[] args)
    {
        var art = new Content.Art.Characters.CharacterArt();
        using var run = new WindowRun(new DesktopOptions(540, 1200, Path.GetTempPath()) { VSync = false, FrameCap = false, Audio = false }, b =>
        {
            WindowArt.Place(b, "backdrop", WindowArt.Svg("backdrop", WindowArt.Backdrop(1080, b.World.Screen.UnitsHeight)), Vector2.Zero);
            // In a flipped row Fill only chooses the axis: null mirrors left to right (girl 3), a
            // value turns upside down (girl 6), and no fill is applied. In the other rows it is
            // the fill method, or null for a plain image (girl 0).
            var girls = new (int Girl, float X, float Y, float Scale, bool Flip, FillMethod? Fill)[]
            {
                (0, -270, 500, 0.6f, false, null), (3, 270, 500, 0.6f, true, null),
                (5, -270, -600, 0.6f, false, FillMethod.Radial360), (6, 270, -600, 0.6f, true, FillMethod.Vertical),
                (7, 0, 0, 0.45f, false, FillMethod.Horizontal),
            };
            foreach (var (girl, x, y, scale, flip, fill) in girls)
            {
                var holder = b.Create($"girl{girl}");
                holder.LocalPosition = new Vector3(x, y, 0);
                holder.LocalScale = new Vector3(scale, scale, 1);
                foreach (var layer in Enum.GetValues<Content.Art.Characters.BaseLayer>())
                {
                    var sprite = b.Use(art.Base(girl, layer));
                    var o = b.Create(layer.ToString(), holder);
                    if (flip)
                    {
                        var r = o.AddComponent<SpriteRenderer>();
                        r.Sprite = sprite;
                        r.FlipX = fill == null;
                        r.FlipY = fill != null;
                        continue;
                    }
                    var image = o.AddComponent<Image>();
                    image.Sprite = sprite;
                    // Every layer gets the full canvas size, so the layers of one girl stay in
                    // register.
                    image.Size = Content.Art.Characters.CharacterArt.CanvasSize;
                    if (fill is { } method) { image.Filled = true; image.FillMethod = method; image.FillAmount = 0.62f; }
                }
            }
        });
        var trimmed = Shot(run);
        // Read now, because the same property is read again for the whole pictures after the
        // reload.
        var pages = run.Host.Renderer.SpritePages;
        run.Host.Renderer.TrimSprites = false;
        // Sprites already prepared were made with trimming on, so changing the flag is not enough:
        // each is released and prepared again. The array is a copy, so the loop does not walk the
        // live collection while doing so.
        foreach (var sprite in run.World.Assets.Loaded.OfType<Sprite>().ToArray())
        {
            run.Host.Graphics.Release(sprite);
            run.Host.Graphics.Prepare(sprite);
        }
        var whole = Shot(run);
        var differ = 0;
        var most = 0;
        for (var i = 0; i < trimmed.Rgb.Length; i += 3)
        {
            var d = 0;
            // A pixel's difference is that of its worst channel: (10, 20, 30) against (12, 20, 25)
            // gives 5 and counts as one differing pixel.
            for (var k = 0; k < 3; k++) d = Math.Max(d, Math.Abs(trimmed.Rgb[i + k] - whole.Rgb[i + k]));
            if (d > 0) differ++;
            most = Math.Max(most, d);
        }
        Console.WriteLine($"sprite pages trimmed {pages}, whole {run.Host.Renderer.SpritePages}; pixels that differ {differ} of {trimmed.Width * trimmed.Height}, largest difference {most}/255");
        if (args.Length > 0) File.WriteAllBytes(args[0], new SkiaImageCodec().EncodePng(trimmed));
        // There is no tolerance: one pixel off by 1 in one channel fails the check.
        return differ == 0 ? 0 : 1;
    }

    /// <summary>
    /// Takes four frames, the last of which serves the capture. The two shots come from different
    /// moments, so anything that moves in the scene would count as a difference.
    /// </summary>
    private static RgbImage Shot(WindowRun run)
    {
        for (var i = 0; i < 3; i++) run.Frame();
        var capture = run.World.Capture.Request();
        run.Frame();
        return capture.Image ?? throw new InvalidOperationException("capture failed: " + capture.Error);
    }
}
