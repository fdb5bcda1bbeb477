using System.Text.RegularExpressions;
using Pawpath.App;

namespace Pawpath.Window.Tests;

public sealed class PayCenterBootTests
{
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

    [Fact]
    public void a_plain_http_pay_center_on_the_network_stops_the_app_at_start_with_the_reason()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("settings.json"), """{ "payCenterUrl": "http://pay.example.com", "payCenterAppKey": "k", "payCenterAppSecret": "s" }""");
        using var app = AppProcess.Start(new[] { "--data-dir", dir.File("data"), "--settings", dir.File("settings.json") });
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(60)), app.Output);
        Assert.Equal(2, app.ExitCode);
        Assert.Contains("https", app.Output);
        Assert.False(Directory.Exists(dir.File("data/paycenter")), "a sandbox was started");
    }
}

[Collection(WindowCollection.Name)]
public sealed class SandboxInAppTests
{
    [Fact]
    public async Task without_a_pay_center_setting_the_app_runs_the_sandbox_on_loopback_and_stops_it_with_itself()
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        using var app = AppProcess.Start(new[] { "--data-dir", dir.File("data"), "--scene", "Game" });
        var listening = app.WaitForLog(@"Sandbox pay center listening on (http://127\.0\.0\.1:\d+) ", TimeSpan.FromSeconds(60));
        Assert.True(listening is not null, app.Output);
        using (var http = new HttpClient())
            Assert.Contains("Sandbox orders", await http.GetStringAsync(listening!.Groups[1].Value + "/sandbox/orders"));
        var credentials = File.ReadAllText(dir.File("data/paycenter/sandbox-settings.json"));
        var secret = Regex.Match(credentials, "\"appSecret\": \"([^\"]+)\"").Groups[1].Value;
        Assert.NotEqual("", secret);

        app.Terminate();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), app.Output);
        Assert.Contains("Sandbox pay center stopped", app.Output);
        Assert.DoesNotContain(secret, app.Output);
        Assert.DoesNotContain(secret, File.ReadAllText(dir.File("data/pawpath.log")));
    }
}
