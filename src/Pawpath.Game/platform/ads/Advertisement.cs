/*
 * Simulates an ad SDK with static state: start-up, loads and shows share one initialized flag and
 * one set of loaded placements. Initialize and Load queue their answers on AdSdkHost, so listeners
 * are called from its Update once the configured latency has passed. A placement's load must be
 * answered after start-up has succeeded before Show can put it on screen through FullScreenAdView,
 * and showing it spends that load. The nested Banner keeps its own loaded set and a single
 * BannerStrip, and follows the same order of start-up, load, show.
 */
using Pawpath.Engine;

// The second network's SDK, ours for the desktop: placements are loaded and shown by id, and every
// answer goes to the listener passed with the call. Fill, latency and errors come from settings.
namespace Pawpath.Platform.Ads.Second;

public static class Advertisement
{
    /// <summary>Placements whose ads are videos with a reward: skippable, and "completed" only when watched to the end.</summary>
    public static readonly HashSet<string> rewardedPlacements = new(StringComparer.Ordinal) { "Rewarded_Android" };

    /// <summary>
    /// Placements with an ad waiting to be shown. Being a set, it holds one ad per placement: two
    /// loads followed by one show leave nothing ready.
    /// </summary>
    private static readonly HashSet<string> loaded = new(StringComparer.Ordinal);

    public static bool isInitialized { get; private set; }
    public static string? gameId { get; private set; }
    public static int initializeCalls { get; private set; }

    internal static AdNetworkSettings settings => SimulatedAdNetworks.secondNetwork;

    public static void Initialize(string gameId, bool testMode, IInitializationListener? listener)
    {
        // Counted at the call, before the outcome is known, so failed start-ups count too.
        initializeCalls++;
        AdSdkHost.after(settings.latency, () =>
        {
            if (string.IsNullOrWhiteSpace(gameId))
            {
                listener?.OnInitializationFailed(InitializationError.InvalidArgument, "Invalid game id.");
                return;
            }
            if (!string.IsNullOrEmpty(settings.initError))
            {
                listener?.OnInitializationFailed(InitializationError.Unknown, settings.initError);
                return;
            }
            isInitialized = true;
            // The parameter hides the property of the same name, so the class name is needed to
            // store it.
            Advertisement.gameId = gameId;
            listener?.OnInitializationComplete();
        });
    }

    public static bool isLoaded(string placementId) => loaded.Contains(placementId);

    private static readonly Dictionary<string, int> loadCounts = new(StringComparer.Ordinal);

    /// <summary>Loads of a placement asked of the network so far.</summary>
    public static int loadRequests(string placementId) => loadCounts.GetValueOrDefault(placementId);

    public static void Load(string placementId, ILoadListener? listener)
    {
        loadCounts[placementId] = loadRequests(placementId) + 1;
        AdSdkHost.after(settings.latency, () =>
        {
            // Checked when the answer falls due, not at the call: a Load issued right after
            // Initialize with the same latency still passes, because the start-up answer was
            // queued first.
            if (!isInitialized)
            {
                listener?.OnAdFailedToLoad(placementId, LoadError.NotInitialized, "The SDK is not initialized.");
                return;
            }
            var failure = settings.decideLoad();
            if (failure is null)
            {
                loaded.Add(placementId);
                listener?.OnAdLoaded(placementId);
            }
            else listener?.OnAdFailedToLoad(placementId, failure == AdNetworkSettings.NO_FILL ? LoadError.NoFill : LoadError.Unknown, failure);
        });
    }

    public static void Show(string placementId, IShowListener? listener) => FullScreenAdView.whenFree(() => present(placementId, listener));

    /// <summary>
    /// Readiness is judged when the screen is free, not when Show was called. With one load and two
    /// quick Shows, the first opens; the second waits for it to close, then fails as NotReady
    /// unless a new load has arrived meanwhile.
    /// </summary>
    private static void present(string placementId, IShowListener? listener)
    {
        if (!isInitialized || !loaded.Contains(placementId))
        {
            var (error, message) = isInitialized
                ? (ShowError.NotReady, $"Placement {placementId} is not ready.")
                : (ShowError.NotInitialized, "The SDK is not initialized.");
            // Queued rather than called directly, so the failure never reaches the listener inside
            // the Show call.
            AdSdkHost.after(0, () => listener?.OnShowFailure(placementId, error, message));
            return;
        }
        var rewarded = rewardedPlacements.Contains(placementId);
        var view = FullScreenAdView.open("Second network", rewarded, settings, null, completed =>
        {
            // An interstitial can only be closed once its countdown is over; a video closed before its end is a skip.
            listener?.OnShowComplete(placementId, completed || !rewarded ? ShowCompletionState.Completed : ShowCompletionState.Skipped);
        });
        if (view is null)
        {
            // Another ad took the screen in the same frame: wait for that one too.
            FullScreenAdView.whenFree(() => present(placementId, listener));
            return;
        }
        // Spent only once the view is open; a show that has to wait again keeps its ad.
        loaded.Remove(placementId);
        listener?.OnShowStart(placementId);
    }

    public static class Banner
    {
        /// <summary>
        /// One strip serves every banner placement; it is built at the first Show and again after
        /// it has been destroyed.
        /// </summary>
        private static BannerStrip? strip;
        private static readonly HashSet<string> loadedBanners = new(StringComparer.Ordinal);

        public static BannerPosition position { get; private set; }

        public static bool isVisible => strip.IsAlive() && strip!.isVisible;

        public static void SetPosition(BannerPosition p) => position = p;

        public static void Load(string placementId, BannerLoadOptions? options)
        {
            AdSdkHost.after(settings.latency, () =>
            {
                var failure = isInitialized ? settings.decideLoad() : "The SDK is not initialized.";
                if (failure is not null)
                {
                    options?.errorCallback?.Invoke(failure);
                    return;
                }
                loadedBanners.Add(placementId);
                options?.loadCallback?.Invoke();
            });
        }

        public static void Show(string placementId)
        {
            // Without a finished load this does nothing and reports nothing.
            if (!loadedBanners.Contains(placementId)) return;
            if (!strip.IsAlive()) strip = BannerStrip.create("Second network", settings, null);
            strip!.show();
        }

        /// <summary>Hides the banner; it stays loaded unless <paramref name="destroy"/>.</summary>
        public static void Hide(bool destroy = false)
        {
            if (!strip.IsAlive()) return;
            if (!destroy)
            {
                strip!.hide();
                return;
            }
            strip!.destroy();
            strip = null;
            // Destroying forgets the loads of every placement, so each needs a new Load before
            // Show works again.
            loadedBanners.Clear();
        }

        internal static void reset()
        {
            strip = null;
            loadedBanners.Clear();
        }
    }

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    public static void resetForTests()
    {
        isInitialized = false;
        gameId = null;
        initializeCalls = 0;
        loaded.Clear();
        loadCounts.Clear();
        Banner.reset();
    }
}
