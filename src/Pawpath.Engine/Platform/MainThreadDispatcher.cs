using System.Collections.Concurrent;

namespace Pawpath.Engine;

/// <summary>
/// Lets any thread hand work to the main thread, which runs it once per frame. The host owns the one queue
/// (<see cref="GameHost.Dispatcher"/>); code that has no host at hand takes it from the host when it starts the work.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public int PendingCount => _queue.Count;

    /// <summary>Queues <paramref name="action"/>; safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    /// <summary>
    /// Runs, in order, what was queued before this call; work posted meanwhile waits for the next call.
    /// Exceptions are logged per action. Returns how many actions ran.
    /// </summary>
    public int RunPending()
    {
        var count = _queue.Count;
        var ran = 0;
        while (ran < count && _queue.TryDequeue(out var action))
        {
            ran++;
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Log.Error($"Main-thread callback failed: {ex}");
            }
        }

        return ran;
    }
}
