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

    protected override void Start()
    {
        instance = this;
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
        Prefs.Write(PrefKeys.Bg_Index, index);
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

        Tweens.LocalMove(girl, new Vector3(1300, -133, 0), 0.5f);
        before.SetParent(old, worldPositionStays: false);
        before.LocalPosition = new Vector3(0, 445, 0);
        before.SetActive(true);
        Tweens.LocalMove(old, new Vector3(0, -133, 0), 0.4f);
        yield return new WaitForSeconds(2);

        curtain.SetActive(true);
        SetCurtain("animation2");
        yield return new WaitForSeconds(2);

        SetCurtain("animation");
        Tweens.LocalMove(old, new Vector3(-1400, -133, 0), 0);
        afterText.SetParent(girl, worldPositionStays: false);
        afterText.LocalPosition = new Vector3(0, 445, 0);
        afterText.SetActive(true);
        before.SetActive(false);
        Tweens.LocalMove(girl, new Vector3(0, -133, 0), 0.2f);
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

        Tweens.LocalMove(temp_ch, new Vector3(328, 170, 0), 0.7f);
        Tweens.LocalMove(temp_ch1, new Vector3(-328, 170, 0), 0.7f);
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
        Tweens.LocalMove(All_Ch[cs], new Vector3(0, 174, 0), 1f).OnComplete(() =>
        {
            Tweens.LocalMove(temp_ch, new Vector3(1079, 170, 0), 1f);
            Tweens.LocalMove(temp_ch1, new Vector3(-1079, 170, 0), 1f).OnComplete(PresentWinner);
        });
    }

    private void PresentWinner()
    {
        afterText.SetActive(false);
        light_bar.SetActive(true);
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
