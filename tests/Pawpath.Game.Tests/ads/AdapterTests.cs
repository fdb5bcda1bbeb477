/*
 * Drives the two network adapters directly against the simulated SDKs on the manual clock and
 * compares the statuses they report through their callbacks. A test registers a callback with an
 * init call, loads, advances past the latency, then shows and closes the ad on screen. The AdMob
 * tests centre on the cap on paid events and on what a close leaves behind; the second network's
 * tests centre on its start-up, its readiness rules and how a finished show is reported. Both
 * constructors touch AdManager.instance before an adapter is used, because delayed calls need its
 * object.
 */
using Pawpath.Platform.Ads;
using Pawpath.Platform.Ads.Admob;
using Pawpath.Platform.Ads.Second;
using Quillmar;

[Collection("Game static state")]
public sealed class AdmobAdapterTests : AdTestBase
{
    private readonly StatusLog reports;
    /// <summary>
    /// Field initialisers run before the base constructors, so the adapter is built before
    /// AdTestBase has configured the networks. The status log needs the inherited engine and
    /// therefore waits for the constructor body.
    /// </summary>
    private readonly AdmobAdapter adapter = new();

    public AdmobAdapterTests()
    {
        reports = new StatusLog(engine);
        // The adapter's delayed calls run on the manager's object.
        _ = AdManager.instance;
        AdmobAdapter.startupInit();
    }

    /// <summary>
    /// Calls the handler directly, which moves the adapter towards its cap without showing an ad.
    /// </summary>
    private void paidEvents(int n)
    {
        for (var i = 0; i < n; i++) adapter.HandleOnAdPaidEvent(new AdValue(1000, "USD"));
    }

    /// <summary>
    /// The cap lets three paid events pass and trips on the fourth. For an interstitial the event
    /// itself reports nothing; the next load does. Both cases run because a load with an ad already
    /// in hand answers at once, and that success must not replace the later failure.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void past_three_paid_events_a_load_reports_maxed_paid_event_a_tenth_of_a_second_later_and_drops_the_callback(bool alreadyLoaded)
    {
        adapter.initInterstitial(reports.add);
        if (alreadyLoaded)
        {
            adapter.loadInterstitial();
            advance(LATENCY + 0.1f);
            Assert.True(adapter.isInterstitialReady());
            reports.entries.Clear();
        }
        // Exactly three events must still be within the cap. The 0.2 s wait outlasts the 0.1 s
        // failure delay but ends before the 0.5 s network answer.
        paidEvents(3);
        adapter.loadInterstitial();
        advance(0.2f);
        Assert.DoesNotContain(AdStatus.LoadFailed, reports.statuses);
        reports.entries.Clear();
        // Drops the agent left by the load above, so that the fourth event is tested from a known
        // state: no ad, or one freshly loaded below.
        adapter.interstitialAgent?.Destroy();
        adapter.interstitialAgent = null;
        if (alreadyLoaded)
        {
            adapter.loadInterstitial();
            advance(LATENCY + 0.1f);
            reports.entries.Clear();
        }

        paidEvents(1);
        var calledAt = engine.Time.Time;
        adapter.loadInterstitial();
        // The ad in hand is reported inside the load call itself; without one, nothing has been
        // reported yet.
        Assert.Equal(alreadyLoaded ? new[] { AdStatus.LoadSucceeded } : Array.Empty<AdStatus>(), reports.statuses);
        advance(0.05f);
        Assert.DoesNotContain(AdStatus.LoadFailed, reports.statuses);
        advance(0.1f);

        var failed = Assert.Single(reports.entries, e => e.status == AdStatus.LoadFailed);
        Assert.Equal(AdmobAdapter.MAXED_PAID_EVENT, failed.message);
        // Delayed calls run on frame steps, so the report may come up to one frame after 0.1 s;
        // 0.001 absorbs float rounding.
        Assert.InRange(failed.time - calledAt, 0.1f - 0.001f, 0.1f + FRAME + 0.001f);
        Assert.Null(adapter.interstitialCallback);
        // Whatever the load answers later goes nowhere.
        var count = reports.entries.Count;
        advance(LATENCY + 0.1f);
        Assert.Equal(count, reports.entries.Count);
    }

    [Fact]
    public void the_fourth_paid_impression_of_a_banner_hides_it_and_reports_maxed_paid_event_at_once()
    {
        // With a refresh each second, impressions fall at about 0.5, 1.5 and 2.5 s. The waits add
        // up to 0.55 + 2.1 = 2.65 s, just after the third and well before the fourth at about 3.5
        // s.
        SimulatedAdNetworks.admob.bannerRefreshSeconds = 1;
        adapter.initBanner(reports.add);
        adapter.loadAndShowBanner();
        advance(LATENCY + 0.05f);
        Assert.Equal(new[] { AdStatus.ShowSucceeded }, reports.statuses);
        Assert.Equal(1, adapter.numPaidEvent);
        Assert.True(adapter.bannerAgent!.isVisible);

        // Impressions 2 and 3 come with the refreshes.
        advance(2.1f);
        Assert.Equal(3, adapter.numPaidEvent);
        Assert.True(adapter.bannerAgent.isVisible);
        Assert.Equal(new[] { AdStatus.ShowSucceeded }, reports.statuses);

        advanceUntil(() => adapter.numPaidEvent == 4, 2);
        // Unlike an interstitial, a banner needs no further load call to report the cap: the
        // failure is already there when the fourth impression has been counted.
        Assert.Equal(new[] { AdStatus.ShowSucceeded, AdStatus.LoadFailed }, reports.statuses);
        Assert.Equal(AdmobAdapter.MAXED_PAID_EVENT, reports.entries[1].message);
        Assert.False(adapter.bannerAgent.isVisible);
        Assert.Null(adapter.bannerCallback);
    }

    [Fact]
    public void a_closed_interstitial_is_reported_and_destroyed_so_it_is_not_ready_until_the_next_load()
    {
        adapter.initInterstitial(reports.add);
        adapter.loadInterstitial();
        advance(LATENCY + 0.1f);
        Assert.True(adapter.isInterstitialReady());
        adapter.showInterstitial();
        // The impression is paid as soon as the ad is shown, not when it closes.
        Assert.Equal(1, adapter.numPaidEvent);
        advance(AD_SECONDS + 0.1f);

        onScreen.close();
        Assert.Equal(new[] { AdStatus.LoadSucceeded, AdStatus.Closed }, reports.statuses);
        // An interstitial is used up by one show, and no replacement is loaded here, unlike the
        // rewarded video, which reloads on close.
        Assert.Null(adapter.interstitialAgent);
        Assert.False(adapter.isInterstitialReady());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void a_closed_rewarded_video_reports_its_reward_if_earned_then_its_close_and_starts_one_new_load_at_once(bool watchedToTheEnd)
    {
        adapter.initRewarded(reports.add);
        adapter.loadRewarded();
        advance(LATENCY + 0.1f);
        Assert.True(adapter.isRewardedReady());
        reports.entries.Clear();
        adapter.showRewarded();
        Assert.False(adapter.isRewardedReady());
        if (watchedToTheEnd) advance(AD_SECONDS + 0.1f);
        else advance(1);
        // The request counter is static, so the test compares against a baseline taken just before
        // the close instead of an absolute number.
        var requests = RewardedAd.loadRequests;

        onScreen.close();
        // The reward must come before the close, so that a listener which finishes on Closed
        // already knows whether it was earned. A video left after 1 of its 3 seconds reports its
        // close alone.
        Assert.Equal(watchedToTheEnd ? new[] { AdStatus.Rewarded, AdStatus.Closed } : new[] { AdStatus.Closed }, reports.statuses);
        Assert.Equal(requests + 1, RewardedAd.loadRequests);
        // A load asked for while that one is under way is that load.
        adapter.loadRewarded();
        Assert.Equal(requests + 1, RewardedAd.loadRequests);
        advance(LATENCY + 0.1f);
        Assert.True(adapter.isRewardedReady());
    }

    [Fact]
    public void a_destroyed_adapter_reports_nothing_more()
    {
        adapter.initInterstitial(reports.add);
        adapter.loadInterstitial();
        // The load is still pending here; the 0.6 s that follow pass the moment at which it would
        // have answered.
        adapter.destroy();
        advance(LATENCY + 0.1f);
        Assert.Empty(reports.entries);
        Assert.Null(adapter.bannerAgent);
    }
}

[Collection("Game static state")]
public sealed class SecondNetworkAdapterTests : AdTestBase
{
    private readonly StatusLog interstitials;
    private readonly StatusLog rewarded;
    /// <summary>
    /// Each format gets its own log, because one SDK start leads to loads for both placements and
    /// their reports would otherwise mix.
    /// </summary>
    private readonly SecondNetworkAdapter adapter = new();

    public SecondNetworkAdapterTests()
    {
        interstitials = new StatusLog(engine);
        rewarded = new StatusLog(engine);
        _ = AdManager.instance;
    }

    [Fact]
    public void the_interstitial_counts_as_ready_once_the_sdk_has_started_and_the_video_only_once_it_has_loaded()
    {
        adapter.initInterstitial(interstitials.add);
        adapter.initRewarded(rewarded.add);
        // Two formats were initialised but the SDK was started once: the second init call must
        // cope with a start already under way.
        Assert.Equal(1, Advertisement.initializeCalls);
        Assert.False(adapter.isInterstitialReady());
        Assert.False(adapter.isRewardedReady());
        // Start-up and loading take 0.5 s each, one after the other. At 0.52 s the SDK has started
        // but its loads are pending; at 1.02 s they have answered.
        advance(LATENCY + 0.02f);

        Assert.True(Advertisement.isInitialized);
        Assert.Equal(AdSettings.DEFAULT_SECOND_NETWORK_GAME_ID, Advertisement.gameId);
        Assert.True(adapter.isInterstitialReady());
        // Interstitial readiness means a started SDK, not a loaded ad, so a show can still fail
        // after isInterstitialReady has returned true.
        Assert.False(Advertisement.isLoaded(SecondNetworkAdapter.interstitialPlacement));
        Assert.Empty(interstitials.entries);
        // A video offered before it has loaded could only fail to show.
        Assert.False(adapter.isRewardedReady());
        // Initialisation complete loads both placements.
        advance(LATENCY);
        Assert.Equal(new[] { AdStatus.LoadSucceeded }, interstitials.statuses);
        Assert.Equal(new[] { AdStatus.LoadSucceeded }, rewarded.statuses);
        Assert.True(adapter.isRewardedReady());
        // Shown, it is spent until the next load has answered.
        adapter.showRewarded();
        Assert.True(FullScreenAdView.isShowing);
        Assert.False(adapter.isRewardedReady());
        advance(AD_SECONDS + 0.1f);
        onScreen.close();
        Assert.False(adapter.isRewardedReady());
        advance(LATENCY + 0.1f);
        Assert.True(adapter.isRewardedReady());

        // A second adapter finds the SDK started and does not start it again.
        new SecondNetworkAdapter().initInterstitial(interstitials.add);
        Assert.Equal(1, Advertisement.initializeCalls);
    }

    /// <summary>
    /// A skipped rewarded video is reported as ShowFailed with the SKIPPED message and without a
    /// Closed, whereas the AdMob adapter reports a plain Closed. Code handling both networks has to
    /// accept either ending.
    /// </summary>
    public static TheoryData<bool, bool, AdStatus[], string?> showCases => new()
    {
        // rewarded placement, watched to the end, reports after the show, message
        { true, false, new[] { AdStatus.ShowFailed }, SecondNetworkAdapter.SKIPPED },
        { true, true, new[] { AdStatus.Rewarded, AdStatus.Closed }, null },
        { false, true, new[] { AdStatus.Closed }, null },
    };

    [Theory]
    [MemberData(nameof(showCases))]
    public void a_finished_show_is_reported_by_its_completion_and_followed_by_a_new_load(bool isRewarded, bool toTheEnd, AdStatus[] expected, string? message)
    {
        var log = isRewarded ? rewarded : interstitials;
        adapter.initInterstitial(interstitials.add);
        adapter.initRewarded(rewarded.add);
        // Covers the SDK start and the load that follows it, 0.5 s each, with 0.1 s to spare;
        // clearing the log then leaves just the reports of the show.
        advance(2 * LATENCY + 0.1f);
        log.entries.Clear();
        var placement = isRewarded ? SecondNetworkAdapter.rewardedPlacement : SecondNetworkAdapter.interstitialPlacement;

        if (isRewarded) adapter.showRewarded();
        else adapter.showInterstitial();
        Assert.True(FullScreenAdView.isShowing);
        advance(toTheEnd ? AD_SECONDS + 0.1f : 1);
        // Read before the close, since closing is what triggers the next load request.
        var loads = Advertisement.loadRequests(placement);
        if (!toTheEnd) Assert.True(onScreen.buttonSkip!.ActiveSelf);
        onScreen.close();

        Assert.Equal(expected, log.statuses);
        Assert.Equal(message, log.entries[0].message);
        Assert.Equal(loads + 1, Advertisement.loadRequests(placement));
        if (isRewarded)
        {
            // A load asked for while that one is under way is that load.
            adapter.loadRewarded();
            Assert.Equal(loads + 1, Advertisement.loadRequests(placement));
        }
        advance(LATENCY + 0.1f);
        // The reload's answer comes after the show's own reports, so it is the last entry.
        Assert.Equal(AdStatus.LoadSucceeded, log.statuses[^1]);
    }

    [Fact]
    public void a_failed_start_is_logged_and_the_formats_never_report()
    {
        // Must be set before the first init call, which starts the SDK.
        SimulatedAdNetworks.secondNetwork.initError = "Game id not found";
        using var log = Pawpath.Engine.Log.Capture();
        adapter.initInterstitial(interstitials.add);
        adapter.initRewarded(rewarded.add);
        // Three latencies, 1.5 s, exceed the 1 s that a successful start and load would need, so
        // empty logs mean silence and not an answer still to come.
        advance(3 * LATENCY);

        Assert.Contains(log.Entries, e => e.Level == Pawpath.Engine.LogLevel.Warning && e.Message.Contains("Game id not found", StringComparison.Ordinal));
        Assert.False(adapter.isInterstitialReady());
        Assert.Empty(interstitials.entries);
        Assert.Empty(rewarded.entries);
    }

    [Fact]
    public void a_show_of_a_placement_that_has_not_loaded_fails_with_the_sdk_message()
    {
        SimulatedAdNetworks.secondNetwork.fillRate = 0;
        adapter.initInterstitial(interstitials.add);
        advance(2 * LATENCY + 0.1f);
        Assert.Equal(new[] { AdStatus.LoadFailed }, interstitials.statuses);
        Assert.Equal(AdNetworkSettings.NO_FILL, interstitials.entries[0].message);
        // The load has failed, yet the interstitial counts as ready because the SDK is running.
        // This is how a caller can reach the failing show below.
        Assert.True(adapter.isInterstitialReady());

        adapter.showInterstitial();
        Assert.False(FullScreenAdView.isShowing);
        // The failure is given two frames to arrive through the callback, so callers should not
        // expect it before showInterstitial returns.
        advance(FRAME * 2);
        Assert.Equal(new[] { AdStatus.LoadFailed, AdStatus.ShowFailed }, interstitials.statuses);
        Assert.Contains("not ready", interstitials.entries[1].message);
    }
}
