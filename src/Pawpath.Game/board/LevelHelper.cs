using Pawpath.Engine;

public static class LevelHelper
{
    private const string KEY_LEVEL_SERIALIZED = "level_serialized";

    /// <summary>Stores the saved game's JSON text and writes the store to disk at once.</summary>
    public static void saveLevel(string levelSerialized)
    {
        PersistentPrefs.SetString(KEY_LEVEL_SERIALIZED, levelSerialized);
        PersistentPrefs.Save();
    }

    /// <summary>The saved game's JSON text, or null when there is none.</summary>
    public static string? getSavedLevel() =>
        PersistentPrefs.HasKey(KEY_LEVEL_SERIALIZED) ? PersistentPrefs.GetString(KEY_LEVEL_SERIALIZED, "") : null;

    /// <summary>
    /// Deletes the saved game. Written to disk straight away: the store is only saved on request, and a
    /// declined or lost game must not come back at the next start.
    /// </summary>
    public static void clearSavedLevel()
    {
        if (!PersistentPrefs.HasKey(KEY_LEVEL_SERIALIZED)) return;
        PersistentPrefs.DeleteKey(KEY_LEVEL_SERIALIZED);
        PersistentPrefs.Save();
    }

    public static bool hasSavedLevel() => PersistentPrefs.HasKey(KEY_LEVEL_SERIALIZED);

    /// <summary>
    /// A saved game the restore refused: its text goes to a file beside the stores (so nothing the player
    /// had is destroyed), the reason to the log, and the key is cleared so the next start does not ask again.
    /// Returns the file written, or null when the store lives in memory or the file could not be written
    /// (the text is then in the log line).
    /// </summary>
    public static string? setAsideSavedLevel(string text, string reason, DateTime? now = null)
    {
        var target = StoreSideFile.keep(KEY_LEVEL_SERIALIZED, "refused", text, now ?? DateTime.Now, "the refused saved game");
        if (target is not null) Log.Error($"Saved game refused ({reason}); its text was moved to '{target}'.");
        else Log.Error($"Saved game refused ({reason}); its text was: {text}");
        clearSavedLevel();
        return target;
    }

    public static readonly List<LevelInfo> listLevelInfo = new()
    {
        new LevelInfo(120, new PairRowCol(6, 5), 6),
        new LevelInfo(130, new PairRowCol(7, 6), 7),
        new LevelInfo(140, new PairRowCol(8, 7), 8),
        new LevelInfo(150, new PairRowCol(8, 8), 9),
        new LevelInfo(180, new PairRowCol(10, 8), 10),
        new LevelInfo(200, new PairRowCol(12, 8), 12),
        new LevelInfo(220, new PairRowCol(14, 8), 14),
        new LevelInfo(240, new PairRowCol(14, 8), 16),
        new LevelInfo(260, new PairRowCol(14, 8), 18),
        new LevelInfo(280, new PairRowCol(14, 8), 22),
        new LevelInfo(300, new PairRowCol(14, 8), 28),
        new LevelInfo(300, new PairRowCol(14, 8), 30),
    };

    /// <summary>Every level past the table repeats its last row.</summary>
    public static LevelInfo getLevelInfo(int level)
    {
        var index = Math.Clamp(level, 1, listLevelInfo.Count) - 1;
        return listLevelInfo[index];
    }

    public static int getLevelDuration(int level) => getLevelInfo(level).duration;

    /// <summary>
    /// Far beyond any real game (at 20 s a level, 23 days without a break) and far below where the score
    /// could overflow; a saved game above it was edited or damaged.
    /// </summary>
    public const int MAX_LEVEL = 100_000;

    /// <summary>The most one level can add to the score: every pair of its largest board, then the clear bonus on a full clock.</summary>
    public static int maxScoreOfOneLevel()
    {
        var most = 0;
        foreach (var info in listLevelInfo)
            most = Math.Max(most, maxMatchScore(info) + info.duration * HighScoreMeta.BONUS_PER_SECOND_LEFT);
        return most;
    }

    /// <summary>The highest score play can have reached while <paramref name="level"/> is being played.</summary>
    public static long maxScoreDuring(int level)
    {
        var most = 0;
        foreach (var info in listLevelInfo) most = Math.Max(most, maxMatchScore(info));
        return (long)(Math.Max(level, 1) - 1) * maxScoreOfOneLevel() + most;
    }

    private static int maxMatchScore(LevelInfo info) => info.size.row * info.size.col * HighScoreMeta.SCORE_PER_TILE;
}
