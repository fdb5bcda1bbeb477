/*
 * Bakes the game's pictures from an icon set into the assets folder, or runs one of three side
 * jobs on pictures already baked. After the arguments are read and the assets folder is settled,
 * the modes are tested in a fixed order: candidate trial, look-alike check, sheet alone, full
 * bake. The full bake checks the icon names, writes tiles, order.txt, icons and UI pictures, and
 * draws the sheet last if one was asked for. Exit code 0 means success, 1 a missing icon or a
 * failed look-alike check, and 2 unusable arguments or paths.
 */
using System.Text.Json;
using AssetBaker;

// Usage: AssetBaker <icons.json | package folder> [--out <assets dir>] [--sheet <png>]
//        AssetBaker --measure [--out <assets dir>]   (look-alike check of the baked tiles)
string? source = null;
string? outDir = null;
string? sheet = null;
var measure = false;
string? candidates = null;
// Options with a value step i past it, so the value is not taken for the source. Any unrecognised
// argument becomes the source, and the last one wins.
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out": outDir = args[++i]; break;
        case "--sheet": sheet = args[++i]; break;
        case "--measure": measure = true; break;
        case "--candidates": candidates = args[++i]; break;
        default: source = args[i]; break;
    }
}

// The search runs only when --out is absent, so the tool can work outside the repository if the
// folder is given.
outDir ??= FindAssetsDir();
if (outDir is null)
{
    Console.Error.WriteLine("Cannot find the repository root (Pawpath.sln); pass --out <assets dir>.");
    return 2;
}

// Has to come before the plain measure test, which would also match. If the candidates or the
// source are missing, --measure falls through to the ordinary check.
if (measure && candidates is not null && source is not null)
{
    return TryCandidates(Path.Combine(outDir, "tiles"), Path.Combine(Directory.Exists(source) ? source : Path.GetDirectoryName(source)!, "icons.json"), candidates);
}

if (measure)
{
    return Measure(Path.Combine(outDir, "tiles"));
}

// Without a source the sheet shows the pictures from an earlier bake; with one it is drawn after
// the new bake, at the end.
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

// The set reads from this document during every bake, so it is disposed only when the program
// ends.
using var doc = JsonDocument.Parse(File.ReadAllText(source));
var set = new IconSet(doc.RootElement);

// All names are checked before the first file is written, so a misspelt icon leaves the existing
// pictures untouched and every missing name is reported at once.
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
// Png.Save does not create folders, so these come before the first bake. Existing ones are left as
// they are.
Directory.CreateDirectory(tiles);
Directory.CreateDirectory(icons);
Directory.CreateDirectory(ui);

foreach (var (file, icon) in Choices.Tiles)
{
    set.Bake(icon, Path.Combine(tiles, file + ".png"), Choices.Size, Choices.Margin);
}

// Baked apart from the kinds, so the rocket gets no line in order.txt and no kind number.
set.Bake(Choices.RocketTile, Path.Combine(tiles, "rocket.png"), Choices.Size, Choices.Margin);
// A retired kind keeps its line (and so its number and picture, for old saved games) behind a "-".
File.WriteAllLines(Path.Combine(tiles, "order.txt"),
    Choices.Tiles.Select(t => (Choices.Retired.Contains(t.File) ? "-" : "") + t.File + ".png"));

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

// Prints the most alike pairs, the kinds the greedy choice would drop, and fails when a kind still on
// the boards looks like another one.
static int Measure(string tiles)
{
    // Retired kinds are loaded as well, in kind order, because the greedy choice has to judge the
    // full list to be comparable with Choices.Retired.
    var all = Choices.Tiles.Select(t => Distinctness.Load(t.File, Path.Combine(tiles, t.File + ".png"))).ToList();
    Console.WriteLine($"Most alike pairs at {Distinctness.Probe} px:");
    // The ROWS environment variable sets the length of the table; 40 rows without it.
    Distinctness.Table(all, Console.Out, int.Parse(Environment.GetEnvironmentVariable("ROWS") ?? "40"));
    Console.WriteLine();
    Console.WriteLine("Greedy choice in kind order:");
    var drop = Distinctness.Choose(all, Console.Out);
    var live = all.Where(p => !Choices.Retired.Contains(p.Name)).ToList();
    var clashes = 0;
    for (int i = 0; i < live.Count; i++)
    for (int j = i + 1; j < live.Count; j++)
    {
        // j starts after i, so each pair is tested once and no kind is compared with itself.
        double c = Distinctness.Colour(live[i], live[j]), s = Distinctness.Silhouette(live[i], live[j]);
        if (!Distinctness.LookAlike(c, s)) continue;
        Console.WriteLine($"still on the boards: {live[i].Name} and {live[j].Name} (colour {c:0.00}, outline {s:0.00})");
        clashes++;
    }

    Console.WriteLine("Closest pairs still on the boards:");
    Distinctness.Table(live, Console.Out, 6);
    // Names found in just one of the two lists. A difference is only printed; it does not change
    // the exit code.
    var differ = drop.Except(Choices.Retired).Concat(Choices.Retired.Except(drop)).ToList();
    if (differ.Count > 0) Console.WriteLine("Choices.Retired differs from the greedy choice in: " + string.Join(", ", differ));
    Console.WriteLine($"{live.Count} kinds on the boards, {clashes} look-alike pairs among them");
    // Passes with no clash and at least 30 live kinds. With 55 kinds and 18 retired there are 37,
    // so seven more could be retired before this fails.
    return clashes == 0 && live.Count >= 30 ? 0 : 1;
}

// Bakes icons of the set into a scratch folder and shows which of them the greedy choice would keep after
// the kinds on the boards (a comma-separated list of icon names).
static int TryCandidates(string tiles, string iconsJson, string names)
{
    using var doc = JsonDocument.Parse(File.ReadAllText(iconsJson));
    var set = new IconSet(doc.RootElement);
    var scratch = Path.Combine(Path.GetTempPath(), "assetbaker-candidates");
    Directory.CreateDirectory(scratch);
    var live = Choices.Tiles.Where(t => !Choices.Retired.Contains(t.File))
        .Select(t => Distinctness.Load(t.File, Path.Combine(tiles, t.File + ".png"))).ToList();
    var tried = new List<Distinctness.Picture>();
    foreach (var name in names.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
    {
        if (!set.Has(name))
        {
            Console.WriteLine($"{name}: not in the set");
            continue;
        }
        var file = Path.Combine(scratch, name + ".png");
        set.Bake(name, file, Choices.Size, Choices.Margin);
        tried.Add(Distinctness.Load(name, file));
    }
    // The live kinds go first, so a candidate has to differ from those kept and from the
    // candidates kept before it. The order of names in the argument therefore matters.
    Distinctness.Choose(live.Concat(tried).ToList(), Console.Out);
    return 0;
}

static string? FindAssetsDir()
{
    // Climbs from the working directory, not from the program's own folder, and gives null once
    // the drive root has been passed.
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
    {
        if (File.Exists(Path.Combine(d.FullName, "Pawpath.sln")))
        {
            return Path.Combine(d.FullName, "assets");
        }
    }

    return null;
}
