namespace Pawpath.Engine.Raylib;

/// <summary>One rasterised size of a font: its glyph atlas (premultiplied) and a codepoint lookup.</summary>
internal sealed class FontSize
{
    public RlFont Font;
    public readonly Dictionary<int, int> Index = new();
    public int Fallback = -1;
    public long LastUsed;
    public bool Owned;
    public bool OwnsTextureOnly;
}
