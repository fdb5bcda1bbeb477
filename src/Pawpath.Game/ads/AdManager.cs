/*
 * Serves four ad formats through one component that is kept across scene loads. A format has its
 * own priority, factor and adapter; the init methods turn the current priority digit into an
 * adapter, and formats on the same network share one object. Show methods store the caller's
 * callback and start the ad, the adapter reports an AdStatus to the format's callback method, and
 * routines deliver the outcome afterwards. A full-screen format with nothing ready answers at
 * once. startupInit comes first: its routine sets the priorities and the interstitial and rewarded
 * adapters, without which both formats report not ready.
 */
using System.Collections;
using Pawpath.Engine;

namespace Quillmar
{
    /// <summary>
    /// The one way to ads: picks a network per format by priority, loads, falls back after a failure,
    /// and hands a shown ad's result to its caller a frame later.
    /// </summary>
    public class AdManager : Component
    {
        /// <summary>
        /// Networks to try, read from the last digit leftwards as AdService numbers: 21 gives 1
        /// (Admob) first, then 2 (SecondNetwork), then 0, which ends the search.
        /// </summary>
        public const int DEFAULT_BANNER_PRIORITY = 21;
        public const int DEFAULT_INTERSTITIAL_PRIORITY = 21;
        public const int DEFAULT_REWARDED_PRIORITY = 21;
        public const int DEFAULT_APP_OPEN_PRIORITY = 2;

        private const float INTERSTITIAL_RELOAD_DELAY = 10f;
        private const float REWARDED_RELOAD_DELAY = 5f;
        private const float PAUSING_RESET_AFTER_CLOSE = 0.5f;
        /// <summary>
        /// Time left after a close for the reward report, so a reward that arrives shortly after
        /// the close still counts as success.
        /// </summary>
        private const float REWARD_CHECK_DELAY = 0.2f;
        private const float APP_OPEN_DEFAULT_TIMEOUT = 2f;

        private static AdManager? _instance;
        public Action? bannerAdPresentCallback;
        public bool initialized;
        public string? interstitalServiceName;
        public string? rewardedServiceName;
        public string? bannerServiceName;
        public string? appOpenServiceName;
        public AdAdapter? interstitialAdapter;
        public AdAdapter? rewardedAdapter;
        public AdAdapter? bannerAdapter;
        public AdAdapter? appOpenAdapter;
        public Action? interstitialAdFinishCallback;
        public Action? appOpenFinishCallback;
        /// <summary>
        /// Divisor that selects the current priority digit: 1 for the last digit, multiplied by 10
        /// when an interstitial load fails. Nothing in this class sets it back, so a network given
        /// up for the format stays given up on this manager.
        /// </summary>
        public int interstitialFactor = 1;
        public int rewardedFactor = 1;
        public int bannerFactor = 1;
        public int appOpenFactor = 1;
        public int interstitialPriority;
        public int rewardedPriority;
        public int bannerPriority;
        public int appOpenPriority;
        public bool isLoadingBanner;
        public bool isLoadedBanner;
        public bool isLoadingInterstitial;
        public Action<bool>? rewardedAdFinishCallback;
        /// <summary>
        /// Separates a close after a reward from a close without one. It has to be false when a
        /// video starts, or checkIsGivenReward would not report the missing reward.
        /// </summary>
        public bool isGivenReward;

        /// <summary>
        /// Time.GameTime of the latest interstitial, faked ones included. Being static, it outlives
        /// a replaced manager, and it is 0 before the first show.
        /// </summary>
        public static float lastTimeShowInterstitial { get; set; }

        public static AdManager instance
        {
            get
            {
                // A manager that is no longer alive is replaced by a fresh one with no adapters
                // and with factors back at 1, so startupInit has to run again on the new object.
                if (_instance.IsAlive()) return _instance!;
                var go = new GameObject("AdManager");
                GameObject.DontDestroyOnLoad(go);
                _instance = go.AddComponent<AdManager>();
                return _instance;
            }
        }

        /// <summary>The manager if one was made; asks nothing into being (tests, hooks).</summary>
        public static AdManager? existing => _instance.IsAlive() ? _instance : null;

        protected override void OnDestroy()
        {
            // The comparison keeps an old manager that is destroyed late from clearing the
            // reference to its successor.
            if (_instance == this) _instance = null;
        }

        public void startupInit()
        {
            if (initialized) return;
            // Set before the routine starts, so a second call during its 0.1 second wait does not
            // start another.
            initialized = true;
            StartRoutine(initRoutine());
        }

        private IEnumerator initRoutine()
        {
            yield return new WaitForSeconds(0.1f);
            AdmobAdapter.startupInit();
            // Priorities come before the init calls: with the fields' initial 0 the digit would be
            // 0 and the format would get no adapter.
            interstitialPriority = DEFAULT_INTERSTITIAL_PRIORITY;
            rewardedPriority = DEFAULT_REWARDED_PRIORITY;
            bannerPriority = DEFAULT_BANNER_PRIORITY;
            appOpenPriority = DEFAULT_APP_OPEN_PRIORITY;
            initInterstitialAdapter();
            // Runs second and finds the interstitial's adapter under the same service name, so
            // with both priorities at 21 the two formats share one AdmobAdapter and its paid
            // impression count.
            initRewardedAdapter();
            StartRoutine(loadRewardedAdDelayed());
            StartRoutine(loadInterstitialDelayed());
        }

        // ---- choosing networks -------------------------------------------------------------------

        internal void initInterstitialAdapter()
        {
            // Integer division drops the digits already used and % 10 keeps the next one. For
            // priority 21, factor 1 gives 21 % 10 = 1, factor 10 gives 2 % 10 = 2, and factor 100
            // gives 0, which leaves the format without an adapter.
            var id = interstitialPriority / interstitialFactor % 10;
            if (id <= 0)
            {
                interstitialAdapter = null;
                return;
            }
            var adapter = findAdService(id);
            // A digit with no adapter class, such as 3, leaves interstitialAdapter as it was; on
            // the fallback path that is null, because interstitialLoadFailedRoutine cleared it
            // first.
            if (adapter is null) return;
            interstitialAdapter = adapter;
            interstitalServiceName = ((AdService)id).ToString();
            interstitialAdapter = sharedAdapter(interstitalServiceName, adapter, (rewardedServiceName, rewardedAdapter), (bannerServiceName, bannerAdapter));
            interstitialAdapter.initInterstitial(interstitialCallback);
            Log.Info("\tinter service = " + interstitalServiceName);
        }

        internal void initRewardedAdapter()
        {
            var id = rewardedPriority / rewardedFactor % 10;
            if (id <= 0)
            {
                rewardedAdapter = null;
                return;
            }
            var adapter = findAdService(id);
            if (adapter is null) return;
            rewardedAdapter = adapter;
            rewardedServiceName = ((AdService)id).ToString();
            rewardedAdapter = sharedAdapter(rewardedServiceName, adapter, (interstitalServiceName, interstitialAdapter), (bannerServiceName, bannerAdapter));
            rewardedAdapter.initRewarded(rewardedCallback);
            Log.Info("\trewarded service = " + rewardedServiceName);
        }

        internal void initBannerAdapter()
        {
            var id = bannerPriority / bannerFactor % 10;
            if (id <= 0)
            {
                bannerAdapter = null;
                return;
            }
            var adapter = findAdService(id);
            if (adapter is null) return;
            bannerAdapter = adapter;
            bannerServiceName = ((AdService)id).ToString();
            bannerAdapter = sharedAdapter(bannerServiceName, adapter, (interstitalServiceName, interstitialAdapter), (rewardedServiceName, rewardedAdapter));
            bannerAdapter.initBanner(bannerCallback);
            Log.Info("\tbanner service = " + bannerServiceName);
        }

        internal void initAppOpenAdapter()
        {
            var id = appOpenPriority / appOpenFactor % 10;
            if (id <= 0)
            {
                appOpenAdapter = null;
                return;
            }
            var adapter = findAdService(id);
            if (adapter is null) return;
            appOpenAdapter = adapter;
            appOpenServiceName = ((AdService)id).ToString();
            appOpenAdapter = sharedAdapter(appOpenServiceName, adapter, (interstitalServiceName, interstitialAdapter), (rewardedServiceName, rewardedAdapter), (bannerServiceName, bannerAdapter));
            appOpenAdapter.initAppOpen(appOpenCallback);
            Log.Info("\tapp open service = " + appOpenServiceName);
        }

        /// <summary>One adapter object per network: the first other format already on that network lends its adapter.</summary>
        private static AdAdapter sharedAdapter(string serviceName, AdAdapter fresh, params (string? name, AdAdapter? adapter)[] others)
        {
            // A matching name is not enough: a format that lost its adapter keeps its last service
            // name, so the adapter itself has to be non-null as well.
            foreach (var (name, adapter) in others)
                if (adapter is not null && name == serviceName) return adapter;
            return fresh;
        }

        internal AdAdapter? findAdService(int id) => (AdService)id switch
        {
            AdService.Admob => new AdmobAdapter(),
            AdService.SecondNetwork => new SecondNetworkAdapter(),
            _ => null,
        };

        /// <summary>
        /// Destroys a failed adapter unless another format still uses it. The failing format is
        /// counted too, so this has to run before its field is set to null: a count of one means
        /// nobody else, while two keeps the adapter alive.
        /// </summary>
        internal void checkToDestroyNoFillAdapter(AdAdapter? noFillAdapter)
        {
            if (noFillAdapter is null) return;
            var users = 0;
            if (ReferenceEquals(interstitialAdapter, noFillAdapter)) users++;
            if (ReferenceEquals(rewardedAdapter, noFillAdapter)) users++;
            if (ReferenceEquals(bannerAdapter, noFillAdapter)) users++;
            if (ReferenceEquals(appOpenAdapter, noFillAdapter)) users++;
            if (users <= 1) noFillAdapter.destroy();
        }

        // ---- interstitial --------------------------------------------------------------------------

        public static bool isInterstitialAdReady()
        {
            var m = instance;
            return m.interstitialAdapter is not null && m.interstitialAdapter.isInterstitialReady();
        }

        public static void loadInterstitialAd()
        {
            var m = instance;
            if (m.interstitialAdapter is null || m.isLoadingInterstitial) return;
            m.isLoadingInterstitial = true;
            m.interstitialAdapter.loadInterstitial();
        }

        public static void showInterstitialAd(Action? finishCallback, AdShowingExtension? extension = null)
        {
            var m = instance;
            // The faked path skips the readiness check and the pause, then feeds the status to the
            // same handler a real adapter uses. Of the statuses, ShowFailed and Closed are the
            // ones that lead to finishCallback.
            if (extension is not null)
            {
                lastTimeShowInterstitial = Time.GameTime;
                m.interstitialAdFinishCallback = finishCallback;
                AdActionEvent.trigger(AdAction.Show, AdFormat.Interstitial);
                m.interstitialCallback(extension.fakeStatus, "");
                return;
            }
            if (isInterstitialAdReady())
            {
                m.interstitialAdFinishCallback = finishCallback;
                AdActionEvent.trigger(AdAction.Show, AdFormat.Interstitial);
                IngamePausingTracker.instance?.setPausingSource(IngamePausingSource.Ad, 0);
                m.interstitialAdapter!.showInterstitial();
                lastTimeShowInterstitial = Time.GameTime;
                return;
            }
            finishCallback?.Invoke();
        }

        internal void interstitialCallback(AdStatus adStatus, string? message)
        {
            switch (adStatus)
            {
                case AdStatus.LoadFailed:
                    StartRoutine(interstitialLoadFailedRoutine());
                    break;
                case AdStatus.LoadSucceeded:
                    isLoadingInterstitial = false;
                    break;
                case AdStatus.ShowFailed:
                    StartRoutine(interstitialFinishRoutine());
                    StartRoutine(resetPausingSourceRoutine(0));
                    break;
                case AdStatus.Closed:
                    StartRoutine(interstitialFinishRoutine());
                    StartRoutine(loadInterstitialDelayed());
                    StartRoutine(resetPausingSourceRoutine(PAUSING_RESET_AFTER_CLOSE));
                    break;
            }
        }

        private IEnumerator interstitialLoadFailedRoutine()
        {
            // The report comes from inside the adapter, which may be destroyed below, so waiting a
            // frame lets its call return first.
            yield return null;
            checkToDestroyNoFillAdapter(interstitialAdapter);
            isLoadingInterstitial = false;
            interstitialAdapter = null;
            interstitialFactor *= 10;
            initInterstitialAdapter();
            // Started even with no network left; loadInterstitialAd then returns at the null
            // adapter, which ends the chain.
            StartRoutine(loadInterstitialDelayed());
        }

        private IEnumerator interstitialFinishRoutine()
        {
            yield return null;
            var callback = interstitialAdFinishCallback;
            // Cleared before the call, so a second end report finds null, and a callback that
            // starts another show can store its own without losing it.
            interstitialAdFinishCallback = null;
            callback?.Invoke();
            AdActionEvent.trigger(AdAction.Hide, AdFormat.Interstitial);
        }

        internal IEnumerator loadInterstitialDelayed()
        {
            yield return new WaitForSeconds(INTERSTITIAL_RELOAD_DELAY);
            // Checked again after the wait, since another caller may have started or completed a
            // load in those 10 seconds.
            if (!isLoadingInterstitial && !isInterstitialAdReady()) loadInterstitialAd();
        }

        // ---- rewarded video --------------------------------------------------------------------------

        public static bool isRewardedAdReady()
        {
            var m = instance;
            return m.rewardedAdapter is not null && m.rewardedAdapter.isRewardedReady();
        }

        public static void loadRewarded() => instance.rewardedAdapter?.loadRewarded();

        public static IEnumerator loadRewardedAdDelayed()
        {
            yield return new WaitForSeconds(REWARDED_RELOAD_DELAY);
            loadRewarded();
        }

        public static void showRewardedVideo(Action<bool>? callback, AdShowingExtension? extension = null)
        {
            var m = instance;
            if (extension is not null)
            {
                m.rewardedAdFinishCallback = callback;
                AdActionEvent.trigger(AdAction.Show, AdFormat.Rewarded);
                m.rewardedCallback(extension.fakeStatus, "");
                return;
            }
            // Nothing to show: fail at once, as the interstitial does, rather than leave the caller waiting.
            if (!isRewardedAdReady())
            {
                callback?.Invoke(false);
                return;
            }
            // The adapter reports how the video ended; the status handling below turns that into the result.
            m.rewardedAdFinishCallback = callback;
            AdActionEvent.trigger(AdAction.Show, AdFormat.Rewarded);
            IngamePausingTracker.instance?.setPausingSource(IngamePausingSource.Ad, 0);
            // Reset before the show, so a reward from the previous video cannot hide a close
            // without a reward in this one.
            m.isGivenReward = false;
            m.rewardedAdapter!.showRewarded();
        }

        internal void rewardedCallback(AdStatus adStatus, string? message)
        {
            switch (adStatus)
            {
                case AdStatus.LoadFailed:
                    StartRoutine(rewardedLoadFailedRoutine());
                    break;
                case AdStatus.LoadSucceeded:
                    StartRoutine(waitOneFrame());
                    break;
                case AdStatus.ShowFailed:
                    StartRoutine(rewardedAdCallbackAsync(false));
                    StartRoutine(resetPausingSourceRoutine(0));
                    break;
                case AdStatus.Closed:
                    // The result is still open at this point: checkIsGivenReward settles it 0.2
                    // seconds later. For example, Rewarded delivers success on the next frame, and
                    // the check after a following Closed finds isGivenReward true and reports
                    // nothing more.
                    loadRewarded();
                    StartRoutine(resetPausingSourceRoutine(PAUSING_RESET_AFTER_CLOSE));
                    StartRoutine(checkIsGivenReward());
                    break;
                case AdStatus.Rewarded:
                    // Set here and not in the routine, so the check after a close sees the reward
                    // even if the success callback has not run yet.
                    isGivenReward = true;
                    StartRoutine(rewardedAdCallbackAsync(true));
                    break;
            }
        }

        private static IEnumerator waitOneFrame()
        {
            yield return null;
        }

        /// <summary>
        /// Same fallback as for the interstitial, but with its own factor. When both formats share
        /// the adapter, it stays alive and the interstitial goes on using it while rewarded videos
        /// move to the next digit.
        /// </summary>
        private IEnumerator rewardedLoadFailedRoutine()
        {
            yield return null;
            checkToDestroyNoFillAdapter(rewardedAdapter);
            rewardedAdapter = null;
            rewardedFactor *= 10;
            initRewardedAdapter();
            StartRoutine(loadRewardedAdDelayed());
        }

        private IEnumerator checkIsGivenReward()
        {
            yield return new WaitForSeconds(REWARD_CHECK_DELAY);
            if (!isGivenReward) StartRoutine(rewardedAdCallbackAsync(false));
        }

        private IEnumerator rewardedAdCallbackAsync(bool isSuccess)
        {
            yield return null;
            var callback = rewardedAdFinishCallback;
            rewardedAdFinishCallback = null;
            callback?.Invoke(isSuccess);
            AdActionEvent.trigger(AdAction.Hide, AdFormat.Rewarded);
            StartRoutine(loadRewardedAdDelayed());
        }

        // ---- banner ------------------------------------------------------------------------------------

        public static void loadAndShowBannerAd(Action? onShow)
        {
            var m = instance;
            // With no adapter, or while a banner is loading, the call returns and onShow is
            // neither stored nor called; a callback already waiting is kept.
            if (m.bannerAdapter is null || m.isLoadingBanner) return;
            m.bannerAdPresentCallback = onShow;
            m.isLoadingBanner = true;
            m.bannerAdapter.loadAndShowBanner();
        }

        public static void displayBanner()
        {
            var m = instance;
            if (m.isLoadedBanner) m.bannerAdapter?.displayBanner();
        }

        public static void hideBanner() => instance.bannerAdapter?.hideBanner();

        public static bool isBannerAdLoaded() => instance.isLoadedBanner;

        internal void bannerCallback(AdStatus adStatus, string? message)
        {
            // A banner loads and shows in one step, so ShowSucceeded is the success report here.
            // LoadFailed can also come after a banner was shown, when AdmobAdapter passes its paid
            // cap.
            if (adStatus == AdStatus.ShowSucceeded) StartRoutine(bannerShownRoutine());
            else if (adStatus == AdStatus.LoadFailed) StartRoutine(bannerLoadFailedRoutine());
        }

        private IEnumerator bannerShownRoutine()
        {
            yield return null;
            isLoadingBanner = false;
            isLoadedBanner = true;
            var callback = bannerAdPresentCallback;
            bannerAdPresentCallback = null;
            callback?.Invoke();
        }

        private IEnumerator bannerLoadFailedRoutine()
        {
            yield return null;
            checkToDestroyNoFillAdapter(bannerAdapter);
            isLoadingBanner = false;
            isLoadedBanner = false;
            bannerAdapter = null;
            bannerFactor *= 10;
            // Prepares the next network but starts no load; the next loadAndShowBannerAd call does
            // that. The waiting onShow is then dropped without being called.
            initBannerAdapter();
            bannerAdPresentCallback = null;
        }

        // ---- app-open ad -------------------------------------------------------------------------------

        public static bool isAppOpenAdReady()
        {
            var m = instance;
            return m.appOpenAdapter is not null && m.appOpenAdapter.isAppOpenReady();
        }

        public static void showAppOpenAd(Action? finishCallback) => showAppOpenAd(APP_OPEN_DEFAULT_TIMEOUT, finishCallback);

        public static void showAppOpenAd(float timeout, Action? finishCallback)
        {
            var m = instance;
            // With an ad ready, finishCallback waits for ShowFailed or Closed. Otherwise it runs
            // inside this call, and the timeout, which is meant for the adapter, plays no part.
            if (isAppOpenAdReady())
            {
                IngamePausingTracker.instance?.setPausingSource(IngamePausingSource.Ad, 0);
                m.appOpenFinishCallback = finishCallback;
                m.appOpenAdapter!.showAppOpen(timeout);
                return;
            }
            finishCallback?.Invoke();
        }

        internal void appOpenCallback(AdStatus adStatus, string? message)
        {
            if (adStatus == AdStatus.ShowFailed)
            {
                StartRoutine(appOpenFinishRoutine());
                StartRoutine(resetPausingSourceRoutine(0));
            }
            else if (adStatus == AdStatus.Closed)
            {
                StartRoutine(appOpenFinishRoutine());
                StartRoutine(resetPausingSourceRoutine(PAUSING_RESET_AFTER_CLOSE));
            }
        }

        private IEnumerator appOpenFinishRoutine()
        {
            yield return null;
            var callback = appOpenFinishCallback;
            appOpenFinishCallback = null;
            callback?.Invoke();
            AdActionEvent.trigger(AdAction.Hide, AdFormat.AppOpen);
        }

        private static IEnumerator resetPausingSourceRoutine(float delay)
        {
            yield return null;
            // The delay is handed to the tracker, while this routine itself waits just one frame.
            // Without a tracker there is nothing to reset.
            IngamePausingTracker.instance?.resetPausingSourceDelayed(delay);
        }

        private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

        /// <summary>
        /// Forgets the manager without destroying its object, so the next use of instance makes a
        /// new one.
        /// </summary>
        internal static void resetForTests()
        {
            _instance = null;
            lastTimeShowInterstitial = 0;
        }
    }
}
