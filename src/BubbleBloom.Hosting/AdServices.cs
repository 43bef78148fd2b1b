/*
 * Fills a world's service slots from one settings object, before GameApp registers the scenes;
 * mode "off" ends early, after analytics but before consent.
 */
using BubbleBloom.Content.Ads;
using BubbleBloom.Platform;

namespace BubbleBloom.Hosting;

/// <summary>Sets the ad network, the consent service and the analytics client of a world.</summary>
public static class AdServices
{
    public static void Install(GameWorld world, AdSettings settings, int seed)
    {
        world.Services.Set(settings);
        world.Services.Set<IAnalyticsClient>(new LocalAnalytics(world.Host.DataFolder, world.Log, waitForWorker: !settings.RealDelays));
        if (settings.Mode == "off")
        {
            // No consent service is set on this path, so ResetConsent has no effect here.
            world.Services.Set<IAdNetwork>(new NoAdNetwork());
            return;
        }
        // Any word but "off" and "fail" serves ads, "house" included.
        var mode = settings.Mode == "fail" ? HouseAdMode.Fail : HouseAdMode.Serve;
        world.Services.Set<IAdNetwork>(new HouseAdNetwork(world, mode, seed, settings.RealDelays));
        var consent = new HouseConsent(world, world.Host.DataFolder, waitForWorker: !settings.RealDelays);
        if (settings.ResetConsent) consent.Reset();
        world.Services.Set<IConsentService>(consent);
    }
}
