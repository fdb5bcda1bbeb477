/// <summary>One pulse that reached the haptics layer.</summary>
public readonly record struct HapticPulse(HapticType type, bool continuous, float intensity, float sharpness, float duration);
