// Enumerations carried by event records. Their features (ads) live in other folders and may take
// these over; the values are fixed by the records that carry them. BoosterType lives in meta/.

public enum AdAction
{
    Show = 0,
    Hide = 1,
}

public enum AdFormat
{
    Interstitial = 0,
    Rewarded = 1,
    Banner = 2,
    AppOpen = 3,
}

namespace Quillmar
{
    /// <summary>Screen orientations in the platform's numbering.</summary>
    public enum ScreenOrientation
    {
        Unknown = 0,
        Portrait = 1,
        PortraitUpsideDown = 2,
        LandscapeLeft = 3,
        LandscapeRight = 4,
        AutoRotation = 5,
    }
}
