using System.Numerics;
using Pawpath.Engine;

namespace Quillmar;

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
