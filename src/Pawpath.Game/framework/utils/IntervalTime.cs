using System.Numerics;
using Pawpath.Engine;

namespace Quillmar;

/// <summary>Due every <see cref="interval"/> seconds of game time, counted from the query that found it due.</summary>
public class IntervalTime
{
    public float interval;
    public float nextTime;

    public IntervalTime(float _interval) : this(_interval, _interval)
    {
    }

    public IntervalTime(float start_interval, float _interval)
    {
        interval = _interval;
        nextTime = FrameClock.now + start_interval;
    }

    public bool IsNextTime()
    {
        var now = FrameClock.now;
        if (!(now > nextTime)) return false;
        nextTime = now + interval;
        return true;
    }

    public void ForceNextTime() => nextTime = float.NegativeInfinity;
}
