namespace BubbleBloom.Content.Ads;

/// <summary>How the game's ads are set up for a run.</summary>
public sealed record AdSettings
{
    /// <summary>"house" (house ads), "fail" (every load fails) or "off" (nothing served, no consent form).</summary>
    public string Mode { get; init; } = "house";
    /// <summary>Test units (marked "Test ad"; analytics events are not sent) instead of the live ones.</summary>
    public bool TestUnits { get; init; }
    /// <summary>Whether the network's worker really waits its delays (the window) or keeps them in game time only (headless).</summary>
    public bool RealDelays { get; init; }
    public bool ResetConsent { get; init; }
}
