namespace Pawpath.Engine;

/// <summary>Finds (and creates) the per-user folder for preferences, logs and saves.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "PAWPATH_DATA_DIR";
    public const string XdgDataHomeVariable = "XDG_DATA_HOME";

    /// <summary>
    /// <paramref name="overridePath"/> (from --data-dir) wins, then PAWPATH_DATA_DIR, then
    /// $XDG_DATA_HOME/pawpath, then the platform default. Returns a full path.
    /// </summary>
    public static string Resolve(string? overridePath)
    {
        var path = Path.GetFullPath(Locate(
            overridePath,
            Environment.GetEnvironmentVariable,
            useXdgDefault: OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(),
            home: Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            localAppData: Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)));
        Directory.CreateDirectory(path);
        return path;
    }

    internal static string Locate(
        string? overridePath,
        Func<string, string?> environment,
        bool useXdgDefault,
        string home,
        string localAppData)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
            return overridePath;

        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            return fromEnvironment;

        // XDG says relative values are invalid and must be ignored.
        var xdgDataHome = environment(XdgDataHomeVariable);
        if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.Combine(xdgDataHome, "pawpath");

        if (useXdgDefault && !string.IsNullOrEmpty(home))
            return Path.Combine(home, ".local", "share", "pawpath");

        if (!string.IsNullOrEmpty(localAppData))
            return Path.Combine(localAppData, "Pawpath");

        // No home at all (stripped-down service accounts): stay next to the executable.
        return Path.Combine(AppContext.BaseDirectory, "data");
    }
}
