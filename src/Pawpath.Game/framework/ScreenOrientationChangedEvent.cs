/*
 * Carries the new orientation; OrientationTracker updates currentOrientation before sending it, so
 * listeners can read either.
 */
namespace Quillmar;

public struct ScreenOrientationChangedEvent
{
    public ScreenOrientation screenOrientation;

    public ScreenOrientationChangedEvent(ScreenOrientation screenOrientation) => this.screenOrientation = screenOrientation;
}
