using Pawpath.Engine;

public static class SkinHelper
{
    private const string KEY_SKIN_ID = "skin_id";
    public const int DEFAULT_SKIN_ID = 1;

    public static int skinId { get; private set; } = DEFAULT_SKIN_ID;

    public static void init()
    {
        skinId = PersistentPrefs.GetInt(KEY_SKIN_ID, DEFAULT_SKIN_ID);
    }

    /// <summary>
    /// Plays with another skin without touching the stored choice, so saves name a skin that exists and a
    /// version that knows the stored one still finds it.
    /// </summary>
    internal static void useForThisRun(int id) => skinId = id;

    public static void setSkinId(int id)
    {
        skinId = id;
        PersistentPrefs.SetInt(KEY_SKIN_ID, id);
        PersistentPrefs.Save();
    }

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static void resetForTests()
    {
        Preferences.Reset();
        skinId = 1;
    }
}
