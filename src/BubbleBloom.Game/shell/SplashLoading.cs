using System.Collections;
using System.Numerics;
using BubbleBloom.Game.Ads;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Shell;

/// <summary>
/// The first screen: fills its bar while the next scene loads held in the background, switches the
/// ad manager on after one second, asks once for the app-open ad when the bar is nearly full, and
/// hands over when it is full.
/// </summary>
public sealed class SplashLoading : Component
{
    public string sceneName = "";
    public Image? slider;
    public GameObject? Title;
    public float Timer = 0.01f;
    public GameObject? adsmaner;

    private bool oneTime = true;
    private SceneLoad? sceneToLoad;

    /// <summary>Divisor of each progress step: the bar gains progress / 110 per step.</summary>
    public const float StepDivisor = 110f;

    protected override void Start()
    {
        slider!.FillAmount = 0;
        StartRoutine(PreLoadScene());
        Tweens.LocalRotate(Title!, new Vector3(0, 0, 7), 1f, RotateMode.Shortest)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo);
        StartRoutine(delaysadsm());
    }

    protected override void Update()
    {
        if (slider != null && slider.FillAmount > 0.9f && AdsManager.instance != null && oneTime)
        {
            oneTime = false;
            AdsManager.instance.ShowAppOpenAd();
        }
    }

    private IEnumerator PreLoadScene() =>
        SceneHandOver.FillAndHandOver(this, sceneName, slider!, StepDivisor, () => new WaitForSeconds(Timer), l => sceneToLoad = l, DeleteExtraAsset);

    private IEnumerator DeleteExtraAsset()
    {
        if (sceneToLoad == null) yield break;
        yield return SceneHandOver.Release(World, sceneName, sceneToLoad);
    }

    private IEnumerator delaysadsm()
    {
        yield return new WaitForSeconds(1f);
        adsmaner?.SetActive(true);
    }

    public void LoadNextScene()
    {
        if (sceneToLoad != null) StartRoutine(DeleteExtraAsset());
    }

    public void CallToNextScene()
    {
        if (sceneToLoad != null) StartRoutine(DeleteExtraAsset());
    }
}
