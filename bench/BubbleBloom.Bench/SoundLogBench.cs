using BubbleBloom.Content.Sound;
using BubbleBloom.Hosting;

namespace BubbleBloom.Bench;

/// <summary>
/// Plays a sound log (<c>--sound-log</c>) through the game's mixer into a 16-bit WAV and measures what the
/// player heard: the peak of the mix; every start and stop against the sound's own sharpest step (an edge
/// sharper than the sound itself is a click); every looped effect against the chore finale that follows its
/// start (the level-complete sound, or the confetti of a stage's end). Each channel is also played alone, and
/// the channels summed give what the mix would have been without the master limiter.
/// </summary>
public static class SoundLogBench
{
    /// <summary>Sounds that mark a chore's or a stage's end in the log.</summary>
    private static readonly HashSet<string> Finales = new(StringComparer.Ordinal) { "Level_Comlete", "Confeti" };

    public static int Run(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: sound-log LOG [OUT.wav]");
            return 2;
        }
        var commands = SoundLog.Read(args[0]).OrderBy(c => c.Time).ToList();
        var outPath = args.Length > 1 ? args[1] : Path.ChangeExtension(args[0], ".wav");
        var library = new SoundLibrary();
        var player = new SoundLogPlayer(library);
        var mix = player.Render(commands);
        SoundReport.WriteWav(outPath, mix, SoundLogPlayer.Rate);

        var peak = mix.Max(Math.Abs);
        var over = mix.Count(s => Math.Abs(s) >= 1f);
        var limited = player.LimitedSamples;
        var deepest = player.LowestLimiterGain;
        Console.WriteLine($"{commands.Count} commands over {commands.LastOrDefault().Time:0.0} s; WAV {outPath}");
        Console.WriteLine($"peak {Db(peak):0.00} dBFS, samples at or over full scale {over}, samples the limiter turned down {limited} ({1000.0 * limited / SoundLogPlayer.Rate:0} ms in all, by at most {-Db(deepest):0.0} dB)");
        if (player.Unknown.Count > 0) Console.WriteLine("clips with no sound: " + string.Join(", ", player.Unknown));

        Edges(commands, player, library);
        Loops(commands);
        return 0;
    }

    private static double Db(double x) => 20 * Math.Log10(Math.Max(x, 1e-9));

    /// <summary>Each channel alone: the largest step in the first half millisecond of a start and in the
    /// 12 ms of a stop's fade, beside the largest step of the clip itself at the volume it played at.</summary>
    private static void Edges(List<SoundCommand> commands, SoundLogPlayer player, SoundLibrary library)
    {
        var worst = (Ratio: 0.0, What: "");
        var edges = 0;
        var clicks = 0;
        var worstFirst = (Db: -200.0, What: "");
        float[]? plain = null;
        foreach (var channel in commands.Select(player.ChannelOf).Distinct())
        {
            var mine = commands.Where(c => player.ChannelOf(c) == channel).ToList();
            var alone = player.Render(commands, 2, c => player.ChannelOf(c) == channel);
            plain ??= new float[alone.Length];
            for (var i = 0; i < alone.Length; i++) plain[i] += alone[i];
            float own = 0;
            string? clip = null;
            foreach (var c in mine)
            {
                if (c.Action is SoundAction.Play or SoundAction.Music && library.Named(c.Clip) is { } made)
                {
                    own = LargestStep(made.Samples, 0, made.Samples.Length) * c.Volume;
                    clip = c.Clip;
                }
                if (clip == null || c.Action == SoundAction.Volume) continue;
                var at = SoundLogPlayer.SampleOf(c.Time);
                var isStop = c.Action == SoundAction.Stop;
                var length = isStop ? SoundLogPlayer.SampleOf(0.012) : SoundLogPlayer.SampleOf(0.0005);
                var step = LargestStep(alone, at, Math.Min(alone.Length, at + length));
                if (!isStop)
                {
                    var first = Db(at > 0 && at < alone.Length ? Math.Abs(alone[at] - alone[at - 1]) : 0);
                    if (first > worstFirst.Db) worstFirst = (first, $"{c.Clip} at {c.Time:0.000} s");
                }
                if (step <= 0 || own <= 0) continue;
                edges++;
                var ratio = step / own;
                if (ratio > 1.0) clicks++;
                if (ratio > worst.Ratio) worst = (ratio, $"{c.Action} {c.Clip} at {c.Time:0.000} s");
            }
        }
        if (plain != null)
            Console.WriteLine($"without the limiter the sum would peak at {Db(plain.Max(Math.Abs)):0.00} dBFS, {plain.Count(x => Math.Abs(x) > 1f)} samples over full scale");
        Console.WriteLine($"edges {edges}: sharper than the sound's own sharpest step {clicks}; sharpest {worst.Ratio:0.00} of its own ({worst.What})");
        Console.WriteLine($"largest jump at a start's first sample {worstFirst.Db:0.0} dBFS ({worstFirst.What})");
    }

    private static float LargestStep(float[] s, int from, int to)
    {
        var largest = 0f;
        for (var i = Math.Max(1, from); i < to; i++) largest = Math.Max(largest, Math.Abs(s[i] - s[i - 1]));
        return largest;
    }

    /// <summary>How long each looped effect sounded and how far past the next finale it went on.</summary>
    private static void Loops(List<SoundCommand> commands)
    {
        var finales = commands.Where(c => c.Action == SoundAction.Play && Finales.Contains(c.Clip)).Select(c => c.Time).ToList();
        var open = new Dictionary<string, double>(StringComparer.Ordinal);
        var spans = new List<(string Clip, double From, double To)>();
        foreach (var c in commands)
        {
            if (c.Action == SoundAction.Music || SoundLogPlayer.IsTune(c.Clip)) continue;
            if (c.Action is not (SoundAction.Stop or SoundAction.Play)) continue;
            if (open.Remove(c.Clip, out var from)) spans.Add((c.Clip, from, c.Time));
            if (c.Action == SoundAction.Play && c.Loop) open[c.Clip] = c.Time;
        }
        var end = commands.LastOrDefault().Time;
        foreach (var (clip, from) in open) spans.Add((clip, from, double.PositiveInfinity));
        var longest = 0.0;
        foreach (var group in spans.GroupBy(s => s.Clip).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            var past = 0.0;
            var never = 0;
            foreach (var (_, from, to) in group)
            {
                if (double.IsInfinity(to)) { never++; continue; }
                var finale = finales.FirstOrDefault(f => f > from, double.NaN);
                if (!double.IsNaN(finale)) past = Math.Max(past, to - finale);
            }
            longest = Math.Max(longest, past);
            Console.WriteLine($"loop {group.Key,-14} {group.Count(),3} times, {group.Where(s => !double.IsInfinity(s.To)).Sum(s => s.To - s.From),6:0.0} s in all, " +
                $"longest {group.Where(s => !double.IsInfinity(s.To)).Select(s => s.To - s.From).DefaultIfEmpty(0).Max(),5:0.0} s; past the next finale by at most {Math.Max(0, past):0.00} s" +
                (never > 0 ? $"; {never} never stopped (log ends at {end:0.0} s)" : ""));
        }
        Console.WriteLine($"no looped effect outlives its chore by more than {Math.Max(0, longest):0.00} s");
    }
}
