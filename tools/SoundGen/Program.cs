/*
 * Writes the effects one after another as WAV files to the sounds folder, then renders the songs
 * in parallel into the music folder. Exit code 2 means no assets folder was given or found.
 */
using SoundGen;

// Usage: SoundGen [assets dir]. Output is deterministic: same code, same bytes.
string? assets = args.Length > 0 ? args[0] : FindAssetsDir();
if (assets is null)
{
    Console.Error.WriteLine("Cannot find the repository root (Pawpath.sln); pass the assets folder.");
    return 2;
}

string sounds = Path.Combine(assets, "sounds");
string music = Path.Combine(assets, "music");
Directory.CreateDirectory(sounds);
Directory.CreateDirectory(music);

foreach (var (name, samples) in Effects.All())
{
    Wav.Write(Path.Combine(sounds, name + ".wav"), samples, Effects.Sr);
    Console.WriteLine($"{name,-14} {samples.Length / (double)Effects.Sr:0.000} s");
}

// Each song has its own buffer and file, so the tasks don't collide, but the console lines may
// appear in any order.
Parallel.ForEach(Music.Songs, song =>
{
    var samples = Music.Render(song);
    Wav.Write(Path.Combine(music, song.Name + ".wav"), samples, Music.Sr);
    Console.WriteLine($"{song.Name,-14} {samples.Length / (double)Music.Sr:0.000} s");
});

return 0;

static string? FindAssetsDir()
{
    // The search climbs from the current directory, not from the program's location.
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
    {
        if (File.Exists(Path.Combine(d.FullName, "Pawpath.sln")))
        {
            return Path.Combine(d.FullName, "assets");
        }
    }

    return null;
}
