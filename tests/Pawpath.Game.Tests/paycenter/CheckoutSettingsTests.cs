/*
 * Loads settings from JSON strings and pay center configurations and checks the values
 * FunctionDefine then reports. Usable values replace the defaults, an unusable one keeps its
 * default and logs a warning, and secret keys stay out of the log. The pay center address and keys
 * come from PayCenterSettings, so a later set or usePayCenter call changes what the same
 * properties return.
 */
using Pawpath.Engine;

[Collection("Game static state")]
public sealed class CheckoutSettingsTests : GameTestBase
{
    [Fact]
    public void the_settings_file_sets_the_route_switch_the_support_address_the_build_code_and_the_encryption_switch()
    {
        Assert.True(FunctionDefine.isPayCenter);
        Assert.Equal("1", FunctionDefine.buildCode);
        Assert.Equal(24, FunctionDefine.pendingOrderHours);
        Assert.True(AppSettings.loadJson("""{ "supportEmail": "help@paws.test", "isPayCenter": false, "serverEmail": " pay@paws.test ", "buildCode": "207", "isOpenMessageEncrypt": true, "pendingOrderHours": 6.5 }"""));
        Assert.False(FunctionDefine.isPayCenter);
        Assert.Equal("pay@paws.test", FunctionDefine.serverEmail);
        Assert.Equal("pay@paws.test", FunctionDefine.supportEmail);
        Assert.Equal("207", FunctionDefine.buildCode);
        Assert.True(FunctionDefine.isOpenMessageEncrypt);
        Assert.Equal(6.5, FunctionDefine.pendingOrderHours);
    }

    /// <summary>
    /// Each row holds exactly one bad value, by type, form or range, because the test expects a
    /// single warning. Zero and negative hours are refused as well as text.
    /// </summary>
    [Theory]
    [InlineData("""{ "isPayCenter": "no" }""")]
    [InlineData("""{ "isOpenMessageEncrypt": 1 }""")]
    [InlineData("""{ "serverEmail": "pay@paws.test?bcc=x@y.test" }""")]
    [InlineData("""{ "buildCode": 7 }""")]
    [InlineData("""{ "pendingOrderHours": "24" }""")]
    [InlineData("""{ "pendingOrderHours": 0 }""")]
    [InlineData("""{ "pendingOrderHours": -3 }""")]
    public void an_unusable_value_keeps_the_default_with_a_warning(string json)
    {
        using var log = Log.Capture();
        AppSettings.loadJson(json);
        Assert.True(FunctionDefine.isPayCenter);
        Assert.False(FunctionDefine.isOpenMessageEncrypt);
        Assert.Equal("", FunctionDefine.serverEmail);
        Assert.Equal(AppSettings.DEFAULT_SUPPORT_EMAIL, FunctionDefine.supportEmail);
        Assert.Equal("1", FunctionDefine.buildCode);
        Assert.Equal(FunctionDefine.DEFAULT_PENDING_ORDER_HOURS, FunctionDefine.pendingOrderHours);
        Assert.Single(log.OfLevel(LogLevel.Warning));
    }

    [Fact]
    public void reading_the_settings_never_writes_the_keys_it_holds()
    {
        using var log = Log.Capture();
        // isPayCenter and serverEmail are unusable on purpose, so that warnings are written. The
        // non-empty check then keeps the test from passing on a log with nothing in it.
        AppSettings.loadJson("""{ "payCenterAppSecret": "canary-1", "messageEncryptKey": "canary-2", "authKey": "canary-3", "isPayCenter": "canary-4", "serverEmail": "x" }""");
        Assert.NotEmpty(log.Entries);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("canary-1", StringComparison.Ordinal) || e.Message.Contains("canary-2", StringComparison.Ordinal) || e.Message.Contains("canary-3", StringComparison.Ordinal));
    }

    [Fact]
    public void the_server_address_and_keys_are_read_from_the_pay_center_settings_when_a_request_is_made()
    {
        Assert.False(FunctionDefine.hasPayCenter);
        Assert.Equal("", FunctionDefine.payCenterUrl);
        PayCenterSettings.set(new PayCenterConfig("https://pay.paws.test", "k1", "s1", "c1", "a1", isSandbox: false));
        Assert.True(FunctionDefine.hasPayCenter);
        Assert.Equal(("https://pay.paws.test", "k1", "s1", "c1", "a1"), (FunctionDefine.payCenterUrl, FunctionDefine.payCenterAppKey, FunctionDefine.payCenterAppSecret, FunctionDefine.messageEncryptKey, FunctionDefine.authKey));
        // A request built after the settings changed carries the new app key, which this check
        // expects as the second parameter.
        Assert.Equal("k1", new NetWorkPayC.PayCenterRequest(null).Params[1].Value);
        // Plain http is refused for a remote host but accepted for the loopback address, and the
        // trailing slash is dropped when the address is stored.
        Assert.False(FunctionDefine.usePayCenter("http://pay.paws.test", "k", "s"));
        Assert.True(FunctionDefine.usePayCenter("http://127.0.0.1:5080/", "k", "s"));
        Assert.Equal("http://127.0.0.1:5080", FunctionDefine.payCenterUrl);
    }
}
