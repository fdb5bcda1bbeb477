using Quillmar;

/// <summary>How screens ask for ads: no interstitial for an ad-free player, and a rewarded result as success or failure.</summary>
public static class AdHelper
{
    public const string TOAST_NO_ADS = "No more ads are available, please try again later!";
    public const float TOAST_NO_ADS_LIFETIME = 1.5f;

    /// <summary>Calls <paramref name="finishCallback"/> exactly once: when the interstitial has finished, or at once when none is shown.</summary>
    public static void showInterstitialAdValidated(Action? finishCallback)
    {
        var ready = AdManager.isInterstitialAdReady();
        if (ready && !IapHelper.isAdFree)
        {
            AdManager.showInterstitialAd(finishCallback, null);
            return;
        }
        finishCallback?.Invoke();
        if (!ready && !IapHelper.isAdFree) AdManager.loadInterstitialAd();
    }

    /// <summary>With no video ready: the toast, and neither action (the asking popup stays open).</summary>
    public static void showRewardedVideoValidated(string itemId, Action? onSuccess, Action? onFailed)
    {
        if (!AdManager.isRewardedAdReady())
        {
            CanvasGlobal.showToast(TOAST_NO_ADS, TOAST_NO_ADS_LIFETIME);
            return;
        }
        AdManager.showRewardedVideo(success =>
        {
            if (success) onSuccess?.Invoke();
            else onFailed?.Invoke();
        });
    }
}
