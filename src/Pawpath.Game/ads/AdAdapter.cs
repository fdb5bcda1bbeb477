/*
 * Defines what the manager asks of an ad network for each format: register a callback, load,
 * report readiness, show. The outcome comes back through that callback as an AdStatus, not as a
 * return value. One object may serve several formats, so each format has its own callback.
 */
namespace Quillmar
{
    /// <summary>One ad network behind the small contract the manager drives; the base does nothing and is never ready.</summary>
    public abstract class AdAdapter
    {
        public Action<AdStatus, string?>? interstitialCallback;
        public Action<AdStatus, string?>? rewardedCallback;
        public Action<AdStatus, string?>? bannerCallback;
        public Action<AdStatus, string?>? appOpenCallback;

        /// <summary>
        /// Drops the callbacks, so a null-checked report made later reaches no one. An override
        /// that holds ads must release them itself.
        /// </summary>
        public virtual void destroy()
        {
            interstitialCallback = null;
            rewardedCallback = null;
            bannerCallback = null;
            appOpenCallback = null;
        }

        public virtual void initInterstitial(Action<AdStatus, string?>? interstitialCallback) => this.interstitialCallback = interstitialCallback;
        public virtual bool isInterstitialReady() => false;
        public virtual void loadInterstitial() { }
        public virtual void showInterstitial() { }
        public virtual void initRewarded(Action<AdStatus, string?>? rewardedCallback) => this.rewardedCallback = rewardedCallback;
        public virtual bool isRewardedReady() => false;
        public virtual void loadRewarded() { }
        public virtual void showRewarded() { }
        public virtual void displayBanner() { }
        public virtual void hideBanner() { }
        public virtual void initBanner(Action<AdStatus, string?>? bannerCallback) => this.bannerCallback = bannerCallback;
        public virtual void loadAndShowBanner() { }
        public virtual void initAppOpen(Action<AdStatus, string?>? appOpenCallback) => this.appOpenCallback = appOpenCallback;
        public virtual bool isAppOpenReady() => false;
        public virtual void loadAppOpen() { }
        public virtual void showAppOpen() { }
        /// <summary>
        /// AdManager.showAppOpenAd calls this overload, so an adapter with app-open ads has to
        /// override it.
        /// </summary>
        public virtual void showAppOpen(float timeout) { }
    }
}
