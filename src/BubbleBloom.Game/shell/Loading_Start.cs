using System.Collections;
using System.Numerics;
using BubbleBloom.Game.Ads;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Shell;

/// <summary>
/// The in-between loading screen a screen switches on to leave for another scene: fills its bar
/// (in real time) while the scene loads held, then hands over; can keep a medium rectangle up.
/// </summary>
public sealed class Loading_Start : Component
{
    public string sceneName = "";
    public Image? slider;
    public GameObject? Title;
    public float Timer = 0.01f;
    public bool Mid;

    private SceneLoad? sceneToLoad;

    /// <summary>Divisor of each progress step: the bar gains progress / 90 per step.</summary>
    public const float StepDivisor = 90f;

    protected override void Start()
    {
        slider!.FillAmount = 0;
        StartRoutine(PreLoadScene());
        Tweens.LocalRotate(Title!, new Vector3(0, 0, 7), 1f, RotateMode.Shortest)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo);
        if (Mid && AdsManager.instance != null) AdsManager.instance.ShowMediumBanner(BannerPosition.Center);
    }

    protected override void OnDisable()
    {
        if (Mid && AdsManager.instance != null) AdsManager.instance.HideMediumBannerEvent();
    }

    private IEnumerator PreLoadScene() =>
        SceneHandOver.FillAndHandOver(this, sceneName, slider!, StepDivisor, () => new WaitForSecondsRealtime(Timer), l => sceneToLoad = l, DeleteExtraAsset, covers: true);

    private IEnumerator DeleteExtraAsset()
    {
        if (sceneToLoad == null) yield break;
        yield return SceneHandOver.Release(World, sceneName, sceneToLoad);
        if (Mid && AdsManager.instance != null) AdsManager.instance.HideMediumBannerEvent();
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
