using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pawpath.Engine.Raylib;

/// <summary>Where a texture's pixels live on the GPU: a region of an atlas page or a texture of its own.</summary>
internal sealed class TextureSlot
{
    public AtlasPage? Page;
    /// <summary>The picture's region in page (or own texture) coordinates, v down.</summary>
    public RectF Uv = new(0, 0, 1, 1);
    public OwnTexture? Own;

    public uint TextureId => Page?.Gpu.Id ?? Own?.Gpu.Id ?? 0;
}

/// <summary>A picture with its own texture (repeating, or too big for a page); uploaded once the window exists.</summary>
internal sealed class OwnTexture(int width, int height, byte[] premultiplied, bool repeat)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public bool Repeat { get; } = repeat;
    public byte[]? Pending = premultiplied;
    public RlTexture Gpu;

    public unsafe void Upload()
    {
        if (Pending is null) return;
        var levels = Mips.Count(Width, Height);
        var data = (byte*)NativeMemory.Alloc(Mips.Bytes(Width, Height, levels));
        try
        {
            Pending.AsSpan().CopyTo(new Span<byte>(data, Pending.Length));
            Mips.Build(data, Width, Height, levels);
            var img = new RlImage { Data = data, Width = Width, Height = Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            Gpu = RL.LoadTextureFromImage(img);
        }
        finally
        {
            NativeMemory.Free(data);
        }
        Pending = null;
        RL.SetTextureFilter(Gpu, TextureFilter.Trilinear);
        RL.SetTextureWrap(Gpu, Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    public void Unload()
    {
        if (Gpu.Id != 0) RL.UnloadTexture(Gpu);
        Gpu = default;
    }
}

/// <summary>
/// One atlas page on the GPU. Until its first upload, pictures added are blitted (with their gutter) straight into
/// the page's native staging pixels, which that upload hands to GL and frees. After it, they go into small blocks
/// that wait for the next upload, which writes just those rectangles and rebuilds the mipmaps: no copy of the
/// whole page is kept.
/// </summary>
internal sealed unsafe class AtlasPage(int height = AtlasPage.Size)
{
    /// <summary>The width of every page, and the height of all but a first page sized to what it will hold.</summary>
    public const int Size = 2048;
    public const int Gutter = 4;
    private readonly AtlasPacker _packer = new(Size, height);
    public int Height { get; } = height;
    private readonly List<(int X, int Y, int W, int H, byte[] Pixels)> _pending = new();
    public RlTexture Gpu;
    public bool Dirty;
    // The first upload's pixels, every mip level, zeroed by the system (rows never written cost nothing).
    private byte* _staging;
    private int _stagedRows;

    public bool TryAdd(ReadOnlySpan<byte> premultiplied, int w, int h, int gutter, out RectF uv)
    {
        uv = default;
        if (!_packer.TryPack(w, h, gutter, out var x, out var y)) return false;
        var bw = w + 2 * gutter;
        var bh = h + 2 * gutter;
        if (Gpu.Id == 0)
        {
            if (_staging == null) _staging = (byte*)NativeMemory.AllocZeroed(Mips.Bytes(Size, Height, Mips.Count(Size, Height)));
            Pixels.Blit(new Span<byte>(_staging, Size * Height * 4), Size, premultiplied, w, h, x, y, gutter);
            _stagedRows = System.Math.Max(_stagedRows, y - gutter + bh);
        }
        else
        {
            var block = new byte[bw * bh * 4];
            Pixels.Blit(block, bw, premultiplied, w, h, gutter, gutter, gutter);
            _pending.Add((x - gutter, y - gutter, bw, bh, block));
        }
        uv = new RectF(x / (float)Size, y / (float)Height, w / (float)Size, h / (float)Height);
        Dirty = true;
        return true;
    }

    public unsafe void Upload()
    {
        if (!Dirty) return;
        Dirty = false;
        if (Gpu.Id == 0)
        {
            FirstUpload();
            return;
        }
        foreach (var (x, y, w, h, pixels) in _pending)
        {
            fixed (byte* p = pixels) RL.UpdateTextureRec(Gpu, new RlRect(x, y, w, h), p);
        }
        _pending.Clear();
        RL.GenTextureMipmaps(ref Gpu);
        RL.SetTextureFilter(Gpu, TextureFilter.Trilinear);
    }

    /// <summary>
    /// The page with its mipmaps built here: under software GL the first mipmap pass on the GPU compiles its
    /// shaders, which would hold up the first frame by about 60 ms. Later additions use the GPU pass.
    /// </summary>
    private void FirstUpload()
    {
        var levels = Mips.Count(Size, Height);
        if (_staging == null) _staging = (byte*)NativeMemory.AllocZeroed(Mips.Bytes(Size, Height, levels));
        try
        {
            Mips.Build(_staging, Size, Height, levels, _stagedRows);
            var img = new RlImage { Data = _staging, Width = Size, Height = Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            Gpu = RL.LoadTextureFromImage(img);
        }
        finally
        {
            FreeStaging();
        }
        RL.SetTextureWrap(Gpu, TextureWrap.Clamp);
        RL.SetTextureFilter(Gpu, TextureFilter.Trilinear);
    }

    public void Unload()
    {
        if (Gpu.Id != 0) RL.UnloadTexture(Gpu);
        Gpu = default;
        _pending.Clear();
        FreeStaging();
    }

    private void FreeStaging()
    {
        if (_staging == null) return;
        NativeMemory.Free(_staging);
        _staging = null;
    }
}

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
