using System.Collections;
using System.Globalization;
using System.Numerics;
using BubbleBloom.Game.Ads;
using BubbleBloom.Game.Audio;
using BubbleBloom.Game.Economy;
using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Showoff;

/// <summary>
/// The final scene: the dressed girl on the show stage, the backdrop picker, then after the photo the
/// before-and-after behind the curtain, the contest against two rivals she always wins, the 100 coins
/// and the next girl opened, and the button back to the selection screen.
/// </summary>
public sealed class bg_Scene : Component
{
    public const int WinCoins = 100;
    /// <summary>The last girl: "Unlcok" never passes it.</summary>
    public const int LastGirl = 7;

    public static bg_Scene? instance;

    public Image Bg = null!;
    public List<Sprite> Bg_Sp = new();
    /// <summary>Mirrored copies of the backdrop either side of it, which carry the scene out to a wide window's edges.</summary>
    public List<Image> BgSides = new();
    public List<GameObject> Frok = new();
    public List<GameObject> pent = new();
    public List<GameObject> shirt = new();
    /// <summary>Her own outfit, shown when the chosen top was taken off.</summary>
    public List<GameObject> Old_Dress = new();
    public GameObject Nextbtn1 = null!;
    public GameObject Camera_btn = null!;
    public GameObject Frame = null!;
    public GameObject Bg_Grid = null!;
    public List<GameObject> Select = new();
    public GameObject temp_ch = null!;
    /// <summary>How far from the middle the rivals stand in the contest (a wide screen spreads them out).</summary>
    public float RivalX = 328f;
    /// <summary>How far out the wings are, where the girls wait off stage: 1 on a portrait screen, more on a wide one.</summary>
    public float WingScale = 1f;
    public GameObject temp_ch1 = null!;
    public List<GameObject> All_Ch = new();
    public List<GameObject> HeartBar = new();
    public GameObject HeartBar_t = null!;
    public GameObject HeartBar_t1 = null!;
    public List<TextLabel> Win_text = new();
    public TextLabel Win_text1 = null!;
    public TextLabel Win_text2 = null!;
    public GameObject countinue1 = null!;
    public GameObject light_bar = null!;
    public GameObject step_bar = null!;
    public GameObject complete_btn = null!;
    public List<GameObject> Tale = new();
    public List<GameObject> Wing = new();
    public GameObject setting_panel = null!;
    public List<GameObject> oldCharacters = new();
    public ParticleEffect emojiPS = null!;
    public GameObject afterText = null!;
    public GameObject before = null!;
    public GameObject curtain = null!;
    public GameObject coinBg = null!;
    public List<int> Number = new();
    public GameObject Seettintbn = null!;
    public GameObject Cross_btn = null!;

    /// <summary>
    /// Where each backdrop's floor line is, in the stage's units, by backdrop number: the feet of every
    /// girl and the podium's foot stand on it. The scene sets it for the window's shape.
    /// </summary>
    public List<float> FloorY = new();
    /// <summary>The backdrop's height for each backdrop, so that its floor lies where <see cref="FloorY"/> says.</summary>
    public List<float> BgY = new();
    /// <summary>From a standing girl's place down to her soles, for the player's girl and for a rival.</summary>
    public float GirlFeet = 465f, RivalFeet = 412f;
    /// <summary>The podium's top above the floor, and the player's girl from her soles to her crown.</summary>
    public float PodiumTop = 210f, GirlHeight = 856f;
    /// <summary>Where the "before" and "after" labels sit above a girl's place.</summary>
    public float LabelY = 445f;
    /// <summary>Where the rivals wait off stage, and where the girls step aside for each other (times <see cref="WingScale"/>).</summary>
    public const float RivalOffX = 1079f, GirlOffX = 1300f, OldOffX = -1400f;

    private int shownBg;
    private bool onPodium;

    /// <summary>The floor line of the backdrop on show.</summary>
    public float Floor => (uint)shownBg < (uint)FloorY.Count ? FloorY[shownBg] : -598f;

    /// <summary>Where a girl stands, a rival stands, and the winner stands on the podium (heights of their places).</summary>
    public float StandY => Floor + GirlFeet;
    public float RivalY => Floor + RivalFeet;
    public float WinnerY => Floor + PodiumTop + GirlFeet;

    private bool comparisonStarted, contestStarted, continued, won, completed;
    private int coinsPaid;

    /// <summary>Whether the win has been decided (and its coins and the unlock saved).</summary>
    public bool Won => won;

    /// <summary>Whether this win opened the next girl.</summary>
    public bool OpenedNext { get; private set; }

    /// <summary>
    /// The chosen girl's index. A saved value outside the cast (a damaged save) plays girl 0 rather than
    /// leaving the stage without one.
    /// </summary>
    public int cs
    {
        get
        {
            var i = Prefs.Read(PrefKeys.CharacterSelect);
            return (uint)i < (uint)All_Ch.Count ? i : 0;
        }
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Puts every girl, the podium, the winner's light and the hearts on the floor of the backdrop on show (heights only).</summary>
    public void Stand()
    {
        if (Bg != null && (uint)shownBg < (uint)BgY.Count) SetY(Bg.gameObject, BgY[shownBg]);
        if (All_Ch.Count == 0) return;
        var c = cs;
        SetY(All_Ch[c], onPodium ? WinnerY : StandY);
        if (c < oldCharacters.Count) SetY(oldCharacters[c], StandY);
        if (temp_ch != null) SetY(temp_ch, RivalY);
        if (temp_ch1 != null) SetY(temp_ch1, RivalY);
        if (step_bar != null && step_bar.GetComponent<Image>() is { } podium) SetY(step_bar, Floor + podium.Size.Y / 2f);
        // The winner's ribbon hangs in the light a little over her crown.
        if (light_bar != null) SetY(light_bar, WinnerY - GirlFeet + GirlHeight + 120f - WinnerRibbonY);
        if (c < HeartBar.Count) SetY(HeartBar[c], StandY - GirlFeet + GirlHeight + 90f);
    }

    /// <summary>The winner's ribbon above the light's centre.</summary>
    public const float WinnerRibbonY = 330f;

    private static void SetY(GameObject o, float y) => o.LocalPosition = o.LocalPosition with { Y = y };

    protected override void Start()
    {
        instance = this;
        shownBg = Math.Clamp(Prefs.Read(PrefKeys.Bg_Index), 0, Math.Max(0, Bg_Sp.Count - 1));
        Stand();
        var c = cs;
        All_Ch[c].SetActive(true);
        var dress = Makeover.DressShown.Read(Prefs);
        Frok[c].SetActive(dress.Frock);
        pent[c].SetActive(dress.Pants);
        shirt[c].SetActive(dress.Shirt);
        if (c < Old_Dress.Count) Old_Dress[c].SetActive(dress.HerOwnOutfit);
        Idle(Tweens.LocalRotate(Tale[c], Vector3.Zero, 1.5f));
        Idle(Tweens.LocalRotate(temp_ch.GetChild(0), Vector3.Zero, 1.35f));
        Idle(Tweens.LocalRotate(temp_ch1.GetChild(0), Vector3.Zero, 1.4f));
        var pulse = new Vector3(0.45f, 0.5f, 0.5f);
        Idle(Tweens.Scale(Wing[c], pulse, 0.7f));
        Idle(Tweens.Scale(temp_ch.GetChild(1), pulse, 0.65f));
        Idle(Tweens.Scale(temp_ch1.GetChild(1), pulse, 0.75f));
        if (AdsManager.instance != null)
        {
            AdsManager.instance.ShowBannerTop();
            AdsManager.instance.ShowBannerBottom();
        }
    }

    private static void Idle(Tween t) => t.SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

    public void OnCheckBgChange(int index)
    {
        if ((uint)index >= (uint)Bg_Sp.Count || (uint)index >= (uint)Select.Count)
        {
            Log.Warning($"There is no backdrop {index}.");
            return;
        }
        foreach (var s in Select) s.SetActive(false);
        Select[index].SetActive(true);
        Bg.Sprite = Bg_Sp[index];
        foreach (var side in BgSides) side.Sprite = Bg_Sp[index];
        shownBg = index;
        Stand();
        using (Prefs.Batch())
        {
            Prefs.Write(PrefKeys.Bg_Index, index);
            if (index < 31) Prefs.Write(PrefKeys.Bg_Tried, Prefs.Read(PrefKeys.Bg_Tried) | (1 << index));
        }
        Nextbtn1.SetActive(true);
        ClickSound();
    }

    public void ClickSound() => SoundManager.Instance?.ClickPlay();

    public void ClickNextone()
    {
        Nextbtn1.SetActive(false);
        Bg_Grid.SetActive(false);
        Camera_btn.SetActive(true);
        Frame.SetActive(true);
    }

    public void OldCharacterComes() => StartRoutine(LoadOldCh());

    public void CallCheacterSetting() => StartRoutine(LoadCallCh());

    /// <summary>The before-and-after behind the curtain, then the contest. It runs once, however it is started.</summary>
    public IEnumerator LoadOldCh()
    {
        if (comparisonStarted) yield break;
        comparisonStarted = true;
        var c = cs;
        var girl = All_Ch[c];
        var old = oldCharacters[c];
        yield return new WaitForSeconds(1);

        Stand();
        Tweens.LocalMoveX(girl, GirlOffX * WingScale, 0.5f);
        before.SetParent(old, worldPositionStays: false);
        before.LocalPosition = new Vector3(0, LabelY, 0);
        before.SetActive(true);
        Tweens.LocalMoveX(old, 0, 0.4f);
        yield return new WaitForSeconds(2);

        curtain.SetActive(true);
        SetCurtain("animation2");
        yield return new WaitForSeconds(2);

        SetCurtain("animation");
        SoundManager.Instance?.SpinPlay(0f);
        Tweens.LocalMoveX(old, OldOffX * WingScale, 0);
        afterText.SetParent(girl, worldPositionStays: false);
        afterText.LocalPosition = new Vector3(0, LabelY, 0);
        afterText.SetActive(true);
        before.SetActive(false);
        Tweens.LocalMoveX(girl, 0, 0.2f);
        yield return new WaitForSeconds(1.5);

        curtain.SetActive(false);
        afterText.SetActive(false);
        yield return new WaitForSeconds(1);
        StartRoutine(LoadCallCh());
    }

    private void SetCurtain(string animation)
    {
        if (curtain.GetComponent<SkeletonAnimation>() is { } skeleton) skeleton.AnimationName = animation;
        else Log.Warning("The curtain has no animation: " + animation);
    }

    /// <summary>The contest: the rivals come in, the hearts count; the girl's score is always the best.</summary>
    public IEnumerator LoadCallCh()
    {
        if (contestStarted) yield break;
        contestStarted = true;
        var c = cs;
        yield return new WaitForSeconds(1);

        Stand();
        Tweens.LocalMoveX(temp_ch, RivalX, 0.7f);
        Tweens.LocalMoveX(temp_ch1, -RivalX, 0.7f);
        yield return new WaitForSeconds(0.5);

        HeartBar[c].SetActive(true);
        HeartBar_t.SetActive(true);
        HeartBar_t1.SetActive(true);
        yield return new WaitForSeconds(0.3);

        var target = World.Random.Range(80, 95);
        // The win is decided here: its coins and the next girl are saved at once, whatever comes next.
        DecideWin();
        StartRoutine(rand2());
        StartRoutine(rand1());
        for (var i = 70; i < target; i++)
        {
            Win_text[c].Text = i.ToString(CultureInfo.InvariantCulture);
            yield return new WaitForSeconds(0.1);
        }
    }

    public IEnumerator rand1() => Rival(Win_text1, showContinue: false);

    public IEnumerator rand2() => Rival(Win_text2, showContinue: true);

    private IEnumerator Rival(TextLabel label, bool showContinue)
    {
        yield return new WaitForSeconds(0.2);
        var target = World.Random.Range(55, 70);
        for (var i = 40; i < target; i++)
        {
            label.Text = i.ToString(CultureInfo.InvariantCulture);
            yield return new WaitForSeconds(0.1);
        }
        if (!showContinue) yield break;
        yield return new WaitForSeconds(1);
        countinue1.SetActive(true);
    }

    /// <summary>Pays the win's coins and opens the next girl, in one save; once.</summary>
    private void DecideWin()
    {
        if (won) return;
        won = true;
        using (Prefs.Batch())
        {
            if (CoinCollectionSystem.instance is { } wallet) coinsPaid = wallet.Pay(WinCoins);
            else CoinCollectionSystem.AwardSaved(Prefs, WinCoins);
            Unlock();
        }
    }

    /// <summary>Finishing with the newest girl (or a later one) opens the next; "Unlcok" never passes the last girl.</summary>
    private void Unlock()
    {
        var u = Prefs.Read(PrefKeys.Unlcok);
        var s = Prefs.Read(PrefKeys.CharacterSelect);
        if (u <= s && u <= LastGirl - 1)
        {
            Prefs.Write(PrefKeys.Unlcok, u + 1);
            OpenedNext = true;
        }
    }

    public void OnCheckCountinueone()
    {
        if (continued) return;
        continued = true;
        HeartBar[cs].SetActive(false);
        countinue1.SetActive(false);
        AfterOldCharacter();
    }

    public void AfterOldCharacter()
    {
        onPodium = true;
        Tweens.LocalMove(All_Ch[cs], new Vector3(0, WinnerY, 0), 1f).OnComplete(() =>
        {
            Tweens.LocalMoveX(temp_ch, RivalOffX * WingScale, 1f);
            Tweens.LocalMoveX(temp_ch1, -RivalOffX * WingScale, 1f).OnComplete(PresentWinner);
        });
    }

    private void PresentWinner()
    {
        Stand();
        afterText.SetActive(false);
        light_bar.SetActive(true);
        SoundManager.Instance?.HitSoundPlay();
        step_bar.SetActive(true);
        Tweens.LocalMoveY(coinBg, coinBg.LocalPosition.Y + 220, 0.2f);
        coinBg.SetActive(true);
        DecideWin();
        if (CoinCollectionSystem.instance is { } wallet) wallet.ShowPaid(WinCoins, coinsPaid);
        Invoke(nameof(Complete), 3f);
    }

    public void Complete()
    {
        if (completed) return;
        completed = true;
        emojiPS.Play();
        if (AdsManager.instance != null) AdsManager.instance.ShowAdmobInterstitial();
        complete_btn.SetActive(true);
        // The next girl was opened with the win's coins, when the win was decided.
        SoundManager.Instance?.ConfetiPlay();
    }

    public void sort()
    {
        Number.Sort();
        for (var i = 1; i < Number.Count; i++)
            if (Number[i] == Number[i - 1]) Log.Info(i.ToString(CultureInfo.InvariantCulture));
    }

    public void CheckSetting() => PanelAnimations.OpenPanel(Seettintbn, setting_panel);

    public void Settingcross() => PanelAnimations.ClosePanel(Cross_btn, setting_panel);
}
