using BubbleBloom.Platform;

namespace BubbleBloom.Content.Sound;

/// <summary>
/// Every sound of the game, synthesised: one clip per effect source of the sound manager (named
/// as its source) and the three background tunes. Clips are made once per library and their
/// samples only when first played. Mono, 44.1 kHz, peaks below full scale.
/// </summary>
public sealed class SoundLibrary
{
    public const int SampleRate = Synth.Rate;

    private static readonly Dictionary<string, Func<float[]>> Recipes = new(StringComparer.Ordinal)
    {
        ["Paint"] = Effects.Paint,
        ["Tatto_Machine"] = Effects.TattooMachine,
        ["Click"] = Effects.Click,
        ["Daily_Reward"] = Effects.DailyReward,
        ["Apply_Cream"] = Effects.ApplyCream,
        ["Gems_Screw"] = Effects.GemsScrew,
        ["Popup"] = Effects.Popup,
        ["Filler"] = Effects.Filler,
        ["Hand_Rubbing"] = Effects.HandRubbing,
        ["Shower"] = Effects.Shower,
        ["Level_Comlete"] = Effects.LevelComplete,
        ["pick_cream"] = Effects.PickCream,
        ["Fail"] = Effects.Fail,
        ["Success"] = Effects.Success,
        ["Confeti"] = Effects.Confetti,
        ["Spin_Sound"] = Effects.Spin,
        ["soaps_drops"] = Effects.SoapDrops,
        ["Hi_Sound"] = Effects.Hit,
        ["Scale_Sound"] = Effects.Scale,
        ["Working_Comlete"] = Effects.WorkingComplete,
        ["Whoosh"] = Effects.Whoosh,
        ["camera_Click"] = Effects.CameraClick,
        ["click_Next"] = Effects.ClickNext,
    };

    /// <summary>What each effect is for: effects of one role are matched in loudness.</summary>
    private static readonly Dictionary<string, SoundRole> Roles = new(StringComparer.Ordinal)
    {
        ["Click"] = SoundRole.Button, ["click_Next"] = SoundRole.Button, ["Popup"] = SoundRole.Button, ["Whoosh"] = SoundRole.Button,
        ["Daily_Reward"] = SoundRole.Reward, ["Level_Comlete"] = SoundRole.Reward, ["Success"] = SoundRole.Reward,
        ["Confeti"] = SoundRole.Reward, ["Working_Comlete"] = SoundRole.Reward,
        ["Spin_Sound"] = SoundRole.Reward,
    };

    /// <summary>Effects that loop while the player keeps at it (the scissors' snips among them).</summary>
    private static readonly HashSet<string> Looping = new(StringComparer.Ordinal) { "Shower", "Hand_Rubbing", "Tatto_Machine", "Fail" };

    /// <summary>Loudness of the loudest 100 ms of an effect of each role, K-weighted (LUFS): buttons and
    /// chores sit under the rewards, which are the moments to celebrate.</summary>
    public static double TargetLoudness(SoundRole role) => role switch
    {
        SoundRole.Button => -14,
        SoundRole.Reward => -12,
        SoundRole.Music => -17,
        _ => -14,
    };

    public static SoundRole RoleOf(string sourceName) => Roles.GetValueOrDefault(sourceName, SoundRole.Chore);

    /// <summary>True for an effect whose clip is a seamless loop and whose source loops.</summary>
    public static bool Loops(string sourceName) => Looping.Contains(sourceName);

    private readonly Dictionary<string, AudioClip> effects = new(StringComparer.Ordinal);
    private readonly AudioClip?[] tunes = new AudioClip?[TuneScore.All.Length];

    /// <summary>The effect source names, in the sound manager's order.</summary>
    public static IReadOnlyList<string> EffectNames { get; } = Recipes.Keys.ToArray();

    /// <summary>How many background tunes there are (the sound manager's bgClips).</summary>
    public static int TuneCount => TuneScore.All.Length;

    /// <summary>The clip of one effect source, keyed "sound/NAME".</summary>
    public AudioClip Effect(string sourceName)
    {
        if (effects.TryGetValue(sourceName, out var clip)) return clip;
        if (!Recipes.TryGetValue(sourceName, out var recipe)) throw new KeyNotFoundException("No sound for source '" + sourceName + "'.");
        var target = TargetLoudness(RoleOf(sourceName));
        clip = new AudioClip("sound/" + sourceName, SampleRate, () => Synth.MatchLoudness(recipe(), target));
        effects[sourceName] = clip;
        return clip;
    }

    /// <summary>The clip named <paramref name="name"/> as the sound log names it (an effect's source name, or a
    /// tune's name such as "tune_1"), or null when there is none.</summary>
    public AudioClip? Named(string name)
    {
        if (Recipes.ContainsKey(name)) return Effect(name);
        for (var i = 0; i < TuneScore.All.Length; i++)
            if (TuneScore.All[i].Name == name) return Tune(i);
        return null;
    }

    /// <summary>Background tune 0, 1 or 2, keyed "music/tune_N"; each is a seamless loop of 20 to 40 s.</summary>
    public AudioClip Tune(int index)
    {
        if (index < 0 || index >= tunes.Length) throw new ArgumentOutOfRangeException(nameof(index));
        var tune = TuneScore.All[index];
        return tunes[index] ??= new AudioClip("music/" + tune.Name, SampleRate, tune.Render, streamed: true);
    }
}

/// <summary>What a sound is for; sounds of one role play equally loud.</summary>
public enum SoundRole { Button, Reward, Chore, Music }
