// Stand-in: the rating-prompt state replaces it.
public static class RatingHelper
{
    public static bool canRequestRating() => false;

    // Stand-in: the real one loads the rating-prompt state.
    public static void init()
    {
    }
}
