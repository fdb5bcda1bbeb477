/*
 * Turns the command line into an immutable set of start options, or into one error message. Parse
 * walks the arguments once, accepting both "--name value" and "--name=value", and replaces the
 * record with a changed copy for each option it accepts. The first problem ends parsing, so a
 * caller gets either options or an error, never both. Defaults come from the property
 * initialisers, and null marks an option that was not given.
 */
using System.Globalization;

namespace Pawpath.App;

/// <summary>What the command line asked for.</summary>
public sealed record AppOptions
{
    /// <summary>
    /// Kept as typed, while Settings is turned into a full path.
    /// </summary>
    public string? DataDir { get; init; }
    /// <summary>
    /// Null when not given, so a seed of 0 can be told from no seed.
    /// </summary>
    public int? Seed { get; init; }
    /// <summary>Quit after this many frames (tests, screenshots).</summary>
    public int? Frames { get; init; }
    /// <summary>
    /// Parse refuses this without Frames; a record built directly gets no such check.
    /// </summary>
    public string? Screenshot { get; init; }
    /// <summary>A JSON settings file for the game.</summary>
    public string? Settings { get; init; }
    /// <summary>
    /// Only a flag: Parse goes on checking the remaining arguments after setting it.
    /// </summary>
    public bool Help { get; init; }
    /// <summary>Print the version and exit.</summary>
    public bool ShowVersion { get; init; }
    /// <summary>The scene to open first.</summary>
    public string Scene { get; init; } = GameBoot.FirstScene;
    /// <summary>The level the first game starts at (screenshots, tests).</summary>
    public int Level { get; init; } = 1;
    /// <summary>The window's size in pixels; null: a portrait window sized to the monitor.</summary>
    public (int Width, int Height)? Window { get; init; }
    /// <summary>Draw every frame, even when nothing on screen changed (comparisons, benchmarks).</summary>
    public bool DrawEveryFrame { get; init; }
    /// <summary>Turns on the developer shortcuts (Ctrl+1..4 simulate the screen orientations).</summary>
    public bool Developer { get; init; }

    /// <summary>
    /// Kept by hand beside the switch in Parse, so a new or changed option must be edited in both
    /// places.
    /// </summary>
    public const string Usage =
        """
        Usage: Pawpath [options]
          --data-dir DIR     folder for preferences, the saved game and the log
          --seed N           seed for the shared random numbers (integer)
          --frames N         quit after N frames (N >= 1)
          --screenshot FILE  with --frames: write a PNG of the last frame before quitting
          --settings FILE    a JSON settings file (must exist)
          --scene NAME       the scene to open first: Loading (default), Game or Start
          --level N          start the first game at level N (N >= 1, default 1)
          --window WxH       open the window at W x H pixels (at least 270x480 is kept), e.g. 1280x720
          --draw-every-frame draw every frame, even when nothing on screen changed
          --dev              developer shortcuts: Ctrl+1..4 simulate the screen orientations
          --version          show the game's version
          --help             show this text
        """;

    /// <summary>Parses arguments; either the options or an error to show with the usage text.</summary>
    public static (AppOptions? Options, string? Error) Parse(string[] args, Func<string, bool>? fileExists = null)
    {
        // Only --settings asks this; a caller can pass its own check to parse without touching the
        // disk.
        fileExists ??= File.Exists;
        var o = new AppOptions();
        // Holds option names only, since values are consumed before the loop comes round again.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=');
            // Splits at the first equals sign, so "--data-dir=a=b" gives the value "a=b". An
            // argument such as "--=x" has its sign at index 2, stays whole and ends as an unknown
            // option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            // Checked after the split, so "--seed 1 --seed=2" is refused as well. The names are
            // compared as written, which makes "--help" and "-h" two different options here.
            if (!seen.Add(arg)) return (null, $"{arg} given more than once.");

            // Returns the inline value if there is one, otherwise takes the next argument and
            // moves the loop index past it. It must therefore be called once per option, and its
            // error checked before the value is used. A next argument starting with "--" counts as
            // a missing value, but "-5" is taken, so "--seed -5" works; a value that does start
            // with "--" needs the equals form.
            string? Value(out string? error)
            {
                error = null;
                if (inline is not null)
                {
                    if (inline.Length == 0) error = $"{arg} needs a value.";
                    return inline;
                }
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"{arg} needs a value.";
                    return null;
                }
                return args[++i];
            }

            string? err;
            switch (arg)
            {
                case "--help" or "-h":
                    // Without this check "--help=x" would be accepted and its value silently
                    // dropped.
                    if (inline is not null) return (null, $"{arg} takes no value.");
                    o = o with { Help = true };
                    break;
                case "--version":
                    if (inline is not null) return (null, $"{arg} takes no value.");
                    o = o with { ShowVersion = true };
                    break;
                case "--draw-every-frame":
                    if (inline is not null) return (null, $"{arg} takes no value.");
                    o = o with { DrawEveryFrame = true };
                    break;
                case "--dev":
                    if (inline is not null) return (null, $"{arg} takes no value.");
                    o = o with { Developer = true };
                    break;
                case "--data-dir":
                {
                    var v = Value(out err);
                    if (err is not null) return (null, err);
                    o = o with { DataDir = v };
                    break;
                }
                case "--seed":
                {
                    var v = Value(out err);
                    if (err is not null) return (null, err);
                    // A leading sign is allowed, but spaces, separators and numbers outside the
                    // int range are refused.
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                        return (null, $"--seed needs an integer, not '{v}'.");
                    o = o with { Seed = seed };
                    break;
                }
                case "--frames":
                {
                    var v = Value(out err);
                    if (err is not null) return (null, err);
                    // Digits only, so "+5" and "-1" already fail to parse; the second test is
                    // there for 0.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                        return (null, $"--frames needs a whole number of at least 1, not '{v}'.");
                    o = o with { Frames = n };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value(out err);
                    if (err is not null) return (null, err);
                    o = o with { Screenshot = v };
                    break;
                }
                case "--settings":
                {
                    var v = Value(out err);
                    if (err is not null) return (null, err);
                    // The value cannot be null once err is null. The path is made absolute after
                    // the check, against the current directory at this moment, so a later change
                    // of directory does not affect it.
                    if (!fileExists(v!)) return (null, $"Settings file '{v}' does not exist.");
                    o = o with { Settings = Path.GetFullPath(v!) };
                    break;
                }
                case "--scene":
                {
                    var v = Value(out err);
                    if (err is not null) return (null, err);
                    // The name must match exactly, including upper and lower case.
                    if (!GameBoot.Scenes.Contains(v!)) return (null, $"--scene must be one of {string.Join(", ", GameBoot.Scenes)}, not '{v}'.");
                    o = o with { Scene = v! };
                    break;
                }
                case "--level":
                {
                    var v = Value(out err);
                    if (err is not null) return (null, err);
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                        return (null, $"--level needs a whole number of at least 1, not '{v}'.");
                    o = o with { Level = n };
                    break;
                }
                case "--window":
                {
                    var v = Value(out err);
                    if (err is not null) return (null, err);
                    // Only a lower-case x separates: "1280x720" gives two parts, while "1280X720"
                    // gives one and "1x2x3" three, and both are refused.
                    var parts = v!.Split('x');
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < 1 || h < 1 || w > 16384 || h > 16384)
                        return (null, $"--window needs a size like 1280x720, not '{v}'.");
                    // Each side may be 1 to 16384. The smaller limit named in the usage text is
                    // not applied here, so "100x100" passes as (100, 100).
                    o = o with { Window = (w, h) };
                    break;
                }
                default:
                    // Shows the argument as typed, including any "=value" part; the index has not
                    // moved because no value was taken. Stray words that belong to no option end
                    // here too.
                    return (null, $"Unknown option '{args[i]}'.");
            }
        }
        // The last frame is only still on the GPU when the app itself decides to stop.
        if (o.Screenshot is not null && o.Frames is null) return (null, "--screenshot needs --frames N.");
        // Reached only when every argument was valid, so "--help" together with a misspelt option
        // gives the error, not the help flag.
        return (o, null);
    }
}
