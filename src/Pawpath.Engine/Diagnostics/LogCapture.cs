/*
 * Subscribes to Log.Written on creation and stores the level and unformatted message of each line,
 * until Dispose unsubscribes.
 */
namespace Pawpath.Engine;

/// <summary>Collects log lines until disposed; meant for tests.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = [];
    private bool _disposed;

    internal LogCapture()
    {
        Log.Written += OnWritten;
    }

    /// <summary>A snapshot of the lines collected so far.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            // Log may raise its event on another thread while a test reads, so the copy is made
            // under the lock OnWritten takes; a returned snapshot never changes.
            lock (_entries)
            {
                return _entries.ToArray();
            }
        }
    }

    public IReadOnlyList<LogEntry> OfLevel(LogLevel level) => Entries.Where(e => e.Level == level).ToArray();

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Log.Written -= OnWritten;
    }

    private void OnWritten(LogLevel level, string message)
    {
        lock (_entries)
        {
            _entries.Add(new LogEntry(level, message));
        }
    }
}
