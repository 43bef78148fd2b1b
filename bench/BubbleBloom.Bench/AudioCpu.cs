using System.Diagnostics;
using System.Runtime.InteropServices;
using BubbleBloom.Desktop.Window;
using BubbleBloom.Platform;

namespace BubbleBloom.Bench;

/// <summary>
/// What the game's sound costs the machine: opens the sound device as the window does, plays a looping
/// tone through the mixer for some seconds while the main thread updates the device at 60 frames a
/// second, and reports the CPU time of every thread but the main one (the audio thread and its
/// helpers) as a share of one core. <c>--null-device</c> points ALSA's default output at its "null"
/// device first, the output a machine with no sound card may be given: it takes samples as fast as
/// they are made, which used to cost a whole core.
/// </summary>
public static class AudioCpu
{
    public static int Run(string[] args)
    {
        var seconds = 10.0;
        var at = Array.IndexOf(args, "--seconds");
        if (at >= 0 && at + 1 < args.Length) seconds = double.Parse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture);
        if (args.Contains("--null-device"))
        {
            var conf = Path.Combine(Directory.CreateTempSubdirectory("bubble-alsa").FullName, "null.conf");
            File.WriteAllText(conf, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
            // The sound library reads the native environment, which Environment.SetEnvironmentVariable does not change.
            setenv("ALSA_CONFIG_PATH", conf, 1);
            Console.WriteLine("ALSA's default output: the null device");
        }
        var log = new DebugLog();
        log.AddSink(e => Console.WriteLine(DebugLog.Format(e)));
        using var audio = new RaylibAudioDevice(log);
        Console.WriteLine($"sound device ready: {audio.IsReady}");
        var tone = new float[audio.Mixer.SampleRate];
        for (var i = 0; i < tone.Length; i++) tone[i] = 0.2f * MathF.Sin(2 * MathF.PI * 440 * i / audio.Mixer.SampleRate);
        if (audio.IsReady) audio.Mixer.Play(1, tone, loop: true, volume: 1f);

        var before = ThreadTicks();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            audio.Update();
            Thread.Sleep(16);
        }
        var after = ThreadTicks();
        var wall = clock.Elapsed.TotalSeconds;
        var main = Environment.ProcessId;
        long others = 0, mainTicks = 0;
        foreach (var (tid, ticks) in after)
        {
            var used = ticks - before.GetValueOrDefault(tid);
            if (tid == main) mainTicks = used; else others += used;
        }
        const double ticksPerSecond = 100; // USER_HZ on Linux
        Console.WriteLine($"sound device ready at the end: {audio.IsReady}");
        Console.WriteLine($"over {wall:0.0} s: audio threads {100 * others / ticksPerSecond / wall:0.0}% of a core, main thread {100 * mainTicks / ticksPerSecond / wall:0.0}%");
        return 0;
    }

    /// <summary>User and system clock ticks of each thread of this process.</summary>
    private static Dictionary<int, long> ThreadTicks()
    {
        var result = new Dictionary<int, long>();
        foreach (var dir in Directory.GetDirectories("/proc/self/task"))
        {
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                // Fields 14 and 15 of the line, counted from the state (field 3) here.
                result[int.Parse(Path.GetFileName(dir))] = long.Parse(fields[11]) + long.Parse(fields[12]);
            }
            catch (IOException) { } // the thread ended meanwhile
        }
        return result;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);
}
