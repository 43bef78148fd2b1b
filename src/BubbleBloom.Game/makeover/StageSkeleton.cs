using System.Collections;
using BubbleBloom.Game.Ads;
using BubbleBloom.Game.Audio;
using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Makeover;

/// <summary>
/// What the three makeover stages share: the chosen girl on stage, six category grids paged with Next
/// and Back (then the completion object), the progress hints and bar, the task icon, the settings
/// pop-up, the Next pulse and the framing of the girl at each pick. A stage adds its own look slots
/// and the few steps that set it apart.
/// </summary>
public abstract class StageSkeleton : Component, Spa.IStageCharacters
{
    /// <summary>Grids 0 to 5 are categories; "NextGrid" 6 shows the completion object.</summary>
    public const int LastCategory = 5;

    public List<GameObject> All_Ch = new();
    public List<GameObject> Grid = new();
    public List<Sprite> iconSprite = new();
    public GameObject Next = null!;
    public GameObject Previos = null!;
    public GameObject working1 = null!;
    public GameObject working2 = null!;
    public Image Fillmage = null!;
    public GameObject setting_panel = null!;
    public GameObject taskIcon = null!;
    public GameObject Seettintbn = null!;
    public GameObject Cross_btn = null!;

    /// <summary>How far the makeover progress bar fills when the stage opens.</summary>
    protected abstract float ProgressFill { get; }

    List<GameObject> Spa.IStageCharacters.All_Ch => All_Ch;

    /// <summary>
    /// The chosen girl's index. A saved value outside the cast (a damaged save) plays girl 0, as the
    /// step-complete panel does, rather than leaving the stage without one.
    /// </summary>
    public int CharacterIndex => Spa.StageCharacters.ChosenIndex(Prefs, All_Ch.Count);

    /// <summary>The chosen girl's figure.</summary>
    public GameObject Figure => All_Ch[CharacterIndex];

    public int ShownGrid => Prefs.Read(PrefKeys.NextGrid);

    protected override void Start()
    {
        Register();
        Figure.SetActive(true);
        AfterFigureShown();
        Prefs.Write(PrefKeys.NextGrid, 0);
        OnCheckBtnSetting();
        Grid[ShownGrid].SetActive(true);
        AfterGridShown();
        ShowTaskIcon();
        StartRoutine(LoadTask());
        AfterStartUp();
    }

    /// <summary>Makes this the stage's class-level instance.</summary>
    protected abstract void Register();

    protected virtual void AfterFigureShown() { }
    protected virtual void AfterGridShown() { }
    protected virtual void AfterStartUp() { }

    /// <summary>The progress hints: the bar grows in and fills, then the second hint grows.</summary>
    public IEnumerator LoadTask()
    {
        yield return new WaitForSeconds(1);
        Tweens.Scale(working1, 1f, 0.5f);
        working1.GetChild(1).SetActive(true);
        Tweens.Fill(Fillmage, ProgressFill, 0.5f);
        yield return new WaitForSeconds(0.5);
        Tweens.Scale(working2, 1.4f, 0.5f);
    }

    public void ClickNext()
    {
        if (ShownGrid <= LastCategory) Prefs.Write(PrefKeys.NextGrid, ShownGrid + 1);
        ShowOnlyGrid(ShownGrid);
        if (ShownGrid <= LastCategory) ShowTaskIcon();
        OnCheckBtnSetting();
        NextHide();
    }

    public void ClickBack()
    {
        if (ShownGrid > 0) Prefs.Write(PrefKeys.NextGrid, ShownGrid - 1);
        ShowOnlyGrid(ShownGrid);
        ShowTaskIcon();
        OnCheckBtnSetting();
    }

    public void OnCheckBtnSetting()
    {
        if (ShownGrid != 0)
        {
            NextPulse();
            Previos.SetActive(true);
        }
        else
        {
            NextHide();
            Previos.SetActive(false);
        }
    }

    /// <summary>
    /// Next shows and pulses. An earlier pulse is stopped first: pulses piled up by several picks would
    /// each loop from their own start and make the button shudder.
    /// </summary>
    public void NextPulse()
    {
        Tweens.Kill(Next);
        Next.SetActive(true);
        Tweens.Scale(Next, 1f, 1f).SetEase(Ease.InOutCirc).OnComplete(() =>
            Tweens.Scale(Next, 0.9f, 0.6f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo));
    }

    /// <summary>Next goes away until the player picks or crosses in the grid shown.</summary>
    public void NextHide()
    {
        Next.SetActive(false);
        Tweens.Kill(Next);
        Next.LocalScale = System.Numerics.Vector3.Zero;
    }

    /// <summary>Moves and scales the girl's figure for a category: local Y and uniform scale over 0.5 s.</summary>
    public void Frame(float localY, float scale)
    {
        Tweens.LocalMoveY(Figure, localY, 0.5f);
        Tweens.Scale(Figure, scale, 0.5f);
    }

    /// <summary>The springy punch the girl gives at every pick.</summary>
    public void PunchFigure() => Tweens.PunchScale(Figure, new System.Numerics.Vector3(0.2f, 0.2f, 0f), 0.2f, 10, 1f);

    public void ClickSound() => SoundManager.Instance?.ClickPlay();

    public void ClickNextSound() => SoundManager.Instance?.ClickNext();

    public void CheckSetting() => PanelAnimations.OpenPanel(Seettintbn, setting_panel);

    public void Settingcross() => PanelAnimations.ClosePanel(Cross_btn, setting_panel);

    public void showInt()
    {
        if (AdsManager.instance != null) AdsManager.instance.ShowAdmobInterstitial();
    }

    private void ShowOnlyGrid(int shown)
    {
        foreach (var g in Grid) g.SetActive(false);
        Grid[shown].SetActive(true);
    }

    private void ShowTaskIcon()
    {
        var icon = taskIcon.RequireComponent<Image>();
        icon.Sprite = iconSprite[ShownGrid];
        icon.SetNativeSize();
    }
}
