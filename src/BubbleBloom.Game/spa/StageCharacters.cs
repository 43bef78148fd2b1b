using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Spa;

/// <summary>A stage controller that shows the chosen girl: one character object per girl, in the selection list's order.</summary>
public interface IStageCharacters
{
    List<GameObject> All_Ch { get; }
}

/// <summary>
/// The running controllers of the three makeover stages, for the step-complete panel that re-poses
/// their girl. Each stage controller puts itself here when it starts (beside its own class-level
/// <c>instance</c>); a stage that is not running leaves its slot empty or stale, and the panel only
/// reads the slot its flag names.
/// </summary>
public static class StageCharacters
{
    /// <summary>The makeup stage's controller (flag <c>Phase</c>).</summary>
    public static IStageCharacters? Makeup;

    /// <summary>The dress stage's controller (flag <c>Phase1</c>).</summary>
    public static IStageCharacters? Dress;

    /// <summary>The accessories and hair stage's controller (flag <c>Phase2</c>).</summary>
    public static IStageCharacters? Accessories;

    /// <summary>
    /// The girl to show: the saved "CharacterSelect" when a stage has her, girl 0 otherwise (a saved value
    /// out of range, from an older or damaged save, must not stop the stage).
    /// </summary>
    public static int ChosenIndex(PreferenceStore prefs, int girls)
    {
        var c = prefs.Read(PrefKeys.CharacterSelect);
        return c >= 0 && c < girls ? c : 0;
    }

    /// <summary>The chosen girl's object among <paramref name="all"/>.</summary>
    public static GameObject Chosen(PreferenceStore prefs, List<GameObject> all) => all[ChosenIndex(prefs, all.Count)];
}
