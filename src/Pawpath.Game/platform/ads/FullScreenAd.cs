namespace Pawpath.Platform.Ads.Admob;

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
