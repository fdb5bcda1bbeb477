using System.Numerics;

namespace Pawpath.Engine;

/// <summary>
/// A two-tone ring (light inside, dark outside) that shows on any background: around <see cref="Target"/> when
/// one is set, otherwise around its own object's rectangle. Sizes are canvas units, whatever the scale below.
/// </summary>
public sealed class FocusRing : Graphic
{
    public GameObject? Target { get; set; }
    /// <summary>Gap between the rectangle and the ring.</summary>
    public float Gap { get; set; } = 8f;
    public float Thickness { get; set; } = 9f;
    public float CornerRadius { get; set; } = 22f;
    public Color InnerColor { get; set; } = new(1f, 0.93f, 0.35f);
    public Color OuterColor { get; set; } = new(0.10f, 0.12f, 0.30f, 0.85f);

    protected internal override void Draw(IRenderer renderer, in DrawContext context)
    {
        var around = Target ?? GameObject;
        if (!around.IsAlive()) return;
        var world = Target is null ? context.World : around.WorldMatrix;
        var alpha = Target is null ? context.Alpha : 1f;
        // Canvas units into the target's local units, so a small scaled button gets the same ring as a big one.
        var scale = new Vector2(world.M11, world.M12).Length();
        if (scale <= 1e-4f) return;
        var unit = 1f / scale;
        var rect = around.LocalRect;
        var inner = Inflate(rect, Gap * unit);
        var outer = Inflate(inner, Thickness * unit);
        var radius = CornerRadius * unit;
        renderer.DrawRoundedRectOutline(world, outer, radius + Thickness * unit, Thickness * 0.6f * unit, OuterColor.WithAlpha(OuterColor.A * alpha));
        renderer.DrawRoundedRectOutline(world, inner, radius, Thickness * unit, InnerColor.WithAlpha(InnerColor.A * alpha));
    }

    private static RectF Inflate(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);
}
