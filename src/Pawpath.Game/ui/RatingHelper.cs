using Pawpath.Engine;

/// <summary>When the rating prompt may show: never again once rated, at most once on a day of the month.</summary>
public static class RatingHelper
{
    public const string KEY_DATE_REQUEST_RATING = "date_request_rating";
    public const string KEY_RATING_ALREADY_RATED = "rating_already_rated";

    /// <summary>Day of the month (1-31) the prompt last showed; 0 = never.</summary>
    public static int lastDayRequestRating { get; private set; }
    public static bool alreadyRated { get; private set; }

    /// <summary>Today's date; tests set their own.</summary>
    internal static Func<DateTime> clock = () => DateTime.Now;

    private static bool loaded;

    public static void init()
    {
        lastDayRequestRating = PlayerPrefs.GetInt(KEY_DATE_REQUEST_RATING, 0);
        alreadyRated = PlayerPrefs.GetInt(KEY_RATING_ALREADY_RATED, 0) > 0;
        loaded = true;
    }

    // Asked before start-up ran init, the stored answer still counts: a rated player is never asked again.
    private static void ensureLoaded()
    {
        if (!loaded) init();
    }

    public static bool canRequestRating()
    {
        ensureLoaded();
        if (alreadyRated) return false;
        return clock().Day != lastDayRequestRating;
    }

    public static void setDayRequestRating()
    {
        ensureLoaded();
        lastDayRequestRating = clock().Day;
        PlayerPrefs.SetInt(KEY_DATE_REQUEST_RATING, lastDayRequestRating);
    }

    public static void setRated()
    {
        ensureLoaded();
        alreadyRated = true;
        PlayerPrefs.SetInt(KEY_RATING_ALREADY_RATED, 1);
        PlayerPrefs.Save();
    }

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static void resetForTests()
    {
        lastDayRequestRating = 0;
        alreadyRated = false;
        loaded = false;
        clock = () => DateTime.Now;
    }
}
