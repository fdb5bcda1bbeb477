using System.Net;
using System.Text;
using System.Text.Json;
using Pawpath.SandboxServers;

namespace Pawpath.SandboxServers.Tests;

public class PayCenterApiTests : IAsyncLifetime
{
    private readonly SandboxRig rig;
    public PayCenterApiTests() : this(TestStore.Sqlite) { }
    protected PayCenterApiTests(TestStore store) => rig = new SandboxRig(store);
    public Task InitializeAsync() => rig.InitializeAsync();
    public Task DisposeAsync() => rig.DisposeAsync();

    [Fact]
    public async Task a_paypal_launch_answers_the_sandbox_page_and_its_two_return_markers()
    {
        var pc = rig.PayCenter();
        var id = PayCenterClient.NewAppOrderId(pc.UserId);
        var r = await pc.LaunchPayPalAsync(id, 0.99);

        Assert.Equal(HttpStatusCode.OK, r.Http);
        Assert.Equal(1, r.Status);
        Assert.Equal("webview", r.DataText("step"));
        Assert.Equal(id, r.DataText("app_order_id"));
        Assert.Equal((int)OrderState.Creat, r.DataInt("status"));
        var orderNo = r.DataText("order_no");
        Assert.Equal(rig.Host.BaseUrl + "/sandbox/paypal/" + orderNo, r.DataText("url"));
        var markers = r.Data.GetProperty("monitor").GetProperty("sub_string").EnumerateArray().Select(e => e.GetString()!).ToArray();
        Assert.Equal(2, markers.Length);
        Assert.DoesNotContain(markers, m => r.DataText("url").Contains(m, StringComparison.Ordinal));

        var q = await pc.QueryAsync(orderNo);
        Assert.Equal(1, q.Status);
        Assert.Equal(orderNo, q.DataText("order_no"));
        Assert.Equal(id, q.DataText("app_order_id"));
        Assert.Equal("USD", q.DataText("currency"));
        Assert.Equal("0.99", q.DataText("amount"));
        Assert.Equal("0.99", q.DataText("net_amount"));
        Assert.Equal((int)OrderState.Creat, q.DataInt("status"));
        Assert.Equal("", q.DataText("pay_at"));
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d$", q.DataText("created_at"));
    }

    [Fact]
    public async Task pressing_pay_on_the_paypal_page_redirects_to_the_paid_marker_and_the_query_reads_paid()
    {
        var pc = rig.PayCenter();
        var launch = await pc.LaunchPayPalAsync(PayCenterClient.NewAppOrderId(pc.UserId));
        using var press = await rig.PressAsync(launch.DataText("url"), "pay");

        Assert.Equal(HttpStatusCode.SeeOther, press.StatusCode);
        var location = press.Headers.Location!.ToString();
        Assert.Contains(launch.Data.GetProperty("monitor").GetProperty("sub_string")[0].GetString()!, location);
        var q = await pc.QueryAsync(launch.DataText("order_no"), payStatus: 1);
        Assert.Equal((int)OrderState.PaySuccess, q.DataInt("status"));
        Assert.NotEqual("", q.DataText("pay_at"));
        Assert.Contains("Payment complete", await rig.Http.GetStringAsync(location));
    }

    [Fact]
    public async Task the_same_app_order_id_twice_gives_one_order_and_after_payment_the_complete_step()
    {
        var pc = rig.PayCenter();
        var id = PayCenterClient.NewAppOrderId(pc.UserId);
        var first = await pc.LaunchPayPalAsync(id);
        var second = await pc.LaunchPayPalAsync(id);
        Assert.Equal(first.DataText("order_no"), second.DataText("order_no"));
        Assert.Single(rig.Host.Orders(), o => o.AppOrderId == id);

        (await rig.PressAsync(first.DataText("url"), "pay")).Dispose();
        var third = await pc.LaunchPayPalAsync(id);
        Assert.Equal(1, third.Status);
        Assert.Equal("complete", third.DataText("step"));
        Assert.Equal(first.DataText("order_no"), third.DataText("order_no"));
    }

    [Fact]
    public async Task a_card_order_can_be_asked_about_by_the_app_order_id_alone_and_only_by_its_own_user()
    {
        var ada = rig.PayCenter(20011);
        var id = PayCenterClient.NewAppOrderId(ada.UserId);
        var launch = await ada.LaunchCardAsync(id, "4242424242424242");
        Assert.Equal("complete", launch.DataText("step"));

        var q = await ada.GetAsync("client/orders/query", ada.Params(("app_order_id", id)));
        Assert.Equal(1, q.Status);
        Assert.Equal(launch.DataText("order_no"), q.DataText("order_no"));
        Assert.Equal((int)OrderState.PaySuccess, q.DataInt("status"));

        var other = rig.PayCenter(20012);
        foreach (var (who, appOrderId) in new[] { (other, id), (ada, id + "-never-sent") })
        {
            var missing = await who.GetAsync("client/orders/query", who.Params(("app_order_id", appOrderId)));
            Assert.Equal(0, missing.Status);
            Assert.Equal(1012, missing.ErrorCode);
        }
    }

    [Fact]
    public async Task the_same_app_order_id_from_another_user_is_another_order_and_neither_user_sees_the_other()
    {
        var ada = rig.PayCenter(20001);
        var bob = rig.PayCenter(20002);
        const string id = "2026-12-24-1766600000000-123456-1";
        var a = await ada.LaunchPayPalAsync(id);
        var b = await bob.LaunchPayPalAsync(id);
        Assert.NotEqual(a.DataText("order_no"), b.DataText("order_no"));

        var peek = await bob.QueryAsync(a.DataText("order_no"));
        Assert.Equal(0, peek.Status);
        Assert.Equal(1012, peek.ErrorCode);
    }

    [Fact]
    public async Task an_app_order_id_reused_for_another_amount_is_refused()
    {
        var pc = rig.PayCenter();
        var id = PayCenterClient.NewAppOrderId(pc.UserId);
        await pc.LaunchPayPalAsync(id, 4.99);
        var r = await pc.LaunchPayPalAsync(id, 9.99);
        Assert.Equal(0, r.Status);
        Assert.Equal(1013, r.ErrorCode);
        Assert.Single(rig.Host.Orders(), o => o.AppOrderId == id);
    }

    [Fact]
    public async Task a_double_approval_pays_once()
    {
        var pc = rig.PayCenter();
        var launch = await pc.LaunchPayPalAsync(PayCenterClient.NewAppOrderId(pc.UserId));
        var html = await rig.Http.GetStringAsync(launch.DataText("url"));
        var (action, token) = SandboxRig.PageForm(html, "pay");
        var form = new Dictionary<string, string> { ["token"] = token };

        var presses = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => rig.Http.PostAsync(action, new FormUrlEncodedContent(form))));
        var paidAt = rig.Host.Orders().Single(o => o.OrderNo == launch.DataText("order_no")).PaidAt;
        await Task.Delay(1100); // a later approval must not move the paid time either
        using var late = await rig.Http.PostAsync(action, new FormUrlEncodedContent(form));

        Assert.All(presses, p => Assert.Equal(HttpStatusCode.SeeOther, p.StatusCode));
        var order = rig.Host.Orders().Single(o => o.OrderNo == launch.DataText("order_no"));
        Assert.Equal(OrderState.PaySuccess, order.State);
        Assert.Equal(paidAt, order.PaidAt);
        Assert.Single(rig.LogLines, l => l.Contains($"order {order.OrderNo}: PaySuccess", StringComparison.Ordinal));
    }

    [Fact]
    public async Task a_cancelled_order_cannot_be_paid()
    {
        var pc = rig.PayCenter();
        var launch = await pc.LaunchPayPalAsync(PayCenterClient.NewAppOrderId(pc.UserId));
        var html = await rig.Http.GetStringAsync(launch.DataText("url"));
        using var cancel = await rig.PressAsync(launch.DataText("url"), "cancel");
        Assert.Contains("/sandbox/return/cancelled", cancel.Headers.Location!.ToString());

        var (action, token) = SandboxRig.PageForm(html, "pay");
        using var pay = await rig.Http.PostAsync(action, new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = token }));
        Assert.Equal(HttpStatusCode.Conflict, pay.StatusCode);
        var q = await pc.QueryAsync(launch.DataText("order_no"));
        Assert.Equal((int)OrderState.PayCancel, q.DataInt("status"));
        Assert.Equal(0, (await pc.LaunchPayPalAsync(launch.DataText("app_order_id"))).Status);
    }

    [Fact]
    public async Task a_paid_order_is_never_cancelled_afterwards()
    {
        var pc = rig.PayCenter();
        var launch = await pc.LaunchPayPalAsync(PayCenterClient.NewAppOrderId(pc.UserId));
        var html = await rig.Http.GetStringAsync(launch.DataText("url"));
        (await rig.PressAsync(launch.DataText("url"), "pay")).Dispose();
        var (action, token) = SandboxRig.PageForm(html, "cancel");
        using var cancel = await rig.Http.PostAsync(action, new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = token }));

        Assert.DoesNotContain("/sandbox/return/cancelled", cancel.Headers.Location?.ToString() ?? "");
        Assert.Equal((int)OrderState.PaySuccess, (await pc.QueryAsync(launch.DataText("order_no"))).DataInt("status"));
    }

    [Fact]
    public async Task a_card_app_order_id_reused_with_another_card_is_refused()
    {
        var pc = rig.PayCenter();
        var id = PayCenterClient.NewAppOrderId(pc.UserId);
        var first = await pc.LaunchCardAsync(id, "4242424242424242");
        var again = await pc.LaunchCardAsync(id, "4242424242424242");
        var other = await pc.LaunchCardAsync(id, "5555555555554444");
        Assert.Equal(first.DataText("order_no"), again.DataText("order_no"));
        Assert.Equal("complete", again.DataText("step"));
        Assert.Equal(1013, other.ErrorCode);
        Assert.Single(rig.Host.Orders());
    }

    [Fact]
    public async Task a_page_form_without_its_token_changes_nothing()
    {
        var pc = rig.PayCenter();
        var launch = await pc.LaunchPayPalAsync(PayCenterClient.NewAppOrderId(pc.UserId));
        var (action, _) = SandboxRig.PageForm(await rig.Http.GetStringAsync(launch.DataText("url")), "pay");
        using var forged = await rig.Http.PostAsync(action, new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = new string('0', 32) }));
        Assert.Equal(HttpStatusCode.Forbidden, forged.StatusCode);
        Assert.Equal((int)OrderState.Creat, (await pc.QueryAsync(launch.DataText("order_no"))).DataInt("status"));
    }

    public static TheoryData<string, string, int, int> CardOutcomes => new()
    {
        // card number, step, order state, answer status
        { "4242424242424242", "complete", (int)OrderState.PaySuccess, 1 },
        { "5555555555554444", "complete", (int)OrderState.PaySuccess, 1 },
        { "4000000000003220", "webview", (int)OrderState.Paying, 1 },
        { "4000000000003063", "browser", (int)OrderState.Paying, 1 },
        { "4000000000000077", "wait_form", (int)OrderState.Creat, 1 },
        { "4000000000000002", "", (int)OrderState.PayFailed, 0 },
        { "4111111111111111", "", (int)OrderState.PayFailed, 0 },
    };

    [Theory]
    [MemberData(nameof(CardOutcomes))]
    public async Task each_test_card_chooses_its_outcome_and_the_order_keeps_only_brand_and_last_four(string card, string step, int state, int status)
    {
        var pc = rig.PayCenter();
        var r = await pc.LaunchCardAsync(PayCenterClient.NewAppOrderId(pc.UserId), card);
        Assert.Equal(status, r.Status);
        Assert.Equal(step, r.DataText("step"));
        Assert.Equal(state, r.DataInt("status"));
        if (status == 0) Assert.Equal(1020, r.ErrorCode);
        if (step is "webview" or "browser") Assert.StartsWith(rig.Host.BaseUrl + "/sandbox/verify/", r.DataText("url"));
        if (step == "wait_form") Assert.Equal("phone", r.Data.GetProperty("fields")[0].GetProperty("key").GetString());
        var order = rig.Host.Orders().Single(o => o.OrderNo == r.DataText("order_no"));
        Assert.Equal(card[^4..], order.CardLast4);
        Assert.Equal(card[0] == '5' ? "Master" : "Visa", order.CardBrand);
        Assert.Equal(state, (int)order.State);
    }

    [Fact]
    public async Task the_verification_helper_decrypts_with_the_app_secret_into_a_script_that_defines_all()
    {
        var pc = rig.PayCenter();
        var r = await pc.LaunchCardAsync(PayCenterClient.NewAppOrderId(pc.UserId), "4000000000003220");
        var helper = r.Data.GetProperty("helpers")[0];
        Assert.Contains(helper.GetProperty("sub_string").GetString()!, r.DataText("url"));

        var script = DecryptHelper(helper.GetProperty("content").GetString()!, rig.Host.AppSecret);
        Assert.StartsWith("function all(){", script);
        Assert.Contains("123456", script);
    }

    /// <summary>The client's unpacking: "IV#cipher", AES-CBC with the app secret, then Base64 once more.</summary>
    internal static string DecryptHelper(string content, string appSecret)
    {
        var parts = content.Split('#');
        Assert.Equal(2, parts.Length);
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(appSecret);
        var base64 = Encoding.UTF8.GetString(aes.DecryptCbc(Convert.FromBase64String(parts[1]), Encoding.UTF8.GetBytes(parts[0]), System.Security.Cryptography.PaddingMode.PKCS7));
        return Encoding.UTF8.GetString(Convert.FromBase64String(base64));
    }

    [Fact]
    public async Task the_verification_page_pays_with_the_sandbox_code_and_not_with_a_wrong_one()
    {
        var pc = rig.PayCenter();
        var r = await pc.LaunchCardAsync(PayCenterClient.NewAppOrderId(pc.UserId), "4000000000003220");
        var (action, token) = SandboxRig.PageForm(await rig.Http.GetStringAsync(r.DataText("url")), "verify");

        using var wrong = await rig.Http.PostAsync(action, new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = token, ["code"] = "000000" }));
        Assert.Equal(HttpStatusCode.BadRequest, wrong.StatusCode);
        Assert.Equal((int)OrderState.Paying, (await pc.QueryAsync(r.DataText("order_no"))).DataInt("status"));

        using var right = await rig.Http.PostAsync(action, new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = token, ["code"] = "123456" }));
        Assert.Equal(HttpStatusCode.SeeOther, right.StatusCode);
        Assert.Contains("/sandbox/return/paid", right.Headers.Location!.ToString());
        Assert.Equal((int)OrderState.PaySuccess, (await pc.QueryAsync(r.DataText("order_no"))).DataInt("status"));
    }

    public static TheoryData<string, (string key, string value)> BadCards => new()
    {
        { "Luhn fails", ("card_number", "4242424242424241") },
        { "13 digits", ("card_number", "4222222222222") },
        { "20 digits", ("card_number", "42424242424242424242") },
        { "spaces", ("card_number", "4242 4242 4242 4242") },
        { "expired year", ("year", "2020") },
        { "two-digit year", ("year", "29") },
        { "month 13", ("month", "13") },
        { "month 0", ("month", "0") },
        { "cvc of 2", ("cvc", "12") },
        { "cvc of 5", ("cvc", "12345") },
        { "cvc letters", ("cvc", "12a") },
        { "empty first name", ("first_name", "") },
        { "digits in last name", ("last_name", "L0velace") },
        { "e-mail with a one-letter ending", ("email", "ada@example.c") },
        { "no country", ("country", "") },
    };

    [Theory]
    [MemberData(nameof(BadCards))]
    public async Task a_bad_card_field_is_refused_with_its_name_and_makes_no_order(string _, (string key, string value) field)
    {
        var pc = rig.PayCenter();
        var id = PayCenterClient.NewAppOrderId(pc.UserId);
        var pairs = pc.Params(("app_order_id", id), ("amount", 4.99), ("callback_url", "http://"), ("currency", "USD"), ("country", "US"),
            ("card_number", "4242424242424242"), ("cvc", "123"), ("year", "2031"), ("month", "12"), ("first_name", "Ada"),
            ("last_name", "Lovelace"), ("email", "ada@example.com"), ("white_list", ""));
        var at = pairs.FindIndex(p => p.Key == field.key);
        pairs[at] = new(field.key, field.value);

        var r = await pc.PostAsync("payments/credit_card", pairs);
        Assert.Equal(0, r.Status);
        Assert.Equal(1006, r.ErrorCode);
        Assert.Contains(field.key, r.ErrorMsg);
        Assert.DoesNotContain(rig.Host.Orders(), o => o.AppOrderId == id);
    }

    [Fact]
    public async Task a_retry_with_the_same_nonce_and_a_new_time_stamp_is_taken_but_the_same_signed_request_again_is_a_replay()
    {
        var pc = rig.PayCenter();
        var pairs = pc.Params(("app_order_id", PayCenterClient.NewAppOrderId(pc.UserId)), ("amount", 4.99), ("callback_url", "http://"), ("currency", "USD"));
        Assert.Equal(1, (await pc.PostAsync("payments/paypal", pairs)).Status);
        var replay = await pc.PostAsync("payments/paypal", pairs);
        Assert.Equal(1004, replay.ErrorCode);

        var ts = pairs.FindIndex(p => p.Key == "timestamp");
        pairs[ts] = new("timestamp", (PayCenterClient.Now() + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(1, (await pc.PostAsync("payments/paypal", pairs)).Status);
    }

    [Fact]
    public async Task merchant_answers_its_record_and_apple_pay_answers_not_supported()
    {
        var pc = rig.PayCenter();
        var m = await pc.PostAsync("pay/merchant", pc.Params(("group", "default"), ("version", "1.0.0")));
        Assert.Equal(1, m.Status);
        Assert.Equal("default", m.DataText("group"));
        Assert.Equal(1, m.DataInt("id"));
        Assert.False(string.IsNullOrEmpty(m.DataText("merchant_id")));

        var a = await pc.PostAsync("payments/apple_pay", pc.Params(("app_order_id", "x"), ("amount", 1.0), ("currency", "USD")));
        Assert.Equal(0, a.Status);
        Assert.Equal(1030, a.ErrorCode);
        Assert.Contains("not supported", a.ErrorMsg);
    }

    [Fact]
    public async Task a_value_holding_an_ampersand_and_a_plus_survives_the_query_string_signature()
    {
        var pc = rig.PayCenter();
        var r = await pc.GetAsync("client/orders/query", pc.Params(("order_no", "A&B+C D")));
        // Signed and read back exactly: the order does not exist, which is the answer of a request that passed its checks.
        Assert.Equal(1012, r.ErrorCode);
    }

    [Fact]
    public async Task the_orders_page_lists_orders_with_client_text_encoded()
    {
        var pc = rig.PayCenter();
        await pc.LaunchPayPalAsync("<script>alert(1)</script>");
        var html = await rig.Http.GetStringAsync("sandbox/orders");
        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt;", html);
        Assert.DoesNotContain("<script>alert(1)", html);
    }
}

/// <summary>The same on PostgreSQL.</summary>
public sealed class PayCenterApiOnPostgresTests() : PayCenterApiTests(TestStore.Postgres);
