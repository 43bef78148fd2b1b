using System.Numerics;
using BubbleBloom.Content.Art.Characters;
using BubbleBloom.Game.Spa;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes;

public sealed partial class SpaScene
{
    // ---- the top bar and the end of the stage ----

    private void BuildTopBar()
    {
        var settingsButton = kit.Button("Seettintbn", canvas, "selection/settings_button", -440, 0, spa.CheckSetting);
        kit.Anchor(settingsButton.gameObject, Edge.Top, StageChrome.BarInset);
        spa.Seettintbn = settingsButton.gameObject;

        var bar = kit.Anchor(kit.Picture("Progress", canvas, "spa/progress_frame", 150, 0).gameObject, Edge.Top, StageChrome.BarInset);
        var fill = kit.Picture("fill_Image", bar, "spa/progress_fill", 0, 0);
        fill.Filled = true;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.08f;
        spa.fill_Image = fill;
        kit.Title("SpaLabel", bar, "SPA", 40, "#c2407e", 0, 2, 300);
        StageChrome.JourneyStops(kit, bar, 396, 0, -58);
        var tick = kit.Picture("taskTick", bar, "spa/tick", 250, 0).gameObject;
        tick.SetActive(false);
        spa.taskTick = tick;

        var (panel, cross) = SettingsPanel.Build(kit, canvas, spa.Settingcross, spa.ClickSound);
        spa.setting_panel = panel;
        spa.Cross_btn = cross;
    }

    /// <summary>The chores as the list beside her names them.</summary>
    public static readonly string[] ChoreNames = { "Lather & shower", "Face mask", "Pimples", "Nose strip", "Hair trim" };

    /// <summary>
    /// The card of the day's chores on a landscape screen, beside her: the one under way stands out, the
    /// ones done are ticked, so the player sees what is left. A portrait screen has no room for it.
    /// </summary>
    private void BuildChoreList()
    {
        var card = kit.Box("ChoreList", nextArea, 620, 800, "#fff7fb", 0, ChoreListY, 56, "#e27fb4").gameObject;
        kit.Title("Heading", card, "Spa day", 64, "#c2407e", 0, 320, 560);
        var rows = new List<(Image Tick, Image Dot, TextLabel Name)>();
        for (var i = 0; i < ChoreNames.Length; i++)
        {
            var y = 180 - i * 118f;
            var dot = kit.Box("Dot", card, 64, 64, "#fde3f0", -220, y, 32, "#e27fb4");
            var tick = kit.Picture("Tick", card, "spa/tick", -220, y);
            tick.gameObject.LocalScale = new Vector3(0.8f, 0.8f, 1);
            var name = kit.Label($"Chore_{i + 1}_Name", card, ChoreNames[i], 42, "#8a4fa3", 56, y, 440);
            name.Align = TextAlign.Left;
            rows.Add((tick, dot, name));
        }
        var shown = -2;
        var finished = 0;
        // A chore is done once its next button has come (the last one stays done under the step panel):
        // watched in every shape, so a card that comes with a resize knows.
        nextArea.AddComponent<EveryFrame>().Action = () =>
        {
            for (var k = finished; k < nextButtons.Count; k++) if (nextButtons[k].ActiveSelf) finished = k + 1;
        };
        void Show()
        {
            var under = Math.Max(finished, choreTools.FindIndex(t => t.ActiveSelf));
            if (under < 0) under = ChoreNames.Length;
            if (under == shown) return;
            shown = under;
            for (var i = 0; i < rows.Count; i++)
            {
                var (tick, dot, name) = rows[i];
                tick.gameObject.SetActive(i < under);
                dot.Color = i == under ? Rgba.Hex("#f06aa8") : Rgba.White;
                name.Color = Rgba.Hex(i == under ? "#d6458a" : i < under ? "#b7a3c8" : "#8a4fa3");
            }
        }
        card.AddComponent<EveryFrame>().Action = Show;
        // Right from its first frame on, when a resize brings it.
        card.AddComponent<OnEnabled>().Action = Show;
        kit.OnLayout(card, l => card.SetActive(l.Landscape));
    }

    /// <summary>Half the height of the step-complete card, its button included.</summary>
    private const float StepCardHalfHeight = 320;

    private void BuildStepComplete(GameObject loading, GameObject back)
    {
        var last = nextButtons[^1];
        var once = false;
        // The panel rests low on the screen; on a short screen its holder lifts it clear of the bottom banner.
        var frame = kit.Empty("StepFrame", canvas);
        kit.OnLayout(frame, l => frame.LocalPosition = new Vector3(0, Math.Max(0, l.SafeBottom + StepCardHalfHeight + 20 - Next_Phase.RestY), 0));
        var phase = StepCompletePanel.Build(kit, frame, last, back, last.Find("downArrow")!, () =>
        {
            if (once) return;
            once = true;
            spa.ClickSound();
            loading.SetActive(true);
        }, title: "Spa done!");
        phase.Cleanin = true;
        last.RequireComponent<Button>().AddListener(() => phase.gameObject.SetActive(true));
    }
}
