using System.Globalization;
using System.Net;
using NetWorkPayC;
using Pawpath.Engine;
using Pawpath.Platform.WebView;
using Quillmar;

/// <summary>
/// The game scene on the headless engine with its real stores on disk and real HTTP to a pay center that the
/// crash test runs: it settles what an earlier run left pending, then buys one pack (PayPal or card) and reports
/// each step on stdout as "mark NAME", so the test can kill it (SIGKILL) at any of them, or at a random moment.
///
/// Arguments: --data DIR --pay URL --user ID --route paypal|card|recover [--stop-at MARK] [--pace-ms N]
/// [--broken-grant]. The pay center's key and secret come in the environment (PAWPATH_KILL_APP_KEY,
/// PAWPATH_KILL_APP_SECRET), never on the command line. "--stop-at MARK" writes "at MARK" and waits there to be
/// killed. "--broken-grant" swaps in a grant that saves the stock and clears the order in two saves, so that the
/// test can show it catches one.
/// </summary>
public static class Program
{
    public const string PAYPAL_PACK = "brimlow.p2";
    public const string CARD_PACK = "brimlow.p3";
    private const float FRAME = 1f / 60f;
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(40);

    private static string? stopAt;
    private static readonly HashSet<string> marked = new();
    private static GameHost engine = null!;

    public static int Main(string[] args)
    {
        var options = Options.parse(args);
        stopAt = options.stopAt;
        Directory.CreateDirectory(options.data);
        Log.OpenFile(Path.Combine(options.data, "pawpath.log"));
        using var folderLock = DataFolderLock.Acquire(options.data);
        if (folderLock.Result == DataFolderLock.Outcome.HeldElsewhere)
        {
            Console.Error.WriteLine("the data folder is held by another run");
            return 3;
        }
        Preferences.Open(options.data);
        // Booted as the app boots the game: its folder, and the pay center the test hosts.
        var boot = new GameBootContext { dataFolder = options.data };
        boot.payCenter.set(new PayCenterConfig(options.pay, Environment.GetEnvironmentVariable("PAWPATH_KILL_APP_KEY") ?? "",
            Environment.GetEnvironmentVariable("PAWPATH_KILL_APP_SECRET") ?? "", "", "", isSandbox: true));
        GameBootContext.boot(boot);
        PlayerPrefs.SetInt(FunctionDefine.KEY_USER_ID, options.user);
        PlayerPrefs.Save();
        AppSettings.loadJson("""{ "grantAdRemovalOnFirstStart": false }""");

        ScriptedWebView? view = null;
        CheckoutWebViewPlatform.factoryOverride = () => view = new ScriptedWebView();
        UrlOpener.Override = _ => true;
        PayCenterHttpManager.AttemptStarted += task => mark(task.api switch
        {
            QueryOrderRequest.API => IapHelper.isResuming ? "resume-sent" : "confirm-sent",
            _ => "launch-sent",
        });
        var grants = new GrantWatch();
        EventManager.AddListener<BoosterChangedEvent>(grants);

        engine = new GameHost(new HeadlessBackend(), new GameHostOptions { Seed = options.user });
        GameScene.register(engine);
        engine.Scenes.LoadSceneNow(GameScene.NAME);
        var started = DateTime.UtcNow;
        mark("start");

        void frame()
        {
            if (DateTime.UtcNow - started > RunLimit)
            {
                Console.WriteLine("stuck");
                Environment.Exit(4);
            }
            // An answer has reached the main thread and waits for this frame to run it.
            if (PayCenterHttpManager.uniqueAPIs.Count > 0 && engine.Dispatcher.PendingCount > 0)
                mark(PayCenterHttpManager.uniqueAPIs.Contains(QueryOrderRequest.API) ? IapHelper.isResuming ? "resume-answered" : "confirm-answered" : "launch-answered");
            engine.Step(FRAME);
            if (grants.takeFinished()) mark(grants.resumed ? "resume-granted" : "granted");
            if (options.paceMs > 0) Thread.Sleep(options.paceMs);
        }

        // The goods component starts on the first frame and asks about every order left pending.
        frame();
        if (options.brokenGrant) BrokenGrant.install();
        while (IapHelper.isResuming) frame();
        mark("recovered");
        Console.WriteLine(FormattableString.Invariant($"pending {IapHelper.pendingOrders.Count}"));
        if (options.route == "recover")
        {
            // The thanks and the saves of the last grant have run; nothing else is left to do.
            for (var i = 0; i < 5; i++) frame();
            return 0;
        }

        var card = options.route == "card";
        var grantedBefore = grants.finished;
        IapHelper.buyProduct(card ? CARD_PACK : PAYPAL_PACK, GoodKind.Boosters);
        mark("buy");
        if (card) payByCard(frame);
        else payByPayPal(frame, () => view);
        while (grants.finished == grantedBefore) frame();
        for (var i = 0; i < 10; i++) frame();
        mark("done");
        return 0;
    }

    private static void payByPayPal(Action frame, Func<ScriptedWebView?> view)
    {
        DepositInfoUI.Instance!.OnCharge(DepositInfoUI.channel_key_paypal);
        while (view() is not { loaded.Count: > 0 }) frame();
        var page = view()!.loaded[^1];
        mark("page-open");
        // The player presses Pay on the payment page: from here on the order is paid.
        var returned = SandboxPage.pay(page);
        mark("approved");
        view()!.visit(returned);
        mark("return-seen");
    }

    private static void payByCard(Action frame)
    {
        DepositInfoUI.Instance!.OnCharge(DepositInfoUI.channel_key_credit_card);
        frame();
        var form = CreditCardUI.Instance!;
        form.if_cardnumber!.Value = "4242 4242 4242 4242";
        form.if_carddate!.Value = "12/39";
        form.if_cardcvc!.Value = "123";
        form.if_firstname!.Value = "Kim";
        form.if_lastname!.Value = "Test";
        form.if_email!.Value = "kim@example.com";
        frame();
        // A card that the sandbox charges at once: the order is paid while the launch is being answered.
        form.OnConfirm();
    }

    /// <summary>Writes "mark NAME" once per run; at the mark named by --stop-at, writes "at NAME" and waits to be killed.</summary>
    public static void mark(string name)
    {
        if (!marked.Add(name)) return;
        Console.WriteLine("mark " + name);
        if (name != stopAt) return;
        Console.WriteLine("at " + name);
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
    }

    /// <summary>Sees a grant begin (its first stock change) and end (the frame after).</summary>
    private sealed class GrantWatch : EventListener<BoosterChangedEvent>
    {
        public int finished;
        private bool inGrant;
        /// <summary>The last grant was the settling of an earlier run's order.</summary>
        public bool resumed;

        public void OnEvent(BoosterChangedEvent e)
        {
            if (inGrant) return;
            inGrant = true;
            resumed = IapHelper.isResuming;
            // Inside the grant, before its save: the stock has changed in memory only.
            mark(resumed ? "resume-granting" : "granting");
        }

        public bool takeFinished()
        {
            if (!inGrant) return false;
            inGrant = false;
            finished++;
            return true;
        }
    }

    private sealed record Options(string data, string pay, int user, string route, string? stopAt, int paceMs, bool brokenGrant)
    {
        public static Options parse(string[] args)
        {
            string? value(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
            return new Options(
                value("--data") ?? throw new ArgumentException("--data DIR"),
                value("--pay") ?? throw new ArgumentException("--pay URL"),
                int.Parse(value("--user") ?? "30000", CultureInfo.InvariantCulture),
                value("--route") ?? "paypal",
                value("--stop-at"),
                int.Parse(value("--pace-ms") ?? "0", CultureInfo.InvariantCulture),
                args.Contains("--broken-grant"));
        }
    }
}

/// <summary>The player's browser on the sandbox's PayPal page.</summary>
internal static class SandboxPage
{
    private static readonly HttpClient browser = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(20) };

    /// <summary>Presses Pay and returns the address the page sends the browser back to.</summary>
    public static string pay(string pageUrl)
    {
        var html = browser.GetStringAsync(pageUrl).GetAwaiter().GetResult();
        var at = html.IndexOf("id=\"pay\"", StringComparison.Ordinal);
        if (at < 0) throw new InvalidOperationException("the payment page has no Pay button");
        var form = html.LastIndexOf("<form", at, StringComparison.Ordinal);
        var action = WebUtility.HtmlDecode(between(html, "action=\"", "\"", form));
        var token = between(html, "name=\"token\" value=\"", "\"", form);
        using var reply = browser.PostAsync(new Uri(new Uri(pageUrl), action), new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = token }))
            .GetAwaiter().GetResult();
        var location = reply.Headers.Location ?? throw new InvalidOperationException($"Pay answered {(int)reply.StatusCode} without sending the browser on");
        return new Uri(new Uri(pageUrl), location).ToString();
    }

    private static string between(string s, string start, string end, int from)
    {
        var a = s.IndexOf(start, from, StringComparison.Ordinal) + start.Length;
        return s[a..s.IndexOf(end, a, StringComparison.Ordinal)];
    }
}

/// <summary>
/// A deliberately wrong grant for the test of the test: the stock is saved first and the order cleared in a save of
/// its own, so a kill between the two grants the order again at the next start.
/// </summary>
internal sealed class BrokenGrant : EventListener<PurchaseSuccessEvent>
{
    public static void install()
    {
        // The real goods component stays (it starts the settling of old orders) but no longer grants.
        IapMeta.instance = null;
        EventManager.AddListener<PurchaseSuccessEvent>(new BrokenGrant());
    }

    public void OnEvent(PurchaseSuccessEvent e)
    {
        if (BoosterHelper.getBoosterPack(e.pid) is not { } pack) return;
        BoosterHelper.addBoosterPack(pack, save: true);
        Program.mark("between-saves");
        IapHelper.settlePendingOrderUnsaved(e.pid);
        PersistentPrefs.Save();
    }
}
