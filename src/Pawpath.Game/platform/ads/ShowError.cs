namespace Pawpath.Platform.Ads.Second;

public enum ShowError
{
    Unknown = 0,
    NotReady = 1,
    NotInitialized = 2,
    AlreadyShowing = 3,
}
