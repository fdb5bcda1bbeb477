using Pawpath.Engine;
using Pawpath.Platform.Store;
using Quillmar;

/// <summary>The goods component of the game scene: starts the goods subsystem and grants what was bought.</summary>
public class IapMeta : Component, EventListener<PurchaseSuccessEvent>
{
    public static IapMeta? instance;

    /// <summary>A store selector set with the scene object; nothing reads it.</summary>
    public string targetStore = "";

    /// <summary>The store integration beside this component, set with the scene object.</summary>
    public StoreInAppsIntegration? iap;

    protected override void Start()
    {
        instance = this;
        IapHelper.init();
        if (iap is not null) iap.initInstance(onIAPInitialized);
        else Log.Warning("IapMeta: no store integration set; products are classified by the catalogue only.");
        StartRoutine(IapHelper.resumePendingOrder());
    }

    protected override void OnEnable() => EventRegister.StartEventListener<PurchaseSuccessEvent>(this);

    protected override void OnDisable() => EventRegister.StopEventListener<PurchaseSuccessEvent>(this);

    public void onIAPInitialized()
    {
    }

    public void OnEvent(PurchaseSuccessEvent e)
    {
        // Only the current goods component grants: an older one still alive would grant the same order twice.
        if (instance != this) return;
        var pid = e.pid;
        // Each branch clears the pending order before its saving write, so both reach the disk in one save.
        if (isOneTimeProduct(pid))
        {
            IapHelper.settlePendingOrderUnsaved(pid);
            grantAdRemovalBonus(pid);
            IapHelper.setPurchasedOneTimeProduct(pid);
            return;
        }
        if (isSubscriptionProduct(pid))
        {
            IapHelper.settlePendingOrderUnsaved(pid);
            IapHelper.setPurchasedSubscription(pid, true);
            return;
        }
        // The cached good is the checkout's: a store purchase never set it, so its pack decides what it is.
        var good = StoreTransactionLedger.isRunning && BoosterHelper.getBoosterPack(pid) is not null
            ? new GoodCache(GoodKind.Boosters)
            : IapHelper.getCachedPurchasingGood();
        Log.Info("purchasing good: " + good.goodKind + ", " + good.index + ", " + good.enumTypeIndex);
        switch (good.goodKind)
        {
            case GoodKind.Boosters:
                if (BoosterHelper.getBoosterPack(pid) is not { } pack) return;
                IapHelper.settlePendingOrderUnsaved(pid);
                BoosterHelper.addBoosterPack(pack, save: false);
                PersistentPrefs.Save();
                break;
            // Paid through the checkout with no store to classify them: without these the payment
            // would buy nothing (and the thanks would promise ads that still show).
            case GoodKind.AdFree when pid == IapHelper.PID_AD_FREE:
                IapHelper.settlePendingOrderUnsaved(pid);
                grantAdRemovalBonus(pid);
                IapHelper.setPurchasedOneTimeProduct(pid);
                break;
            case GoodKind.SubVip when pid == IapHelper.PID_SUB_VIP:
                IapHelper.settlePendingOrderUnsaved(pid);
                IapHelper.setPurchasedSubscription(pid, true);
                break;
        }
    }

    // The Fairy Pack that comes with ad removal, granted here rather than by the shop row so that it is
    // given once, in the grant's own save, whether the shop is open or not.
    private static void grantAdRemovalBonus(string pid)
    {
        if (pid == IapHelper.PID_AD_FREE) BoosterHelper.addBoosterPack(BoosterHelper.listBoosterPack[0], save: false);
    }

    public void checkPurchasedOneTimeProducts()
    {
        var products = iap is not null ? iap.getPurchasedOneTimeProducts() : IapHelper.store?.getPurchasedOneTimeProducts();
        foreach (var id in products ?? (IReadOnlyList<string>)Array.Empty<string>())
            IapHelper.setPurchasedOneTimeProduct(id);
    }

    // Without a connected store the catalogue decides, and only when fake purchases are allowed.
    public static bool isOneTimeProduct(string pid) =>
        IapHelper.store?.isOneTimeProduct(pid) ?? (IapHelper.canFakePurchase && ProductCatalog.find(pid)?.type == ProductType.NonConsumable);

    public static bool isSubscriptionProduct(string pid) =>
        IapHelper.store?.isSubscriptionProduct(pid) ?? (IapHelper.canFakePurchase && ProductCatalog.find(pid)?.type == ProductType.Subscription);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static void resetForTests() => instance = null;
}
