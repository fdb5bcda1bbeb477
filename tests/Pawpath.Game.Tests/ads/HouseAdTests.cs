/*
 * Checks the simulated networks' full-screen ads from two sides: which house ad a run draws, and
 * what the play button does to an ad that is showing. The seeding tests replace the static
 * Rng.Shared, so they restore engine.Random in a finally block. houseAdsOfARun turns a run into
 * one string of titles, which lets whole runs be compared for equality. The play button test goes
 * through the ad manager instead: it waits for an ad, shows it, taps the button and then compares
 * the callback answers, the ad events and the pausing source.
 */
using Pawpath.Engine;
using Pawpath.Platform.Ads;
using Quillmar;

/// <summary>The simulated networks' full-screen house ads: which one comes up, and the buttons on it.</summary>
[Collection("Game static state")]
public sealed class HouseAdTests : AdTestBase
{
    private const int ADS_PER_RUN = 16;

    /// <summary>The titles of the first house ads of a fresh run whose shared random source has <paramref name="seed"/>.</summary>
    private string houseAdsOfARun(int? seed, string? settingsJson = null)
    {
        // The networks are reset and the shared source replaced before any ad opens, so draws made
        // by an earlier call do not shift this run's titles.
        SimulatedAdNetworks.resetForTests();
        Rng.Shared = new SharedRandom(seed);
        try
        {
            if (settingsJson is not null) Assert.True(AppSettings.loadJson(settingsJson));
            var titles = new List<string>();
            for (var i = 0; i < ADS_PER_RUN; i++)
            {
                var view = FullScreenAdView.open("AdMob", false, SimulatedAdNetworks.admob, null, _ => { });
                Assert.NotNull(view);
                titles.Add(view.title);
                // Closing the view before the next open keeps the house ads from piling up on
                // screen while their titles are collected.
                view.close();
            }
            return string.Join(" | ", titles);
        }
        finally
        {
            Rng.Shared = engine.Random;
        }
    }

    [Fact]
    public void house_ads_change_from_run_to_run_unless_the_run_is_seeded()
    {
        var unseeded = Enumerable.Range(0, 3).Select(_ => houseAdsOfARun(null)).ToList();
        // A null seed has to give a different string of 16 titles on each of the three calls.
        Assert.Equal(3, unseeded.Distinct().Count());

        // The app's --seed reaches the shared source: the same seed, the same ads.
        Assert.Equal(houseAdsOfARun(5), houseAdsOfARun(5));
        Assert.NotEqual(houseAdsOfARun(5), houseAdsOfARun(6));

        // A seed in the settings file fixes the network's own numbers whatever the run's seed.
        const string fileSeed = """{ "adNetworks": { "admob": { "seed": 9 } } }""";
        // The run seeds differ here, null against 6, so equal titles can come only from the 9 in
        // the settings.
        Assert.Equal(houseAdsOfARun(null, fileSeed), houseAdsOfARun(6, fileSeed));
        Assert.Equal(9, SimulatedAdNetworks.admob.seed);
    }

    [Fact]
    public void the_two_networks_draw_apart_from_the_same_run_seed()
    {
        Rng.Shared = new SharedRandom(5);
        try
        {
            var a = Enumerable.Range(0, ADS_PER_RUN).Select(_ => SimulatedAdNetworks.admob.random.Next()).ToArray();
            var s = Enumerable.Range(0, ADS_PER_RUN).Select(_ => SimulatedAdNetworks.secondNetwork.random.Next()).ToArray();
            // Both sequences come after one shared seed of 5, so equal arrays would mean the
            // networks repeat each other's numbers.
            Assert.NotEqual(a, s);
        }
        finally
        {
            Rng.Shared = engine.Random;
        }
    }

    public static TheoryData<AdService, AdFormat, bool> playButtonCases => new()
    {
        // network, format, tapped after the countdown
        { AdService.Admob, AdFormat.Interstitial, false },
        { AdService.Admob, AdFormat.Interstitial, true },
        { AdService.Admob, AdFormat.Rewarded, false },
        { AdService.Admob, AdFormat.Rewarded, true },
        { AdService.SecondNetwork, AdFormat.Rewarded, false },
        { AdService.SecondNetwork, AdFormat.Rewarded, true },
    };

    [Theory]
    [MemberData(nameof(playButtonCases))]
    public void play_pawpath_closes_the_ad_and_a_video_closed_before_its_end_earns_nothing(AdService network, AdFormat format, bool afterTheEnd)
    {
        _ = rig;
        var t = tracker();
        var m = startManager();
        advance(INIT_DELAY + FRAME);
        // Reporting a failed load by hand moves the manager on from the first network, so the ad
        // shown below comes from the second.
        if (network == AdService.SecondNetwork)
        {
            m.rewardedAdapter!.rewardedCallback!(AdStatus.LoadFailed, null);
            engine.Step(FRAME);
        }
        var answers = new List<string>();
        if (format == AdFormat.Interstitial)
        {
            advanceUntil(AdManager.isInterstitialAdReady, 15);
            AdManager.showInterstitialAd(() => answers.Add("finished"));
        }
        else
        {
            advanceUntil(AdManager.isRewardedAdReady, 10);
            AdManager.showRewardedVideo(ok => answers.Add(ok ? "reward" : "no reward"));
        }
        var ad = onScreen;
        Assert.True(ad.buttonPlay!.ActiveSelf);
        // The late tap comes 0.1 s after the ad's full length; the early one comes after 1 s,
        // while the video is still running.
        advance(afterTheEnd ? AD_SECONDS + 0.1f : 1);
        // A rewarded video watched to its end is left out, because its answer is not required to
        // wait for the tap.
        if (format == AdFormat.Interstitial || !afterTheEnd) Assert.Empty(answers);

        tap(ad.buttonPlay);
        Assert.False(FullScreenAdView.isShowing);
        advance(1);

        // An interstitial answers "finished" whenever it is closed; the time of the tap decides
        // the answer only for a rewarded video.
        var expected = format == AdFormat.Interstitial ? "finished" : afterTheEnd ? "reward" : "no reward";
        Assert.Equal(new[] { expected }, answers);
        // Comparing whole sequences also catches a callback or a hide event that comes twice.
        Assert.Equal(new[] { $"Show {format}", $"Hide {format}" }, adEventNames);
        Assert.Equal(IngamePausingSource.None, t.pausingSource);
    }
}
