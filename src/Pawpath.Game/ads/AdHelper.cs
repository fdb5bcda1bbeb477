// Stand-in: the ad entry points with the ad-free check replace it.
public static class AdHelper
{
    public static void showInterstitialAdValidated(Action finishCallback) => finishCallback();

    /// <summary>No ad networks yet: a rewarded video is never shown, so it always fails.</summary>
    public static void showRewardedVideoValidated(string placement, Action? onSuccess, Action? onFailed) => onFailed?.Invoke();
}
