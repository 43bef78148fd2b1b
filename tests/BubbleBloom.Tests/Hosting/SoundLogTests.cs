/*
 * Exercises the sound log in both directions. One test plays sounds in a game world with the log
 * installed and compares the tab-separated lines it wrote; another writes such lines by hand,
 * reads them back as commands and checks where the rendered samples are silent or sounding. A
 * third covers a log that cannot be opened. The temporary path is unique to each test, since xUnit
 * makes a new instance per test and disposes it afterwards.
 */
using BubbleBloom.Content.Sound;
using BubbleBloom.Hosting;
using BubbleBloom.Tests.Game;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Hosting;

/// <summary>The sound log writes each command as the game gives it, and plays back through the mixer as heard.</summary>
public class SoundLogTests : IDisposable
{
    private readonly string path = Path.Combine(Path.GetTempPath(), "bb-sound-log-" + Guid.NewGuid().ToString("N") + ".tsv");

    public void Dispose()
    {
        try { File.Delete(path); } catch { }
    }

    [Fact]
    public void Each_sound_command_is_one_line_of_time_action_clip_volume_and_looping()
    {
        string[] lines;
        using (var t = new GameTestWorld())
        {
            using var log = SoundLog.TryInstall(t.World, path)!;
            t.Load(b => TestScene.SoundManager(b, musicPlaying: true));
            t.Frames(1);
            var manager = BubbleBloom.Game.Audio.SoundManager.Instance!;
            // With the single frame before it, this puts the click at 0.5 + 1/60 = 0.517 s; the
            // later 0.25 s gives 0.767.
            t.Seconds(0.5);
            manager.ClickPlay();
            manager.Hand_Rubbing!.Loop = true;
            manager.HandRubbingPlay();
            t.Seconds(0.25);
            manager.Hand_Rubbing.Stop();
            // A stored 1 mutes the music: after BGSound the expected volume line says 0.
            t.Prefs.Write("Music", 1);
            manager.BGSound();
            // The log is still open here, so its lines must be pushed to the file before they are
            // read.
            log.Flush();
            lines = File.ReadAllLines(path);
        }
        Assert.Equal(
        [
            "0.000\tmusic\taudio_src_Bg\t1\tloop",
            "0.517\tplay\tClick\t1\tonce",
            "0.517\tplay\tHand_Rubbing\t1\tloop",
            "0.767\tstop\tHand_Rubbing\t1\tloop",
            "0.767\tvolume\taudio_src_Bg\t0\tloop",
        ], lines);
    }

    [Fact]
    public void A_log_that_cannot_be_written_is_said_and_the_game_plays_on_without_it()
    {
        using var t = new GameTestWorld();
        // With a file at this path, no folder of that name can exist, so opening "sound.tsv"
        // beneath it must fail.
        File.WriteAllText(path, "a file, not a folder");
        var device = t.World.AudioDevice;
        Assert.Null(SoundLog.TryInstall(t.World, Path.Combine(path, "sound.tsv")));
        Assert.Same(device, t.World.AudioDevice);
        Assert.Contains(t.Log.History, e => e.Text.StartsWith("The sound log ", StringComparison.Ordinal) && e.Text.Contains("could not be opened"));
    }

    [Fact]
    public void A_log_plays_back_through_the_mixer_with_its_stops_and_skips_what_it_cannot_read()
    {
        File.WriteAllLines(path,
        [
            "0.000\tmusic\ttune_0\t0.45\tloop",
            "0.500\tplay\tShower\t0.9\tloop",
            "not a line",
            "1.500\tstop\tShower\t0.9\tloop",
            "1.600\tplay\tTrumpet\t0.9\tonce",
            "2.000\tvolume\ttune_0\t0\tloop",
        ]);
        var commands = SoundLog.Read(path);
        // Six lines give five commands: "Trumpet" is well formed and is only found unknown when
        // rendering.
        Assert.Equal(5, commands.Count);
        var player = new SoundLogPlayer(TestSounds.Library);
        var mix = player.Render(commands, tailSeconds: 0.5);
        var showerAlone = player.Render(commands, 0.5, c => c.Clip == "Shower");

        // The last command is at 2.0 s and the tail adds 0.5 s, hence 2.5.
        Assert.Equal(SoundLogPlayer.SampleOf(2.5) + 1, mix.Length);
        Assert.Equal(["Trumpet"], player.Unknown);
        Assert.All(showerAlone[..SoundLogPlayer.SampleOf(0.5)], s => Assert.Equal(0f, s));
        Assert.Contains(showerAlone[SoundLogPlayer.SampleOf(0.6)..SoundLogPlayer.SampleOf(1.4)], s => Math.Abs(s) > 0.1f);
        // The stop is at 1.5 s; 20 ms are allowed for the sound to die away.
        Assert.All(showerAlone[SoundLogPlayer.SampleOf(1.52)..], s => Assert.Equal(0f, s));
        // The music came in, then was muted: silent once its volume has glided down.
        Assert.Contains(mix[SoundLogPlayer.SampleOf(1.6)..SoundLogPlayer.SampleOf(1.9)], s => Math.Abs(s) > 0.05f);
        Assert.All(mix[SoundLogPlayer.SampleOf(2.05)..], s => Assert.Equal(0f, s));
    }
}
