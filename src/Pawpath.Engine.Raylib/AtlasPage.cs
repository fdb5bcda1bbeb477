using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pawpath.Engine.Raylib;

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
    private TextureFilter _filter = TextureFilter.Trilinear;

    /// <summary>
    /// How the page is sampled. Its mipmaps (a third more memory, 3 MB for a full page) are made only for trilinear
    /// sampling, and on the GPU when a window that opened large shrinks.
    /// </summary>
    public TextureFilter Filter
    {
        get => _filter;
        set
        {
            if (_filter == value) return;
            _filter = value;
            ApplyFilter(ref Gpu, value);
        }
    }

    internal static bool NeedsMips(TextureFilter filter) => filter >= TextureFilter.Trilinear;

    /// <summary>Samples an uploaded texture with <paramref name="filter"/>, making its mipmaps first when it needs them.</summary>
    internal static void ApplyFilter(ref RlTexture gpu, TextureFilter filter)
    {
        if (gpu.Id == 0) return;
        if (NeedsMips(filter) && gpu.Mipmaps <= 1) RL.GenTextureMipmaps(ref gpu);
        RL.SetTextureFilter(gpu, filter);
    }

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
        if (Gpu.Mipmaps > 1) RL.GenTextureMipmaps(ref Gpu);
        RL.SetTextureFilter(Gpu, _filter);
    }

    /// <summary>
    /// The page with its mipmaps, when wanted, built here: under software GL the first mipmap pass on the GPU compiles
    /// its shaders, which would hold up the first frame by about 60 ms. Later additions use the GPU pass.
    /// </summary>
    private void FirstUpload()
    {
        var levels = Mips.Count(Size, Height);
        if (_staging == null) _staging = (byte*)NativeMemory.AllocZeroed(Mips.Bytes(Size, Height, levels));
        if (!NeedsMips(_filter)) levels = 1;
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
        RL.SetTextureFilter(Gpu, _filter);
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
