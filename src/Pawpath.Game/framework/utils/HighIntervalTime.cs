using System.Numerics;
using Pawpath.Engine;

namespace Quillmar;

/// <summary>Like <see cref="IntervalTime"/>, but the lateness of a query is taken off the next wait, so it does not drift.</summary>
public class HighIntervalTime
{
    public float interval;
    public float nextTime;

    public HighIntervalTime(float interval)
    {
        this.interval = interval;
        nextTime = FrameClock.now + interval;
    }

    public bool IsNextTime()
    {
        var now = FrameClock.now;
        var lag = now - nextTime;
        if (!(lag >= 0)) return false;
        nextTime = now + interval - lag;
        return true;
    }
}
