using Pawpath.Engine;

// A desktop has no AdMob SDK: this is ours, with the few calls the adapter makes, so that the real
// one could take its place. Ads come from the house ad screen; fill, latency and errors from settings.
namespace Pawpath.Platform.Ads.Admob;

public static class MobileAds
{
    public static bool isInitialized { get; private set; }

    public static void Initialize(Action? onInitComplete)
    {
        AdSdkHost.after(0, () =>
        {
            isInitialized = true;
            onInitComplete?.Invoke();
        });
    }

    internal static AdNetworkSettings settings => SimulatedAdNetworks.admob;

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    public static void resetForTests()
    {
        isInitialized = false;
        InterstitialAd.loadRequests = 0;
        RewardedAd.loadRequests = 0;
    }
}
