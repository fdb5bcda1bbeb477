using System.Numerics;
using Pawpath.Engine;

namespace Quillmar;

internal static class FrameClock
{
    // Game time of the running engine; 0 before one runs, so a timer can be built anywhere.
    public static float now => GameHost.Current?.Time.Time ?? 0f;
}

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

/// <summary>Due after a random interval between <c>time.X</c> and <c>time.Y</c> seconds.</summary>
public class IntervalRandomTime
{
    public Vector2 time;
    public float nextTime;

    /// <summary>Armed at once, so the first query is due after a random interval too.</summary>
    public IntervalRandomTime(float x, float y)
    {
        time = new Vector2(x, y);
        RandomNextTime();
    }

    public void RandomNextTime() => nextTime = FrameClock.now + Rng.Range(time.X, time.Y);

    public bool IsNextTime() => FrameClock.now > nextTime;

    public bool IsAutoNextTime()
    {
        if (!IsNextTime()) return false;
        RandomNextTime();
        return true;
    }
}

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
