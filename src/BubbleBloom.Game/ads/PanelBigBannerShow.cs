using BubbleBloom.Platform;

namespace BubbleBloom.Game.Ads;

/// <summary>On a pop-up panel: while it is shown, the medium rectangle takes the place of the two small banners.</summary>
public sealed class PanelBigBannerShow : Component
{
    protected override void OnEnable()
    {
        var ads = AdsManager.instance;
        if (ads == null) return;
        ads.HideBannerAdBottom();
        ads.HideBannerAdTop();
        ads.ShowMediumBanner(BannerPosition.Bottom);
    }

    protected override void OnDisable()
    {
        var ads = AdsManager.instance;
        if (ads == null) return;
        ads.ShowBannerTop();
        ads.ShowBannerBottom();
        ads.HideMediumBannerEvent();
    }
}
