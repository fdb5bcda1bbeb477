/*
 * Draws the UI pictures in code and writes them as PNGs into one folder, which must exist.
 * WriteAll is the entry and fixes each file name and size. Tile faces, panel and bars are built
 * from Skia shapes painted back to front, while the line, circle, spark and glow come from
 * functions that give an alpha for any point, which Field samples into white pixels. The contact
 * sheet loads the two tile faces by name, so renaming them here breaks it.
 */
using SkiaSharp;

namespace AssetBaker;

// Procedural UI pictures. Anything the game tints at run time stays white/greyscale.
internal static class UiArt
{
    public static void WriteAll(string dir)
    {
        TileFace(Path.Combine(dir, "tile_face.png"), selected: false);
        TileFace(Path.Combine(dir, "tile_face_selected.png"), selected: true);
        Panel(Path.Combine(dir, "panel.png"));
        Bar(Path.Combine(dir, "bar_back.png"), fill: false);
        Bar(Path.Combine(dir, "bar_fill.png"), fill: true);
        // LineAlpha is built for this size: its dashes are centred on y = 8, and 64 px hold
        // exactly two periods of 32.
        Field(Path.Combine(dir, "line.png"), 64, 16, LineAlpha);
        Field(Path.Combine(dir, "circle.png"), 128, 128, (x, y) => CircleAlpha(x, y, 64, 64));
        Field(Path.Combine(dir, "spark.png"), 64, 64, SparkAlpha);
        Field(Path.Combine(dir, "glow.png"), 128, 128, GlowAlpha);
    }

    private const int Face = 128;
    private const float Inset = 4f;       // room for the selection glow, same in both faces
    private const float Radius = 22f;
    private const float Bevel = 9f;       // height of the darker bottom edge

    private static void TileFace(string path, bool selected)
    {
        using var surface = SKSurface.Create(new SKImageInfo(Face, Face, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);

        // The full tile spans 4 to 124 in both directions. The top face ends at 115, which leaves
        // 9 px of rim showing below it.
        var outer = new SKRect(Inset, Inset, Face - Inset, Face - Inset);
        var top = new SKRect(outer.Left, outer.Top, outer.Right, outer.Bottom - Bevel);
        using var outerRR = new SKRoundRect(outer, Radius);
        using var topRR = new SKRoundRect(top, Radius);

        if (selected)
        {
            // Painted first, so the opaque rim covers the inner half of this stroke and only the
            // part outside the tile remains visible, in the inset.
            using var glow = new SKPaint
            {
                IsAntialias = true,
                Style = SKPaintStyle.Stroke,
                StrokeWidth = 5f,
                Color = new SKColor(0xFF, 0xB3, 0x00, 0xE0),
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.2f),
            };
            c.DrawRoundRect(outerRR, glow);
        }

        // Bottom edge: a darker rim of the same shape peeking out under the face.
        using (var side = new SKPaint { IsAntialias = true })
        {
            // The gradient spans the whole tile, but the face painted next hides nearly all of it,
            // so mainly its darker end shows.
            side.Shader = SKShader.CreateLinearGradient(
                new SKPoint(0, outer.Top), new SKPoint(0, outer.Bottom),
                selected
                    ? [new SKColor(0xF5, 0xB0, 0x3A), new SKColor(0xD9, 0x84, 0x12)]
                    : [new SKColor(0xE2, 0xBB, 0x84), new SKColor(0xC2, 0x8E, 0x55)],
                SKShaderTileMode.Clamp);
            c.DrawRoundRect(outerRR, side);
        }

        using (var face = new SKPaint { IsAntialias = true })
        {
            face.Shader = SKShader.CreateLinearGradient(
                new SKPoint(0, top.Top), new SKPoint(0, top.Bottom),
                selected
                    ? [new SKColor(0xFF, 0xFF, 0xF4), new SKColor(0xFF, 0xF1, 0xB8)]
                    : [new SKColor(0xFF, 0xFC, 0xF3), new SKColor(0xF8, 0xEA, 0xD0)],
                SKShaderTileMode.Clamp);
            c.DrawRoundRect(topRR, face);
        }

        // Soft sheen on the upper face sells the slight dome.
        using (var sheen = new SKPaint { IsAntialias = true })
        {
            // Runs from y = 8 to about y = 54. The white fades to alpha 0 at the lower end, so the
            // sheen has no visible bottom edge.
            var r = new SKRect(top.Left + 6, top.Top + 4, top.Right - 6, top.Top + top.Height * 0.45f);
            sheen.Shader = SKShader.CreateLinearGradient(
                new SKPoint(0, r.Top), new SKPoint(0, r.Bottom),
                [new SKColor(255, 255, 255, 150), new SKColor(255, 255, 255, 0)],
                SKShaderTileMode.Clamp);
            c.DrawRoundRect(r, Radius - 6, Radius - 6, sheen);
        }

        // Seam between face and rim.
        using (var seam = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f })
        {
            // Follows the outline of the face, not of the tile, so along the bottom it marks where
            // the rim begins.
            seam.Color = selected ? new SKColor(0xE0, 0x8A, 0x10, 0x90) : new SKColor(0xB8, 0x8A, 0x55, 0x70);
            c.DrawRoundRect(topRR, seam);
        }

        if (selected)
        {
            using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4f, Color = new SKColor(0xFF, 0xA8, 0x00) };
            // Moving the path in by half the stroke width puts the outer edge of the ring exactly
            // on the tile's edge. The radius shrinks by the same 2 px so the corners stay
            // concentric.
            c.DrawRoundRect(new SKRoundRect(Deflate(outer, 2f), Radius - 2f), ring);

            // Warm inner glow just inside the ring.
            c.Save();
            // Limits the blurred stroke to the face, so it cannot tint the rim below y = 115. Save
            // and Restore confine the clip to this one drawing.
            c.ClipRoundRect(topRR, antialias: true);
            using var inner = new SKPaint
            {
                IsAntialias = true,
                Style = SKPaintStyle.Stroke,
                StrokeWidth = 6f,
                Color = new SKColor(0xFF, 0xD0, 0x40, 0xA0),
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f),
            };
            c.DrawRoundRect(new SKRoundRect(Deflate(outer, 5f), Radius - 5f), inner);
            c.Restore();
        }
        else
        {
            using var border = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2f, Color = new SKColor(0x9A, 0x6A, 0x38, 0xB0) };
            // Same rule as the selected ring: a 2 px stroke moved in by 1 px stays within the
            // tile's outline.
            c.DrawRoundRect(new SKRoundRect(Deflate(outer, 1f), Radius - 1f), border);
        }

        Png.Save(surface, path);
    }

    /// <summary>
    /// Moves each side inward by d, so width and height shrink by 2d: 4..124 with d = 2 becomes
    /// 6..122.
    /// </summary>
    private static SKRect Deflate(SKRect r, float d) => new(r.Left + d, r.Top + d, r.Right - d, r.Bottom - d);

    private static void Panel(string path)
    {
        using var surface = SKSurface.Create(new SKImageInfo(96, 96, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        using var p = new SKPaint { IsAntialias = true, Color = SKColors.White };
        // Corners of 28 px leave a straight stretch of 40 px on each side. Changing the size or
        // the radius changes that stretch.
        c.DrawRoundRect(new SKRect(0, 0, 96, 96), 28, 28, p);
        Png.Save(surface, path);
    }

    // 64x24 pills with radius 12: slice 12 px at each end.
    private static void Bar(string path, bool fill)
    {
        using var surface = SKSurface.Create(new SKImageInfo(64, 24, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        var r = new SKRect(0, 0, 64, 24);
        using var p = new SKPaint { IsAntialias = true };
        if (fill)
        {
            // Falls only slightly to the middle and faster below it, which gives the pill a
            // rounded look. The shades are neutral greys, so a tint keeps its hue.
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 24),
                [SKColors.White, new SKColor(0xF2, 0xF2, 0xF2), new SKColor(0xC8, 0xC8, 0xC8)],
                [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawRoundRect(r, 12, 12, p);
            using var shine = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 200) };
            // A radius of half the 5 px height makes the highlight a pill itself, 8 px clear of
            // both ends.
            c.DrawRoundRect(new SKRect(8, 4, 56, 9), 2.5f, 2.5f, shine);
        }
        else
        {
            // Darker at the top reads as a recessed groove.
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 24),
                [new SKColor(0xA8, 0xA8, 0xA8), new SKColor(0xE6, 0xE6, 0xE6)],
                SKShaderTileMode.Clamp);
            c.DrawRoundRect(r, 12, 12, p);
        }

        Png.Save(surface, path);
    }

    // White pictures defined by an alpha field, sampled 4x4 per pixel.
    private static void Field(string path, int w, int h, Func<double, double, double> alpha)
    {
        // Straight alpha lets every pixel keep full white whatever its alpha; premultiplied colour
        // could not exceed the alpha.
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var px = bmp.GetPixelSpan();
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                double a = 0;
                for (int sy = 0; sy < 4; sy++)
                {
                    for (int sx = 0; sx < 4; sx++)
                    {
                        // Samples sit at 0.125, 0.375, 0.625 and 0.875 of the pixel in each
                        // direction. Each is clamped on its own, so one value out of range cannot
                        // distort the average or overflow the byte below.
                        a += Math.Clamp(alpha(x + (sx + 0.5) / 4, y + (sy + 0.5) / 4), 0, 1);
                    }
                }

                int i = (y * w + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                // Average of the 16 samples: with 8 of them at 1 and the rest at 0, 127.5 rounds
                // to 128.
                px[i + 3] = (byte)Math.Round(a / 16 * 255);
            }
        }

        Png.Save(bmp, path);
    }

    /// <summary>
    /// Smoothstep from 0 at edge0 to 1 at edge1. The edges may be given in falling order, which
    /// reverses the ramp: Smooth(62, 50, v) is 0 at 62, 0.5 at 56 and 1 at 50. They must differ, as
    /// their difference is the divisor.
    /// </summary>
    private static double Smooth(double edge0, double edge1, double v)
    {
        double t = Math.Clamp((v - edge0) / (edge1 - edge0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    // Rounded dashes every 32 px; the period divides the width, so it repeats seamlessly along x.
    private static double LineAlpha(double x, double y)
    {
        const double period = 32, halfSeg = 6, halfThick = 3.6, cy = 8;
        // Folds x into -16..16 around the nearest dash centre (x = 16, 48): x = 20 gives 4 and x =
        // 40 gives -8. Adding the period before the second remainder keeps negative x in range.
        double lx = ((x % period) + period) % period - period / 2;
        // Zero along the 12 px core of the dash and the overshoot beyond it, so d is the distance
        // to a line segment and the dash gets round ends.
        double dx = Math.Max(0, Math.Abs(lx) - halfSeg);
        double dy = y - cy;
        double d = Math.Sqrt(dx * dx + dy * dy);
        double core = Smooth(halfThick + 0.8, halfThick - 0.8, d);
        // At its strongest 0.35 up to the dash's edge, then fading: 2.2 px further out it is down
        // to about 0.13.
        double halo = 0.35 * Math.Exp(-Math.Pow(Math.Max(0, d - halfThick) / 2.2, 2));
        // Faint thread between dashes keeps the path readable at a glance.
        double thread = 0.28 * Smooth(2.2, 1.0, Math.Abs(dy));
        // Taking the largest layer instead of the sum keeps the overlaps from growing brighter
        // than the dash itself.
        return Math.Max(core, Math.Max(halo, thread));
    }

    private static double CircleAlpha(double x, double y, double cx, double cy)
    {
        double r = Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        // Solid up to 50 px from the centre and clear from 62 px, which leaves 2 px free before
        // the border of the 128 px picture.
        return Smooth(62, 50, r);
    }

    private static double SparkAlpha(double x, double y)
    {
        const double c = 32, R = 30;
        double u = Math.Abs(x - c) / R, v = Math.Abs(y - c) / R;
        // The curve s = 1 is a four-pointed star with hollow sides. It reaches 30 px along the
        // axes (u = 1, v = 0) but only 7.5 px each way on the diagonal (u = v = 0.25).
        double s = Math.Sqrt(u) + Math.Sqrt(v);
        double star = Smooth(1.0, 0.82, s);
        double r = Math.Sqrt(u * u + v * v);
        double core = Math.Exp(-Math.Pow(r / 0.16, 2));
        double halo = 0.35 * Math.Exp(-Math.Pow(r / 0.32, 2));
        // The last factor fades everything between 28.5 and 31.5 px from the centre, so neither
        // tips nor halo are cut off at the border, 32 px out.
        return Math.Max(star, Math.Max(core, halo)) * Smooth(1.05, 0.95, r);
    }

    private static double GlowAlpha(double x, double y)
    {
        // r reaches 1 at 63.5 px, half a pixel inside the border, so the glow has ended before the
        // picture does.
        double r = Math.Sqrt((x - 64) * (x - 64) + (y - 64) * (y - 64)) / 63.5;
        double t = Math.Max(0, 1 - r);
        // Peaks at 1 in the centre and drops quickly, to 0.2 at half the radius (t = 0.5). The
        // squared term makes it flatten out towards zero, so no rim shows.
        return t * t * (0.6 + 0.4 * t);
    }
}
