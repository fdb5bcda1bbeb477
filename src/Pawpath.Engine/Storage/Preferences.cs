namespace Pawpath.Engine;

/// <summary>
/// The app's two preference stores. Until <see cref="Open"/> both live in memory only,
/// so code and tests can use them without a data folder.
/// </summary>
public static class Preferences
{
    public const string PlainFileName = "prefs.json";
    public const string PersistentFileName = "persistent.json";

    private static PreferencesStore _plain = PreferencesStore.InMemory();
    private static PreferencesStore _persistent = PreferencesStore.InMemory();
    private static readonly bool ResetRegistered = ProcessState.OnReset(Reset);

    /// <summary>The plain preferences, behind <see cref="PlayerPrefs"/>.</summary>
    public static PreferencesStore Plain => Volatile.Read(ref _plain);

    /// <summary>The persistent preferences, behind <see cref="PersistentPrefs"/>.</summary>
    public static PreferencesStore Persistent => Volatile.Read(ref _persistent);

    /// <summary>
    /// Loads both stores from <paramref name="dataFolder"/>, replacing the current ones
    /// (whose pending changes are saved first, so reopening the same folder loses nothing).
    /// </summary>
    public static void Open(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        SaveAll();
        var plain = new PreferencesStore(Path.Combine(dataFolder, PlainFileName));
        var persistent = new PreferencesStore(Path.Combine(dataFolder, PersistentFileName));
        Volatile.Write(ref _plain, plain);
        Volatile.Write(ref _persistent, persistent);
    }

    /// <summary>Back to fresh in-memory stores; unsaved changes are dropped.</summary>
    public static void Reset()
    {
        Volatile.Write(ref _plain, PreferencesStore.InMemory());
        Volatile.Write(ref _persistent, PreferencesStore.InMemory());
    }

    /// <summary>Saves both stores; true when both are on disk.</summary>
    public static bool SaveAll() => Plain.Save() & Persistent.Save();
}
