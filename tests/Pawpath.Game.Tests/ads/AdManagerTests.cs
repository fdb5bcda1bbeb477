/*
 * Drives the ad manager against simulated networks and checks what a caller sees: which network
 * serves a format, when callbacks run, which events are raised and when the pausing source is
 * cleared. Tests start the manager, move game time on by seconds or by single frames, and close
 * the ad on screen by hand where its ending matters. Some send a status straight into an adapter's
 * callback or fake one through AdShowingExtension, which reaches an ending without a network's
 * answer. Fallbacks and interstitial endings take effect a frame after their status, so a step
 * stands between cause and check. AdManager and the networks hold static state, hence the
 * collection without parallel runs.
 */
using Pawpath.Engine;
using Pawpath.Platform.Ads;
using Pawpath.Platform.Ads.Admob;
using Quillmar;

[Collection("Game static state")]
public sealed class AdManagerTests : AdTestBase
{
    /// <summary>
    /// The prefix begins with a tab, as the manager logs it, and is followed by the name of the
    /// chosen network. The matching lines therefore list the networks in the order they were tried.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Interstitial, "\tinter service = ")]
    [InlineData(AdFormat.Rewarded, "\trewarded service = ")]
    public void with_no_fill_a_format_falls_back_from_the_first_network_to_the_second_and_then_to_none(AdFormat format, string logPrefix)
    {
        networks(fill: 0, fill2: 0);
        using var log = Log.Capture();
        var m = startManager();
        advance(INIT_DELAY + FRAME);
        Assert.IsType<AdmobAdapter>(adapterOf(m, format));

        // Rewarded loads first at 5 s, the interstitial at 10 s; each failure moves on after a frame.
        advance(15);
        if (format == AdFormat.Interstitial)
        {
            // The second network counts as ready once it has started, so the manager's own retry never
            // comes; a load asked for is what fails there.
            Assert.IsType<SecondNetworkAdapter>(m.interstitialAdapter);
            Assert.True(AdManager.isInterstitialAdReady());
            AdManager.loadInterstitialAd();
        }
        // Time for the load asked for above to fail and for the manager to give up on the second
        // network.
        advance(5);

        var chosen = log.Entries.Select(e => e.Message).Where(l => l.StartsWith(logPrefix, StringComparison.Ordinal)).ToArray();
        // Exactly two lines: neither network is tried again, and running out of networks logs no
        // further choice.
        Assert.Equal(new[] { logPrefix + "Admob", logPrefix + "SecondNetwork" }, chosen);
        Assert.Null(adapterOf(m, format));
        Assert.Equal(100, format == AdFormat.Interstitial ? m.interstitialFactor : m.rewardedFactor);
        Assert.False(format == AdFormat.Interstitial ? AdManager.isInterstitialAdReady() : AdManager.isRewardedAdReady());
        if (format != AdFormat.Interstitial) return;
        // Used up: loads do nothing and a show calls back at once.
        AdManager.loadInterstitialAd();
        Assert.False(m.isLoadingInterstitial);
        var called = 0;
        AdManager.showInterstitialAd(() => called++);
        Assert.Equal(1, called);
    }

    /// <summary>
    /// Two formats can hold the same adapter object, so it may be destroyed only when the last of
    /// them has moved on. Its callbacks tell the difference: they are null once it is destroyed and
    /// still set while a format uses it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void an_adapter_shared_by_two_formats_is_not_destroyed_when_one_of_them_fails(bool rewardedMovedFirst)
    {
        var m = startManager();
        advance(INIT_DELAY + FRAME);
        var admob = Assert.IsType<AdmobAdapter>(m.interstitialAdapter);
        Assert.Same(admob, m.rewardedAdapter);

        if (rewardedMovedFirst)
        {
            // Calls the callback the manager installed, which has the same effect as a failed load
            // without waiting for one.
            admob.rewardedCallback!(AdStatus.LoadFailed, null);
            engine.Step(FRAME);
            Assert.IsType<SecondNetworkAdapter>(m.rewardedAdapter);
            // The interstitial still uses it: not destroyed.
            Assert.NotNull(admob.interstitialCallback);
        }
        admob.interstitialCallback!(AdStatus.LoadFailed, null);
        // The callback itself does not swap the adapter; the move comes with the next frame.
        Assert.Same(admob, m.interstitialAdapter);
        engine.Step(FRAME);

        var second = Assert.IsType<SecondNetworkAdapter>(m.interstitialAdapter);
        if (rewardedMovedFirst)
        {
            // One object per network: the interstitial joins the rewarded format's adapter, and nobody is left on the first network.
            Assert.Same(m.rewardedAdapter, second);
            Assert.Null(admob.interstitialCallback);
            Assert.Null(admob.rewardedCallback);
        }
        else
        {
            Assert.Same(admob, m.rewardedAdapter);
            Assert.NotNull(admob.rewardedCallback);
            Assert.NotSame(admob, second);
        }
    }

    [Fact]
    public void show_interstitial_with_nothing_loaded_calls_back_before_returning_and_raises_no_event()
    {
        var m = startManager();
        // One second is enough for the adapters to be set but well short of the first interstitial
        // load at 10 s, so there is nothing to show.
        advance(1);
        Assert.False(AdManager.isInterstitialAdReady());
        var called = 0;
        AdManager.showInterstitialAd(() => called++);
        // Checked with no step in between, which proves that the callback ran inside the call.
        Assert.Equal(1, called);
        advance(1);
        Assert.Empty(adEvents);
        // No callback may stay stored, or a later ad's ending would run it a second time.
        Assert.Null(m.interstitialAdFinishCallback);
    }

    /// <summary>
    /// Call it after startManager. The first rewarded load, at 5 s, has been answered by then as
    /// well, and the test that shows both kinds of ad relies on that.
    /// </summary>
    private void loadInterstitial()
    {
        // First load 10 s after start-up, answered LATENCY later.
        advance(INIT_DELAY + 10 + LATENCY + 0.1f);
        Assert.True(AdManager.isInterstitialAdReady());
        Assert.False(manager.isLoadingInterstitial);
    }

    /// <summary>
    /// The timeline after the close is: one frame later the finish action and the Hide event,
    /// between about 0.45 s and 0.55 s the pausing source is cleared, and at about 10 s the manager
    /// loads again unless an ad is ready by then.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void a_closed_interstitial_calls_back_next_frame_then_hides_resets_the_source_and_loads_again_only_when_needed(bool loadedBeforeTheReload)
    {
        var t = tracker();
        var m = startManager();
        loadInterstitial();
        var order = new List<string>();
        adEvents.Clear();

        // The callback writes down the events raised so far. An entry naming only the Show event
        // proves that the Hide event came after the callback.
        AdManager.showInterstitialAd(() => order.Add("callback " + string.Join(",", adEventNames)));
        Assert.Equal(new[] { "Show Interstitial" }, adEventNames);
        Assert.Equal(IngamePausingSource.Ad, t.pausingSource);
        Assert.Equal(engine.Time.Time, AdManager.lastTimeShowInterstitial);
        advance(AD_SECONDS + 0.1f);
        // Read before the close, so that the last count takes in every load from the close
        // onwards.
        var requestsBefore = InterstitialAd.loadRequests;

        // Game time stood still while the ad was up.
        Assert.Equal(AdManager.lastTimeShowInterstitial, engine.Time.Time, 3);
        onScreen.close();
        var closedAt = engine.Time.Time;
        // Closing alone must not call back; that waits for the next frame.
        Assert.Empty(order);
        engine.Step(FRAME);
        // The finish action first, the Hide event right after it, in the same frame.
        Assert.Equal(new[] { "callback Show Interstitial" }, order);
        Assert.Equal(new[] { "Show Interstitial", "Hide Interstitial" }, adEventNames);
        Assert.False(AdManager.isInterstitialAdReady());

        advance(0.45f);
        Assert.Equal(IngamePausingSource.Ad, t.pausingSource);
        advance(0.1f);
        Assert.Equal(IngamePausingSource.None, t.pausingSource);

        if (loadedBeforeTheReload)
        {
            AdManager.loadInterstitialAd();
            advance(LATENCY + 0.1f);
            Assert.True(AdManager.isInterstitialAdReady());
        }
        // Read after the load the test may have asked for, so the next two checks see just the
        // manager's own reload: none by 9.9 s, then one by about 10.1 s if no ad is ready.
        var requests = InterstitialAd.loadRequests;
        // Measured from the close rather than by a fixed advance, because the branch above uses up
        // LATENCY in one of the two cases.
        advanceUntil(() => engine.Time.Time >= closedAt + 9.9f);
        Assert.Equal(requests, InterstitialAd.loadRequests);
        advance(0.2f);
        Assert.Equal(requests + (loadedBeforeTheReload ? 0 : 1), InterstitialAd.loadRequests);
        // Either way one load followed the close: the manager's own, or the one asked for before it.
        Assert.Equal(requestsBefore + 1, InterstitialAd.loadRequests);
        Assert.True(m.isLoadingInterstitial || AdManager.isInterstitialAdReady());
    }

    /// <summary>
    /// A null result means no answer at all: a Closed status after the reward was given must not
    /// answer again. Without a reward it answers false, but only after 0.2 s, while the other two
    /// statuses take one frame.
    /// </summary>
    public static TheoryData<AdStatus, bool, bool?, float> fakeRewardedCases => new()
    {
        // fake status, reward already given, expected result, seconds until it arrives
        { AdStatus.Rewarded, false, true, FRAME },
        { AdStatus.Closed, false, false, 0.2f },
        { AdStatus.Closed, true, null, 0 },
        { AdStatus.ShowFailed, false, false, FRAME },
    };

    [Theory]
    [MemberData(nameof(fakeRewardedCases))]
    public void a_faked_rewarded_status_gives_its_result_later_like_a_real_one(AdStatus fake, bool givenBefore, bool? expected, float after)
    {
        var m = startManager();
        advance(1);
        // A faked show leaves this flag alone, whereas a real one clears it first, so the value
        // set here still counts when the faked Closed status is handled.
        m.isGivenReward = givenBefore;
        var results = new List<(bool ok, float time)>();
        var shownAt = engine.Time.Time;

        AdManager.showRewardedVideo(ok => results.Add((ok, engine.Time.Time)), new AdShowingExtension { fakeStatus = fake });
        Assert.Empty(results);
        Assert.Equal("Show Rewarded", adEventNames.Single());
        advance(1);

        if (expected is null)
        {
            Assert.Empty(results);
            return;
        }
        var (ok, time) = Assert.Single(results);
        Assert.Equal(expected, ok);
        // A wait ends on a frame boundary, so the answer may come up to one frame late; 0.001 s on
        // either side allows for rounding. For 0.2 s the range is 0.199 to 0.201 plus one frame.
        Assert.InRange(time - shownAt, after - 0.001f, after + FRAME + 0.001f);
        Assert.Equal(new[] { "Show Rewarded", "Hide Rewarded" }, adEventNames);
    }

    [Theory]
    [InlineData(AdStatus.Closed, 1)]
    [InlineData(AdStatus.ShowFailed, 1)]
    public void a_faked_interstitial_status_runs_the_finish_routine(AdStatus fake, int callbacks)
    {
        startManager();
        advance(1);
        var called = 0;
        AdManager.showInterstitialAd(() => called++, new AdShowingExtension { fakeStatus = fake });
        // A faked status also waits for the next frame, so the caller has returned from the show
        // before its callback runs.
        Assert.Equal(0, called);
        Assert.Equal(engine.Time.Time, AdManager.lastTimeShowInterstitial);
        engine.Step(FRAME);
        Assert.Equal(callbacks, called);
        Assert.Equal(new[] { "Show Interstitial", "Hide Interstitial" }, adEventNames);
    }

    [Fact]
    public void startup_init_twice_starts_one_initialisation()
    {
        using var log = Log.Capture();
        AdManager.instance.startupInit();
        AdManager.instance.startupInit();
        advance(1);
        // A line is logged when a format gets its network, so a single line per format shows that
        // the second call started nothing.
        Assert.Single(log.Entries, e => e.Message == "\tinter service = Admob");
        Assert.Single(log.Entries, e => e.Message == "\trewarded service = Admob");
        Assert.Equal(AdManager.DEFAULT_INTERSTITIAL_PRIORITY, manager.interstitialPriority);
        Assert.Equal(AdManager.DEFAULT_APP_OPEN_PRIORITY, manager.appOpenPriority);
        // Banner and app-open are left without an adapter by start-up.
        Assert.Null(manager.bannerAdapter);
        Assert.Null(manager.appOpenAdapter);
    }

    [Fact]
    public void a_banner_requested_while_one_is_loading_drops_the_new_action()
    {
        var m = startManager();
        advance(1);
        // Start-up leaves the banner without an adapter, so it has to be set up before a banner is
        // asked for. It joins the first network's existing adapter rather than getting a new one.
        m.initBannerAdapter();
        Assert.Same(m.interstitialAdapter, m.bannerAdapter);
        var shown = new List<string>();
        AdManager.loadAndShowBannerAd(() => shown.Add("first"));
        // Comes before the first load is answered. Only this action is lost; the load under way
        // goes on and runs the first one.
        AdManager.loadAndShowBannerAd(() => shown.Add("second"));
        advance(LATENCY + 0.1f);

        Assert.Equal(new[] { "first" }, shown);
        Assert.True(AdManager.isBannerAdLoaded());
        Assert.True(((AdmobAdapter)m.bannerAdapter!).bannerAgent!.isVisible);
        AdManager.hideBanner();
        Assert.False(((AdmobAdapter)m.bannerAdapter!).bannerAgent!.isVisible);
        AdManager.displayBanner();
        Assert.True(((AdmobAdapter)m.bannerAdapter!).bannerAgent!.isVisible);
    }

    [Fact]
    public void the_rewarded_show_stores_the_callback_marks_the_source_and_gives_the_result_when_the_video_has_run()
    {
        var t = tracker();
        var m = startManager();
        advance(INIT_DELAY + 5 + LATENCY + 0.1f);
        Assert.True(AdManager.isRewardedAdReady());
        // Stands for a reward left over from an earlier video. The show has to clear it, or a
        // video closed early would look as if it had been rewarded.
        m.isGivenReward = true;
        var results = new List<bool>();

        AdManager.showRewardedVideo(results.Add);
        Assert.False(m.isGivenReward);
        Assert.Equal(IngamePausingSource.Ad, t.pausingSource);
        Assert.True(FullScreenAdView.isShowing);
        // The result depends on the video's running time and not on its close: nothing 0.2 s
        // before the end, true 0.1 s after it, with the view never closed here.
        advance(AD_SECONDS - 0.2f);
        Assert.Empty(results);
        advance(0.3f);

        Assert.Equal(new[] { true }, results);
        Assert.True(m.isGivenReward);
        Assert.Equal(new[] { "Show Rewarded", "Hide Rewarded" }, adEventNames);
    }

    public static TheoryData<AdService, bool, bool> rewardedShowEndings => new()
    {
        // network, watched to the end, answer
        { AdService.Admob, true, true },
        { AdService.Admob, false, false },
        { AdService.SecondNetwork, true, true },
        { AdService.SecondNetwork, false, false },
    };

    [Theory]
    [MemberData(nameof(rewardedShowEndings))]
    public void every_rewarded_show_ends_with_one_answer_one_hide_and_the_source_cleared(AdService network, bool toTheEnd, bool answer)
    {
        var t = tracker();
        var m = startManager();
        advance(INIT_DELAY + FRAME);
        if (network == AdService.SecondNetwork)
        {
            // Failing the first network by hand moves the rewarded format to the second, which
            // then loads a video of its own.
            m.rewardedAdapter!.rewardedCallback!(AdStatus.LoadFailed, null);
            engine.Step(FRAME);
            Assert.IsType<SecondNetworkAdapter>(m.rewardedAdapter);
        }
        advanceUntil(AdManager.isRewardedAdReady, 10);
        var results = new List<bool>();

        AdManager.showRewardedVideo(results.Add);
        Assert.Equal(IngamePausingSource.Ad, t.pausingSource);
        advance(toTheEnd ? AD_SECONDS + 0.1f : 1);
        // Read before the close because the next video is requested inside it: the count is
        // already one higher with no step in between.
        var loads = loadsOf(network);
        onScreen.close();
        Assert.Equal(loads + 1, loadsOf(network));
        // Long enough for every answer, reset and reload the show may set off.
        advance(REWARDED_SETTLE);

        // A video watched to the end has answered before the close, one closed early answers after
        // it. In both cases the settling time must bring no second answer and no second Hide
        // event.
        Assert.Equal(new[] { answer }, results);
        Assert.Equal(new[] { "Show Rewarded", "Hide Rewarded" }, adEventNames);
        Assert.Equal(IngamePausingSource.None, t.pausingSource);
        Assert.Null(m.rewardedAdFinishCallback);
        // The next video is on its way or loaded, on the same network.
        Assert.Equal(network.ToString(), m.rewardedServiceName);
        Assert.True(AdManager.isRewardedAdReady());
    }

    private const float REWARDED_SETTLE = 6;

    /// <summary>
    /// The networks count differently: the first keeps one number for its rewarded ads, the second
    /// one per placement.
    /// </summary>
    private static int loadsOf(AdService network) => network == AdService.Admob
        ? RewardedAd.loadRequests
        : Pawpath.Platform.Ads.Second.Advertisement.loadRequests(SecondNetworkAdapter.rewardedPlacement);

    [Fact]
    public void an_interstitial_asked_for_while_a_video_is_up_comes_after_it_and_still_calls_back()
    {
        tracker();
        startManager();
        loadInterstitial();
        Assert.True(AdManager.isRewardedAdReady());
        var results = new List<string>();
        AdManager.showRewardedVideo(ok => results.Add("video " + ok));
        var video = onScreen;

        // The video must keep the screen, so this request has to wait; the same view object is
        // expected afterwards.
        AdManager.showInterstitialAd(() => results.Add("interstitial"));
        Assert.Same(video, onScreen);
        advance(AD_SECONDS + 0.1f);
        video.close();
        advance(0.1f);

        // Read again because another view is up now: the waiting interstitial opened after the
        // video closed, without being asked for a second time.
        var interstitial = onScreen;
        Assert.False(interstitial.rewarded);
        // The interstitial's callback is still missing here, as it belongs to the close of its own
        // view.
        Assert.Equal(new[] { "video True" }, results);
        advance(AD_SECONDS + 0.1f);
        interstitial.close();
        engine.Step(FRAME);
        Assert.Equal(new[] { "video True", "interstitial" }, results);
        Assert.False(FullScreenAdView.isShowing);
    }

    [Fact]
    public void a_rewarded_show_with_no_video_loaded_fails_at_once_without_an_event()
    {
        startManager();
        // Still before the first rewarded load at 5 s, so no video is there. The false answer must
        // arrive inside the call, since no step follows it.
        advance(1);
        var results = new List<bool>();
        AdManager.showRewardedVideo(results.Add);
        Assert.Equal(new[] { false }, results);
        Assert.Empty(adEvents);
        Assert.False(FullScreenAdView.isShowing);
    }

    private static AdAdapter? adapterOf(AdManager m, AdFormat f) => f == AdFormat.Interstitial ? m.interstitialAdapter : m.rewardedAdapter;
}
