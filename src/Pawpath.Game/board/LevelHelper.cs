using Pawpath.Engine;

public static class LevelHelper
{
    private const string KEY_LEVEL_SERIALIZED = "level_serialized";

    public static void clearSavedLevel() => PersistentPrefs.DeleteKey(KEY_LEVEL_SERIALIZED);

    public static bool hasSavedLevel() => PersistentPrefs.HasKey(KEY_LEVEL_SERIALIZED);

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
}
