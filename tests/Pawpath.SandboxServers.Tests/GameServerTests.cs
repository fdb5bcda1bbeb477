using System.Globalization;
using System.Net;
using System.Text.Json;
using Pawpath.SandboxServers;

namespace Pawpath.SandboxServers.Tests;

public class GameServerTests : IAsyncLifetime
{
    private readonly SandboxRig rig;
    public GameServerTests() : this(TestStore.Sqlite) { }
    protected GameServerTests(TestStore store) => rig = new SandboxRig(store);
    public Task InitializeAsync() => rig.InitializeAsync();
    public Task DisposeAsync() => rig.DisposeAsync();

    private Task<Reply> CreateAsync(GameServerClient gs, string chargeId = "3") =>
        gs.PostFormAsync("charge/create/", gs.Params(("name", "paypal"), ("charge_id", chargeId)));

    [Fact]
    public async Task charge_create_answers_a_paypal_page_whose_payment_the_commit_then_reads_as_paid()
    {
        var gs = rig.GameServer();
        var created = await CreateAsync(gs);
        Assert.Equal(0, created.Code());
        Assert.Equal("webview", created.DataText("step"));
        Assert.Equal(3, created.DataInt("charge_id"));
        var orderId = created.DataText("order_id");
        Assert.StartsWith("paypal_", orderId);
        Assert.Equal(rig.Host.BaseUrl + "/sandbox/paypal/" + orderId, created.DataText("url"));
        Assert.Equal(2, created.Data.GetProperty("monitor").GetProperty("sub_string").GetArrayLength());
        Assert.True(created.Json.GetProperty("time").GetInt64() > 0);

        var before = await gs.PostFormAsync("charge/webview/commit", gs.Params(("order_id", orderId)));
        Assert.Equal(0, before.Code());
        Assert.Equal((int)OrderState.Creat, before.DataInt("status"));
        Assert.NotEqual("", before.DataText("error"));

        using var press = await rig.PressAsync(created.DataText("url"), "pay");
        var after = await gs.PostFormAsync("charge/webview/commit", gs.Params(("order_id", orderId), ("end_url", press.Headers.Location!.ToString())));
        Assert.Equal(3, after.DataInt("status"));
        Assert.Equal("", after.DataText("error"));
        Assert.Equal(20, after.Data.GetProperty("charge_amount").GetProperty("money").GetDouble());
    }

    [Fact]
    public async Task the_same_signed_create_again_gets_the_same_order()
    {
        var gs = rig.GameServer();
        var signed = gs.Signed(gs.Params(("name", "paypal"), ("charge_id", "1")));
        var a = await gs.PostFormAsync("charge/create/", signed, sign: false);
        var b = await gs.PostFormAsync("charge/create/", signed, sign: false);
        Assert.Equal(a.DataText("order_id"), b.DataText("order_id"));
        Assert.Single(rig.Host.Orders());
    }

    [Fact]
    public async Task an_encrypted_body_is_unpacked_and_its_inner_signature_checked()
    {
        var gs = rig.GameServer();
        var pairs = gs.Params(("name", "paypal"), ("charge_id", "2"));
        var ok = await gs.PostRawAsync("charge/create/", gs.EncryptedBody(pairs));
        Assert.Equal(0, ok.Code());
        Assert.Equal(2, ok.DataInt("charge_id"));

        var badOuter = await gs.PostRawAsync("charge/create/", gs.EncryptedBody(gs.Params(("name", "paypal"), ("charge_id", "2")), signatureOverride: new string('a', 40)));
        Assert.Equal(1099, badOuter.Code());
        var skewed = gs.Params(("name", "paypal"), ("charge_id", "2"));
        var ts = int.Parse(skewed[^1].Value, CultureInfo.InvariantCulture);
        var mismatched = await gs.PostRawAsync("charge/create/", gs.EncryptedBody(skewed, outerTimestamp: ts + 1));
        Assert.Equal(1099, mismatched.Code());
        Assert.Contains("timestamp", mismatched.Error());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task an_encrypted_body_is_read_in_the_iv_then_cipher_form_and_in_the_earlier_clients_form(bool earlierCipher)
    {
        var gs = rig.GameServer();
        var created = await gs.PostRawAsync("charge/create/", gs.EncryptedBody(gs.Params(("name", "paypal"), ("charge_id", "2")), earlierCipher: earlierCipher));
        Assert.Equal(0, created.Code());
        Assert.Equal(2, created.DataInt("charge_id"));
        Assert.StartsWith("paypal_", created.DataText("order_id"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(16)]
    [InlineData(33)]
    public void the_sandbox_cipher_writes_a_fresh_iv_then_the_cipher_text_and_reads_it_back(int length)
    {
        var plain = Enumerable.Range(0, length).Select(i => (byte)i).ToArray();
        var a = Signing.AesEnvelopeEncrypt(rig.Host.CipherKey, plain);
        var b = Signing.AesEnvelopeEncrypt(rig.Host.CipherKey, plain);
        Assert.NotEqual(a, b);
        Assert.Equal(16 + (length / 16 + 1) * 16, Convert.FromBase64String(a).Length);
        Assert.Equal(plain, Signing.AesEnvelopeDecrypt(rig.Host.CipherKey, a));
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = System.Text.Encoding.UTF8.GetBytes(rig.Host.CipherKey);
        var bytes = Convert.FromBase64String(a);
        Assert.Equal(plain, aes.DecryptCbc(bytes.AsSpan(16), bytes.AsSpan(0, 16), System.Security.Cryptography.PaddingMode.PKCS7));
    }

    [Fact]
    public async Task a_plain_json_body_of_string_members_is_taken()
    {
        var gs = rig.GameServer();
        var r = await gs.PostRawAsync("charge/create/", gs.JsonBody(gs.Params(("name", "paypal"), ("charge_id", "4"))));
        Assert.Equal(0, r.Code());
        Assert.Equal(4, r.DataInt("charge_id"));
    }

    [Fact]
    public async Task a_multipart_body_is_signed_over_its_fields_without_the_file()
    {
        var gs = rig.GameServer();
        var pairs = gs.Params(("name", "paypal"), ("charge_id", "5"));
        using var form = new MultipartFormDataContent();
        foreach (var (k, v) in pairs) form.Add(new StringContent(v), k);
        form.Add(new ByteArrayContent([1, 2, 3, 0, 255]), "file", "file");
        form.Add(new StringContent(gs.Sign(pairs)), "signature");
        using var r = await rig.Http.PostAsync("api/charge/create/", form);
        var reply = await GameServerClient.ReadAsync(r);
        Assert.Equal(0, reply.Code());
        Assert.Equal(5, reply.DataInt("charge_id"));
    }

    [Fact]
    public async Task gz_compress_asks_for_a_zlib_answer()
    {
        var gs = rig.GameServer();
        var r = await gs.PostFormAsync("charge/mall", gs.Params(("gz_compress", "1")));
        Assert.DoesNotContain("{", r.Body);
        Assert.Equal(0, r.Code());
    }

    [Fact]
    public async Task charge_mall_lists_the_packs_and_charge_channel_the_paypal_channel()
    {
        var gs = rig.GameServer();
        var mall = await gs.PostFormAsync("charge/mall", gs.Params());
        var list = mall.Data.GetProperty("list").EnumerateArray().ToArray();
        Assert.Equal(Catalogue.DefaultPacks.Select(p => p.ProductId), list.Select(c => c.GetProperty("productId").GetString()));
        Assert.Equal(500, list[6].GetProperty("amount").GetDouble());
        Assert.Equal(7, list[6].GetProperty("extra_items").GetProperty("pack_id").GetDouble());
        // Ad removal and VIP come after the packs, at their catalogue prices.
        Assert.Equal((2.99, 4.99), (list[7].GetProperty("amount").GetDouble(), list[8].GetProperty("amount").GetDouble()));

        var channels = await gs.PostFormAsync("charge/channel", gs.Params());
        Assert.Equal("paypal", channels.Data[0].GetProperty("name").GetString());
    }

    [Fact]
    public async Task risk_control_answers_its_step_with_an_end_time_ahead()
    {
        rig.Host.RiskControlSeconds = 120;
        var gs = rig.GameServer();
        var r = await CreateAsync(gs);
        Assert.Equal("risk_control", r.DataText("step"));
        Assert.InRange(r.Data.GetProperty("risk_charge_end_time").GetInt64(), PayCenterClient.Now() + 100, PayCenterClient.Now() + 121);
        Assert.Empty(rig.Host.Orders());
    }

    [Theory]
    [InlineData("100")]
    [InlineData("10")]
    [InlineData("2147483647")]
    public async Task a_charge_id_not_in_the_shop_is_refused_with_a_message_and_makes_no_order(string chargeId)
    {
        var gs = rig.GameServer();
        var r = await CreateAsync(gs, chargeId);
        Assert.Equal(GameServerApi.CommonErrorCode, r.Code());
        Assert.Contains(chargeId, r.Error());
        Assert.Empty(rig.Host.Orders());

        var known = await CreateAsync(gs, "1");
        Assert.Equal(0, known.Code());
        Assert.Equal("5", Assert.Single(rig.Host.Orders()).Amount);
    }

    public static TheoryData<string, int> Refusals => new()
    {
        { "wrong signature", 1099 },
        { "stale timestamp", 1099 },
        { "no signature", 1099 },
        { "another channel", 20001 },
        { "charge id as words", 20001 },
        { "unknown order", 20001 },
        { "a path of the records not offered", 20001 },
        { "unknown path", 20001 },
        { "broken JSON", 20001 },
        { "encrypted member alone", 1099 },
        { "encrypted garbage", 1099 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task a_refused_game_server_request_gets_its_code_and_a_message(string name, int code)
    {
        var gs = rig.GameServer();
        var r = name switch
        {
            "wrong signature" => await gs.PostFormAsync("charge/create/", [.. gs.Params(("name", "paypal"), ("charge_id", "1")), new("signature", new string('0', 40))], sign: false),
            "stale timestamp" => await gs.PostFormAsync("charge/create/", [new("name", "paypal"), new("charge_id", "1"), new("timestamp", (PayCenterClient.Now() - 400).ToString(CultureInfo.InvariantCulture))]),
            "no signature" => await gs.PostFormAsync("charge/create/", gs.Params(("name", "paypal"), ("charge_id", "1")), sign: false),
            "another channel" => await gs.PostFormAsync("charge/create/", gs.Params(("name", "bitcoin"), ("charge_id", "1"))),
            "charge id as words" => await gs.PostFormAsync("charge/create/", gs.Params(("name", "paypal"), ("charge_id", "three"))),
            "unknown order" => await gs.PostFormAsync("charge/webview/commit", gs.Params(("order_id", "paypal_nothing"))),
            "a path of the records not offered" => await gs.PostFormAsync("kyc/token", gs.Params(("kyc_level", "1"))),
            "unknown path" => await gs.PostFormAsync("game/start", gs.Params()),
            "broken JSON" => await gs.PostRawAsync("charge/mall", "{\"timestamp\":"),
            "encrypted member alone" => await gs.PostRawAsync("charge/mall", "{\"encrypted\":\"abc\"}"),
            "encrypted garbage" => await gs.PostRawAsync("charge/mall", EncryptedGarbage(gs)),
            _ => throw new ArgumentException(name),
        };
        Assert.Equal(HttpStatusCode.OK, r.Http);
        Assert.Equal(code, r.Code());
        Assert.False(string.IsNullOrWhiteSpace(r.Error()));
    }

    private string EncryptedGarbage(GameServerClient gs)
    {
        var ts = PayCenterClient.Now();
        var packed = GameServerClient.Zip("bm90IGEgY2lwaGVy");
        return JsonSerializer.Serialize(new { encrypted = packed, timestamp = ts, signature = GameServerClient.Sha1($"encrypted={packed}&timestamp={ts}" + rig.Host.AuthKey) });
    }
}

public class GameServerGetTests : IAsyncLifetime
{
    private readonly SandboxRig rig;
    public GameServerGetTests() : this(TestStore.Sqlite) { }
    protected GameServerGetTests(TestStore store) => rig = new SandboxRig(store);
    public Task InitializeAsync() => rig.InitializeAsync();
    public Task DisposeAsync() => rig.DisposeAsync();

    [Fact]
    public async Task a_get_signs_an_ampersand_as_sent_only_under_a_picture_key()
    {
        var gs = rig.GameServer();
        var ts = PayCenterClient.Now().ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Signed text: the picture key keeps %26, the other key carries the plain "&".
        var signature = GameServerClient.Sha1($"avatar_picture=a%26b&note=c&d&timestamp={ts}" + rig.Host.AuthKey);
        using var r = await rig.Http.GetAsync($"api/charge/channel?signature={signature}&avatar_picture=a%26b&note=c%26d&timestamp={ts}");
        Assert.Equal(0, (await GameServerClient.ReadAsync(r)).Code());

        var plain = GameServerClient.Sha1($"avatar_picture=a&b&note=c&d&timestamp={ts}" + rig.Host.AuthKey);
        using var wrong = await rig.Http.GetAsync($"api/charge/channel?signature={plain}&avatar_picture=a%26b&note=c%26d&timestamp={ts}");
        Assert.Equal(1099, (await GameServerClient.ReadAsync(wrong)).Code());
    }
}

/// <summary>The same on PostgreSQL.</summary>
public sealed class GameServerOnPostgresTests() : GameServerTests(TestStore.Postgres);

/// <summary>The same on PostgreSQL.</summary>
public sealed class GameServerGetOnPostgresTests() : GameServerGetTests(TestStore.Postgres);
