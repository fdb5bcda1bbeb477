namespace Pawpath.Engine;

/// <summary>A sound loaded from a file; the length is known even without a device.</summary>
public sealed class AudioClip(string name, float lengthSeconds, object? handle)
{
    public string Name { get; } = name;
    public float Length { get; } = lengthSeconds;
    public object? Handle { get; internal set; } = handle;
    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
