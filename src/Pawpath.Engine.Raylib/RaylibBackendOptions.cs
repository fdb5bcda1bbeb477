namespace Pawpath.Engine.Raylib;

public sealed record RaylibBackendOptions
{
    public string Title { get; init; } = "Pawpath";
    /// <summary>Window size; when unset, a portrait window sized to the monitor.</summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    /// <summary>Where the window stood last time: used, kept on a monitor, when no size is given.</summary>
    public WindowPlacement? Placement { get; init; }
    public bool Audio { get; init; } = true;
    public int TargetFps { get; init; } = 60;
    /// <summary>Optional window icon (a PNG).</summary>
    public string? IconPath { get; init; }
    /// <summary>Pictures the game will load soon: decoded on worker threads while the window opens.</summary>
    public IReadOnlyList<string> PrefetchPictures { get; init; } = Array.Empty<string>();
}
