using System.Runtime.CompilerServices;

namespace Pawpath.Engine;

/// <summary>
/// The one home of process-wide state. A static holder (a single instance, a helper's static fields) registers,
/// beside the fields it keeps, how to put them back as a fresh process has them; tests call <see cref="ResetAll"/>
/// between cases instead of keeping a list of every holder.
/// </summary>
/// <remarks>
/// A holder registers from a static field initializer (<c>static readonly bool registered = ProcessState.OnReset(reset);</c>).
/// That runs before any of the holder's static fields is first read or written, so a holder is registered by the
/// time it can hold anything, and one the process never touched has nothing to reset.
/// </remarks>
public static class ProcessState
{
    private static readonly object Gate = new();
    private static readonly List<(Type owner, Action reset)> Resets = new();

    /// <summary>Registers <paramref name="reset"/>; returns true so that a static field initializer can hold the call.</summary>
    public static bool OnReset(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate) Resets.Add((OwnerOf(reset), reset));
        return true;
    }

    /// <summary>
    /// Runs every registered reset, in the order they were registered. Every reset runs even when one throws; the
    /// failures are thrown together at the end. Call it between runs, never while a game runs on another thread.
    /// </summary>
    public static void ResetAll()
    {
        (Type owner, Action reset)[] resets;
        lock (Gate) resets = Resets.ToArray();
        List<Exception>? failures = null;
        foreach (var (owner, reset) in resets)
        {
            try
            {
                reset();
            }
            catch (Exception e)
            {
                (failures ??= new()).Add(new InvalidOperationException($"Resetting {owner.FullName} failed: {e.Message}", e));
            }
        }
        if (failures is not null) throw new AggregateException("Some process-wide state could not be reset.", failures);
    }

    /// <summary>The types that have registered a reset so far.</summary>
    public static IReadOnlyCollection<Type> Owners
    {
        get
        {
            lock (Gate) return Resets.Select(r => r.owner).ToHashSet();
        }
    }

    // A lambda's method lives in a compiler-made class nested in the type that wrote it.
    private static Type OwnerOf(Action reset)
    {
        var type = reset.Method.DeclaringType ?? typeof(ProcessState);
        while (type.DeclaringType is { } outer && type.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false)) type = outer;
        return type;
    }
}
