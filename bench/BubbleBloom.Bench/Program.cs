using BubbleBloom.Bench;

// Benchmarks of the game's engine and hosts. The first argument picks the mode.
var modes = new Dictionary<string, (string Help, Func<string[], int> Run)>(StringComparer.OrdinalIgnoreCase)
{
    ["engine"] = ("per-frame cost of the main loop with a big scene tree and many running tweens", EngineBench.Run),
    ["window"] = ("main-thread and wall time per frame in a real window: splash and a stress scene, plain Raylib beside it, the photo path", WindowBench.Run),
    ["window-layers"] = ("what masked layers and clipped lists cost in a window: [WxH]", LayerBench.Run),
    ["scene-churn"] = ("the real game in a window, 50 changes between the selection screen and a stage: textures, assets, memory, load times", SceneChurn.Run),
    ["window-trial"] = ("draws a trial scene in a window and saves it: [OUT.png] [WxH]", WindowTrial.Run),
    ["window-trim"] = ("girls' layers drawn from trimmed and from whole pictures must match pixel for pixel: [OUT.png]", TrimCheck.Run),
    ["window-clicks"] = ("counts the clicks the window sees over SECONDS", WindowTrial.Clicks),
};

if (args.Length == 0 || !modes.TryGetValue(args[0], out var mode))
{
    Console.Error.WriteLine("usage: BubbleBloom.Bench <mode> [options]");
    foreach (var (name, m) in modes) Console.Error.WriteLine($"  {name,-13} {m.Help}");
    return args.Length == 0 ? 0 : 2;
}
return mode.Run(args[1..]);
