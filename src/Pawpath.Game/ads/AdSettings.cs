using System.Text.Json;
using Pawpath.Engine;

/// <summary>
/// The ad settings of the settings file: the first network's three ad unit ids, the second network's
/// game id and the targeting keyword sent with every request. The defaults are the first network's
/// published test units, so a build without settings never serves a real ad.
/// </summary>
public static class AdSettings
{
    public const string KEY_INTERSTITIAL_UNIT_ID = "admobInterstitialUnitId";
    public const string KEY_REWARDED_UNIT_ID = "admobRewardedUnitId";
    public const string KEY_BANNER_UNIT_ID = "admobBannerUnitId";
    public const string KEY_SECOND_NETWORK_GAME_ID = "secondNetworkGameId";
    public const string KEY_KEYWORD = "adKeyword";

    public const string DEFAULT_INTERSTITIAL_UNIT_ID = "ca-app-pub-3940256099942544/1033173712";
    public const string DEFAULT_REWARDED_UNIT_ID = "ca-app-pub-3940256099942544/5224354917";
    public const string DEFAULT_BANNER_UNIT_ID = "ca-app-pub-3940256099942544/6300978111";
    public const string DEFAULT_SECOND_NETWORK_GAME_ID = "pawpath-desktop-test";
    public const string DEFAULT_KEYWORD = "puzzle";

    public static string interstitialUnitId { get; private set; } = DEFAULT_INTERSTITIAL_UNIT_ID;
    public static string rewardedUnitId { get; private set; } = DEFAULT_REWARDED_UNIT_ID;
    public static string bannerUnitId { get; private set; } = DEFAULT_BANNER_UNIT_ID;
    public static string secondNetworkGameId { get; private set; } = DEFAULT_SECOND_NETWORK_GAME_ID;
    public static string keyword { get; private set; } = DEFAULT_KEYWORD;

    internal static void read(JsonElement root, string source)
    {
        interstitialUnitId = idOf(root, KEY_INTERSTITIAL_UNIT_ID, source) ?? interstitialUnitId;
        rewardedUnitId = idOf(root, KEY_REWARDED_UNIT_ID, source) ?? rewardedUnitId;
        bannerUnitId = idOf(root, KEY_BANNER_UNIT_ID, source) ?? bannerUnitId;
        secondNetworkGameId = idOf(root, KEY_SECOND_NETWORK_GAME_ID, source) ?? secondNetworkGameId;
        keyword = idOf(root, KEY_KEYWORD, source) ?? keyword;
    }

    // Ids and the keyword go to the networks as they are: one printable word, nothing more.
    private static string? idOf(JsonElement root, string key, string source)
    {
        if (!root.TryGetProperty(key, out var v)) return null;
        var s = v.ValueKind == JsonValueKind.String ? v.GetString()!.Trim() : null;
        if (s is { Length: > 0 and <= 200 } && s.All(c => c > ' ' && c < 0x7f)) return s;
        Log.Warning($"Ignoring {key} in {source}: not a word of printable characters.");
        return null;
    }

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static void resetForTests()
    {
        interstitialUnitId = DEFAULT_INTERSTITIAL_UNIT_ID;
        rewardedUnitId = DEFAULT_REWARDED_UNIT_ID;
        bannerUnitId = DEFAULT_BANNER_UNIT_ID;
        secondNetworkGameId = DEFAULT_SECOND_NETWORK_GAME_ID;
        keyword = DEFAULT_KEYWORD;
    }
}
