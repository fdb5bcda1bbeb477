using System.Net;

namespace Pawpath.Window.Tests;

/// <summary>
/// The shop in the real app with real clicks: an empty Hint button opens it, Buy on the Saga Pack opens the deposit
/// panel, PayPal opens the sandbox page, and the page is paid. Once in the checkout's Chromium window, clicked to
/// its end, with the level clock standing still all along; once in the (stand-in) system browser with the app
/// killed before it hears of the payment, which the next start then settles.
/// </summary>
[Collection(WindowCollection.Name)]
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class ShopWindowTests
{
    private const string Chromium = "/usr/bin/chromium";
    private static readonly (int, int, int, int) Stock = (1, 2, 0, 2);
    // The Saga Pack: 2 rockets, 10 shuffles, 20 hints and 20 timers.
    private static readonly (int, int, int, int) StockWithSaga = (3, 12, 20, 22);

    /// <summary>From the empty Hint button to PayPal in the deposit panel, with a screenshot of the open shop; the output's mark before PayPal.</summary>
    private static int buySagaWithPaypal(WindowRun run, string shopShot)
    {
        var hint = run.line(HookLine.Booster.Named("Hint"), WindowRun.Startup.TotalSeconds);
        // The board is in play once its clock has been reported.
        run.line(HookLine.Clock.Parse, 20);
        var origin = WindowDriver.WindowOrigin();

        var from = run.mark;
        WindowDriver.Click(origin, hint.At, pauseAfter: 0.2);
        var buys = buyButtons(run, from);
        var shop = WindowDriver.Shot(run.app, run.shots, shopShot);
        Assert.True(ShotPixels.Count(shop, 0, shop.Height, ShotPixels.Cream) > 20000, "no shop panel");

        from = run.mark;
        // Rows in table order, the Saga Pack second.
        WindowDriver.Click(origin, buys[1].At, pauseAfter: 0.2);
        var paypal = run.line(HookLine.Deposit.Named("paypal"), 10, from);
        var beforePaypal = run.mark;
        WindowDriver.Click(origin, paypal.At, pauseAfter: 0.2);
        return beforePaypal;
    }

    /// <summary>The seven Buy buttons of the shop, once its open animation is over.</summary>
    private static List<HookLine.Place> buyButtons(WindowRun run, int from)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        var buy = HookLine.Button.Named("Buy");
        List<HookLine.Place> buys;
        do
        {
            buys = run.app.Lines.Skip(from).Select(buy).OfType<HookLine.Place>().ToList();
            if (buys.Count >= 7) return buys;
            Thread.Sleep(50);
        }
        while (DateTime.UtcNow < deadline);
        throw new Xunit.Sdk.XunitException($"{buys.Count} Buy buttons:\n" + run.app.Output);
    }

    [Fact]
    public void a_saga_pack_paid_with_real_clicks_in_the_checkout_window_is_granted_and_thanked_for_while_the_clock_stands_still()
    {
        Assert.True(File.Exists(Chromium), $"{Chromium} is missing: apt-get install chromium (test.sh does it when run as root)");
        using var run = new WindowRun(staleShots: ["shop", "shop-paid-thanks"], extraArgs: ["--seed", "3"], stock: Stock);
        run.start();
        var beforePaypal = buySagaWithPaypal(run, "shop");
        var paused = Array.IndexOf(run.app.Lines, HookLine.Paused);
        Assert.True(paused >= 0, "the shop did not pause the game:\n" + run.app.Output);

        run.line(HookLine.WebViewPage.Parse, url => url.Contains("/sandbox/paypal/", StringComparison.Ordinal), 40, beforePaypal);
        run.clickPage("pay", beforePaypal);
        run.line(HookLine.Charge.Format(success: true, IapHelper.chargeIdOf("brimlow.p2")), 30);
        run.line(HookLine.DialogTitle.Format("Thank you!"), 15);
        var ok = run.line(HookLine.Button.Named("Ok"), 10);
        var thanks = WindowDriver.Shot(run.app, run.shots, "shop-paid-thanks");
        Assert.True(ShotPixels.Count(thanks, 0, thanks.Height, ShotPixels.Cream) > 5000, "no dialog panel");

        // Back in the game with the thanks and the shop still up: the clock has not moved since the shop opened.
        var lines = run.app.Lines;
        Assert.DoesNotContain(lines.Skip(paused), l => HookLine.Clock.Parse(l) is not null);
        Assert.DoesNotContain(lines, l => l == HookLine.Resumed);

        var from = run.mark;
        WindowDriver.Click(WindowDriver.WindowOrigin(), ok.At, pauseAfter: 0.6);
        Assert.DoesNotContain(run.app.Lines.Skip(from), l => l == HookLine.Resumed);
        // The back key closes the shop, the last screen over the level: the game resumes and the clock runs again.
        AppProcess.Run("xdotool", "key", "Escape");
        run.line(HookLine.Resumed, 10, from);
        run.line(HookLine.Clock.Parse, 5, Array.IndexOf(run.app.Lines, HookLine.Resumed));
        var output = run.stop();

        Assert.Equal(StockWithSaga, run.stock());
        Assert.Single(output, l => l == HookLine.Paused);
        Assert.Single(output, l => HookLine.WebViewCommit.Parse(l) is not null);
        Assert.False(File.Exists(run.opened), "the system browser was used beside the checkout window");
    }

    private static void keys(params string[] names)
    {
        foreach (var name in names)
        {
            AppProcess.Run("xdotool", "key", "--delay", "60", name);
            Thread.Sleep(150);
        }
    }

    private static void typeText(string text)
    {
        AppProcess.Run("xdotool", "type", "--delay", "40", text);
        Thread.Sleep(200);
    }

    [Fact]
    public void a_fairy_pack_paid_by_card_with_the_keyboard_alone_is_granted_once_and_thanked_for()
    {
        using var run = new WindowRun(staleShots: ["shop-card-keys", "shop-card-thanks"], extraArgs: ["--seed", "3"], stock: Stock);
        run.start();
        var hint = run.line(HookLine.Booster.Named("Hint"), WindowRun.Startup.TotalSeconds);
        run.line(HookLine.Clock.Parse, 20);
        var origin = WindowDriver.WindowOrigin();
        var from = run.mark;
        WindowDriver.Click(origin, hint.At, pauseAfter: 0.2);
        var buys = buyButtons(run, from);
        from = run.mark;
        WindowDriver.Click(origin, buys[0].At, pauseAfter: 0.2);
        var card = run.line(HookLine.Deposit.Named("card"), 10, from);
        from = run.mark;
        WindowDriver.Click(origin, card.At, pauseAfter: 0.5);
        run.line(HookLine.Card.Named("pay"), 10, from);

        // From here on, keys only: Tab into the form and from field to field, Enter to pay.
        keys("Tab");
        typeText("4242424242424242");
        keys("Tab");
        typeText("1230");
        keys("Tab");
        typeText("123");
        keys("Tab");
        typeText("Ada");
        keys("Tab");
        typeText("Lovelace");
        keys("Tab");
        typeText("ada@example.com");
        Thread.Sleep(300);
        WindowDriver.Shot(run.app, run.shots, "shop-card-keys");
        from = run.mark;
        keys("Return");

        run.line(HookLine.Charge.Format(success: true, IapHelper.chargeIdOf("brimlow.p1")), 30, from);
        run.line(HookLine.DialogTitle.Format("Thank you!"), 15, from);
        run.line(HookLine.Button.Named("Ok"), 10, from);
        var thanks = WindowDriver.Shot(run.app, run.shots, "shop-card-thanks", 10);
        Assert.True(ShotPixels.Count(thanks, 0, thanks.Height, ShotPixels.Cream) > 5000, "no dialog panel");
        var output = run.stop();

        Assert.Equal((Stock.Item1 + 1, Stock.Item2 + 5, Stock.Item3 + 10, Stock.Item4 + 10), run.stock());
        Assert.Single(output, l => l.Contains("OnConfirm_PayC.order_no => ", StringComparison.Ordinal));
        Assert.Single(output, l => HookLine.Charge.Parse(l) is not null);
        // The shop starts its browser early for PayPal; a card payment never loads a page in it.
        Assert.DoesNotContain(output, l => HookLine.WebViewPage.Parse(l) is not null);
    }

    [Fact]
    public void a_saga_pack_paid_before_the_app_was_killed_is_granted_once_at_the_next_start()
    {
        // The system browser, not the checkout window: the test pays the page itself, as the player would in a browser.
        using var run = new WindowRun("""{ "checkoutWebView": "system" }""", staleShots: ["shop-browser", "shop-thanks"], extraArgs: ["--seed", "3"], stock: Stock);
        run.start();
        buySagaWithPaypal(run, "shop-browser");
        Assert.Equal(HttpStatusCode.SeeOther, press(run.openedPage(), "pay"));
        run.kill();
        Assert.Equal(Stock, run.stock());

        run.start(waitForSandbox: false);
        run.log("was paid: granting it now", WindowRun.Startup.TotalSeconds);
        run.line(HookLine.Button.Named("Ok"), 10);
        var thanks = WindowDriver.Shot(run.app, run.shots, "shop-thanks");
        Assert.True(ShotPixels.Count(thanks, 0, thanks.Height, ShotPixels.Cream) > 5000, "no dialog panel");
        var output = run.stop();
        Assert.Equal(StockWithSaga, run.stock());
        Assert.Single(output, l => l.Contains("was paid: granting it now", StringComparison.Ordinal));

        // A third start: nothing left to settle, nothing granted again.
        run.start();
        run.line(HookLine.Booster.Named("Hint"), WindowRun.Startup.TotalSeconds);
        // The pending order is looked at once the game scene has started; its answer would come well within this.
        Thread.Sleep(2000);
        Assert.DoesNotContain(run.stop(), l => l.Contains("was paid: granting it now", StringComparison.Ordinal));
        Assert.Equal(StockWithSaga, run.stock());
    }

    // Presses a button of the sandbox payment page as its form would.
    private static HttpStatusCode press(string pageUrl, string button)
    {
        using var browser = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(20) };
        var html = browser.GetStringAsync(pageUrl).GetAwaiter().GetResult();
        var at = html.IndexOf($"id=\"{button}\"", StringComparison.Ordinal);
        Assert.True(at > 0, $"the page has no button {button}");
        var form = html.LastIndexOf("<form", at, StringComparison.Ordinal);
        var action = WebUtility.HtmlDecode(between(html, "action=\"", "\"", form));
        var token = between(html, "name=\"token\" value=\"", "\"", form);
        using var reply = browser.PostAsync(new Uri(new Uri(pageUrl), action), new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = token }))
            .GetAwaiter().GetResult();
        return reply.StatusCode;
    }

    private static string between(string s, string start, string end, int from)
    {
        var a = s.IndexOf(start, from, StringComparison.Ordinal) + start.Length;
        return s[a..s.IndexOf(end, a, StringComparison.Ordinal)];
    }
}
