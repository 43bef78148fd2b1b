using BubbleBloom.Platform;

namespace BubbleBloom.Game.Ads;

/// <summary>In a scene: asks for an interstitial when the scene starts.</summary>
public sealed class ShowIntersatialEveryScene : Component
{
    protected override void Start()
    {
        if (AdsManager.instance != null) AdsManager.instance.ShowAdmobInterstitial();
    }
}
