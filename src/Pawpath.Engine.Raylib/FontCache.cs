using Raylib_cs;

namespace Pawpath.Engine.Raylib;

/// <summary>One rasterised size of a font: its glyph atlas (premultiplied) and a codepoint lookup.</summary>
internal sealed class FontSize
{
    public RlFont Font;
    public readonly Dictionary<int, int> Index = new();
    public int Fallback = -1;
    public long LastUsed;
    public bool Owned;
    public bool OwnsTextureOnly;
}

/// <summary>
/// A TTF rasterised at the pixel sizes text is shown at (rounded to 4 px), keeping a few sizes so text stays
/// sharp in any window.
/// </summary>
internal sealed class FontHandle(string? path)
{
    public const int MaxSizes = 6;
    private readonly Dictionary<int, FontSize> _sizes = new();
    private static readonly int[] Codepoints = BuildCodepoints();

    public string? Path { get; } = path;

    public static int Bucket(float pixels) => System.Math.Clamp(((int)MathF.Ceiling(pixels) + 3) & ~3, 8, 320);

    public FontSize Get(float pixels, long frame, Action flush)
    {
        var bucket = Path is null ? 10 : Bucket(pixels);
        if (_sizes.TryGetValue(bucket, out var s))
        {
            s.LastUsed = frame;
            return s;
        }
        if (_sizes.Count >= MaxSizes)
        {
            var oldest = _sizes.MinBy(kv => kv.Value.LastUsed);
            // The batch may still reference the glyph texture being dropped.
            flush();
            Release(oldest.Value);
            _sizes.Remove(oldest.Key);
        }
        s = Load(bucket);
        s.LastUsed = frame;
        _sizes[bucket] = s;
        return s;
    }

    private unsafe FontSize Load(int px)
    {
        var s = new FontSize();
        if (Path is null)
        {
            // raylib owns the default font; draw from a premultiplied copy of its atlas.
            s.Font = RL.GetFontDefault();
            s.Font.Texture = Premultiplied(s.Font.Texture, TextureFilter.Point);
            s.OwnsTextureOnly = true;
        }
        else
        {
            s.Font = RL.LoadFontEx(Path, px, Codepoints, Codepoints.Length);
            s.Owned = true;
            // The glyph atlas is white with coverage in alpha: premultiply it to match the blend mode.
            var old = s.Font.Texture;
            s.Font.Texture = Premultiplied(old, TextureFilter.Bilinear);
            RL.UnloadTexture(old);
        }
        for (var i = 0; i < s.Font.GlyphCount; i++) s.Index.TryAdd(s.Font.Glyphs[i].Value, i);
        s.Fallback = s.Index.GetValueOrDefault('?', -1);
        return s;
    }

    private static RlTexture Premultiplied(RlTexture source, TextureFilter filter)
    {
        var img = RL.LoadImageFromTexture(source);
        RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        RL.ImageAlphaPremultiply(ref img);
        var tex = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        RL.SetTextureFilter(tex, filter);
        return tex;
    }

    private static void Release(FontSize s)
    {
        if (s.Owned) RL.UnloadFont(s.Font);
        else if (s.OwnsTextureOnly) RL.UnloadTexture(s.Font.Texture);
    }

    public void Unload()
    {
        foreach (var s in _sizes.Values) Release(s);
        _sizes.Clear();
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange(new[] { 0xD7, 0x2022, 0x2026, 0x2019, 0x2018, 0x201C, 0x201D, 0x2013, 0x2014, 0x20AC, 0x2605, 0x2713 });
        return list.Distinct().ToArray();
    }
}
