namespace Pawpath.Engine.Raylib;

/// <summary>RGBA8 pixel helpers used before pictures reach the GPU.</summary>
public static class Pixels
{
    public static void Premultiply(Span<byte> rgba)
    {
        for (var i = 0; i + 3 < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            if (a == 255) continue;
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }

    /// <summary>Copies an image into a page and repeats its edge pixels <paramref name="extrude"/> times outward,
    /// so filtering at the border samples the picture's own edge instead of a neighbour.</summary>
    public static void Blit(Span<byte> page, int pageWidth, ReadOnlySpan<byte> src, int w, int h, int x, int y, int extrude)
    {
        for (var row = -extrude; row < h + extrude; row++)
        {
            var sy = System.Math.Clamp(row, 0, h - 1);
            for (var col = -extrude; col < w + extrude; col++)
            {
                var sx = System.Math.Clamp(col, 0, w - 1);
                var d = ((y + row) * pageWidth + x + col) * 4;
                var s = (sy * w + sx) * 4;
                page[d] = src[s];
                page[d + 1] = src[s + 1];
                page[d + 2] = src[s + 2];
                page[d + 3] = src[s + 3];
            }
        }
    }

    /// <summary>A white disc with a one-pixel soft edge, premultiplied; rounded shapes are drawn from its quarters.</summary>
    public static byte[] Disc(int size)
    {
        var px = new byte[size * size * 4];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = x + 0.5f - r;
            var dy = y + 0.5f - r;
            var cover = System.Math.Clamp(r - 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
            var a = (byte)MathF.Round(cover * 255);
            var i = (y * size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = px[i + 3] = a;
        }
        return px;
    }
}
