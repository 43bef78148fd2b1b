using System.Globalization;
using System.Text;

namespace BubbleBloom.Hosting;

/// <summary>
/// The command line. Every option is one row of <see cref="Table"/>: its name, the word for its value
/// (none for a switch), a line of help, and how it sets the options. A word that is no option is an
/// error, so a mistyped option never runs the game against the player's real saved game.
/// </summary>
public sealed record GameOptions
{
    public string DataFolder { get; init; } = DefaultDataFolder();
    public bool Headless { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
    public string? ScriptFile { get; init; }
    /// <summary>--frame-log FILE: one line per frame with its times.</summary>
    public string? FrameLogFile { get; init; }
    /// <summary>--sound-log FILE: one line per sound command the game gives.</summary>
    public string? SoundLogFile { get; init; }
    /// <summary>--pictures-dir DIR: where the gallery exports photos to, instead of the Pictures folder.</summary>
    public string? PicturesFolder { get; init; }
    /// <summary>The player asked for the usage: print it and do nothing else.</summary>
    public bool Help { get; init; }
    /// <summary>The device memory the game is told of, in MB (null: the machine's own in the window, 8192 headless).</summary>
    public int? MemoryMb { get; init; }
    /// <summary>The game is told the internet cannot be reached.</summary>
    public bool Offline { get; init; }
    /// <summary>--scene NAME: start in this scene instead of the splash (to try one stage on its own).</summary>
    public string? FirstScene { get; init; }
    /// <summary>What the ad network serves: "house" (our house ads), "fail" (every load fails) or "off" (nothing at all); null: the default.</summary>
    public string? Ads { get; init; }
    /// <summary>Serve the test units (marked "Test ad") instead of the live ones.</summary>
    public bool TestAds { get; init; }
    /// <summary>Forget the player's consent choice, so the form asks again.</summary>
    public bool ResetConsent { get; init; }

    /// <summary>The ad mode in effect: the window serves house ads unless told otherwise; a headless run serves none unless told.</summary>
    public string AdsMode => Ads ?? (Headless ? "off" : "house");

    /// <summary>The largest window side <c>--size</c> takes; the window host also keeps it within the screen.</summary>
    public const int MaxSide = 16384;

    private sealed record Option(string Name, string? Value, string Help, Func<GameOptions, string, GameOptions> Apply);

    private static Option Switch(string name, string help, Func<GameOptions, GameOptions> apply) => new(name, null, help, (o, _) => apply(o));

    private static readonly Option[] Table =
    [
        new("--data-dir", "DIR", "where the game keeps its data (default ~/.local/share/bubble-bloom)", (o, v) => o with { DataFolder = v }),
        Switch("--headless", "no window: simulated frames of 1/60 s, as fast as the machine allows", o => o with { Headless = true }),
        new("--size", "WxH", "window size in pixels (default: the screen's shape at 80% of it; on a portrait screen the phone's 9:20 at 85% of its height)", (o, v) => { var (w, h) = Size(v); return o with { Width = w, Height = h }; }),
        new("--seed", "N", "seed of the game's random numbers", (o, v) => o with { Seed = Whole("--seed", v) }),
        new("--script", "FILE", "play a script; exit 0 when every line held, 1 naming the line that did not", (o, v) => o with { ScriptFile = v }),
        new("--frame-log", "FILE", "write one line per frame with its times to FILE", (o, v) => o with { FrameLogFile = v }),
        new("--sound-log", "FILE", "write one line per sound command (time, action, clip, volume, loop) to FILE", (o, v) => o with { SoundLogFile = v }),
        new("--pictures-dir", "DIR", "export gallery photos into DIR/Bubble & Bloom instead of the Pictures folder", (o, v) => o with { PicturesFolder = v }),
        new("--memory-mb", "N", "tell the game the device has N MB of memory (under 1100: a low-end device)", (o, v) => o with { MemoryMb = Megabytes(v) }),
        new("--scene", "NAME", "start in this scene instead of the splash, to try one stage on its own", (o, v) => o with { FirstScene = v }),
        Switch("--offline", "tell the game the internet cannot be reached", o => o with { Offline = true }),
        new("--ads", "MODE", "house: our house ads (the window's default); fail: every ad load fails; off: no ads and no consent form (the headless default)", (o, v) => o with { Ads = AdsWord(v) }),
        Switch("--test-ads", "serve the test ad units (marked \"Test ad\")", o => o with { TestAds = true }),
        Switch("--reset-consent", "forget the consent choice, so the form asks again", o => o with { ResetConsent = true }),
        Switch("--help", "print this help and exit", o => o with { Help = true }),
    ];

    /// <summary>Every option's name as the player types it (<c>--data-dir</c>, …), in the order of the usage.</summary>
    public static IReadOnlyList<string> Names => Array.ConvertAll(Table, o => o.Name);

    public static string DefaultDataFolder()
    {
        var baseDir = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(baseDir))
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "bubble-bloom");
    }

    /// <summary>The usage text, one line per option.</summary>
    public static string Usage(string program = "BubbleBloom.Desktop")
    {
        var sb = new StringBuilder($"usage: {program} [options]\n");
        var width = Table.Max(o => Left(o).Length);
        foreach (var o in Table) sb.Append("  ").Append(Left(o).PadRight(width)).Append("  ").Append(o.Help).Append('\n');
        sb.Append("exit codes:\n");
        sb.Append("  0  the window was closed, or the script held to its end\n");
        sb.Append("  1  a script line did not hold or cannot be read (the line is named)\n");
        sb.Append("  2  the command line is wrong or the script file cannot be read\n");
        sb.Append("  3  the game window could not be opened (no display: use --headless)\n");
        sb.Append("  4  the game is already running with this data folder\n");
        return sb.ToString();
    }

    /// <summary>
    /// A window size asked for on the command line, made to fit a screen of the given size: the same
    /// shape, scaled down until it fits, with a line for the log; null when it fits as it is or the
    /// screen's size is unknown.
    /// </summary>
    public static (int Width, int Height, string Message)? FitToScreen(int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || (width <= screenWidth && height <= screenHeight)) return null;
        var scale = Math.Min(screenWidth / (double)width, screenHeight / (double)height);
        int w = Math.Max(64, (int)(width * scale)), h = Math.Max(64, (int)(height * scale));
        return (w, h, $"The window size {width}x{height} is larger than the screen ({screenWidth}x{screenHeight}): it opens at {w}x{h}.");
    }

    private static string Left(Option o) => o.Value == null ? o.Name : o.Name + " " + o.Value;

    /// <summary>Parses the arguments (<c>--name value</c> or <c>--name=value</c>); throws <see cref="ArgumentException"/> with a message fit for the player.</summary>
    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var o = new GameOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var word = args[i];
            var eq = word.StartsWith("--", StringComparison.Ordinal) ? word.IndexOf('=') : -1;
            var name = eq > 0 ? word[..eq] : word;
            var option = Array.Find(Table, t => t.Name == name)
                ?? (name is "-h" or "-?" ? Array.Find(Table, t => t.Name == "--help")! : null)
                ?? throw new ArgumentException(name.StartsWith('-') ? $"Unknown option '{name}'." : $"Unexpected word '{word}' (options start with --).");
            string value;
            if (option.Value == null)
            {
                if (eq > 0) throw new ArgumentException($"{name} takes no value.");
                value = "";
            }
            else if (eq > 0) value = word[(eq + 1)..];
            else if (i + 1 < args.Count) value = args[++i];
            else throw new ArgumentException($"{name} needs a value ({option.Value}).");
            o = option.Apply(o, value);
        }
        return o;
    }

    private static string AdsWord(string v) =>
        v is "house" or "fail" or "off" ? v : throw new ArgumentException($"--ads takes house, fail or off, not '{v}'.");

    private static int Whole(string flag, string v) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw new ArgumentException($"{flag} takes a whole number, not '{v}'.");

    private static int Megabytes(string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new ArgumentException($"--memory-mb takes a whole number of megabytes above 0, not '{v}'.");

    private static (int W, int H) Size(string v)
    {
        var parts = v.ToLowerInvariant().Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            || w < 64 || h < 64 || w > MaxSide || h > MaxSide)
            throw new ArgumentException($"--size takes WIDTHxHEIGHT in pixels, each side from 64 to {MaxSide}, not '{v}'.");
        return (w, h);
    }
}
