/*
 * Records games in HighScoreTableHelper and checks their order and ranks, then writes good and
 * damaged table texts to a temporary folder and reads them back after restart(). The tests share
 * one fixed clock, DAY, which decides the date of an entry and the name of the file a damaged
 * table is moved to. For the damaged tables the order matters: open the preferences on the folder,
 * store and save, start the log capture, then restart, so that the messages of loading are caught.
 */
using Pawpath.Engine;
using Quillmar;

/// <summary>The ten best games in the persistent store: order, limits, a restart and damaged tables.</summary>
[Collection("Game static state")]
public sealed class HighScoreTableTests : GameTestBase
{
    private const string KEY = HighScoreTableHelper.KEY_HIGH_SCORE_TABLE;

    /// <summary>
    /// Appears as 2027-01-02 in an entry and as 20270102-230500 in the name of a file set aside.
    /// </summary>
    private static readonly DateTime DAY = new(2027, 1, 2, 23, 5, 0);

    public HighScoreTableTests() => HighScoreTableHelper.clock = () => DAY;

    private static int[] scores() => HighScoreTableHelper.entries.Select(e => e.score).ToArray();

    /// <summary>A new process on the same data folder: every holder reset, the stores read again, start-up's init.</summary>
    private void restart(string folder)
    {
        openWindow(540, 960);
        // Set again before anything reads the table, so a damaged text is set aside under the
        // expected name.
        HighScoreTableHelper.clock = () => DAY;
        Preferences.Open(folder);
        HighScoreHelper.init();
    }

    [Fact]
    public void the_table_keeps_the_ten_best_best_first_and_says_where_a_game_went()
    {
        Assert.Empty(HighScoreTableHelper.entries);
        var played = new[] { 300, 120, 900, 450, 120, 60, 700, 80, 510, 40 };
        var ranks = played.Select((s, i) => HighScoreTableHelper.record(s, i + 1)).ToArray();
        // Each rank is the zero-based place at the moment of recording, not in the final table:
        // 120 is first placed second (1) under 300, and the later 120 goes under it at 4, behind
        // 900, 450, 300 and 120.
        Assert.Equal(new[] { 0, 1, 0, 1, 4, 5, 1, 6, 2, 9 }, ranks);
        Assert.Equal(new[] { 900, 700, 510, 450, 300, 120, 120, 80, 60, 40 }, scores());

        // Below the tenth, or nothing scored: not in the table.
        Assert.Equal(-1, HighScoreTableHelper.record(40, 3));
        Assert.Equal(-1, HighScoreTableHelper.lastRecordedRank);
        Assert.Equal(-1, HighScoreTableHelper.record(0, 1));
        // A tie goes under the game that got there first; the tenth drops out.
        Assert.Equal(7, HighScoreTableHelper.record(120, 4));
        Assert.Equal(7, HighScoreTableHelper.lastRecordedRank);
        Assert.Equal(new[] { 900, 700, 510, 450, 300, 120, 120, 120, 80, 60 }, scores());
        Assert.Equal(HighScoreTableHelper.MAX_ENTRIES, HighScoreTableHelper.entries.Count);
        // Three entries hold 120 by now; level 4 shows that the newest is the last of them.
        var entry = HighScoreTableHelper.entries[7];
        Assert.Equal((120, 4, "2027-01-02"), (entry.score, entry.level, entry.date));
    }

    [Fact]
    public void a_recorded_game_is_on_disk_at_once_and_comes_back_after_a_restart()
    {
        using var dir = new TempDataFolder();
        Preferences.Open(dir.path);
        HighScoreTableHelper.record(340, 3);
        HighScoreTableHelper.record(1200, 6);

        // Read as a second process would, before anything else saves.
        var onDisk = new PreferencesStore(Path.Combine(dir.path, Preferences.PersistentFileName));
        Assert.Equal("""[{"score":1200,"level":6,"date":"2027-01-02"},{"score":340,"level":3,"date":"2027-01-02"}]""", onDisk.GetString(KEY));

        restart(dir.path);
        Assert.Equal(new[] { 1200, 340 }, scores());
        Assert.Equal(new[] { 6, 3 }, HighScoreTableHelper.entries.Select(e => e.level).ToArray());
        // A restart marks nothing: the mark is for the game that just ended.
        Assert.Equal(-1, HighScoreTableHelper.lastRecordedRank);
    }

    /// <summary>
    /// Each case holds a label, the stored text, the scores that must survive and a part of the log
    /// line. The log counts entries from 1, and an entry is dropped whole for a single bad field.
    /// The last case also shows sorting: 90 and 400 are stored in that order and come back as 400,
    /// 90, while 99999999999 does not fit an int, whose top is 2147483647.
    /// </summary>
    public static TheoryData<string, string, int[], string> PartlyDamaged => new()
    {
        {
            "negative score",
            """[{"score":500,"level":4,"date":"2026-12-30"},{"score":-5,"level":2,"date":"2026-12-31"},{"score":90,"level":1,"date":"2027-01-01"}]""",
            new[] { 500, 90 }, "#2 (score -5)"
        },
        {
            "score as text and level 0",
            """[{"score":"700","level":4,"date":"2026-12-30"},{"score":300,"level":0,"date":"2026-12-31"},{"score":90,"level":1,"date":"2027-01-01"}]""",
            new[] { 90 }, "#1 (no whole score), #2 (level 0)"
        },
        {
            "a date that is no day, a number and a missing level",
            """[{"score":800,"level":4,"date":"2026-13-45"},17,{"score":60,"date":"2027-01-01"},{"score":200,"level":2,"date":"2027-01-01"}]""",
            new[] { 200 }, "#1 (date '2026-13-45'), #2 (not a game), #3 (no whole level)"
        },
        {
            "a score beyond int32 among games out of order",
            """[{"score":90,"level":1,"date":"2027-01-01"},{"score":99999999999,"level":4,"date":"2026-12-30"},{"score":400,"level":3,"date":"2027-01-01"}]""",
            new[] { 400, 90 }, "#2 (no whole score)"
        },
    };

    [Theory]
    [MemberData(nameof(PartlyDamaged))]
    public void a_table_with_damaged_entries_keeps_the_others_and_sets_its_text_aside(string what, string text, int[] kept, string named)
    {
        using var dir = new TempDataFolder();
        Preferences.Open(dir.path);
        PersistentPrefs.SetString(KEY, text);
        PersistentPrefs.Save();

        // Capturing starts before the restart, because the damage is reported while the table is
        // loaded.
        using var log = Log.Capture();
        restart(dir.path);

        Assert.Equal(kept, scores());
        var aside = Assert.Single(Directory.GetFiles(dir.path, KEY + ".damaged-*.json"));
        Assert.Equal($"{KEY}.damaged-20270102-230500.json", Path.GetFileName(aside));
        // The copy keeps the full text, bad entries included, so nothing is lost when the store is
        // rewritten.
        Assert.Equal(text, File.ReadAllText(aside));
        var line = Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("High-score table"));
        Assert.Contains(named, line.Message);
        Assert.Contains($"kept the other {kept.Length}", line.Message);
        Assert.Contains(aside, line.Message);

        // The store holds the good ones only, so the next start reads it cleanly and sets nothing aside again.
        using var again = Log.Capture();
        restart(dir.path);
        Assert.Equal(kept, scores());
        Assert.DoesNotContain(again.Entries, e => e.Level == LogLevel.Error);
        Assert.Single(Directory.GetFiles(dir.path, KEY + ".damaged-*.json"));
        // One point above the best kept score must take rank 0, for example 501 over 500, and
        // lengthen the list by one.
        Assert.Equal(0, HighScoreTableHelper.record(kept[0] + 1, 2));
        Assert.Equal(kept.Length + 1, HighScoreTableHelper.entries.Count);
        _ = what;
    }

    [Theory]
    [InlineData("not JSON", "[{score:1")]
    [InlineData("an object", """{"score":500,"level":4,"date":"2026-12-30"}""")]
    [InlineData("empty text", "")]
    public void a_table_that_is_not_a_list_is_set_aside_whole_and_the_table_starts_empty(string what, string text)
    {
        using var dir = new TempDataFolder();
        Preferences.Open(dir.path);
        PersistentPrefs.SetString(KEY, text);
        PersistentPrefs.SetInt("probe", 7);
        PersistentPrefs.Save();

        using var log = Log.Capture();
        restart(dir.path);

        Assert.Empty(HighScoreTableHelper.entries);
        // With no entry worth keeping the key is removed, where a partly damaged table is written
        // back with its good entries.
        Assert.False(PersistentPrefs.HasKey(KEY));
        var aside = Assert.Single(Directory.GetFiles(dir.path, KEY + ".damaged-*.json"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("not a list of games") && e.Message.Contains("starting an empty table"));
        // The other entries of the store are untouched.
        Assert.Equal(7, PersistentPrefs.GetInt("probe", 0));
        Assert.Equal(0, HighScoreTableHelper.record(50, 1));
        _ = what;
    }

    [Fact]
    public void a_table_stored_as_a_number_is_dropped_with_an_error_line()
    {
        using var dir = new TempDataFolder();
        Preferences.Open(dir.path);
        // The key exists but holds an int, so this covers the wrong type of value rather than a
        // bad text.
        PersistentPrefs.SetInt(KEY, 5);
        PersistentPrefs.Save();
        using var log = Log.Capture();
        restart(dir.path);
        Assert.Empty(HighScoreTableHelper.entries);
        Assert.False(PersistentPrefs.HasKey(KEY));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("is not a text"));
    }
}
