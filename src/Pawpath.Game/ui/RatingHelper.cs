// Stand-in: the rating-prompt state replaces it.
public static class RatingHelper
{
    public static bool canRequestRating() => false;
}
