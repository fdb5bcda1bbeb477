namespace Pawpath.Engine.Raylib;

/// <summary>Mipmap chains of premultiplied RGBA8 pictures, laid out level after level as GL takes them.</summary>
public static class Mips
{
    /// <summary>Levels down to 1 x 1, each side halved and rounded down as GL does.</summary>
    public static int Count(int w, int h)
    {
        var n = 1;
        while (w > 1 || h > 1)
        {
            w = System.Math.Max(1, w / 2);
            h = System.Math.Max(1, h / 2);
            n++;
        }
        return n;
    }

    public static nuint Bytes(int w, int h, int levels)
    {
        nuint total = 0;
        for (var l = 0; l < levels; l++)
        {
            total += (nuint)w * (nuint)h * 4;
            w = System.Math.Max(1, w / 2);
            h = System.Math.Max(1, h / 2);
        }
        return total;
    }

    /// <summary>
    /// Fills every level after the first: each pixel is the mean of the two-by-two block under it (with
    /// premultiplied colour the mean is the right blend); an odd last row or column repeats into the block.
    /// Rows of level 0 from <paramref name="usedRows"/> on are known to be clear, as the destination is, so the
    /// rows they make are left alone.
    /// </summary>
    public static unsafe void Build(byte* data, int w, int h, int levels, int usedRows = int.MaxValue)
    {
        var src = data;
        var used = System.Math.Min(usedRows, h);
        for (var l = 1; l < levels; l++)
        {
            var nw = System.Math.Max(1, w / 2);
            var nh = System.Math.Max(1, h / 2);
            var nused = System.Math.Min(nh, (used + 1) / 2);
            var dst = src + (long)w * h * 4;
            var (sw, sh, s, d) = (w, h, (nint)src, (nint)dst);
            Parallel.For(0, nused, y => HalveRow((byte*)s, sw, sh, (byte*)d, nw, y));
            src = dst;
            w = nw;
            h = nh;
            used = nused;
        }
    }

    private static unsafe void HalveRow(byte* src, int w, int h, byte* dst, int nw, int y)
    {
        var r0 = src + (long)System.Math.Min(2 * y, h - 1) * w * 4;
        var r1 = src + (long)System.Math.Min(2 * y + 1, h - 1) * w * 4;
        var o = dst + (long)y * nw * 4;
        for (var x = 0; x < nw; x++)
        {
            var a = System.Math.Min(2 * x, w - 1) * 4;
            var b = System.Math.Min(2 * x + 1, w - 1) * 4;
            for (var c = 0; c < 4; c++)
                o[x * 4 + c] = (byte)((r0[a + c] + r0[b + c] + r1[a + c] + r1[b + c] + 2) >> 2);
        }
    }
}
