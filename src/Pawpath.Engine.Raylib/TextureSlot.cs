namespace Pawpath.Engine.Raylib;

/// <summary>Where a texture's pixels live on the GPU: a region of an atlas page or a texture of its own.</summary>
internal sealed class TextureSlot
{
    public AtlasPage? Page;
    /// <summary>The picture's region in page (or own texture) coordinates, v down.</summary>
    public RectF Uv = new(0, 0, 1, 1);
    public OwnTexture? Own;

    public uint TextureId => Page?.Gpu.Id ?? Own?.Gpu.Id ?? 0;
}
