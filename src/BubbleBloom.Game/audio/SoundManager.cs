using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Audio;

/// <summary>
/// The one owner of the game's sounds: the background music and one source per effect. Effects marked
/// gated play only while "Sound" reads 0, read afresh at every call; the music is muted while "Music"
/// is not 0 and keeps running underneath. Lives from the scene that first holds it to the end of the run.
/// A looped effect (the rubbing, the shower, the scissors) never outlives what it sounds for: it stops
/// when the object it is tied to is switched off or destroyed, when a scene ends and when game time stops.
/// </summary>
public sealed class SoundManager : Component
{
    public static SoundManager? Instance;

    public AudioSource? audio_src_Bg;
    public AudioSource? Paint;
    public AudioSource? Tatto_Machine;
    public AudioSource? Click;
    public AudioSource? Daily_Reward;
    public AudioSource? Apply_Cream;
    public AudioSource? Gems_Screw;
    public AudioSource? Popup;
    public AudioSource? Filler;
    public AudioSource? Hand_Rubbing;
    public AudioSource? Shower;
    public AudioSource? Level_Comlete;
    public AudioSource? pick_cream;
    public AudioSource? Fail;
    public AudioSource? Success;
    public AudioSource? Confeti;
    public AudioSource? Spin_Sound;
    public AudioSource? soaps_drops;
    public AudioSource? Hi_Sound;
    public AudioSource? Scale_Sound;
    public AudioSource? Working_Comlete;
    public AudioSource? Whoosh;
    public AudioSource? camera_Click;
    public AudioSource? click_Next;
    public List<AudioClip> bgClips = new();

    private readonly Dictionary<AudioSource, Component> loopOwners = new();
    private readonly Dictionary<AudioSource, double> loopEnds = new();
    private bool stoppedForPause;

    protected override void Awake()
    {
        // A manager already running keeps the music; a second one (its scene entered again) leaves at
        // once, before any of its sources can start a second tune.
        if (Instance != null && Instance != this && !Instance.gameObject.IsDestroyed && Instance.World == World)
        {
            gameObject.SetActive(false);
            gameObject.Destroy();
            return;
        }
        Instance = this;
        gameObject.DontDestroyOnLoad();
        World.Scenes.SceneActivated += OnSceneActivated;
    }

    protected override void OnEnable() => BGSound();

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Instance = null;
        World.Scenes.SceneActivated -= OnSceneActivated;
    }

    protected override void Update()
    {
        // Game time stopped: whatever was rubbed or sprayed has stopped with it.
        var paused = World.Clock.TimeScale == 0f;
        if (paused && !stoppedForPause) StopLoops();
        stoppedForPause = paused;
        if (loopEnds.Count > 0)
        {
            foreach (var (source, end) in loopEnds.ToArray())
            {
                if (World.Clock.RealTime + GameClock.Tolerance < end && source.IsPlaying) continue;
                loopEnds.Remove(source);
                if (source.IsPlaying) source.Stop();
            }
        }
        if (loopOwners.Count == 0) return;
        List<AudioSource>? ended = null;
        foreach (var (source, owner) in loopOwners)
            if (!source.IsPlaying || !owner.IsActiveAndEnabled) (ended ??= new()).Add(source);
        if (ended == null) return;
        foreach (var source in ended)
        {
            loopOwners.Remove(source);
            if (source.IsPlaying) source.Stop();
        }
    }

    private void OnSceneActivated(Scene scene) => StopLoops();

    /// <summary>Ties a looped effect to what it sounds for: it stops the frame <paramref name="owner"/> is switched off or destroyed.</summary>
    public void TieLoop(AudioSource? source, Component owner)
    {
        if (source != null && source.Loop && source.IsPlaying) loopOwners[source] = owner;
    }

    /// <summary>Stops every looped effect that is playing; the music plays on.</summary>
    public void StopLoops()
    {
        loopOwners.Clear();
        loopEnds.Clear();
        foreach (var source in Effects())
            if (source.Loop && (source.IsPlaying || source.IsScheduled)) source.Stop();
    }

    /// <summary>Plays background tune <paramref name="index"/> of <see cref="bgClips"/>: the tune already playing
    /// plays on where it is; another one cross-fades in from its start.</summary>
    public void PlayTune(int index)
    {
        var music = audio_src_Bg;
        if (music == null || index < 0 || index >= bgClips.Count) return;
        var tune = bgClips[index];
        if (music.Clip == tune && music.IsPlaying) return;
        music.Clip = tune;
        music.Play();
    }

    /// <summary>Every effect source (the music is not one).</summary>
    public IEnumerable<AudioSource> Effects()
    {
        foreach (var field in EffectFields)
            if (field.GetValue(this) is AudioSource source) yield return source;
    }

    private static readonly System.Reflection.FieldInfo[] EffectFields = typeof(SoundManager).GetFields()
        .Where(f => f.FieldType == typeof(AudioSource) && f.Name != nameof(audio_src_Bg)).ToArray();

    public void ClickPlay() => PlayGated(Click);
    public void ClickNext() => click_Next?.Play();
    public void WhooshPlay(float delay) => PlayGated(Whoosh, delay);
    public void PopupPlay(float Delay) => PlayGated(Popup, Delay);
    public void SpinPlay(float delay) => PlayGated(Spin_Sound, delay);
    public void DailyRewardPlay() => PlayGated(Daily_Reward);
    public void ApplyCream() => PlayGated(Apply_Cream);
    public void GemsScrewPlay() => PlayGated(Gems_Screw);
    public void Filer_Play() => PlayGated(Filler);
    public void HandRubbingPlay() => PlayGated(Hand_Rubbing);
    public void ShowerPlay() => PlayGated(Shower);
    public void LevelCompletePlay() => PlayGated(Level_Comlete);
    public void PickUpCreamPlay() => PlayGated(pick_cream);
    public void FailPlay() => PlayGated(Fail);
    public void SuccessPlay() => PlayGated(Success);
    public void ConfetiPlay() => PlayGated(Confeti);
    public void HitSoundPlay() => PlayGated(Hi_Sound);
    public void ScalePlay() => PlayGated(Scale_Sound);
    public void Working_ComletePlay() => PlayGated(Working_Comlete);
    public void soaps_dropsPlay() => PlayGated(soaps_drops);
    public void CameraClickPlay() => camera_Click?.Play();
    public void PlayPaint() => Paint?.Play();
    public void TattoPlay() => PlayGated(Tatto_Machine);

    /// <summary>The tattoo pen's buzz for <paramref name="seconds"/> (a face-art pick), then it stops by itself; gated.</summary>
    public void TattoFor(float seconds)
    {
        if (Tatto_Machine == null || !SoundCheck(true)) return;
        Tatto_Machine.Play();
        loopEnds[Tatto_Machine] = World.Clock.RealTime + seconds;
    }

    /// <summary>Plays a gated effect unless it is still sounding, so quick repeats (spots painted one after
    /// another) neither cut it off nor pile up.</summary>
    public void PlayUnlessSounding(AudioSource? source)
    {
        if (source is { IsPlaying: true }) return;
        PlayGated(source);
    }

    /// <summary>No voice-over in this game; kept for buttons and animations that call it.</summary>
    public void VoiceOverPlay(float Delay) { }

    /// <summary>Mutes the music while "Music" is not 0; the tune keeps running, so unmuting resumes it where it has got to.</summary>
    public void BGSound()
    {
        if (audio_src_Bg != null) audio_src_Bg.Mute = Prefs.Read(PrefKeys.Music) != 0;
    }

    /// <summary>Whether effects (<paramref name="isSound"/> true) or music (false) are switched on.</summary>
    public bool SoundCheck(bool isSound) => Prefs.Read(isSound ? PrefKeys.Sound : PrefKeys.Music) == 0;

    private void PlayGated(AudioSource? source, float delay = 0f)
    {
        if (source == null || Prefs.Read(PrefKeys.Sound) != 0) return;
        if (delay > 0f) source.PlayDelayed(delay);
        else source.Play();
    }
}
