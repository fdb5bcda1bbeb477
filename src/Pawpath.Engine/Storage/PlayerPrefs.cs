/*
 * Passes each call straight to Preferences.Plain and keeps no state here; its methods mirror
 * PersistentPrefs, so moving a setting between the two means changing its readers and writers
 * together.
 */
namespace Pawpath.Engine;

/// <summary>Game-facing access to the plain preferences (prefs.json).</summary>
public static class PlayerPrefs
{
    public static int GetInt(string key, int defaultValue = 0) => Preferences.Plain.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Preferences.Plain.GetFloat(key, defaultValue);

    /// <summary>
    /// The default is an empty string rather than null, so callers can use the result without a
    /// null check.
    /// </summary>
    public static string GetString(string key, string defaultValue = "") => Preferences.Plain.GetString(key, defaultValue);

    public static bool GetBool(string key, bool defaultValue = false) => Preferences.Plain.GetBool(key, defaultValue);

    public static void SetInt(string key, int value) => Preferences.Plain.SetInt(key, value);

    public static void SetFloat(string key, float value) => Preferences.Plain.SetFloat(key, value);

    public static void SetString(string key, string value) => Preferences.Plain.SetString(key, value);

    public static void SetBool(string key, bool value) => Preferences.Plain.SetBool(key, value);

    public static bool HasKey(string key) => Preferences.Plain.HasKey(key);

    public static void DeleteKey(string key) => Preferences.Plain.DeleteKey(key);

    /// <summary>
    /// Leaves the persistent preferences out, which have their own DeleteAll.
    /// </summary>
    public static void DeleteAll() => Preferences.Plain.DeleteAll();

    /// <summary>
    /// The setters and deletes above return nothing; this is the only changing or saving call with
    /// a result to check.
    /// </summary>
    public static bool Save() => Preferences.Plain.Save();
}
