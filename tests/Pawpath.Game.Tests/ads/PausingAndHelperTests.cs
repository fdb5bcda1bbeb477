/*
 * Tests how the game marks itself as paused by its own ads and popups, and how the ad helper
 * decides between showing an ad and answering at once. The tracker tests set a source, move the
 * headless clock to just before and just after a reset is due, and read the source at both points.
 * The helper tests count callbacks and load requests around a call to AdHelper. Both classes
 * belong to the same collection because the ad manager, the purchases and the tracker instance are
 * static state.
 */
using Pawpath.Platform.Ads;
using Pawpath.Platform.Ads.Admob;
using Quillmar;

[Collection("Game static state")]
public sealed class IngamePausingTrackerTests : AdTestBase
{
    [Fact]
    public void a_new_source_cancels_the_reset_of_the_one_before()
    {
        var t = tracker();
        // Rating's reset would be due at 1 s. Ad replaces it at 0.5 s, and the check at 2 s finds
        // Ad still set, so the old reset was dropped and a delay of 0 started no new one.
        t.setPausingSource(IngamePausingSource.Rating, 1);
        advance(0.5f);
        t.setPausingSource(IngamePausingSource.Ad, 0);
        advance(1.5f);
        Assert.Equal(IngamePausingSource.Ad, t.pausingSource);
        Assert.True(t.isPausedByIngameSource());
    }

    [Theory]
    [InlineData(0.5f, 0.45f, 0.55f)]
    [InlineData(1f, 0.95f, 1.05f)]
    public void an_automatic_reset_clears_the_source_after_its_delay(float delay, float stillSetAt, float clearAt)
    {
        var t = tracker();
        t.setPausingSource(IngamePausingSource.Rating, delay);
        advance(stillSetAt);
        Assert.Equal(IngamePausingSource.Rating, t.pausingSource);
        // Advancing by the difference puts the clock at clearAt in total, for example 0.45 + 0.1 =
        // 0.55 s for a delay of 0.5 s.
        advance(clearAt - stillSetAt);
        Assert.Equal(IngamePausingSource.None, t.pausingSource);
    }

    [Fact]
    public void a_delayed_reset_with_no_source_does_nothing_and_keeps_a_pending_reset()
    {
        var t = tracker();
        t.resetPausingSourceDelayed(0);
        t.setPausingSource(IngamePausingSource.Rating, 1);
        // This clears the source but leaves the 1 s reset started above pending, which the rest of
        // the test relies on.
        t.resetPausingSource();
        // No source now: this must neither start nor stop anything.
        t.resetPausingSourceDelayed(5);
        t.pausingSource = IngamePausingSource.Sharing;
        // Sharing is assigned directly, without a reset of its own, so what clears it by 1.1 s is
        // the reset left over from Rating. Had the 5 s call replaced that one, Sharing would still
        // be set.
        advance(1.1f);
        Assert.Equal(IngamePausingSource.None, t.pausingSource);
    }

    [Fact]
    public void back_from_the_background_during_an_interstitial_the_source_clears_in_the_next_frame()
    {
        var t = tracker();
        startManager();
        advance(INIT_DELAY + 10 + LATENCY + 0.1f);
        AdManager.showInterstitialAd(null);
        Assert.Equal(IngamePausingSource.Ad, t.pausingSource);

        backend.Window.IsMinimized = true;
        // One step lets the game see the minimised window before time passes; the source must then
        // survive two seconds in the background.
        engine.Step(FRAME);
        advance(2);
        Assert.Equal(IngamePausingSource.Ad, t.pausingSource);
        // The return is noticed between frames; the reset waits for the frame after it.
        backend.Window.IsMinimized = false;
        engine.Step(FRAME);
        Assert.Equal(IngamePausingSource.None, t.pausingSource);
        // The ad itself is still up: the manager's own reset comes after it closes.
        Assert.True(FullScreenAdView.isShowing);
    }

    [Fact]
    public void rate_and_feedback_mark_the_rating_source_with_their_resets()
    {
        _ = rig;
        var t = IngamePausingTracker.instance!;
        foreach (var (button, reset) in new[] { ("ButtonRate", PopupRating.RATE_PAUSE_RESET), ("ButtonFeedback", PopupRating.FEEDBACK_PAUSE_RESET) })
        {
            var popup = (PopupRating)CanvasGlobal.showPopupRating()!;
            settle();
            // Four stars lead to the rate button and one star to the feedback button, so the
            // rating is given before the matching click.
            popup.onTriggerStar(button == "ButtonRate" ? 4 : 1);
            if (button == "ButtonRate") popup.onClickButtonRate();
            else popup.onClickButtonSendFeedback();
            Assert.Equal(IngamePausingSource.Rating, t.pausingSource);
            // The two checks lie 0.05 s before and 0.05 s after the reset is due, which pins the
            // delay to the popup's own constant.
            advance(reset - 0.05f);
            Assert.Equal(IngamePausingSource.Rating, t.pausingSource);
            advance(0.1f);
            Assert.Equal(IngamePausingSource.None, t.pausingSource);
            settle();
        }
    }
}

[Collection("Game static state")]
public sealed class AdHelperTests : AdTestBase
{
    private static void grantAdFree() => IapHelper.setPurchasedOneTimeProduct(IapHelper.PID_AD_FREE);

    /// <summary>
    /// Being ad-free wins over a loaded ad: the action runs at once and nothing shows. Without the
    /// entitlement, a loaded ad holds the action back until it closes, and a missing ad runs it at
    /// once and asks for a load.
    /// </summary>
    [Theory]
    // ad loaded, ad-free, an ad shows, the finish action ran before returning, a load was asked for
    [InlineData(false, false, false, true, true)]
    [InlineData(true, false, true, false, false)]
    [InlineData(true, true, false, true, false)]
    [InlineData(false, true, false, true, false)]
    public void the_interstitial_entry_point_applies_the_entitlement(bool loaded, bool adFree, bool shows, bool calledAtOnce, bool loadRequested)
    {
        tracker();
        startManager();
        advance(INIT_DELAY + FRAME);
        if (loaded)
        {
            AdManager.loadInterstitialAd();
            advance(LATENCY + 0.1f);
        }
        Assert.Equal(loaded, AdManager.isInterstitialAdReady());
        if (adFree) grantAdFree();
        Assert.Equal(adFree, IapHelper.isAdFree);
        // The request counter is static and startup may already have raised it, so the test
        // compares the difference made by this one call.
        var requests = InterstitialAd.loadRequests;
        var called = 0;

        AdHelper.showInterstitialAdValidated(() => called++);

        Assert.Equal(calledAtOnce ? 1 : 0, called);
        Assert.Equal(shows, FullScreenAdView.isShowing);
        Assert.Equal(requests + (loadRequested ? 1 : 0), InterstitialAd.loadRequests);
        Assert.Equal(shows ? new[] { "Show Interstitial" } : Array.Empty<string>(), adEventNames);
        if (!shows) return;
        // The ad has to be closed after its full length and a frame stepped before the held-back
        // action is counted; a total of one shows it did not also run earlier.
        advance(AD_SECONDS + 0.1f);
        onScreen.close();
        engine.Step(FRAME);
        Assert.Equal(1, called);
    }

    [Fact]
    public void the_vip_subscription_counts_as_ad_free_too()
    {
        Assert.False(IapHelper.isAdFree);
        IapHelper.setPurchasedSubscription(IapHelper.PID_SUB_VIP, true);
        Assert.True(IapHelper.isAdFree);
        // The two flags differ: a VIP subscription makes the player ad-free without counting as
        // the one-time no-ads purchase.
        Assert.False(IapHelper.isPurchasedNoAds);
    }

    [Fact]
    public void a_rewarded_request_with_no_video_ready_shows_the_toast_for_a_second_and_a_half_and_runs_nothing()
    {
        _ = rig;
        var ran = new List<string>();
        AdHelper.showRewardedVideoValidated("revive", () => ran.Add("success"), () => ran.Add("failed"));
        var toast = CanvasGlobal.instance!.toast!;
        Assert.Equal(AdHelper.TOAST_NO_ADS, toast.textMessage!.Content);
        // Fade in 0.5 s, 1.5 s on screen, fade out 0.3 s.
        advance(Toast.FADE_IN_DURATION + 1.4f);
        Assert.True(toast.GameObject.ActiveSelf);
        advance(0.1f + Toast.FADE_OUT_DURATION + 0.1f);
        Assert.False(toast.GameObject.ActiveSelf);
        Assert.Empty(ran);
    }

    [Theory]
    [InlineData(true, "success")]
    [InlineData(false, "failed")]
    public void a_ready_video_runs_success_when_it_earned_the_reward_and_failed_when_skipped(bool toTheEnd, string expected)
    {
        // The second network reports a skip; the first would report nothing.
        tracker();
        var m = startManager();
        advance(INIT_DELAY + FRAME);
        m.rewardedAdapter!.rewardedCallback!(AdStatus.LoadFailed, null);
        // The second network needs time to take over and load its video; a request made too early
        // would take the no-video path and show the toast.
        advance(FRAME + 2 * LATENCY + 0.1f);
        Assert.IsType<SecondNetworkAdapter>(m.rewardedAdapter);
        var ran = new List<string>();

        AdHelper.showRewardedVideoValidated("revive", () => ran.Add("success"), () => ran.Add("failed"));
        Assert.True(FullScreenAdView.isShowing);
        advance(toTheEnd ? AD_SECONDS + 0.1f : 1);
        onScreen.close();
        // The outcome is read half a second after the close, which leaves frames for the adapter
        // to report it.
        advance(0.5f);

        Assert.Equal(new[] { expected }, ran);
    }
}
