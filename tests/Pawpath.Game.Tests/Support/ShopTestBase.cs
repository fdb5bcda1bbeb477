/*
 * Starts a checkout against a local port, initialises the booster stock and records the product
 * ids of purchase and subscription events in three lists. The listeners are added in the
 * constructor, before a test body runs, so a test can buy something and then read what was raised.
 * The goods component is left to the test, which calls startGoods when it needs one.
 */
using NetWork;
using Quillmar;
using Pawpath.Engine;

/// <summary>The checkout objects (pay center address that nobody answers), the booster stock and the goods component.</summary>
public abstract class ShopTestBase : CheckoutTestBase
{
    protected readonly List<string> successes = new();
    protected readonly List<string> failures = new();
    protected readonly List<string> subscriptionChanges = new();

    protected ShopTestBase()
    {
        startCheckout("http://127.0.0.1:" + CapturingPayCenter.freePort());
        BoosterHelper.init();
        EventManager.AddListener(new Recorder<PurchaseSuccessEvent>(e => successes.Add(e.pid)));
        EventManager.AddListener(new Recorder<PurchaseFailedEvent>(e => failures.Add(e.pid)));
        EventManager.AddListener(new Recorder<SubscriptionChangedEvent>(e => subscriptionChanges.Add(e.pid)));
    }

    protected IapMeta startGoods()
    {
        var meta = new GameObject("Goods").AddComponent<IapMeta>();
        engine.Step(FRAME);
        Assert.Same(meta, IapMeta.instance);
        return meta;
    }

    /// <summary>
    /// The order follows listBoosterInfo, so snapshots from before and after a purchase can be
    /// compared index by index.
    /// </summary>
    protected static int[] counts() =>
        BoosterHelper.listBoosterInfo.Select(i => BoosterHelper.getBoosterCount(i.type)).ToArray();

    /// <summary>The commodity the checkout was opened with by the last buy.</summary>
    protected ChargeMallResponse.Commodity shownCommodity => DepositInfoUI.Instance!.commodity!;

    protected sealed class Recorder<T>(Action<T> onEvent) : EventListener<T>
    {
        public void OnEvent(T newEvent) => onEvent(newEvent);
    }
}
