/*
 * Checks the records and small helpers around the pay center: reading answers from JSON, error
 * texts, script decryption, commodity properties, price texts, order ids, the client clock, the
 * stored user id and the charge callbacks. Most tests feed a fixed input to one helper and compare
 * the result. Several of these helpers use static state, such as the clock, the preferences and
 * the app secret, so the tests share a collection and do not run in parallel. The restart test
 * also depends on order: destroy, reset, reopen the preferences, then create again.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using NetWork;
using NetWorkPayC;
using Pawpath.Engine;

[Collection("Game static state")]
public sealed class PayCenterRecordsTests : GameTestBase
{
    /// <summary>
    /// An absent status reads as -1, which counts as failed but raises no warning, since the text
    /// itself was readable. Text that cannot be read gives the same -1 plus one warning. A number
    /// in quotes is accepted, so "1" reads as 1, while "yes" makes the whole answer unreadable.
    /// </summary>
    [Theory]
    [InlineData("""{"info":"x"}""", -1, true, false)]
    [InlineData("""{"status":1,"surprise":{"a":[1,2]}}""", 1, false, false)]
    [InlineData("""{"status":"1"}""", 1, false, false)]
    [InlineData("""{"status":0}""", 0, true, false)]
    [InlineData("""{"status":"yes"}""", -1, true, true)]
    [InlineData("""{"status":1,"data":"not an object"}""", -1, true, true)]
    [InlineData("<html>502 Bad Gateway</html>", -1, true, true)]
    [InlineData("", -1, true, true)]
    [InlineData("null", -1, true, true)]
    public void an_answer_reads_with_defaults_for_absent_members_and_an_unreadable_one_counts_as_failed(string text, int status, bool failed, bool warned)
    {
        using var log = Log.Capture();
        var response = PayCenterResponse.ToObject<LaunchPaypalResponse>(text);
        Assert.Equal(status, response.Status);
        Assert.Equal(failed, response.IsFailed);
        Assert.Equal(warned, log.OfLevel(LogLevel.Warning).Count == 1);
    }

    [Fact]
    public void every_answer_kind_reads_its_data()
    {
        var launch = PayCenterResponse.ToObject<LaunchPaypalResponse>("""{"status":1,"data":{"step":"webview","order_no":"PO1","app_order_id":"A1","url":"https://pay.test/x","status":1,"monitor":{"sub_string":["#done","#cancel"]}}}""");
        Assert.Equal(("webview", "PO1", "A1", "https://pay.test/x", 1), (launch.data!.step, launch.data.order_no, launch.data.app_order_id, launch.data.url, launch.data.status));
        Assert.Equal(new[] { "#done", "#cancel" }, launch.data.monitor!.sub_string);

        var query = PayCenterResponse.ToObject<QueryOrderResponse>("""{"status":1,"data":{"request_id":"r","order_no":"PO1","app_order_id":"A1","currency":"USD","amount":"0.99","fee":"0.03","net_amount":"0.96","status":9,"created_at":"t0","pay_at":"t1"}}""");
        // The status arrives as a plain number, so it is compared through the enum's value; 9 is
        // PayCancel.
        Assert.Equal((int)QueryOrderState.PayCancel, query.data!.status);
        Assert.Equal(("0.99", "0.03", "0.96", "t1"), (query.data.amount, query.data.fee, query.data.net_amount, query.data.pay_at));

        var merchant = PayCenterResponse.ToObject<GetMerchantResponse>("""{"status":1,"data":{"id":4,"merchant_id":"m","gateway":"g","group":"p"}}""");
        Assert.Equal((4, "m", "g", "p"), (merchant.data!.id, merchant.data.merchant_id, merchant.data.gateway, merchant.data.group));

        var apple = PayCenterResponse.ToObject<LaunchApplePayResponse>("""{"status":1,"data":{"step":"complete","order_no":"PO2","app_order_id":"A2","status":3}}""");
        Assert.Equal(("complete", 3), (apple.data!.step, apple.data.status));

        var card = PayCenterResponse.ToObject<LaunchCreditCardResponse>("""{"status":1,"data":{"step":"fields","request_id":"q","fields":[{"key":"card_number","type":"number","title":"Card","placeholder":"1234"}]}}""");
        Assert.Equal(("card_number", "number", "Card", "1234"), (card.data!.fields![0].key, card.data.fields[0].type, card.data.fields[0].title, card.data.fields[0].placeholder));
        Assert.Contains("\"step\":\"fields\"", card.ToJson());
    }

    [Fact]
    public void the_order_states_keep_their_numbers()
    {
        // The numbers are compared with those in server answers, so renumbering a member would
        // change the meaning of an order's state. 6 to 8 are not used.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 9 }, Enum.GetValues<QueryOrderState>().Select(s => (int)s));
        Assert.Equal(9, (int)QueryOrderState.PayCancel);
    }

    /// <summary>
    /// The log gets code and message as they came. The player sees the message only in the case
    /// with code 42; with code 0, which failureJson also writes for HTTP errors, or with no error
    /// at all, the general "Charge Failed" is shown.
    /// </summary>
    [Theory]
    [InlineData("""{"status":0}""", "", "Charge Failed")]
    [InlineData("""{"status":0,"error":{"error_code":42,"error_msg":"Card declined"}}""", "error_code=42,error_msg=Card declined", "Card declined")]
    [InlineData("""{"status":0,"error":{"error_code":0,"error_msg":"Request Successfully, but server error. Status Code: 502-Bad Gateway, Text: "}}""", "error_code=0,error_msg=Request Successfully, but server error. Status Code: 502-Bad Gateway, Text: ", "Charge Failed")]
    public void error_texts_for_the_log_and_for_the_player(string text, string forLog, string forPlayer)
    {
        var response = PayCenterResponse.ToObject<PayCenterResponse>(text);
        Assert.Equal(forLog, response.ErrorString());
        Assert.Equal(forPlayer, response.ErrorStringToUser);
    }

    [Fact]
    public void the_failure_answer_for_an_http_error_is_valid_json_even_with_quotes_in_the_body()
    {
        var text = PayCenterHttpManager.failureJson(HTTPHelper.ToHTTPResponseErrorString(503, "Service Unavailable", "{\"a\":\"b\"}\n"));
        // The expected start stops right after the opening brace of the body, because the next
        // character is a quote and the test leaves open how it is escaped. Reading the text back
        // shows that nothing was lost.
        Assert.StartsWith("""{"info":"","status":0,"error":{"error_code":0,"error_msg":"Request Successfully, but server error. Status Code: 503-Service Unavailable, Text: {""", text);
        var response = PayCenterResponse.ToObject<PayCenterResponse>(text);
        Assert.Equal(0, response.Status);
        Assert.EndsWith("Text: {\"a\":\"b\"}\n", response.error!.error_msg);
    }

    [Fact]
    public void helpers_decrypt_with_the_app_secret_into_the_web_view_scripts_and_a_bad_one_is_left_out()
    {
        Assert.True(FunctionDefine.usePayCenter("https://pay.test", "k", "0123456789abcdef0123456789abcdef"));
        const string iv = "fedcba9876543210";
        // A helper's content is the initialisation vector, a # and the encrypted text. Both sides
        // must use the same app secret, which is why it is set first.
        var sealedScript = new AESTool(FunctionDefine.payCenterAppSecret, iv).Encrypt("ZG9eoZ1tcuSklBp8iCD=");
        // One good helper and three that must be left out: empty content, three parts instead of
        // two, and a second part that is not base64. One bad helper must not stop the others from
        // being used.
        var data = new LaunchCreditCardResponse.Data
        {
            helpers =
            [
                new() { sub_string = "/3ds", content = iv + "#" + sealedScript },
                new() { sub_string = "/none", content = "" },
                new() { sub_string = "/three", content = "a#b#c" },
                new() { sub_string = "/bad", content = iv + "#not-base64!" },
            ],
        };
        using var log = Log.Capture();
        var scripts = data.HelperToJavaScript();
        var only = Assert.Single(scripts);
        Assert.Equal(("/3ds", "ZG9eoZ1tcuSklBp8iCD="), (only.sub_string, only.script));
        // Three helpers are left out but only one warning is written. The check after it makes
        // sure that the secret does not reach the log in any entry.
        Assert.Single(log.OfLevel(LogLevel.Warning));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(FunctionDefine.payCenterAppSecret, StringComparison.Ordinal));
    }

    [Fact]
    public void commodity_properties_read_their_extra_items()
    {
        // Extra items are stored as doubles. The whole-number properties cut towards zero, so 3.9
        // gives 3 and -2.7 gives -2, while RewardCash keeps its 1.5.
        var c = new ChargeMallResponse.Commodity { extra_items = new() { ["pack_id"] = 3.9, ["card_number"] = -2.7, ["1"] = 1.5, ["2"] = 7, ["start_time"] = 99 }, first_buy = 1, extra_recommend = 3 };
        Assert.Equal((3, -2, 1.5, 7.0, 99.0, true, 1), (c.PackId, c.CardNum, c.RewardCash, c.RewardDiamond, c.StartTime, c.IsFirstBuy, c.UseChannelRecommend));
        // Without extra items each of these properties falls back to zero instead of throwing. An
        // absent first_buy, like a 0, does not count as a first buy.
        var bare = new ChargeMallResponse.Commodity { first_buy = 0 };
        Assert.Equal((0, 0, 0.0, 0.0, false, 0), (bare.PackId, bare.CardNum, bare.RewardCash, bare.StartTime, bare.IsFirstBuy, bare.UseChannelRecommend));
        Assert.False(new ChargeMallResponse.Commodity().IsFirstBuy);
    }

    /// <summary>
    /// Parts of a cent go up, so 0.001 gives 0.01, yet a tiny excess must not: 1.1 times 100 is
    /// 110.00000000000001 in floating point, and a bare ceiling would make that 1.11. For the same
    /// reason 0.00001 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.99, "0.99")]
    [InlineData(5.0, "5")]
    [InlineData(2.5, "2.5")]
    [InlineData(1.2345, "1.24")]
    [InlineData(12.05, "12.05")]
    [InlineData(1.1, "1.1")]
    [InlineData(19.99, "19.99")]
    [InlineData(0.001, "0.01")]
    [InlineData(0.00001, "0")]
    [InlineData(100, "100")]
    public void price_texts(double cash, string text)
    {
        var saved = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so the test fails if the price text follows the current
        // culture. The old culture is put back even when the check fails.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try { Assert.Equal(text, HelperFuncs.AutoDoubleCash(cash)); }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void an_order_id_reads_local_date_milliseconds_a_six_digit_number_and_the_user_id()
    {
        // Taken before and after the call, so that the milliseconds inside the id can be checked
        // against a range instead of an exact value.
        var before = HelperFuncs.GetTimeStamp();
        var id = HelperFuncs.GenerateOrderId(23456);
        var after = HelperFuncs.GetTimeStamp();
        // Month and day carry no leading zero, hence one or two digits each, and the user id
        // closes the id.
        var m = Regex.Match(id, @"^(\d{4})-(\d{1,2})-(\d{1,2})-(\d+)-(\d{6})-23456$");
        Assert.True(m.Success, id);
        var today = DateTime.Now;
        Assert.Equal(today.ToString("yyyy-M-d", CultureInfo.InvariantCulture), $"{m.Groups[1]}-{m.Groups[2]}-{m.Groups[3]}");
        Assert.InRange(long.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture), before, after);
        Assert.InRange(int.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture), 100000, 999998);
        // Local wall-clock time, not UTC: the offset shows in the count.
        var offset = TimeZoneInfo.Local.GetUtcOffset(DateTime.Now).TotalMilliseconds;
        // Taking away both UTC and the local offset must leave about zero. Two hours east of UTC,
        // for example, the count runs 7,200,000 ms ahead. Five seconds are allowed for a slow run.
        Assert.InRange(before - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - offset, -5000, 5000);
    }

    [Fact]
    public void the_client_clock_adds_the_real_time_since_it_was_set_and_rounds_halves_to_even()
    {
        // Moves the engine clock off zero first; a clock that added the whole running time instead
        // of the time since Set would read 1003.5 here.
        engine.Advance(3f);
        ServerTimeTool.Set(1000.5);
        Assert.Equal(1000, ServerTimeTool.ServerTimeSpanSecondsInt32);
        // Negative and zero times are ignored, so the clock goes on from 1000.5. One second later
        // it reads 1001.5, which rounds to the even 1002, just as 1000.5 rounded to 1000.
        ServerTimeTool.Set(-5);
        ServerTimeTool.Set(0);
        engine.Advance(1f);
        Assert.Equal(1001.5, ServerTimeTool.ServerTimeSpanSeconds, 1);
        Assert.Equal(1002, ServerTimeTool.ServerTimeSpanSecondsInt32);
        // The same value again does not restart the count.
        ServerTimeTool.Set(1000.5);
        Assert.Equal(1001.5, ServerTimeTool.ServerTimeSpanSeconds, 1);
    }

    [Fact]
    public void the_first_start_stores_a_user_id_from_10000_to_49999_and_later_starts_reuse_it()
    {
        // A folder of its own makes this a first start, with no user id stored yet.
        using var folder = new TempDataFolder();
        Preferences.Open(folder.path);
        Assert.False(PlayerPrefs.HasKey(FunctionDefine.KEY_USER_ID));
        var startedAt = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        FunctionDefine.create();
        engine.Step();
        var id = FunctionDefine.userId;
        Assert.InRange(id, 10000, 49999);
        Assert.Equal(id, HelperFuncs.GetUserId());
        // The first start also sets the client clock to the current time, with a little room for
        // rounding and a slow run.
        Assert.InRange(ServerTimeTool.ServerTimeSpanSecondsInt32, startedAt - 1, startedAt + 2);

        // Imitates an app restart. With the object destroyed, the static state reset and the
        // preferences opened again, the id can only come from what was stored.
        GameHost.DestroyImmediate(FunctionDefine.Instance!.GameObject);
        FunctionDefine.resetForTests();
        Preferences.Open(folder.path);
        FunctionDefine.create();
        Assert.Equal(id, FunctionDefine.userId);
        Assert.Equal(id, PlayerPrefs.GetInt(FunctionDefine.KEY_USER_ID));
    }

    [Fact]
    public void a_charge_failure_writes_its_line_and_raises_the_failure_callback_only()
    {
        var ok = new List<int>();
        var bad = new List<int>();
        // Each callback collects ids in its own list, so a call that reached the wrong one would
        // show up as an extra entry.
        FunctionDefine.chargeSuccessCallBackParams1 += c => ok.Add(c.id);
        FunctionDefine.chargeFailCallBackParams1 += c => bad.Add(c.id);
        using var log = Log.Capture();
        FunctionDefine.OnChargeFailed(new ChargeMallResponse.Commodity { id = 7 }, 3, "x", true);
        FunctionDefine.OnChargeSucc(new ChargeMallResponse.Commodity { id = 8 });
        Assert.Equal(new[] { 7 }, bad);
        Assert.Equal(new[] { 8 }, ok);
        // The line is compared as a whole, spelling included, so changing the log text breaks this
        // test.
        Assert.Contains(log.Entries, e => e.Message == "OnChargeFailed commondity id = 7");
    }
}
