using Pawpath.Engine;

// Interim: only the ad-free read the ad helper needs. The goods and entitlements work takes this class
// over (the cache, refreshCache with its first-run grant, purchases and their events).
public static class IapHelper
{
    public const string PID_AD_FREE = "brimlow.removead";
    public const string PID_SUB_VIP = "brimlow.subvip";
    public const string KEY_PURCHASED_ONETIME = "purchased_onetime";
    public const string KEY_PURCHASED_SUBSCRIPTION = "purchased_subscription";

    public static bool isPurchasedVipPack => isSubscriptionProductPurchased(PID_SUB_VIP);

    public static bool isPurchasedNoAds => isOneTimeProductPurchased(PID_AD_FREE);

    public static bool isAdFree => isPurchasedVipPack || isPurchasedNoAds;

    public static bool isOneTimeProductPurchased(string pid) => PersistentPrefs.GetBool(KEY_PURCHASED_ONETIME + pid, false);

    public static bool isSubscriptionProductPurchased(string pid) => PersistentPrefs.GetBool(KEY_PURCHASED_SUBSCRIPTION + pid, false);
}
