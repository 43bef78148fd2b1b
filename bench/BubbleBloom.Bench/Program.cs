/*
 * Runs one benchmark per process, chosen by the first argument from a table of mode names, help
 * texts and entry methods. The lookup and the usage list share that table, so a mode added to it
 * is at once reachable and listed. The arguments after the mode go to its method, and the number
 * that returns becomes the exit code of the process. MemoryBench starts this executable again with
 * memory-empty and memory-play and relies on their names, their argument order and their exit
 * codes.
 */
using BubbleBloom.Bench;

// Benchmarks of the game's engine and hosts. The first argument picks the mode.
var modes = new Dictionary<string, (string Help, Func<string[], int> Run)>(StringComparer.OrdinalIgnoreCase)
{
    // Each entry names a method without calling it, so building the table runs no benchmark. Names
    // match without regard to case, so two that differ only in case are the same key. A repeated
    // key doesn't throw in this form of initializer: the later entry silently replaces the earlier
    // one.
    ["engine"] = ("per-frame cost of the main loop with a big scene tree and many running tweens", EngineBench.Run),
    ["window"] = ("main-thread and wall time per frame in a real window: splash and a stress scene, plain Raylib beside it, the photo path", WindowBench.Run),
    ["window-spa"] = ("the spa's busiest moment in a window (shower spray, bubbles fading, every overlay on) beside plain Raylib: [WxH]", SpaBench.Run),
    ["window-ads"] = ("what the house ads cost in a window: no ad, two banners, the medium rectangle, an interstitial", AdsBench.Run),
    ["window-layers"] = ("what masked layers and clipped lists cost in a window: [WxH] [FOLDER for pictures]", LayerBench.Run),
    ["scene-churn"] = ("the real game in a window, 50 changes between the selection screen and a stage: textures, assets, memory, load times", SceneChurn.Run),
    ["window-trial"] = ("draws a trial scene in a window and saves it: [OUT.png] [WxH]", WindowTrial.Run),
    ["window-trim"] = ("girls' layers drawn from trimmed and from whole pictures must match pixel for pixel: [OUT.png]", TrimCheck.Run),
    ["frames"] = ("the real game's frame log: splash, idle selection screen, 30 changes of scene; median, p99, worst, frames over 16.7 and 33 ms per phase", SmoothBench.Frames),
    ["idle-cpu"] = ("the idle selection screen with vsync off and the frame cap: frames a second and cores busy [--no-cap]", SmoothBench.IdleCpu),
    ["raster-floor"] = ("a plain Raylib window held at 60 frames a second drawing 0, 1, 2 and 4 window-sized pictures: the cores the renderer itself takes", SmoothBench.RasterFloor),
    ["startup"] = ("five runs of the game: first frame and selection screen active after the process starts, beside a plain Raylib window", SmoothBench.Startup),
    ["empty-window"] = ("a plain Raylib window showing one frame (the baseline of startup)", SmoothBench.EmptyWindow),
    ["first-scene"] = ("the game started on each chosen scene (--scene), a process each: its frames from the first until the scene has been active 2 s, frames over 33 ms [SCENE ...] [--runs N] [--before GAME]", FirstSceneBench.Run),
    ["makeover"] = ("the makeover stages in a window: each stage's load, then its busiest grid with picks and sparkles; wall and main-thread ms", MakeoverBench.Run),
    ["item-rim"] = ("headless: every worn item rasterised without and with its soft rim, one thread: ms an item [--density D] [--rounds N]", ItemRimBench.Run),
    ["contact-sheet"] = ("pictures of the eight girls, their faces at the spa close-up and every item on two of them, the art library: [FOLDER] [GIRL,GIRL]", ContactSheet.Run),
    ["sounds"] = ("writes every effect and tune as a WAV and reports loudness, spectrum, loop seams: [OUT_DIR]", SoundReport.Run),
    ["sound-log"] = ("plays a --sound-log through the game's mixer into a WAV; peak, clicks at starts and stops, loops past their chore: LOG [OUT.wav]", SoundLogBench.Run),
    ["audio-cpu"] = ("what the sound costs: a looping tone for SECONDS, the CPU of the audio threads [--seconds S] [--null-device]", AudioCpu.Run),
    ["photo-show"] = ("the final scene's photo in a window: every frame from the camera's press to the contest, the capture frame apart [WxH] [--check] [--twice] [--from-window]", PhotoShowBench.Run),
    ["memory"] = ("the whole play-through in a window beside an empty Raylib window, each size in its own process: peak working set and its split (GC heap, large objects, atlas pages, native) with the goals [WxH ...]", MemoryBench.Run),
    ["loading"] = ("every loading screen of the play-through in a window: each held load's time, frames, longest frame and the most atlas bytes meanwhile [WxH] [--uncovered: the outgoing scene's pictures held until the hand-over]", LoadingBench.Run),
    ["memory-empty"] = ("an empty Raylib window of WxH for a second: its memory (a step of memory)", MemoryBench.Empty),
    ["memory-play"] = ("the play-through SCRIPT in a window of WxH: its memory (a step of memory) WxH SCRIPT", MemoryBench.Play),
    ["window-readback"] = ("ways of reading a drawn frame back into RGB rows, timed side by side in one window [WxH]", ReadbackBench.Run),
    ["gallery"] = ("the gallery in a window over a folder of photos: memory before and after opening, the longest frame, page turns until their photos show [COUNT, default 5000]", GalleryBench.Run),
    ["keyboard"] = ("headless: the cost of the keyboard's focus ring on a grid screen, one look for what can be pressed and a frame with the ring beside one without [--scene NAME]", KeyboardBench.Run),
    ["window-clicks"] = ("counts the clicks the window sees over SECONDS", WindowTrial.Clicks),
};

// The length is tested first, so args[0] is read only when it exists. Past this block mode is sure
// to be set, because the block always returns.
if (args.Length == 0 || !modes.TryGetValue(args[0], out var mode))
{
    // Usage goes to standard error, which keeps it out of the standard output that a parent
    // process may be reading for results.
    Console.Error.WriteLine("usage: BubbleBloom.Bench <mode> [options]");
    // Names are padded to 13 characters. A longer one, such as window-readback with 15, pushes its
    // help text two columns to the right.
    foreach (var (name, m) in modes) Console.Error.WriteLine($"  {name,-13} {m.Help}");
    // No argument at all counts as asking for help and succeeds. An unknown mode gives 2, which
    // sets it apart from the 1 that MemoryBench returns when a measurement fails.
    return args.Length == 0 ? 0 : 2;
}
// The mode's name is cut off, so a method finds its own first argument at index 0. For "memory"
// alone the array is empty and MemoryBench takes its default sizes; for "memory-play 540x1200
// SCRIPT" the size is at 0 and the script at 1.
return mode.Run(args[1..]);
