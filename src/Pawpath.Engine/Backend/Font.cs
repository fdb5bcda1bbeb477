namespace Pawpath.Engine;

/// <summary>A loaded TTF font; sizes are chosen per draw.</summary>
public sealed class Font(string name, object? handle)
{
    public string Name { get; } = name;
    public object? Handle { get; internal set; } = handle;
    public override string ToString() => Name;
}
