using NetWork;
using NetWorkPayC;
using Pawpath.Platform.WebView;
using Quillmar;

/// <summary>
/// The checkout's browser started while the shop is open: on the shop's open, handed to a Buy, and closed with the
/// shop when no checkout took it. The browser here is the scripted web view.
/// </summary>
[Collection("Game static state")]
public sealed class CheckoutPrewarmTests : InGamePopupTestBase
{
    private readonly List<ScriptedWebView> started = new();

    public CheckoutPrewarmTests()
    {
        _ = rig;
        PayCenterServices.create();
        engine.Step(FRAME);
        CheckoutPrewarm.launcher = _ =>
        {
            var view = new ScriptedWebView();
            started.Add(view);
            return view;
        };
    }

    private PopupShopIap openShop()
    {
        var shop = CanvasGlobal.showPopupShopIap()!;
        engine.Step(FRAME);
        return shop;
    }

    private void closeShop(PopupShopIap shop)
    {
        shop.Close();
        engine.Advance(Popup.ANIMATED_CLOSE_DURATION + 2 * FRAME);
    }

    private static ChargeMallResponse.Commodity saga() => new()
    {
        id = 100,
        amount = 10,
        extra_items = new Dictionary<string, double> { ["2"] = 0 },
        posision = 100,
        productId = "brimlow.p2",
    };

    [Fact]
    public void opening_the_shop_starts_the_browser_and_closing_it_with_no_checkout_closes_that_browser()
    {
        var shop = openShop();
        var waiting = Assert.Single(started);
        Assert.Same(waiting, CheckoutPrewarm.Waiting);
        Assert.False(waiting.disposed);
        Assert.Empty(waiting.loaded);

        closeShop(shop);
        Assert.True(waiting.disposed);
        Assert.Null(CheckoutWebViewPlatform.create(new Pawpath.Engine.MainThreadDispatcher()));

        // Open again: a new one, since the last was closed.
        closeShop(openShop());
        Assert.Equal(2, started.Count);
        Assert.All(started, v => Assert.True(v.disposed));
    }

    [Fact]
    public void a_buy_while_the_shop_is_open_loads_its_page_in_the_waiting_browser_which_the_shops_close_leaves_to_the_checkout()
    {
        // The canvas makes its view the game's way; in the system mode no machine browser could start instead.
        CheckoutWebViewPlatform.factoryOverride = null;
        CheckoutWebViewPlatform.mode = CheckoutWebViewPlatform.MODE_SYSTEM;
        var shop = openShop();
        var waiting = Assert.Single(started);

        const string url = "http://127.0.0.1:9/sandbox/paypal/77";
        CheckoutWebViewCanvas.Show(saga(), new CheckoutWebViewParams { order_no = "77", url = url });
        engine.Step(FRAME);
        Assert.Same(waiting, CheckoutWebViewCanvas.Instance!.webView);
        Assert.Equal([url], waiting.loaded);
        Assert.Null(CheckoutPrewarm.Waiting);
        Assert.Empty(openedLinks);

        closeShop(shop);
        Assert.False(waiting.disposed);
        // Back in the shop while the checkout still has its window: no second browser on the same profile.
        shop = openShop();
        Assert.Single(started);

        CheckoutWebViewCanvas.Dismiss();
        Assert.True(waiting.disposed);
        closeShop(shop);
    }

    [Fact]
    public void a_waiting_browser_that_died_is_not_handed_to_a_buy()
    {
        CheckoutWebViewPlatform.factoryOverride = null;
        CheckoutWebViewPlatform.mode = CheckoutWebViewPlatform.MODE_SYSTEM;
        var shop = openShop();
        Assert.Single(started).failToStart();

        CheckoutWebViewCanvas.Show(saga(), new CheckoutWebViewParams { order_no = "78", url = "http://127.0.0.1:9/sandbox/paypal/78" });
        engine.Step(FRAME);
        Assert.Null(CheckoutWebViewCanvas.Instance!.webView);
        Assert.True(started[0].disposed);
        // The page went to the system browser instead.
        Assert.Equal(["http://127.0.0.1:9/sandbox/paypal/78"], openedLinks);
        CheckoutWebViewCanvas.Dismiss();
        closeShop(shop);
    }

    [Fact]
    public void without_a_desktop_window_the_shop_starts_no_browser()
    {
        CheckoutWebViewPlatform.factoryOverride = null;
        CheckoutPrewarm.resetForTests();
        var shop = openShop();
        Assert.Null(CheckoutPrewarm.Waiting);
        closeShop(shop);
    }
}
