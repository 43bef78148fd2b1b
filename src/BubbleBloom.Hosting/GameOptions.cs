using System.Globalization;

namespace BubbleBloom.Hosting;

/// <summary>The command line: --data-dir DIR, --headless, --size WxH, --seed N, --script FILE, --memory-mb N, --offline.</summary>
public sealed record GameOptions
{
    public string DataFolder { get; init; } = DefaultDataFolder();
    public bool Headless { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
    public string? ScriptFile { get; init; }
    /// <summary>The device memory the game is told of, in MB (null: the machine's own).</summary>
    public int? MemoryMb { get; init; }
    /// <summary>The game is told the internet cannot be reached.</summary>
    public bool Offline { get; init; }
    /// <summary>Extra words the hosts may understand (benchmarks).</summary>
    public IReadOnlyList<string> Extra { get; init; } = Array.Empty<string>();

    public static string DefaultDataFolder()
    {
        var baseDir = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(baseDir))
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "bubble-bloom");
    }

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a message fit for the player.</summary>
    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var o = new GameOptions();
        var extra = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            string Next(string flag) => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{flag} needs a value.");
            switch (args[i])
            {
                case "--data-dir": o = o with { DataFolder = Next("--data-dir") }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--script": o = o with { ScriptFile = Next("--script") }; break;
                case "--offline": o = o with { Offline = true }; break;
                case "--memory-mb":
                    var mb = Next("--memory-mb");
                    if (!int.TryParse(mb, NumberStyles.Integer, CultureInfo.InvariantCulture, out var m) || m < 1)
                        throw new ArgumentException($"--memory-mb takes a whole number of megabytes above 0, not '{mb}'.");
                    o = o with { MemoryMb = m };
                    break;
                case "--seed":
                    var seed = Next("--seed");
                    if (!int.TryParse(seed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) throw new ArgumentException($"--seed takes a whole number, not '{seed}'.");
                    o = o with { Seed = n };
                    break;
                case "--size":
                    var size = Next("--size");
                    var parts = size.ToLowerInvariant().Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 64 || h < 64 || w > 16384 || h > 16384)
                        throw new ArgumentException($"--size takes WIDTHxHEIGHT in pixels (at least 64x64), not '{size}'.");
                    o = o with { Width = w, Height = h };
                    break;
                default: extra.Add(args[i]); break;
            }
        }
        return o with { Extra = extra };
    }
}
