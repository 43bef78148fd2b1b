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
