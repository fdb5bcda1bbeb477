using System.Text.Json;
using AssetBaker;

// Usage: AssetBaker <icons.json | package folder> [--out <assets dir>] [--sheet <png>]
string? source = null;
string? outDir = null;
string? sheet = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out": outDir = args[++i]; break;
        case "--sheet": sheet = args[++i]; break;
        default: source = args[i]; break;
    }
}

outDir ??= FindAssetsDir();
if (outDir is null)
{
    Console.Error.WriteLine("Cannot find the repository root (Pawpath.sln); pass --out <assets dir>.");
    return 2;
}

if (sheet is not null && source is null)
{
    ContactSheet.Write(outDir, sheet);
    Console.WriteLine($"Wrote {sheet}");
    return 0;
}

if (source is null)
{
    Console.Error.WriteLine("Usage: AssetBaker <path to icons.json or @iconify-json/fluent-emoji-flat folder> [--out <assets dir>] [--sheet <png>]");
    return 2;
}

if (Directory.Exists(source))
{
    source = Path.Combine(source, "icons.json");
}

if (!File.Exists(source))
{
    Console.Error.WriteLine($"No icons.json at {source}");
    return 2;
}

using var doc = JsonDocument.Parse(File.ReadAllText(source));
var set = new IconSet(doc.RootElement);

var missing = Choices.Tiles.Select(t => t.Icon)
    .Concat(Choices.Icons.Select(t => t.Icon))
    .Append(Choices.RocketTile)
    .Where(n => !set.Has(n))
    .ToList();
if (missing.Count > 0)
{
    Console.Error.WriteLine("Icons not in the set: " + string.Join(", ", missing));
    return 1;
}

string tiles = Path.Combine(outDir, "tiles");
string icons = Path.Combine(outDir, "icons");
string ui = Path.Combine(outDir, "ui");
Directory.CreateDirectory(tiles);
Directory.CreateDirectory(icons);
Directory.CreateDirectory(ui);

foreach (var (file, icon) in Choices.Tiles)
{
    set.Bake(icon, Path.Combine(tiles, file + ".png"), Choices.Size, Choices.Margin);
}

set.Bake(Choices.RocketTile, Path.Combine(tiles, "rocket.png"), Choices.Size, Choices.Margin);
File.WriteAllLines(Path.Combine(tiles, "order.txt"), Choices.Tiles.Select(t => t.File + ".png"));

foreach (var (file, icon) in Choices.Icons)
{
    set.Bake(icon, Path.Combine(icons, file + ".png"), Choices.Size, Choices.Margin);
}

UiArt.WriteAll(ui);

Console.WriteLine($"Baked {Choices.Tiles.Length} tiles + rocket, {Choices.Icons.Length} icons and the UI pictures into {outDir}");

if (sheet is not null)
{
    ContactSheet.Write(outDir, sheet);
    Console.WriteLine($"Wrote {sheet}");
}

return 0;

static string? FindAssetsDir()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
    {
        if (File.Exists(Path.Combine(d.FullName, "Pawpath.sln")))
        {
            return Path.Combine(d.FullName, "assets");
        }
    }

    return null;
}
