/*
 * Draws a tinted sprite or plain rectangle and, for the Filled type, only the share given by the
 * fill amount. Draw takes the rectangle from DrawRect, then either lets FilledPart trim rectangle
 * and texture region together for bars, or hands a partial radial fill to DrawRadial. DrawRadial
 * splits the sweep into triangles, whose outer points come from EdgePoint and whose positions and
 * texture coordinates are written by Corner.
 */
using System.Numerics;

namespace Pawpath.Engine;

/// <summary>A sprite (or, without one, a plain colour rectangle) drawn in the object's rectangle, optionally partly filled.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; }
    /// <summary>Keeps the sprite's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }
    public FillMethod FillMethod { get; set; }
    public FillOrigin FillOrigin { get; set; }
    private float _fillAmount = 1f;
    public float FillAmount { get => _fillAmount; set => _fillAmount = Mathx.Clamp01(value); }

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is { } s) GameObject.Size = s.Size;
    }

    private RectF DrawRect()
    {
        var rect = GameObject.LocalRect;
        if (!PreserveAspect || Sprite is null || rect.Width <= 0 || rect.Height <= 0) return rect;
        var size = Sprite.Size;
        if (size.X <= 0 || size.Y <= 0) return rect;
        // The smaller ratio makes both sides fit: a 100 x 50 sprite in a 200 x 200 rectangle
        // scales by min(2, 4) = 2, giving 200 x 100.
        var scale = MathF.Min(rect.Width / size.X, rect.Height / size.Y);
        return RectF.FromCenter(rect.Center, size * scale);
    }

    protected internal override void Draw(IRenderer renderer, in DrawContext context)
    {
        var rect = DrawRect();
        var tint = context.Tint(Color);
        if (tint.A <= 0) return;
        var uv = Sprite?.Uv ?? new RectF(0, 0, 1, 1);
        if (Type == ImageType.Filled)
        {
            if (_fillAmount <= 0) return;
            // A full radial fill needs no triangles: it falls through to FilledPart, which returns
            // the rectangle unchanged.
            if (FillMethod == FillMethod.Radial360 && _fillAmount < 1)
            {
                DrawRadial(renderer, in context, rect, uv, tint);
                return;
            }
            (rect, uv) = FilledPart(rect, uv, FillMethod, FillOrigin, _fillAmount);
        }
        if (Sprite is null) renderer.DrawRect(context.World, rect, tint);
        else renderer.DrawTexture(Sprite.Texture, context.World, rect, uv, tint);
    }

    /// <summary>The shown part of a bar fill and its texture region (texture v runs down).</summary>
    internal static (RectF Rect, RectF Uv) FilledPart(RectF r, RectF uv, FillMethod method, FillOrigin origin, float amount)
    {
        if (method == FillMethod.Radial360 || amount >= 1) return (r, uv);
        var vertical = method == FillMethod.Vertical;
        if (!vertical)
        {
            var w = r.Width * amount;
            var uw = uv.Width * amount;
            return origin == FillOrigin.Right
                ? (new RectF(r.XMax - w, r.Y, w, r.Height), new RectF(uv.XMax - uw, uv.Y, uw, uv.Height))
                : (new RectF(r.X, r.Y, w, r.Height), new RectF(uv.X, uv.Y, uw, uv.Height));
        }
        var h = r.Height * amount;
        var uh = uv.Height * amount;
        // Local y runs up while v runs down, so a bottom fill keeps the end of the texture region:
        // at 0.25 of a region from 0 to 1 it shows v 0.75 to 1.
        return origin == FillOrigin.Top
            ? (new RectF(r.X, r.YMax - h, r.Width, h), new RectF(uv.X, uv.Y, uv.Width, uh))
            : (new RectF(r.X, r.Y, r.Width, h), new RectF(uv.X, uv.YMax - uh, uv.Width, uh));
    }

    /// <summary>
    /// Angles are degrees counter-clockwise from the right, so moving clockwise means subtracting
    /// from the start angle.
    /// </summary>
    private void DrawRadial(IRenderer renderer, in DrawContext context, RectF r, RectF uv, Color tint)
    {
        var start = FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Bottom => 270f,
            FillOrigin.Left => 180f,
            _ => 90f,
        };
        var sweep = 360f * _fillAmount;
        // Cut the sweep at the rectangle's corners so each piece is a triangle against one edge.
        Span<float> cuts = stackalloc float[6];
        // Six slots are enough: the start, up to four corners and the end of the sweep.
        var n = 0;
        cuts[n++] = 0;
        var corner0 = MathF.Atan2(r.Height, r.Width) * Mathx.Rad2Deg;
        Span<float> corners = [corner0, 180 - corner0, 180 + corner0, 360 - corner0];
        Span<float> sorted = stackalloc float[4];
        for (var i = 0; i < 4; i++)
        {
            // Clockwise distance from the start to each corner.
            var d = (start - corners[i]) % 360f;
            // The remainder keeps the sign of the dividend, so it is wrapped: from 90 to a corner
            // at 135, -45 becomes 315.
            if (d < 0) d += 360f;
            sorted[i] = d;
        }
        sorted.Sort();
        // Only corners strictly inside the sweep add a cut, in ascending order. A square filled to
        // 0.5 from the top gets cuts 0, 45, 135 and 180, hence three pieces.
        for (var i = 0; i < 4; i++)
            if (sorted[i] > 0 && sorted[i] < sweep) cuts[n++] = sorted[i];
        cuts[n++] = sweep;

        var center = r.Center;
        Span<Vector2> quad = stackalloc Vector2[4];
        Span<Vector2> uvs = stackalloc Vector2[4];
        var texture = Sprite?.Texture;
        for (var i = 0; i + 1 < n; i++)
        {
            var a = EdgePoint(r, start - cuts[i]);
            var b = EdgePoint(r, start - cuts[i + 1]);
            // Counter-clockwise corners: the piece runs clockwise from a to b.
            Corner(quad, uvs, 0, center, r, uv, in context);
            Corner(quad, uvs, 1, b, r, uv, in context);
            Corner(quad, uvs, 2, a, r, uv, in context);
            // DrawQuad is given four corners, so the triangle repeats its last point.
            Corner(quad, uvs, 3, a, r, uv, in context);
            renderer.DrawQuad(texture, quad, uvs, tint);
        }
    }

    private static void Corner(Span<Vector2> quad, Span<Vector2> uvs, int i, Vector2 local, RectF r, RectF uv, in DrawContext context)
    {
        quad[i] = Vector2.Transform(local, context.World);
        // A rectangle without width or height would divide by zero here, so its coordinate falls
        // back to 0.
        var tx = r.Width > 0 ? (local.X - r.X) / r.Width : 0;
        var ty = r.Height > 0 ? (local.Y - r.Y) / r.Height : 0;
        // The flip of ty puts the rectangle's top edge at uv.Y, matching the direction of
        // FilledPart.
        uvs[i] = new Vector2(uv.X + tx * uv.Width, uv.Y + (1 - ty) * uv.Height);
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> leaves the rectangle.</summary>
    private static Vector2 EdgePoint(RectF r, float degrees)
    {
        var rad = degrees * Mathx.Deg2Rad;
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var hx = r.Width / 2;
        var hy = r.Height / 2;
        // Each quotient is the distance to a vertical or horizontal edge, and the nearer one wins.
        // A ray almost parallel to an edge gets MaxValue, which leaves the choice to the other
        // axis and avoids dividing by zero.
        var tx = MathF.Abs(dir.X) > 1e-6f ? hx / MathF.Abs(dir.X) : float.MaxValue;
        var ty = MathF.Abs(dir.Y) > 1e-6f ? hy / MathF.Abs(dir.Y) : float.MaxValue;
        return r.Center + dir * MathF.Min(tx, ty);
    }
}
