using System.Numerics;

namespace Pawpath.Engine;

/// <summary>A filled disc as large as fits the rectangle; hit only inside the disc.</summary>
public sealed class Circle : Graphic
{
    protected internal override void Draw(IRenderer renderer, in DrawContext context)
    {
        var r = GameObject.LocalRect;
        renderer.DrawCircle(context.World, r.Center, MathF.Min(r.Width, r.Height) / 2, context.Tint(Color));
    }

    public override bool HitTest(Vector2 local)
    {
        var r = GameObject.LocalRect;
        var radius = MathF.Min(r.Width, r.Height) / 2;
        return Vector2.DistanceSquared(local, r.Center) <= radius * radius;
    }
}
