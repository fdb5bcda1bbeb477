namespace Pawpath.Engine;

/// <summary>Yield from a routine to resume once this much game (scaled) time has passed.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
