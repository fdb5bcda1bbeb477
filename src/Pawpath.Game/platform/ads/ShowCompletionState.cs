namespace Pawpath.Platform.Ads.Second;

public enum ShowCompletionState
{
    Unknown = 0,
    Skipped = 1,
    Completed = 2,
}
