/*
 * Checks the settings switches for sound, music and vibration. Each is a pair of objects, one
 * shown for on and one for off, backed by a pref in which 0 means on and other values mean off.
 * Start builds the scene with a sound manager whose music is playing and runs a frame, in which
 * the saved states are shown; prefs must therefore be written before it. A press then flips the
 * pref, swaps the pair and, for music, changes the mute at once.
 */
using BubbleBloom.Game.Audio;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Game;

public class SettingAssistantTests
{
    private static Setting_Assistant Start(GameTestWorld t)
    {
        t.Load(b =>
        {
            TestScene.SoundManager(b, musicPlaying: true);
            var s = b.Create("Settings").AddComponent<Setting_Assistant>();
            s.Sound_On = b.Create("Sound_On");
            s.Sound_Off = b.Create("Sound_Off");
            s.Music_On = b.Create("Music_On");
            s.Music_Off = b.Create("Music_Off");
            s.Vibrate_On = b.Create("Vibrate_On");
            s.Vibrate_Off = b.Create("Vibrate_Off");
        });
        t.Frames(1);
        return t.Find("Settings").GetComponent<Setting_Assistant>()!;
    }

    [Theory]
    [InlineData("Sound", 0, true, 1)]
    [InlineData("Sound", 1, false, 0)]
    [InlineData("Sound", 5, false, 0)]
    [InlineData("Music", 5, false, 0)]
    [InlineData("Vibrate", 0, true, 1)]
    [InlineData("Vibrate", 1, false, 0)]
    public void A_switch_shows_its_saved_state_and_a_press_flips_it(string key, int stored, bool shownOn, int written)
    {
        // Follows a stored 5: it is not 0, so the switch shows off, and the press writes 0 and
        // shows on. The flip goes by on or off and not by arithmetic on the number.
        using var t = new GameTestWorld();
        t.Prefs.Write(key, stored);
        var settings = Start(t);
        // Object and method names are both built from the key, so renaming either side breaks the
        // lookup only when the test runs.
        var on = t.Find(key + "_On");
        var off = t.Find(key + "_Off");
        Assert.Equal(shownOn, on.ActiveSelf);
        Assert.Equal(!shownOn, off.ActiveSelf);

        typeof(Setting_Assistant).GetMethod("OnCheck" + key)!.Invoke(settings, null);

        Assert.Equal(written, t.Prefs.Read(key));
        Assert.Equal(!shownOn, on.ActiveSelf);
        Assert.Equal(shownOn, off.ActiveSelf);
    }

    [Fact]
    public void Effects_off_silences_later_effects_while_the_music_goes_on()
    {
        using var t = new GameTestWorld();
        var settings = Start(t);
        var manager = SoundManager.Instance!;

        // No pref was written, which counts as on, so this first press turns effects off. The
        // click after it reads the new setting.
        settings.OnCheckSound();
        manager.ClickPlay();

        Assert.Equal(0, t.Plays("Click"));
        Assert.False(manager.audio_src_Bg!.Mute);
        Assert.True(manager.audio_src_Bg.IsPlaying);
    }

    [Fact]
    public void Music_switch_mutes_and_unmutes_at_once()
    {
        using var t = new GameTestWorld();
        var settings = Start(t);
        var bg = SoundManager.Instance!.audio_src_Bg!;

        // No frame is run between press and check, so the mute must be set within the call itself.
        settings.OnCheckMusic();
        Assert.True(bg.Mute);
        settings.OnCheckMusic();
        Assert.False(bg.Mute);
    }

    [Fact]
    public void Vibration_switch_leaves_sound_and_music_alone()
    {
        using var t = new GameTestWorld();
        var settings = Start(t);

        settings.OnCheckVibrate();

        Assert.Equal(1, t.Prefs.Read("Vibrate"));
        // Has tells an unwritten key from a saved 0, so this also catches a switch that writes
        // defaults for its neighbours.
        Assert.False(t.Prefs.Has("Sound"));
        Assert.False(t.Prefs.Has("Music"));
        Assert.False(SoundManager.Instance!.audio_src_Bg!.Mute);
    }
}
