namespace BubbleBloom.Platform;

public enum DebugGeography { Disabled, EEA, NotEEA }

public enum PrivacyOptionsRequirementStatus { Unknown, NotRequired, Required }

public enum ConsentStatus { Unknown, NotRequired, Required, Obtained }

public sealed record FormError(string Message);

public sealed class ConsentDebugSettings
{
    public DebugGeography DebugGeography { get; init; }
    public IReadOnlyList<string> TestDeviceHashedIds { get; init; } = Array.Empty<string>();
}

public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; init; }
    public ConsentDebugSettings? ConsentDebugSettings { get; init; }
}

/// <summary>The consent step's service: what the player agreed to, and the form that asks. Callbacks may come on any thread.</summary>
public interface IConsentService
{
    void Update(ConsentRequestParameters request, Action<FormError?> updated);
    PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus { get; }
    ConsentStatus ConsentStatus { get; }
    void LoadAndShowConsentFormIfRequired(Action<FormError?> dismissed);
    bool CanRequestAds();
    /// <summary>Forgets the player's choice: the form asks again.</summary>
    void Reset();
}
