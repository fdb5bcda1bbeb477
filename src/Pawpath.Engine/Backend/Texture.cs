namespace Pawpath.Engine;

/// <summary>A picture the backend can draw; the handle is the backend's own.</summary>
public sealed class Texture(string name, int width, int height, object? handle)
{
    public string Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public object? Handle { get; internal set; } = handle;
    public override string ToString() => $"{Name} {Width}x{Height}";
}
