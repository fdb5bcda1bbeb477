namespace Pawpath.Engine;

/// <summary>One line written to <see cref="Log"/>, as collected by <see cref="Log.Capture"/>.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);
