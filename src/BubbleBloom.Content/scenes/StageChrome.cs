using BubbleBloom.Game.Audio;
using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes;

/// <summary>
/// The top bar's home button and its confirmation pop-up, which leaves a stage for the selection
/// screen (the settings pop-up is <see cref="SettingsPanel"/>).
/// </summary>
public static class StageChrome
{
    /// <summary>Height of the top bar's centre under the screen's top edge.</summary>
    public const float BarInset = 120;

    /// <summary>The stops of a play-through, in order: the bar of every stage fills along them.</summary>
    public static readonly string[] Journey = { "Spa", "Makeup", "Dress", "Style", "Show" };

    /// <summary>
    /// Marks a stage's progress bar as the journey it is: a dot at each stop (a quarter of the bar apart),
    /// the stops behind her filled, the current one lit and larger, and "Stage 2 of 5" under it; so a bar a
    /// quarter full reads as the second stop of five, not as a chore half done.
    /// </summary>
    public static void JourneyStops(SceneKit kit, GameObject bar, float fillWidth, int current, float captionY)
    {
        var holder = kit.Empty("JourneyStops", bar);
        for (var k = 0; k < Journey.Length; k++)
        {
            var x = -fillWidth / 2 + fillWidth * k / (Journey.Length - 1);
            var lit = k == current;
            var size = lit ? 30f : 18f;
            var colour = k < current ? "#ffffff" : lit ? "#ffd23f" : "#ffffff";
            var dot = kit.Box($"Stop_{k}", holder, size, size, colour, x, 0, size / 2, lit ? "#d6458a" : "#c2407e");
            if (k > current) dot.Alpha = 0.55f;
        }
        kit.Title("JourneyStep", bar, $"Stage {current + 1} of {Journey.Length}", 28, "#ffffff", 0, captionY, 300)
            .Outline = Rgba.Hex("#c2407e");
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
        var yes = kit.CardPill("Home_Yes", card, "ui/button_ok", -190, -420, () =>
        {
            if (once) return;
            once = true;
            home.ClickSound();
            leave.SetActive(true);
        });
        kit.Title("YesText", yes.gameObject, "YES", 58, "#ffffff", 0, 4, 300).Outline = Rgba.Hex("#3f8f2a");
        var no = kit.CardPill("Home_No", card, "ui/button_pink", 190, -420, home.Homecross);
        kit.Title("NoText", no.gameObject, "NO", 58, "#ffffff", 0, 4, 300).Outline = Rgba.Hex("#c2407e");
        return home;
    }

    /// <summary>Plays the click through the sound manager, when there is one.</summary>
    public static void Click() => SoundManager.Instance?.ClickPlay();
}
