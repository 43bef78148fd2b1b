using System.Collections;
using System.Numerics;
using BubbleBloom.Game.Ads;
using BubbleBloom.Game.Audio;
using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Selection;

/// <summary>
/// The screen where every play-through begins: the player browses the characters, picks one (saved
/// under "CharacterSelect") and leaves for the spa through the loading screen. Only characters up to
/// "Unlcok" can be played; a locked pick shows the lock information instead.
/// </summary>
public sealed class Character_Selection : Component
{
    /// <summary>The tune the next play-through starts with, among the sound manager's three; runs 0, 1, 2, 0, ... within a run.</summary>
    public static int randomBg;

    private static readonly Vector3 DailyResetScale = new(1.3f, 1.3f, 0f);
    /// <summary>The daily-reward card's size when open.</summary>
    public const float DailyOpenScale = 1.05f;

    public GameObject Loading = null!;
    public List<GameObject> All_Ch = new();
    public GameObject LockGroup = null!;
    public GameObject Play_btn = null!;
    public List<GameObject> Lock_Obj = new();
    public GameObject Info = null!;
    public GameObject setting_panel = null!;
    public GameObject Gallery_panel = null!;
    public GameObject Daily_reward = null!;
    public GameObject Daily_rewardChild = null!;
    public SnapList snapList = null!;
    public ParticleEffect PS = null!;
    public GameObject Seettintbn = null!;
    public GameObject Cross_btn = null!;
    public GameObject Gallery_btn = null!;
    public GameObject Gallery_Crossbtn = null!;
    public GameObject Daily_btn = null!;
    public GameObject Daily_Crossbtn = null!;

    /// <summary>Where each girl stands; a jump always lands there, even when she is picked again in mid-air.</summary>
    private readonly Dictionary<GameObject, Vector3> standing = new();

    /// <summary>Set when the loading screen has been switched on: from then on, who plays is settled.</summary>
    public bool IsLeaving { get; private set; }

    /// <summary>Whether character <paramref name="index"/> can be played: one of the girls, at most "Unlcok" (girl 0 always).</summary>
    public bool IsPlayable(int index) =>
        index >= 0 && index < All_Ch.Count && index <= Math.Max(0, Prefs.Read(PrefKeys.Unlcok));

    protected override void Start()
    {
        var unlocked = Prefs.Read(PrefKeys.Unlcok);
        if (unlocked <= 6) PS.Play();
        StartPlayPulse();
        if (AdsManager.instance != null)
        {
            AdsManager.instance.ShowBannerBottom();
            AdsManager.instance.ShowBannerTop();
        }
        // The saved index may be anything: only the locks there are are walked.
        var open = Math.Clamp(unlocked, 0, Lock_Obj.Count);
        HideLock(Math.Max(0, unlocked));
        for (var i = 0; i < open; i++) HideLock(i);
        CheckDaily();
    }

    public void SelectCharacter(int index)
    {
        if (IsLeaving) return;
        Tweens.Kill(Play_btn);
        Play_btn.LocalScale = Vector3.One;
        PanelAnimations.ButtonSquash(Play_btn);
        Prefs.Write(PrefKeys.CharacterSelect, index);
        LockGroup.SetActive(true);
        var character = All_Ch[index];
        // Her first pick finds her standing; later ones may catch her in the air.
        if (!standing.TryGetValue(character, out var landing)) standing[character] = landing = character.LocalPosition;
        Tweens.LocalJump(character, landing, 200f, 1, 0.5f).OnComplete(() =>
        {
            StartRoutine(delay());
            StartPlayPulse();
        });
    }

    /// <summary>Makes the girl on show the pick, as play does before it starts her; no change once leaving has begun.</summary>
    public void PickShown(int index)
    {
        if (!IsLeaving) Prefs.Write(PrefKeys.CharacterSelect, index);
    }

    public void ClickPlay()
    {
        var sound = SoundManager.Instance;
        sound?.PlayTune(randomBg);
        randomBg++;
        if (randomBg >= 3) randomBg = 0;
        StartRoutine(delay());
        sound?.ClickPlay();
    }

    /// <summary>
    /// After a pick or a press of play: leave for the first stage with a playable character, or show why not.
    /// The pick is tested again as the screen leaves: a locked girl picked during the wait stays behind
    /// (her own pick shows the lock information).
    /// </summary>
    public IEnumerator delay()
    {
        if (IsLeaving) yield break;
        if (IsPlayable(Prefs.Read(PrefKeys.CharacterSelect)))
        {
            yield return new WaitForSeconds(0.5);
            if (IsLeaving || !IsPlayable(Prefs.Read(PrefKeys.CharacterSelect))) yield break;
            IsLeaving = true;
            Loading.SetActive(true);
        }
        else
        {
            PanelAnimations.PanelPopIn(Info, Info.GetChild(0));
            Log.Info("Lock Charcater");
            SoundManager.Instance?.WhooshPlay(0.3f);
        }
    }

    /// <summary>Closes the lock information and puts the list back at its starting panel.</summary>
    public void cross()
    {
        PanelAnimations.PanelPopOut(Info, Info.GetChild(0), closed: () => snapList.ReturnCall(Math.Clamp(Prefs.Read(PrefKeys.Unlcok), 0, Math.Max(0, All_Ch.Count - 1))));
        SoundManager.Instance?.WhooshPlay(0.3f);
    }

    public void CheckSetting() => PanelAnimations.OpenPanel(Seettintbn, setting_panel);

    public void Settingcross() => PanelAnimations.ClosePanel(Cross_btn, setting_panel);

    public void CheckGallery() => PanelAnimations.OpenPanel(Gallery_btn, Gallery_panel);

    public void Galerycross() => PanelAnimations.ClosePanel(Gallery_Crossbtn, Gallery_panel, click: false);

    public void CheckDaily() => PanelAnimations.OpenPanel(Daily_btn, Daily_reward, Daily_rewardChild, DailyOpenScale);

    public void Dailycross() => PanelAnimations.ClosePanel(Daily_Crossbtn, Daily_reward, Daily_rewardChild, DailyResetScale, click: false);

    public void ClickSound() => SoundManager.Instance?.ClickPlay();

    public void showInt()
    {
        if (AdsManager.instance != null) AdsManager.instance.ShowAdmobInterstitial();
    }

    private void StartPlayPulse() =>
        Tweens.Scale(Play_btn, 1.1f, 0.7f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

    private void HideLock(int index)
    {
        if (index >= 0 && index < Lock_Obj.Count) Lock_Obj[index].SetActive(false);
    }
}
