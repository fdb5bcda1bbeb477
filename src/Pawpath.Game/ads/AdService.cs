namespace Quillmar
{
    /// <summary>Ad networks; the numbers are the digits of a format's priority.</summary>
    public enum AdService
    {
        None = 0,
        Admob = 1,
        SecondNetwork = 2,
        Tavelin = 3,
    }
}
