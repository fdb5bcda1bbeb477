// Stand-in: the ad entry points with the ad-free check replace it.
public static class AdHelper
{
    public static void showInterstitialAdValidated(Action finishCallback) => finishCallback();
}
