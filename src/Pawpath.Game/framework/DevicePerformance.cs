/*
 * Ranks machine speed from the fastest down, so a larger value means a slower machine.
 */
using Pawpath.Engine;

namespace Quillmar
{
    public enum DevicePerformance
    {
        XHigh = 0,
        High = 1,
        Medium = 2,
        Low = 3,
    }
}
