using System.Numerics;

namespace Pawpath.Engine;

/// <summary>A region of a texture drawn as one picture.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, string? name = null) : this(texture, new RectF(0, 0, 1, 1), name) { }

    public Sprite(Texture texture, RectF uv, string? name = null)
    {
        Texture = texture;
        Uv = uv;
        Name = name ?? texture.Name;
    }

    public Texture Texture { get; }
    /// <summary>Region in texture coordinates (0..1, v down).</summary>
    public RectF Uv { get; }
    public string Name { get; }
    /// <summary>Size in pixels, which is also its natural size in canvas units.</summary>
    public Vector2 Size => new(Texture.Width * Uv.Width, Texture.Height * Uv.Height);

    public override string ToString() => Name;
}
