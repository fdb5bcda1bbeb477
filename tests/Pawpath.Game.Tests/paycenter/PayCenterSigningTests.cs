/*
 * Checks how a pay center request turns its parameter list into signed output: form fields, a
 * query string or a JSON body. Each encoding refreshes the time stamp, sorts and joins the
 * parameters, adds the app secret, hashes the text with MD5 and sends the result as the signature.
 * The constructor fixes the app key, secret, user id and client clock, so only the nonce differs
 * between runs. These values are static, so the class shares a collection with other tests that
 * use them.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using NetWorkPayC;

[Collection("Game static state")]
public sealed class PayCenterSigningTests : GameTestBase
{
    /// <summary>
    /// Together with md5 below, builds the expected signature apart from the request class, so an
    /// error there cannot hide in the expected value as well.
    /// </summary>
    private static string b64(string s) => Convert.ToBase64String(Encoding.UTF8.GetBytes(s));

    private static string md5(string s) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(s)));

    public PayCenterSigningTests()
    {
        // The secret holds +, & and = on purpose: it must enter the signed text as it is, without
        // any encoding.
        Assert.True(FunctionDefine.usePayCenter("https://pay.test", "key-1", "sec+&=ret"));
        FunctionDefine.userId = 12345;
        // The fraction must vanish from the time stamp, which is sent as the whole number
        // 1700000000.
        ServerTimeTool.Set(1_700_000_000.4);
    }

    [Fact]
    public void a_request_with_only_the_base_parameters_signs_them_in_key_order_as_base64_pairs_then_the_secret()
    {
        var request = new PayCenterRequest(null) { api = "payments/paypal" };
        // The nonce is random, so the expected text has to take it from the request.
        var nonce = (string)request.Params[0].Value!;
        Assert.Equal(new[] { "nonce", "app_key", "app_user_id" }, request.Params.Select(p => p.Key));

        // The time stamp is a signed parameter, so it has to be in the list before the signature
        // is made.
        request.AutoTimestampParam();
        var signature = request.GenSignature();

        // Key and value are encoded separately and joined without a separator; an & follows each
        // pair, and the bare secret comes last. Sorting gives both sides the same text whatever
        // order the parameters were added in.
        var expected = b64("app_key") + b64("key-1") + "&" + b64("app_user_id") + b64("12345") + "&"
            + b64("nonce") + b64(nonce) + "&" + b64("timestamp") + b64("1700000000") + "&" + "sec+&=ret";
        Assert.Equal(expected, request.SignedText());
        Assert.Equal(md5(expected), signature);
        Assert.Equal(signature, request.signature);
        // The list keeps the sorted order afterwards.
        Assert.Equal(new[] { "app_key", "app_user_id", "nonce", "timestamp" }, request.Params.Select(p => p.Key));
    }

    /// <summary>
    /// Cultures differ in decimal separator and may differ in minus sign. If a number followed the
    /// current culture, the signature would depend on the player's device and the server could not
    /// reproduce it.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("ar-SA")]
    public void a_signature_is_32_lower_case_hex_digits_and_doubles_sign_alike_under_any_culture(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            // 0.1 + 0.2 is 0.30000000000000004 as a double but must be signed as 0.3, so the text
            // is shorter than the full round-trip form. An empty string stays a valid value and
            // adds nothing after its key.
            foreach (var (value, text) in new (object, string)[] { (0.99, "0.99"), (5.0, "5"), (2.5, "2.5"), (1.2345, "1.2345"), (0.1 + 0.2, "0.3"), (1234567.5, "1234567.5"), (-3, "-3"), ("Grüße & 🐾", "Grüße & 🐾"), ("", "") })
            {
                Assert.Equal(text, PayCenterRequest.ValueText(value));
                var request = new PayCenterRequest(null) { api = "payments/paypal" };
                request.AddParam("amount", value);
                request.AutoTimestampParam();
                Assert.Matches(new Regex("^[0-9a-f]{32}$"), request.GenSignature());
                // The closing & makes sure that the value ends here; without it, a longer number
                // that begins with the same encoded text would pass too.
                Assert.Contains(b64("amount") + b64(text) + "&", request.SignedText());
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void the_query_string_starts_with_the_signature_lists_the_rest_in_key_order_and_writes_an_ampersand_as_26()
    {
        var request = new QueryOrderRequest("A&B c+d#e%f", null);
        var query = request.GenGetParams();

        // Only characters that would break the query are escaped: & becomes %26, + %2B, # %23 and
        // % %25, while the blank stays as it is.
        Assert.Matches(new Regex("^signature=[0-9a-f]{32}&app_key=key-1&app_user_id=12345&nonce=[a-z0-9]{16}&order_no=A%26B c%2Bd%23e%25f&timestamp=1700000000$"), query);
        // The value is signed as it is, not as it is written on the wire.
        Assert.Contains(b64("order_no") + b64("A&B c+d#e%f") + "&", request.SignedText());
    }

    [Fact]
    public void every_encoding_refreshes_the_time_stamp_in_place_and_keeps_the_nonce()
    {
        var request = new LaunchPaypalRequest(null);
        request.AddParam("amount", 0.99);
        var first = request.FormFields();
        // Moves the client clock on by two seconds, so the second encoding must carry 1700000002.
        // A retried request would otherwise go out with an old time stamp.
        engine.Advance(2f);
        var second = request.FormFields();

        // Single throws when a key is missing or appears twice, so each lookup also checks that
        // the key is unique.
        string of(List<KeyValuePair<string, string>> f, string k) => f.Single(p => p.Key == k).Value;
        Assert.Equal(of(first, "nonce"), of(second, "nonce"));
        Assert.Equal(1_700_000_000, int.Parse(of(first, "timestamp"), CultureInfo.InvariantCulture));
        Assert.Equal(1_700_000_002, int.Parse(of(second, "timestamp"), CultureInfo.InvariantCulture));
        // The old value was replaced and not joined by a second one. As the time stamp is signed,
        // the two signatures must differ.
        Assert.Single(request.Params, p => p.Key == "timestamp");
        Assert.NotEqual(of(first, "signature"), of(second, "signature"));
        // The first body is in the order the parameters were added; the signature comes last and is never signed.
        Assert.Equal(new[] { "nonce", "app_key", "app_user_id", "amount", "timestamp", "signature" }, first.Select(p => p.Key));
        Assert.DoesNotContain(b64("signature"), request.SignedText());
    }

    [Fact]
    public void the_json_body_types_its_members_skips_what_it_cannot_write_and_ends_with_the_signature()
    {
        using var log = Pawpath.Engine.Log.Capture();
        var request = new PayCenterRequest(null) { api = "x", useRawData = true };
        request.AddParam("i", 7);
        request.AddParam("l", 9_000_000_000L);
        request.AddParam("d", 0.99);
        request.AddParam("b", true);
        request.AddParam("s", "t\"x");
        // These last three cannot be written: a type without a JSON form, an empty key and a null
        // value. Each is skipped with its own error line, and the rest of the body is still
        // produced.
        request.AddParam("odd", new object());
        request.AddParam("", "v");
        request.AddParam("n", null);
        var json = request.GenPostJsonData();

        Assert.Matches(new Regex("""^\{"nonce":"[a-z0-9]{16}","app_key":"key-1","app_user_id":12345,"i":7,"l":9000000000,"d":0.99,"b":true,"s":"t\\u0022x","timestamp":1700000000,"signature":"[0-9a-f]{32}"\}$"""), json);
        var errors = log.Entries.Select(e => e.Message).ToList();
        Assert.Contains("PayCenterRequest Wrong WWWForm Field key=odd", errors);
        Assert.Contains("PayCenterRequest GenPostData 错误 api=x error:Key=null", errors);
        Assert.Contains("PayCenterRequest GenPostData 错误 api=x error:Value=null", errors);
    }

    [Fact]
    public void form_fields_skip_an_empty_key_and_a_missing_value_with_their_error_lines()
    {
        using var log = Pawpath.Engine.Log.Capture();
        var request = new PayCenterRequest(null) { api = "payments/paypal" };
        request.AddParam("", "v");
        request.AddParam("gone", null);
        // A form skips the same two kinds of bad entry as the JSON body, but reports them with a
        // different line, so each text is checked on its own.
        var fields = request.FormFields();
        Assert.Equal(new[] { "nonce", "app_key", "app_user_id", "timestamp", "signature" }, fields.Select(f => f.Key));
        Assert.Contains(log.Entries, e => e.Message == "HttpRequest WWWForm 错误 api=payments/paypal error:Key=null");
        Assert.Contains(log.Entries, e => e.Message == "HttpRequest WWWForm 错误 api=payments/paypal error:Value=null");
    }

    [Fact]
    public void the_request_kinds_carry_their_paths_parameters_and_attempt_settings()
    {
        FunctionDefine.buildCode = "b42";
        // Per row: path, number of attempts, pause between attempts and timeout. The order query
        // stands out with a pause of 2 and a timeout of 60.
        var kinds = new (PayCenterRequest r, string api, int repeat, float space, int timeout)[]
        {
            (new LaunchPaypalRequest(null), "payments/paypal", 5, 1f, 30),
            (new LaunchCreditCardRequest(null), "payments/credit_card", 5, 1f, 30),
            (new QueryOrderRequest("N1", null), "client/orders/query", 5, 2f, 60),
            (new GetMerchantRequest("g", null), "pay/merchant", 5, 1f, 30),
            (new LaunchApplePayRequest(null), "payments/apple_pay", 5, 1f, 30),
        };
        foreach (var (r, api, repeat, space, timeout) in kinds)
        {
            Assert.Equal((api, repeat, space, timeout), (r.api, r.repeat, r.repeatSpace, r.timeout));
            // The three base parameters come first in every kind, so a kind's own parameters start
            // at index 3, which the next two checks rely on.
            Assert.Equal(new[] { "nonce", "app_key", "app_user_id" }, r.Params.Take(3).Select(p => p.Key));
        }
        Assert.Equal("N1", kinds[2].r.Params[3].Value);
        // The merchant request adds the build code after its own argument. It must be set before
        // the request is created, as above.
        Assert.Equal(new object[] { "g", "b42" }, kinds[3].r.Params.Skip(3).Select(p => p.Value!));
        var plain = new PayCenterRequest(null);
        Assert.Equal((false, false, 0f, 1, 0f, 30, true, true, "Fail"), (plain.isGet, plain.useRawData, plain.delayRe, plain.repeat, plain.repeatSpace, plain.timeout, plain.isUnique, plain.needToken, plain.failDesc));
        plain.waitName = "DepositInfoUI";
        // The setter's value comes back with the prefix PayC_, so code that shows or hides the
        // overlay by hand has to use the prefixed name.
        Assert.Equal("PayC_DepositInfoUI", plain.waitName);
        Assert.Equal("", plain.Authorization);
    }

    [Fact]
    public void nonces_are_16_characters_of_the_nonce_alphabet_and_do_not_repeat()
    {
        // With 36 characters in 16 places, a repeat among 200 nonces is practically impossible
        // unless the generator is broken or starts anew on each call.
        var nonces = Enumerable.Range(0, 200).Select(_ => PayCenterRequest.CreateNoncestr()).ToList();
        Assert.All(nonces, n => Assert.Matches(new Regex("^[a-z0-9]{16}$"), n));
        Assert.Equal(200, nonces.Distinct().Count());
    }

    [Fact]
    public void the_md5_and_sha1_helpers_give_upper_case_hex()
    {
        // The two MD5 helpers differ only in the case of one letter in their names: X2 gives
        // upper-case digits, x2 lower-case ones. The signature needs the lower-case form.
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", PayCenterRequest.GetMD5X2("abc"));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", PayCenterRequest.GetMD5x2("abc"));
        Assert.Equal("A9993E364706816ABA3E25717850C26C9CD0D89D", PayCenterRequest.Hash("abc"));
    }

    /// <summary>
    /// Without an opening bracket the name is returned unchanged, even when a closing one is
    /// present, as in "GMT+02:00)".
    /// </summary>
    [Theory]
    [InlineData("(UTC+08:00) Beijing, Chongqing", "UTC+08:00")]
    [InlineData("(UTC) Coordinated Universal Time", "UTC")]
    [InlineData("Central European Time", "Central European Time")]
    [InlineData("GMT+02:00)", "GMT+02:00")]
    public void the_time_zone_label_is_the_text_inside_the_first_brackets(string displayName, string label) =>
        Assert.Equal(label, PayCenterRequest.timezoneLabel(displayName));
}
