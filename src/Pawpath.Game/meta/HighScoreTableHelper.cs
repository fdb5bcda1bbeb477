using System.Globalization;
using System.Text.Json;
using Pawpath.Engine;
using Quillmar;

/// <summary>
/// The ten best finished games, best first, kept in the persistent preferences under "high_score_table"
/// as a JSON array. Entries that do not read are set aside beside the stores and the rest kept.
/// </summary>
public static class HighScoreTableHelper
{
    public const string KEY_HIGH_SCORE_TABLE = "high_score_table";
    public const int MAX_ENTRIES = 10;
    public const string DATE_FORMAT = "yyyy-MM-dd";

    private static List<HighScoreEntry>? loaded;

    /// <summary>The day a game ends on; tests set their own.</summary>
    public static Func<DateTime> clock = () => DateTime.Now;

    /// <summary>The place in the table of the game that ended last in this process, or -1 when it made none.</summary>
    public static int lastRecordedRank { get; private set; } = -1;

    /// <summary>Best first; loaded from the store on first use.</summary>
    public static IReadOnlyList<HighScoreEntry> entries => loaded ??= load();

    /// <summary>Once at start-up: reads the table, setting a damaged one aside; nothing is marked yet.</summary>
    public static void init()
    {
        loaded = load();
        lastRecordedRank = -1;
    }

    /// <summary>
    /// Enters a finished game and writes the table at once. Returns its place (0 is the best) or -1 when it
    /// scored nothing or is below the tenth. A game level with an earlier one goes under it.
    /// </summary>
    public static int record(int score, int level)
    {
        lastRecordedRank = -1;
        if (score <= 0) return -1;
        var list = loaded ??= load();
        var rank = list.FindIndex(e => e.score < score);
        if (rank < 0) rank = list.Count;
        if (rank >= MAX_ENTRIES) return -1;
        list.Insert(rank, new HighScoreEntry
        {
            score = score,
            level = Math.Max(1, level),
            date = clock().ToString(DATE_FORMAT, CultureInfo.InvariantCulture),
        });
        if (list.Count > MAX_ENTRIES) list.RemoveRange(MAX_ENTRIES, list.Count - MAX_ENTRIES);
        write(list);
        lastRecordedRank = rank;
        return rank;
    }

    private static void write(List<HighScoreEntry> list)
    {
        var text = JsonHelper.encode(list);
        if (text is null) return;
        PersistentPrefs.SetString(KEY_HIGH_SCORE_TABLE, text);
        PersistentPrefs.Save();
    }

    private const string NOT_TEXT = "\u0000";

    private static List<HighScoreEntry> load()
    {
        if (!PersistentPrefs.HasKey(KEY_HIGH_SCORE_TABLE)) return new List<HighScoreEntry>();
        var text = PersistentPrefs.GetString(KEY_HIGH_SCORE_TABLE, NOT_TEXT);
        if (text == NOT_TEXT)
        {
            // Nothing of it can be read back as text: the store's own copy of the file is all there is.
            Log.Error($"High-score table '{KEY_HIGH_SCORE_TABLE}' is not a text; starting an empty table.");
            PersistentPrefs.DeleteKey(KEY_HIGH_SCORE_TABLE);
            PersistentPrefs.Save();
            return new List<HighScoreEntry>();
        }
        var bad = new List<string>();
        var list = parse(text, bad);
        if (list is null)
        {
            setAside(text, "text that is not a list of games", null);
            PersistentPrefs.DeleteKey(KEY_HIGH_SCORE_TABLE);
            PersistentPrefs.Save();
            return new List<HighScoreEntry>();
        }
        var sorted = list.OrderByDescending(e => e.score).Take(MAX_ENTRIES).ToList();
        if (bad.Count > 0) setAside(text, "entries that do not read: " + string.Join(", ", bad), sorted.Count);
        // Written back only when something changed, so a table that reads as it is stays byte for byte.
        if (bad.Count > 0 || !sorted.SequenceEqual(list)) write(sorted);
        return sorted;
    }

    /// <summary>The entries that read, or null when the text as a whole is not a JSON array.</summary>
    internal static List<HighScoreEntry>? parse(string text, List<string> bad)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            return null;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array) return null;
            var list = new List<HighScoreEntry>();
            var index = 0;
            foreach (var item in document.RootElement.EnumerateArray())
            {
                var problem = readEntry(item, out var entry);
                if (problem is null) list.Add(entry!);
                else bad.Add($"#{index + 1} ({problem})");
                index++;
            }
            return list;
        }
    }

    private static string? readEntry(JsonElement item, out HighScoreEntry? entry)
    {
        entry = null;
        if (item.ValueKind != JsonValueKind.Object) return "not a game";
        if (!item.TryGetProperty("score", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetInt32(out var score)) return "no whole score";
        if (score <= 0) return $"score {score}";
        if (!item.TryGetProperty("level", out var l) || l.ValueKind != JsonValueKind.Number || !l.TryGetInt32(out var level)) return "no whole level";
        if (level < 1 || level > LevelHelper.MAX_LEVEL) return $"level {level}";
        if (!item.TryGetProperty("date", out var d) || d.ValueKind != JsonValueKind.String) return "no date";
        var date = d.GetString()!;
        if (!DateTime.TryParseExact(date, DATE_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out _)) return $"date '{date}'";
        entry = new HighScoreEntry { score = score, level = level, date = date };
        return null;
    }

    /// <summary>
    /// The table's text as it was goes to a file beside the stores, so nothing the player had is lost when
    /// the table is written without what did not read; the reason goes to the log. Returns the file, or null.
    /// </summary>
    private static string? setAside(string text, string reason, int? kept)
    {
        var target = StoreSideFile.keep(KEY_HIGH_SCORE_TABLE, "damaged", text, clock(), "the damaged high-score table");
        var what = kept is { } n ? $"kept the other {n}" : "starting an empty table";
        if (target is not null) Log.Error($"High-score table has {reason}; {what}, and its text is in '{target}'.");
        else Log.Error($"High-score table has {reason}; {what}. Its text was: {text}");
        return target;
    }

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static void resetForTests()
    {
        loaded = null;
        lastRecordedRank = -1;
        clock = () => DateTime.Now;
    }
}
