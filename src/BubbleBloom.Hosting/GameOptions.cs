using System.Globalization;

namespace BubbleBloom.Hosting;

/// <summary>The command line: --data-dir DIR, --headless, --size WxH, --seed N, --script FILE, --frame-log FILE.</summary>
public sealed record GameOptions
{
    public string DataFolder { get; init; } = DefaultDataFolder();
    public bool Headless { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
    public string? ScriptFile { get; init; }
    /// <summary>What the ad network serves: "house" (our house ads), "fail" (every load fails) or "off" (nothing at all).</summary>
    public string? Ads { get; init; }
    /// <summary>Play as if there were no network: the consent step asks nothing.</summary>
    public bool Offline { get; init; }
    /// <summary>Forget the player's consent choice, so the form asks again.</summary>
    public bool ResetConsent { get; init; }
    /// <summary>Serve the test units (marked "Test ad") instead of the live ones.</summary>
    public bool TestAds { get; init; }
    /// <summary>System memory to report instead of the machine's, in MB (to try the low-memory rules).</summary>
    public int? MemoryMb { get; init; }

    /// <summary>The ad mode in effect: the window serves house ads unless told otherwise; a headless run serves none unless told.</summary>
    public string AdsMode => Ads ?? (Headless ? "off" : "house");
    /// <summary>--frame-log FILE: one line per frame with its times.</summary>
    public string? FrameLogFile { get; init; }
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
                case "--offline": o = o with { Offline = true }; break;
                case "--reset-consent": o = o with { ResetConsent = true }; break;
                case "--test-ads": o = o with { TestAds = true }; break;
                case "--ads":
                    var ads = Next("--ads");
                    if (ads is not ("house" or "fail" or "off")) throw new ArgumentException($"--ads takes house, fail or off, not '{ads}'.");
                    o = o with { Ads = ads };
                    break;
                case "--memory":
                    var mem = Next("--memory");
                    if (!int.TryParse(mem, NumberStyles.Integer, CultureInfo.InvariantCulture, out var mb) || mb <= 0) throw new ArgumentException($"--memory takes megabytes, not '{mem}'.");
                    o = o with { MemoryMb = mb };
                    break;
                case "--script": o = o with { ScriptFile = Next("--script") }; break;
                case "--frame-log": o = o with { FrameLogFile = Next("--frame-log") }; break;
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
