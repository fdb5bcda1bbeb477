using Pawpath.Engine;

/// <summary>The best score ever reached, kept in the persistent preferences.</summary>
public static class HighScoreHelper
{
    public const string KEY_BEST_SCORE = "best_score";

    private static int? loadedBestScore;

    /// <summary>
    /// Equal to the stored value after <see cref="init"/>. Read before init it loads the stored value
    /// first, so a score display that comes up early can never overwrite a higher stored best.
    /// </summary>
    public static int bestScore
    {
        get => loadedBestScore ??= getBestScore();
        private set => loadedBestScore = value;
    }

    public static void init()
    {
        bestScore = getBestScore();
        // The table beside it, read now so a damaged one is set aside at start like the stores.
        HighScoreTableHelper.init();
    }

    public static int getBestScore() => PersistentPrefs.GetInt(KEY_BEST_SCORE, 0);

    public static void saveBestScore(int score)
    {
        if (bestScore >= score) return;
        bestScore = score;
        PersistentPrefs.SetInt(KEY_BEST_SCORE, score);
        PersistentPrefs.Save();
    }

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static void resetForTests() => loadedBestScore = null;
}
