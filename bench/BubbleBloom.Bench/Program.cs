using BubbleBloom.Bench;

// Benchmarks of the game's engine and hosts. The first argument picks the mode.
var modes = new Dictionary<string, (string Help, Func<string[], int> Run)>(StringComparer.OrdinalIgnoreCase)
{
    ["engine"] = ("per-frame cost of the main loop with a big scene tree and many running tweens", EngineBench.Run),
};

if (args.Length == 0 || !modes.TryGetValue(args[0], out var mode))
{
    Console.Error.WriteLine("usage: BubbleBloom.Bench <mode> [options]");
    foreach (var (name, m) in modes) Console.Error.WriteLine($"  {name,-10} {m.Help}");
    return args.Length == 0 ? 0 : 2;
}
return mode.Run(args[1..]);
