using BubbleBloom.Content.Art;
using BubbleBloom.Content.Art.Characters;
using BubbleBloom.Hosting;
using BubbleBloom.Platform;
using SkiaSharp;

namespace BubbleBloom.Bench;

/// <summary>
/// Pictures of the girls for the developers to look at after any change to their art: the eight as they
/// arrive, their faces at the spa's close-up, their blink and happy faces, every item of every category
/// worn by two of them, and every other drawing of the art library. Writes PNGs into a folder and
/// prints what a girl costs to rasterize; nothing is checked here (the checks are in the tests).
/// </summary>
internal static class ContactSheet
{
    /// <summary>The spa's close-up at 1080 × 2400: the girl at 0.8 on the selection stage, zoomed twice.</summary>
    private const float SpaZoom = 1.6f;

    public static int Run(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : "contact-sheet";
        var models = args.Length > 1 ? args[1].Split(',').Select(int.Parse).ToArray() : [1, 6];
        Directory.CreateDirectory(folder);
        var art = new CharacterArt();
        var girls = Enumerable.Range(0, art.GirlCount).ToArray();

        // What it costs to make one girl's own layers into pixels at the phone's full 1080-wide screen
        // (the selection stage shows her at 0.8 of the canvas there), first time, no cache.
        var times = new List<double>();
        foreach (var girl in girls)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            foreach (var layer in Enum.GetValues<BaseLayer>()) new SvgSprite(CharacterArt.BaseSvg(girl, layer)).Rasterize(0.8f);
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"raster of one girl's own layers at 0.8 px/unit: first {times[0]:0} ms (warm-up), then mean {times.Skip(1).Average():0.0} ms, max {times.Skip(1).Max():0.0} ms");

        using var world = new RigStage(art, girls);
        // Idle life: what moving eight girls on by one frame costs (blinks, breath, sway on every layer).
        for (var i = 0; i < 2000; i++) foreach (var r in world.Rigs) r.Life.Advance(1 / 60f);
        var life = System.Diagnostics.Stopwatch.StartNew();
        const int lifeFrames = 20000;
        for (var i = 0; i < lifeFrames; i++) foreach (var r in world.Rigs) r.Life.Advance(1 / 60f);
        Console.WriteLine($"idle life: {life.Elapsed.TotalMilliseconds * 1000 / lifeFrames / world.Rigs.Count:0.00} µs a frame for one girl");
        foreach (var r in world.Rigs) r.CloseEyes(false);
        Write(Path.Combine(folder, "girls.png"), Sheet(world.Rigs.Select(r => Render(r, 0.4f)).ToList(), girls.Length));
        Write(Path.Combine(folder, "girls-large.png"), Sheet(world.Rigs.Select(r => Render(r, 0.8f)).ToList(), 4));
        foreach (var zoom in new[] { SpaZoom, SpaZoom / 2 })
        {
            var faces = world.Rigs.Select(r => Crop(Render(r, zoom), RigAnchors.FaceCentre - new System.Numerics.Vector2(0, 30), new(440, 520), zoom)).ToList();
            Write(Path.Combine(folder, $"faces-{zoom:0.0}x.png"), Sheet(faces, 4));
        }
        foreach (var r in world.Rigs) r.CloseEyes(true);
        Write(Path.Combine(folder, "blink.png"), Sheet(world.Rigs.Select(r => Crop(Render(r, 0.8f), RigAnchors.FaceCentre, new(400, 460), 0.8f)).ToList(), 8));
        foreach (var r in world.Rigs) r.CloseEyes(true, smiling: true);
        Write(Path.Combine(folder, "happy.png"), Sheet(world.Rigs.Select(r => Crop(Render(r, 0.8f), RigAnchors.FaceCentre, new(400, 460), 0.8f)).ToList(), 8));

        foreach (var category in Enum.GetValues<ItemCategory>())
        {
            var count = art.ItemCount(category);
            using var items = new RigStage(art, [.. models.SelectMany(m => Enumerable.Repeat(m, count))]);
            var pictures = new List<RasterImage>();
            for (var m = 0; m < models.Length; m++)
                for (var i = 0; i < count; i++)
                {
                    var rig = items.Rigs[m * count + i];
                    rig.Wear(category, art.Item(category, i));
                    pictures.Add(Render(rig, 0.4f));
                }
            Write(Path.Combine(folder, $"items-{category}.png"), Sheet(pictures, count));
        }
        Write(Path.Combine(folder, "art.png"), ArtSheet());
        Console.WriteLine($"contact sheets written to {Path.GetFullPath(folder)}");
        return 0;
    }

    /// <summary>One scene holding a rig for each girl asked for, in a world with no window.</summary>
    private sealed class RigStage : IDisposable
    {
        private readonly HeadlessHost host;

        public RigStage(CharacterArt art, int[] girls)
        {
            host = new HeadlessHost(Path.GetTempPath());
            var log = new DebugLog();
            var world = new GameWorld(host, log, new PreferenceStore(log));
            world.Scenes.Register("Sheet", () => new Stage(b =>
            {
                var holder = b.Create("Characters");
                foreach (var girl in girls) Rigs.Add(CharacterRig.Build(b.Create, b.Use, holder, girl, art));
            }));
            world.Scenes.LoadNow("Sheet");
        }

        public List<CharacterRig> Rigs { get; } = new();

        public void Dispose() => host.Dispose();

        private sealed class Stage(Action<SceneBuilder> build) : SceneDefinition
        {
            public override string Name => "Sheet";

            public override IEnumerable<float> Build(SceneBuilder builder)
            {
                build(builder);
                yield return 1f;
            }
        }
    }

    private static readonly Dictionary<(string, float), RasterImage> Rasters = new();

    /// <summary>The rig's shown layers over each other, back to front.</summary>
    private static RasterImage Render(CharacterRig rig, float pixelsPerUnit)
    {
        RasterImage? result = null;
        foreach (var layer in rig.Root.Children)
        {
            if (!layer.ActiveSelf || layer.GetComponent<Image>()?.Sprite is not { } sprite) continue;
            if (!Rasters.TryGetValue((sprite.Key, pixelsPerUnit), out var src))
                Rasters[(sprite.Key, pixelsPerUnit)] = src = sprite.Source.Rasterize(pixelsPerUnit);
            result ??= new RasterImage(src.Width, src.Height, new byte[src.Pixels.Length]);
            var d = result.Pixels;
            var s = src.Pixels;
            for (var i = 0; i < d.Length; i += 4)
            {
                var a = s[i + 3];
                if (a == 0) continue;
                var keep = 255 - a;
                for (var c = 0; c < 4; c++) d[i + c] = (byte)(s[i + c] + (d[i + c] * keep + 127) / 255);
            }
        }
        return result ?? throw new InvalidOperationException("The rig shows nothing.");
    }

    /// <summary>A window of <paramref name="size"/> canvas units around <paramref name="centre"/>.</summary>
    private static RasterImage Crop(RasterImage src, System.Numerics.Vector2 centre, System.Numerics.Vector2 size, float pixelsPerUnit)
    {
        int w = (int)(size.X * pixelsPerUnit), h = (int)(size.Y * pixelsPerUnit);
        int x0 = (int)((centre.X - size.X / 2) * pixelsPerUnit), y0 = (int)((centre.Y - size.Y / 2) * pixelsPerUnit);
        var pixels = new byte[w * h * 4];
        for (var row = 0; row < h; row++)
        {
            var y = y0 + row;
            if (y < 0 || y >= src.Height) continue;
            Array.Copy(src.Pixels, (y * src.Width + x0) * 4, pixels, row * w * 4, w * 4);
        }
        return new RasterImage(w, h, pixels);
    }

    private static byte[] Sheet(IReadOnlyList<RasterImage> pictures, int columns)
    {
        var cw = pictures.Max(p => p.Width);
        var ch = pictures.Max(p => p.Height);
        var rows = (pictures.Count + columns - 1) / columns;
        using var bitmap = new SKBitmap(new SKImageInfo(cw * columns, ch * rows, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(new SKColor(0xFF, 0xF0, 0xF6));
            for (var i = 0; i < pictures.Count; i++)
            {
                var p = pictures[i];
                using var image = SKImage.FromPixelCopy(new SKImageInfo(p.Width, p.Height, SKColorType.Rgba8888, SKAlphaType.Premul), p.Pixels, p.Width * 4);
                canvas.DrawImage(image, i % columns * cw, i / columns * ch, SKSamplingOptions.Default);
            }
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 90);
        return data.ToArray();
    }

    /// <summary>Every drawing of the art library (buttons, scenes, props) at half size on one sheet.</summary>
    private static byte[] ArtSheet()
    {
        var library = new ArtLibrary();
        var tiles = library.Keys.Select(k => library.Get(k).Source.Rasterize(0.5f)).ToList();
        const int cell = 560, columns = 6;
        var rows = (tiles.Count + columns - 1) / columns;
        using var sheet = new SKBitmap(new SKImageInfo(cell * columns, cell * rows, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(sheet))
        {
            canvas.Clear(new SKColor(0xcf, 0xd8, 0xe3));
            for (var i = 0; i < tiles.Count; i++)
            {
                var t = tiles[i];
                var k = Math.Min(1f, (cell - 20f) / Math.Max(t.Width, t.Height));
                var x = i % columns * cell + (cell - t.Width * k) / 2;
                var y = i / columns * cell + (cell - t.Height * k) / 2;
                using var image = SKImage.FromPixelCopy(new SKImageInfo(t.Width, t.Height, SKColorType.Rgba8888, SKAlphaType.Premul), t.Pixels, t.Width * 4);
                canvas.DrawImage(image, new SKRect(x, y, x + t.Width * k, y + t.Height * k), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            }
        }
        using var data = sheet.Encode(SKEncodedImageFormat.Png, 90);
        return data.ToArray();
    }

    private static void Write(string path, byte[] png) => File.WriteAllBytes(path, png);
}
