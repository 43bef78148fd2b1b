using BubbleBloom.Platform;

namespace BubbleBloom.Game.Ads;

/// <summary>
/// The consent step, once per run, a second after it starts: asks the consent service to update what
/// the player agreed to, shows the form when it is required and not yet answered, and tells the ad
/// manager to start ads once consent is settled or not needed. Offline, nothing is asked.
/// </summary>
public sealed class Consent_Form : Component
{
    public bool consentFormShown;

    private IConsentService? consent;

    private IConsentService Consent => consent ??= World.Services.Get<IConsentService>() ?? new NoConsentNeeded();

    protected override void Start() => Invoke(nameof(InitializeConsentForm), 1f);

    public void InitializeConsentForm()
    {
        var debug = new ConsentDebugSettings { DebugGeography = DebugGeography.EEA, TestDeviceHashedIds = new[] { "" } };
        if (!World.Host.NetworkReachable) return;
        var request = new ConsentRequestParameters { TagForUnderAgeOfConsent = false, ConsentDebugSettings = debug };
        Consent.Update(request, error => World.Dispatcher.Enqueue(() => OnConsentInfoUpdated(error), this));
    }

    public void OnConsentInfoUpdated(FormError? error)
    {
        if (error != null)
        {
            InitializeAds();
            Log.Error("Consent update error: " + error.Message);
            return;
        }
        if (Consent.PrivacyOptionsRequirementStatus != PrivacyOptionsRequirementStatus.Required
            || Consent.ConsentStatus == ConsentStatus.Obtained
            || consentFormShown)
        {
            InitializeAds();
            Log.Info("Consent is not required or already obtained.");
            return;
        }
        consentFormShown = true;
        Log.Info("Showing Consent Form...");
        Consent.LoadAndShowConsentFormIfRequired(formError => World.Dispatcher.Enqueue(() => OnFormDismissed(formError), this));
    }

    private void OnFormDismissed(FormError? formError)
    {
        if (formError != null)
        {
            Log.Error("Form error: " + formError.Message);
            return;
        }
        if (Consent.CanRequestAds())
        {
            InitializeAds();
            Log.Info("Consent obtained, ads can be requested.");
        }
    }

    private static void InitializeAds()
    {
        if (AdsManager.instance != null) AdsManager.instance.InitializeMobileAds();
    }

    /// <summary>No consent service set: nothing to ask.</summary>
    private sealed class NoConsentNeeded : IConsentService
    {
        public void Update(ConsentRequestParameters request, Action<FormError?> updated) => updated(null);
        public PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus => PrivacyOptionsRequirementStatus.NotRequired;
        public ConsentStatus ConsentStatus => ConsentStatus.NotRequired;
        public void LoadAndShowConsentFormIfRequired(Action<FormError?> dismissed) => dismissed(null);
        public bool CanRequestAds() => true;
        public void Reset() { }
    }
}
