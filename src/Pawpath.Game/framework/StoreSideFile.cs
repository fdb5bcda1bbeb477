using System.Globalization;
using Pawpath.Engine;

/// <summary>
/// A text the game cannot use (a refused saved game, a damaged table) is written to a file beside the stores
/// instead of being dropped, so nothing the player had is lost.
/// </summary>
public static class StoreSideFile
{
    /// <summary>
    /// Writes <paramref name="text"/> to "NAME.KIND-STAMP.json" beside the persistent store (a counter is added
    /// when that name is taken). Returns the file, or null when the store lives in memory or the file could not
    /// be written (then said in the log, naming <paramref name="what"/>).
    /// </summary>
    public static string? keep(string name, string kind, string text, DateTime now, string what)
    {
        var storeFile = Preferences.Persistent.FilePath;
        if (storeFile.Length == 0) return null;
        var folder = Path.GetDirectoryName(storeFile)!;
        var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = Path.Combine(folder, $"{name}.{kind}-{stamp}.json");
        for (var counter = 1; File.Exists(target); counter++)
            target = Path.Combine(folder, $"{name}.{kind}-{stamp}-{counter}.json");
        try
        {
            File.WriteAllText(target, text);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not keep {what} in '{target}' ({ex.Message}).");
            return null;
        }
    }
}
