/*
 * Builds one T for each closed generic type on the first read of Instance; a reset drops it, so
 * the next read builds another.
 */
using Pawpath.Engine;

namespace Quillmar;

/// <summary>A plain singleton made on first use.</summary>
public abstract class CSingleton<T> where T : class, new()
{
    protected static T? _instance;

    public static T Instance => _instance ??= new T();

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static void resetForTests() => _instance = null;
}
