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

    public static void resetForTests()
    {
        isInitialized = false;
        InterstitialAd.loadRequests = 0;
        RewardedAd.loadRequests = 0;
    }
}

/// <summary>What a load asks for: the targeting keywords.</summary>
public sealed class AdRequest
{
    public readonly List<string> Keywords = new();
}

/// <summary>The value of one paid impression.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);

public readonly record struct Reward(string Type, double Amount);

public sealed class AdError(string message)
{
    public string GetMessage() => message;
    public override string ToString() => message;
}

public sealed class ResponseInfo(string responseId, string unitId)
{
    public override string ToString() => $"{{ ResponseId: {responseId}, AdUnit: {unitId}, Adapter: HouseAd }}";
}

/// <summary>A full-screen ad of the network: loaded once, shown once.</summary>
public abstract class FullScreenAd
{
    private readonly string unitId;
    private readonly ResponseInfo responseInfo;
    private bool shown;
    private bool destroyed;

    protected FullScreenAd(string unitId)
    {
        this.unitId = unitId;
        responseInfo = new ResponseInfo(MobileAds.settings.random.Next().ToString("x8", System.Globalization.CultureInfo.InvariantCulture), unitId);
    }

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;
    public event Action<AdValue>? OnAdPaid;

    public ResponseInfo GetResponseInfo() => responseInfo;

    public bool CanShowAd() => !shown && !destroyed;

    public void Destroy() => destroyed = true;

    protected void show(bool rewarded, Action? onUserEarnedReward)
    {
        if (!CanShowAd())
        {
            var why = new AdError(destroyed ? "The ad was destroyed." : "The ad has already been shown.");
            AdSdkHost.after(0, () => OnAdFullScreenContentFailed?.Invoke(why));
            return;
        }
        // Spent from the moment it is asked to show, even if it waits for another ad to close first.
        shown = true;
        FullScreenAdView.whenFree(() => present(rewarded, onUserEarnedReward));
    }

    private void present(bool rewarded, Action? onUserEarnedReward)
    {
        if (destroyed)
        {
            AdSdkHost.after(0, () => OnAdFullScreenContentFailed?.Invoke(new AdError("The ad was destroyed.")));
            return;
        }
        if (FullScreenAdView.open("AdMob", rewarded, MobileAds.settings, onUserEarnedReward, _ => OnAdFullScreenContentClosed?.Invoke()) is null)
        {
            // Another ad took the screen in the same frame: wait for that one too.
            FullScreenAdView.whenFree(() => present(rewarded, onUserEarnedReward));
            return;
        }
        OnAdFullScreenContentOpened?.Invoke();
        // The impression is counted (and paid) as the ad appears.
        OnAdPaid?.Invoke(new AdValue(1000 + MobileAds.settings.random.Next(9000), "USD"));
    }

    /// <summary>A load answered after the network's latency with an ad or an error, never both.</summary>
    protected static void load<T>(string unitId, AdRequest request, Func<T> make, Action<T?, AdError?> callback) where T : FullScreenAd
    {
        var settings = MobileAds.settings;
        AdSdkHost.after(settings.latency, () =>
        {
            var failure = string.IsNullOrEmpty(unitId) ? "Invalid ad unit id." : settings.decideLoad();
            if (failure is null) callback(make(), null);
            else callback(null, new AdError(failure));
        });
    }

    public override string ToString() => $"{GetType().Name} {unitId}";
}

public sealed class InterstitialAd : FullScreenAd
{
    private InterstitialAd(string unitId) : base(unitId) { }

    /// <summary>Loads asked of the network so far (what its server would have counted).</summary>
    public static int loadRequests { get; internal set; }

    public static void Load(string unitId, AdRequest request, Action<InterstitialAd?, AdError?> callback)
    {
        loadRequests++;
        load(unitId, request, () => new InterstitialAd(unitId), callback);
    }

    public void Show() => show(false, null);
}

public sealed class RewardedAd : FullScreenAd
{
    private RewardedAd(string unitId) : base(unitId) { }

    public static int loadRequests { get; internal set; }

    public static void Load(string unitId, AdRequest request, Action<RewardedAd?, AdError?> callback)
    {
        loadRequests++;
        load(unitId, request, () => new RewardedAd(unitId), callback);
    }

    /// <summary>The reward callback runs when the video has played to its end, while it is still on screen.</summary>
    public void Show(Action<Reward> onUserEarnedReward) => show(true, () => onUserEarnedReward(new Reward("revive", 1)));
}

public enum AdSize
{
    Banner = 0,
}

public enum AdPosition
{
    Bottom = 0,
}

/// <summary>A banner view at the bottom of the window; it appears when its ad has loaded.</summary>
public sealed class BannerView
{
    private readonly string unitId;
    private BannerStrip? strip;
    private bool destroyed;
    private bool hidden;

    public BannerView(string unitId, AdSize size, AdPosition position) => this.unitId = unitId;

    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;
    public event Action<AdValue>? OnAdPaid;

    public void LoadAd(AdRequest request)
    {
        var settings = MobileAds.settings;
        AdSdkHost.after(settings.latency, () =>
        {
            if (destroyed) return;
            var failure = string.IsNullOrEmpty(unitId) ? "Invalid ad unit id." : settings.decideLoad();
            if (failure is not null)
            {
                OnBannerAdLoadFailed?.Invoke(new AdError(failure));
                return;
            }
            strip ??= BannerStrip.create("AdMob", settings, () => OnAdPaid?.Invoke(new AdValue(100 + settings.random.Next(900), "USD")));
            OnBannerAdLoaded?.Invoke();
            if (!hidden) strip.show();
        });
    }

    public void Show()
    {
        hidden = false;
        strip?.show();
    }

    public void Hide()
    {
        hidden = true;
        strip?.hide();
    }

    public bool isVisible => strip is not null && strip.IsAlive() && strip.isVisible;

    public void Destroy()
    {
        destroyed = true;
        strip?.destroy();
        strip = null;
    }
}
