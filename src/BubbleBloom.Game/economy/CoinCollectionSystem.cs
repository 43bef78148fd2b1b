using System.Collections;
using System.Globalization;
using System.Numerics;
using BubbleBloom.Game.Ads;
using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Economy;

/// <summary>
/// The coin wallet: keeps the saved balance, shows it in the counter, grants the starter coins once,
/// and carries out every award and spend. The balance is decided and saved in full the moment an
/// award or spend is made; the show that follows (flying coins, a counter that runs one coin at a
/// time, a floating signed label that rises, lingers and fades) only shows it, so a scene change or
/// a kill in the middle of a show loses nothing and pays nothing twice.
/// </summary>
public sealed class CoinCollectionSystem : Component
{
    public static CoinCollectionSystem? instance;

    public static readonly Rgba AwardColor = new(0.13333334f, 0.6901961f, 0.07450981f, 0f);
    public static readonly Rgba SpendColor = new(0.5686275f, 0.007843138f, 0.007843138f, 0f);

    /// <summary>How far below the first one a second label shown at the same time floats.</summary>
    public const float LabelSpacing = 70f;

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
    // The decided balance: always what is saved under "CurrentCoinAmount".
    private int currentCoin;
    // What the counter shows; it runs towards the decided balance.
    private int shownCoin;
    private int runningCounts;
    private bool isAdding;
    private int PassAmount;

    // Each show keeps its own amount: counts and labels are taken in the order the shows were made.
    private readonly Queue<int> countsToRun = new();
    private readonly Queue<(int Amount, bool Added)> labelsToShow = new();
    private readonly Queue<GameObject> labelsToFade = new();
    // Labels in use; a show that starts while another's label is still up gets a label of its own.
    private readonly List<GameObject> labels = new();
    private readonly HashSet<GameObject> busyLabels = new();

    /// <summary>The decided balance, every award and spend made so far included.</summary>
    public int Balance => currentCoin;

    /// <summary>The number the counter shows now.</summary>
    public int ShownBalance => shownCoin;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        if (Prefs.Read(PrefKeys.StarterCoinGiven) == 0)
        {
            using (Prefs.Batch())
            {
                Prefs.Write(PrefKeys.StarterCoinGiven, 1);
                Prefs.Write(PrefKeys.CurrentCoinAmount, coinGivenToUseAtStart);
            }
        }
        // Any value other than 0 means the grant was made: the saved balance is the player's.
        currentCoin = Prefs.Read(PrefKeys.CurrentCoinAmount);
        shownCoin = currentCoin;
        ShowBalance();
        previousPosition = amountAddOrSubractText.LocalPosition;
        labels.Add(amountAddOrSubractText);
    }

    /// <summary>
    /// Awards (<paramref name="isAdded"/> true) or spends <paramref name="amount"/> coins: the new balance is
    /// saved at once, then the show plays. A spend that the balance does not cover is refused (ask
    /// <see cref="CheckAmount"/> first); an award that would pass the largest balance fills it up to there.
    /// </summary>
    public void ShowOnDisplay(int amount, bool isAdded)
    {
        if (amount < 0)
        {
            Log.Warning($"A coin {(isAdded ? "award" : "spend")} of {amount} was ignored: amounts are never negative.");
            return;
        }
        if (!isAdded && !CheckAmount(amount))
        {
            Log.Warning($"A spend of {amount} coins was refused: the balance is {currentCoin}.");
            return;
        }
        var next = isAdded ? Math.Min((long)currentCoin + amount, int.MaxValue) : (long)currentCoin - amount;
        var change = (int)(next - currentCoin);
        currentCoin = (int)next;
        Prefs.Write(PrefKeys.CurrentCoinAmount, currentCoin);
        Show(amount, isAdded, change);
    }

    /// <summary>
    /// Pays an award into the saved balance now and shows nothing yet: for a prize decided before its
    /// show (the contest's win); <see cref="ShowPaid"/> plays the show later. Returns what was added.
    /// </summary>
    public int Pay(int amount)
    {
        if (amount <= 0) return 0;
        var next = Math.Min((long)currentCoin + amount, int.MaxValue);
        var change = (int)(next - currentCoin);
        currentCoin = (int)next;
        Prefs.Write(PrefKeys.CurrentCoinAmount, currentCoin);
        return change;
    }

    /// <summary>Plays the show of an award already paid with <see cref="Pay"/>: the coins fly, the label rises, the counter counts.</summary>
    public void ShowPaid(int amount, int change)
    {
        if (amount <= 0) return;
        Show(amount, true, change);
    }

    private void Show(int amount, bool isAdded, int change)
    {
        isAdding = isAdded;
        PassAmount = amount;
        countsToRun.Enqueue(change);
        labelsToShow.Enqueue((amount, isAdded));
        coinPS.SetActive(true);
        coinPS.GetComponent<ParticleEffect>()?.Play();
        Invoke(isAdded ? nameof(StartSmoothAddCoins) : nameof(StartSmoothSubtractCoins), 1f);
        Invoke(nameof(DelayCoins), coinFlightTime);
    }

    /// <summary>Whether the balance, with every award and spend already made, covers <paramref name="amount"/>.</summary>
    public bool CheckAmount(int amount) => currentCoin >= amount;

    public void StartSmoothAddCoins() => StartRoutine(SmoothAddCoins(NextCount()));

    public void StartSmoothSubtractCoins() => StartRoutine(SmoothSubtractCoins(-NextCount()));

    /// <summary>Runs the counter up by <paramref name="amount"/>, one coin each 0.02 s.</summary>
    public IEnumerator SmoothAddCoins(int amount) => Count(amount);

    /// <summary>Runs the counter down by <paramref name="amount"/>, one coin each 0.02 s.</summary>
    public IEnumerator SmoothSubtractCoins(int amount) => Count(-amount);

    /// <summary>Shows the floating label of the next show whose coins have arrived; the coin effect goes when none is in flight.</summary>
    public void DelayCoins()
    {
        var (amount, added) = labelsToShow.Count > 0 ? labelsToShow.Dequeue() : (PassAmount, isAdding);
        JustAddOrSubractCoin(amount, added, false);
        if (labelsToShow.Count == 0) coinPS.SetActive(false);
    }

    public void JustAddOrSubractCoin(int amount, bool choice, bool singleCoin)
    {
        var labelObject = FreeLabel(out var home);
        busyLabels.Add(labelObject);
        var label = labelObject.GetComponent<TextLabel>()!;
        labelObject.LocalPosition = home;
        label.Text = (choice ? "+ " : "- ") + amount.ToString(CultureInfo.InvariantCulture);
        label.Color = choice ? AwardColor : SpendColor;
        Tweens.Fade(label, 1f, 1f);
        Tweens.LocalMove(labelObject, new Vector3(home.X, home.Y + 50f, 0f), 1f)
            .OnComplete(() =>
            {
                labelsToFade.Enqueue(labelObject);
                Invoke(singleCoin ? nameof(NewFadeOutText) : nameof(FadeOutText), 0.25f);
            });
    }

    public void FadeOutText() => FadeOutLabel();

    public void NewFadeOutText() => FadeOutLabel();

    /// <summary>Changes the balance in memory only: nothing saved, the counter unchanged.</summary>
    public void AddCoins(int amount) => currentCoin = (int)Math.Clamp((long)currentCoin + amount, int.MinValue, int.MaxValue);

    public void SubtractCoins(int amount) => currentCoin = (int)Math.Clamp((long)currentCoin - amount, int.MinValue, int.MaxValue);

    public void showInt()
    {
        if (AdsManager.instance != null) AdsManager.instance.ShowAdmobInterstitial();
    }

    /// <summary>
    /// Pays <paramref name="amount"/> coins into the saved balance with no wallet on screen (up to the
    /// largest balance); a wallet that starts later shows it.
    /// </summary>
    public static void AwardSaved(PreferenceStore prefs, int amount)
    {
        if (amount <= 0) return;
        var next = Math.Min((long)prefs.Read(PrefKeys.CurrentCoinAmount) + amount, int.MaxValue);
        prefs.Write(PrefKeys.CurrentCoinAmount, (int)next);
    }

    private int NextCount() => countsToRun.Count > 0 ? countsToRun.Dequeue() : 0;

    private IEnumerator Count(int change)
    {
        runningCounts++;
        try
        {
            var step = Math.Sign(change);
            for (var left = Math.Abs((long)change); left > 0; left--)
            {
                shownCoin += step;
                ShowBalance();
                yield return new WaitForSeconds(0.02);
            }
        }
        finally
        {
            runningCounts--;
            // When every count has run, the counter shows the balance exactly.
            if (runningCounts == 0 && countsToRun.Count == 0 && shownCoin != currentCoin)
            {
                shownCoin = currentCoin;
                ShowBalance();
            }
        }
    }

    private GameObject FreeLabel(out Vector3 home)
    {
        for (var i = 0; i < labels.Count; i++)
        {
            if (busyLabels.Contains(labels[i])) continue;
            home = LabelHome(i);
            return labels[i];
        }
        var original = amountAddOrSubractText;
        var copy = World.CreateObject(original.Name + "_" + labels.Count, original.Parent);
        copy.SetSiblingIndex(original.SiblingIndex + labels.Count);
        copy.LocalScale = original.LocalScale;
        var from = original.GetComponent<TextLabel>()!;
        var to = copy.AddComponent<TextLabel>();
        to.FontSize = from.FontSize;
        to.Bold = from.Bold;
        to.Align = from.Align;
        to.Size = from.Size;
        to.Outline = from.Outline;
        to.OutlineWidth = from.OutlineWidth;
        to.Color = from.Color with { A = 0f };
        home = LabelHome(labels.Count);
        labels.Add(copy);
        return copy;
    }

    private Vector3 LabelHome(int slot) => previousPosition with { Y = previousPosition.Y - slot * LabelSpacing };

    private void FadeOutLabel()
    {
        var labelObject = labelsToFade.Count > 0 ? labelsToFade.Dequeue() : amountAddOrSubractText;
        var slot = Math.Max(0, labels.IndexOf(labelObject));
        var label = labelObject.GetComponent<TextLabel>()!;
        Tweens.Fade(label, 0f, 1f).OnComplete(() =>
        {
            labelObject.LocalPosition = LabelHome(slot);
            busyLabels.Remove(labelObject);
        });
    }

    private void ShowBalance()
    {
        var counter = coinTextObject.GetComponent<TextLabel>();
        if (counter != null) counter.Text = shownCoin.ToString(CultureInfo.InvariantCulture);
    }
}
