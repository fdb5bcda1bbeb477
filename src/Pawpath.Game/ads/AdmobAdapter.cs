/*
 * Drives Admob interstitial, rewarded and banner ads from one object and turns the library's
 * events into AdStatus reports for the manager. Load methods apply the paid cap and request an ad
 * whose events lead back to the handlers here; an interstitial or rewarded ad that is still ready
 * is reported without a new request. The formats share numPaidEvent, so impressions of one count
 * against the others on the same object. Retiring means reporting LoadFailed and then clearing
 * that format's callback, and the manager answers by moving the format to its next network.
 */
using System.Collections;
using Pawpath.Engine;
using Pawpath.Platform.Ads.Admob;

namespace Quillmar
{
    /// <summary>The first network. It retires itself for a format once more than three paid impressions were counted.</summary>
    public class AdmobAdapter : AdAdapter
    {
        /// <summary>
        /// Compared with &lt;=, so three paid events are within the limit and the fourth,
        /// numPaidEvent = 4, retires a format.
        /// </summary>
        public const int MAX_PAID_EVENT_ALLOWED = 3;
        public const string MAXED_PAID_EVENT = "maxed_paid_event";
        private const float DELAYED_CALL_SECONDS = 0.1f;

        // The application id belongs to the platform's app configuration; the adapter never reads it.
        public const string appId = "ca-app-pub-3940256099942544~3347511713";
        public static string interstitialUnitId => AdSettings.interstitialUnitId;
        public static string rewardedUnitId => AdSettings.rewardedUnitId;
        public static string bannerUnitId => AdSettings.bannerUnitId;

        public BannerView? bannerAgent;
        public InterstitialAd? interstitialAgent;
        public RewardedAd? rewardedAgent;
        public int numPaidEvent;
        private bool isLoadingRewarded;

        public static void startupInit() => MobileAds.Initialize(() => { });

        /// <summary>
        /// Clears the ads of all formats at once, which is why checkToDestroyNoFillAdapter first
        /// makes sure that no other format uses the object.
        /// </summary>
        public override void destroy()
        {
            base.destroy();
            if (bannerAgent is not null)
            {
                bannerAgent.Destroy();
                bannerAgent = null;
            }
            if (interstitialAgent is not null)
            {
                interstitialAgent.Destroy();
                interstitialAgent = null;
            }
            rewardedAgent = null;
        }

        public void delayedCall(Action action) => AdManager.instance.StartRoutine(coutineActionDelayed(DELAYED_CALL_SECONDS, action));

        private static IEnumerator coutineActionDelayed(float seconds, Action action)
        {
            yield return new WaitForSeconds(seconds);
            action();
        }

        private static AdRequest request()
        {
            var r = new AdRequest();
            r.Keywords.Add(AdSettings.keyword);
            return r;
        }

        // Past the cap the format's next answer is "maxed_paid_event"; what the load reports later goes nowhere.
        private void applyPaidEventCap(Func<Action<AdStatus, string?>?> callbackOf, Action clearCallback)
        {
            if (numPaidEvent <= MAX_PAID_EVENT_ALLOWED) return;
            // The delay lets the load method return before the report arrives. callbackOf reads
            // the field when the delay ends, and clearing comes after the report, or the manager
            // would not hear of the failure.
            delayedCall(() =>
            {
                callbackOf()?.Invoke(AdStatus.LoadFailed, MAXED_PAID_EVENT);
                clearCallback();
            });
        }

        // ---- interstitial ----

        public override bool isInterstitialReady() => interstitialAgent is not null && interstitialAgent.CanShowAd();

        public override void loadInterstitial()
        {
            applyPaidEventCap(() => interstitialCallback, () => interstitialCallback = null);
            // An ad still ready is reported as loaded without a request; the manager needs that
            // report to clear isLoadingInterstitial.
            if (isInterstitialReady())
            {
                interstitialCallback?.Invoke(AdStatus.LoadSucceeded, null);
                return;
            }
            if (interstitialAgent is not null)
            {
                interstitialAgent.Destroy();
                interstitialAgent = null;
            }
            InterstitialAd.Load(interstitialUnitId, request(), (ad, error) =>
            {
                if (ad is not null && error is null)
                {
                    Log.Info("Interstitial ad loaded with response : " + ad.GetResponseInfo());
                    interstitialAgent = ad;
                    ad.OnAdFullScreenContentClosed += HandleOnAdClosed;
                    ad.OnAdPaid += HandleOnAdPaidEvent;
                    interstitialCallback?.Invoke(AdStatus.LoadSucceeded, null);
                }
                else interstitialCallback?.Invoke(AdStatus.LoadFailed, null);
            });
        }

        public override void showInterstitial() => interstitialAgent?.Show();

        public void HandleOnAdClosed()
        {
            // Reported while the old ad is still stored, so a listener must not load from inside
            // this report: a new ad delivered at once would be destroyed by the next lines. The
            // manager waits 10 seconds instead.
            interstitialCallback?.Invoke(AdStatus.Closed, null);
            interstitialAgent?.Destroy();
            interstitialAgent = null;
        }

        public void HandleOnAdPaidEvent(AdValue adValue)
        {
            // Counts for interstitial, rewarded and banner ads alike and retires nothing itself;
            // the cap takes effect at a later load, or at once in the banner's handler.
            numPaidEvent += 1;
            Log.Info("ADMOB: OnPaidEvent: numPaidEvent = " + numPaidEvent);
        }

        // ---- rewarded ----

        public override bool isRewardedReady() => rewardedAgent is not null && rewardedAgent.CanShowAd();

        public override void loadRewarded()
        {
            // The close and the manager both ask for the next video: a second request would only race the first.
            if (isLoadingRewarded) return;
            // Comes after the flag check, so a repeated call during a request does not schedule
            // another cap report.
            applyPaidEventCap(() => rewardedCallback, () => rewardedCallback = null);
            if (isRewardedReady())
            {
                rewardedCallback?.Invoke(AdStatus.LoadSucceeded, null);
                return;
            }
            // A rewarded ad is not destroyed: it is simply dropped for the next one.
            rewardedAgent = null;
            // Set before Load, so that a callback running at once clears it afterwards; the other
            // order would leave it true and block later loads.
            isLoadingRewarded = true;
            RewardedAd.Load(rewardedUnitId, request(), (ad, error) =>
            {
                isLoadingRewarded = false;
                if (ad is not null && error is null)
                {
                    rewardedAgent = ad;
                    ad.OnAdFullScreenContentFailed += HandleRewardedAdFailedToShow;
                    ad.OnAdFullScreenContentClosed += HandleRewardedAdClosed;
                    ad.OnAdPaid += HandleOnAdPaidEvent;
                    rewardedCallback?.Invoke(AdStatus.LoadSucceeded, null);
                }
                else rewardedCallback?.Invoke(AdStatus.LoadFailed, null);
            });
        }

        public override void showRewarded() => rewardedAgent?.Show(_ => rewardedCallback?.Invoke(AdStatus.Rewarded, null));

        public void HandleRewardedAdFailedToShow(AdError error) => rewardedCallback?.Invoke(AdStatus.ShowFailed, error.GetMessage());

        // Every show gets its end: the manager turns a close without a reward into "no reward" and clears the pause.
        public void HandleRewardedAdClosed()
        {
            rewardedCallback?.Invoke(AdStatus.Closed, null);
            loadRewarded();
        }

        // ---- banner ----

        public override void loadAndShowBanner()
        {
            applyPaidEventCap(() => bannerCallback, () => bannerCallback = null);
            bannerAgent?.Destroy();
            bannerAgent = new BannerView(bannerUnitId, AdSize.Banner, AdPosition.Bottom);
            bannerAgent.OnBannerAdLoaded += HandleOnBannerAdLoaded;
            bannerAgent.OnBannerAdLoadFailed += HandleOnBannerAdFailedToLoad;
            bannerAgent.OnAdPaid += HandleOnBannerAdPaidEvent;
            bannerAgent.LoadAd(request());
        }

        /// <summary>
        /// A loaded banner is reported as ShowSucceeded, the status on which the manager marks it
        /// as loaded and calls onShow.
        /// </summary>
        public void HandleOnBannerAdLoaded() => bannerCallback?.Invoke(AdStatus.ShowSucceeded, null);

        public void HandleOnBannerAdFailedToLoad(AdError error)
        {
            bannerCallback?.Invoke(AdStatus.LoadFailed, error.GetMessage());
            // Later events from this view then find no callback, so one failure does not move the
            // manager on twice.
            bannerCallback = null;
        }

        public void HandleOnBannerAdPaidEvent(AdValue adValue)
        {
            HandleOnAdPaidEvent(adValue);
            // A banner retires while on display, not at its next load. Interstitial and rewarded
            // impressions count too: after three of those, the banner's first paid event makes 4
            // and hides it.
            if (numPaidEvent <= MAX_PAID_EVENT_ALLOWED) return;
            hideBanner();
            bannerCallback?.Invoke(AdStatus.LoadFailed, MAXED_PAID_EVENT);
            bannerCallback = null;
        }

        public override void hideBanner() => bannerAgent?.Hide();

        public override void displayBanner() => bannerAgent?.Show();
    }
}
