/*
 * Drives three ad formats through one SDK and turns its listener calls into AdStatus reports. The
 * first init call for any format starts the SDK; once that completes, the interstitial and the
 * rewarded video are requested. Load and show answers come back to this object with a placement
 * id, which picks the callback to run, and a completed or skipped show requests the next ad of its
 * kind. Banners go another way: their load answers arrive through per-request options and are
 * handled in routines run by AdManager.
 */
using System.Collections;
using Pawpath.Engine;
using Pawpath.Platform.Ads.Second;

namespace Quillmar
{
    /// <summary>The second network: its interstitial counts as ready once the SDK is up, its video once loaded; it loads again after every show by itself.</summary>
    public class SecondNetworkAdapter : AdAdapter, IInitializationListener, ILoadListener, IShowListener
    {
        public const string interstitialPlacement = "Interstitial_Android";
        public const string rewardedPlacement = "Rewarded_Android";
        public const string bannerPlacement = "Banner_Android";
        /// <summary>
        /// Sent as the message with ShowFailed when a video is skipped, so a receiver can tell that
        /// from a real show failure, which carries the SDK's own text.
        /// </summary>
        public const string SKIPPED = "Skipped";

        public static string gameId => AdSettings.secondNetworkGameId;

        public bool isInited;
        /// <summary>
        /// True from a video request until its load or failure answer; loadRewarded ignores calls
        /// in between.
        /// </summary>
        private bool isLoadingRewarded;

        public void initialize()
        {
            if (!Advertisement.isInitialized) Advertisement.Initialize(gameId, false, this);
        }

        public override void initInterstitial(Action<AdStatus, string?>? interstitialCallback)
        {
            base.initInterstitial(interstitialCallback);
            startOnce();
        }

        public override void initRewarded(Action<AdStatus, string?>? rewardedCallback)
        {
            base.initRewarded(rewardedCallback);
            startOnce();
        }

        public override void initBanner(Action<AdStatus, string?>? bannerCallback)
        {
            base.initBanner(bannerCallback);
            startOnce();
        }

        /// <summary>
        /// All three formats share one SDK start, so only the first init call gets past the flag.
        /// The flag means the start was requested, not that the SDK is up; the ready checks ask
        /// Advertisement for that.
        /// </summary>
        private void startOnce()
        {
            if (isInited) return;
            isInited = true;
            initialize();
        }

        public void OnInitializationComplete()
        {
            loadInterstitial();
            loadRewarded();
        }

        public void OnInitializationFailed(InitializationError error, string message) => Log.Warning($"Second network: initialization failed ({error}): {message}");

        public override void loadInterstitial() => Advertisement.Load(interstitialPlacement, this);

        public override void loadRewarded()
        {
            // The end of a show and the manager both ask for the next video: one request serves both.
            if (isLoadingRewarded) return;
            // Set before the request, so an answer arriving during the Load call clears it and is
            // not overwritten afterwards.
            isLoadingRewarded = true;
            Advertisement.Load(rewardedPlacement, this);
        }

        // The network answers a show of a placement that has not loaded with a show failure, so for the interstitial
        // "ready" only means "started": a failed show just runs its finish action.
        public override bool isInterstitialReady() => Advertisement.isInitialized;

        // A video is offered to the player (more time, say) only once one is there to play.
        public override bool isRewardedReady() => Advertisement.isInitialized && Advertisement.isLoaded(rewardedPlacement);

        public override void showInterstitial() => Advertisement.Show(interstitialPlacement, this);

        public override void showRewarded() => Advertisement.Show(rewardedPlacement, this);

        public void OnAdLoaded(string placementId)
        {
            // Cleared before the callback runs, so a handler that asks for another video is not
            // turned away.
            if (placementId == rewardedPlacement) isLoadingRewarded = false;
            if (placementId == interstitialPlacement) interstitialCallback?.Invoke(AdStatus.LoadSucceeded, null);
            else if (placementId == rewardedPlacement) rewardedCallback?.Invoke(AdStatus.LoadSucceeded, null);
        }

        public void OnAdFailedToLoad(string placementId, LoadError error, string message)
        {
            // As with a successful load, the flag goes first: a retry made from inside the
            // callback would otherwise be dropped.
            if (placementId == rewardedPlacement) isLoadingRewarded = false;
            callbackOf(placementId)?.Invoke(AdStatus.LoadFailed, message);
        }

        public void OnShowFailure(string placementId, ShowError error, string message) => callbackOf(placementId)?.Invoke(AdStatus.ShowFailed, message);

        public void OnShowStart(string placementId) { }

        public void OnShowClick(string placementId) { }

        public void OnShowComplete(string placementId, ShowCompletionState state)
        {
            // Any other state ends here, with no report and no new request.
            if (state != ShowCompletionState.Completed && state != ShowCompletionState.Skipped) return;
            if (placementId == interstitialPlacement)
            {
                // Completed and skipped interstitials are reported alike, since no reward depends
                // on the difference.
                interstitialCallback?.Invoke(AdStatus.Closed, null);
                loadInterstitial();
            }
            else if (placementId == rewardedPlacement)
            {
                // A watched video is over too: the close after the reward lets the manager clear the pause.
                if (state == ShowCompletionState.Completed)
                {
                    // A completed video reports Rewarded, then Closed; a skipped one reports only
                    // ShowFailed with SKIPPED, so no reward is announced.
                    rewardedCallback?.Invoke(AdStatus.Rewarded, null);
                    rewardedCallback?.Invoke(AdStatus.Closed, null);
                }
                else rewardedCallback?.Invoke(AdStatus.ShowFailed, SKIPPED);
                // If a callback above already requested the next video, isLoadingRewarded turns
                // this call into a no-op.
                loadRewarded();
            }
        }

        /// <summary>
        /// Gives null for any other placement, the banner's included, so the callers'
        /// null-conditional Invoke does nothing.
        /// </summary>
        private Action<AdStatus, string?>? callbackOf(string placementId) => placementId switch
        {
            interstitialPlacement => interstitialCallback,
            rewardedPlacement => rewardedCallback,
            _ => null,
        };

        public override void loadAndShowBanner()
        {
            Advertisement.Banner.SetPosition(BannerPosition.BottomCenter);
            Advertisement.Banner.Load(bannerPlacement, new BannerLoadOptions
            {
                loadCallback = () => AdManager.instance.StartRoutine(bannerShown()),
                errorCallback = message => AdManager.instance.StartRoutine(bannerFailed(message)),
            });
        }

        /// <summary>
        /// Waits one frame, so the banner is shown and reported from AdManager's routine and not
        /// inside the SDK's load callback.
        /// </summary>
        private IEnumerator bannerShown()
        {
            yield return null;
            Advertisement.Banner.Show(bannerPlacement);
            bannerCallback?.Invoke(AdStatus.ShowSucceeded, null);
        }

        private IEnumerator bannerFailed(string message)
        {
            yield return null;
            bannerCallback?.Invoke(AdStatus.LoadFailed, message);
            // Dropped after the failure is reported, so while it stays null later banner results
            // are reported to no one.
            bannerCallback = null;
        }

        public override void hideBanner() => Advertisement.Banner.Hide();

        public override void displayBanner() => Advertisement.Banner.Show(bannerPlacement);
    }
}
