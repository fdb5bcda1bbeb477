/*
 * Checks the building blocks of the game server client by calling them directly: the path,
 * parameters and retry settings a request gets from its constructor, the flags worked out from
 * answer records, and the helpers for ids, compression, hashing and encryption. A test builds an
 * object or parses a JSON text and compares the result with fixed values, which also record the
 * names and order the client sends. The server clock is static, so the constructor sets it before
 * a test reads a timestamp or places a risk end time around it. The parser table is static too,
 * and the test that adds to it removes its entry again.
 */
using System.Text.Json;
using NetWork;
using Pawpath.Engine;

/// <summary>The game server's request kinds, answer records and helpers, without a network.</summary>
[Collection("Game static state")]
public sealed class GameServerRecordsTests : CheckoutTestBase
{
    public GameServerRecordsTests() => ServerTimeTool.Set(1_800_000_000);

    /// <summary>
    /// Keeps order and value types in the comparison: 100 as an int does not equal the text "100".
    /// </summary>
    private static List<(string, object?)> pairs(HttpRequest r) => r.Params.Select(p => (p.Key, p.Value)).ToList();

    [Fact]
    public void the_webview_commit_with_an_empty_end_address_sends_order_id_and_url_params_with_five_quick_long_attempts()
    {
        // The empty end address must leave no end_url pair behind, not even one with an empty
        // value.
        var r = new ChargeWebviewCommitRequest("A1", "", "x=1", null);
        Assert.Equal("charge/webview/commit", r.api);
        Assert.Equal(new List<(string, object?)> { ("order_id", "A1"), ("url_params", "x=1") }, pairs(r));
        Assert.Equal((5, 0f, 150, true), (r.repeat, r.repeatSpace, r.timeout, r.CallOnceWhenError));
        // The other way round, a null url_params is left out and end_url is sent.
        Assert.Equal(new List<(string, object?)> { ("order_id", "A1"), ("end_url", "https://e/x") }, pairs(new ChargeWebviewCommitRequest("A1", "https://e/x", null, null)));
    }

    [Fact]
    public void charge_create_with_an_empty_method_goes_to_charge_create_slash_with_name_and_charge_id()
    {
        // The method is appended to charge/create/, so an empty one leaves the trailing slash and
        // credit_card gives charge/create/credit_card.
        var r = new ChargeCreateRequest("", "paypal", 100, null);
        Assert.Equal("charge/create/", r.api);
        Assert.Equal(new List<(string, object?)> { ("name", "paypal"), ("charge_id", 100) }, pairs(r));
        Assert.Equal((1, 15, false), (r.repeat, r.timeout, r.useRawData));
        Assert.Equal("charge/create/credit_card", new ChargeCreateRequest("credit_card", "visa", 1, null).api);
    }

    [Fact]
    public void the_other_request_kinds_carry_their_paths_parameters_and_settings()
    {
        var order = new CraeteOrderPayCRequest("paypal", 7, 1, null);
        Assert.Equal("payment/order", order.api);
        Assert.Equal(new[] { "name", "charge_id", "use_channel_recommend", "session_id" }, order.Params.Select(p => p.Key));
        // The session id is random, so only its form can be checked.
        Assert.Matches("^[0-9a-z]{32}$", (string)order.Params[3].Value!);
        var query = new QueryOrderPayCRequest("O-1", null);
        Assert.Equal(("payment/query", 3, 0f, 60, true), (query.api, query.repeat, query.repeatSpace, query.timeout, query.CallOnceWhenError));
        var reward = new KYCOptionalGetRewardRequest("L1", null);
        Assert.Equal(("kyc/reward", 3, 1.0f), (reward.api, reward.repeat, reward.repeatSpace));
        Assert.Equal(new List<(string, object?)> { ("kyc_level", "L2"), ("kyc_type", 3) }, pairs(new KYCCompleteRequest("L2", 3, null)));
        // The same limit as the webview commit, ten times the 15 of a charge create.
        Assert.Equal(150, new ChargeFormCommitRequest(null).timeout);
        // Paths and requests are paired by position, so a new kind has to go to the same place in
        // both arrays.
        Assert.Equal(new[] { "charge/channel", "charge/mall", "charge/recommend/channel", "payment/user/channel", "kyc/token", "kyc/info", "kyc/status" },
            new HttpRequest[] { new ChargeChannelRequest(null), new ChargeMallRequest(null), new ChargeRecommendChannelRequest(null), new ChargeChannelPayCRequest(null),
                new KYCTokenRequest("L", null), new KYCOptionalInfoRequest("L", null), new KYCStatusRequest("L", null) }.Select(r => r.api));
    }

    [Fact]
    public void add_param_keeps_the_first_value_of_a_key_and_values_are_written_as_the_platform_writes_them()
    {
        // The constructor has already added name, so the later AddParam for that key changes
        // nothing and paypal stays.
        var r = new ChargeCreateRequest("", "paypal", 100, null);
        r.AddParam("name", "card");
        r.AddParam("flag", true);
        r.AddParam("price", 0.99);
        Assert.Equal("paypal", r.Params.Single(p => p.Key == "name").Value);
        Assert.Equal(("True", "0.99", "100"), (HttpRequest.ValueText(true), HttpRequest.ValueText(0.99), HttpRequest.ValueText(100)));
        // A timestamp set on the request wins over the clock: this one reports 12345, while a new
        // request reports the clock's 1,800,000,000.
        r.SetNotUpdateTimestamp(12345);
        Assert.Equal(12345, r.GetParamTimeStamp());
        Assert.Equal(1_800_000_000, new ChargeMallRequest(null).GetParamTimeStamp());
    }

    /// <summary>
    /// Minutes are dropped, not rounded: 5:30 gives 5, and -9:30 gives -9 where rounding down would
    /// give -10. Both parts of that row are negative because TimeSpan adds them; -9 with +30 would
    /// be -8:30.
    /// </summary>
    [Theory]
    [InlineData(8, 0, "8")]
    [InlineData(-5, 0, "-5")]
    [InlineData(5, 30, "5")]
    [InlineData(-9, -30, "-9")]
    [InlineData(0, 0, "0")]
    public void the_timezone_is_the_whole_hours_of_the_offset_truncated_toward_zero(int hours, int minutes, string expected) =>
        Assert.Equal(expected, HttpRequest.TimezoneText(new TimeSpan(hours, minutes, 0)));

    [Fact]
    public void hash_is_upper_case_sha1_hex()
    {
        // The well-known SHA-1 digest of "abc", so the expected value does not come from the code
        // under test.
        Assert.Equal("A9993E364706816ABA3E25717850C26C9CD0D89D", HttpRequest.Hash("abc"));
        // A newly built request that has not been sent has an empty Authorization.
        Assert.Equal("", new ChargeMallRequest(null).Authorization);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(-1, false)]
    [InlineData(1, true)]
    public void is_in_risk_holds_only_before_the_end_time(int? endOffset, bool inRisk)
    {
        // Offsets count from the server clock: with now at 1,800,000,000, -1 puts the end at
        // 1,799,999,999, already past, and 1 puts it a second ahead. A null offset leaves the end
        // time null, which counts as no risk.
        var now = ServerTimeTool.ServerTimeSpanSecondsInt32;
        var data = new ChargeCreateResponse.Data { step = "risk_control", risk_charge_end_time = endOffset is { } o ? now + o : null };
        Assert.Equal(inRisk, data.IsInRisk);
        // This looks at the step alone, so it holds in the rows whose end time is missing or past
        // as well.
        Assert.True(data.IsRiskStep);
        var order = new CraeteOrderPayCResponse.Data { step = "risk_control", risk_charge_end_time = now + 1 };
        Assert.True(order.IsInRisk);
        // The exception lifts the risk although the step and the end time are unchanged.
        order.except_risk_control = true;
        Assert.False(order.IsInRisk);
        Assert.True(new CraeteOrderPayCResponse.Data { step = "risk_user" }.IsRiskUser);
        // An end time 100 seconds ahead means nothing while the step is webview.
        Assert.False(new ChargeCreateResponse.Data { step = "webview", risk_charge_end_time = now + 100 }.IsInRisk);
    }

    /// <summary>
    /// Only the last underscore cuts, so paypal_2024_7 keeps its first one. An id without an
    /// underscore gives the empty text, not the whole id, and so does _abc, which has nothing
    /// before it.
    /// </summary>
    [Theory]
    [InlineData("paypal_2024_7", "paypal_2024")]
    [InlineData("_abc", "")]
    [InlineData("abc", "")]
    [InlineData("", "")]
    public void channel_name_is_the_order_id_before_its_last_underscore(string orderId, string channel) =>
        Assert.Equal(channel, new ChargeCreateCreditResponse.Data { order_id = orderId }.ChannelName());

    /// <summary>
    /// Code 400 gives the fixed word Fail and hides the error text, while 500 lets Declined
    /// through. Without a code the text is empty even though error is set, and Failed depends on
    /// the code being there, not on the text.
    /// </summary>
    [Theory]
    [InlineData(400, "Fail")]
    [InlineData(500, "Declined")]
    [InlineData(null, "")]
    public void error_ex_reads_fail_for_400_and_the_error_otherwise(int? code, string expected)
    {
        var data = new ChargeCreateCreditResponse.Data { error_code = code, error = "Declined" };
        Assert.Equal(expected, data.ErrorEx);
        Assert.Equal(code is not null, data.Failed);
    }

    [Fact]
    public void wait_form_needs_the_step_and_a_field()
    {
        Assert.True(new ChargeCreateCreditResponse.Data { step = "wait_form", fields = [new() { key = "phone" }] }.WaitForm);
        Assert.False(new ChargeCreateCreditResponse.Data { step = "wait_form", fields = [] }.WaitForm);
    }

    [Fact]
    public void random_ids_are_digits_and_lower_case_letters_of_the_asked_length()
    {
        var id = HelperFuncs.CreateRandomIds(32);
        Assert.Matches("^[0-9a-z]{32}$", id);
        // Two random ids of 32 characters out of 36 practically never meet, so equal ones would
        // mean that the generator repeats itself.
        Assert.NotEqual(id, HelperFuncs.CreateRandomIds(32));
        // A length of zero or below gives the empty text and no exception.
        Assert.Equal("", HelperFuncs.CreateRandomIds(0));
        Assert.Equal("", HelperFuncs.CreateRandomIds(-3));
    }

    [Fact]
    public void zip_round_trips_through_zlib_and_bad_input_gives_the_empty_text_and_an_error_line()
    {
        // The ü takes more than one byte in UTF-8, so the round trip covers text beyond ASCII.
        var packed = HelperFuncs.ZipCompress("{\"a\":\"ü\"}");
        // The zlib header (RFC 1950): CMF 0x78.
        Assert.Equal(0x78, Convert.FromBase64String(packed)[0]);
        Assert.Equal("{\"a\":\"ü\"}", HelperFuncs.ZipDecompress(packed));
        Assert.Equal("", HelperFuncs.ZipCompress(""));
        using var log = Log.Capture();
        // This is well-formed base64, so it is the bytes inside that cannot be unpacked. The
        // caller gets the empty text, and the failure shows only in the log.
        Assert.Equal("", HelperFuncs.ZipDecompress("bm90IHpsaWI="));
        Assert.Contains(log.OfLevel(LogLevel.Error), e => e.Message.StartsWith("ZipDecompress fail ", StringComparison.Ordinal));
    }

    [Fact]
    public void the_cipher_output_decrypts_with_its_first_block_as_iv_and_a_bad_key_gives_nothing()
    {
        var plain = new byte[16];
        var a = Convert.FromBase64String(AESUtils.AESEncrypt("0123456789abcdef", plain)!);
        // IV block + the plain block + a whole padding block.
        Assert.Equal(48, a.Length);
        // The sandbox server's own code decrypts here, which shows that both ends agree on the
        // layout: the IV first, then the cipher text.
        Assert.Equal(plain, Pawpath.SandboxServers.Signing.AesEnvelopeDecrypt("0123456789abcdef", Convert.ToBase64String(a)));
        // Five characters are no valid AES key length; the result is null and no exception gets
        // out.
        Assert.Null(AESUtils.AESEncrypt("short", plain));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(100)]
    public void equal_bodies_are_enciphered_to_different_bytes_of_the_same_length_that_read_back_with_the_first_block_as_iv(int length)
    {
        // The key is used as its UTF-8 bytes, so 32 characters make a 256-bit key; the 16 in the
        // test above make a 128-bit one.
        const string key = "0123456789abcdef0123456789abcdef";
        var plain = Enumerable.Range(0, length).Select(i => (byte)('a' + i % 26)).ToArray();
        // The same body is enciphered twice under the same key. In CBC a block depends on the one
        // before it, so a fresh IV changes the blocks that follow as well.
        var a = Convert.FromBase64String(AESUtils.AESEncrypt(key, plain)!);
        var b = Convert.FromBase64String(AESUtils.AESEncrypt(key, plain)!);

        // PKCS7 pads even a full block: 15 bytes give 16 + 16 = 32, and 16 bytes give 16 + 32 =
        // 48.
        Assert.Equal(16 + (length / 16 + 1) * 16, a.Length);
        Assert.Equal(a.Length, b.Length);
        // Not one block in common: neither the first nor any later one gives away that the bodies are equal.
        for (var at = 0; at < a.Length; at += 16)
            Assert.False(a.AsSpan(at, 16).SequenceEqual(b.AsSpan(at, 16)), $"block {at / 16} is the same in both");
        // Reads the text back with the platform's AES, so the check does not lean on the game's
        // own code.
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = System.Text.Encoding.UTF8.GetBytes(key);
        foreach (var cipher in new[] { a, b })
            Assert.Equal(plain, aes.DecryptCbc(cipher.AsSpan(16), cipher.AsSpan(0, 16), System.Security.Cryptography.PaddingMode.PKCS7));
    }

    [Fact]
    public void to_object_reads_by_member_name_and_unreadable_text_gives_100000()
    {
        // Besides plain fields this covers derived ones: time is read as TimeSpan, and Cash is
        // 2.0, the sum of money 1.5 and bonus 0.5. The null charge_activity_id does not stop the
        // parse.
        var r = Response.ToObject<ChargeWebviewCommitResponse>("""{"code":0,"time":5,"data":{"status":3,"order_id":"paypal_9","balance":{"money":1.5,"chips":2,"bonus":0.5},"charge_activity_id":null}}""");
        Assert.Equal((0, 5, 3, "paypal_9", 2.0, 2), (r.code, r.TimeSpan, r.data!.status, r.data.order_id, r.data.balance!.Cash, r.data.balance.Diamond));
        Assert.Equal("", r.Error);
        // Unreadable text does not throw. The caller still gets an object, with a code other than
        // 0 and an error text, and can handle it like a refused answer.
        var bad = Response.ToObject<ChargeCreateResponse>("{not json");
        Assert.Equal(100000, bad.code);
        Assert.False(string.IsNullOrEmpty(bad.error));
        Assert.Contains("\"code\":0", r.ToJson);
    }

    [Fact]
    public void to_object_ex_wraps_a_failing_parser_and_names_a_missing_one()
    {
        // The table is shared, so the finally block takes this path out again; left in, it would
        // be there for later tests too.
        ResponseParser.responseParsers["probe/throws"] = (_, _) => throw new InvalidOperationException("boom");
        try
        {
            // The error names the path, the exception's message and the raw JSON. A path without a
            // parser also gets an answer object with an error, not null.
            Assert.Equal("[probe/throws]: error=boom, json={}", ResponseParser.ToObjectEx("probe/throws", "{}")!.error);
            Assert.Equal("[nope]: error=未注册解析器", ResponseParser.ToObjectEx("nope", "{}")!.error);
        }
        finally
        {
            ResponseParser.responseParsers.Remove("probe/throws");
        }
    }

    [Fact]
    public void channels_from_the_channel_map_keep_its_order()
    {
        // The card channel has an empty list and is still kept, in second place as in the JSON. An
        // answer without data gives an empty list.
        var r = Response.ToObject<ChargeChannelPayCResponse>("""{"code":0,"data":{"channel_list":{"paypal":["a"],"card":[]}}}""");
        Assert.Equal(new[] { "paypal", "card" }, r.ToChargeChannels().Select(c => c.name));
        Assert.Empty(new ChargeChannelPayCResponse().ToChargeChannels());
    }

    [Fact]
    public void extra_param_json_adds_the_device_once_and_is_empty_on_a_second_call()
    {
        // The first call puts the device fields after the k that was there already, in exactly
        // this order. A second call gives the empty text, so whoever calls first has to keep the
        // result.
        var data = new CraeteOrderPayCResponse.Data { extra_params = new() { ["k"] = "v" } };
        var json = JsonDocument.Parse(data.GetExtraParamJson()).RootElement;
        Assert.Equal(new[] { "k", "user_agent", "platform", "app_vesion", "device_model", "mobile_uid", "language", "client_ips" }, json.EnumerateObject().Select(m => m.Name));
        Assert.Equal("Android", json.GetProperty("platform").GetString());
        Assert.Equal("", data.GetExtraParamJson());
    }

    [Fact]
    public void activity_end_codes_and_query_order_texts()
    {
        Assert.Equal(new[] { true, true, false }, new[] { 1140, 1145, 1128 }.Select(HttpRespCode.IsActivityEndCode));
        // An empty tips_msg falls back to error_msg, so both texts read "no".
        var q = new QueryOrderPayCResponse.Data { error_msg = "no", tips_msg = "" };
        Assert.Equal(("", "no", "no"), (q.ChannelName, q.ErrorMsg, q.TipsMsg));
    }
}
