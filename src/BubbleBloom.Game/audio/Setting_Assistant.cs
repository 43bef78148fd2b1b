/*
 * Keeps the settings panel's icons and the saved switches in step. Start draws each pair from its
 * flag, and a tap goes through Flip, which swaps the icons and saves the new value. SoundManager
 * reads the same sound and music flags.
 */
using BubbleBloom.Game.Ads;
using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Audio;

/// <summary>The settings panel's three switches (effects, music, vibration), each a pair of on and off icons over a saved flag.</summary>
public sealed class Setting_Assistant : Component
{
    public GameObject Sound_On = null!;
    public GameObject Sound_Off = null!;
    public GameObject Music_On = null!;
    public GameObject Music_Off = null!;
    public GameObject Vibrate_On = null!;
    public GameObject Vibrate_Off = null!;

    protected override void Start()
    {
        Show(PrefKeys.Sound, Sound_On, Sound_Off);
        Show(PrefKeys.Music, Music_On, Music_Off);
        Show(PrefKeys.Vibrate, Vibrate_On, Vibrate_Off);
    }

    public void OnCheckSound() => Flip(PrefKeys.Sound, Sound_On, Sound_Off);

    public void OnCheckMusic()
    {
        Flip(PrefKeys.Music, Music_On, Music_Off);
        // Must follow Flip: BGSound reads the saved flag again to mute or unmute. Effects need no
        // such call, as their flag is read at each play.
        SoundManager.Instance?.BGSound();
    }

    public void OnCheckVibrate() => Flip(PrefKeys.Vibrate, Vibrate_On, Vibrate_Off);

    public void showinter()
    {
        if (AdsManager.instance != null) AdsManager.instance.ShowAdmobInterstitial();
    }

    // Any stored value other than 0 counts as off.
    private void Show(string key, GameObject on, GameObject off)
    {
        var isOn = Prefs.Read(key) == 0;
        on.SetActive(isOn);
        off.SetActive(!isOn);
    }

    private void Flip(string key, GameObject on, GameObject off)
    {
        // With 0 stored, wasOff is false, so the off icon shows and 1 is saved; any other value
        // goes back to 0.
        var wasOff = Prefs.Read(key) != 0;
        on.SetActive(wasOff);
        off.SetActive(!wasOff);
        Prefs.Write(key, wasOff ? 0 : 1);
    }
}
