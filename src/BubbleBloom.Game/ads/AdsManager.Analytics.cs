/*
 * Links the ad manager to the analytics client and its remote configuration. Start calls
 * InitializeFirebase; when the dependency check reports Available, it turns collection on, sets
 * isFirebaseEnable and calls FetchRemoteConfig, which fetches, activates and then stores one flag
 * in showAppOpen. ShowAppOpenRemotely reads that flag when an interstitial closes. The event
 * methods send nothing while ConsentAllowsAds is false, and differ in what else they check.
 */
using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Ads;

/// <summary>
/// The ad manager's analytics half: the client's dependency check, the collection switch, the remote
/// configuration and its one flag (whether an app-open ad follows a closed interstitial), the events,
/// and the first-open marker. The client is the world's <see cref="IAnalyticsClient"/>; every
/// continuation comes back on the main loop.
/// </summary>
public sealed partial class AdsManager
{
    private IAnalyticsClient? analytics;

    /// <summary>
    /// Looked up on first use and then kept, so a client registered after that is not picked up.
    /// </summary>
    private IAnalyticsClient Analytics => analytics ??= World.Services.Get<IAnalyticsClient>() ?? new QuietAnalytics();

    public void InitializeFirebase()
    {
        Task<DependencyStatus> check;
        // Start calls this before InitializeMobileAds, so an exception escaping here would keep
        // the ads from starting.
        try { check = Analytics.CheckAndFixDependenciesAsync(); }
        catch (Exception e)
        {
            Log.Error("Firebase initialization failed: " + e.Message);
            return;
        }
        check.ContinueWithOnMainThread(World.Dispatcher, task =>
        {
            try
            {
                // Reading Result of a failed or cancelled task would throw, so both become
                // UnavailableOther and end in the log below.
                var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
                if (status != DependencyStatus.Available)
                    throw new InvalidOperationException("Firebase initialization failed: " + (task.Exception?.ToString() ?? ""));
                if (!task.IsCompleted || task.IsFaulted) return;
                Log.Info("Firebase Initialized Successfully.");
                Analytics.SetAnalyticsCollectionEnabled(true);
                isFirebaseEnable = true;
                FetchRemoteConfig();
                Log.Info("RemoteConfig.");
            }
            catch (Exception e)
            {
                Log.Error(e.Message);
            }
        }, this);
    }

    public void FetchRemoteConfig()
    {
        Task fetch;
        // An exception thrown at once becomes a failed task, so both kinds of failure take the
        // same continuation.
        try { fetch = Analytics.RemoteConfig.FetchAsync(TimeSpan.Zero); }
        catch (Exception e) { fetch = Task.FromException(e); }
        fetch.ContinueWithOnMainThread(World.Dispatcher, done =>
        {
            if (!done.IsCompleted) return;
            // A failed fetch is only logged: activation and the reading of the flag still follow.
            if (done.IsFaulted) Log.Warning("Remote configuration could not be fetched: " + done.Exception?.GetBaseException().Message);
            try
            {
                Analytics.RemoteConfig.ActivateAsync().ContinueWithOnMainThread(World.Dispatcher, _ =>
                {
                    // The flag is read whatever activation returned, and a value that is no
                    // boolean counts as false.
                    try { showAppOpen = Analytics.RemoteConfig.GetValue(remoteStringName).BooleanValue; }
                    catch (FormatException) { showAppOpen = false; }
                    Log.Info("Remote Config showAppOpen: " + (showAppOpen ? "True" : "False"));
                }, this);
            }
            catch (Exception e)
            {
                Log.Error("Remote Config Fetch failed: " + e.Message);
            }
        }, this);
    }

    public void ShowAppOpenRemotely()
    {
        if (!showAppOpen) return;
        ShowAppOpenAd();
        Log.Info("AppOpentrueHere");
    }

    public void _SendEvent(string _event)
    {
        if (isFirebaseEnable && ConsentAllowsAds) Analytics.LogEvent(_event);
    }

    public void LogEvent(string name)
    {
        // Test ads send nothing through here, while _SendEvent looks at isFirebaseEnable instead
        // of the ad type.
        if (adsType == AdsType.TestAds || !ConsentAllowsAds) return;
        try { Analytics.LogEvent(ReplaceSpacesWithUnderscores(name)); }
        catch (Exception e) { Log.Error("Exception Generated" + e); }
    }

    public void LogAnalyticsEvent(string eventName, string parameterName, string parameterValue)
    {
        if (ConsentAllowsAds) Analytics.LogEvent(eventName, new AnalyticsParameter(parameterName, parameterValue));
    }

    /// <summary>
    /// Swaps each space singly: "Level 1  Done" becomes "Level_1__Done".
    /// </summary>
    public static string ReplaceSpacesWithUnderscores(string inputString) => inputString.Replace(" ", "_", StringComparison.Ordinal);

    /// <summary>
    /// Start writes 0 when the key is missing, so this stays true over later runs until
    /// setFirstOpenFalse writes 1; FirstLaunch is true only in the run that found no key.
    /// </summary>
    public bool isFirstOpen() => Prefs.Read(PrefKeys.firstopen) == 0;

    public void setFirstOpenFalse() => Prefs.Write(PrefKeys.firstopen, 1);

    /// <summary>No client set: ready at once, keeps nothing, every remote value empty.</summary>
    private sealed class QuietAnalytics : IAnalyticsClient, IRemoteConfig
    {
        /// <summary>
        /// Reports Available so that start-up takes its normal path and isFirebaseEnable is set
        /// even without a client.
        /// </summary>
        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);
        public void SetAnalyticsCollectionEnabled(bool enabled) { }
        public void LogEvent(string name, params AnalyticsParameter[] parameters) { }
        public IRemoteConfig RemoteConfig => this;
        public Task FetchAsync(TimeSpan cacheExpiration) => Task.CompletedTask;
        public Task<bool> ActivateAsync() => Task.FromResult(false);
        public ConfigValue GetValue(string key) => new(null);
    }
}
