namespace Pawpath.Engine;

public sealed record GameHostOptions
{
    public string? AssetRoot { get; init; }
    public int? Seed { get; init; }
    public Color ClearColor { get; init; } = new(0.1f, 0.1f, 0.12f);
    /// <summary>
    /// Skip drawing (and the buffer swap) of a frame whose picture would be the same as the last drawn one;
    /// input, logic and sound still run every frame.
    /// </summary>
    public bool SkipUnchangedFrames { get; init; }
    /// <summary>
    /// With a renderer that keeps its picture (<see cref="IRetainedCanvas"/>), a drawn frame redraws only the
    /// window tiles whose draw calls changed; false redraws the whole window every time.
    /// </summary>
    public bool RetainCanvas { get; init; } = true;
}
