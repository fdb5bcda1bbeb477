/// <summary>Haptic feedback for game moments, silent while the player has vibration off.</summary>
public static class VibrationHelper
{
    public static void vibrateLight()
    {
        if (!GameSetting.isVibrationEnabled) return;
        Haptics.playPreset(HapticType.LightImpact);
    }

    public static void vibrateMedium()
    {
        if (!GameSetting.isVibrationEnabled) return;
        Haptics.playPreset(HapticType.MediumImpact);
    }

    public static void vibrateHeavy()
    {
        if (!GameSetting.isVibrationEnabled) return;
        Haptics.playPreset(HapticType.HeavyImpact);
    }

    public static void vibrateContinousHeavy(float duration)
    {
        if (!GameSetting.isVibrationEnabled) return;
        Haptics.playContinuous(0.9f, 0.9f, duration, HapticType.HeavyImpact);
    }

    public static void setHapticEnabled(bool isEnabled) => Haptics.setHapticsActive(isEnabled);
}
