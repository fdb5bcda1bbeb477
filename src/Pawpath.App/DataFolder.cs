using Pawpath.Engine;

namespace Pawpath.App;

/// <summary>
/// Stand-in for the engine's data folder and file log until those land: where preferences, the saved game and
/// the log live, and a log sink writing pawpath.log there.
/// </summary>
internal static class AppDataFolder
{
    public static string Resolve(string? overrideDir)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        var env = Environment.GetEnvironmentVariable("PAWPATH_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "pawpath");
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Pawpath");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "pawpath");
    }

    /// <summary>Appends every log line to a file; returns a handle that stops it.</summary>
    public static IDisposable OpenLogFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var writer = new StreamWriter(path, append: true) { AutoFlush = true };
        void Write(LogLevel level, string text) => writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{level}] {text}");
        Log.Written += Write;
        return new Sink(() =>
        {
            Log.Written -= Write;
            writer.Dispose();
        });
    }

    private sealed class Sink(Action close) : IDisposable
    {
        public void Dispose() => close();
    }
}
