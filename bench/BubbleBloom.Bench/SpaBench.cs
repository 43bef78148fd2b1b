using System.Diagnostics;
using System.Numerics;
using BubbleBloom.Content.Scenes;
using BubbleBloom.Desktop.Window;
using BubbleBloom.Game.Spa;
using BubbleBloom.Platform;

namespace BubbleBloom.Bench;

/// <summary>
/// The spa's busiest moment in a real window: the shower sprays while the bubbles fade, with every
/// chore's overlays on her face (both painted layers shown through their masks). Our main-thread time
/// and the frame's wall time, beside plain Raylib drawing the same number of sprites.
/// </summary>
public static class SpaBench
{
    private const int Frames = 600, Warmup = 60;

    public static int Run(string[] args)
    {
        var (w, h) = args.Length > 0 && args[0].Split('x') is [var a, var b] ? (int.Parse(a), int.Parse(b)) : (540, 1200);
        Console.WriteLine($"cores {Environment.ProcessorCount}, window {w}x{h}, vsync off");
        using var run = new WindowRun(new DesktopOptions(w, h, Path.GetTempPath()) { VSync = false, FrameCap = false, Audio = false }, _ => { });
        var world = run.World;
        GameScenes.Register(world);
        world.Scenes.LoadNow("Spa");
        Seconds(run, 3.2); // zoomed in, the soap has arrived

        // Lather every bubble with the pointer, as a player would, and let go.
        Pointer(run, PointerPhase.Down, "DragObject");
        for (var i = 0; i < SpaScene.BubbleCount; i++) Pointer(run, PointerPhase.Move, $"Bubble_{i}", frames: 8);
        Pointer(run, PointerPhase.Up, "DragObject");
        // Every chore's overlays on at once: the painted mask and nose shown through all their spots.
        foreach (var holder in Enumerable.Range(1, 5).Select(k => world.Find($"Spa_{k}", activeOnly: false)!))
        {
            holder.SetActive(true);
            foreach (var o in holder.SelfAndDescendants())
            {
                if (o.GetComponent<Image>() is { } image && !o.Name.StartsWith("Bubble_", StringComparison.Ordinal)) image.Alpha = 1;
                if (o.GetComponent<SpriteMask>() is { Sprite: not null } mask) { mask.Enabled = true; o.LocalScale = Vector3.One; }
            }
        }
        // From the spray's start to the bubbles' fade: 4.5 s after the release the bubbles begin to go.
        Seconds(run, 4.55);
        Console.WriteLine($"spray playing: {world.Find("Spray")?.GetComponent<ParticleEffect>()?.IsPlaying}, particles {world.Find("Spray")?.GetComponent<ParticleEffect>()?.ParticleCount}");
        // Slow the game down so the fade lasts the whole measurement.
        world.Clock.TimeScale = 0.05f;

        var main = new List<double>();
        var wall = new List<double>();
        var plain = new List<double>();
        var bubble = world.Assets.Loaded.OfType<Sprite>().First(s => s.Key == "spa/bubble");
        const int rounds = 6;
        for (var round = 0; round < rounds; round++)
        {
            for (var f = 0; f < Frames / rounds + Warmup / rounds; f++)
            {
                var start = Stopwatch.GetTimestamp();
                var dt = run.Host.BeginFrame();
                world.RunFrame(dt);
                run.Host.Draw(world);
                var submitted = Stopwatch.GetTimestamp();
                run.Host.EndFrame();
                var end = Stopwatch.GetTimestamp();
                if (f < Warmup / rounds) continue;
                main.Add(WindowBench.Ms(start, submitted));
                wall.Add(WindowBench.Ms(start, end));
            }
            plain.AddRange(WindowBench.PlainRaylib(bubble, run.Host.Renderer.List, world.Screen, Frames / rounds, Warmup / rounds));
        }
        run.Host.Renderer.List.Build(world);
        Console.WriteLine($"draw items per frame: {run.Host.Renderer.List.Items.Count}, mask groups: {run.Host.Renderer.List.MaskGroups.Count}");
        WindowBench.Report("spa, ours: main thread (update + build + submit)", main);
        WindowBench.Report("spa, ours: frame wall time", wall);
        WindowBench.Report("spa, plain Raylib, same number of sprites: frame wall time", plain);
        return 0;
    }

    private static void Seconds(WindowRun run, double seconds)
    {
        var end = run.World.Clock.Time + seconds;
        while (run.World.Clock.Time < end) run.Frame();
    }

    private static void Pointer(WindowRun run, PointerPhase phase, string name, int frames = 1)
    {
        var o = run.World.Find(name) ?? throw new InvalidOperationException($"No active '{name}'.");
        var to = run.World.Pointer.ScreenRect(o)!.Value.Center;
        var from = run.World.Pointer.PixelPosition;
        for (var i = 1; i <= frames; i++)
        {
            var p = phase == PointerPhase.Move ? Vector2.Lerp(from, to, i / (float)frames) : to;
            run.World.Pointer.Enqueue(new PointerEvent(phase, p));
            run.Frame();
        }
    }
}
