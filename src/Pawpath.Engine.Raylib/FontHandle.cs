using Raylib_cs;

namespace Pawpath.Engine.Raylib;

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
        else if (Rasterise(px) is { } font)
        {
            s.Font = font;
            s.Owned = true;
            RL.SetTextureFilter(s.Font.Texture, TextureFilter.Bilinear);
        }
        else
        {
            Log.Warning($"Font '{Path}' could not be read; text uses the built-in font.");
            s.Font = RL.GetFontDefault();
            s.Font.Texture = Premultiplied(s.Font.Texture, TextureFilter.Point);
            s.OwnsTextureOnly = true;
        }
        for (var i = 0; i < s.Font.GlyphCount; i++) s.Index.TryAdd(s.Font.Glyphs[i].Value, i);
        s.Fallback = s.Index.GetValueOrDefault('?', -1);
        return s;
    }

    private byte[]? _fileData;

    /// <summary>
    /// What LoadFontEx does, but the atlas leaves here premultiplied: it comes as grey and alpha with the grey all
    /// white, and with the grey set to the coverage it samples as premultiplied white (GL swizzles grey into all three
    /// colours). That spares reading the texture back from GL and uploading it again as RGBA (5 to 11 ms a size
    /// under software GL, against 2 to 3 ms to rasterise) and keeps it at two bytes a pixel.
    /// </summary>
    private unsafe RlFont? Rasterise(int px)
    {
        try
        {
            _fileData ??= File.ReadAllBytes(Path!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var font = new RlFont { BaseSize = px, GlyphCount = Codepoints.Length, GlyphPadding = GlyphPadding };
        fixed (byte* data = _fileData)
        fixed (int* codepoints = Codepoints)
            font.Glyphs = RL.LoadFontData(data, _fileData.Length, px, codepoints, Codepoints.Length, FontType.Default);
        if (font.Glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, px, GlyphPadding, 0);
        font.Recs = recs;
        // Each glyph's own bitmap is in the atlas now; drawing reads only its metrics. (UnloadFont frees null data.)
        for (var i = 0; i < font.GlyphCount; i++)
        {
            RL.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
        var pixels = (byte*)atlas.Data;
        for (long i = 0, n = (long)atlas.Width * atlas.Height * 2; i < n; i += 2) pixels[i] = pixels[i + 1];
        font.Texture = RL.LoadTextureFromImage(atlas);
        RL.UnloadImage(atlas);
        return font;
    }

    /// <summary>raylib's padding around each glyph in a TTF atlas.</summary>
    private const int GlyphPadding = 4;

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
