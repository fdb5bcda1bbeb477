// Stand-in: the ad manager with its networks replaces it.
public class AdManager
{
    public static bool isRewardedAdReady() => false;

    // Stand-in: the real manager starts both networks here on the first frame.
    public static void startupInit()
    {
    }
}
