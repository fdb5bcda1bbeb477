using System.Numerics;
using Pawpath.Engine;

namespace Quillmar;

internal static class FrameClock
{
    // Game time of the running engine; 0 before one runs, so a timer can be built anywhere.
    public static float now => GameHost.Current?.Time.Time ?? 0f;
}
