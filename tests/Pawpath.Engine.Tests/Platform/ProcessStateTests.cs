/*
 * Checks the registry through which static state is put back between runs. Each nested holder
 * registers a reset callback from a static field initialiser, which runs when the holder's static
 * fields are first used. ResetAll then calls the registered callbacks, and the tests read the
 * holders' fields to see the effect.
 */
namespace Pawpath.Engine.Tests.Platform;

[Collection(StaticStateCollection.Name)]
public sealed class ProcessStateTests
{
    private static class TouchedHolder
    {
        private static readonly bool Registered = ProcessState.OnReset(() => Value = 0);
        public static int Value;
    }

    /// <summary>
    /// No test may use a field of this holder, or it would register and the check for its absence
    /// would fail; typeof alone doesn't run the initialiser.
    /// </summary>
    private static class UntouchedHolder
    {
        private static readonly bool Registered = ProcessState.OnReset(() => Value = 0);
        public static int Value;
    }

    private static class FailingOnceHolder
    {
        private static readonly bool Registered = ProcessState.OnReset(() =>
        {
            // The flag is cleared before throwing, so the next ResetAll gets through and sets
            // Value to 0.
            if (FailNext) { FailNext = false; throw new InvalidOperationException("stuck"); }
            Value = 0;
        });
        public static bool FailNext;
        public static int Value;
    }

    [Fact]
    public void a_holder_registers_when_first_touched_and_reset_all_puts_it_back()
    {
        TouchedHolder.Value = 7;

        Assert.Contains(typeof(TouchedHolder), ProcessState.Owners);
        Assert.DoesNotContain(typeof(UntouchedHolder), ProcessState.Owners);
        ProcessState.ResetAll();
        Assert.Equal(0, TouchedHolder.Value);
    }

    [Fact]
    public void a_failing_reset_does_not_stop_the_others_and_names_its_holder()
    {
        FailingOnceHolder.Value = 3;
        FailingOnceHolder.FailNext = true;
        TouchedHolder.Value = 5;

        // Failures are gathered and thrown together at the end, which is why TouchedHolder is
        // already reset when the exception arrives.
        var failure = Assert.Throws<AggregateException>(ProcessState.ResetAll);

        Assert.Contains(nameof(FailingOnceHolder), Assert.Single(failure.InnerExceptions).Message);
        Assert.Equal(0, TouchedHolder.Value);
        ProcessState.ResetAll();
        Assert.Equal(0, FailingOnceHolder.Value);
    }
}
