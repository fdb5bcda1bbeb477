/*
 * Loads the game scene twice and makes one purchase on the store instance of the second load. The
 * order counts: settings are loaded before the scene, the store is connected before the reload,
 * and the failure listener is registered before the buy. The store, tracker and purchase flag are
 * reached through static members, so state is shared beyond a single scene.
 */
using Pawpath.Engine;
using Pawpath.Platform.Store;
using Quillmar;

/// <summary>The store integration in the real game scene, across a reload of the scene.</summary>
[Collection("Game static state")]
public sealed class StoreSceneTests : GameTestBase
{
    private const float FRAME = 1f / 60f;

    /// <summary>
    /// Waits up to 10 s of real time for queued dispatcher work or a ready store, then steps at
    /// most 10 frames, stopping early once initialized.
    /// </summary>
    private void runUntilConnected()
    {
        Assert.True(SpinWait.SpinUntil(() => engine.Dispatcher.PendingCount > 0 || StoreInAppsIntegration.IsInitialized(), TimeSpan.FromSeconds(10)));
        for (var i = 0; i < 10 && !StoreInAppsIntegration.IsInitialized(); i++) engine.Step(FRAME);
        Assert.True(StoreInAppsIntegration.IsInitialized());
    }

    [Fact]
    public void the_goods_component_starts_the_store_beside_it_and_after_a_reload_results_reach_the_new_scene()
    {
        // With this grant off, the later isPurchasedNoAds check rests on the purchase.
        Assert.True(AppSettings.loadJson("""{ "grantAdRemovalOnFirstStart": false }"""));
        GameScene.register(engine);
        engine.Scenes.LoadSceneNow(GameScene.NAME);
        engine.Step(FRAME);
        runUntilConnected();
        var first = StoreInAppsIntegration.instance!;
        Assert.Same(IapMeta.instance!.iap, first);
        Assert.Same(first.GameObject, IapMeta.instance.GameObject);

        engine.Scenes.LoadSceneNow(GameScene.NAME);
        engine.Advance(0.5f);
        var second = StoreInAppsIntegration.instance!;
        Assert.NotSame(first, second);
        Assert.False(first.IsAlive());
        Assert.True(StoreInAppsIntegration.IsInitialized());

        var failed = new List<string>();
        EventManager.AddListener(new Recorder(failed.Add));
        second.BuyProductID("brimlow.removead");
        var tracker = IngamePausingTracker.instance!;
        Assert.Equal(IngamePausingSource.Iap, tracker.pausingSource);
        // The pause source is read before this confirmation, while the purchase is still open.
        StoreSheet.current!.buy();
        Assert.True(IapHelper.isPurchasedNoAds);
        Assert.Empty(failed);
        engine.Advance(0.5f);
        Assert.Equal(IngamePausingSource.None, tracker.pausingSource);
        Assert.False(second.isPurchasingGood);
    }

    private sealed class Recorder(Action<string> onFailed) : EventListener<PurchaseFailedEvent>
    {
        public void OnEvent(PurchaseFailedEvent e) => onFailed(e.pid);
    }
}
