using BubbleBloom.Game.Audio;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes;

/// <summary>
/// The settings pop-up every screen shares: sound, music and vibration switches on a card, and its
/// close button. The caller says what the close button does and what a switch's press sounds like.
/// </summary>
public static class SettingsPanel
{
    public static (GameObject Panel, GameObject Cross) Build(SceneKit kit, GameObject canvas, Action close, Action click)
    {
        var (panel, card) = kit.Panel("setting_panel", canvas, "SettingCard", "Settings");
        var cross = kit.CloseButton(card, "Cross_btn", close).gameObject;
        var settings = card.AddComponent<Setting_Assistant>();
        // The switches are named after the fields they fill (Sound_On, Music_Off, Vibrate_On...).
        (GameObject On, GameObject Off) Switch(string name, string label, string art, float y, Action flip)
        {
            kit.Title(name + "_Label", card, label, 62, "#8a4fa3", -150, y, 420).Align = TextAlign.Left;
            var on = kit.Button(name + "_On", card, $"ui/{art}_on", 230, y, flip).gameObject;
            var off = kit.Button(name + "_Off", card, $"ui/{art}_off", 230, y, flip).gameObject;
            off.SetActive(false);
            return (on, off);
        }
        // Three rows centred on the card's sheet.
        (settings.Sound_On, settings.Sound_Off) = Switch("Sound", "Sound", "sound", 185, settings.OnCheckSound);
        (settings.Music_On, settings.Music_Off) = Switch("Music", "Music", "music", -55, settings.OnCheckMusic);
        (settings.Vibrate_On, settings.Vibrate_Off) = Switch("Vibrate", "Vibration", "vibration", -295, settings.OnCheckVibrate);
        foreach (var o in new[] { settings.Sound_On, settings.Sound_Off, settings.Music_On, settings.Music_Off, settings.Vibrate_On, settings.Vibrate_Off })
            o.RequireComponent<Button>().AddListener(click);
        return (panel, cross);
    }
}
