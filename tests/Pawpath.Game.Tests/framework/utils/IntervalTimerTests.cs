/*
 * Checks the interval timers against a game clock moved in fixed steps. A timer is asked once per
 * step whether it is due, and the clock readings at which it says yes are compared with times
 * worked out by hand. The timers read the static game time, so a test that moves the clock starts
 * its own engine before it builds the timer.
 */
using Pawpath.Engine;
using Quillmar;

namespace Pawpath.Game.Tests.Utils;

/// <summary>
/// The game clock is static, so these tests rely on xUnit running the tests of one collection one
/// after another.
/// </summary>
[Collection(UtilsCollection.Name)]
public class IntervalTimerTests
{
    // Steps are binary fractions so the game clock lands exactly on them.
    private static List<float> FireTimes(GameHost engine, Func<bool> query, float step, int steps)
    {
        var fired = new List<float>();
        // The clock moves before the query, so the earliest possible firing is at one step and not
        // at zero.
        for (var i = 0; i < steps; i++)
        {
            engine.Step(step);
            if (query()) fired.Add(Time.GameTime);
        }
        return fired;
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0.25f, 12, new[] { 0.75f, 1.5f, 2.25f, 3f })]
    [InlineData(0.75f, 0.75f, 0.25f, 12, new[] { 1f, 2f, 3f })]
    [InlineData(0.5f, 1f, 0.25f, 16, new[] { 0.75f, 2f, 3.25f })]
    [InlineData(0f, 1f, 0.25f, 8, new[] { 0.25f, 1.5f })]
    public void interval_time_is_due_after_the_start_then_every_interval_from_the_query(
        float startInterval, float interval, float step, int steps, float[] expected)
    {
        using var engine = TestEngine.Start();
        var timer = new IntervalTime(startInterval, interval);
        // IntervalTime is due only once the clock has passed the target, not when it equals it.
        // With 0.5 and 0.5 it skips 0.5, fires at 0.75, sets the next target to 1.25 and fires at
        // 1.5.
        Assert.Equal(expected, FireTimes(engine, timer.IsNextTime, step, steps));
    }

    [Fact]
    public void interval_time_with_one_argument_waits_the_interval_first()
    {
        using var engine = TestEngine.Start();
        var timer = new IntervalTime(1f);
        Assert.Equal(new[] { 1.25f, 2.5f, 3.75f }, FireTimes(engine, timer.IsNextTime, 0.25f, 16));
    }

    [Fact]
    public void force_next_time_makes_the_next_query_due()
    {
        using var engine = TestEngine.Start();
        var timer = new IntervalTime(5f);
        engine.Step(0.25f);
        Assert.False(timer.IsNextTime());

        timer.ForceNextTime();

        // The first query uses up the forced state and rearms from the current time, 0.25 + 5, so
        // the second one is false.
        Assert.True(timer.IsNextTime());
        Assert.False(timer.IsNextTime());
        Assert.Equal(0.25f + 5f, timer.nextTime);
    }

    [Fact]
    public void high_interval_time_takes_the_lag_off_the_next_wait()
    {
        using var engine = TestEngine.Start();
        var high = new HighIntervalTime(0.375f);
        var plain = new IntervalTime(0.375f);
        var highFired = new List<float>();
        var plainFired = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            engine.Step(0.25f);
            if (high.IsNextTime()) highFired.Add(Time.GameTime);
            if (plain.IsNextTime()) plainFired.Add(Time.GameTime);
        }

        // Eight fires in 3 s is one per 0.375 s on average; the plain timer loses a step each time.
        Assert.Equal(new[] { 0.5f, 0.75f, 1.25f, 1.5f, 2f, 2.25f, 2.75f, 3f }, highFired);
        Assert.Equal(new[] { 0.5f, 1f, 1.5f, 2f, 2.5f, 3f }, plainFired);
    }

    [Fact]
    public void interval_random_time_stays_due_until_rearmed()
    {
        using var engine = TestEngine.Start();
        var timer = new IntervalRandomTime(1f, 2f);
        Assert.InRange(timer.nextTime, 1f, 2f);

        engine.Advance(2.5f, 0.25f);

        // Asked twice because the query must not rearm the timer; only RandomNextTime moves the
        // target.
        Assert.True(timer.IsNextTime());
        Assert.True(timer.IsNextTime());
        timer.RandomNextTime();
        Assert.False(timer.IsNextTime());
        Assert.InRange(timer.nextTime - Time.GameTime, 1f, 2f);
    }

    [Fact]
    public void interval_random_time_auto_rearms_within_its_bounds()
    {
        using var engine = TestEngine.Start();
        var timer = new IntervalRandomTime(1f, 2f);
        var fired = FireTimes(engine, timer.IsAutoNextTime, 0.25f, 400);

        // 400 steps make 100 seconds, and the longest gap is 2 seconds plus one step of 0.25, so
        // 30 firings is a loose lower bound.
        Assert.True(fired.Count >= 30);
        var gaps = fired.Zip(fired.Skip(1), (a, b) => b - a).ToList();
        Assert.All(gaps, g => Assert.InRange(g, 1f, 2.25f));
        // Short and long gaps must both occur, which a timer that picked one fixed interval would
        // not give.
        Assert.Contains(gaps, g => g < 1.5f);
        Assert.Contains(gaps, g => g > 1.75f);
    }

    [Fact]
    public void timers_can_be_built_before_an_engine_runs()
    {
        var timer = new IntervalTime(2f);
        // The target equals the interval, so the clock counts as zero here.
        Assert.Equal(2f, timer.nextTime);
    }
}
