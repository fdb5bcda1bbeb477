using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pawpath.Engine.Raylib;

/// <summary>A picture with its own texture (repeating, or too big for a page); uploaded once the window exists.</summary>
internal sealed class OwnTexture(int width, int height, byte[] premultiplied, bool repeat)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public bool Repeat { get; } = repeat;
    public byte[]? Pending = premultiplied;
    public RlTexture Gpu;
    private TextureFilter _filter = TextureFilter.Trilinear;

    /// <summary>How the texture is sampled; as for an atlas page, the mipmaps are made only for trilinear sampling.</summary>
    public TextureFilter Filter
    {
        get => _filter;
        set
        {
            if (_filter == value) return;
            _filter = value;
            AtlasPage.ApplyFilter(ref Gpu, value);
        }
    }

    public unsafe void Upload()
    {
        if (Pending is null) return;
        var levels = AtlasPage.NeedsMips(_filter) ? Mips.Count(Width, Height) : 1;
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
        RL.SetTextureFilter(Gpu, _filter);
        RL.SetTextureWrap(Gpu, Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    public void Unload()
    {
        if (Gpu.Id != 0) RL.UnloadTexture(Gpu);
        Gpu = default;
    }
}
