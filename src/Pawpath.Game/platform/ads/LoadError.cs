namespace Pawpath.Platform.Ads.Second;

public enum LoadError
{
    Unknown = 0,
    NoFill = 1,
    InvalidArgument = 2,
    NotInitialized = 3,
}
