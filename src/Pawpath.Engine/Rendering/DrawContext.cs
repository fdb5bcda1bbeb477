using System.Numerics;

namespace Pawpath.Engine;

/// <summary>The state a graphic is drawn with: its world matrix and the opacity inherited from groups.</summary>
public readonly struct DrawContext(Matrix3x2 world, float alpha)
{
    public Matrix3x2 World { get; } = world;
    public float Alpha { get; } = alpha;

    public Color Tint(Color c) => c.WithAlpha(c.A * Alpha);
}
