using System.Collections.Concurrent;

namespace Pawpath.SandboxServers;

/// <summary>The faults in play, by path below the site root without the leading slash ("api/v1/payments/paypal", "api/charge/create/").</summary>
public sealed class FaultTable
{
    private readonly ConcurrentDictionary<string, Fault> faults = new(StringComparer.Ordinal);
    private readonly object gate = new();

    public void Set(string path, Fault fault) => faults[Normalize(path)] = fault;
    public void Clear(string path) => faults.TryRemove(Normalize(path), out _);
    public void ClearAll() => faults.Clear();
    public IReadOnlyDictionary<string, Fault> Snapshot() => new Dictionary<string, Fault>(faults);

    /// <summary>The fault to play on this request, counting it down.</summary>
    internal Fault? Take(string path)
    {
        path = Normalize(path);
        lock (gate)
        {
            if (!faults.TryGetValue(path, out var fault)) return null;
            if (fault.Count is { } n)
            {
                if (n <= 1) faults.TryRemove(path, out _);
                else faults[path] = fault with { Count = n - 1 };
            }
            return fault;
        }
    }

    internal static string Normalize(string path) => path.TrimStart('/');
}
