using System.Numerics;

namespace Pawpath.Engine;

/// <summary>
/// A straight textured band from <see cref="Start"/> to <see cref="End"/> (local points), drawn as one quad
/// whose texture repeats along its length; <see cref="ScrollSpeed"/> makes the texture run from Start to End.
/// </summary>
public sealed class LineGraphic : Graphic
{
    private Vector2 _textureOffset;

    // Shares its name with the lifecycle method; the engine still calls Component.Start virtually.
    public new Vector2 Start { get; set; }
    public Vector2 End { get; set; }
    public float Width { get; set; } = 12f;
    /// <summary>Load with ResourceRegistry.LoadRepeatingSprite so it repeats; null draws a plain colour band.</summary>
    public Sprite? Texture { get; set; }
    /// <summary>x: canvas length of one repeat along the line; y: repeats across the band.</summary>
    public Vector2 TextureScale { get; set; } = new(64, 1);
    /// <summary>Added to the texture coordinates; kept within one repeat so it never loses precision.</summary>
    public Vector2 TextureOffset
    {
        get => _textureOffset;
        set => _textureOffset = new Vector2(Wrap(value.X), Wrap(value.Y));
    }
    /// <summary>Repeats per second (game time) the texture moves from Start towards End.</summary>
    public float ScrollSpeed { get; set; }

    public float Length => Vector2.Distance(Start, End);

    protected internal override void Update()
    {
        if (ScrollSpeed != 0) TextureOffset = new Vector2(_textureOffset.X - ScrollSpeed * Engine.Time.DeltaTime, _textureOffset.Y);
    }

    private static float Wrap(float v) => v - MathF.Floor(v);

    /// <summary>Local corners (bottom-left, bottom-right, top-right, top-left along the line) and their texture coordinates.</summary>
    internal void ComputeQuad(Span<Vector2> corners, Span<Vector2> uvs)
    {
        var dir = End - Start;
        var length = dir.Length();
        var n = length > 1e-6f ? new Vector2(-dir.Y, dir.X) / length * (Width / 2) : Vector2.Zero;
        corners[0] = Start - n;
        corners[1] = End - n;
        corners[2] = End + n;
        corners[3] = Start + n;
        var u0 = _textureOffset.X;
        var u1 = u0 + (TextureScale.X > 0 ? length / TextureScale.X : 1);
        var v0 = _textureOffset.Y;
        var v1 = v0 + TextureScale.Y;
        uvs[0] = new Vector2(u0, v1);
        uvs[1] = new Vector2(u1, v1);
        uvs[2] = new Vector2(u1, v0);
        uvs[3] = new Vector2(u0, v0);
    }

    protected internal override void Draw(IRenderer renderer, in DrawContext context)
    {
        if (Width <= 0 || Start == End) return;
        Span<Vector2> corners = stackalloc Vector2[4];
        Span<Vector2> uvs = stackalloc Vector2[4];
        ComputeQuad(corners, uvs);
        for (var i = 0; i < 4; i++) corners[i] = Vector2.Transform(corners[i], context.World);
        renderer.DrawQuad(Texture?.Texture, corners, uvs, context.Tint(Color));
    }

    public override bool HitTest(Vector2 local)
    {
        var dir = End - Start;
        var len2 = dir.LengthSquared();
        var t = len2 > 0 ? System.Math.Clamp(Vector2.Dot(local - Start, dir) / len2, 0, 1) : 0;
        return Vector2.Distance(local, Start + dir * t) <= Width / 2;
    }
}
