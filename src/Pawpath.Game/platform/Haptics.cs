using Pawpath.Engine;

/// <summary>
/// Desktop haptics: a computer has no motor, so medium and heavy pulses nudge the window a little
/// and light ones are felt only as the sound that comes with them.
/// </summary>
public static class Haptics
{
    public const float MEDIUM_NUDGE = 0.4f;
    public const float HEAVY_NUDGE = 1f;
    /// <summary>How many recent pulses are kept for inspection; older ones are dropped.</summary>
    public const int RECENT_PULSES = 64;

    private static readonly List<HapticPulse> _recent = new();

    /// <summary>The global switch: while off, pulses are dropped.</summary>
    public static bool hapticsEnabled { get; private set; } = true;

    /// <summary>The latest pulses, oldest first.</summary>
    public static IReadOnlyList<HapticPulse> recentPulses => _recent;

    public static void setHapticsActive(bool active) => hapticsEnabled = active;

    public static void playPreset(HapticType type)
    {
        if (!hapticsEnabled) return;
        record(new HapticPulse(type, false, intensityOf(type), 1f, 0f));
        nudge(type, 1f);
    }

    /// <summary>A continuous haptic; without a motor the fallback pulse is what is felt.</summary>
    public static void playContinuous(float intensity, float sharpness, float duration, HapticType fallback)
    {
        if (!hapticsEnabled) return;
        record(new HapticPulse(fallback, true, Mathx.Clamp01(intensity), Mathx.Clamp01(sharpness), Math.Max(0f, duration)));
        nudge(fallback, Mathx.Clamp01(intensity));
    }

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static void resetForTests()
    {
        hapticsEnabled = true;
        _recent.Clear();
    }

    private static float intensityOf(HapticType type) => type switch
    {
        HapticType.LightImpact => 0.3f,
        HapticType.MediumImpact => 0.6f,
        _ => 1f,
    };

    private static void record(HapticPulse pulse)
    {
        if (_recent.Count >= RECENT_PULSES) _recent.RemoveAt(0);
        _recent.Add(pulse);
    }

    private static void nudge(HapticType type, float scale)
    {
        var strength = type switch
        {
            HapticType.MediumImpact => MEDIUM_NUDGE,
            HapticType.HeavyImpact => HEAVY_NUDGE,
            _ => 0f,
        };
        if (strength <= 0) return;
        GameHost.Current?.Backend.Window.Nudge(strength * scale);
    }
}
