/*
 * Turns the SVG fragments of an Iconify JSON set into square PNGs. Bake asks Svg for a complete
 * document, draws it once on a large probe bitmap to find where the visible ink lies, then draws
 * it again scaled and centred on that ink. Png holds the shared last step of writing a surface or
 * bitmap to disk, which the contact sheet and the UI pictures use too.
 */
using System.Globalization;
using System.Text.Json;
using SkiaSharp;
using Svg.Skia;

namespace AssetBaker;

// Reads an Iconify JSON set and rasterises its icons.
internal sealed class IconSet
{
    /// <summary>
    /// A view into the caller's JsonDocument, not a copy: the document must stay undisposed for as
    /// long as this object is used.
    /// </summary>
    private readonly JsonElement _icons;
    private readonly double _width;
    private readonly double _height;

    public IconSet(JsonElement root)
    {
        _icons = root.GetProperty("icons");
        // Size for icons that state none of their own; 16 applies when the set is silent too.
        _width = root.TryGetProperty("width", out var w) ? w.GetDouble() : 16;
        _height = root.TryGetProperty("height", out var h) ? h.GetDouble() : 16;
    }

    /// <summary>
    /// Svg and Bake throw on an unknown name, so callers ask here first.
    /// </summary>
    public bool Has(string name) => _icons.TryGetProperty(name, out _);

    public string Svg(string name)
    {
        var icon = _icons.GetProperty(name);
        double w = icon.TryGetProperty("width", out var iw) ? iw.GetDouble() : _width;
        double h = icon.TryGetProperty("height", out var ih) ? ih.GetDouble() : _height;
        double l = icon.TryGetProperty("left", out var il) ? il.GetDouble() : 0;
        double t = icon.TryGetProperty("top", out var it) ? it.GetDouble() : 0;
        string body = icon.GetProperty("body").GetString() ?? "";
        // Numbers must be written with a point. Under a culture with decimal commas 0.5 would
        // become "0,5", which SVG reads as two numbers.
        var c = CultureInfo.InvariantCulture;
        return string.Create(c, $"<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"{w}\" height=\"{h}\" viewBox=\"{l} {t} {w} {h}\">{body}</svg>");
    }

    // Fits the visible ink (not the viewBox) into the square, so every tile reads at the same size.
    public void Bake(string name, string path, int size, int margin)
    {
        using var svg = new SKSvg();
        var picture = svg.FromSvg(Svg(name)) ?? throw new InvalidOperationException($"Cannot parse {name}");
        var cull = picture.CullRect;

        const int probe = 1024;
        // Maps the longer side to 1024 px, so a 32 x 32 picture is probed at 32 px per unit and
        // the bounds come out to about 1/32 unit.
        float probeScale = probe / Math.Max(cull.Width, cull.Height);
        SKRect ink;
        using (var bmp = new SKBitmap(new SKImageInfo(probe, probe, SKColorType.Rgba8888, SKAlphaType.Premul)))
        {
            using (var canvas = new SKCanvas(bmp))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(probeScale);
                // The transform set last acts on the points first: the picture moves to the origin
                // in its own units and is then scaled. The other order would need a scaled offset.
                canvas.Translate(-cull.Left, -cull.Top);
                canvas.DrawPicture(picture);
            }

            var px = InkBounds(bmp);
            // Undoes the probe transform. With a scale of 32 and a cull origin of 0, pixel 320 is
            // unit 10.
            ink = new SKRect(
                px.Left / probeScale + cull.Left,
                px.Top / probeScale + cull.Top,
                px.Right / probeScale + cull.Left,
                px.Bottom / probeScale + cull.Top);
        }

        // Size 128 with margin 5 leaves a 118 px box. Ink of 20 x 10 units gets scale 5.9 and
        // becomes 118 x 59, with ox = 5 and oy = 34.5.
        float box = size - 2 * margin;
        float scale = box / Math.Max(ink.Width, ink.Height);
        float ox = (size - ink.Width * scale) / 2f;
        float oy = (size - ink.Height * scale) / 2f;

        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        c.Translate(ox, oy);
        c.Scale(scale);
        c.Translate(-ink.Left, -ink.Top);
        c.DrawPicture(picture);
        Png.Save(surface, path);
    }

    /// <summary>
    /// Reads the fourth byte of each pixel as alpha, so the bitmap must be Rgba8888 with no padding
    /// between rows.
    /// </summary>
    private static SKRectI InkBounds(SKBitmap bmp)
    {
        // Inverted start values let the first inked pixel set all four bounds; maxX still at -1
        // afterwards means no ink was found.
        int minX = bmp.Width, minY = bmp.Height, maxX = -1, maxY = -1;
        var span = bmp.GetPixelSpan();
        for (int y = 0; y < bmp.Height; y++)
        {
            for (int x = 0; x < bmp.Width; x++)
            {
                // Faint antialiasing fringes should not shrink the picture.
                if (span[(y * bmp.Width + x) * 4 + 3] > 8)
                {
                    if (x < minX) { minX = x; }
                    if (x > maxX) { maxX = x; }
                    if (y < minY) { minY = y; }
                    if (y > maxY) { maxY = y; }
                }
            }
        }

        // Right and bottom are exclusive, hence the + 1: ink in columns 3 to 7 gives a width of 5.
        // A blank picture yields the whole bitmap, so Bake never divides by a zero size.
        return maxX < 0 ? new SKRectI(0, 0, bmp.Width, bmp.Height) : new SKRectI(minX, minY, maxX + 1, maxY + 1);
    }
}

internal static class Png
{
    // Skia's PNG encoder un-premultiplies, so the file holds straight alpha.
    public static void Save(SKSurface surface, string path)
    {
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // Replaces an existing file but does not create its folder; that has to exist already.
        using var fs = File.Create(path);
        data.SaveTo(fs);
    }

    public static void Save(SKBitmap bitmap, string path)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using var fs = File.Create(path);
        data.SaveTo(fs);
    }
}
