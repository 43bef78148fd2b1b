using BubbleBloom.Game.Ads;
using BubbleBloom.Game.Audio;
using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Spa;

/// <summary>
/// The spa stage: shows the chosen girl and zooms onto her face, keeps the stage-wide count of treated
/// spots that every chore's completion reads, owns the effects every chore finale plays and the
/// settings pop-up.
/// </summary>
public sealed class Spa_Controller : Component, IStageCharacters
{
    public static Spa_Controller? instance;

    /// <summary>Spots treated so far in this stage; only ever grows by one.</summary>
    public int Soap_Counter;
    public Image fill_Image = null!;
    public List<GameObject> All_Ch = new();
    public ParticleEffect Final_part = null!;
    public GameObject setting_panel = null!;
    public GameObject taskTick = null!;
    public GameObject Seettintbn = null!;
    public GameObject Cross_btn = null!;

    /// <summary>The zoom onto her face: scale and local Y, reached 2 s after the stage starts, over 0.5 s.</summary>
    public const float ZoomScale = 2f;
    public const float ZoomY = -442f;

    List<GameObject> IStageCharacters.All_Ch => All_Ch;

    /// <summary>The index of the girl on show (the saved pick, or 0 when the saved value is no girl of this stage).</summary>
    public int CharacterIndex => StageCharacters.ChosenIndex(Prefs, All_Ch.Count);

    /// <summary>The girl on show.</summary>
    public GameObject Character => All_Ch[CharacterIndex];

    protected override void Start()
    {
        instance = this;
        var saved = Prefs.Read(PrefKeys.CharacterSelect);
        if (saved != CharacterIndex) Log.Warning($"CharacterSelect {saved} is no girl of the spa; showing girl {CharacterIndex}");
        var girl = Character;
        girl.SetActive(true);
        Tweens.Scale(girl, ZoomScale, 0.5f).SetDelay(2f);
        Tweens.LocalMoveY(girl, ZoomY, 0.5f).SetDelay(2f);
        if (AdsManager.instance != null)
        {
            AdsManager.instance.ShowBannerTop();
            AdsManager.instance.ShowBannerBottom();
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Counts one treated spot and writes "fill amount".</summary>
    public void CountSpot()
    {
        Soap_Counter += 1;
        Log.Info("fill amount");
    }

    public void ClickSound() => SoundManager.Instance?.ClickPlay();

    public void CheckSetting() => PanelAnimations.OpenPanel(Seettintbn, setting_panel);

    public void Settingcross() => PanelAnimations.ClosePanel(Cross_btn, setting_panel);
}
