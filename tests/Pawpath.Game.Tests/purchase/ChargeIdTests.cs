/// <summary>
/// The charge id a purchase carries to the game server (PayPal with isPayCenter off): its booster pack's own, so
/// the server can tell one good from another (ad removal and VIP after the packs); 100 only for a good it does not sell.
/// </summary>
[Collection("Game static state")]
public sealed class ChargeIdTests : GameServerTestBase
{
    private readonly CapturingPayCenter server = new();

    public ChargeIdTests()
    {
        startGameServer(server.baseUrl);
        FunctionDefine.isPayCenter = false;
        server.answerWith(_ => CannedAnswer.ok("""{"code":20001,"error":"not in this test's shop"}"""));
    }

    public override void Dispose()
    {
        base.Dispose();
        server.Dispose();
    }

    public static TheoryData<string, GoodKind, int> Goods => new()
    {
        // the good bought, as what, the charge id sent
        { "brimlow.p1", GoodKind.Boosters, 1 },
        { "brimlow.p2", GoodKind.Boosters, 2 },
        { "brimlow.p3", GoodKind.Boosters, 3 },
        { "brimlow.p4", GoodKind.Boosters, 4 },
        { "brimlow.p5", GoodKind.Boosters, 5 },
        { "brimlow.p6", GoodKind.Boosters, 6 },
        { "brimlow.p7", GoodKind.Boosters, 7 },
        { IapHelper.PID_AD_FREE, GoodKind.AdFree, 8 },
        { IapHelper.PID_SUB_VIP, GoodKind.SubVip, 9 },
    };

    [Theory]
    [MemberData(nameof(Goods))]
    public void paypal_through_the_game_server_sends_the_charge_id_of_the_good_bought(string pid, GoodKind kind, int chargeId)
    {
        IapHelper.buyProduct(pid, kind);
        panel.OnCharge(DepositInfoUI.channel_key_paypal);
        deliverNetwork();

        var create = Assert.Single(server.requests);
        Assert.Equal(("/api/charge/create/", chargeId.ToString(System.Globalization.CultureInfo.InvariantCulture)), (create.path, create.field("charge_id")));
    }

    [Fact]
    public void the_sandbox_game_server_sells_every_good_under_the_charge_id_and_price_the_game_sends()
    {
        var game = IapHelper.chargeTable().Select(g => (g.chargeId, g.pid, (decimal)g.price));
        var sandbox = Pawpath.SandboxServers.Catalogue.DefaultPacks.Select(p => (p.ChargeId, p.ProductId, p.Price));

        Assert.Equal(sandbox, game);
    }

    [Fact]
    public void every_pack_has_a_charge_id_of_its_own_and_none_is_the_fixed_one()
    {
        var ids = BoosterHelper.listBoosterPack.Select(p => IapHelper.chargeIdOf(p.pid)).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.DoesNotContain(IapHelper.COMMODITY_ID, ids);
        Assert.All(ids, id => Assert.True(id > 0));
    }
}
