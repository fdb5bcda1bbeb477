namespace Pawpath.Platform.Ads.Second;

public enum InitializationError
{
    Unknown = 0,
    InvalidArgument = 1,
}
