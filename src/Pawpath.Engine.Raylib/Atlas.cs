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
        fixed (byte* p = Pending)
        {
            var img = new RlImage { Data = p, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Gpu = RL.LoadTextureFromImage(img);
        }
        Pending = null;
        RL.GenTextureMipmaps(ref Gpu);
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
/// One atlas page on the GPU. Pictures added are blitted (with their gutter) into small blocks that wait for the
/// next upload, which writes just those rectangles and rebuilds the mipmaps: no copy of the whole page is kept.
/// </summary>
internal sealed class AtlasPage(int height = AtlasPage.Size)
{
    /// <summary>The width of every page, and the height of all but a first page sized to what it will hold.</summary>
    public const int Size = 2048;
    public const int Gutter = 4;
    private readonly AtlasPacker _packer = new(Size, height);
    public int Height { get; } = height;
    private readonly List<(int X, int Y, int W, int H, byte[] Pixels)> _pending = new();
    public RlTexture Gpu;
    public bool Dirty;

    public bool TryAdd(ReadOnlySpan<byte> premultiplied, int w, int h, int gutter, out RectF uv)
    {
        uv = default;
        if (!_packer.TryPack(w, h, gutter, out var x, out var y)) return false;
        var bw = w + 2 * gutter;
        var bh = h + 2 * gutter;
        var block = new byte[bw * bh * 4];
        Pixels.Blit(block, bw, premultiplied, w, h, gutter, gutter, gutter);
        _pending.Add((x - gutter, y - gutter, bw, bh, block));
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
            // Zeroed pages from the system: untouched parts of the page cost no memory on this side.
            var zero = NativeMemory.AllocZeroed((nuint)Size * (nuint)Height * 4);
            try
            {
                var img = new RlImage { Data = zero, Width = Size, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Gpu = RL.LoadTextureFromImage(img);
            }
            finally
            {
                NativeMemory.Free(zero);
            }
            RL.SetTextureWrap(Gpu, TextureWrap.Clamp);
        }
        foreach (var (x, y, w, h, pixels) in _pending)
        {
            fixed (byte* p = pixels) RL.UpdateTextureRec(Gpu, new RlRect(x, y, w, h), p);
        }
        _pending.Clear();
        RL.GenTextureMipmaps(ref Gpu);
        RL.SetTextureFilter(Gpu, TextureFilter.Trilinear);
    }

    public void Unload()
    {
        if (Gpu.Id != 0) RL.UnloadTexture(Gpu);
        Gpu = default;
        _pending.Clear();
    }
}
