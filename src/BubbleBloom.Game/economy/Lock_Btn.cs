using System.Globalization;
using BubbleBloom.Game.Ads;
using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Economy;

/// <summary>How a lock opens.</summary>
public enum Locking
{
    Reward = 0,
    Inapp = 1,
    daily_reward = 2,
}

/// <summary>
/// A lock laid over an item button (its parent). While it is there the item does not respond; it opens
/// for a rewarded video, a coin price or the daily reward, and stays open for good: the opening is
/// saved under the item button's name. A coin lock draws its price once and keeps it.
/// </summary>
public sealed class Lock_Btn : Component
{
    public Locking GetLocking;

    private string? itemName;
    private Button? itemButton;

    /// <summary>The item button's name, under which the opening is saved.</summary>
    public string ItemName => itemName ??= gameObject.Parent?.Name ?? "";

    protected override void Start()
    {
        if (GetLocking == Locking.Inapp) DrawOrRestorePrice();
        if (Prefs.Read(ItemName) == 1)
        {
            SetItemResponds(true);
            gameObject.Destroy();
        }
        else
        {
            SetItemResponds(false);
        }
    }

    public void ClickLock()
    {
        switch (GetLocking)
        {
            case Locking.daily_reward:
                var notices = OutsideLockHandling.Find(World)!;
                PanelAnimations.PanelPopIn(notices.dailyUnlockPop, notices.dailyUnlockPop.GetChild(0), 0.9f);
                break;
            case Locking.Inapp:
                BuyWithCoins();
                break;
            case Locking.Reward:
                if (AdsManager.instance != null) AdsManager.instance.ShowRewardedAD(AfterAd);
                break;
        }
    }

    /// <summary>Opens the lock: saved, the item responds, the lock goes. Also the reward callback of the video.</summary>
    public void AfterAd()
    {
        Prefs.Write(ItemName, 1);
        SetItemResponds(true);
        gameObject.Destroy();
    }

    public void DisableButton() => gameObject.SetActive(false);

    private void BuyWithCoins()
    {
        Log.Info("In App Call");
        var price = int.Parse(PriceLabel.Text, NumberStyles.Integer, CultureInfo.InvariantCulture);
        var wallet = CoinCollectionSystem.instance!;
        var handling = OutsideLockHandling.Find(World)!;
        if (wallet.CheckAmount(price))
        {
            var own = gameObject.GetComponent<Button>();
            if (own != null) own.Interactable = false;
            // The spend and the opening are saved together: a kill never takes the coins and keeps the lock.
            using (Prefs.Batch())
            {
                wallet.ShowOnDisplay(price, false);
                AfterAd();
            }
            handling.unlockPS.gameObject.Position = gameObject.Position;
            handling.unlockPS.Play();
        }
        else
        {
            PanelAnimations.PanelPopIn(handling.notEnoughCoinPopUp, handling.notEnoughCoinPopUp.GetChild(0));
        }
    }

    private void DrawOrRestorePrice()
    {
        var key = PrefKeys.PointIndex(ItemName);
        var prices = OutsideLockHandling.Find(World)!.randomPoints;
        int index;
        // A saved index outside the table (a hand-edited file) draws a new price rather than leaving the item free.
        if (Prefs.Has(key) && Prefs.Read(key) >= 0 && Prefs.Read(key) < prices.Count)
        {
            index = Prefs.Read(key);
        }
        else
        {
            index = World.Random.Range(0, prices.Count);
            Prefs.Write(key, index);
        }
        PriceLabel.Text = prices[index].ToString(CultureInfo.InvariantCulture);
    }

    private TextLabel PriceLabel => gameObject.GetChild(0).GetChild(0).RequireComponent<TextLabel>();

    // Looked up on first use: a lock in a panel that was never shown can be opened before it starts.
    private void SetItemResponds(bool responds)
    {
        itemButton ??= gameObject.Parent?.GetComponent<Button>();
        if (itemButton != null) itemButton.Interactable = responds;
    }
}
