/*
 * Starts the app with and without a pay-center setting and checks what it does at boot. A plain
 * http address on a network host must end the process with code 2 before any sandbox folder
 * exists, so that test needs no display. Without a setting, the app must serve its own sandbox on
 * loopback, stop it on exit and keep the secret out of its output and log.
 */
using System.Text.RegularExpressions;

namespace Pawpath.Window.Tests;

/// <summary>A pay-center setting the app refuses, in the real app: it stops before its window opens.</summary>
public sealed class PayCenterBootTests
{
    [Fact]
    public void a_plain_http_pay_center_on_the_network_stops_the_app_at_start_with_the_reason()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("settings.json"), """{ "payCenterUrl": "http://pay.example.com", "payCenterAppKey": "k", "payCenterAppSecret": "s" }""");
        using var app = AppProcess.Start(new[] { "--data-dir", dir.File("data"), "--settings", dir.File("settings.json") });
        // Nothing asks the app to close: it has to exit by itself within the minute.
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
        // The group captures the base address with whatever port was taken, without a trailing
        // slash, so a path can be appended directly.
        var listening = app.WaitForLog(@"Sandbox pay center listening on (http://127\.0\.0\.1:\d+) ", TimeSpan.FromSeconds(60));
        Assert.True(listening is not null, app.Output);
        using (var http = new HttpClient())
            Assert.Contains("Sandbox orders", await http.GetStringAsync(listening!.Groups[1].Value + "/sandbox/orders"));
        var credentials = File.ReadAllText(dir.File("data/paycenter/sandbox-settings.json"));
        var secret = Regex.Match(credentials, "\"appSecret\": \"([^\"]+)\"").Groups[1].Value;
        // A pattern that finds nothing yields an empty group, so a changed credentials format is
        // reported here and not by the searches below.
        Assert.NotEqual("", secret);

        app.Terminate();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), app.Output);
        Assert.Contains("Sandbox pay center stopped", app.Output);
        // Searched after the exit, so lines printed during shutdown are covered too.
        Assert.DoesNotContain(secret, app.Output);
        Assert.DoesNotContain(secret, File.ReadAllText(dir.File("data/pawpath.log")));
    }
}
