/*
 * Passes each call straight to Preferences.Persistent and keeps no state here. PlayerPrefs has the
 * same methods over Preferences.Plain, so a value must be read through the class that wrote it.
 */
namespace Pawpath.Engine;

/// <summary>Game-facing access to the persistent preferences (persistent.json).</summary>
public static class PersistentPrefs
{
    /// <summary>
    /// With the default left at 0, a result of 0 does not show whether the key exists; HasKey does.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) => Preferences.Persistent.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Preferences.Persistent.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Preferences.Persistent.GetString(key, defaultValue);

    public static bool GetBool(string key, bool defaultValue = false) => Preferences.Persistent.GetBool(key, defaultValue);

    public static void SetInt(string key, int value) => Preferences.Persistent.SetInt(key, value);

    public static void SetFloat(string key, float value) => Preferences.Persistent.SetFloat(key, value);

    public static void SetString(string key, string value) => Preferences.Persistent.SetString(key, value);

    public static void SetBool(string key, bool value) => Preferences.Persistent.SetBool(key, value);

    public static bool HasKey(string key) => Preferences.Persistent.HasKey(key);

    public static void DeleteKey(string key) => Preferences.Persistent.DeleteKey(key);

    /// <summary>
    /// Addresses this store only; the plain preferences get no call.
    /// </summary>
    public static void DeleteAll() => Preferences.Persistent.DeleteAll();

    /// <summary>
    /// Hands back the store's own result.
    /// </summary>
    public static bool Save() => Preferences.Persistent.Save();
}
