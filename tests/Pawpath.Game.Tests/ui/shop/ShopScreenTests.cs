/*
 * Tests the shop popup from its list of rows through a purchase to the thank-you dialog. A typical
 * test sets its flags, calls startGoods, opens the shop with openShop and reads the rows from the
 * popup's layout. Purchases are finished by hand: buying leaves the pending goods in
 * shownCommodity, and passing that to FunctionDefine.OnChargeSucc plays the success callback. A
 * settle follows, so that grants, dialog and rows are up to date before they are checked.
 */
using System.Numerics;
using Pawpath.Engine;
using Quillmar;

/// <summary>The shop popup, its rows and their thanks, on the headless engine with the goods component running.</summary>
[Collection("Game static state")]
public sealed class ShopScreenTests : ShopTestBase
{
    /// <summary>
    /// Settles before returning, so the rows can be read at once. The null-forgiving mark checks
    /// nothing: a popup that did not open shows up only as a null reference at its first use.
    /// </summary>
    private PopupShopIap openShop()
    {
        var shop = CanvasGlobal.showPopupShopIap()!;
        settle();
        return shop;
    }

    /// <summary>
    /// Keeps layout order and counts active children only, so a row that has been switched off
    /// drops out of the result.
    /// </summary>
    private static List<GameObject> rows(PopupShopIap shop) => shop.layout!.Children.Where(c => c.ActiveSelf).ToList();

    /// <summary>
    /// Null when the dialog was never created, and also when the cached object is dead or hidden,
    /// so one null check covers "no dialog on screen".
    /// </summary>
    private Dialog? shownDialog =>
        canvas.GOCache.TryGetValue(CanvasGlobal.ID_DIALOG_ONE_BUTTON, out var go) && go.IsAlive() && go.ActiveSelf ? go.GetComponent<Dialog>() : null;

    /// <summary>
    /// A running count over the recorded pulses, so compare it before and after an action instead
    /// of expecting a fixed number.
    /// </summary>
    private int heavyPulses => Haptics.recentPulses.Count(p => p.type == HapticType.HeavyImpact);

    [Fact]
    public void an_ad_free_player_sees_the_seven_packs_in_table_order_and_no_ad_removal_row()
    {
        startGoods();
        Assert.True(IapHelper.isAdFree);
        var shop = openShop();
        var list = rows(shop);
        Assert.Equal(7, list.Count);
        // Compared with the table itself, so order matters as well as content. The count of seven
        // above must change when a pack is added to the table.
        Assert.Equal(BoosterHelper.listBoosterPack.Select(p => p.pid), list.Select(r => r.GetComponent<ILvShopBoosterPack>()!.boosterPack!.pid));
        Assert.Empty(shop.GameObject.GetComponentsInChildren<ILvShopAdFree>());
    }

    [Fact]
    public void a_player_with_ads_sees_the_ad_removal_row_first_with_its_catalogue_price()
    {
        // Must be cleared before startGoods, or the player starts ad-free and the extra row is
        // missing. With it cleared, the list holds one ad row and seven packs, eight in all.
        IapHelper.grantAdRemovalOnFirstStart = false;
        startGoods();
        var shop = openShop();
        var list = rows(shop);
        Assert.Equal(8, list.Count);
        var adFree = list[0].GetComponent<ILvShopAdFree>()!;
        Assert.Equal("$2.99", adFree.textAdFreePackPrice!.Content);
        Assert.Equal("brimlow.p1", list[1].GetComponent<ILvShopBoosterPack>()!.boosterPack!.pid);
    }

    [Fact]
    public void the_fairy_row_shows_its_name_its_four_amounts_in_their_cells_and_five_dollars()
    {
        startGoods();
        var row = rows(openShop())[0].GetComponent<ILvShopBoosterPack>()!;
        Assert.Equal("Fairy Pack", row.textPackName!.Content);
        // ToDictionary throws on a repeated key, so two cells for the same booster fail the test;
        // the order of the cells does not matter.
        var cells = row.listUiBooster.ToDictionary(u => u.boosterType, u => u.textAmount!.Content);
        Assert.Equal(new Dictionary<BoosterType, string>
        {
            [BoosterType.Rocket] = "1", [BoosterType.Shuffle] = "5", [BoosterType.Hint] = "10", [BoosterType.Timer] = "10",
        }, cells);
        Assert.Equal("$5", row.textPrice!.Content);
        Assert.Contains("Fairy Pack", textsOnScreen());
    }

    [Fact]
    public void the_price_of_a_row_is_written_in_its_shortest_form()
    {
        // The row comes straight from its template, with no shop open, so the text depends on
        // setData alone. Here 0.99 keeps its two decimals, while the Fairy Pack's whole price is
        // written "$5".
        var row = ShopTemplates.templateItemBooster.Instantiate(null).GetComponent<ILvShopBoosterPack>()!;
        row.setData(new BoosterPack("brimlow.x", "Test", 0.99f, BoosterHelper.listBoosterPack[0].listBoosterAmount));
        Assert.Equal("$0.99", row.textPrice!.Content);
    }

    [Fact]
    public void buying_the_saga_pack_in_the_open_shop_grants_it_once_vibrates_and_thanks_once()
    {
        startGoods();
        var shop = openShop();
        var before = counts();
        var saga = rows(shop)[1];
        tap(saga.Find("Buy/ButtonBuy")!);
        Assert.True(DepositInfoUI.Instance!.isShown);
        Assert.Equal(("brimlow.p2", 10.0), (shownCommodity.productId, shownCommodity.amount));
        // Read after the tap, so that a pulse from the tap itself would not be counted as the
        // purchase's.
        var pulses = heavyPulses;

        FunctionDefine.OnChargeSucc(shownCommodity);
        settle();

        // Zip adds the pack's amounts to the earlier counts position by position: Rocket, Shuffle,
        // Hint, Timer. A second grant would add 4 Rockets instead of 2 and fail.
        Assert.Equal(before.Zip(new[] { 2, 10, 20, 20 }, (a, b) => a + b), counts());
        Assert.Equal(pulses + 1, heavyPulses);
        var dialog = shownDialog!;
        Assert.Equal(("Thank you!", "Thanks for your purchase.\n\n+2 Rocket, +10 Shuffle, +20 Hint, +20 Timer", "Ok"),
            (dialog.textTitle!.Content, dialog.textContent!.Content, dialog.textButtonLeft!.Content));
        Assert.Single(textsOnScreen(), t => t == "Thank you!");
    }

    [Fact]
    public void a_success_while_the_shop_is_closed_grants_the_pack_without_a_dialog()
    {
        startGoods();
        var shop = openShop();
        shop.Close();
        settle();
        var before = counts();
        // With the popup closed there is no row to tap, so the purchase is started directly. The
        // grant must not depend on the shop being open; only the dialog does.
        IapHelper.buyProduct("brimlow.p2", GoodKind.Boosters);
        FunctionDefine.OnChargeSucc(shownCommodity);
        settle();
        Assert.Equal(before.Zip(new[] { 2, 10, 20, 20 }, (a, b) => a + b), counts());
        Assert.Null(shownDialog);
    }

    [Fact]
    public void buying_ad_removal_adds_the_fairy_bonus_thanks_with_the_styled_text_and_drops_the_row_when_the_dialog_closes()
    {
        IapHelper.grantAdRemovalOnFirstStart = false;
        InitScript.ensureServices().fakeIapPurchase = true;
        startGoods();
        var shop = openShop();
        var adRow = rows(shop)[0];
        var before = counts();
        tap(adRow.Find("Buy/ButtonBuy")!);
        Assert.Equal("brimlow.removead", shownCommodity.productId);

        FunctionDefine.OnChargeSucc(shownCommodity);
        settle();

        Assert.True(IapHelper.isAdFree);
        // The bonus equals one Fairy Pack: 1 Rocket, 5 Shuffle, 10 Hint and 10 Timer.
        Assert.Equal(before.Zip(new[] { 1, 5, 10, 10 }, (a, b) => a + b), counts());
        var dialog = shownDialog!;
        Assert.Equal("Thanks for your purchase!\n\n<size=42><color=#96319F>- All Interstitial Ads are removed\n- Fairy Pack Bonus has been added</color></size> ",
            dialog.textContent!.Content);
        // The row stays in place while the dialog is up and goes only once the back press has
        // closed it, so it is checked on both sides of that press.
        Assert.True(adRow.ActiveSelf);
        pressBack();
        settle();
        Assert.False(adRow.ActiveSelf);
        Assert.Equal(7, rows(shop).Count);
    }

    [Fact]
    public void the_rows_are_built_once_per_popup_object()
    {
        startGoods();
        var shop = openShop();
        // Keeps the popup object alive through Close, so the second openShop can return the same
        // one. The check below counts the layout's children directly, so rows built again would
        // show up even if hidden.
        shop.destroyOnHide = false;
        shop.Close();
        settle();
        Assert.Same(shop, openShop());
        Assert.Equal(7, shop.layout!.Children.Count);
    }

    [Fact]
    public void the_list_is_longer_than_its_window_and_the_mouse_wheel_scrolls_it()
    {
        startGoods();
        var shop = openShop();
        var scroll = shop.GameObject.GetComponentsInChildren<ScrollView>().Single();
        Assert.True(scroll.ScrollRange.Y > 300, $"range {scroll.ScrollRange.Y}");
        var last = rows(shop)[^1];
        // Noted before scrolling, to show that the content really moves and not just the offset.
        // The pointer is placed over the list first, since the wheel acts where the pointer is.
        var lastY = last.LocalToWorld(Vector2.Zero).Y;
        var screen = engine.Viewport.ToScreen(scroll.GameObject.LocalToWorld(Vector2.Zero));
        backend.Input.MoveTo(screen);
        backend.Input.Scroll(-5);
        engine.Step(FRAME);
        settle();
        Assert.True(scroll.Offset.Y > 0);
        Assert.True(last.LocalToWorld(Vector2.Zero).Y > lastY);
    }
}
