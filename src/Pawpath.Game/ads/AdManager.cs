// Stand-in: the ad manager with its networks replaces it.
public class AdManager
{
    public static bool isRewardedAdReady() => false;
}
