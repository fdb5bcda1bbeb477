using Pawpath.Engine;
using Quillmar;

/// <summary>The player's sound, music and vibration settings and the count of app starts.</summary>
public static class GameSetting
{
    public const string KEY_SOUND_FX = "sound_fx";
    public const string KEY_MUSIC = "music";
    public const string KEY_VIBRATION = "vibration";
    public const string KEY_SESSION_COUNT = "session_count";

    /// <summary>Effects volume, 0 or 1 in practice.</summary>
    public static float soundFx { get; private set; } = 1f;
    /// <summary>Music volume, 0 or 1 in practice.</summary>
    public static float music { get; private set; } = 1f;
    public static bool isVibrationEnabled { get; private set; } = true;
    /// <summary>App starts including the current one.</summary>
    public static int sessionCount { get; private set; }

    /// <summary>Once at start-up: loads the settings and counts this start.</summary>
    public static void init()
    {
        soundFx = PlayerPrefs.GetFloat(KEY_SOUND_FX, 1f);
        music = PlayerPrefs.GetFloat(KEY_MUSIC, 1f);
        isVibrationEnabled = PlayerPrefs.GetInt(KEY_VIBRATION, 1) > 0;
        VibrationHelper.setHapticEnabled(isVibrationEnabled);
        sessionCount = getSessionCount() + 1;
        // Written out with the store's next save, like the rest of the start-up state.
        PersistentPrefs.SetInt(KEY_SESSION_COUNT, sessionCount);
    }

    /// <summary>The stored count of earlier starts.</summary>
    public static int getSessionCount() => PersistentPrefs.GetInt(KEY_SESSION_COUNT, 0);

    public static void setSoundFxVolume(float value)
    {
        var old = soundFx;
        soundFx = value;
        PlayerPrefs.SetFloat(KEY_SOUND_FX, value);
        PlayerPrefs.Save();
        if (old != value) EventManager.TriggerEvent(new UpdateSoundFxVolumeEvent());
    }

    public static void setMusicVolume(float value)
    {
        var old = music;
        music = value;
        PlayerPrefs.SetFloat(KEY_MUSIC, value);
        PlayerPrefs.Save();
        if (old != value) EventManager.TriggerEvent(new UpdateMusicVolumeEvent());
    }

    public static void setVibration(bool isEnabled)
    {
        isVibrationEnabled = isEnabled;
        VibrationHelper.setHapticEnabled(isEnabled);
        PlayerPrefs.SetInt(KEY_VIBRATION, isEnabled ? 1 : 0);
        PlayerPrefs.Save();
    }

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static void resetForTests()
    {
        soundFx = 1f;
        music = 1f;
        isVibrationEnabled = true;
        sessionCount = 0;
    }
}
