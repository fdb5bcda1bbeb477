using Pawpath.Engine;
using Pawpath.Platform.Ads;
using Pawpath.Platform.Ads.Second;
using Quillmar;

/// <summary>The real game scene with the real ad manager on the simulated networks.</summary>
[Collection("Game static state")]
public sealed class GameSceneAdTests : AdTestBase
{
    // Put on the clock once the board is in play: it runs out after the first rewarded video has loaded (5.1 s + latency).
    private const float LEVEL_SECONDS = 8;

    private PopupRevive revivePopup => CanvasGlobal.instance!.GOCache[nameof(PopupRevive)].GetComponent<PopupRevive>()!;

    private GameController runOutOfTime()
    {
        recordAdEvents();
        var gc = rig.gc;
        gc.addToTimeleft(LEVEL_SECONDS - gc.timeleft);
        Assert.NotNull(IngamePausingTracker.instance);
        advanceUntil(() => gc.gameState == GameState.Ended, LEVEL_SECONDS + 2);
        Assert.True(AdManager.isRewardedAdReady());
        settle();
        Assert.True(revivePopup.GameObject.ActiveSelf);
        Assert.Equal(1, gc.askedForMoreTime);
        return gc;
    }

    [Fact]
    public void watching_a_video_to_its_end_on_the_revive_popup_gives_thirty_seconds_and_the_clock_stands_still_under_the_ad()
    {
        var gc = runOutOfTime();
        var tile = gc.cellMatrix[0, 0]!;
        Assert.Equal(0, gc.timeleft);

        tap(part(revivePopup, "Buttons/ButtonWatch"));
        var ad = onScreen;
        Assert.True(ad.rewarded);
        Assert.Equal(IngamePausingSource.Ad, IngamePausingTracker.instance!.pausingSource);
        Assert.Equal("Show Rewarded", adEventNames.Single());
        var gameTime = engine.Time.Time;

        // Under the ad: taps on the board and the back key reach nothing.
        rig.tap(tile);
        pressBack();
        Assert.Null(gc.lastTouchedCell);
        Assert.True(revivePopup.GameObject.ActiveSelf);
        var clock = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            advance(AD_SECONDS / 5);
            clock.Add(gc.timeleft);
        }
        Assert.True(ad.finished);
        Assert.Equal(0, ad.secondsLeft);
        Assert.True(ad.buttonClose!.ActiveSelf);
        // The reward came at the video's end and the revive may already have run under the ad, but the clock
        // never moved: it reads 0, or exactly the 30 s of the revive.
        Assert.All(clock, v => Assert.True(v == 0 || v == 30, $"clock at {v}"));
        Assert.Equal(gameTime, engine.Time.Time, 3);

        tap(ad.buttonClose);
        Assert.False(FullScreenAdView.isShowing);
        settle();
        Assert.False(revivePopup.GameObject.ActiveSelf);
        Assert.Equal(GameState.ReadyMatching, gc.gameState);
        Assert.InRange(gc.timeleft, 29.2f, 30f);
        advance(1);
        Assert.InRange(gc.timeleft, 28.2f, 29f);
        Assert.Equal(new[] { "Show Rewarded", "Hide Rewarded" }, adEventNames);
        Assert.Equal(0, CanvasGlobal.instance!.GOCache.Values.Count(g => g.IsAlive() && g.ActiveSelf && g.GetComponent<PopupGameOver>() is not null));
        // The one revive of the level is used: the next time-up ends the game.
        advanceUntil(() => gc.gameState == GameState.Ended, 32);
        settle();
        Assert.True(CanvasGlobal.instance.isAlreadyShown<PopupGameOver>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void a_video_skipped_on_the_first_network_earns_nothing_and_leaves_the_revive_popup_to_choose_again(bool watchAgain)
    {
        var gc = runOutOfTime();
        tap(part(revivePopup, "Buttons/ButtonWatch"));
        advance(1);
        tap(onScreen.buttonSkip!);
        Assert.False(FullScreenAdView.isShowing);
        settle();

        // The video answers "no reward" and is over; the popup stays for the player to choose.
        Assert.Equal(new[] { "Show Rewarded", "Hide Rewarded" }, adEventNames);
        Assert.Equal(IngamePausingSource.None, IngamePausingTracker.instance!.pausingSource);
        Assert.True(revivePopup.GameObject.ActiveSelf);
        Assert.Equal(0, gc.timeleft);
        Assert.Equal(GameState.Ended, gc.gameState);
        if (!watchAgain)
        {
            tap(part(revivePopup, "Buttons/ButtonClose"));
            settle();
            Assert.True(CanvasGlobal.instance!.isAlreadyShown<PopupGameOver>());
            return;
        }
        // The network loaded a new video at once after the close.
        Assert.True(AdManager.isRewardedAdReady());
        tap(part(revivePopup, "Buttons/ButtonWatch"));
        advance(AD_SECONDS + 0.1f);
        tap(onScreen.buttonClose!);
        settle();
        Assert.False(revivePopup.GameObject.ActiveSelf);
        Assert.Equal(GameState.ReadyMatching, gc.gameState);
        Assert.InRange(gc.timeleft, 29.2f, 30f);
    }

    /// <summary>Interstitials on the first network as the game shows them, each watched to its end and closed.</summary>
    private void firstNetworkInterstitials(int count)
    {
        _ = rig;
        for (var i = 0; i < count; i++)
        {
            // Asked for at once rather than waiting out the 10 s the manager leaves between loads.
            AdManager.loadInterstitialAd();
            advanceUntil(AdManager.isInterstitialAdReady, 15);
            AdHelper.showInterstitialAdValidated(null);
            Assert.Equal("AdMob", onScreen.network);
            Assert.False(onScreen.rewarded);
            advance(AD_SECONDS + 0.1f);
            tap(onScreen.buttonClose!);
            advance(FRAME * 2);
        }
    }

    [Fact]
    public void once_the_video_has_moved_to_the_second_network_the_revive_popup_ends_the_game_only_when_the_player_gives_up()
    {
        // The second network slow enough to catch it started and still without a video.
        SimulatedAdNetworks.secondNetwork.latency = 2;
        var opened = new List<string>();
        FullScreenAdView.Opened += v => opened.Add(v.network);
        firstNetworkInterstitials(3);
        var gc = runOutOfTime();

        // The fourth first-network impression: a video, skipped. The network's next load hits its cap.
        tap(part(revivePopup, "Buttons/ButtonWatch"));
        Assert.Equal("AdMob", onScreen.network);
        advance(1);
        tap(onScreen.buttonSkip!);
        settle();
        Assert.True(revivePopup.GameObject.ActiveSelf);
        Assert.Equal(GameState.Ended, gc.gameState);
        Assert.IsType<SecondNetworkAdapter>(manager.rewardedAdapter);

        // The second network has started but has no video yet: Watch shows none and ends nothing.
        advanceUntil(() => Advertisement.isInitialized, 5);
        advance(FRAME * 2);
        Assert.False(Advertisement.isLoaded(SecondNetworkAdapter.rewardedPlacement));
        Assert.False(AdManager.isRewardedAdReady());
        var shown = opened.Count;
        tap(part(revivePopup, "Buttons/ButtonWatch"));
        Assert.Contains(AdHelper.TOAST_NO_ADS, textsOnScreen());
        settle();
        Assert.Equal(shown, opened.Count);
        Assert.True(revivePopup.GameObject.ActiveSelf);
        Assert.False(CanvasGlobal.instance!.isAlreadyShown<PopupGameOver>());

        // Its video, skipped: back to the choice.
        advanceUntil(AdManager.isRewardedAdReady, 5);
        tap(part(revivePopup, "Buttons/ButtonWatch"));
        Assert.Equal("Second network", onScreen.network);
        Assert.True(onScreen.rewarded);
        advance(1);
        tap(onScreen.buttonSkip!);
        settle();
        Assert.True(revivePopup.GameObject.ActiveSelf);
        Assert.False(CanvasGlobal.instance.isAlreadyShown<PopupGameOver>());
        Assert.Equal(GameState.Ended, gc.gameState);
        Assert.Equal(0, gc.timeleft);

        // Watched to its end: the revive.
        advanceUntil(AdManager.isRewardedAdReady, 5);
        tap(part(revivePopup, "Buttons/ButtonWatch"));
        Assert.Equal("Second network", onScreen.network);
        advance(AD_SECONDS + 0.1f);
        tap(onScreen.buttonClose!);
        settle();
        Assert.False(revivePopup.GameObject.ActiveSelf);
        Assert.False(CanvasGlobal.instance.isAlreadyShown<PopupGameOver>());
        Assert.Equal(GameState.ReadyMatching, gc.gameState);
        Assert.InRange(gc.timeleft, 29.2f, 30f);
        Assert.Equal(new[] { "AdMob", "AdMob", "AdMob", "AdMob", "Second network", "Second network" }, opened);
        // Each of the three videos shown ended in one Hide, whatever became of it.
        Assert.Equal(new[] { "Show Rewarded", "Hide Rewarded", "Show Rewarded", "Hide Rewarded", "Show Rewarded", "Hide Rewarded" },
            adEventNames.Where(e => e.EndsWith("Rewarded", StringComparison.Ordinal)));
        advance(1);
        Assert.Equal(IngamePausingSource.None, IngamePausingTracker.instance!.pausingSource);
    }

    [Fact]
    public void no_thanks_after_a_skipped_second_network_video_ends_the_game()
    {
        firstNetworkInterstitials(3);
        var gc = runOutOfTime();
        tap(part(revivePopup, "Buttons/ButtonWatch"));
        advance(1);
        tap(onScreen.buttonSkip!);
        advanceUntil(AdManager.isRewardedAdReady, 5);
        settle();
        tap(part(revivePopup, "Buttons/ButtonWatch"));
        Assert.Equal("Second network", onScreen.network);
        advance(1);
        tap(onScreen.buttonSkip!);
        settle();
        Assert.True(revivePopup.GameObject.ActiveSelf);

        tap(part(revivePopup, "Buttons/ButtonClose"));
        settle();
        Assert.False(revivePopup.GameObject.ActiveSelf);
        Assert.True(CanvasGlobal.instance!.isAlreadyShown<PopupGameOver>());
        Assert.Equal(GameState.Ended, gc.gameState);
    }

    [Fact]
    public void without_a_loaded_video_the_clock_running_out_ends_the_game_at_once()
    {
        networks(fill: 0, fill2: 0);
        var gc = rig.gc;
        gc.addToTimeleft(3 - gc.timeleft);
        advanceUntil(() => gc.gameState == GameState.Ended, 5);
        settle();
        Assert.False(CanvasGlobal.instance!.isAlreadyShown<PopupRevive>());
        Assert.True(CanvasGlobal.instance.isAlreadyShown<PopupGameOver>());
    }

    [Fact]
    public void new_game_from_the_game_over_popup_waits_for_the_interstitial_to_close()
    {
        var gc = rig.gc;
        advanceUntil(AdManager.isInterstitialAdReady, 15);
        gc.gameOver();
        settle();
        var popup = CanvasGlobal.instance!.GOCache[nameof(PopupGameOver)].GetComponent<PopupGameOver>()!;

        tap(part(popup, "Buttons/ButtonNewGame"));
        Assert.False(onScreen.rewarded);
        advance(AD_SECONDS + 0.1f);
        Assert.Equal(0, rig.events.count(code(GameEvent.ON_NEW_GAME_STARTED)));
        Assert.True(popup.GameObject.ActiveSelf);

        tap(onScreen.buttonClose!);
        advance(2);
        Assert.Equal(1, rig.events.count(code(GameEvent.ON_NEW_GAME_STARTED)));
        Assert.False(popup.GameObject.ActiveSelf);
    }

    /// <summary>Clears <paramref name="levels"/> levels with real taps; returns the full-screen ads that came up.</summary>
    private List<string> clearLevels(int levels)
    {
        RatingHelper.setRated();
        var opened = new List<string>();
        FullScreenAdView.Opened += v => opened.Add($"level {rig.gc.level} {(v.rewarded ? "Rewarded" : "Interstitial")}");
        recordAdEvents();
        var gc = rig.gc;
        for (var i = 0; i < levels; i++)
        {
            var level = gc.level;
            var pair = rig.layout("AA")['A'];
            rig.tap(pair[0]);
            rig.tap(pair[1]);
            advanceUntil(() => gc.level == level + 1 || FullScreenAdView.isShowing, 10);
            if (FullScreenAdView.isShowing)
            {
                advance(AD_SECONDS + 0.1f);
                tap(onScreen.buttonClose!);
                advanceUntil(() => gc.level == level + 1, 2);
            }
            // The new board fades in before it takes taps.
            advance(1);
        }
        Assert.Equal(levels + 1, gc.level);
        return opened;
    }

    [Fact]
    public void an_ad_free_player_sees_no_interstitial_in_ten_cleared_levels()
    {
        IapHelper.setPurchasedOneTimeProduct(IapHelper.PID_AD_FREE);
        var opened = clearLevels(10);
        Assert.Empty(opened);
        Assert.DoesNotContain("Show Interstitial", adEventNames);
        // The networks were started and loaded all the same.
        Assert.True(Pawpath.Platform.Ads.Admob.InterstitialAd.loadRequests > 0);
    }

    [Fact]
    public void a_player_who_is_not_ad_free_sees_interstitials_after_levels_from_the_second_on()
    {
        var opened = clearLevels(10);
        // Not after every level: the next interstitial is loaded 10 s after one closes, and a level here takes about 3.5 s.
        Assert.True(opened.Count >= 3, $"{opened.Count} interstitials");
        Assert.All(opened, o => Assert.EndsWith("Interstitial", o));
        Assert.DoesNotContain("level 1 Interstitial", opened);
        Assert.Equal(opened.Count, adEventNames.Count(e => e == "Show Interstitial"));
    }
}
