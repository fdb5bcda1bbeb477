/*
 * Checks how ad settings in JSON reach the static AdSettings and SimulatedAdNetworks, and how
 * AdNetworkSettings.decideLoad turns a configured error or fill rate into a load answer. Both
 * targets are static, so the class joins the collection whose tests run one after another. A
 * usable file must change the values, while an unusable one must leave the defaults and log a
 * warning.
 */
using Pawpath.Engine;
using Pawpath.Platform.Ads;

[Collection("Game static state")]
public sealed class AdSettingsTests : GameTestBase
{
    [Fact]
    public void the_settings_file_names_the_ad_units_the_game_id_the_keyword_and_how_the_networks_behave()
    {
        Assert.True(AppSettings.loadJson("""
            { "admobInterstitialUnitId": "unit/inter", "admobRewardedUnitId": "unit/rewarded", "admobBannerUnitId": "unit/banner",
              "secondNetworkGameId": "1234567", "adKeyword": "animals",
              "adNetworks": { "admob": { "fillRate": 0.25, "latency": 2, "adSeconds": 7, "seed": 9, "error": "Server down" },
                              "secondNetwork": { "initError": "Bad game" } } }
            """));
        Assert.Equal(("unit/inter", "unit/rewarded", "unit/banner"), (AdSettings.interstitialUnitId, AdSettings.rewardedUnitId, AdSettings.bannerUnitId));
        Assert.Equal(("1234567", "animals"), (AdSettings.secondNetworkGameId, AdSettings.keyword));
        var a = SimulatedAdNetworks.admob;
        Assert.Equal((0.25, 2f, 7f, 9, "Server down"), (a.fillRate, a.latency, a.adSeconds, a.seed, a.error));
        Assert.Equal("Bad game", SimulatedAdNetworks.secondNetwork.initError);
        // decideLoad answers null for a fill and a message otherwise; here the configured error
        // becomes that message.
        Assert.Equal("Server down", a.decideLoad());
    }

    [Theory]
    [InlineData("""{ "admobInterstitialUnitId": "" }""")]
    [InlineData("""{ "admobInterstitialUnitId": "two words" }""")]
    [InlineData("""{ "adKeyword": 7 }""")]
    [InlineData("""{ "adNetworks": { "admob": { "fillRate": 1.5 } } }""")]
    [InlineData("""{ "adNetworks": { "admob": { "latency": -1 } } }""")]
    [InlineData("""{ "adNetworks": { "admob": { "seed": "x" } } }""")]
    [InlineData("""{ "adNetworks": [] }""")]
    public void unusable_ad_values_keep_their_defaults_with_a_warning(string json)
    {
        // Capture has to start before loadJson, or the warning would be logged unseen.
        using var log = Log.Capture();
        AppSettings.loadJson(json);
        Assert.Equal(AdSettings.DEFAULT_INTERSTITIAL_UNIT_ID, AdSettings.interstitialUnitId);
        Assert.Equal(AdSettings.DEFAULT_KEYWORD, AdSettings.keyword);
        // A new instance supplies the expected defaults, so changing them does not break this
        // test.
        var fresh = new AdNetworkSettings();
        var a = SimulatedAdNetworks.admob;
        Assert.Equal((fresh.fillRate, fresh.seed), (a.fillRate, a.seed));
        Assert.True(a.latency >= 0);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(1.0, 200)]
    public void fill_follows_the_fill_rate_on_the_networks_own_random_numbers(double fill, int expectedFills)
    {
        var settings = new AdNetworkSettings { fillRate = fill, seed = 5 };
        Assert.Equal(expectedFills, Enumerable.Range(0, 200).Count(_ => settings.decideLoad() is null));
        var half = new AdNetworkSettings { fillRate = 0.5, seed = 5 };
        // Around 1000 of 2000 loads should fill; the standard deviation is about 22, so a margin
        // of 100 is wide. The fixed seed also makes the count repeatable.
        Assert.InRange(Enumerable.Range(0, 2000).Count(_ => half.decideLoad() is null), 900, 1100);
        // The boards' random numbers are untouched: a seeded game deals the same boards with ads or without.
        var untouched = new SharedRandom(1);
        // One draw taken from the engine's generator by the 2200 decideLoad calls above would
        // shift its sequence and break this equality.
        Assert.Equal(untouched.Range(0, 1_000_000), engine.Random.Range(0, 1_000_000));
    }
}
