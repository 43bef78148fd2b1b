using System.Numerics;
using BubbleBloom.Game.Spa;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes;

/// <summary>
/// The step-complete panel every stage closes with: a card that drops in to rest low on the screen and
/// pulses, its bar filling to two stars, confetti from the top corners, and a big next button. The caller
/// sets the flags of the returned <see cref="Next_Phase"/> and says what the button does.
/// </summary>
public static class StepCompletePanel
{
    /// <summary>How far above its resting place the card waits before it drops in.</summary>
    public const float DropHeight = 1700f;

    /// <summary>
    /// Builds the panel under <paramref name="frame"/> (an object whose local Y -704.1 is low on the screen)
    /// inactive; switching it on runs its show. <paramref name="onContinue"/> is the button's tap action.
    /// </summary>
    public static Next_Phase Build(SceneKit kit, GameObject frame, GameObject nextb, GameObject backb, GameObject downArrow,
        Action onContinue, GameObject? taskIcon = null, string title = "Well done!", string buttonName = "Continue_btn")
    {
        var b = kit.B;
        // The card rests low on the screen; on a short screen with banners its holder lifts it just clear of the bottom one.
        var holder = kit.Empty("Next_PhaseHolder", frame);
        kit.OnLayout(holder, l => holder.LocalPosition = new Vector3(0, Math.Max(0, l.SafeBottom + 20 - (Next_Phase.RestY - 240)), 0));
        var panel = kit.Picture("Next_Phase", holder, "ui/step_card", 0, Next_Phase.RestY + DropHeight).gameObject;
        var phase = panel.AddComponent<Next_Phase>();
        kit.Title("Heading", panel, title, 72, "#ffffff", 0, 228, 640).Outline = Rgba.Hex("#d6458a");

        kit.Picture("Step_Frame", panel, "ui/step_bar_frame", 0, 60);
        var bar = kit.Picture("Step_Complete", panel, "ui/step_bar_fill", 0, 62);
        bar.Filled = true;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0;
        var barObject = bar.gameObject;
        kit.Title("Step_Text", barObject, "STEP COMPLETE", 40, "#ffffff", 0, 2, 560).Outline = Rgba.Hex("#c2407e");
        kit.Picture("Star_Left", barObject, "ui/star", -330, 6).gameObject.SetActive(false);
        kit.Picture("Star_Right", barObject, "ui/star", 330, 6).gameObject.SetActive(false);
        var glow = barObject.AddComponent<Animator>();
        glow.AddState(new AnimationClip("Glow", 0.9f, true, (o, t) =>
        {
            var s = 1f + 0.035f * MathF.Sin(t / 0.9f * MathF.Tau);
            o.LocalScale = new Vector3(s, s, 1);
        }));
        glow.DefaultState = "Glow";
        glow.Enabled = false;
        barObject.SetActive(false);

        var next = kit.Button(buttonName, panel, "ui/button_next", 0, -130, onContinue);
        next.gameObject.LocalScale = new Vector3(1.35f, 1.35f, 1);

        phase.Step_Complete = barObject;
        phase.nextb = nextb;
        phase.backb = backb;
        phase.downArrow = downArrow;
        phase.taskIcon = taskIcon;

        var top = kit.Top;
        var confetti = b.Use(kit.Art.Get("ui/confetti"));
        var sparkle = b.Use(kit.Art.Get("selection/sparkle"));
        phase.Final_Part = Burst(kit, frame, "Final_Part", sparkle, 0, Next_Phase.RestY + 120, 90, 360, 30);
        phase.Part.Add(Burst(kit, frame, "Part_0", confetti, -470, top + 40, -60, 50, 36));
        phase.Part.Add(Burst(kit, frame, "Part_1", confetti, 470, top + 40, -120, 50, 36));
        phase.bar_part = Burst(kit, barObject, "bar_part", sparkle, 0, 0, 90, 180, 18);

        panel.SetActive(false);
        return phase;
    }

    /// <summary>A one-shot burst of <paramref name="count"/> particles in a cone around <paramref name="direction"/>.</summary>
    public static ParticleEffect Burst(SceneKit kit, GameObject parent, string name, Sprite sprite, float x, float y, float direction, float spread, int count)
    {
        var effect = kit.Empty(name, parent, x, y).AddComponent<ParticleEffect>();
        effect.Sprite = sprite;
        effect.BurstCount = count;
        effect.Direction = direction;
        effect.Spread = spread;
        effect.SpeedMin = 350;
        effect.SpeedMax = 900;
        effect.LifetimeMin = 1.0f;
        effect.LifetimeMax = 1.8f;
        effect.Gravity = new Vector2(0, -900);
        effect.StartSize = 52;
        effect.EndSize = 30;
        effect.RotationSpeedMin = -360;
        effect.RotationSpeedMax = 360;
        effect.EndColor = Rgba.White.WithAlpha(0);
        return effect;
    }
}
