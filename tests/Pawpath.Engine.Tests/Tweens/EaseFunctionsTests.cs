/*
 * Checks EaseFunctions.Evaluate, which turns a time fraction into an eased fraction, against fixed
 * values and range rules. Flash eases are tested apart from the rest, because their flash count
 * and period decide whether they finish at 1 or back at 0. The calls need no engine host, so the
 * class uses neither the tween base class nor a shared test collection.
 */
namespace Pawpath.Engine.Tests.Tweens;

public sealed class EaseFunctionsTests
{
    /// <summary>
    /// Reads the enum at run time, so a newly added ease is covered without an edit here unless
    /// IsFlash claims it.
    /// </summary>
    public static TheoryData<Ease> NonFlashEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
            if (!EaseFunctions.IsFlash(e)) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(NonFlashEases))]
    public void every_ease_starts_at_zero_and_ends_exactly_at_one(Ease ease)
    {
        // No precision is passed, so both ends must match exactly; times of -0.5 and 1.5 must
        // clamp to them.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1.5f));
    }

    /// <summary>
    /// Example for InBack at 0.5 with the usual overshoot of 1.70158: 0.25 * (2.70158 * 0.5 -
    /// 1.70158) = -0.0876975.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397460f)]
    [InlineData(Ease.InBack, 0.5f, -0.08769750f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    public void eases_match_hand_computed_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 5);

    [Theory]
    [InlineData(Ease.OutBack, true, false)]
    [InlineData(Ease.InBack, false, true)]
    [InlineData(Ease.InOutBack, true, true)]
    [InlineData(Ease.OutElastic, true, false)]
    [InlineData(Ease.InElastic, false, true)]
    [InlineData(Ease.OutQuint, false, false)]
    public void overshooting_eases_leave_the_unit_range(Ease ease, bool above, bool below)
    {
        // Seeded with the normal ends, so an ease that stays within 0 to 1 leaves both unchanged;
        // the 0.001 margin below absorbs rounding.
        float min = 0, max = 1;
        for (var i = 1; i < 1000; i++)
        {
            var v = EaseFunctions.Evaluate(ease, i / 1000f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        Assert.Equal(above, max > 1.001f);
        Assert.Equal(below, min < -0.001f);
    }

    [Fact]
    public void back_overshoot_is_tunable()
    {
        // With the usual t² * ((s + 1) * t - s), s = 0.5 gives 0.09 * -0.05 = -0.0045 and s = 3
        // gives 0.09 * -1.8 = -0.162.
        var mild = EaseFunctions.Evaluate(Ease.InBack, 0.3f, 0.5f, 0);
        var strong = EaseFunctions.Evaluate(Ease.InBack, 0.3f, 3f, 0);
        Assert.True(strong < mild && mild < 0);
    }

    /// <summary>
    /// With 5 flashes each swing takes 0.2 of the time. The InFlash value at 0.5 fits squared time
    /// on cosine swings: 0.25 * 5 = 1.25 swings, and (1 - cos(1.25π)) / 2 = 0.85355.
    /// </summary>
    [Theory]
    [InlineData(Ease.Flash, 5f, 0f, 0f, 0f)]         // start value at the start
    [InlineData(Ease.Flash, 5f, 0f, 0.2f, 1f)]       // first flash reaches the end value
    [InlineData(Ease.Flash, 5f, 0f, 0.4f, 0f)]       // and comes back to the start
    [InlineData(Ease.Flash, 5f, 0.5f, 0.4f, 0.2f)]   // period > 0: the low swings drift towards the end
    [InlineData(Ease.Flash, 5f, 0f, 1f, 1f)]         // odd count: ends on the end value
    [InlineData(Ease.Flash, 4f, 0f, 1f, 0f)]         // even count: ends on the start value
    [InlineData(Ease.Flash, 4f, 1f, 1f, 1f)]         // period 1: ends on the end value whatever the count
    [InlineData(Ease.InFlash, 51f, 0.5f, 1f, 1f)]
    [InlineData(Ease.InFlash, 5f, 0f, 0.5f, 0.85355339f)]
    [InlineData(Ease.OutFlash, 3f, -1f, 1f, 0f)]     // period -1: ends on the start value
    [InlineData(Ease.InOutFlash, 7f, 0.25f, 1f, 1f)]
    public void flash_eases_follow_the_documented_rule(Ease ease, float flashes, float period, float t, float expected)
    {
        var v = EaseFunctions.Evaluate(ease, t, flashes, period);
        if (t is 0 or 1) Assert.Equal(expected, v);
        else Assert.Equal(expected, v, 4);
    }
}
