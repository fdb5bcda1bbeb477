using NetWorkPayC;
using Pawpath.Engine;
using Pawpath.Platform.WebView;

/// <summary>
/// A payment page for the system browser (PayPal without a web view, a card's browser step) that no browser
/// opened: refused at once, or by a launcher that finds no browser and says so a moment later. Either way the
/// player is told, with the address, and never that the page opened. Against the real sandbox pay center.
/// </summary>
[Collection("Game static state")]
public sealed class BrowserFallbackTests : CheckoutTestBase, IClassFixture<SandboxFixture>
{
    private readonly SandboxFixture sandbox;
    private readonly TempDataFolder bin = new();
    private readonly string? path = Environment.GetEnvironmentVariable("PATH");

    public BrowserFallbackTests(SandboxFixture sandbox)
    {
        this.sandbox = sandbox;
        CheckoutWebViewPlatform.factoryOverride = () => null;
        startCheckout(sandbox.host.BaseUrl, sandbox.host.AppKey, sandbox.host.AppSecret);
    }

    public override void Dispose()
    {
        Environment.SetEnvironmentVariable("PATH", path);
        base.Dispose();
        bin.Dispose();
    }

    private string launched => Path.Combine(bin.path, "launched");

    /// <summary>
    /// The platform's launcher is a stand-in that writes down the address and exits with an error, as xdg-open
    /// does on a machine without a browser; nothing stands in for the opener itself.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private void launcherWithoutBrowser()
    {
        foreach (var name in new[] { "xdg-open", "open" })
        {
            var launcher = Path.Combine(bin.path, name);
            File.WriteAllText(launcher, $"#!/bin/sh\nprintf '%s' \"$1\" > '{launched}'\nexit 3\n");
            File.SetUnixFileMode(launcher, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        Environment.SetEnvironmentVariable("PATH", bin.path + Path.PathSeparator + path);
        UrlOpener.Override = null;
    }

    private static void type(NoticeInputField field, string keys)
    {
        foreach (var c in keys) field.inputField!.InsertTyped(c.ToString());
    }

    /// <summary>Pays as the player would and returns the address the payment page was given to the browser with.</summary>
    private string pay(string way)
    {
        DepositInfoUI.Show(commodity(0.99));
        settle();
        if (way == "paypal")
        {
            tap(panel.OnPaypal!.GameObject);
            deliverNetwork();
            return CheckoutWebViewCanvas.Instance!.webViewParams!.url!;
        }
        tap(panel.OnCredit!.GameObject);
        settle();
        var form = CreditCardUI.Instance!;
        type(form.if_cardnumber!, "4000000000003063");
        type(form.if_carddate!, "1230");
        type(form.if_cardcvc!, "123");
        type(form.if_firstname!, "Ada");
        type(form.if_lastname!, "Lovelace");
        type(form.if_email!, "ada@example.com");
        engine.Step(FRAME);
        tap(form.btn_confirm!.GameObject);
        deliverNetwork();
        Assert.True(CreditCardUI.IsBrowserMode);
        return form.launchCreditCardPayResponse!.data!.url!;
    }

    private void checkStillWaitingForThePlayer(string way)
    {
        if (way == "paypal") Assert.True(CheckoutWebViewCanvas.Instance!.gob_BrowserPanel!.ActiveSelf);
        else Assert.True(CreditCardUI.Instance!.isShown);
        Assert.Empty(succeeded);
        Assert.Empty(failed);
    }

    [Theory]
    [InlineData("paypal")]
    [InlineData("card")]
    public void a_page_the_opener_refuses_tells_the_player_it_could_not_be_opened_with_its_address(string way)
    {
        UrlOpener.Override = url =>
        {
            openedLinks.Add(url);
            return false;
        };
        var url = pay(way);
        settle();

        Assert.Equal(new[] { url }, openedLinks);
        Assert.StartsWith(sandbox.host.BaseUrl + "/sandbox/", url);
        Assert.True(toastShown);
        Assert.Equal(CheckoutWebViewCanvas.TOAST_NOT_OPENED + "\n" + url, toastText);
        checkStillWaitingForThePlayer(way);
    }

    [Theory]
    [InlineData("paypal")]
    [InlineData("card")]
    public void a_launcher_that_finds_no_browser_later_tells_the_player_on_the_main_thread_with_the_address(string way)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("the stand-in launcher is a shell script");
        launcherWithoutBrowser();
        var url = pay(way);
        // The launcher started; its failure is not known yet.
        Assert.NotEqual(CheckoutWebViewCanvas.TOAST_NOT_OPENED + "\n" + url, toastShown ? toastText : "");

        // The launcher's exit comes back through the host's queue and is handled in a frame.
        Assert.True(SpinWait.SpinUntil(() => engine.Dispatcher.PendingCount > 0, UrlOpener.FailureWindow), "the launcher's failure never reached the main thread");
        engine.Step(FRAME);

        Assert.Equal(url, File.ReadAllText(launched));
        Assert.True(toastShown);
        Assert.Equal(CheckoutWebViewCanvas.TOAST_NOT_OPENED + "\n" + url, toastText);
        checkStillWaitingForThePlayer(way);
    }
}
