namespace Pawpath.Engine;

/// <summary>Finds (and creates) the per-user folder for preferences, logs and saves.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "PAWPATH_DATA_DIR";
    public const string XdgDataHomeVariable = "XDG_DATA_HOME";

    /// <summary>The platform this process runs on, as far as data folders go (the BSDs keep XDG's layout).</summary>
    public static DataPlatform CurrentPlatform =>
        OperatingSystem.IsWindows() ? DataPlatform.Windows
        : OperatingSystem.IsMacOS() ? DataPlatform.MacOS
        : DataPlatform.Linux;

    /// <summary>
    /// <paramref name="overridePath"/> (from --data-dir) wins, then PAWPATH_DATA_DIR, then the platform's own
    /// place: $XDG_DATA_HOME/pawpath or ~/.local/share/pawpath on Linux, %APPDATA%\Pawpath on Windows,
    /// ~/Library/Application Support/Pawpath on macOS. Returns a full path.
    /// </summary>
    public static string Resolve(string? overridePath)
    {
        var path = Path.GetFullPath(Locate(
            overridePath,
            Environment.GetEnvironmentVariable,
            CurrentPlatform,
            home: Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            appData: Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData)));
        Directory.CreateDirectory(path);
        return path;
    }

    internal static string Locate(
        string? overridePath,
        Func<string, string?> environment,
        DataPlatform platform,
        string home,
        string appData)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
            return overridePath;

        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            return fromEnvironment;

        switch (platform)
        {
            case DataPlatform.Linux:
            {
                // XDG says relative values are invalid and must be ignored. Only Linux reads it: Wine passes the
                // Linux environment through, and a Windows build would put its saves in a Linux folder.
                var xdgDataHome = environment(XdgDataHomeVariable);
                if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
                    return Path.Combine(xdgDataHome, "pawpath");
                if (!string.IsNullOrEmpty(home))
                    return Path.Combine(home, ".local", "share", "pawpath");
                break;
            }
            case DataPlatform.Windows:
                if (!string.IsNullOrEmpty(appData))
                    return Path.Combine(appData, "Pawpath");
                if (!string.IsNullOrEmpty(home))
                    return Path.Combine(home, "AppData", "Roaming", "Pawpath");
                break;
            case DataPlatform.MacOS:
                if (!string.IsNullOrEmpty(home))
                    return Path.Combine(home, "Library", "Application Support", "Pawpath");
                break;
        }

        // No home at all (stripped-down service accounts): the temporary folder, never beside the program,
        // which an installed game may not write to.
        return Path.Combine(Path.GetTempPath(), "pawpath");
    }
}
