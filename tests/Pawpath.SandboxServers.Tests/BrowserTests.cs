/*
 * Plays a customer on the sandbox's payment pages and checks both what the page shows and what
 * becomes of the order. The payment tests launch an order through the pay center client, open the
 * address from its reply, click, and then query the order's status from the pay center.
 * InitializeAsync starts the servers and then the browser, and xUnit does this anew for each test,
 * so no orders or pages are shared. BrowserOnPostgresTests inherits the tests and changes only the
 * store.
 */
using PuppeteerSharp;
using Pawpath.SandboxServers;

namespace Pawpath.SandboxServers.Tests;

/// <summary>
/// The sandbox pages in the machine's own Chromium (Debian's chromium, installed by test.sh; never a downloaded
/// one), driven by PuppeteerSharp. Each page is also saved as a screenshot in $PAWPATH_SHOTS.
/// </summary>
public class BrowserTests : IAsyncLifetime
{
    private const string Chromium = "/usr/bin/chromium";
    private readonly SandboxRig rig;
    /// <summary>
    /// xUnit wants a single public constructor, so the choice of store sits in a protected one that
    /// the PostgreSQL class calls.
    /// </summary>
    public BrowserTests() : this(TestStore.Sqlite) { }
    protected BrowserTests(TestStore store) => rig = new SandboxRig(store);
    private IBrowser browser = null!;

    /// <summary>
    /// A variable that is set but empty counts as unset, and the pictures then go to a folder under
    /// the system's temp path.
    /// </summary>
    private static string ShotDir => Environment.GetEnvironmentVariable("PAWPATH_SHOTS") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "pawpath-shots");

    public async Task InitializeAsync()
    {
        // Checked before anything is started, so a machine without the browser fails with the
        // install hint instead of a launch error.
        Assert.True(File.Exists(Chromium), $"{Chromium} is missing: apt-get install chromium (test.sh does it when run as root)");
        await rig.InitializeAsync();
        string[] args = ["--no-first-run", "--no-default-browser-check", "--window-size=480,800"];
        // Chromium will not start as root with its own process sandbox on, so that is turned off
        // for root only.
        if (Environment.UserName == "root") args = [.. args, "--no-sandbox", "--test-type"];
        browser = await Puppeteer.LaunchAsync(new LaunchOptions
        {
            ExecutablePath = Chromium,
            Headless = true,
            Args = args,
            DefaultViewport = new ViewPortOptions { Width = 480, Height = 800 },
        });
    }

    public async Task DisposeAsync()
    {
        // The browser goes first, so no page is still talking to the servers while the rig shuts
        // down.
        await browser.CloseAsync();
        await browser.DisposeAsync();
        await rig.DisposeAsync();
    }

    private async Task ShotAsync(IPage page, string name)
    {
        Directory.CreateDirectory(ShotDir);
        // The suffix keeps the PostgreSQL run from overwriting the pictures of the SQLite run,
        // which uses the same names.
        await page.ScreenshotAsync(Path.Combine(ShotDir, $"sandbox-{name}{(rig.Store == TestStore.Postgres ? "-postgres" : "")}.png"));
    }

    private static async Task ClickAndWaitAsync(IPage page, string selector)
    {
        // The wait begins before the click and is awaited after it. Begun afterwards, it could
        // miss a quick page change and sit there until the ten-second time-out.
        var navigation = page.WaitForNavigationAsync(new NavigationOptions { Timeout = 10_000 });
        await page.ClickAsync(selector);
        await navigation;
    }

    [Fact]
    public async Task clicking_pay_on_the_paypal_page_reaches_the_paid_return_address_and_pays_the_order()
    {
        var pc = rig.PayCenter();
        var launch = await pc.LaunchPayPalAsync(PayCenterClient.NewAppOrderId(pc.UserId), 4.99);
        await using var page = await browser.NewPageAsync();
        await page.GoToAsync(launch.DataText("url"));
        Assert.Contains("Sandbox: no real money", await page.EvaluateExpressionAsync<string>("document.body.innerText"));
        Assert.Equal("$4.99 USD", await page.EvaluateExpressionAsync<string>("document.getElementById('amount').innerText"));
        await ShotAsync(page, "paypal");

        await ClickAndWaitAsync(page, "#pay");

        // The launch reply carries address fragments for the client to watch for. The first one
        // must occur in the address reached after paying, or a client watching for it would not
        // notice the payment.
        var markers = launch.Data.GetProperty("monitor").GetProperty("sub_string").EnumerateArray().Select(e => e.GetString()!).ToArray();
        Assert.Contains(markers[0], page.Url);
        Assert.Contains("Payment complete", await page.EvaluateExpressionAsync<string>("document.body.innerText"));
        await ShotAsync(page, "paypal-paid");
        // Asked of the pay center and not read from the page, so the click is shown to have
        // changed the order itself.
        Assert.Equal((int)OrderState.PaySuccess, (await pc.QueryAsync(launch.DataText("order_no"), 1)).DataInt("status"));
    }

    [Fact]
    public async Task clicking_cancel_reaches_the_cancelled_return_address_and_the_order_stays_unpaid()
    {
        var pc = rig.PayCenter();
        var launch = await pc.LaunchPayPalAsync(PayCenterClient.NewAppOrderId(pc.UserId));
        await using var page = await browser.NewPageAsync();
        await page.GoToAsync(launch.DataText("url"));
        await ClickAndWaitAsync(page, "#cancel");

        Assert.Contains("/sandbox/return/cancelled", page.Url);
        await ShotAsync(page, "paypal-cancelled");
        // Cancelling is recorded as a state of its own, PayCancel.
        Assert.Equal((int)OrderState.PayCancel, (await pc.QueryAsync(launch.DataText("order_no"))).DataInt("status"));
        // Opens the same address a second time: once the order is cancelled, its page must no
        // longer offer a pay button.
        await page.GoToAsync(launch.DataText("url"));
        await ShotAsync(page, "paypal-ended");
        Assert.Equal(0, await page.EvaluateExpressionAsync<int>("document.querySelectorAll('#pay').length"));
    }

    [Fact]
    public async Task the_verification_page_runs_the_injected_helper_and_verifying_pays_the_card_order()
    {
        var pc = rig.PayCenter();
        var launch = await pc.LaunchCardAsync(PayCenterClient.NewAppOrderId(pc.UserId), "4000000000003220", 9.99);
        var helper = launch.Data.GetProperty("helpers")[0];
        // The reply carries the helper script encrypted. It is decrypted here with the app secret,
        // giving the source that is added to the page below.
        var script = PayCenterApiTests.DecryptHelper(helper.GetProperty("content").GetString()!, rig.Host.AppSecret);
        await using var page = await browser.NewPageAsync();
        await page.GoToAsync(launch.DataText("url"));
        await ShotAsync(page, "verify");
        Assert.Contains(helper.GetProperty("sub_string").GetString()!, page.Url);

        // As the checkout's web view does it: add the script, then have the page run all() a second later.
        await page.AddScriptTagAsync(new AddTagOptions { Content = script });
        await page.EvaluateExpressionAsync("setTimeout(all,1000);");
        // The helper marks the body when it has run. Five seconds leave ample room for the
        // one-second delay set above.
        await page.WaitForSelectorAsync("body[data-helper='ran']", new WaitForSelectorOptions { Timeout = 5000 });
        // The test types nothing, so a filled-in code can only come from the page's own scripts or
        // the helper.
        Assert.Equal(CardProcessor.VerificationCode, await page.EvaluateExpressionAsync<string>("document.getElementById('code').value"));
        await ShotAsync(page, "verify-helper");

        await ClickAndWaitAsync(page, "#verify");
        Assert.Contains("/sandbox/return/paid", page.Url);
        Assert.Equal((int)OrderState.PaySuccess, (await pc.QueryAsync(launch.DataText("order_no"))).DataInt("status"));
    }

    // Every word of letters (not the order number's digits) that the browser laid out on more than one line.
    private const string SplitWords = """
        (() => {
          const split = [];
          const walker = document.createTreeWalker(document.querySelector('main'), NodeFilter.SHOW_TEXT);
          for (let n = walker.nextNode(); n; n = walker.nextNode()) {
            for (const m of n.data.matchAll(/(?<![A-Za-z0-9])[A-Za-z]{2,}(?![A-Za-z0-9])/g)) {
              const r = document.createRange();
              r.setStart(n, m.index);
              r.setEnd(n, m.index + m[0].length);
              const tops = new Set([...r.getClientRects()].filter(x => x.width > 0).map(x => Math.round(x.top)));
              if (tops.size > 1) split.push(m[0]);
            }
          }
          return split.join(' ');
        })()
        """;

    [Theory]
    [InlineData(320)]
    [InlineData(360)]
    [InlineData(480)]
    public async Task the_verification_page_breaks_no_word_in_two_at_a_narrow_width(int width)
    {
        var pc = rig.PayCenter();
        var launch = await pc.LaunchCardAsync(PayCenterClient.NewAppOrderId(pc.UserId), "4000000000003220", 9.99);
        await using var page = await browser.NewPageAsync();
        // Set before the page is opened, so that it is laid out at this width from the start.
        await page.SetViewportAsync(new ViewPortOptions { Width = width, Height = 800 });
        await page.GoToAsync(launch.DataText("url"));
        await ShotAsync(page, "verify-" + width);
        Assert.Contains("The sandbox code is", await page.EvaluateExpressionAsync<string>("document.body.innerText"));
        // SplitWords collects the tops of each word's rectangles, rounded to whole pixels. A word
        // with tops at 100 and 124 lies on two lines and is listed, while one with a single top is
        // not. The words found are returned joined by spaces, so a failure names them.
        Assert.Equal("", await page.EvaluateExpressionAsync<string>(SplitWords));
        // Nothing runs off the side either: the long order number wraps inside the card.
        Assert.True(await page.EvaluateExpressionAsync<bool>("document.documentElement.scrollWidth <= window.innerWidth"));
    }

    [Fact]
    public async Task the_orders_page_shows_the_orders_and_their_states()
    {
        var pc = rig.PayCenter();
        // Three launches for three states: the PayPal order is never paid and stays created, the
        // card ending in 4242 is paid, and the one ending in 0002 fails.
        await pc.LaunchPayPalAsync(PayCenterClient.NewAppOrderId(pc.UserId), 0.99);
        await pc.LaunchCardAsync(PayCenterClient.NewAppOrderId(pc.UserId), "4242424242424242", 19.99);
        await pc.LaunchCardAsync(PayCenterClient.NewAppOrderId(pc.UserId), "4000000000000002", 2.5);
        await using var page = await browser.NewPageAsync();
        await page.SetViewportAsync(new ViewPortOptions { Width = 1200, Height = 600 });
        await page.GoToAsync(rig.Host.BaseUrl + "/sandbox/orders");
        await ShotAsync(page, "orders");

        var text = await page.EvaluateExpressionAsync<string>("document.getElementById('orders').innerText");
        // Three orders plus one row that is not an order.
        Assert.Equal(4, await page.EvaluateExpressionAsync<int>("document.querySelectorAll('#orders tr').length"));
        Assert.Contains("Visa …4242", text);
        Assert.Contains("paid", text);
        Assert.Contains("failed", text);
        Assert.Contains("created", text);
    }
}

/// <summary>The same on PostgreSQL.</summary>
public sealed class BrowserOnPostgresTests() : BrowserTests(TestStore.Postgres);
