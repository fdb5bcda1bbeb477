/*
 * Drives StoreInAppsIntegration against the sandbox store, from the start of the online services
 * to purchases, receipts, restore and subscriptions. A test first loads settings with useSettings,
 * then calls connect, which starts the scene if there is none, waits for the services in real time
 * and steps frames until the store is connected. Purchases go through openSheet and the sheet's
 * buy or cancel, and are judged by the success and failure lists, the stock, the log lines and the
 * tracker's pausing source. The restart method resets the static state but keeps the persistent
 * store, so whatever is delivered or granted after it comes from what was saved.
 */
using System.Security.Cryptography;
using Pawpath.Engine;
using Pawpath.Platform.Store;
using Quillmar;

/// <summary>
/// The store integration on the sandbox store: starting (off the main thread and back), product questions,
/// purchases through the store's sheet, receipt validation, failures, restore, subscriptions.
/// </summary>
[Collection("Game static state")]
public sealed class StoreIntegrationTests : ShopTestBase
{
    // A canary: the store's signing key, searched for in every log line and in the persistent store.
    private static readonly string signingKey = Convert.ToBase64String(makeKey().ExportPkcs8PrivateKey());
    /// <summary>
    /// Captures from the moment the test object is made, so lines written while the store starts
    /// are included.
    /// </summary>
    private readonly LogCapture log = Log.Capture();
    private readonly int mainThread = Environment.CurrentManagedThreadId;
    private IngamePausingTracker tracker = null!;
    private IapMeta meta = null!;

    /// <summary>
    /// A fresh random P-256 key on each call, so a receipt signed with one cannot match the store's
    /// key.
    /// </summary>
    private static ECDsa makeKey() => ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public override void Dispose()
    {
        log.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Read from the static instance each time, because restart and a second component both replace
    /// it; a stored reference would go stale.
    /// </summary>
    private StoreInAppsIntegration store => StoreInAppsIntegration.instance!;

    private List<string> lines => log.Entries.Select(e => e.Message).ToList();

    /// <summary>
    /// The extra text is pasted in right after the last property, so it has to begin with a comma,
    /// as in , "storeSandbox": { ... }. Loading is asserted, so a slip in that text fails here and
    /// not later as an odd store state.
    /// </summary>
    private void useSettings(string extra = "")
    {
        Assert.True(AppSettings.loadJson($$"""{ "grantAdRemovalOnFirstStart": false, "storeSigningKey": "{{signingKey}}" {{extra}} }"""));
    }

    /// <summary>The scene's tracker and goods objects as the game scene makes them; started, not yet connected.</summary>
    private void startScene()
    {
        // The tracker comes first so that it exists when a purchase sets the pausing source. The
        // services object is inactive while its two components are added and joined, so they start
        // with meta.iap already set.
        tracker = new GameObject("Tracker").AddComponent<IngamePausingTracker>();
        var services = new GameObject("Services");
        services.SetActive(false);
        meta = services.AddComponent<IapMeta>();
        meta.iap = services.AddComponent<StoreInAppsIntegration>();
        services.SetActive(true);
        engine.Step(FRAME);
    }

    /// <summary>Waits (on the network's terms, not the manual clock) for the services to hand over, then runs frames until connected.</summary>
    private void waitForServices()
    {
        // Runs no frame: it returns once the completion is queued on the dispatcher, and the
        // caller decides when to step. That is what lets a test look at the state between the
        // hand-over and the connection.
        Assert.True(SpinWait.SpinUntil(() => engine.Dispatcher.PendingCount > 0, TimeSpan.FromSeconds(10)), "the services never completed");
    }

    private void connect()
    {
        // An existing instance is used as it is, so a test can set up a scene of its own before
        // calling this.
        if (StoreInAppsIntegration.instance is null) startScene();
        waitForServices();
        // Three frames are enough when nothing is wrong; ten is a bound so that a store that never
        // connects fails the assertion and does not hang.
        for (var i = 0; i < 10 && !StoreInAppsIntegration.IsInitialized(); i++) engine.Step(FRAME);
        Assert.True(StoreInAppsIntegration.IsInitialized());
    }

    /// <summary>
    /// Buys by the catalogue id and hands back the open sheet. A refused purchase opens none and
    /// throws here, so tests of refusals call BuyProductID themselves.
    /// </summary>
    private StoreSheet openSheet(string pid)
    {
        store.BuyProductID(pid);
        return StoreSheet.current ?? throw new InvalidOperationException("no sheet for " + pid);
    }

    [Fact]
    public void the_services_complete_off_the_main_thread_and_the_store_connects_on_it_two_frames_later()
    {
        useSettings();
        var connectedOn = 0;
        log.Dispose();
        // Subscribed before the scene starts, so the line cannot be missed. connectedOn stays 0 if
        // it is never written, and then the comparison with the main thread fails.
        using var threads = new ThreadRecorder("IAP: OnInitialized: PASS", t => connectedOn = t);
        startScene();
        waitForServices();
        // Checked against 0 first, because an id that was never set would also differ from the
        // main thread's and pass the next assertion.
        Assert.NotEqual(0, StoreInAppsIntegration.servicesCompletionThread);
        Assert.NotEqual(mainThread, StoreInAppsIntegration.servicesCompletionThread);
        Assert.False(StoreInAppsIntegration.IsInitialized());
        // Frame 1 runs the hand-over and starts the routine, frame 2 asks the store, frame 3 hears it.
        engine.Step(FRAME);
        engine.Step(FRAME);
        Assert.False(StoreInAppsIntegration.IsInitialized());
        engine.Step(FRAME);
        Assert.True(StoreInAppsIntegration.IsInitialized());
        Assert.Equal(mainThread, connectedOn);
        Assert.Equal("production", OnlineServices.environmentName);
    }

    /// <summary>
    /// Nine products are registered, but the two with an id of their own in the store, the ad
    /// removal and the subscription, are left out of the "add product" lines. The list after
    /// "Available items:" has all nine, with the packs at indexes 0 to 6 and those two at 7 and 8.
    /// </summary>
    [Fact]
    public void registering_prints_only_the_products_without_store_ids_and_lists_the_nine_available_items()
    {
        useSettings();
        connect();
        var added = lines.Where(l => l.StartsWith("add product: ")).ToList();
        Assert.Equal(Enumerable.Range(1, 7).Select(i => $"add product: brimlow.p{i} - Consumable"), added);
        var items = lines.SkipWhile(l => l != "Available items:").Skip(1).Take(9).ToList();
        Assert.Equal("brimlow.p1 - Consumable - Fairy Pack - 1 Rocket, 5 Shuffle, 10 Hint, 10 Timer - USD - 5 - $5.00 -  - ", items[0]);
        Assert.StartsWith("brimlow.removead - NonConsumable - Remove Ads - ", items[7]);
        Assert.StartsWith("brimlow.subvip - Subscription - VIP - ", items[8]);
        Assert.Equal("pawpath.desktop.removead", store.getProductWithId("brimlow.removead")!.definition.storeSpecificId);
        // The goods code must hold the very same object, or its questions would go to a store that
        // is not connected.
        Assert.Same(store, IapHelper.store);
    }

    /// <summary>
    /// Taking over the instance does not start the store again: after a further second there is
    /// still one connection line and still seven product lines. The action is stored but not run,
    /// although the store was connected before it was handed over.
    /// </summary>
    [Fact]
    public void a_second_goods_component_later_takes_over_instance_and_action_but_starts_nothing_and_runs_nothing()
    {
        useSettings();
        connect();
        var first = store;
        var ran = false;
        var second = new GameObject("LaterScene").AddComponent<StoreInAppsIntegration>();
        Action later = () => ran = true;
        second.initInstance(later);
        engine.Advance(1f);
        Assert.Same(second, StoreInAppsIntegration.instance);
        Assert.NotSame(first, second);
        Assert.Same(later, second.onInitialized);
        Assert.False(ran);
        Assert.Single(lines, l => l == "IAP: OnInitialized: PASS");
        Assert.Equal(7, lines.Count(l => l.StartsWith("add product: ")));
    }

    /// <summary>
    /// With no connection there are no products to ask, so the kind can come just from the
    /// catalogue, and that is used when fake purchases are on. A consumable is then reported as
    /// none of the three kinds: brimlow.p1 gives false throughout, like an id that does not exist.
    /// </summary>
    [Theory]
    // fake purchases allowed, product, one-time, subscription (store not connected)
    [InlineData(false, "brimlow.removead", false, false)]
    [InlineData(false, "brimlow.subvip", false, false)]
    [InlineData(true, "brimlow.removead", true, false)]
    [InlineData(true, "brimlow.subvip", false, true)]
    [InlineData(true, "brimlow.p1", false, false)]
    [InlineData(true, "brimlow.absent", false, false)]
    public void an_unconnected_store_classifies_from_the_catalogue_only_with_fake_purchases(bool fake, string pid, bool oneTime, bool subscription)
    {
        InitScript.ensureServices().fakeIapPurchase = fake;
        var s = new GameObject("Store").AddComponent<StoreInAppsIntegration>();
        Assert.False(StoreInAppsIntegration.IsInitialized());
        Assert.Equal((oneTime, subscription, false), (s.isOneTimeProduct(pid), s.isSubscriptionProduct(pid), s.isConsumableProduct(pid)));
        Assert.Null(s.getProductWithId(pid));
        Assert.Null(s.getPurchasedOneTimeProducts());
        Assert.False(s.IsSubscribedTo(pid));
    }

    /// <summary>
    /// Once connected, the packs are recognised as consumables too, which the unconnected store
    /// does not report. An unknown id still belongs to no kind and does not throw.
    /// </summary>
    [Theory]
    [InlineData("brimlow.removead", true, false, false)]
    [InlineData("brimlow.subvip", false, true, false)]
    [InlineData("brimlow.p3", false, false, true)]
    [InlineData("brimlow.absent", false, false, false)]
    public void a_connected_store_classifies_by_its_own_products(string pid, bool oneTime, bool subscription, bool consumable)
    {
        useSettings();
        connect();
        Assert.Equal((oneTime, subscription, consumable), (store.isOneTimeProduct(pid), store.isSubscriptionProduct(pid), store.isConsumableProduct(pid)));
    }

    [Fact]
    public void a_pack_bought_through_the_sheet_is_validated_confirmed_and_granted_once()
    {
        useSettings();
        connect();
        // As buyProduct leaves it before any purchase of a pack.
        IapHelper.cachePurchasingGood(GoodKind.Boosters);
        var before = counts();
        var sheet = openSheet("brimlow.p2");
        Assert.True(StoreSheet.isOpen);
        Assert.Equal(("Saga Pack", "$10.00"), (sheet.textProduct!.Content, sheet.textPrice!.Content));
        // The game is held paused under the Iap source from the opening of the sheet, not from the
        // payment.
        Assert.Equal(IngamePausingSource.Iap, tracker.pausingSource);
        Assert.True(store.isPurchasingGood);
        Assert.Contains("Purchasing product asychronously: 'brimlow.p2'", lines);

        sheet.buy();
        Assert.False(StoreSheet.isOpen);
        Assert.Equal(new[] { "brimlow.p2" }, successes);
        Assert.Equal(plus(before, 2, 10, 20, 20), counts());
        Assert.Contains("Receipt is valid. Contents:", lines);
        Assert.Contains("ProcessPurchase: PASS. Product: 'brimlow.p2'", lines);
        // The sheet is closed already, so a second press must not buy again; the second of engine
        // time gives a late delivery the chance to show.
        sheet.buy();
        engine.Advance(1f);
        Assert.Single(successes);
        Assert.Equal(plus(before, 2, 10, 20, 20), counts());
        // Confirmed: a consumable's receipt is not kept for the next start.
        Assert.Equal("[]", PersistentPrefs.GetString(SandboxStore.KEY_LEDGER));
        // By now more than the half second after which the purchase state is cleared has passed.
        Assert.Equal(IngamePausingSource.None, tracker.pausingSource);
        Assert.False(store.isPurchasingGood);
        Assert.Empty(failures);
    }

    /// <summary>
    /// The cached good belongs to the checkout and can be left over from another purchase. The
    /// grant has to follow the product id the store delivers: brimlow.p2 adds 2, 10, 20, 20 in each
    /// case, and a restart adds nothing more.
    /// </summary>
    [Theory]
    // what the profile holds as the good being bought when the sheet's purchase arrives
    [InlineData("nothing (a fresh profile)")]
    [InlineData("ad removal")]
    [InlineData("vip")]
    [InlineData("coins")]
    public void a_pack_bought_through_the_sheet_is_granted_as_its_pack_whatever_the_checkout_last_cached(string cached)
    {
        useSettings();
        connect();
        switch (cached)
        {
            case "ad removal": IapHelper.cachePurchasingGood(GoodKind.AdFree); break;
            case "vip": IapHelper.cachePurchasingGood(GoodKind.SubVip); break;
            case "coins": IapHelper.cachePurchasingGood(GoodKind.Coin); break;
            // Makes sure the fresh case really is fresh, with no key left behind that would turn
            // it into one of the others.
            default: Assert.False(PersistentPrefs.HasKey(IapHelper.KEY_PURCHASING_GOOD)); break;
        }
        var before = counts();
        openSheet("brimlow.p2").buy();
        Assert.Equal(plus(before, 2, 10, 20, 20), counts());
        Assert.Equal("[]", PersistentPrefs.GetString(SandboxStore.KEY_LEDGER));

        restart();
        Assert.Equal(plus(before, 2, 10, 20, 20), counts());
    }

    /// <summary>
    /// Confirming a purchase makes the store forget it, so it may happen only after something was
    /// granted. Here the purchase stays in the ledger, the next start, which has a goods component,
    /// grants it and empties the ledger, and the start after that adds nothing.
    /// </summary>
    [Fact]
    public void a_store_purchase_that_granted_nothing_is_not_confirmed_and_is_granted_at_the_next_start()
    {
        useSettings();
        // The store without a goods component beside it: nothing grants what the store delivers.
        tracker = new GameObject("Tracker").AddComponent<IngamePausingTracker>();
        // Sets the instance, so connect does not build the usual scene with its goods component.
        new GameObject("StoreOnly").AddComponent<StoreInAppsIntegration>().initInstance(null);
        engine.Step(FRAME);
        connect();
        var before = counts();
        openSheet("brimlow.p2").buy();
        Assert.Equal(before, counts());
        Assert.Contains("ProcessPurchase: nothing granted brimlow.p2; the purchase is left unconfirmed for the next start.", lines);
        // The default makes a missing key read like an empty ledger, so the assertion also fails
        // when nothing was saved.
        Assert.NotEqual("[]", PersistentPrefs.GetString(SandboxStore.KEY_LEDGER, "[]"));

        restart();
        Assert.Equal(plus(before, 2, 10, 20, 20), counts());
        Assert.Equal("[]", PersistentPrefs.GetString(SandboxStore.KEY_LEDGER));
        restart();
        Assert.Equal(plus(before, 2, 10, 20, 20), counts());
    }

    /// <summary>
    /// The refusal itself is immediate: failure event, log line and message come with the press.
    /// The pausing source and the purchasing flag follow half a second later, so they are checked
    /// at 0.45 s, still set, and at 0.55 s, cleared.
    /// </summary>
    [Fact]
    public void a_tampered_receipt_raises_the_failure_grants_nothing_and_clears_the_pausing_source_half_a_second_later()
    {
        useSettings(""", "storeSandbox": { "tamperReceipts": true }""");
        connect();
        IapHelper.cachePurchasingGood(GoodKind.Boosters);
        var before = counts();
        var sheet = openSheet("brimlow.p2");
        // Two seconds with the sheet open show that the half second counts from the end of the
        // purchase and not from its start.
        engine.Advance(2f);
        Assert.Equal(IngamePausingSource.Iap, tracker.pausingSource);

        sheet.buy();
        Assert.Equal(new[] { "brimlow.p2" }, failures);
        Assert.Empty(successes);
        Assert.Equal(before, counts());
        Assert.Contains("Invalid receipt, not unlocking content. The receipt's signature does not match its contents.", lines);
        Assert.Equal(StoreInAppsIntegration.TOAST_PURCHASE_FAILED, toastOnScreen);
        Assert.DoesNotContain(lines, l => l.StartsWith("ProcessPurchase: PASS"));
        engine.Advance(0.45f);
        Assert.Equal(IngamePausingSource.Iap, tracker.pausingSource);
        Assert.True(store.isPurchasingGood);
        engine.Advance(0.1f);
        Assert.Equal(IngamePausingSource.None, tracker.pausingSource);
        Assert.False(store.isPurchasingGood);
    }

    /// <summary>
    /// Builds one receipt for each way of being refused. The second and third are signed with the
    /// store's own key, so their signature holds and it is the app or the product that does not
    /// match; the last two never get as far as a signature.
    /// </summary>
    private static string badReceipt(string kind)
    {
        var now = DateTimeOffset.UtcNow;
        return kind switch
        {
            "signed with another key" => ReceiptFormat.sign(makeKey(), new PurchaseReceipt("brimlow.removead", "T1", StorePlatform.BUNDLE_IDENTIFIER, now, null)),
            "for another app" => SandboxStore.signForTests(new PurchaseReceipt("brimlow.removead", "T2", "org.other.game", now, null)),
            // Genuine, but bought for a cheaper product.
            "for another product" => SandboxStore.signForTests(new PurchaseReceipt("brimlow.p1", "T3", StorePlatform.BUNDLE_IDENTIFIER, now, null)),
            "unreadable" => "{ not json",
            "missing" => "",
            _ => throw new ArgumentException(kind),
        };
    }

    /// <summary>
    /// The answer is Complete although nothing is granted: a refused receipt would be refused
    /// again, so leaving it pending would bring it back at each start. The single log line shows
    /// that it was handled once.
    /// </summary>
    [Theory]
    [InlineData("signed with another key")]
    [InlineData("for another app")]
    [InlineData("for another product")]
    [InlineData("unreadable")]
    [InlineData("missing")]
    public void a_receipt_the_validator_refuses_completes_the_purchase_without_a_grant(string kind)
    {
        useSettings();
        connect();
        var product = store.getProductWithId("brimlow.removead")!;
        product.receipt = badReceipt(kind);
        var result = store.ProcessPurchase(new PurchaseEventArgs(product));
        Assert.Equal(PurchaseProcessingResult.Complete, result);
        Assert.Equal(new[] { "brimlow.removead" }, failures);
        Assert.Empty(successes);
        Assert.False(IapHelper.isPurchasedNoAds);
        Assert.Single(lines, l => l.StartsWith("Invalid receipt, not unlocking content. "));
    }

    /// <summary>
    /// The counterpart of the refusals. A granted purchase is confirmed by the integration itself,
    /// so the answer to the store is Pending, and a caller must not read that value as "not granted
    /// yet".
    /// </summary>
    [Fact]
    public void a_genuine_receipt_processed_directly_is_confirmed_and_answered_pending()
    {
        useSettings();
        connect();
        var product = store.getProductWithId("brimlow.removead")!;
        product.receipt = SandboxStore.signForTests(new PurchaseReceipt("brimlow.removead", "T9", StorePlatform.BUNDLE_IDENTIFIER, DateTimeOffset.UtcNow, null));
        Assert.Equal(PurchaseProcessingResult.Pending, store.ProcessPurchase(new PurchaseEventArgs(product)));
        Assert.Equal(new[] { "brimlow.removead" }, successes);
        Assert.True(IapHelper.isPurchasedNoAds);
    }

    /// <summary>
    /// The failure event carries the store's own id where a product has one, so a listener that
    /// compares it with catalogue ids has to map it. brimlow.p1 has no separate id and comes
    /// through unchanged.
    /// </summary>
    [Theory]
    // product, the id the failure carries (the store-specific one)
    [InlineData("brimlow.removead", "pawpath.desktop.removead")]
    [InlineData("brimlow.subvip", "pawpath.desktop.subvip")]
    [InlineData("brimlow.p1", "brimlow.p1")]
    public void cancel_on_the_sheet_fails_the_purchase_under_its_store_specific_id(string pid, string failedId)
    {
        useSettings();
        connect();
        var before = counts();
        openSheet(pid).cancel();
        Assert.Equal(new[] { failedId }, failures);
        Assert.Contains($"OnPurchaseFailed: FAIL. Product: '{failedId}', PurchaseFailureReason: UserCancelled", lines);
        // The player's own cancel needs no message.
        Assert.Null(toastOnScreen);
        Assert.Empty(successes);
        Assert.Equal(before, counts());
        Assert.Equal(IngamePausingSource.Iap, tracker.pausingSource);
        engine.Advance(0.5f);
        Assert.Equal(IngamePausingSource.None, tracker.pausingSource);
    }

    /// <summary>
    /// Null when the toast is hidden, even if it still holds the text of an earlier message.
    /// </summary>
    private string? toastOnScreen => canvas.toast!.GameObject.ActiveSelf ? canvas.toast.textMessage!.Content : null;

    /// <summary>
    /// UserCancelled is the one reason here that shows nothing. An already owned product and a
    /// purchase still pending have messages of their own, and the rest share the general one. The
    /// failure event is raised in every case, the silent one included.
    /// </summary>
    [Theory]
    [InlineData(PurchaseFailureReason.UserCancelled, null)]
    [InlineData(PurchaseFailureReason.PaymentDeclined, StoreInAppsIntegration.TOAST_PURCHASE_FAILED)]
    [InlineData(PurchaseFailureReason.PurchasingUnavailable, StoreInAppsIntegration.TOAST_PURCHASE_FAILED)]
    [InlineData(PurchaseFailureReason.ProductUnavailable, StoreInAppsIntegration.TOAST_PURCHASE_FAILED)]
    [InlineData(PurchaseFailureReason.SignatureInvalid, StoreInAppsIntegration.TOAST_PURCHASE_FAILED)]
    [InlineData(PurchaseFailureReason.Unknown, StoreInAppsIntegration.TOAST_PURCHASE_FAILED)]
    [InlineData(PurchaseFailureReason.DuplicateTransaction, StoreInAppsIntegration.TOAST_ALREADY_OWNED)]
    [InlineData(PurchaseFailureReason.ExistingPurchasePending, StoreInAppsIntegration.TOAST_STILL_PENDING)]
    public void a_failed_store_purchase_is_told_to_the_player_unless_they_cancelled_it(PurchaseFailureReason reason, string? shown)
    {
        useSettings();
        connect();
        store.OnPurchaseFailed(store.getProductWithId("brimlow.p1")!, reason);
        Assert.Equal(shown, toastOnScreen);
        Assert.Equal(new[] { "brimlow.p1" }, failures);
    }

    /// <summary>
    /// One receipt that fails its check and one that is empty: both must reach the player and not
    /// just the log.
    /// </summary>
    [Theory]
    [InlineData("signed with another key")]
    [InlineData("missing")]
    public void a_refused_receipt_is_told_to_the_player(string kind)
    {
        useSettings();
        connect();
        var product = store.getProductWithId("brimlow.removead")!;
        product.receipt = badReceipt(kind);
        store.ProcessPurchase(new PurchaseEventArgs(product));
        Assert.Equal(StoreInAppsIntegration.TOAST_PURCHASE_FAILED, toastOnScreen);
    }

    /// <summary>
    /// The back key has to be used up by the sheet. It closes once, which closedSeen shows, and
    /// raises the same failure as its cancel button.
    /// </summary>
    [Fact]
    public void the_back_key_on_the_sheet_cancels_it_and_closes_no_popup_under_it()
    {
        useSettings();
        connect();
        var closedSeen = 0;
        StoreSheet.closed += _ => closedSeen++;
        openSheet("brimlow.p1");
        pressBack();
        Assert.False(StoreSheet.isOpen);
        Assert.Equal(1, closedSeen);
        Assert.Equal(new[] { "brimlow.p1" }, failures);
    }

    /// <summary>
    /// A consumable keeps its receipt in memory until the app ends, so brimlow.p2 has one before
    /// the restart and none after it. The list must pass over it, and gives null when no one-time
    /// product is left, so callers have to test for null and not for an empty list.
    /// </summary>
    [Fact]
    public void one_time_products_are_listed_only_with_a_non_consumable_receipt_and_stay_owned_across_a_restart()
    {
        useSettings();
        connect();
        Assert.Null(store.getPurchasedOneTimeProducts());
        openSheet("brimlow.p2").buy();
        Assert.True(store.getProductWithId("brimlow.p2")!.hasReceipt);
        // Receipts for consumables only: none, not an empty list.
        Assert.Null(store.getPurchasedOneTimeProducts());

        openSheet("brimlow.removead").buy();
        Assert.Equal(new[] { "brimlow.removead" }, store.getPurchasedOneTimeProducts());
        Assert.True(IapHelper.isPurchasedNoAds);

        restart();
        Assert.Equal(new[] { "brimlow.removead" }, store.getPurchasedOneTimeProducts());
        Assert.False(store.getProductWithId("brimlow.p2")!.hasReceipt);
        // Owned already: the store refuses to sell it again.
        store.BuyProductID("brimlow.removead");
        Assert.False(StoreSheet.isOpen);
        // Gives the refusal a frame to arrive. It comes as DuplicateTransaction under the
        // store-specific id, without a sheet having been opened.
        engine.Step(FRAME);
        Assert.Equal(new[] { "pawpath.desktop.removead" }, failures);
        Assert.Contains("OnPurchaseFailed: FAIL. Product: 'pawpath.desktop.removead', PurchaseFailureReason: DuplicateTransaction", lines);
    }

    [Fact]
    public void checking_one_time_products_records_what_the_store_holds_a_receipt_for()
    {
        useSettings();
        connect();
        openSheet("brimlow.removead").buy();
        openSheet("brimlow.p1").buy();
        // An entitlement lost on this side (a cleared persistent store, say) while the store still has the receipt.
        PersistentPrefs.DeleteKey(IapHelper.KEY_PURCHASED_ONETIME + "brimlow.removead");
        // The ownership flag is cached, so deleting the key alone would leave it true and the
        // check below would pass without doing anything.
        IapHelper.refreshCache();
        Assert.False(IapHelper.isPurchasedNoAds);
        meta.checkPurchasedOneTimeProducts();
        Assert.True(IapHelper.isPurchasedNoAds);
        // brimlow.p1 also has a receipt at this moment, but a consumable must not be recorded as
        // owned for good.
        Assert.False(PersistentPrefs.HasKey(IapHelper.KEY_PURCHASED_ONETIME + "brimlow.p1"));
    }

    /// <summary>
    /// The purchase is made in the store while its delivery is held back, as when the app dies in
    /// between. The next start delivers it once. The success list is not cleared between the
    /// restarts, so a second delivery would make it two entries.
    /// </summary>
    [Fact]
    public void a_purchase_the_game_never_heard_of_is_delivered_at_the_next_start_and_only_then()
    {
        useSettings();
        connect();
        SandboxStore.dropDeliveriesForTests = true;
        openSheet("brimlow.removead").buy();
        Assert.Empty(successes);

        restart();
        Assert.Equal(new[] { "brimlow.removead" }, successes);
        Assert.True(IapHelper.isPurchasedNoAds);
        restart();
        Assert.Single(successes);
        Assert.Equal(new[] { "brimlow.removead" }, store.getPurchasedOneTimeProducts());
    }

    /// <summary>
    /// Covers both sides of the grant. Dying before it must not lose the purchase, and dying after
    /// it but before the confirmation must not grant it twice when the store delivers it again. The
    /// ad removal adds boosters as well, 1, 5, 10, 10, so the stock shows a double grant for it
    /// too.
    /// </summary>
    [Theory]
    // product, where the app dies (a listener that throws once stands in for the kill), the stock it adds
    [InlineData("brimlow.p2", "before the grant", new[] { 2, 10, 20, 20 })]
    [InlineData("brimlow.p2", "after the grant", new[] { 2, 10, 20, 20 })]
    [InlineData("brimlow.removead", "before the grant", new[] { 1, 5, 10, 10 })]
    [InlineData("brimlow.removead", "after the grant", new[] { 1, 5, 10, 10 })]
    public void a_store_purchase_interrupted_around_its_grant_is_granted_exactly_once_by_the_next_start(string pid, string dies, int[] added)
    {
        useSettings();
        var died = false;
        // Throws on the first success event only, so the deliveries after the restart run through
        // undisturbed.
        var dying = new Recorder<PurchaseSuccessEvent>(_ =>
        {
            if (died) return;
            died = true;
            throw new InvalidOperationException("the app dies here");
        });
        // Listeners run in the order they subscribed: the goods component's grant subscribes as the scene starts.
        if (dies == "before the grant") EventManager.AddListener(dying);
        connect();
        if (dies == "after the grant") EventManager.AddListener(dying);
        IapHelper.cachePurchasingGood(GoodKind.Boosters);
        var before = counts();
        openSheet(pid).buy();
        // Without this a listener that was never reached would let the test pass as an ordinary
        // purchase.
        Assert.True(died);

        restart();
        Assert.Equal(before.Zip(added, (a, b) => a + b), counts());
        restart();
        Assert.Equal(before.Zip(added, (a, b) => a + b), counts());
        // The record of a grant not yet confirmed has to be gone once the purchase is settled,
        // otherwise it would be left in the store for good.
        Assert.False(PersistentPrefs.HasKey(IapHelper.KEY_STORE_GRANTED));
        EventManager.RemoveListener(dying);
    }

    /// <summary>
    /// The exception is logged as an error and does not leave the game paused: the pausing source
    /// and the purchasing flag are cleared on the same half-second timer as after a normal
    /// purchase.
    /// </summary>
    [Fact]
    public void a_success_listener_that_throws_still_ends_the_purchase_state_half_a_second_later()
    {
        useSettings();
        connect();
        EventManager.AddListener(new Recorder<PurchaseSuccessEvent>(_ => throw new InvalidOperationException("listener broke")));
        openSheet("brimlow.removead").buy();
        Assert.Contains(log.OfLevel(LogLevel.Error), e => e.Message.Contains("listener broke", StringComparison.Ordinal));
        Assert.Equal(IngamePausingSource.Iap, tracker.pausingSource);
        engine.Advance(0.5f);
        Assert.Equal(IngamePausingSource.None, tracker.pausingSource);
        Assert.False(store.isPurchasingGood);
    }

    // A new process on the same persistent store and settings.
    private void restart()
    {
        // The three resets clear the static state of the integration, the sandbox store and the
        // services, so that the services start afresh and connect has a completion to wait for.
        // PersistentPrefs and the event listeners are kept. Settings are loaded without extras, so
        // sandbox options given earlier in a test do not carry over.
        StoreInAppsIntegration.resetForTests();
        SandboxStore.resetForTests();
        OnlineServices.resetForTests();
        useSettings();
        startScene();
        connect();
    }

    [Fact]
    public void a_subscription_is_active_until_its_period_ends_and_is_granted_as_vip()
    {
        // A fixed start and a clock read through a closure: assigning to the variable moves the
        // store's time at once, apart from the engine's clock.
        var start = DateTimeOffset.FromUnixTimeSeconds(1_800_000_000);
        var clock = start;
        SandboxStore.clock = () => clock;
        useSettings(""", "storeSandbox": { "subscriptionDays": 30 }""");
        connect();
        Assert.False(store.IsSubscribedTo("brimlow.subvip"));
        openSheet("brimlow.subvip").buy();
        Assert.True(IapHelper.isPurchasedVipPack);
        Assert.True(store.IsSubscribedTo("brimlow.subvip"));
        // The period is 30 days, so 29.9 days is still inside it and 30.1 is past it.
        clock = start.AddDays(29.9);
        Assert.True(store.IsSubscribedTo("brimlow.subvip"));
        clock = start.AddDays(30.1);
        Assert.False(store.IsSubscribedTo("brimlow.subvip"));
        // Ended: it can be bought again, and a restore does not bring it back.
        StorePlatform.useForTests(RuntimePlatform.OSXPlayer);
        // Emptied so that an event raised by the restore cannot be mistaken for the purchase
        // above.
        successes.Clear();
        store.RestorePurchases(null);
        engine.Step(FRAME);
        Assert.Empty(successes);
        openSheet("brimlow.subvip").buy();
        Assert.Equal(new[] { "brimlow.subvip" }, successes);
        Assert.True(store.IsSubscribedTo("brimlow.subvip"));
        // A receipt that is no subscription's: unsupported, so not subscribed.
        var removead = store.getProductWithId("brimlow.removead")!;
        Assert.Equal(Result.Unsupported, new SubscriptionManager(removead, null).getSubscriptionInfo().isSubscribed());
    }

    /// <summary>
    /// On these platforms the callback is not run at all, not even with false, so a caller that
    /// waits for it would wait in vain.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer)]
    [InlineData(RuntimePlatform.WindowsPlayer)]
    [InlineData(RuntimePlatform.Android)]
    public void restore_on_a_platform_without_apple_restore_only_logs_that_it_is_not_supported(RuntimePlatform platform)
    {
        useSettings();
        connect();
        StorePlatform.useForTests(platform);
        // Marks where the log stands, so the comparison covers just the lines the restore wrote
        // and fails if there is more than one.
        var before = log.Entries.Count;
        var called = false;
        store.RestorePurchases(_ => called = true);
        engine.Advance(1f);
        Assert.False(called);
        Assert.Equal(new[] { "RestorePurchases FAIL. Not supported on this platform. Current = " + platform }, lines.Skip(before));
    }

    /// <summary>
    /// Just the one-time product comes back; the consumable bought beside it does not. The answer
    /// is nullable, so a callback that never ran would fail the assertion and not pass as false.
    /// </summary>
    [Fact]
    public void restore_on_macos_delivers_owned_products_again_then_answers_true()
    {
        useSettings();
        connect();
        openSheet("brimlow.removead").buy();
        openSheet("brimlow.p1").buy();
        successes.Clear();
        StorePlatform.useForTests(RuntimePlatform.OSXPlayer);
        bool? answer = null;
        store.RestorePurchases(ok => answer = ok);
        Assert.Contains("RestorePurchases started ...", lines);
        engine.Step(FRAME);
        Assert.True(answer);
        Assert.Equal(new[] { "brimlow.removead" }, successes);
        Assert.Contains("RestorePurchases continuing: True. If no further messages, no purchases available to restore.", lines);
    }

    /// <summary>
    /// Without a connection the restore answers false at once, with no frame run, while the
    /// purchase has no callback and just logs. The purchasing flag must stay off, or the game would
    /// wait for a purchase that never began.
    /// </summary>
    [Fact]
    public void restore_and_buy_on_an_unconnected_store_fail_at_once()
    {
        var s = new GameObject("Store").AddComponent<StoreInAppsIntegration>();
        bool? answer = null;
        s.RestorePurchases(ok => answer = ok);
        s.BuyProductID("brimlow.p1");
        Assert.False(answer);
        Assert.Equal(new[] { "RestorePurchases FAIL. Not initialized.", "BuyProductID FAIL. Not initialized." }, lines);
        Assert.False(s.isPurchasingGood);
    }

    /// <summary>
    /// One id is in no catalogue, the other is a known pack that the settings mark as unavailable.
    /// Both end in the same log line, and the purchasing flag is not left on.
    /// </summary>
    [Theory]
    [InlineData("brimlow.nothing")]
    [InlineData("brimlow.p7")]
    public void a_product_the_store_does_not_sell_opens_no_sheet(string pid)
    {
        useSettings(""", "storeSandbox": { "unavailable": ["brimlow.p7"] }""");
        connect();
        store.BuyProductID(pid);
        Assert.False(StoreSheet.isOpen);
        Assert.False(store.isPurchasingGood);
        Assert.Contains("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase", lines);
    }

    /// <summary>
    /// Here the services do start and it is the store that fails afterwards, so the test waits for
    /// the services before it runs frames. With no products connected and no fake purchases, even
    /// the ad removal is not recognised.
    /// </summary>
    [Theory]
    [InlineData("AppNotKnown")]
    [InlineData("PurchasingUnavailable")]
    public void a_store_that_fails_to_start_stays_unconnected_and_says_why(string reason)
    {
        useSettings($$""", "storeSandbox": { "initError": "{{reason}}" }""");
        startScene();
        waitForServices();
        engine.Advance(0.5f);
        Assert.False(StoreInAppsIntegration.IsInitialized());
        Assert.Contains("OnInitializeFailed InitializationFailureReason:" + reason, lines);
        Assert.False(store.isOneTimeProduct("brimlow.removead"));
    }

    /// <summary>
    /// The failure comes one step earlier than in the test above: the services never hand over, so
    /// no product is registered and the message from the settings is logged as an error.
    /// </summary>
    [Fact]
    public void services_that_fail_to_start_log_the_error_and_the_store_is_never_started()
    {
        useSettings(""", "storeSandbox": { "servicesStartError": "no network" }""");
        startScene();
        engine.Advance(1f);
        Assert.Contains(log.OfLevel(LogLevel.Error), e => e.Message == "no network");
        Assert.False(StoreInAppsIntegration.IsInitialized());
        Assert.DoesNotContain(lines, l => l.StartsWith("add product: "));
    }

    [Fact]
    public void the_signing_key_never_reaches_the_log_or_the_persistent_store()
    {
        useSettings();
        connect();
        openSheet("brimlow.removead").buy();
        openSheet("brimlow.subvip").buy();
        // Confirms that two purchases went through, so the key was in use; otherwise its absence
        // from the log would prove nothing.
        Assert.Equal(2, successes.Count);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(signingKey, StringComparison.Ordinal));
        Assert.DoesNotContain(signingKey, PersistentPrefs.GetString(SandboxStore.KEY_LEDGER));
    }

    [Fact]
    public void without_a_key_in_the_settings_the_store_makes_one_owner_only_in_the_data_folder_and_keeps_it()
    {
        using var folder = new TempDataFolder();
        // Boots on a folder of its own, so the key file is made there and goes away with the
        // folder.
        GameBootContext.boot(new GameBootContext { storeFolder = folder.path });
        Assert.True(AppSettings.loadJson("""{ "grantAdRemovalOnFirstStart": false }"""));
        // Asking for the public key is what is done before the file is looked for, since these
        // settings name no signing key.
        var first = SandboxStore.publicKey;
        var path = Path.Combine(folder.path, SandboxStore.KEY_FILE);
        Assert.True(File.Exists(path));
        // Unix file modes cannot be read on Windows, so the owner-only rule is checked on the
        // other systems.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        var keyText = File.ReadAllText(path).Trim();
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(keyText, StringComparison.Ordinal));

        // Forgets the key held in memory and boots on the same folder. An equal public key shows
        // that it was read back from the file; a new one would make receipts signed before the
        // restart invalid.
        SandboxStore.resetForTests();
        GameBootContext.boot(new GameBootContext { storeFolder = folder.path });
        Assert.Equal(first, SandboxStore.publicKey);
    }

    [Fact]
    public void the_store_signs_with_the_settings_key_and_a_bad_key_setting_falls_back_without_logging_it()
    {
        useSettings();
        using (var expected = makeKey())
        {
            // The import replaces the random key that makeKey gave, so the expected public half
            // comes from the settings' key.
            expected.ImportPkcs8PrivateKey(Convert.FromBase64String(signingKey), out _);
            Assert.Equal(expected.ExportSubjectPublicKeyInfo(), SandboxStore.publicKey);
        }

        SandboxStore.resetForTests();
        const string broken = "not-a-key-canary-91d2";
        Assert.True(AppSettings.loadJson($$"""{ "storeSigningKey": "{{broken}}" }"""));
        // A key that cannot be read does not stop the store: it still has a public key. The error
        // names the setting but must not repeat its value, since a mistyped key could be nearly a
        // real one.
        Assert.NotEmpty(SandboxStore.publicKey);
        Assert.Contains(log.OfLevel(LogLevel.Error), e => e.Message.Contains("storeSigningKey", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(broken, StringComparison.Ordinal));
    }

    /// <summary>
    /// Failing in the constructor keeps a validator without a usable key from existing at all, so
    /// no receipt can be judged by one.
    /// </summary>
    [Fact]
    public void a_validator_made_from_data_that_is_no_public_key_fails_at_once_rather_than_passing_receipts()
    {
        Assert.Throws<ArgumentException>(() => new ReceiptValidator(new byte[] { 1, 2, 3 }, StorePlatform.BUNDLE_IDENTIFIER));
    }

    /// <summary>
    /// Adds entry by entry in the order of counts(), so 1, 2, 2, 2 plus 2, 10, 20, 20 gives 3, 12,
    /// 22, 22. Zip stops at the shorter side, so a caller has to pass one number for each booster.
    /// </summary>
    private static int[] plus(int[] before, params int[] added) => before.Zip(added, (a, b) => a + b).ToArray();

    /// <summary>Records the thread a given log line was written on.</summary>
    private sealed class ThreadRecorder : IDisposable
    {
        private readonly string line;
        private readonly Action<int> onLine;

        public ThreadRecorder(string line, Action<int> onLine)
        {
            this.line = line;
            this.onLine = onLine;
            Log.Written += written;
        }

        private void written(LogLevel level, string message)
        {
            // Runs inside the logging call, so the current thread is the one that wrote the line.
            // The whole message must match, not just its start.
            if (message == line) onLine(Environment.CurrentManagedThreadId);
        }

        /// <summary>
        /// Log.Written is static, so without this the recorder would go on hearing the lines of
        /// later tests.
        /// </summary>
        public void Dispose() => Log.Written -= written;
    }
}
