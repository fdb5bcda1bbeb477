using System.Globalization;
using System.Text;

namespace Pawpath.Engine;

/// <summary>The engine's debug log: console plus an optional file.</summary>
public static class Log
{
    // One lock for console, file and subscribers, so lines from other threads never interleave.
    private static readonly object _gate = new();
    private static StreamWriter? _file;
    private static string? _filePath;

    /// <summary>Raised for every line, under the log lock (handlers must not wait on other threads that log).</summary>
    public static event Action<LogLevel, string>? Written;

    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>The file lines are appended to, or null before <see cref="OpenFile"/>.</summary>
    public static string? FilePath
    {
        get
        {
            lock (_gate)
            {
                return _filePath;
            }
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        message ??= string.Empty;
        var line = Format(DateTime.Now, level, message);
        lock (_gate)
        {
            if (ConsoleEnabled)
            {
                try
                {
                    (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(line);
                }
                catch (IOException)
                {
                    // A closed console must not take the game down.
                }
            }

            if (_file is not null)
            {
                try
                {
                    _file.WriteLine(line);
                }
                catch (IOException)
                {
                    // Disk full or similar: keep running, the console still has the line.
                }
            }

            Notify(level, message);
        }
    }

    /// <summary>Starts appending every line to <paramref name="path"/>; replaces any file opened before.</summary>
    public static void OpenFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var fullPath = Path.GetFullPath(path);
        StreamWriter writer;
        try
        {
            var folder = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            var stream = new FileStream(fullPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            // AutoFlush hands each line to the OS at once, so a crash of the process loses nothing.
            writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Error($"Cannot open log file '{fullPath}': {ex.Message}");
            return;
        }

        lock (_gate)
        {
            _file?.Dispose();
            _file = writer;
            _filePath = fullPath;
        }
    }

    public static void CloseFile()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
            _filePath = null;
        }
    }

    /// <summary>Collects lines into a list until the returned capture is disposed.</summary>
    public static LogCapture Capture() => new();

    internal static string Format(DateTime time, LogLevel level, string message) =>
        string.Create(CultureInfo.InvariantCulture, $"{time:yyyy-MM-dd HH:mm:ss.fff} [{LevelName(level)}] {message}");

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        _ => level.ToString().ToUpperInvariant(),
    };

    private static void Notify(LogLevel level, string message)
    {
        var handlers = Written;
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList().Cast<Action<LogLevel, string>>())
        {
            try
            {
                handler(level, message);
            }
            catch (Exception ex)
            {
                // A faulty subscriber must not break logging for everyone else.
                if (ConsoleEnabled)
                    Console.Error.WriteLine($"Log subscriber failed: {ex}");
            }
        }
    }
}
