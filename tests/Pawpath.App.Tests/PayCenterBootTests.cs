/*
 * Feeds settings text to PayCenterBoot.FromSettings and pins its three outcomes: neither config
 * nor error for the sandbox, a config alone, or an error alone.
 */
namespace Pawpath.App.Tests;

/// <summary>The pay-center settings as the app reads them at start.</summary>
public sealed class PayCenterBootTests
{
    /// <summary>
    /// Unreadable JSON counts the same as no pay center: both results are null, so no error is
    /// reported either.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{ \"supportEmail\": \"help@example.org\" }")]
    [InlineData("not json")]
    public void settings_without_a_pay_center_start_the_sandbox(string? json)
    {
        var (config, error) = PayCenterBoot.FromSettings(json);
        Assert.Null(config);
        Assert.Null(error);
    }

    /// <summary>
    /// The slash at the end of the configured URL is dropped in the expected config, and isSandbox
    /// is false.
    /// </summary>
    [Fact]
    public void an_https_pay_center_with_its_keys_is_used_as_configured()
    {
        var (config, error) = PayCenterBoot.FromSettings("""
            { "payCenterUrl": "https://pay.example.com/", "payCenterAppKey": "k1", "payCenterAppSecret": "s1",
              "messageEncryptKey": "0123456789abcdef", "authKey": "a1" }
            """);
        Assert.Null(error);
        Assert.Equal(new PayCenterConfig("https://pay.example.com", "k1", "s1", "0123456789abcdef", "a1", isSandbox: false), config);
    }

    /// <summary>
    /// The second value is a piece of text the error must contain. The rows with a bad scheme
    /// supply both keys, so the address alone is at fault; a private network address over plain
    /// http is refused as well.
    /// </summary>
    [Theory]
    [InlineData("""{ "payCenterUrl": "http://pay.example.com", "payCenterAppKey": "k", "payCenterAppSecret": "s" }""", "https")]
    [InlineData("""{ "payCenterUrl": "http://10.0.0.5:8080", "payCenterAppKey": "k", "payCenterAppSecret": "s" }""", "https")]
    [InlineData("""{ "payCenterUrl": "https://pay.example.com" }""", "payCenterAppKey")]
    [InlineData("""{ "payCenterUrl": 5 }""", "payCenterUrl")]
    [InlineData("""{ "payCenterUrl": "ftp://pay.example.com", "payCenterAppKey": "k", "payCenterAppSecret": "s" }""", "http")]
    public void a_pay_center_setting_that_cannot_be_used_is_refused_with_a_message(string json, string mentions)
    {
        var (config, error) = PayCenterBoot.FromSettings(json);
        Assert.Null(config);
        Assert.Contains(mentions, error);
    }
}
