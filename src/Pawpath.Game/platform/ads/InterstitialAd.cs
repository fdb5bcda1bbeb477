namespace Pawpath.Platform.Ads.Admob;

public sealed class InterstitialAd : FullScreenAd
{
    private InterstitialAd(string unitId) : base(unitId) { }

    /// <summary>Loads asked of the network so far (what its server would have counted).</summary>
    public static int loadRequests { get; internal set; }

    public static void Load(string unitId, AdRequest request, Action<InterstitialAd?, AdError?> callback)
    {
        loadRequests++;
        load(unitId, request, () => new InterstitialAd(unitId), callback);
    }

    public void Show() => show(false, null);
}
