// Carried by event records; the values are fixed by the records that carry it.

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
