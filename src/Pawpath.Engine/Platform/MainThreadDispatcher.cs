using System.Collections.Concurrent;

namespace Pawpath.Engine;

/// <summary>Minimal dispatcher; replaced by the full one.</summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();
    public void Post(Action action) => _queue.Enqueue(action);
    public int RunPending()
    {
        var n = _queue.Count;
        var ran = 0;
        while (ran < n && _queue.TryDequeue(out var a)) { ran++; try { a(); } catch (Exception e) { Log.Error(e.ToString()); } }
        return ran;
    }
}
