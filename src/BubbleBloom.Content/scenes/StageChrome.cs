using BubbleBloom.Game.Audio;
using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes;

/// <summary>
/// What every screen's top bar opens: the settings pop-up with its three switches, and the home
/// confirmation that leaves a stage for the selection screen.
/// </summary>
public static class StageChrome
{
    /// <summary>Height of the top bar's centre under the screen's top edge.</summary>
    public const float BarInset = 120;

    /// <summary>
    /// The settings pop-up (closed): its card holds the sound, music and vibration switches; the close
    /// button runs <paramref name="onClose"/> and every switch also plays <paramref name="onSwitch"/>.
    /// </summary>
    public static (GameObject Panel, GameObject Cross) Settings(SceneKit kit, GameObject canvas, Action onClose, Action onSwitch)
    {
        var (panel, card) = kit.Panel("setting_panel", canvas, "SettingCard", "Settings");
        var cross = kit.CloseButton(card, "Cross_btn", onClose).gameObject;
        var settings = card.AddComponent<Setting_Assistant>();
        (GameObject On, GameObject Off) Switch(string name, string label, float y, Action flip)
        {
            kit.Title(name + "_Label", card, label, 62, "#8a4fa3", -150, y, 420).Align = TextAlign.Left;
            var on = kit.Button(name + "_On", card, $"ui/{name.ToLowerInvariant()}_on", 230, y, flip).gameObject;
            var off = kit.Button(name + "_Off", card, $"ui/{name.ToLowerInvariant()}_off", 230, y, flip).gameObject;
            off.SetActive(false);
            return (on, off);
        }
        (settings.Sound_On, settings.Sound_Off) = Switch("Sound", "Sound", 220, settings.OnCheckSound);
        (settings.Music_On, settings.Music_Off) = Switch("Music", "Music", -20, settings.OnCheckMusic);
        (settings.Vibrate_On, settings.Vibrate_Off) = Switch("Vibration", "Vibration", -260, settings.OnCheckVibrate);
        foreach (var o in new[] { settings.Sound_On, settings.Sound_Off, settings.Music_On, settings.Music_Off, settings.Vibrate_On, settings.Vibrate_Off })
            o.RequireComponent<Button>().AddListener(onSwitch);
        return (panel, cross);
    }

    /// <summary>
    /// The home button at the top bar's <paramref name="x"/> and its confirmation pop-up: "Yes" switches
    /// <paramref name="leave"/> on (a loading screen for the selection screen), "No" closes the pop-up.
    /// </summary>
    public static HomeBtn Home(SceneKit kit, GameObject canvas, float x, GameObject leave)
    {
        var holder = kit.Empty("HomeBtn", canvas);
        var home = holder.AddComponent<HomeBtn>();
        var button = kit.Button("Home_btn", canvas, "ui/button_home", x, 0, home.HomeButtonPress);
        kit.Anchor(button.gameObject, Edge.Top, BarInset);
        home.Home_btn = button.gameObject;

        var (panel, card) = kit.Panel("home_panel", canvas, "HomeCard", "Go home?");
        home.home_panel = panel;
        kit.CloseButton(card, "Home_Crossbtn", home.Homecross);
        kit.Picture("Illustration", card, "ui/lock_info", 0, 110).gameObject.LocalScale = new System.Numerics.Vector3(0.8f, 0.8f, 1);
        kit.Label("Why", card, "Leave the spa and pick\nanother girl?", 50, "#8a4fa3", 0, -200, 780, 170);
        var once = false;
        var yes = kit.Button("Home_Yes", card, "ui/button_ok", -180, -420, () =>
        {
            if (once) return;
            once = true;
            home.ClickSound();
            leave.SetActive(true);
        });
        kit.Title("YesText", yes.gameObject, "YES", 58, "#ffffff", 0, 4, 300).Outline = Rgba.Hex("#3f8f2a");
        var no = kit.Button("Home_No", card, "ui/button_pink", 180, -420, home.Homecross);
        foreach (var b in new[] { yes, no }) b.gameObject.LocalScale = new System.Numerics.Vector3(0.8f, 0.8f, 1);
        kit.Title("NoText", no.gameObject, "NO", 58, "#ffffff", 0, 4, 300).Outline = Rgba.Hex("#c2407e");
        return home;
    }

    /// <summary>Plays the click through the sound manager, when there is one.</summary>
    public static void Click() => SoundManager.Instance?.ClickPlay();
}
