/*
 * Checks the sound manager: which effects obey the Sound pref, how delayed and repeated effects
 * behave, and how the background tune is muted, kept and changed. Tests start the manager through
 * Start, call its methods, advance time and count the plays of a named audio source. Those counts
 * are cumulative over a test, so each expected number includes the earlier plays. In both prefs,
 * Sound for effects and Music for the tune, 0 or no value means on and 1 means off.
 */
using BubbleBloom.Game.Audio;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Game;

public class SoundManagerTests
{
    /// <summary>
    /// The manager is reached through the static Instance, which is set by the time the first frame
    /// has run. Prefs that matter at start must be written before this call.
    /// </summary>
    private static SoundManager Start(GameTestWorld t, bool musicPlaying = false)
    {
        t.Load(b => TestScene.SoundManager(b, musicPlaying));
        t.Frames(1);
        return SoundManager.Instance!;
    }

    [Theory]
    [InlineData(nameof(SoundManager.ClickPlay), "Click", true)]
    [InlineData(nameof(SoundManager.ConfetiPlay), "Confeti", true)]
    [InlineData(nameof(SoundManager.TattoPlay), "Tatto_Machine", true)]
    [InlineData(nameof(SoundManager.ClickNext), "click_Next", false)]
    [InlineData(nameof(SoundManager.CameraClickPlay), "camera_Click", false)]
    [InlineData(nameof(SoundManager.PlayPaint), "Paint", false)]
    public void Effects_follow_the_sound_setting_read_at_each_call(string operation, string source, bool gated)
    {
        using var t = new GameTestWorld();
        var manager = Start(t);
        var play = typeof(SoundManager).GetMethod(operation)!;

        // A gated effect gives running totals of 1, 1 and 2 through on, off and on again; an
        // ungated one gives 1, 2 and 3. The same manager is used throughout, so a setting
        // remembered from the start would fail.
        play.Invoke(manager, null);
        Assert.Equal(1, t.Plays(source)); // first run: effects on

        t.Prefs.Write("Sound", 1);
        play.Invoke(manager, null);
        Assert.Equal(gated ? 1 : 2, t.Plays(source));

        t.Prefs.Write("Sound", 0);
        play.Invoke(manager, null);
        Assert.Equal(gated ? 2 : 3, t.Plays(source));
    }

    [Fact]
    public void Two_whooshes_a_tenth_apart_sound_once_three_tenths_after_the_second()
    {
        using var t = new GameTestWorld();
        var manager = Start(t);

        manager.WhooshPlay(0.3f);
        t.Seconds(0.1);
        // The second call replaces the first one's pending whoosh instead of adding to it.
        manager.WhooshPlay(0.3f);
        var second = t.World.Clock.RealTime;

        Assert.True(t.RunUntil(() => t.Plays("Whoosh") > 0, limit: 2));
        // The lower bound allows for rounding, and the upper one for a whole frame, since a due
        // sound can only be noticed when a frame runs.
        Assert.InRange(t.World.Clock.RealTime - second, 0.3 - 1e-6, 0.3 + GameTestWorld.FrameTime);
        // Waits on so that a whoosh left over from the first call would be counted.
        t.Seconds(1);
        Assert.Equal(1, t.Plays("Whoosh"));
    }

    [Fact]
    public void Music_off_mutes_the_tune_without_stopping_it_and_on_again_resumes_it()
    {
        using var t = new GameTestWorld();
        var manager = Start(t, musicPlaying: true);
        var bg = manager.audio_src_Bg!;
        Assert.False(bg.Mute);
        t.Seconds(0.25);

        t.Prefs.Write("Music", 1);
        // Writing the pref alone does not touch the tune; BGSound reads it and sets the mute.
        manager.BGSound();
        Assert.True(bg.Mute);
        t.Seconds(0.25);
        Assert.True(bg.IsPlaying);

        t.Prefs.Write("Music", 0);
        manager.BGSound();
        Assert.False(bg.Mute);
        Assert.Equal(1, t.Plays("audio_src_Bg")); // never restarted
        // Two waits of 0.25 seconds, one of them muted, give about 0.5, so the position kept
        // advancing while nothing was heard.
        Assert.InRange(bg.PlaybackTime, 0.45, 0.55);
    }

    [Fact]
    public void Music_is_muted_from_the_start_when_switched_off_in_an_earlier_run()
    {
        using var t = new GameTestWorld();
        t.Prefs.Write("Music", 1);
        var manager = Start(t, musicPlaying: true);
        Assert.True(manager.audio_src_Bg!.Mute);
        // The argument picks the setting: false asks for music, here off, and true for effects,
        // which are on because Sound was never written.
        Assert.False(manager.SoundCheck(false));
        Assert.True(manager.SoundCheck(true));
    }

    [Fact]
    public void The_manager_outlives_scene_changes_and_a_second_one_never_starts_a_second_tune()
    {
        using var t = new GameTestWorld();
        var first = Start(t, musicPlaying: true);

        // The new scene brings its own manager with music set to play. The first must remain the
        // Instance and the newcomer must go, without its tune being counted as a play.
        t.Load(b => TestScene.SoundManager(b, musicPlaying: true));
        t.Frames(2);

        Assert.Same(first, SoundManager.Instance);
        Assert.False(first.gameObject.IsDestroyed);
        Assert.Equal(1, t.Plays("audio_src_Bg"));
        Assert.Single(t.World.AllObjects(), o => o.GetComponent<SoundManager>() != null);
        Assert.Equal(0, t.World.FailureCount);
    }

    [Fact]
    public void The_tune_already_playing_plays_on_and_another_one_starts_in_its_place()
    {
        using var t = new GameTestWorld();
        var manager = Start(t);
        var bg = manager.audio_src_Bg!;
        manager.PlayTune(0);
        Assert.Equal(1, t.Plays("audio_src_Bg"));
        // The start time is kept because the play count alone would not reveal a jump back to the
        // beginning.
        var started = bg.StartedAt;
        t.Seconds(4);

        manager.PlayTune(0);
        Assert.Equal(1, t.Plays("audio_src_Bg"));
        Assert.Equal(started, bg.StartedAt); // from where it had got to, not from its start

        manager.PlayTune(1);
        Assert.Equal(2, t.Plays("audio_src_Bg"));
        Assert.Same(manager.bgClips[1], bg.Clip);
        // The third argument is a number of decimals, not a tolerance: the new tune must be at its
        // start to three places.
        Assert.Equal(0, bg.PlaybackTime, 3);

        manager.PlayTune(7); // no such tune: nothing changes
        Assert.Equal(2, t.Plays("audio_src_Bg"));
    }

    [Fact]
    public void The_tattoo_pen_buzzes_for_its_moment_and_only_with_effects_on()
    {
        using var t = new GameTestWorld();
        var manager = Start(t);
        var pen = manager.Tatto_Machine!;
        // A looping source does not end by itself, so the silence after 0.6 seconds can only come
        // from TattoFor's own stop at 0.5.
        pen.Loop = true;
        manager.TattoFor(0.5f);
        Assert.True(pen.IsPlaying);
        t.Seconds(0.4);
        Assert.True(pen.IsPlaying);
        t.Seconds(0.2);
        Assert.False(pen.IsPlaying);

        t.Prefs.Write("Sound", 1);
        manager.TattoFor(0.5f);
        // The total is still 1, from the first buzz: with effects off the second call starts
        // nothing.
        Assert.Equal(1, t.Plays("Tatto_Machine"));
    }

    [Fact]
    public void An_effect_repeated_while_it_still_sounds_is_neither_cut_off_nor_piled_up()
    {
        using var t = new GameTestWorld();
        var manager = Start(t);
        manager.Apply_Cream!.Clip = new AudioClip("Apply_Cream", 100, () => new float[50]); // half a second
        manager.PlayUnlessSounding(manager.Apply_Cream);
        // At 0.2 seconds the clip is still sounding, so the repeat is dropped. At 0.6 it has
        // ended, and the next call plays it; a queued repeat would have raised the count beyond 2.
        t.Seconds(0.2);
        manager.PlayUnlessSounding(manager.Apply_Cream);
        Assert.Equal(1, t.Plays("Apply_Cream"));
        t.Seconds(0.4);
        manager.PlayUnlessSounding(manager.Apply_Cream);
        Assert.Equal(2, t.Plays("Apply_Cream"));
    }
}
