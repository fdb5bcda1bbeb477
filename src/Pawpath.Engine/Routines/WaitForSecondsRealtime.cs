namespace Pawpath.Engine;

/// <summary>Yield from a routine to resume once this much real time has passed, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
