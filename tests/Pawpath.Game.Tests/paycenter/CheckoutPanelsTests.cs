/*
 * Buys packs by tapping through the shop, the checkout, the card form and the web view, and checks
 * which of them is visible after each step. Payments run against the sandbox pay center shared by
 * the class, while a scripted web view stands in for the browser window. buySaga opens the shop
 * and taps one pack, layersOnScreen reports the visible panel, and the Recorder collects purchase
 * events in successes. Panels cover one another instead of being destroyed, so closing one has to
 * uncover the one beneath.
 */
using NetWork;
using NetWorkPayC;
using Pawpath.Engine;
using Pawpath.Platform.WebView;
using Quillmar;

/// <summary>
/// Buying from the shop against the real sandbox pay center, with the scripted web view: one panel on screen at a
/// time, each going back to the one it was opened over, the pack named on the checkout and in the thanks.
/// </summary>
[Collection("Game static state")]
public sealed class CheckoutPanelsTests : CheckoutTestBase, IClassFixture<SandboxFixture>
{
    private const string SAGA_CONTENTS = "2 Rocket, 10 Shuffle, 20 Hint, 20 Timer";
    private readonly SandboxFixture sandbox;
    /// <summary>
    /// The factory appends each web view it makes, so page, the last entry, is the newest one.
    /// Reading page before a checkout page has opened throws.
    /// </summary>
    private readonly List<ScriptedWebView> views = new();
    private readonly List<string> successes = new();

    public CheckoutPanelsTests(SandboxFixture sandbox)
    {
        this.sandbox = sandbox;
        // The sandbox outlives a single test, so faults set by an earlier one are cleared before
        // anything is sent.
        sandbox.host.Faults.ClearAll();
        CheckoutWebViewPlatform.factoryOverride = () =>
        {
            var v = new ScriptedWebView();
            views.Add(v);
            return v;
        };
        startCheckout(sandbox.host.BaseUrl, sandbox.host.AppKey, sandbox.host.AppSecret);
        BoosterHelper.init();
        EventManager.AddListener(new Recorder(e => successes.Add(e.pid)));
        new GameObject("Goods").AddComponent<IapMeta>();
        engine.Step(FRAME);
    }

    private sealed class Recorder(Action<PurchaseSuccessEvent> onEvent) : EventListener<PurchaseSuccessEvent>
    {
        public void OnEvent(PurchaseSuccessEvent e) => onEvent(e);
    }

    /// <summary>
    /// Found through the canvas cache, so the shop must have been shown once before this is read.
    /// </summary>
    private PopupShopIap shop => canvas.GOCache[nameof(PopupShopIap)].GetComponent<PopupShopIap>()!;
    private CreditCardUI form => CreditCardUI.Instance!;
    private CheckoutWebViewCanvas view => CheckoutWebViewCanvas.Instance!;
    private ScriptedWebView page => views[^1];

    /// <summary>Which of the shop, the checkout, the card form and the web view's note the player can see.</summary>
    private string[] layersOnScreen()
    {
        var layers = new (string name, GameObject go)[]
        {
            ("shop", shop.GameObject), ("checkout", panel.GameObject), ("card", form.GameObject), ("webview", view.GameObject),
        };
        // A covered panel can still be active in the hierarchy, so being active is not enough: it
        // must also not be covered.
        return layers.Where(l => l.go.ActiveInHierarchy && !CheckoutPanels.isCovered(l.go)).Select(l => l.name).ToArray();
    }

    private void buySaga()
    {
        CanvasGlobal.showPopupShopIap();
        settle();
        // The row is picked by product id and not by position. Rows without a booster pack yield
        // null and are passed over.
        var saga = shop.layout!.Children.First(r => r.GetComponent<ILvShopBoosterPack>()?.boosterPack?.pid == "brimlow.p2");
        tap(saga.Find("Buy/ButtonBuy")!);
        settle();
    }

    /// <summary>
    /// Counts come in the order of listBoosterInfo. The paid test adds 2, 10, 20 and 20 to them by
    /// position, so that order has to stay Rocket, Shuffle, Hint, Timer.
    /// </summary>
    private int[] counts() => BoosterHelper.listBoosterInfo.Select(i => BoosterHelper.getBoosterCount(i.type)).ToArray();

    [Fact]
    public void the_checkout_stands_alone_over_the_shop_names_the_pack_and_closing_it_brings_the_shop_back()
    {
        buySaga();
        Assert.Equal(new[] { "checkout" }, layersOnScreen());
        var texts = textsOnScreen();
        Assert.Contains("Saga Pack", texts);
        Assert.Contains(SAGA_CONTENTS, texts);
        Assert.Contains("$10", texts);
        Assert.DoesNotContain("Shop", texts);
        // The hidden shop takes no taps: one at the Buy button's place meets the checkout's dim layer.
        Assert.False(InputSystem.IsInteractable(shop.GameObject));

        tap(panel.closeBtn!.GameObject);
        settle();
        Assert.Equal(new[] { "shop" }, layersOnScreen());
        Assert.Contains("Shop", textsOnScreen());
        Assert.True(InputSystem.IsInteractable(shop.GameObject));
    }

    [Fact]
    public void the_card_form_replaces_the_checkout_and_its_close_steps_back_to_the_checkout_then_the_shop()
    {
        buySaga();
        tap(panel.OnCredit!.GameObject);
        settle();
        Assert.Equal(new[] { "card" }, layersOnScreen());
        Assert.DoesNotContain("Total to pay", textsOnScreen());

        // Each back press closes one layer: the first returns from the card to the checkout, the
        // second from the checkout to the shop.
        pressBack();
        settle();
        Assert.Equal(new[] { "checkout" }, layersOnScreen());
        pressBack();
        settle();
        Assert.Equal(new[] { "shop" }, layersOnScreen());
    }

    [Fact]
    public void the_web_views_note_replaces_the_checkout_and_closing_the_window_unpaid_brings_the_checkout_back()
    {
        buySaga();
        tap(panel.OnPaypal!.GameObject);
        deliverNetwork();
        Assert.True(view.isShown);
        Assert.Equal(new[] { "webview" }, layersOnScreen());
        var texts = textsOnScreen();
        // The note's body wraps: its words are drawn line by line.
        Assert.Contains("Complete the payment", string.Join(" ", texts));
        Assert.DoesNotContain("Total to pay", texts);

        // Nothing was paid in the sandbox, so the query sent by closing finds an unpaid order and
        // the checkout returns with the same pack.
        Assert.True(page.playerCloses());
        deliverNetwork();
        settle();
        Assert.Equal(new[] { "checkout" }, layersOnScreen());
        Assert.Contains("Saga Pack", textsOnScreen());
        Assert.Empty(successes);
    }

    [Fact]
    public void a_paid_pack_is_granted_once_and_the_thanks_over_the_shop_says_what_was_added()
    {
        var before = counts();
        buySaga();
        tap(panel.OnPaypal!.GameObject);
        deliverNetwork();
        var orderNo = view.webViewParams!.order_no!;
        // The order is paid in the sandbox before the return address is visited. The address
        // merely prompts the query; the order's status there decides whether the pack is granted.
        sandbox.press(page.loaded[0], "pay");
        page.visit(sandbox.host.BaseUrl + "/sandbox/return/paid?order_no=" + Uri.EscapeDataString(orderNo));
        // The page address is checked about once a second, so slightly more than a second of
        // frames guarantees one check.
        for (var t = 0f; t < 1.05f; t += FRAME) engine.Step(FRAME);
        deliverNetwork();
        settle();

        Assert.Equal(new[] { "brimlow.p2" }, successes);
        Assert.Equal(before.Zip(new[] { 2, 10, 20, 20 }, (a, b) => a + b), counts());
        Assert.Equal(new[] { "shop" }, layersOnScreen());
        var dialog = canvas.GOCache[CanvasGlobal.ID_DIALOG_ONE_BUTTON].GetComponent<Dialog>()!;
        Assert.True(dialog.GameObject.ActiveSelf);
        Assert.Equal("Thanks for your purchase.\n\n+2 Rocket, +10 Shuffle, +20 Hint, +20 Timer", dialog.textContent!.Content);

        // The same success told again grants nothing more.
        FunctionDefine.OnChargeSucc(panel.commodity!, orderNo);
        settle();
        // The repeated call uses the same order number, so neither a second event nor a second set
        // of boosters may follow.
        Assert.Single(successes);
        Assert.Equal(before.Zip(new[] { 2, 10, 20, 20 }, (a, b) => a + b), counts());
    }

    /// <summary>
    /// Remove Ads describes its contents in a sentence, where the packs list amounts.
    /// </summary>
    [Theory]
    [InlineData("brimlow.p1", "Fairy Pack", "1 Rocket, 5 Shuffle, 10 Hint, 10 Timer")]
    [InlineData("brimlow.p4", "Legend Pack", "10 Rocket, 60 Shuffle, 100 Hint, 100 Timer")]
    [InlineData("brimlow.removead", "Remove Ads", "No more interstitial ads, plus a Fairy Pack")]
    public void the_checkout_names_each_good_and_what_it_holds(string pid, string name, string contents)
    {
        DepositInfoUI.Show(commodity(1, pid));
        settle();
        Assert.Equal((name, contents), (panel.text_good_name!.Content, panel.text_good_contents!.Content));
        // The fields can hold the right text without it being drawn, so the texts on screen are
        // checked as well.
        var texts = textsOnScreen();
        Assert.Contains(name, texts);
        Assert.Contains(contents, texts);
    }
}
