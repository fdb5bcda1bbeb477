/// <summary>
/// The charge id a purchase carries to the game server (PayPal with isPayCenter off): its booster pack's own, so
/// the server can tell one pack from another; 100 only for a good without a pack.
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
        { IapHelper.PID_AD_FREE, GoodKind.AdFree, 100 },
        { IapHelper.PID_SUB_VIP, GoodKind.SubVip, 100 },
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
    public void every_pack_has_a_charge_id_of_its_own_and_none_is_the_fixed_one()
    {
        var ids = BoosterHelper.listBoosterPack.Select(p => IapHelper.chargeIdOf(p.pid)).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.DoesNotContain(IapHelper.COMMODITY_ID, ids);
        Assert.All(ids, id => Assert.True(id > 0));
    }
}
