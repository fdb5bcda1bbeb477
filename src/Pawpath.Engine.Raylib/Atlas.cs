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

/// <summary>One atlas page kept in memory and re-uploaded when pictures are added.</summary>
internal sealed class AtlasPage
{
    public const int Size = 2048;
    public const int Gutter = 4;
    private readonly AtlasPacker _packer = new(Size, Size);
    private readonly byte[] _pixels = new byte[Size * Size * 4];
    private GCHandle _pin;
    public RlTexture Gpu;
    public bool Dirty;

    public AtlasPage() => _pin = GCHandle.Alloc(_pixels, GCHandleType.Pinned);

    public bool TryAdd(ReadOnlySpan<byte> premultiplied, int w, int h, int gutter, out RectF uv)
    {
        uv = default;
        if (!_packer.TryPack(w, h, gutter, out var x, out var y)) return false;
        Pixels.Blit(_pixels, Size, premultiplied, w, h, x, y, gutter);
        uv = new RectF(x / (float)Size, y / (float)Size, w / (float)Size, h / (float)Size);
        Dirty = true;
        return true;
    }

    public unsafe void Upload()
    {
        if (!Dirty) return;
        Dirty = false;
        var p = (void*)_pin.AddrOfPinnedObject();
        if (Gpu.Id == 0)
        {
            var img = new RlImage { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Gpu = RL.LoadTextureFromImage(img);
            RL.SetTextureWrap(Gpu, TextureWrap.Clamp);
        }
        else
        {
            RL.UpdateTexture(Gpu, p);
        }
        RL.GenTextureMipmaps(ref Gpu);
        RL.SetTextureFilter(Gpu, TextureFilter.Trilinear);
    }

    public void Unload()
    {
        if (Gpu.Id != 0) RL.UnloadTexture(Gpu);
        Gpu = default;
        if (_pin.IsAllocated) _pin.Free();
    }
}
