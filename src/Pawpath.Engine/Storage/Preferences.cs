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

    /// <summary>The plain preferences, behind <see cref="PlayerPrefs"/>.</summary>
    public static PreferencesStore Plain => Volatile.Read(ref _plain);

    /// <summary>The persistent preferences, behind <see cref="PersistentPrefs"/>.</summary>
    public static PreferencesStore Persistent => Volatile.Read(ref _persistent);

    /// <summary>Loads both stores from <paramref name="dataFolder"/>, replacing the current ones.</summary>
    public static void Open(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        var plain = new PreferencesStore(Path.Combine(dataFolder, PlainFileName));
        var persistent = new PreferencesStore(Path.Combine(dataFolder, PersistentFileName));
        Replace(plain, persistent);
    }

    /// <summary>Back to fresh in-memory stores; unsaved changes are dropped.</summary>
    public static void Reset() => Replace(PreferencesStore.InMemory(), PreferencesStore.InMemory(), saveOld: false);

    /// <summary>Saves both stores; true when both are on disk.</summary>
    public static bool SaveAll() => Plain.Save() & Persistent.Save();

    private static void Replace(PreferencesStore plain, PreferencesStore persistent, bool saveOld = true)
    {
        var oldPlain = Interlocked.Exchange(ref _plain, plain);
        var oldPersistent = Interlocked.Exchange(ref _persistent, persistent);
        if (!saveOld)
            return;
        // Pending changes in a file-backed store being replaced would otherwise vanish.
        oldPlain.Save();
        oldPersistent.Save();
    }
}
