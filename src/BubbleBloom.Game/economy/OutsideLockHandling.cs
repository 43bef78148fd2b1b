using BubbleBloom.Game.Ads;
using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Economy;

/// <summary>
/// What every lock of a scene shares: the coin price table, the unlock sparkle, the too-few-coins and
/// comes-with-the-daily-reward notices, and the button that earns 100 coins for a rewarded video.
/// </summary>
public sealed class OutsideLockHandling : Component
{
    public static OutsideLockHandling? instance;

    public ParticleEffect unlockPS = null!;
    public GameObject notEnoughCoinPopUp = null!;
    public List<int> randomPoints = new();
    public GameObject dailyUnlockPop = null!;

    // Registered as soon as the scene is live, so that coin locks starting before this component find the price table.
    protected override void Awake() => instance = this;

    protected override void Start() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The handler in use, or the first one in the live scenes when none has registered yet.</summary>
    public static OutsideLockHandling? Find(GameWorld world)
    {
        if (instance != null && !instance.gameObject.IsDestroyed && instance.World == world) return instance;
        foreach (var o in world.AllObjects())
        {
            var found = o.GetComponent<OutsideLockHandling>();
            if (found != null) return instance = found;
        }
        return null;
    }

    public void OkForNotEnough() => PanelAnimations.PanelPopOut(notEnoughCoinPopUp, notEnoughCoinPopUp.GetChild(0));

    public void OkForDailyPopup() => PanelAnimations.PanelPopOut(dailyUnlockPop, dailyUnlockPop.GetChild(0));

    // A bonus already waiting in the ad manager for a reward (tapped while no video was ready): a second
    // tap shows a video again but does not add a second payment for the same reward. A video closed
    // early or never shown takes its payment out of the list, so the next tap offers the bonus afresh.
    public void EarnByReward()
    {
        var ads = AdsManager.instance;
        if (ads == null) return;
        ads.ShowRewardedAD(ads.IsWaitingForReward(Award2XCoins) ? NoBonus : Award2XCoins);
    }

    public void Award2XCoins()
    {
        if (AdsManager.instance != null) AdsManager.instance.HideMediumBannerEvent();
        // The player watched for it: paid into the saved balance even when no wallet is on screen.
        if (CoinCollectionSystem.instance is { } wallet && !wallet.gameObject.IsDestroyed) wallet.ShowOnDisplay(100, true);
        else CoinCollectionSystem.AwardSaved(World.Prefs, 100);
    }

    private static void NoBonus() { }
}
