namespace Pawpath.Platform.Ads.Admob;

public sealed class RewardedAd : FullScreenAd
{
    private RewardedAd(string unitId) : base(unitId) { }

    public static int loadRequests { get; internal set; }

    public static void Load(string unitId, AdRequest request, Action<RewardedAd?, AdError?> callback)
    {
        loadRequests++;
        load(unitId, request, () => new RewardedAd(unitId), callback);
    }

    /// <summary>The reward callback runs when the video has played to its end, while it is still on screen.</summary>
    public void Show(Action<Reward> onUserEarnedReward) => show(true, () => onUserEarnedReward(new Reward("revive", 1)));
}
