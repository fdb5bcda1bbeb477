namespace Pawpath.Platform.Ads.Second;

public interface IInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(InitializationError error, string message);
}
