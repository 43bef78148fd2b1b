using System.Collections;
using System.Globalization;
using System.Numerics;
using BubbleBloom.Game.Ads;
using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Economy;

/// <summary>
/// The coin wallet: keeps the saved balance, shows it in the counter, grants the starter coins once,
/// and plays every award and spend as a show: flying coins, a counter that runs one coin at a time
/// (each coin saved as it is counted) and a floating signed label that rises, lingers and fades.
/// </summary>
public sealed class CoinCollectionSystem : Component
{
    public static CoinCollectionSystem? instance;

    public static readonly Rgba AwardColor = new(0.13333334f, 0.6901961f, 0.07450981f, 0f);
    public static readonly Rgba SpendColor = new(0.5686275f, 0.007843138f, 0.007843138f, 0f);

    public int coinGivenToUseAtStart;
    public GameObject coinTextObject = null!;
    public GameObject amountAddOrSubractText = null!;
    public GameObject coinPS = null!;

    /// <summary>
    /// Seconds the flying coins take to reach the counter; the floating label follows then
    /// (<see cref="DelayCoins"/>), once for every show.
    /// </summary>
    public float coinFlightTime = 1f;

    private Vector3 previousPosition;
    private int currentCoin;
    private bool isAdding;
    private int PassAmount;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        if (Prefs.Read(PrefKeys.StarterCoinGiven) == 0)
        {
            Prefs.Write(PrefKeys.StarterCoinGiven, 1);
            Prefs.Write(PrefKeys.CurrentCoinAmount, coinGivenToUseAtStart);
        }
        // Any value other than 0 means the grant was made: the saved balance is the player's.
        currentCoin = Prefs.Read(PrefKeys.CurrentCoinAmount);
        ShowBalance();
        previousPosition = amountAddOrSubractText.LocalPosition;
    }

    /// <summary>Awards (<paramref name="isAdded"/> true) or spends <paramref name="amount"/> coins with the whole show. Never refuses a spend: ask <see cref="CheckAmount"/> first.</summary>
    public void ShowOnDisplay(int amount, bool isAdded)
    {
        isAdding = isAdded;
        PassAmount = amount;
        coinPS.SetActive(true);
        coinPS.GetComponent<ParticleEffect>()?.Play();
        Invoke(isAdded ? nameof(StartSmoothAddCoins) : nameof(StartSmoothSubtractCoins), 1f);
        Invoke(nameof(DelayCoins), coinFlightTime);
    }

    /// <summary>Whether the balance in memory (coins still to be counted not included) covers <paramref name="amount"/>.</summary>
    public bool CheckAmount(int amount) => currentCoin >= amount;

    public void StartSmoothAddCoins() => StartRoutine(SmoothAddCoins(PassAmount));

    public void StartSmoothSubtractCoins() => StartRoutine(SmoothSubtractCoins(PassAmount));

    public IEnumerator SmoothAddCoins(int amount)
    {
        var target = currentCoin + amount;
        while (currentCoin < target)
        {
            currentCoin++;
            SaveAndShow();
            yield return new WaitForSeconds(0.02);
        }
    }

    public IEnumerator SmoothSubtractCoins(int amount)
    {
        var target = currentCoin - amount;
        while (target < currentCoin)
        {
            currentCoin--;
            SaveAndShow();
            yield return new WaitForSeconds(0.02);
        }
    }

    /// <summary>Shows the floating label of the last show and puts the coin effect away.</summary>
    public void DelayCoins()
    {
        JustAddOrSubractCoin(PassAmount, isAdding, false);
        coinPS.SetActive(false);
    }

    public void JustAddOrSubractCoin(int amount, bool choice, bool singleCoin)
    {
        var label = amountAddOrSubractText.GetComponent<TextLabel>()!;
        amountAddOrSubractText.LocalPosition = previousPosition;
        label.Text = (choice ? "+ " : "- ") + amount.ToString(CultureInfo.InvariantCulture);
        label.Color = choice ? AwardColor : SpendColor;
        Tweens.Fade(label, 1f, 1f);
        Tweens.LocalMove(amountAddOrSubractText, new Vector3(previousPosition.X, previousPosition.Y + 50f, 0f), 1f)
            .OnComplete(() => Invoke(singleCoin ? nameof(NewFadeOutText) : nameof(FadeOutText), 0.25f));
    }

    public void FadeOutText() => FadeOutLabel();

    public void NewFadeOutText() => FadeOutLabel();

    /// <summary>Changes the balance in memory only: nothing saved, the counter unchanged.</summary>
    public void AddCoins(int amount) => currentCoin += amount;

    public void SubtractCoins(int amount) => currentCoin -= amount;

    public void showInt()
    {
        if (AdsManager.instance != null) AdsManager.instance.ShowAdmobInterstitial();
    }

    private void FadeOutLabel()
    {
        var label = amountAddOrSubractText.GetComponent<TextLabel>()!;
        Tweens.Fade(label, 0f, 1f).OnComplete(() => amountAddOrSubractText.LocalPosition = previousPosition);
    }

    private void SaveAndShow()
    {
        Prefs.Write(PrefKeys.CurrentCoinAmount, currentCoin);
        ShowBalance();
    }

    private void ShowBalance()
    {
        var counter = coinTextObject.GetComponent<TextLabel>();
        if (counter != null) counter.Text = currentCoin.ToString(CultureInfo.InvariantCulture);
    }
}
