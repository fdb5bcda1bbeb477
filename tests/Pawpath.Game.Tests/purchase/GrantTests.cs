/*
 * Drives a purchase from buyProduct to the charge answer and checks what the goods component adds
 * to the booster stock. buyProduct writes a pending order and shows a commodity; OnChargeSucc
 * hands that commodity back, and the grant goes through only if it belongs to the pending order,
 * which is then cleared. The tests call startGoods before the answer, since the component is what
 * listens for it, and take counts() before buying as the base to compare with. The commodity is
 * kept in a variable where the same answer has to arrive again later.
 */
using Pawpath.Engine;
using Quillmar;

/// <summary>The grant of a paid good by the goods component, exactly once per order, even across a crash.</summary>
[Collection("Game static state")]
public sealed class GrantTests : ShopTestBase
{
    /// <summary>
    /// What brimlow.p2 adds, in the order of counts(); the third figure is the hints. It has to
    /// follow the pack table when that changes.
    /// </summary>
    private static readonly int[] SAGA = { 2, 10, 20, 20 };

    /// <summary>
    /// Returns a new array, so the snapshot taken before the purchase stays usable for a second
    /// comparison.
    /// </summary>
    private static int[] plus(int[] a, int[] b) => a.Zip(b, (x, y) => x + y).ToArray();

    [Fact]
    public void a_paid_saga_pack_is_granted_once_and_a_repeated_success_grants_nothing()
    {
        startGoods();
        var before = counts();
        IapHelper.buyProduct("brimlow.p2", GoodKind.Boosters);
        var paid = shownCommodity;
        Assert.Equal("brimlow.p2", IapHelper.pendingOrder!.pid);

        FunctionDefine.OnChargeSucc(paid);
        Assert.Equal(plus(before, SAGA), counts());
        Assert.Equal(new[] { "brimlow.p2" }, successes);
        Assert.Null(IapHelper.pendingOrder);
        // The grant must have reached the disk by the time the callback returns, without waiting
        // for a later save.
        Assert.False(Preferences.Persistent.HasUnsavedChanges);

        FunctionDefine.OnChargeSucc(paid);
        Assert.Equal(plus(before, SAGA), counts());
        Assert.Single(successes);
    }

    /// <summary>
    /// Both orders are for the same pack, so the product id cannot tell them apart; the match has
    /// to be on the order itself. Hints go up by 20 after the first success, stay there when it is
    /// repeated, and reach 40 only with the second order's own success.
    /// </summary>
    [Fact]
    public void a_late_success_of_an_old_order_does_not_grant_the_order_now_pending()
    {
        startGoods();
        var before = counts();
        IapHelper.buyProduct("brimlow.p2", GoodKind.Boosters);
        var first = shownCommodity;
        FunctionDefine.OnChargeSucc(first);
        IapHelper.buyProduct("brimlow.p2", GoodKind.Boosters);
        var second = shownCommodity;

        FunctionDefine.OnChargeSucc(first);
        Assert.Equal(plus(before, SAGA), counts());
        Assert.Equal("brimlow.p2", IapHelper.pendingOrder!.pid);

        FunctionDefine.OnChargeSucc(second);
        Assert.Equal(plus(plus(before, SAGA), SAGA), counts());
        Assert.Equal(2, successes.Count);
    }

    [Fact]
    public void a_success_for_a_commodity_the_goods_code_never_sold_grants_nothing()
    {
        startGoods();
        var before = counts();
        IapHelper.buyProduct("brimlow.p2", GoodKind.Boosters);
        // Built by the test with the right product id but not by buyProduct, so it belongs to no
        // order. The real order stays pending and can still be paid.
        FunctionDefine.OnChargeSucc(commodity(10, "brimlow.p2"));
        Assert.Equal(before, counts());
        Assert.Empty(successes);
        Assert.NotNull(IapHelper.pendingOrder);
    }

    [Fact]
    public void the_disk_holds_either_the_pending_order_and_the_old_stock_or_the_new_stock_and_no_order()
    {
        // The order matters: the preferences are opened on the folder first, so that the booster
        // setup, the component and the snapshot work with the store whose file is read below.
        using var dir = new TempFolder();
        Preferences.Open(dir.path);
        BoosterHelper.init();
        startGoods();
        var before = counts();
        IapHelper.buyProduct("brimlow.p2", GoodKind.Boosters);
        var file = Preferences.Persistent.FilePath;
        // The order is on disk before any charge answer, so a kill during payment still leaves
        // something to grant from.
        Assert.Contains(IapHelper.KEY_PENDING_ORDER, File.ReadAllText(file));

        // Looked at from disk at every step of the grant, as a crash at that moment would leave it.
        var seen = new List<(bool pending, int hint)>();
        EventManager.AddListener(new Recorder<BoosterChangedEvent>(_ =>
        {
            // A fresh store reads the file, not the memory of the running game. The old count is
            // the default because the hint key may not have been written yet.
            var disk = new PreferencesStore(file);
            seen.Add((disk.HasKey(IapHelper.KEY_PENDING_ORDER), disk.GetInt(BoosterHelper.keyOf(BoosterType.Hint), before[2])));
        }));
        FunctionDefine.OnChargeSucc(shownCommodity);

        // One event per booster type, and the file is unchanged at all four. Stock and order must
        // change in a single save: new stock beside a pending order would be granted again after a
        // crash, and a cleared order beside the old stock would lose the goods.
        Assert.Equal(4, seen.Count);
        Assert.All(seen, s => Assert.Equal((true, before[2]), s));
        var after = new PreferencesStore(file);
        Assert.False(after.HasKey(IapHelper.KEY_PENDING_ORDER));
        Assert.Equal(before[2] + 20, after.GetInt(BoosterHelper.keyOf(BoosterType.Hint)));
    }

    [Fact]
    public void a_later_purchase_caching_another_good_does_not_turn_away_the_grant_of_an_earlier_order()
    {
        startGoods();
        var before = counts();
        IapHelper.buyProduct("brimlow.p2", GoodKind.Boosters);
        var paid = shownCommodity;
        // Overwrites the cached good while the order is unpaid. The grant has to take its kind
        // from the order, or this payment would be handled as Coin.
        IapHelper.cachePurchasingGood(GoodKind.Coin);
        FunctionDefine.OnChargeSucc(paid);
        Assert.Equal(plus(before, SAGA), counts());
        Assert.Single(successes);
        Assert.Null(IapHelper.pendingOrder);
    }

    [Fact]
    public void a_success_while_no_goods_component_is_there_keeps_the_order_for_the_next_start()
    {
        startGoods();
        var before = counts();
        IapHelper.buyProduct("brimlow.p2", GoodKind.Boosters);
        var paid = shownCommodity;
        // A disabled component no longer takes the answer. The order may only be cleared by a
        // grant that happened, so it has to survive this success.
        IapMeta.instance!.Enabled = false;
        FunctionDefine.OnChargeSucc(paid);
        Assert.Equal(before, counts());
        Assert.Equal("brimlow.p2", IapHelper.pendingOrder!.pid);

        // Back (the scene started again): the same success now grants it, once.
        IapMeta.instance!.Enabled = true;
        FunctionDefine.OnChargeSucc(paid);
        FunctionDefine.OnChargeSucc(paid);
        Assert.Equal(plus(before, SAGA), counts());
        Assert.Null(IapHelper.pendingOrder);
    }

    /// <summary>
    /// Unlike a commodity that matches no order, this one matches, so the success is raised and the
    /// order cleared even though the stock does not move.
    /// </summary>
    [Fact]
    public void a_success_that_grants_nothing_drops_its_pending_order()
    {
        startGoods();
        var before = counts();
        // Bought as boosters, but no booster pack has this id.
        IapHelper.buyProduct("brimlow.removead", GoodKind.Boosters);
        FunctionDefine.OnChargeSucc(shownCommodity);
        Assert.Equal(before, counts());
        Assert.Single(successes);
        // Nothing will ever grant it: not kept to be asked about at every start.
        Assert.Null(IapHelper.pendingOrder);
    }

    /// <summary>
    /// The grant on first start is switched off, or ad removal would be owned before it was paid
    /// for. The bonus of 1, 5, 10 and 10 boosters is added once although the success arrives twice,
    /// and both values of the flag must end the same.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ad_removal_paid_through_the_checkout_is_stored_with_its_fairy_bonus_once_with_or_without_a_catalogue_to_classify_it(bool fake)
    {
        Assert.True(AppSettings.loadJson("""{ "grantAdRemovalOnFirstStart": false }"""));
        InitScript.ensureServices().fakeIapPurchase = fake;
        startGoods();
        var before = counts();
        IapHelper.buyProduct("brimlow.removead", GoodKind.AdFree);
        var paid = shownCommodity;
        FunctionDefine.OnChargeSucc(paid);
        FunctionDefine.OnChargeSucc(paid);
        Assert.True(IapHelper.isAdFree);
        Assert.True(PersistentPrefs.GetBool("purchased_onetimebrimlow.removead"));
        Assert.Equal(plus(before, new[] { 1, 5, 10, 10 }), counts());
        Assert.Null(IapHelper.pendingOrder);
        Assert.False(Preferences.Persistent.HasUnsavedChanges);
    }

    [Fact]
    public void with_fake_purchases_the_catalogue_classifies_ad_removal_and_vip_as_entitlements()
    {
        Assert.True(AppSettings.loadJson("""{ "grantAdRemovalOnFirstStart": false }"""));
        InitScript.ensureServices().fakeIapPurchase = true;
        startGoods();
        Assert.False(IapHelper.isAdFree);
        IapHelper.buyProduct("brimlow.subvip", GoodKind.SubVip);
        FunctionDefine.OnChargeSucc(shownCommodity);
        Assert.True(IapHelper.isPurchasedVipPack);
        // VIP must not be stored as ad removal as well: the two are separate entitlements, and ad
        // removal comes only with its own purchase below.
        Assert.False(IapHelper.isPurchasedNoAds);
        Assert.Null(IapHelper.pendingOrder);
        IapHelper.buyProduct("brimlow.removead", GoodKind.AdFree);
        FunctionDefine.OnChargeSucc(shownCommodity);
        Assert.True(IapHelper.isPurchasedNoAds);
    }

    /// <summary>
    /// The failure is what reveals a callback wired twice, as it would be recorded twice. A doubled
    /// success would go unnoticed, because the first call clears the order and the second finds
    /// none. The success after it also shows that a failed charge leaves the order pending.
    /// </summary>
    [Fact]
    public void a_second_start_of_the_goods_component_wires_the_charge_callbacks_once()
    {
        startGoods();
        startGoods();
        var before = counts();
        IapHelper.buyProduct("brimlow.p2", GoodKind.Boosters);
        FunctionDefine.OnChargeFailed(shownCommodity, 1, "", false);
        Assert.Single(failures);
        FunctionDefine.OnChargeSucc(shownCommodity);
        Assert.Equal(plus(before, SAGA), counts());
    }

    private sealed class TempFolder : IDisposable
    {
        public readonly string path = Directory.CreateTempSubdirectory("pawpath-grant-").FullName;

        public void Dispose()
        {
            // Reset comes before the delete, so that the preferences no longer use a file in this
            // folder when it goes.
            Preferences.Reset();
            Directory.Delete(path, true);
        }
    }
}
