using System.Collections;
using Pawpath.Engine;
using Pawpath.Platform.Store;
using Quillmar;

/// <summary>
/// Connects the game to the platform store: starts the online services, registers the catalogue's products,
/// receives the store's purchase results, validates their receipts, and answers questions about products.
/// It raises the same purchase events as the checkout, so the same grants follow.
/// </summary>
public class StoreInAppsIntegration : Component, IStoreProducts
{
    public const string k_Environment = "production";
    /// <summary>
    /// Real-time seconds that the purchasing flag and pausing source outlast a purchase's result.
    /// </summary>
    public const float PURCHASE_ENDED_SECONDS = 0.5f;

    /// <summary>
    /// The component that listener calls are forwarded to; each initInstance call replaces it.
    /// </summary>
    public static StoreInAppsIntegration? instance;
    public static IStoreController? m_StoreController;
    public static IExtensionProvider? m_StoreExtensionProvider;
    /// <summary>
    /// Set when a start of the services is attempted, not when it succeeds. It keeps later scenes
    /// from starting them again, and is cleared if no component is alive to carry on.
    /// </summary>
    public static bool isGameServiceInitialed;

    public Action? onInitialized;
    /// <summary>
    /// Non-null only while the closing delay of a purchase is running, so a new purchase can cancel
    /// it.
    /// </summary>
    private Routine? purchaseEndedRoutine;

    /// <summary>
    /// True from the start of a purchase, or from the delivery of one, until the closing delay
    /// after its result has run out.
    /// </summary>
    public bool isPurchasingGood { get; private set; }

    /// <summary>The thread the services' completion arrived on (tests: it is not the main thread).</summary>
    internal static int servicesCompletionThread;

    // The store keeps the listener it was started with for the whole process; the relay hands each call to
    // the component of the current scene, so a result after a scene change never reaches a destroyed one.
    private static readonly IStoreListener relay = new ListenerRelay();

    /// <summary>
    /// Takes over as the current component on every call, but starts the services only on the
    /// first. A second scene's call therefore just redirects store results and replaces the
    /// callback; the callback itself runs from OnInitialized.
    /// </summary>
    public void initInstance(Action? onInitialized)
    {
        instance = this;
        this.onInitialized = onInitialized;
        if (isGameServiceInitialed) return;
        isGameServiceInitialed = true;
        InitializeGameService(onInitGameServiceSuccess, onInitGameServiceError);
    }

    /// <summary>
    /// Both halves are required, because purchases use the controller and restoring uses the
    /// extensions.
    /// </summary>
    public static bool IsInitialized() => m_StoreController is not null && m_StoreExtensionProvider is not null;

    public bool isConnected => IsInitialized();

    /// <summary>
    /// Two kinds of failure part ways here: an exception thrown while starting goes to onError,
    /// whereas a task that fails later is only logged and onSuccess still runs, so purchasing is
    /// set up even without the online services.
    /// </summary>
    private void InitializeGameService(Action onSuccess, Action<string> onError)
    {
        try
        {
            var options = new InitializationOptions().SetEnvironmentName(k_Environment);
            // Read before the continuation is made, so the pool thread uses the captured
            // dispatcher and does not reach into the engine for it.
            var dispatcher = Engine.Dispatcher;
            OnlineServices.InitializeAsync(options).ContinueWith(task =>
            {
                // A thread-pool thread: only the hand-over to the main thread happens here.
                servicesCompletionThread = Environment.CurrentManagedThreadId;
                // GetBaseException unwraps the AggregateException that a failed task carries, so
                // the log shows the underlying message; null means the task did not fault.
                var failure = task.Exception?.GetBaseException().Message;
                dispatcher.Post(() =>
                {
                    if (failure is not null) Log.Warning("Online services finished with an error: " + failure);
                    onSuccess();
                });
            }, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            onError(e.Message);
        }
    }

    private void onInitGameServiceSuccess()
    {
        // The scene that asked may be gone by the time the services answer.
        var host = this.IsAlive() ? this : instance.IsAlive() ? instance : null;
        // Clearing the flag is what lets the next initInstance try again; left set, that call
        // would return early and the store would not start in this process.
        if (host is null)
        {
            Log.Warning("Online services ready, but no store integration is alive to start purchasing; it starts with the next one.");
            isGameServiceInitialed = false;
            return;
        }
        host.StartRoutine(initializePurchasingNextFrame());
    }

    private static IEnumerator initializePurchasingNextFrame()
    {
        yield return null;
        // Checked again after the frame's wait, since a controller may have arrived in the
        // meantime.
        if (m_StoreController is null) InitializePurchasing();
    }

    private void onInitGameServiceError(string error) => Log.Error(error);

    public static void InitializePurchasing()
    {
        if (IsInitialized()) return;
        var builder = ConfigurationBuilder.Instance(StandardPurchasingModule.Instance());
        foreach (var product in ProductCatalog.allValidProducts)
        {
            // Without store-specific ids the product is registered under its own id. Otherwise
            // each pair maps one store to the id it uses, while the game goes on using product.id.
            if (product.allStoreIDs.Count == 0)
            {
                Log.Info("add product: " + product.id + " - " + product.type);
                builder.AddProduct(product.id, product.type);
            }
            else
            {
                var ids = new IDs();
                foreach (var storeId in product.allStoreIDs) ids.Add(storeId.id, storeId.store);
                builder.AddProduct(product.id, product.type, ids);
            }
        }
        // The relay is handed over rather than this component, so initInstance must have set the
        // instance before the store answers.
        StorePurchasing.Initialize(relay, builder);
    }

    // ---- store listener ------------------------------------------------------------------------

    public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        Log.Info("IAP: OnInitialized: PASS");
        m_StoreController = controller;
        m_StoreExtensionProvider = extensions;
        Log.Info("Available items:");
        foreach (var p in controller.products.all)
        {
            // Unavailable products are left out of the log only; they stay in the controller's
            // list.
            if (!p.availableToPurchase) continue;
            var m = p.metadata;
            Log.Info(string.Join(" - ", p.definition.id, p.definition.type, m.localizedTitle, m.localizedDescription, m.isoCurrencyCode,
                m.localizedPrice, m.localizedPriceString, p.transactionID, p.receipt));
        }
        // Called after both static fields are set, so the callback can already query products or
        // start a purchase.
        onInitialized?.Invoke();
    }

    public void OnInitializeFailed(InitializationFailureReason error) =>
        Log.Warning("OnInitializeFailed InitializationFailureReason:" + error);

    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs args)
    {
        var product = args.purchasedProduct;
        var pid = product.definition.id;
        Log.Info("ProcessPurchase: " + pid);
        setIsPurchasingGood();
        try
        {
            var validator = new ReceiptValidator(SandboxStore.publicKey, StorePlatform.bundleIdentifier);
            var receipts = validator.Validate(product.receipt);
            // A genuine receipt of another product (a cheap one) must not unlock this one.
            if (!receipts.Any(r => r.productID == pid)) throw new ReceiptSecurityException($"The receipt is not for {pid}.");
            Log.Info("Receipt is valid. Contents:");
            foreach (var r in receipts) Log.Info(ReceiptFormat.describe(r));
        }
        catch (ReceiptSecurityException e)
        {
            Log.Warning("Invalid receipt, not unlocking content. " + e.Message);
            tellPlayer(PurchaseFailureReason.SignatureInvalid);
            try
            {
                EventManager.TriggerEvent(new PurchaseFailedEvent(pid));
            }
            finally
            {
                resetIsPurchasingGood();
            }
            return PurchaseProcessingResult.Complete;
        }
        catch
        {
            // Goes on to the store, which keeps the purchase for later; the pausing source must not stay set.
            resetIsPurchasingGood();
            throw;
        }
        try
        {
            Log.Info(string.Format("ProcessPurchase: PASS. Product: '{0}'", pid));
            // Granted before the store is told: a purchase confirmed first is lost if the app dies before its grant.
            // The grant notes the transaction in its own save, so the store's next delivery of it grants nothing.
            var transaction = product.transactionID;
            if (IapHelper.isStoreTransactionGranted(transaction))
                Log.Info($"ProcessPurchase: transaction {transaction} of {pid} was granted already; only confirming it.");
            else if (!IapHelper.grantStoreTransaction(transaction, () => EventManager.TriggerEvent(new PurchaseSuccessEvent(pid))))
            {
                // Confirmed, it would be paid for and lost; unconfirmed, the store delivers it again at the next start.
                Log.Warning($"ProcessPurchase: nothing granted {pid}; the purchase is left unconfirmed for the next start.");
                return PurchaseProcessingResult.Pending;
            }
            m_StoreController?.ConfirmPendingPurchase(product);
            IapHelper.forgetStoreTransaction(transaction);
        }
        finally
        {
            // A listener that throws must not leave the game marked as purchasing for good.
            resetIsPurchasingGood();
        }
        // Already confirmed above.
        return PurchaseProcessingResult.Pending;
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureReason failureReason)
    {
        var storeId = product.definition.storeSpecificId;
        Log.Warning(string.Format("OnPurchaseFailed: FAIL. Product: '{0}', PurchaseFailureReason: {1}", storeId, failureReason));
        tellPlayer(failureReason);
        try
        {
            EventManager.TriggerEvent(new PurchaseFailedEvent(storeId));
        }
        finally
        {
            resetIsPurchasingGood();
        }
    }

    public const string TOAST_PURCHASE_FAILED = "The purchase could not be completed.";
    public const string TOAST_ALREADY_OWNED = "The purchase could not be completed: you own this already.";
    public const string TOAST_STILL_PENDING = "The purchase could not be completed: an earlier one is still pending.";

    /// <summary>What the player reads for a failed store purchase; none for their own cancel.</summary>
    public static string? failureText(PurchaseFailureReason reason) => reason switch
    {
        PurchaseFailureReason.UserCancelled => null,
        PurchaseFailureReason.DuplicateTransaction => TOAST_ALREADY_OWNED,
        PurchaseFailureReason.ExistingPurchasePending => TOAST_STILL_PENDING,
        _ => TOAST_PURCHASE_FAILED,
    };

    // The player paid or tried to and the store said no: nothing else on screen would tell them.
    private static void tellPlayer(PurchaseFailureReason reason)
    {
        // A null text, as for the player's own cancel, shows no toast.
        if (failureText(reason) is { } text) CanvasGlobal.showToast(text);
    }

    // ---- purchase state ------------------------------------------------------------------------

    private void setIsPurchasingGood()
    {
        // Also cancels a closing delay still running from an earlier purchase. If one ended 0.3 s
        // ago, its timer would otherwise clear the flag 0.2 s into this one.
        isPurchasingGood = true;
        IngamePausingTracker.instance?.setPausingSource(IngamePausingSource.Iap, 0);
        stopPurchaseEnded();
    }

    private void resetIsPurchasingGood()
    {
        // Restarts the delay rather than adding a second one, so repeated results leave one timer
        // that counts from the latest.
        stopPurchaseEnded();
        purchaseEndedRoutine = StartRoutine(purchaseEnded());
    }

    private void stopPurchaseEnded()
    {
        if (purchaseEndedRoutine is null) return;
        StopRoutine(purchaseEndedRoutine);
        purchaseEndedRoutine = null;
    }

    private IEnumerator purchaseEnded()
    {
        // Real time: the game's clock may be held while the store's sheet was up.
        yield return new WaitForSecondsRealtime(PURCHASE_ENDED_SECONDS);
        IngamePausingTracker.instance?.resetPausingSource();
        // Dropped here because the routine is about to finish, and stopPurchaseEnded must not try
        // to stop a finished one.
        purchaseEndedRoutine = null;
        isPurchasingGood = false;
    }

    // ---- purchases and questions ---------------------------------------------------------------

    public void BuyProductID(string productId)
    {
        if (!IsInitialized())
        {
            Log.Warning("BuyProductID FAIL. Not initialized.");
            return;
        }
        try
        {
            var product = m_StoreController!.products.WithID(productId);
            if (product is { availableToPurchase: true })
            {
                Log.Info(string.Format("Purchasing product asychronously: '{0}'", product.definition.id));
                // Set before the request, so a result that arrives during the call finds the state
                // in place.
                setIsPurchasingGood();
                m_StoreController.InitiatePurchase(product);
            }
            else Log.Warning("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
        }
        catch (Exception e)
        {
            Log.Error("BuyProductID: FAIL. Exception during purchase. " + e);
            // The flag tells whether the failure came after the purchase state was entered; a
            // failed lookup alone has nothing to undo.
            if (isPurchasingGood) resetIsPurchasingGood();
        }
    }

    public void RestorePurchases(Action<bool>? callback)
    {
        if (!IsInitialized())
        {
            Log.Warning("RestorePurchases FAIL. Not initialized.");
            callback?.Invoke(false);
            return;
        }
        var platform = StorePlatform.platform;
        if (platform is RuntimePlatform.IPhonePlayer or RuntimePlatform.OSXPlayer)
        {
            Log.Info("RestorePurchases started ...");
            var apple = m_StoreExtensionProvider!.GetExtension<IAppleExtensions>();
            if (apple is null)
            {
                Log.Warning("RestorePurchases FAIL. The store has no Apple extension.");
                callback?.Invoke(false);
                return;
            }
            // The callback answers for the restore request; the restored purchases themselves are
            // delivered one by one through ProcessPurchase.
            apple.RestoreTransactions(result =>
            {
                callback?.Invoke(true);
                Log.Info("RestorePurchases continuing: " + result + ". If no further messages, no purchases available to restore.");
            });
            return;
        }
        Log.Warning("RestorePurchases FAIL. Not supported on this platform. Current = " + platform);
    }

    /// <summary>
    /// Null stands for a store that is not ready, an empty product list and no owned product alike,
    /// as the list is created only at the first match. Consumables and subscriptions are skipped
    /// even with a receipt.
    /// </summary>
    public List<string>? getPurchasedOneTimeProducts()
    {
        if (!IsInitialized() || m_StoreController!.products.all.Count == 0) return null;
        List<string>? list = null;
        foreach (var p in m_StoreController.products.all)
            if (p.hasReceipt && p.definition.type == ProductType.NonConsumable)
                (list ??= new List<string>()).Add(p.definition.id);
        return list;
    }

    IReadOnlyList<string>? IStoreProducts.getPurchasedOneTimeProducts() => getPurchasedOneTimeProducts();

    /// <summary>
    /// Callers need only a null check: a store that is not ready and a lookup that throws both end
    /// as null.
    /// </summary>
    public Product? getProductWithId(string productId)
    {
        if (!IsInitialized()) return null;
        try
        {
            return m_StoreController!.products.WithID(productId);
        }
        catch (Exception e)
        {
            Log.Warning($"getProductWithId({productId}) failed: {e.Message}");
            return null;
        }
    }

    public string? localizedPriceString(string pid) => getProductWithId(pid)?.metadata.localizedPriceString;

    /// <summary>
    /// The receipt is checked first because the subscription details are read from it. An answer
    /// other than Result.True counts as not subscribed.
    /// </summary>
    public bool IsSubscribedTo(string pid)
    {
        var product = getProductWithId(pid);
        if (product is null || !product.hasReceipt) return false;
        return new SubscriptionManager(product, null).getSubscriptionInfo().isSubscribed() == Result.True;
    }

    /// <summary>
    /// Has no catalogue fallback, so it is false until the store is ready.
    /// </summary>
    public bool isConsumableProduct(string pid) => IsInitialized() && getProductWithId(pid)?.definition.type == ProductType.Consumable;

    public bool isOneTimeProduct(string pid) => isOfKind(pid, ProductType.NonConsumable);

    public bool isSubscriptionProduct(string pid) => isOfKind(pid, ProductType.Subscription);

    private bool isOfKind(string pid, ProductType type)
    {
        // For an unknown id the left side is null, which equals no type, so the answer is false.
        if (IsInitialized()) return getProductWithId(pid)?.definition.type == type;
        // Before the store is ready the catalogue may answer, but only in the editor or where
        // purchases can be faked.
        if (!StorePlatform.isEditor && !IapHelper.canFakePurchase) return false;
        return ProductCatalog.allValidProducts.Any(p => p.id == pid && p.type == type);
    }

    protected override void OnDestroy()
    {
        // The pausing source of an unfinished purchase goes with the scene's tracker; the flag is this component's.
        purchaseEndedRoutine = null;
    }

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    /// <summary>
    /// Puts the static state back to that of a fresh process; the relay can stay, as it holds none
    /// of its own.
    /// </summary>
    internal static void resetForTests()
    {
        instance = null;
        m_StoreController = null;
        m_StoreExtensionProvider = null;
        isGameServiceInitialed = false;
        servicesCompletionThread = 0;
    }

    private sealed class ListenerRelay : IStoreListener
    {
        /// <summary>
        /// Looked up on each call, not stored, so the forwarding follows instance from scene to
        /// scene.
        /// </summary>
        private static StoreInAppsIntegration target => instance ?? throw new InvalidOperationException("No store integration has started.");

        public void OnInitialized(IStoreController controller, IExtensionProvider extensions) => target.OnInitialized(controller, extensions);

        public void OnInitializeFailed(InitializationFailureReason error) => target.OnInitializeFailed(error);

        public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs args) => target.ProcessPurchase(args);

        public void OnPurchaseFailed(Product product, PurchaseFailureReason failureReason) => target.OnPurchaseFailed(product, failureReason);
    }
}
