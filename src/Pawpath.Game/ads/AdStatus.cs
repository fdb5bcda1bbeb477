namespace Quillmar
{
    /// <summary>What an adapter reports to the manager about one format.</summary>
    public enum AdStatus
    {
        LoadFailed = 0,
        LoadSucceeded = 1,
        ShowFailed = 2,
        ShowSucceeded = 3,
        Closed = 4,
        Rewarded = 5,
    }
}
