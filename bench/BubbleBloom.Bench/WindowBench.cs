/*
 * Times the game's window loop against bare Raylib calls on the same machine. Run opens one window
 * and uses it throughout: Splash measures the start-up scene, then the "Trial" scene is loaded and
 * its frames alternate with PlainRaylib, and Photo finally adds read-backs to the same scene.
 * PlainRaylib copies its quads from the render list that the last game frame left behind, so a
 * game frame must be drawn before it. The loops collect milliseconds into lists through Ms, and
 * Report reduces each list to median, p99 and maximum.
 */
using BubbleBloom.Hosting;
using System.Diagnostics;
using System.Numerics;
using BubbleBloom.Content.Scenes;
using BubbleBloom.Desktop.Window;
using BubbleBloom.Platform;
using Raylib_cs;

namespace BubbleBloom.Bench;

/// <summary>
/// The window under load: 500 moving sprites, 200 particles and 30 text labels at 540×1200, vsync off.
/// Prints our main-thread time per frame (update, building and submitting the draw, without the swap),
/// the frame's wall time next to plain Raylib drawing the same number of quads from one texture,
/// and the photo path (read-back on the main thread, PNG encoding on a worker).
/// </summary>
public static class WindowBench
{
    /// <summary>
    /// Sprites includes the backdrop. Frames and Warmup are totals that Run divides by its 6
    /// rounds, giving 100 measured and 10 discarded frames each; the division is integral, so
    /// values that 6 does not divide lose their remainder.
    /// </summary>
    private const int Sprites = 500, Particles = 200, Labels = 30, Frames = 600, Warmup = 60;

    /// <summary>Moves its object along a small circle, the way tweens keep a scene busy.</summary>
    private sealed class Drift : Component
    {
        /// <summary>
        /// Build sets both fields straight after adding the component; Update swings the object up
        /// to 30 units either side of Centre.
        /// </summary>
        public Vector2 Centre;
        public float Phase;
        /// <summary>
        /// Position and angle are computed from the clock and not accumulated, so the path is the
        /// same at any frame rate. The vertical swing runs 1.3 times as fast as the horizontal one,
        /// and the object turns 20 degrees a second.
        /// </summary>
        protected override void Update()
        {
            var t = (float)Time.Time + Phase;
            gameObject.LocalPosition = new Vector3(Centre.X + 30 * MathF.Cos(t), Centre.Y + 30 * MathF.Sin(t * 1.3f), 0);
            gameObject.LocalEulerAngles = new Vector3(0, 0, t * 20);
        }
    }

    public static int Run(string[] args)
    {
        Console.WriteLine($"cores {Environment.ProcessorCount}, window 540x1200, vsync off");
        using var run = new WindowRun(new DesktopOptions(540, 1200, Path.GetTempPath()) { VSync = false, FrameCap = false, Audio = false }, Build);
        Splash(run);
        run.World.Scenes.LoadNow("Trial");
        var bubble = (Sprite)run.World.Assets.Loaded.First(a => a.Key == "bubble");
        var spark = (Sprite)run.World.Assets.Loaded.First(a => a.Key == "flower");
        // Particles are placed from their index and the clock alone, so there is no simulation
        // state to keep, and this drawer measures drawing cost only.
        run.Host.Renderer.List.AddParticleDrawer((effect, m, into) =>
        {
            var t = (float)effect.World.Clock.Time;
            for (var i = 0; i < Particles; i++)
            {
                var a = i * 2.399f + t;
                // The base radius runs from 60 to 459 (i = 11 gives 407 % 400 = 7, so 67), and the
                // sine moves it by up to 40 either way.
                var r = 60 + (i * 37 % 400) + 40 * MathF.Sin(t + i);
                // System.Numerics applies these left to right: shrink and turn about the sprite's
                // own centre, move out to the radius, then apply the effect's matrix. Another
                // order would also scale or turn the offset.
                var at = Matrix3x2.CreateScale(0.2f) * Matrix3x2.CreateRotation(a) * Matrix3x2.CreateTranslation(r * MathF.Cos(a), r * MathF.Sin(a)) * m;
                into.AddSprite(spark, at, spark.Size, new Rgba(1, 1, 1, 0.5f + 0.5f * MathF.Sin(i)));
            }
        });

        // Ours and plain Raylib take turns in rounds, so other load on the machine falls on both alike.
        var main = new List<double>();
        var wall = new List<double>();
        var plain = new List<double>();
        const int rounds = 6;
        for (var round = 0; round < rounds; round++)
        {
            for (var f = 0; f < Frames / rounds + Warmup / rounds; f++)
            {
                var start = Stopwatch.GetTimestamp();
                var dt = run.Host.BeginFrame();
                run.World.RunFrame(dt);
                run.Host.Draw(run.World);
                // Taken before EndFrame, so main leaves out the swap while wall, measured from the
                // same start, includes it.
                var submitted = Stopwatch.GetTimestamp();
                run.Host.EndFrame();
                var end = Stopwatch.GetTimestamp();
                // The first ten frames of each round are run but not recorded, since they follow a
                // switch from the other way of drawing.
                if (f < Warmup / rounds) continue;
                main.Add(Ms(start, submitted));
                wall.Add(Ms(start, end));
            }
            // Runs between game frames on the same window, reading the list as the last Draw left
            // it.
            plain.AddRange(PlainRaylib(bubble, run.Host.Renderer.List, run.World.Screen, Frames / rounds, Warmup / rounds));
        }
        Report("ours: main thread (update + build + submit)", main);
        Report("ours: frame wall time", wall);

        Report($"plain Raylib, the same {run.Host.Renderer.List.Items.Count} quads from one texture: frame wall time", plain);
        Console.WriteLine($"wall ratio ours/plain (median) {Median(wall) / Median(plain):F2}");
        Console.WriteLine($"live textures {run.Host.Graphics.LiveTextures}, text renders {run.Host.Renderer.TextRenderCount}, sprite rasterisations {run.Host.Renderer.SpriteRasterCount}");

        Photo(run);
        return 0;
    }

    /// <summary>
    /// The game's own splash, as the desktop game runs it (scene building spread over frames): its
    /// first frames build the selection screen behind the bar, so they are reported apart.
    /// </summary>
    private static void Splash(WindowRun run)
    {
        GameScenes.Register(run.World);
        run.World.Scenes.BuildBudgetMs = 6;
        run.World.Scenes.LoadNow("Splash");
        var building = new List<double>();
        var main = new List<double>();
        var wall = new List<double>();
        // Stops after 330 frames, or sooner when the splash gives way to another scene.
        for (var f = 0; f < 330 && run.World.Scenes.Active?.Name == "Splash"; f++)
        {
            var start = Stopwatch.GetTimestamp();
            var dt = run.Host.BeginFrame();
            // Sampled before RunFrame, because that call can advance the load: the frame that
            // finishes the building must still count as a building frame.
            var loading = run.World.Scenes.PendingLoads.Any(l => l.Progress < 0.9f);
            run.World.RunFrame(dt);
            run.Host.Draw(run.World);
            var submitted = Stopwatch.GetTimestamp();
            run.Host.EndFrame();
            var end = Stopwatch.GetTimestamp();
            if (loading) { building.Add(Ms(start, end)); continue; }
            main.Add(Ms(start, submitted));
            wall.Add(Ms(start, end));
        }
        Report("splash: main thread (update + build + submit)", main);
        Report("splash: frame wall time", wall);
        Report("splash: frames that build the selection screen behind the bar, wall time", building);
        // Lifts the limit again so that later scene building in this run is not spread over
        // frames.
        run.World.Scenes.BuildBudgetMs = double.PositiveInfinity;
    }

    /// <summary>
    /// Coordinates are centred on the screen, so the vertical range is half of UnitsHeight either
    /// way. Run looks up the "bubble" and "flower" keys made here after loading, so they must stay
    /// in step.
    /// </summary>
    private static void Build(SceneBuilder b)
    {
        var units = b.World.Screen.UnitsHeight;
        WindowArt.Place(b, "backdrop", WindowArt.Svg("backdrop", WindowArt.Backdrop(1080, units)), Vector2.Zero);
        var bubble = WindowArt.Svg("bubble", WindowArt.Bubble);
        var flower = WindowArt.Svg("flower", WindowArt.Flower);
        // The fixed seed gives the same places and scales on each run, which keeps results
        // comparable.
        var rng = new Random(5);
        // One fewer than Sprites because the backdrop is the remaining one.
        for (var i = 0; i < Sprites - 1; i++)
        {
            var at = new Vector2(rng.Next(-500, 500), rng.Next(-(int)units / 2 + 60, (int)units / 2 - 60));
            var o = WindowArt.Place(b, "s" + i, i % 3 == 0 ? flower : bubble, at, scale: 0.3f + (float)rng.NextDouble() * 0.5f);
            var d = o.AddComponent<Drift>();
            d.Centre = at;
            // A different phase for each sprite keeps them from moving in step.
            d.Phase = i;
        }
        var sparkles = b.Create("sparkles");
        sparkles.AddComponent<ParticleEffect>().Sprite = flower;
        for (var i = 0; i < Labels; i++)
        {
            var o = b.Create("label" + i);
            // Labels alternate between two columns, each 70 units below the one before. The texts
            // differ too ("Coins 0", "Coins 37", "Coins 74"), so no label can reuse another's
            // rendering.
            o.LocalPosition = new Vector3(i % 2 == 0 ? -260 : 260, units / 2 - 120 - i * 70, 0);
            var l = o.AddComponent<TextLabel>();
            l.Text = "Coins " + (i * 37);
            l.FontSize = 40;
            l.Size = new Vector2(460, 64);
            l.Color = Rgba.Hex("#8a4fd6");
        }
    }

    /// <summary>
    /// The same quads as our last frame (same places, sizes and turns, the backdrop included), drawn
    /// with DrawTexturePro from one texture: what plain Raylib costs for this picture.
    /// </summary>
    internal static unsafe List<double> PlainRaylib(Sprite bubble, RenderList list, ScreenInfo screen, int frames, int warmup)
    {
        var image = bubble.Source.Rasterize(screen.Scale);
        Texture2D tex;
        // The pixels need pinning only for this call, which uploads them to the graphics card; the
        // texture keeps no pointer to them.
        fixed (byte* p = image.Pixels)
            tex = Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = p, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        var toPixel = RenderList.WorldToPixel(screen);
        // Turned into an array before the timed loop, so working out the quads is not charged to
        // Raylib.
        var quads = list.Items.Select(item =>
        {
            var m = item.Transform * toPixel;
            var centre = Vector2.Transform(Vector2.Zero, m);
            // Row lengths of the matrix are its scales: a quarter turn at half size has M11 = 0
            // and M12 = 0.5, so a 200-unit width becomes 100 pixels and the angle below comes out
            // as 90 degrees.
            var size = new Vector2(new Vector2(m.M11, m.M12).Length() * item.Size.X, new Vector2(m.M21, m.M22).Length() * item.Size.Y);
            var turn = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
            return (centre, size, turn);
        }).ToArray();
        var times = new List<double>();
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        for (var f = 0; f < frames + warmup; f++)
        {
            var start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.RayWhite);
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            foreach (var (centre, size, turn) in quads)
            {
                var dst = new Rectangle(centre.X, centre.Y, size.X, size.Y);
                // The origin size / 2 puts the quad's middle on its centre and makes it the pivot.
                // Adding f turns each quad one more degree per frame.
                Raylib.DrawTexturePro(tex, src, dst, size / 2, turn + f, Color.White);
            }
            Raylib.EndBlendMode();
            Raylib.EndDrawing();
            // Read after EndDrawing, so the swap is included, as it is in the game's wall time.
            if (f >= warmup) times.Add(Ms(start, Stopwatch.GetTimestamp()));
        }
        // A texture is loaded on each call, once per round, so it has to be released here or they
        // would pile up.
        Raylib.UnloadTexture(tex);
        return times;
    }

    /// <summary>A capture sequence: every frame for a while reads the window back and encodes it as PNG on a worker.</summary>
    private static void Photo(WindowRun run)
    {
        var frames = new List<double>();
        var readBack = new List<double>();
        var encodes = new List<Task<double>>();
        for (var f = 0; f < 40; f++)
        {
            var start = Stopwatch.GetTimestamp();
            var dt = run.Host.BeginFrame();
            run.World.RunFrame(dt);
            run.Host.Draw(run.World);
            RgbImage? shot = null;
            // Ten of the 40 frames are read back. The read comes before EndFrame, while the frame
            // just drawn has not yet been swapped away, and its time also counts in that frame's
            // total.
            if (f % 4 == 0)
            {
                var r0 = Stopwatch.GetTimestamp();
                shot = run.Host.ReadFrame();
                readBack.Add(Ms(r0, Stopwatch.GetTimestamp()));
            }
            run.Host.EndFrame();
            frames.Add(Ms(start, Stopwatch.GetTimestamp()));
            if (shot != null)
            {
                var image = shot;
                // Encoding overlaps the following frames on purpose of the measurement: their wall
                // times include whatever load the workers cause. Each task makes its own codec, so
                // none is shared between threads.
                encodes.Add(Task.Run(() =>
                {
                    var e0 = Stopwatch.GetTimestamp();
                    var png = new SkiaImageCodec().EncodePng(image);
                    GC.KeepAlive(png);
                    return Ms(e0, Stopwatch.GetTimestamp());
                }));
            }
        }
        // Waits before the results are read; an encoding that failed surfaces here as an
        // AggregateException.
        Task.WaitAll(encodes.ToArray());
        Report("photo sequence: frame wall time (read-back every 4th frame)", frames);
        Report("photo: read-back + RGB conversion on the main thread", readBack);
        Report("photo: PNG encode of 540x1200 on a worker", encodes.Select(t => t.Result).ToList());
        Console.WriteLine($"photo: longest frame {frames.Max():F2} ms (goal under 50 ms)");
    }

    /// <summary>
    /// Converts Stopwatch ticks, whose length depends on the machine: at 10,000,000 per second,
    /// 25,000 ticks are 2.5 ms. The 1000.0 keeps the division in floating point.
    /// </summary>
    internal static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    private static double Median(List<double> v) => Percentile(v, 0.5);

    /// <summary>
    /// Picks the nearest measured value and does not interpolate: for 600 values the median is
    /// index (int)(299.5 + 0.5) = 300 and p99 is index 593. The list must not be empty; it is
    /// sorted into a copy, so the caller's order stays.
    /// </summary>
    private static double Percentile(List<double> v, double p)
    {
        var s = v.OrderBy(x => x).ToArray();
        return s[Math.Min(s.Length - 1, (int)(p * (s.Length - 1) + 0.5))];
    }

    internal static void Report(string what, List<double> v) =>
        Console.WriteLine($"{what}: median {Median(v):F2} ms, p99 {Percentile(v, 0.99):F2} ms, max {v.Max():F2} ms ({v.Count} frames)");
}
