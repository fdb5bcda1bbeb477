using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using NetWork;
using NetWorkPayC;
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
    /// <summary>The orders between their checkout opening and their grant (a list; an earlier version kept one); see <see cref="buyProduct"/>.</summary>
    public const string KEY_PENDING_ORDER = PendingOrderLedger.KEY;
    public const string KEY_GRANT_AD_REMOVAL_ON_FIRST_START = "grantAdRemovalOnFirstStart";
    public const string PRICE_FORMAT = "${0:#,##0.00}";
    public const string TEXT_BUY = "Buy";
    public const float VIP_CHECK_SECONDS = 300;

    /// <summary>The charge id of a good without a booster pack (ad removal, VIP).</summary>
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

    // Which checkout commodity belongs to which purchase: a success is granted only for an order of that
    // purchase still pending, so a late or repeated callback grants nothing.
    private static readonly ConditionalWeakTable<ChargeMallResponse.Commodity, Purchase> purchases = new();

    private sealed record Purchase(string id, GoodKind goodKind);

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
        var commodity = makeCommodity(pid, price);
        // Stored before the payment page can open: the grant clears it in its own save.
        var token = PendingOrderLedger.newToken();
        PendingOrderLedger.add(new PendingOrder(token, pid, goodKind) { amount = price, purchase = token, createdAt = clientNow });
        purchases.AddOrUpdate(commodity, new Purchase(token, goodKind));
        DepositInfoUI.Show(commodity);
    }

    /// <summary>
    /// The charge id the game server knows a good by: a booster pack's place in the pack table, counted from 1, then
    /// ad removal and VIP after the packs (the numbering the sandbox's charge/mall list is given, see
    /// <see cref="chargeTable"/>), else <see cref="COMMODITY_ID"/>.
    /// </summary>
    public static int chargeIdOf(string pid)
    {
        var table = chargeTable();
        for (var i = 0; i < table.Count; i++)
            if (table[i].pid == pid) return table[i].chargeId;
        return COMMODITY_ID;
    }

    /// <summary>Every good the checkout sells, with its charge id, name and US-dollar price: the packs, then ad removal and VIP.</summary>
    public static IReadOnlyList<(int chargeId, string pid, string name, double price)> chargeTable()
    {
        var packs = BoosterHelper.listBoosterPack;
        var table = new List<(int, string, string, double)>(packs.Count + 2);
        for (var i = 0; i < packs.Count; i++) table.Add((i + 1, packs[i].pid, packs[i].name, priceOf(packs[i].pid) ?? 0));
        foreach (var pid in new[] { PID_AD_FREE, PID_SUB_VIP })
            if (ProductCatalog.find(pid) is { } item) table.Add((table.Count + 1, pid, item.title, (double)item.googlePrice));
        return table;
    }

    private static ChargeMallResponse.Commodity makeCommodity(string pid, double price) => new()
    {
        id = chargeIdOf(pid),
        amount = price,
        extra_items = new Dictionary<string, double> { [COMMODITY_EXTRA_ITEM] = 0 },
        posision = COMMODITY_POSISION,
        productId = pid,
    };

    public static void OnChargeSuccess(ChargeMallResponse.Commodity commodity)
    {
        var pid = commodity.productId ?? "";
        if (paidOrderOf(commodity, FunctionDefine.paidOrderNo) is not { } order)
        {
            Log.Warning("OnChargeSuccess for an order that is not pending (granted already, or not started here): nothing granted, pid = " + pid);
            return;
        }
        grant(order);
    }

    /// <summary>
    /// The pending order a success for <paramref name="commodity"/> is about: the one with the order number the
    /// checkout confirmed, else (a caller that names none) the purchase's latest.
    /// </summary>
    private static PendingOrder? paidOrderOf(ChargeMallResponse.Commodity commodity, string? paidOrderNo)
    {
        if (!purchases.TryGetValue(commodity, out var purchase)) return null;
        return PendingOrderLedger.findPaid(purchase.id, commodity.productId, paidOrderNo);
    }

    private static void grant(PendingOrder order)
    {
        // The grant goes through the good this order was bought as: a later purchase may have cached another.
        var good = new GoodCache(order.goodKind);
        if (getCachedPurchasingGood().serialize() != good.serialize()) cachePurchasingGood(good);
        PendingOrderLedger.runGrant(order, () => EventManager.TriggerEvent(new PurchaseSuccessEvent(order.pid)));
        if (PendingOrderLedger.isPending(order.token) && IapMeta.instance is not { IsActiveAndEnabled: true })
        {
            // Paid, and no goods component to grant it: kept, so the next start asks about it and grants it then.
            Log.Warning("OnChargeSuccess for " + order.pid + " with no goods component to grant it; it stays pending.");
            return;
        }
        // Nothing could grant it (no pack, no classification): kept pending it would be asked about at every start.
        if (PendingOrderLedger.isPending(order.token))
        {
            Log.Warning("OnChargeSuccess granted nothing for " + order.pid + "; its pending order is dropped.");
            PendingOrderLedger.drop(order.token);
        }
    }

    public static void OnChargeFailed(ChargeMallResponse.Commodity commodity)
    {
        // The order stays pending: "not completed" may still be paid later.
        Log.Info("OnChargeFailed pid = " + commodity.productId);
        EventManager.TriggerEvent(new PurchaseFailedEvent(commodity.productId ?? ""));
    }

    // ---- the pending orders --------------------------------------------------------------------

    /// <summary>Every order between its checkout opening and its grant, oldest first.</summary>
    public static IReadOnlyList<PendingOrder> pendingOrders => PendingOrderLedger.readAll();

    /// <summary>The latest pending order, or null.</summary>
    public static PendingOrder? pendingOrder => PendingOrderLedger.readAll().LastOrDefault();

    public const string KEY_PENDING_ORDER_UNREADABLE = PendingOrderLedger.KEY_UNREADABLE;

    // The client clock the pay center checks time stamps against.
    private static long clientNow => (long)ServerTimeTool.ServerTimeSpanSeconds;

    /// <summary>
    /// The checkout calls this before it sends a payment launch for <paramref name="commodity"/>: the order is
    /// written under its app order id first, so a card charged while the app dies before the answer is still asked about.
    /// </summary>
    public static void notePendingLaunch(ChargeMallResponse.Commodity commodity, string route, string appOrderId)
    {
        if (!purchases.TryGetValue(commodity, out var purchase)) return;
        PendingOrderLedger.noteLaunch(purchase.id, route, appOrderId, token => new PendingOrder(token, commodity.productId ?? "", purchase.goodKind)
        {
            amount = commodity.amount, purchase = purchase.id, route = route, appOrderId = appOrderId, createdAt = clientNow,
        });
    }

    /// <summary>Adds the pay center's order number to the pending order launched as <paramref name="appOrderId"/>; the checkout calls it before the payment page opens.</summary>
    public static void notePendingOrderNumber(ChargeMallResponse.Commodity commodity, string appOrderId, string? orderNo)
    {
        if (string.IsNullOrEmpty(orderNo) || !purchases.TryGetValue(commodity, out var purchase)) return;
        PendingOrderLedger.setOrderNumber(purchase.id, appOrderId, orderNo);
    }

    public const float RESUME_WAIT_SECONDS = 30;
    public const float RESUME_POLL_SECONDS = 0.1f;
    /// <summary>The pay center's "no such order" error.</summary>
    public const int ERROR_ORDER_NOT_FOUND = 1012;
    /// <summary>
    /// An order known only by its app order id that the pay center does not know this long after it was written can
    /// no longer arrive: the pay center refuses a request whose time stamp is more than 300 s old.
    /// </summary>
    public const long UNSEEN_ORDER_DROP_SECONDS = 360;

    /// <summary>
    /// A routine for the goods component's start: each order left pending by an earlier run is asked of the pay
    /// center, one at a time, and granted (with the thanks) when it was paid, dropped when it failed or was
    /// cancelled, and kept when the answer is not final or does not come.
    /// </summary>
    public static IEnumerator resumePendingOrder()
    {
        isResuming = true;
        try
        {
            var steps = resumeSteps();
            while (steps.MoveNext()) yield return steps.Current;
        }
        finally
        {
            isResuming = false;
        }
    }

    /// <summary>True while <see cref="resumePendingOrder"/> is still settling the orders of an earlier run.</summary>
    public static bool isResuming { get; private set; }

    private static IEnumerator resumeSteps()
    {
        var orders = PendingOrderLedger.leftByEarlierRuns();
        foreach (var order in orders.Where(o => !canBePaid(o)))
        {
            // Its payment page never opened and no card was sent, so nothing can have been paid.
            Log.Info($"Dropping the pending order of {order.pid}: it has no pay-center order.");
            PendingOrderLedger.drop(order.token);
        }
        var asking = orders.Where(canBePaid).ToList();
        if (asking.Count == 0) yield break;
        // The in-process pay center hands over its address a moment after start-up.
        var poll = new WaitForSecondsRealtime(RESUME_POLL_SECONDS);
        for (var waited = 0f; !FunctionDefine.hasPayCenter && waited < RESUME_WAIT_SECONDS; waited += RESUME_POLL_SECONDS)
            yield return poll;
        if (!FunctionDefine.hasPayCenter)
        {
            Log.Warning($"{asking.Count} pending order(s) stay pending: no pay center to ask.");
            yield break;
        }
        PendingOrderLedger.noteFirstAsked(asking.Select(o => o.token), clientNow);
        yield return null;
        foreach (var order in asking)
        {
            if (!PendingOrderLedger.isPending(order.token)) continue;
            answeredPaid = false;
            if (order.route == DepositInfoUI.ROUTE_GAME_SERVER_PAYPAL)
            {
                // The game server offers no order query; its confirmation answers with the order's state and
                // moves nothing, so it is asked the way the checkout asks when the page is closed.
                var asked = askGameServer(order);
                while (asked.MoveNext()) yield return asked.Current;
                if (PendingOrderLedger.isPending(order.token) && !gameServerAnswered) yield break;
                if (!answeredPaid) dropIfTooOld(order.token);
                continue;
            }
            // One query at a time: the protocol drops a second request on a path while one is out.
            yield return new WaitWhile(() => PayCenterHttpManager.uniqueAPIs.Contains(QueryOrderRequest.API));
            string? answer = null;
            var request = order.orderNo is { Length: > 0 } orderNo
                ? new QueryOrderRequest(orderNo, text => answer = text)
                : QueryOrderRequest.ofAppOrderId(order.appOrderId!, text => answer = text);
            request.Get();
            // Done, not the path being free: a live checkout's query waiting behind this one takes the path at once.
            yield return new WaitWhile(() => answer is null && !request.isDone);
            if (answer is null)
            {
                Log.Warning($"No answer about the pending order {order.orderNo ?? order.appOrderId}: it and the ones after it stay pending.");
                yield break;
            }
            onResumeAnswer(order, answer);
            if (!answeredPaid) dropIfTooOld(order.token);
        }
    }

    /// <summary>
    /// An order answered about and still not settled after <see cref="FunctionDefine.pendingOrderHours"/> is dropped:
    /// otherwise an order the server cannot settle (abandoned unpaid, or unknown to it) is asked about at every
    /// start for ever. Its one warning line names it for support. An order nobody answered about is kept.
    /// </summary>
    private static void dropIfTooOld(string token)
    {
        if (PendingOrderLedger.find(token) is not { } order) return;
        var since = order.createdAt > 0 ? order.createdAt : order.firstAskedAt;
        var age = clientNow - since;
        if (since <= 0 || age <= FunctionDefine.pendingOrderHours * 3600) return;
        Log.Warning(string.Format(CultureInfo.InvariantCulture,
            "Dropping the pending order {0} (app order id {1}, route {2}, {3}): still unsettled after {4:0.0} h, over the {5:0.##} h an order is kept.",
            order.orderNo ?? "-", order.appOrderId ?? "-", order.route ?? "-", order.pid, age / 3600.0, FunctionDefine.pendingOrderHours));
        PendingOrderLedger.drop(token);
    }

    private static bool gameServerAnswered;
    // The order just asked about was paid: even when its grant could not run, it is not dropped for its age.
    private static bool answeredPaid;

    private static IEnumerator askGameServer(PendingOrder order)
    {
        gameServerAnswered = false;
        yield return new WaitWhile(() => NetWork.GameServerHttpManager.uniqueAPIs.Contains(ChargeWebviewCommitRequest.API));
        NetWork.Response? answer = null;
        new ChargeWebviewCommitRequest(order.orderNo!, null, null, r => answer = r).Post();
        yield return new WaitWhile(() => answer is null && NetWork.GameServerHttpManager.uniqueAPIs.Contains(ChargeWebviewCommitRequest.API));
        if (answer is null || answer.code < 0)
        {
            Log.Warning($"No answer from the game server about the pending order {order.orderNo}: it and the ones after it stay pending.");
            yield break;
        }
        gameServerAnswered = true;
        if (!PendingOrderLedger.isPending(order.token)) yield break;
        var state = answer is ChargeWebviewCommitResponse { code: NetWork.HttpRespCode.Succ, data: { } data }
            ? DepositInfoUI.stateOf(data.status, data.order_id, order.orderNo)
            : -1;
        settleByState(order, order.orderNo!, state);
    }

    // Only a launched order can have been paid: PayPal's page opens after its order number is known; a card is
    // charged by the launch itself.
    private static bool canBePaid(PendingOrder o) =>
        !string.IsNullOrEmpty(o.orderNo) || (o.route == CreditCardUI.CHANNEL && !string.IsNullOrEmpty(o.appOrderId));

    private static void onResumeAnswer(PendingOrder order, string text)
    {
        // Settled meanwhile (by the checkout of this run): nothing more to do.
        if (!PendingOrderLedger.isPending(order.token)) return;
        var response = NetWorkPayC.PayCenterResponse.ToObject<NetWorkPayC.QueryOrderResponse>(text);
        var data = response.IsFailed ? null : response.data;
        var name = order.orderNo ?? order.appOrderId;
        if (data is not null && !answersFor(order, data))
        {
            Log.Warning($"The pay center answered about order {data.order_no} when asked about {name}: it stays pending.");
            return;
        }
        var state = data?.status ?? -1;
        if (state == -1 && response.error?.error_code == ERROR_ORDER_NOT_FOUND && string.IsNullOrEmpty(order.orderNo)
            && order.createdAt > 0 && clientNow - order.createdAt > UNSEEN_ORDER_DROP_SECONDS)
        {
            Log.Info($"Dropping the pending order {name} of {order.pid}: its launch never reached the pay center.");
            PendingOrderLedger.drop(order.token);
            return;
        }
        settleByState(order, name, state);
    }

    private static void settleByState(PendingOrder order, string? name, int state)
    {
        switch (state)
        {
            case (int)NetWorkPayC.QueryOrderState.PaySuccess:
                answeredPaid = true;
                Log.Info($"The pending order {name} of {order.pid} was paid: granting it now.");
                grant(order);
                CanvasGlobal.showDialogOneButton(ILvShopBoosterPack.THANKS_TITLE, ILvShopBoosterPack.THANKS_TEXT, ILvShopBoosterPack.THANKS_BUTTON);
                break;
            case (int)NetWorkPayC.QueryOrderState.PayFailed:
            case (int)NetWorkPayC.QueryOrderState.PayCancel:
                Log.Info($"Dropping the pending order {name} of {order.pid}: the pay center says state {state}.");
                PendingOrderLedger.drop(order.token);
                break;
            default:
                Log.Info($"The pending order {name} stays pending (state {state}).");
                break;
        }
    }

    // An answer naming no order (a server may send the state alone) is about the one asked.
    private static bool answersFor(PendingOrder order, NetWorkPayC.QueryOrderResponse.Data data) =>
        string.IsNullOrEmpty(order.orderNo) ? DepositInfoUI.isAbout(data.app_order_id, order.appOrderId) : DepositInfoUI.isAbout(data.order_no, order.orderNo);

    public static bool isPendingOrder(ChargeMallResponse.Commodity commodity) =>
        purchases.TryGetValue(commodity, out var purchase) && PendingOrderLedger.hasOrderOf(purchase.id, commodity.productId);

    /// <summary>
    /// Removes the order being granted (when it is of <paramref name="pid"/>) from the store without saving: the
    /// caller's grant writes and its one save follow, so the grant and the clearing land on disk together.
    /// A grant from elsewhere (the platform store) leaves the checkout's pending orders alone.
    /// </summary>
    public static void settlePendingOrderUnsaved(string pid)
    {
        StoreTransactionLedger.noteGrantingUnsaved();
        PendingOrderLedger.clearGrantingUnsaved(pid);
    }

    // ---- the platform store's transactions --------------------------------------------------------

    /// <summary>Store transactions granted but not yet confirmed to the store (it delivers them again until then).</summary>
    public const string KEY_STORE_GRANTED = StoreTransactionLedger.KEY;

    public static bool isStoreTransactionGranted(string? transaction) => StoreTransactionLedger.isGranted(transaction);

    /// <summary>Runs the grant of a store purchase; whatever grants notes <paramref name="transaction"/> in the grant's save. True when something was granted.</summary>
    public static bool grantStoreTransaction(string? transaction, Action grantIt) => StoreTransactionLedger.runGrant(transaction, grantIt);

    /// <summary>The store has been told: the transaction cannot come again.</summary>
    public static void forgetStoreTransaction(string? transaction) => StoreTransactionLedger.forget(transaction);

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

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static void resetForTests()
    {
        isPurchasedVipPack = false;
        isPurchasedNoAds = false;
        storeOverride = null;
        grantAdRemovalOnFirstStart = true;
        purchases.Clear();
        PendingOrderLedger.resetForTests();
        StoreTransactionLedger.resetForTests();
        isResuming = false;
        gameServerAnswered = false;
        answeredPaid = false;
    }
}

