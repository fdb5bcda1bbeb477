// Enumerations carried by event records; the values are fixed by the records that carry them.
// AdFormat lives with the ad manager in ads/, BoosterType in meta/.

public enum AdAction
{
    Show = 0,
    Hide = 1,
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
