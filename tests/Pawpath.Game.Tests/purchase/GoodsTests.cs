/*
 * Checks how a purchase is described, stored, priced and remembered, from the packed good up to
 * the checkout panel. A test typically calls IapHelper and then reads the result back from the
 * persistent preferences, from the commodity the panel shows, or from the inherited lists that
 * record raised events. IapHelper, the preferences, the product catalogue and the panel are static
 * state shared between tests, which is why the class sits in a collection. The two nested stores
 * stand in for the platform store, one answering only prices and the other only subscriptions.
 */
using System.Globalization;
using Pawpath.Engine;
using Quillmar;

/// <summary>Goods and entitlements: the packed good, the stored entitlements, buying and the charge answers.</summary>
[Collection("Game static state")]
public sealed class GoodsTests : ShopTestBase
{
    /// <summary>
    /// The packed int is decimal: the kind in the lowest two digits, the index in the next two, the
    /// enum type index above them. Boosters is 2, so type 3 and index 7 give 3 * 10000 + 7 * 100 +
    /// 2 = 30702. An index of 99 is the largest that fits its two digits.
    /// </summary>
    [Theory]
    [InlineData(GoodKind.Boosters, 3, 7, 30702)]
    [InlineData(GoodKind.None, 0, 0, 0)]
    [InlineData(GoodKind.SubVip, 0, 99, 9904)]
    [InlineData(GoodKind.AdFree, 12, 0, 120003)]
    public void a_good_packs_into_one_int_and_back(GoodKind kind, int enumTypeIndex, int index, int packed)
    {
        Assert.Equal(packed, new GoodCache(kind, enumTypeIndex, index).serialize());
        var back = new GoodCache().deserialize(packed);
        Assert.Equal((kind, enumTypeIndex, index), (back.goodKind, back.enumTypeIndex, back.index));
    }

    /// <summary>
    /// The settings are left alone here, so the grant on first start is on by default. The stored
    /// key is "purchased_onetime" followed directly by the product id.
    /// </summary>
    [Fact]
    public void the_first_start_of_an_installation_stores_ad_removal_and_is_ad_free_without_vip()
    {
        Assert.False(IapHelper.isAdFree);
        IapHelper.init();
        Assert.True(PersistentPrefs.GetBool("purchased_onetimebrimlow.removead"));
        // init has to save the grant itself; an unsaved one would be lost if the game were killed
        // right after its first start.
        Assert.False(Preferences.Persistent.HasUnsavedChanges);
        Assert.True(IapHelper.isPurchasedNoAds);
        Assert.True(IapHelper.isAdFree);
        Assert.False(IapHelper.isPurchasedVipPack);
    }

    [Fact]
    public void without_the_first_start_grant_an_empty_store_is_not_ad_free()
    {
        Assert.True(AppSettings.loadJson("""{ "grantAdRemovalOnFirstStart": false }"""));
        IapHelper.init();
        Assert.False(IapHelper.isAdFree);
        // HasKey rather than GetBool: the entitlement must not be written at all, not even as
        // false.
        Assert.False(PersistentPrefs.HasKey("purchased_onetimebrimlow.removead"));
    }

    /// <summary>
    /// Three calls give two events: the first turns VIP on, the second repeats it and stays silent,
    /// the third turns it off. Listeners can therefore treat an event as a real change.
    /// </summary>
    [Fact]
    public void the_same_subscription_state_twice_raises_the_change_once()
    {
        IapHelper.setPurchasedSubscription("brimlow.subvip", true);
        Assert.True(IapHelper.isPurchasedVipPack);
        IapHelper.setPurchasedSubscription("brimlow.subvip", true);
        Assert.Equal(new[] { "brimlow.subvip" }, subscriptionChanges);
        IapHelper.setPurchasedSubscription("brimlow.subvip", false);
        Assert.False(IapHelper.isPurchasedVipPack);
        Assert.Equal(2, subscriptionChanges.Count);
        Assert.False(Preferences.Persistent.HasUnsavedChanges);
    }

    [Fact]
    public void buying_a_pack_stores_the_good_and_opens_the_checkout_with_the_pack_price()
    {
        IapHelper.buyProduct("brimlow.p3", GoodKind.Boosters);

        // 2 is the packed form of Boosters with both indexes at zero; which pack was bought is not
        // in it, only in the commodity and the pending order.
        Assert.Equal(2, PersistentPrefs.GetInt("purchasing_good"));
        Assert.Equal(GoodKind.Boosters, IapHelper.getCachedPurchasingGood().goodKind);
        Assert.True(DepositInfoUI.Instance!.isShown);
        var c = shownCommodity;
        // The Epic pack is the third of the pack table: its charge id is 3.
        Assert.Equal((20.0, 3, 100, "brimlow.p3"), (c.amount, c.id, c.posision, c.productId));
        Assert.Equal(new Dictionary<string, double> { ["2"] = 0 }, c.extra_items);
        Assert.Equal((0, 0, (int?)null), (c.type, c.extra_recommend, c.first_buy));
        Assert.Contains("$20", textsOnScreen());
    }

    [Fact]
    public void ad_removal_is_charged_at_its_catalogue_price_and_an_unknown_product_opens_nothing()
    {
        IapHelper.buyProduct("brimlow.removead", GoodKind.AdFree);
        Assert.Equal(2.99, shownCommodity.amount, 6);
        Assert.Equal(3, PersistentPrefs.GetInt("purchasing_good"));
        // Closed first, so that a panel found open below could only have been opened by the
        // unknown product. Closing does not drop the pending order, as the last assertion shows.
        DepositInfoUI.Instance!.ClosePanel();

        IapHelper.buyProduct("brimlow.nothing", GoodKind.Boosters);
        Assert.False(DepositInfoUI.Instance.isShown);
        // Still AdFree (3), not Boosters (2): the unknown product is turned away before the cached
        // good or the pending order is overwritten.
        Assert.Equal(3, PersistentPrefs.GetInt("purchasing_good"));
        Assert.Equal("brimlow.removead", IapHelper.pendingOrder!.pid);
    }

    [Fact]
    public void a_failed_charge_raises_the_failure_with_the_product_and_grants_nothing()
    {
        startGoods();
        var before = counts();
        IapHelper.buyProduct("brimlow.p2", GoodKind.Boosters);
        FunctionDefine.OnChargeFailed(shownCommodity, 7, "declined", false);
        Assert.Equal(new[] { "brimlow.p2" }, failures);
        Assert.Empty(successes);
        Assert.Equal(before, counts());
    }

    /// <summary>
    /// Answers the price question alone; the subscription and purchase answers stay negative so
    /// that they cannot affect the text.
    /// </summary>
    private sealed class FakeStore(string? price) : IStoreProducts
    {
        public string? localizedPriceString(string pid) => price;
        public bool IsSubscribedTo(string pid) => false;
        public bool isOneTimeProduct(string pid) => false;
        public bool isSubscriptionProduct(string pid) => false;
        public IReadOnlyList<string>? getPurchasedOneTimeProducts() => null;
    }

    /// <summary>
    /// An empty store price counts as none and falls through to the catalogue. Catalogue prices
    /// keep the dollar sign, the comma for thousands and two decimals under German and French
    /// cultures too: 1234.5 becomes $1,234.50, not 1.234,50.
    /// </summary>
    [Theory]
    // store's localized price (null: no store), culture, product, text written
    [InlineData("4,99 €", "de-DE", "brimlow.removead", "4,99 €")]
    [InlineData("", "de-DE", "brimlow.removead", "$2.99")]
    [InlineData(null, "de-DE", "brimlow.big", "$1,234.50")]
    [InlineData(null, "fr-FR", "brimlow.p7", "$500.00")]
    [InlineData(null, "en-US", "brimlow.unknown", "Buy")]
    public void the_price_text_takes_the_store_price_then_the_catalogue_price_then_buy(string? storePrice, string culture, string pid, string expected)
    {
        // One entry has no id on purpose. brimlow.p7 comes after it and must still be found, so an
        // incomplete entry may not end the reading of the list.
        Pawpath.Platform.Store.ProductCatalog.useForTests("""
            { "products": [
              { "id": "brimlow.removead", "type": "NonConsumable", "googlePrice": 2.99 },
              { "id": "brimlow.big", "type": "Consumable", "googlePrice": 1234.5 },
              { "type": "Consumable", "googlePrice": 9 },
              { "id": "brimlow.p7", "type": "Consumable", "googlePrice": 500 }
            ] }
            """);
        if (storePrice is not null) IapHelper.store = new FakeStore(storePrice);
        var text = new GameObject("Price").AddComponent<Text>();
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            IapHelper.setTextLocalizedPrice(pid, text);
        }
        finally
        {
            // Restored even when the call throws, or later tests on this thread would format
            // numbers in the wrong culture.
            CultureInfo.CurrentCulture = saved;
        }
        Assert.Equal(expected, text.Content);
    }

    /// <summary>
    /// The total of 9 is seven packs plus ad removal and VIP, so a product added to the catalogue
    /// alone fails here. The pack table and the catalogue hold their prices separately, and the
    /// loop keeps them equal.
    /// </summary>
    [Fact]
    public void the_shipped_catalogue_holds_the_seven_packs_ad_removal_and_vip_with_their_kinds()
    {
        var items = Pawpath.Platform.Store.ProductCatalog.allValidProducts;
        Assert.Equal(9, items.Count);
        foreach (var pack in BoosterHelper.listBoosterPack)
        {
            var item = Pawpath.Platform.Store.ProductCatalog.find(pack.pid)!;
            Assert.Equal(Pawpath.Platform.Store.ProductType.Consumable, item.type);
            Assert.Equal((decimal)pack.price, item.googlePrice);
        }
        Assert.Equal(Pawpath.Platform.Store.ProductType.NonConsumable, Pawpath.Platform.Store.ProductCatalog.find("brimlow.removead")!.type);
        Assert.Equal(Pawpath.Platform.Store.ProductType.Subscription, Pawpath.Platform.Store.ProductCatalog.find("brimlow.subvip")!.type);
    }

    private sealed class SubscribedStore : IStoreProducts
    {
        /// <summary>
        /// Changed by the test between two polls, to play a subscription that lapses while the game
        /// runs.
        /// </summary>
        public bool subscribed;
        public string? localizedPriceString(string pid) => null;
        public bool IsSubscribedTo(string pid) => subscribed;
        public bool isOneTimeProduct(string pid) => false;
        public bool isSubscriptionProduct(string pid) => false;
        public IReadOnlyList<string>? getPurchasedOneTimeProducts() => null;
    }

    /// <summary>
    /// The clock is stepped to either side of each poll: nothing at 299.5 s, VIP at 300.5 s, still
    /// VIP at 598.5 s although the store has said no since 300.5 s, and gone at 600.5 s. A lapse is
    /// thus noticed only at the next poll.
    /// </summary>
    [Fact]
    public void the_vip_loop_first_asks_the_store_after_300_seconds_and_then_every_300()
    {
        var store = new SubscribedStore { subscribed = true };
        IapHelper.store = store;
        var host = new GameObject("Host").AddComponent<RoutineHost>();
        host.StartRoutine(IapHelper.checkVipSubscriptionLoop());
        engine.Advance(299.5f);
        Assert.False(IapHelper.isPurchasedVipPack);
        engine.Advance(1f);
        Assert.True(IapHelper.isPurchasedVipPack);
        store.subscribed = false;
        engine.Advance(298f);
        Assert.True(IapHelper.isPurchasedVipPack);
        engine.Advance(2f);
        Assert.False(IapHelper.isPurchasedVipPack);
        Assert.Equal(2, subscriptionChanges.Count);
    }

    /// <summary>
    /// Adds nothing to Component; it only gives the test something to start the routine on.
    /// </summary>
    private sealed class RoutineHost : Component
    {
    }
}
