using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using NetWork;
using Pawpath.Engine;
using Pawpath.Platform.Store;
using Quillmar;

/// <summary>
/// The goods the game sells, the start of a purchase, the purchase events from the checkout's answer,
/// and the player's entitlements (persistent store, cached here, each write saved at once).
/// </summary>
public static class IapHelper
{
    public const string PID_AD_FREE = "brimlow.removead";
    public const string PID_SUB_VIP = "brimlow.subvip";
    public const string KEY_PURCHASED_ONETIME = "purchased_onetime";
    public const string KEY_PURCHASED_SUBSCRIPTION = "purchased_subscription";
    public const string KEY_PURCHASING_GOOD = "purchasing_good";
    /// <summary>The order between the checkout opening and its grant; see <see cref="buyProduct"/>.</summary>
    public const string KEY_PENDING_ORDER = "pending_order";
    public const string KEY_GRANT_AD_REMOVAL_ON_FIRST_START = "grantAdRemovalOnFirstStart";
    public const string PRICE_FORMAT = "${0:#,##0.00}";
    public const string TEXT_BUY = "Buy";
    public const float VIP_CHECK_SECONDS = 300;

    public const int COMMODITY_ID = 100;
    public const int COMMODITY_POSISION = 100;
    public const string COMMODITY_EXTRA_ITEM = "2";

    public static bool isPurchasedVipPack { get; private set; }
    public static bool isPurchasedNoAds { get; private set; }
    public static bool isAdFree => isPurchasedVipPack || isPurchasedNoAds;
    public static bool canFakePurchase => InitScript.instance?.fakeIapPurchase ?? false;

    private static IStoreProducts? storeOverride;

    /// <summary>The platform store: the store integration once one has started (null before), or one put here by a test.</summary>
    public static IStoreProducts? store
    {
        get => storeOverride ?? StoreInAppsIntegration.instance;
        set => storeOverride = value;
    }

    /// <summary>Settings switch (default on): the first refresh of an installation grants ad removal.</summary>
    public static bool grantAdRemovalOnFirstStart = true;

    // Which checkout commodity belongs to which pending order: a success is granted only for the
    // commodity of the order still pending, so a late or repeated callback grants nothing.
    private static readonly ConditionalWeakTable<ChargeMallResponse.Commodity, string> orderTokens = new();

    public static void init()
    {
        refreshCache();
        // Once each, however many times the goods component has started (one per game scene load).
        FunctionDefine.chargeSuccessCallBackParams1 -= OnChargeSuccess;
        FunctionDefine.chargeFailCallBackParams1 -= OnChargeFailed;
        FunctionDefine.chargeSuccessCallBackParams1 += OnChargeSuccess;
        FunctionDefine.chargeFailCallBackParams1 += OnChargeFailed;
    }

    public static void refreshCache()
    {
        isPurchasedVipPack = isSubscriptionProductPurchased(PID_SUB_VIP);
        isPurchasedNoAds = isOneTimeProductPurchased(PID_AD_FREE);
        if (!isPurchasedNoAds && grantAdRemovalOnFirstStart)
        {
            setPurchasedOneTimeProduct(PID_AD_FREE);
            isPurchasedNoAds = true;
        }
    }

    public static bool isOneTimeProductPurchased(string pid) => PersistentPrefs.GetBool(KEY_PURCHASED_ONETIME + pid, false);

    public static void setPurchasedOneTimeProduct(string pid)
    {
        PersistentPrefs.SetBool(KEY_PURCHASED_ONETIME + pid, true);
        PersistentPrefs.Save();
        refreshCache();
    }

    public static bool isSubscriptionProductPurchased(string pid) => PersistentPrefs.GetBool(KEY_PURCHASED_SUBSCRIPTION + pid, false);

    public static void setPurchasedSubscription(string pid, bool isSubcribed)
    {
        var before = isSubscriptionProductPurchased(pid);
        PersistentPrefs.SetBool(KEY_PURCHASED_SUBSCRIPTION + pid, isSubcribed);
        PersistentPrefs.Save();
        refreshCache();
        if (before != isSubcribed) EventManager.TriggerEvent(new SubscriptionChangedEvent(pid));
    }

    public static void cachePurchasingGood(GoodKind goodKind) => cachePurchasingGood(new GoodCache(goodKind));

    public static void cachePurchasingGood(GoodCache goodCache)
    {
        PersistentPrefs.SetInt(KEY_PURCHASING_GOOD, goodCache.serialize());
        PersistentPrefs.Save();
    }

    public static GoodCache getCachedPurchasingGood() => new GoodCache().deserialize(PersistentPrefs.GetInt(KEY_PURCHASING_GOOD, 0));

    /// <summary>The price of a good in US dollars: its booster pack's, else the catalogue's; null when neither knows it.</summary>
    public static double? priceOf(string pid)
    {
        // The pack table holds floats; through decimal, 0.99f is charged as 0.99, not 0.990000009536743.
        if (BoosterHelper.getBoosterPack(pid) is { } pack) return (double)(decimal)pack.price;
        return ProductCatalog.find(pid) is { } item ? (double)item.googlePrice : null;
    }

    public static void buyProduct(string pid, GoodKind goodKind)
    {
        // Neither a pack nor a catalogue entry: no price to charge, so no checkout, and the cached
        // good of an order still being paid stays as it is.
        if (priceOf(pid) is not { } price)
        {
            Log.Warning($"buyProduct: no price for {pid}; nothing to buy.");
            return;
        }
        cachePurchasingGood(goodKind);
        var commodity = new ChargeMallResponse.Commodity
        {
            id = COMMODITY_ID,
            amount = price,
            extra_items = new Dictionary<string, double> { [COMMODITY_EXTRA_ITEM] = 0 },
            posision = COMMODITY_POSISION,
            productId = pid,
        };
        // Stored before the payment page can open: the grant clears it in its own save.
        var order = new PendingOrder(Guid.NewGuid().ToString("N"), pid, goodKind) { amount = price };
        writePendingOrder(order);
        orderTokens.AddOrUpdate(commodity, order.token);
        DepositInfoUI.Show(commodity);
    }

    public static void OnChargeSuccess(ChargeMallResponse.Commodity commodity)
    {
        var pid = commodity.productId ?? "";
        if (!isPendingOrder(commodity))
        {
            Log.Warning("OnChargeSuccess for an order that is not pending (granted already, or not started here): nothing granted, pid = " + pid);
            return;
        }
        EventManager.TriggerEvent(new PurchaseSuccessEvent(pid));
        // Nothing could grant it (no pack, no classification): kept pending it would be asked about at every start.
        if (isPendingOrder(commodity))
        {
            Log.Warning("OnChargeSuccess granted nothing for " + pid + "; its pending order is dropped.");
            PersistentPrefs.DeleteKey(KEY_PENDING_ORDER);
            PersistentPrefs.Save();
        }
    }

    public static void OnChargeFailed(ChargeMallResponse.Commodity commodity)
    {
        // The order stays pending: "not completed" may still be paid later.
        Log.Info("OnChargeFailed pid = " + commodity.productId);
        EventManager.TriggerEvent(new PurchaseFailedEvent(commodity.productId ?? ""));
    }

    public static PendingOrder? pendingOrder
    {
        get
        {
            var json = PersistentPrefs.GetString(KEY_PENDING_ORDER, "");
            if (json.Length == 0) return null;
            try
            {
                return JsonSerializer.Deserialize<PendingOrder>(json);
            }
            catch (JsonException e)
            {
                Log.Error($"The pending order '{json}' cannot be read: {e.Message}");
                return null;
            }
        }
    }

    private static void writePendingOrder(PendingOrder order)
    {
        PersistentPrefs.SetString(KEY_PENDING_ORDER, JsonSerializer.Serialize(order));
        PersistentPrefs.Save();
    }

    /// <summary>Adds the pay center's order number to the pending order of <paramref name="commodity"/>; the checkout calls it before the payment page opens.</summary>
    public static void notePendingOrderNumber(ChargeMallResponse.Commodity commodity, string? orderNo)
    {
        if (string.IsNullOrEmpty(orderNo) || !isPendingOrder(commodity)) return;
        writePendingOrder(pendingOrder! with { orderNo = orderNo });
    }

    public const float RESUME_WAIT_SECONDS = 30;
    public const float RESUME_POLL_SECONDS = 0.1f;

    /// <summary>
    /// A routine for the goods component's start: an order left pending by the last run is asked of the
    /// pay center and granted (with the thanks) when it was paid, dropped when it failed or was cancelled,
    /// and kept when the answer is not final or does not come.
    /// </summary>
    public static IEnumerator resumePendingOrder()
    {
        if (pendingOrder is not { } order) yield break;
        if (string.IsNullOrEmpty(order.orderNo))
        {
            // Its payment page never opened, so nothing can have been paid.
            Log.Info($"Dropping the pending order of {order.pid}: it has no pay-center order.");
            dropPendingOrder(order);
            yield break;
        }
        // The in-process pay center hands over its address a moment after start-up.
        var poll = new WaitForSecondsRealtime(RESUME_POLL_SECONDS);
        for (var waited = 0f; !FunctionDefine.hasPayCenter && waited < RESUME_WAIT_SECONDS; waited += RESUME_POLL_SECONDS)
            yield return poll;
        if (!FunctionDefine.hasPayCenter)
        {
            Log.Warning($"The pending order {order.orderNo} stays pending: no pay center to ask.");
            yield break;
        }
        yield return null;
        new NetWorkPayC.QueryOrderRequest(order.orderNo!, text => onResumeAnswer(order, text)).Get();
    }

    private static void onResumeAnswer(PendingOrder order, string text)
    {
        // Another purchase may have started meanwhile: only the order that was asked about is settled.
        if (pendingOrder?.token != order.token) return;
        var response = NetWorkPayC.PayCenterResponse.ToObject<NetWorkPayC.QueryOrderResponse>(text);
        var state = response.IsFailed ? -1 : response.data?.status ?? -1;
        switch (state)
        {
            case (int)NetWorkPayC.QueryOrderState.PaySuccess:
                Log.Info($"The pending order {order.orderNo} of {order.pid} was paid: granting it now.");
                var commodity = new ChargeMallResponse.Commodity
                {
                    id = COMMODITY_ID,
                    amount = order.amount,
                    extra_items = new Dictionary<string, double> { [COMMODITY_EXTRA_ITEM] = 0 },
                    posision = COMMODITY_POSISION,
                    productId = order.pid,
                };
                orderTokens.AddOrUpdate(commodity, order.token);
                // The grant goes through the purchasing good the order was bought as.
                cachePurchasingGood(order.goodKind);
                OnChargeSuccess(commodity);
                CanvasGlobal.showDialogOneButton(ILvShopBoosterPack.THANKS_TITLE, ILvShopBoosterPack.THANKS_TEXT, ILvShopBoosterPack.THANKS_BUTTON);
                break;
            case (int)NetWorkPayC.QueryOrderState.PayFailed:
            case (int)NetWorkPayC.QueryOrderState.PayCancel:
                Log.Info($"Dropping the pending order {order.orderNo} of {order.pid}: the pay center says state {state}.");
                dropPendingOrder(order);
                break;
            default:
                Log.Info($"The pending order {order.orderNo} stays pending (state {state}).");
                break;
        }
    }

    private static void dropPendingOrder(PendingOrder order)
    {
        if (pendingOrder?.token != order.token) return;
        PersistentPrefs.DeleteKey(KEY_PENDING_ORDER);
        PersistentPrefs.Save();
    }

    public static bool isPendingOrder(ChargeMallResponse.Commodity commodity) =>
        orderTokens.TryGetValue(commodity, out var token) && pendingOrder is { } order && order.token == token && order.pid == commodity.productId;

    /// <summary>
    /// Removes the pending order of <paramref name="pid"/> from the store without saving: the caller's
    /// grant writes and its one save follow, so the grant and the clearing land on disk together.
    /// </summary>
    public static void settlePendingOrderUnsaved(string pid)
    {
        if (pendingOrder is { } order && order.pid == pid) PersistentPrefs.DeleteKey(KEY_PENDING_ORDER);
    }

    public static void setTextLocalizedPrice(string pid, Text uiText)
    {
        var localized = store?.localizedPriceString(pid);
        if (!string.IsNullOrEmpty(localized))
        {
            uiText.Content = localized;
            return;
        }
        if (ProductCatalog.find(pid) is { } item)
        {
            // Invariant: "$1,234.50" whatever the player's culture writes for separators.
            uiText.Content = string.Format(CultureInfo.InvariantCulture, PRICE_FORMAT, item.googlePrice);
            return;
        }
        uiText.Content = TEXT_BUY;
    }

    /// <summary>A routine for the caller to start: every 300 s, the VIP state from the store.</summary>
    public static IEnumerator checkVipSubscriptionLoop()
    {
        // Real time: a paused game (time scale 0) still learns that a subscription ended.
        var wait = new WaitForSecondsRealtime(VIP_CHECK_SECONDS);
        while (true)
        {
            yield return wait;
            // Without a connected store nothing is known: an absent store must not end a subscription.
            if (store is { isConnected: true } s) setPurchasedSubscription(PID_SUB_VIP, s.IsSubscribedTo(PID_SUB_VIP));
        }
    }

    internal static void resetForTests()
    {
        isPurchasedVipPack = false;
        isPurchasedNoAds = false;
        storeOverride = null;
        grantAdRemovalOnFirstStart = true;
        orderTokens.Clear();
    }
}

/// <summary>A purchase whose checkout was opened and whose grant has not happened yet.</summary>
public sealed record PendingOrder(string token, string pid, GoodKind goodKind)
{
    /// <summary>The pay center's order number, once the launch answered (before its payment page opens).</summary>
    public string? orderNo { get; init; }

    public double amount { get; init; }
}
