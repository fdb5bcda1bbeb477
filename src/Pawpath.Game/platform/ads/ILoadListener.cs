namespace Pawpath.Platform.Ads.Second;

public interface ILoadListener
{
    void OnAdLoaded(string placementId);
    void OnAdFailedToLoad(string placementId, LoadError error, string message);
}
