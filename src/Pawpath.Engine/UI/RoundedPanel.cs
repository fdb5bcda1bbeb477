/*
 * Draws the panel in up to three layers, shadow first, then fill, then outline, so a later layer
 * covers the one before. All of them share one radius, worked out from the current rectangle at
 * each draw.
 */
using System.Numerics;

namespace Pawpath.Engine;

/// <summary>The house panel: a rounded colour fill with an optional outline and a soft drop shadow.</summary>
public sealed class RoundedPanel : Graphic
{
    public float CornerRadius { get; set; } = 24f;
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineThickness { get; set; }
    public Color ShadowColor { get; set; } = Color.Clear;
    public Vector2 ShadowOffset { get; set; } = new(0, -8);

    protected internal override void Draw(IRenderer renderer, in DrawContext context)
    {
        var rect = GameObject.LocalRect;
        // Capped at half the shorter side so neighbouring corners can't overlap: a 200 by 40 panel
        // with CornerRadius 24 uses 20.
        var radius = MathF.Max(0, MathF.Min(CornerRadius, MathF.Min(rect.Width, rect.Height) / 2));
        if (ShadowColor.A > 0)
        {
            var shadow = new RectF(rect.X + ShadowOffset.X, rect.Y + ShadowOffset.Y, rect.Width, rect.Height);
            // The fill's alpha scales the shadow too, so fading Color fades the whole panel: 0.4
            // at Color.A 0.5 gives 0.2.
            renderer.DrawRoundedRect(context.World, shadow, radius, context.Tint(ShadowColor.WithAlpha(ShadowColor.A * Color.A)));
        }
        if (Color.A > 0) renderer.DrawRoundedRect(context.World, rect, radius, context.Tint(Color));
        if (OutlineThickness > 0 && OutlineColor.A > 0)
            renderer.DrawRoundedRectOutline(context.World, rect, radius, OutlineThickness, context.Tint(OutlineColor.WithAlpha(OutlineColor.A * Color.A)));
    }
}
