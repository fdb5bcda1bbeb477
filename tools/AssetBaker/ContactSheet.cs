/*
 * Draws one PNG with the baked pictures in a grid ten cells wide: tiles first, then icons, then UI
 * pictures on a dark band. Write reads what is already on disk, so a bake must have filled the
 * assets folder before it runs. It sizes the sheet from the three picture counts, draws the tile
 * section itself and hands the other two to DrawPlain. A running y offset carries the start of one
 * section to the next, and Png.Save stores the result.
 */
using SkiaSharp;

namespace AssetBaker;

// A review picture: every tile on the tile face as the game draws it (animal at 80% of the face).
internal static class ContactSheet
{
    public static void Write(string assets, string outPath)
    {
        string tiles = Path.Combine(assets, "tiles");
        // Retired kinds ("-name.png") keep their number; the sheet shows them struck through.
        var lines = File.ReadAllLines(Path.Combine(tiles, "order.txt")).Where(l => l.Length > 0).ToList();
        // Stays index-aligned with names: the appended false belongs to rocket.png, which
        // order.txt does not list. Without it retired[i] would run out of range on the last tile.
        var retired = lines.Select(l => l.StartsWith('-')).Append(false).ToList();
        var names = lines.Select(l => l.TrimStart('-')).ToList();
        names.Add("rocket.png");
        var icons = Directory.GetFiles(Path.Combine(assets, "icons"), "*.png").OrderBy(p => p).ToList();
        var ui = Directory.GetFiles(Path.Combine(assets, "ui"), "*.png").OrderBy(p => p).ToList();

        const int cell = 96, label = 14, cols = 10;
        // Division rounded up, so a part-filled row still gets its height: 20 pictures give 29 /
        // 10 = 2 rows, 21 give 30 / 10 = 3.
        int tileRows = (names.Count + cols - 1) / cols;
        int iconRows = (icons.Count + cols - 1) / cols;
        int uiRows = (ui.Count + cols - 1) / cols;
        // The 40 pays for the two 20 px gaps added to y0 between the sections.
        int h = (tileRows + iconRows + uiRows) * (cell + label) + 40;
        using var surface = SKSurface.Create(new SKImageInfo(cols * cell, h));
        var c = surface.Canvas;
        c.Clear(new SKColor(0x6F, 0xB7, 0xD9));

        using var face = SKBitmap.Decode(Path.Combine(assets, "ui", "tile_face.png"));
        using var sel = SKBitmap.Decode(Path.Combine(assets, "ui", "tile_face_selected.png"));
        string fontPath = Path.Combine(assets, "fonts", "Fredoka-SemiBold.ttf");
        using var typeface = File.Exists(fontPath) ? SKTypeface.FromFile(fontPath) : SKTypeface.Default;
        using var font = new SKFont(typeface, 11);
        using var ink = new SKPaint { IsAntialias = true, Color = SKColors.Black };
        using var img = new SKPaint { IsAntialias = true };
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);

        int y0 = 0;
        for (int i = 0; i < names.Count; i++)
        {
            // Integer arithmetic places the cell: i = 23 is column 3, row 2, so x = 288 and y = y0
            // + 220.
            float x = i % cols * cell, y = y0 + i / cols * (cell + label);
            var rect = new SKRect(x + 4, y + 4, x + cell - 4, y + cell - 4);
            // Every eleventh tile gets the selected face. Eleven against ten columns moves it one
            // column right per row (indexes 5, 16, 27).
            c.DrawImage(SKImage.FromBitmap(i % 11 == 5 ? sel : face), rect, sampling, img);
            using var tile = SKBitmap.Decode(Path.Combine(tiles, names[i]));
            // Animal sits at 80% of the face, nudged up by half the bevel.
            float s = rect.Width * 0.8f, cx = rect.MidX, cy = rect.MidY - rect.Height * 0.03f;
            c.DrawImage(SKImage.FromBitmap(tile), new SKRect(cx - s / 2, cy - s / 2, cx + s / 2, cy + s / 2), sampling, img);
            // i + 1 is the kind number, which holds because retired kinds are still counted here.
            c.DrawText($"{i + 1} {Path.GetFileNameWithoutExtension(names[i])}", x + 4, y + cell + 10, SKTextAlign.Left, font, ink);
            if (retired[i])
            {
                using var strike = new SKPaint { IsAntialias = true, Color = new SKColor(0xD0, 0x20, 0x20, 0xC0), StrokeWidth = 5 };
                c.DrawLine(rect.Left, rect.Bottom, rect.Right, rect.Top, strike);
            }
        }

        y0 += tileRows * (cell + label) + 20;
        DrawPlain(c, icons, y0, cell, label, cols, font, ink, img, sampling);
        y0 += iconRows * (cell + label) + 20;
        using (var dark = new SKPaint { Color = new SKColor(0x30, 0x40, 0x58) })
        {
            // Several UI pictures are plain white, so they and their white labels need a dark
            // ground.
            c.DrawRect(0, y0 - 10, cols * cell, uiRows * (cell + label) + 20, dark);
        }

        DrawPlain(c, ui, y0, cell, label, cols, font, new SKPaint { Color = SKColors.White }, img, sampling);

        Png.Save(surface, outPath);
    }

    private static void DrawPlain(SKCanvas c, List<string> files, int y0, int cell, int label, int cols, SKFont font, SKPaint ink, SKPaint img, SKSamplingOptions sampling)
    {
        for (int i = 0; i < files.Count; i++)
        {
            float x = i % cols * cell, y = y0 + i / cols * (cell + label);
            using var bmp = SKBitmap.Decode(files[i]);
            // The longest side as drawn: small pictures keep their own size, larger ones shrink to
            // 88 px. A 64 x 24 bar stays 64 x 24, while a 128 px square becomes 88 px.
            float s = Math.Min(cell - 8f, Math.Max(bmp.Width, bmp.Height));
            float w = bmp.Width * s / Math.Max(bmp.Width, bmp.Height), hh = bmp.Height * s / Math.Max(bmp.Width, bmp.Height);
            c.DrawImage(SKImage.FromBitmap(bmp), new SKRect(x + (cell - w) / 2, y + (cell - hh) / 2, x + (cell + w) / 2, y + (cell + hh) / 2), sampling, img);
            c.DrawText(Path.GetFileNameWithoutExtension(files[i]), x + 4, y + cell + 10, SKTextAlign.Left, font, ink);
        }
    }
}
