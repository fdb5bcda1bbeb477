using System.Globalization;
using System.Net;
using System.Reflection;
using System.Text.Json;
using NetWorkPayC;
using Pawpath.Engine;
using Pawpath.Platform.Store;
using Pawpath.Platform.WebView;
using Quillmar;

/// <summary>
/// The game scene on the headless engine with its real stores on disk and real HTTP to a pay center that the
/// crash test runs: it settles what an earlier run left pending, then buys one good (a pack by PayPal or card, ad
/// removal by PayPal, VIP by card, a pack by PayPal through the game server, or a pack on the platform store's
/// purchase sheet) and reports each step on stdout as
/// "mark NAME", so the test can kill it (SIGKILL) at any of them, or at a random moment. Every save of
/// persistent.json is a step too: "save-N-written" once its temporary file is on disk and "save-N-renamed" once it
/// has replaced the file, N counting the run's saves from 1; "saves N" at the end of a run gives the count. A save
/// that puts a new store purchase on disk is followed by "store-paid TRANSACTION".
///
/// Arguments: --data DIR --pay URL --user ID --route paypal|card|adfree|vip|gameserver|store|recover [--stop-at MARK]
/// [--pace-ms N] [--broken-grant]. The servers' keys come in the environment (PAWPATH_KILL_APP_KEY,
/// PAWPATH_KILL_APP_SECRET, PAWPATH_KILL_CIPHER_KEY, PAWPATH_KILL_AUTH_KEY), never on the command line.
/// "--stop-at MARK" writes "at MARK" and waits there to be killed. "--broken-grant" swaps in a grant that saves the
/// stock and clears the order in two saves, so that the test can show it catches one.
/// </summary>
public static class Program
{
    public const string PAYPAL_PACK = "brimlow.p2";
    public const string CARD_PACK = "brimlow.p3";
    private const float FRAME = 1f / 60f;
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(40);

    private static string? stopAt;
    private static readonly HashSet<string> marked = new();
    private static int saves;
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
        watchSaves(Preferences.Persistent);
        // Booted as the app boots the game: its folder, and the pay center the test hosts.
        var boot = new GameBootContext { dataFolder = options.data };
        boot.payCenter.set(new PayCenterConfig(options.pay, Environment.GetEnvironmentVariable("PAWPATH_KILL_APP_KEY") ?? "",
            Environment.GetEnvironmentVariable("PAWPATH_KILL_APP_SECRET") ?? "", Environment.GetEnvironmentVariable("PAWPATH_KILL_CIPHER_KEY") ?? "",
            Environment.GetEnvironmentVariable("PAWPATH_KILL_AUTH_KEY") ?? "", isSandbox: true));
        GameBootContext.boot(boot);
        // PayPal through the game server instead of the pay center.
        if (options.route == "gameserver") FunctionDefine.isPayCenter = false;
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
        EventManager.AddListener<PurchaseSuccessEvent>(grants);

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
        // The store delivers what it did not finish last time as soon as it has connected.
        for (var i = 0; i < 300 && !StoreInAppsIntegration.IsInitialized(); i++) frame();
        if (options.route is "store" && !StoreInAppsIntegration.IsInitialized())
        {
            Console.WriteLine("the store did not connect");
            return 5;
        }
        mark("recovered");
        Console.WriteLine(FormattableString.Invariant($"pending {IapHelper.pendingOrders.Count}"));
        if (options.route == "recover")
        {
            // The thanks and the saves of the last grant have run; nothing else is left to do.
            for (var i = 0; i < 5; i++) frame();
            Console.WriteLine(FormattableString.Invariant($"saves {saves}"));
            return 0;
        }

        var (pid, kind, card) = options.route switch
        {
            "card" => (CARD_PACK, GoodKind.Boosters, true),
            "adfree" => (IapHelper.PID_AD_FREE, GoodKind.AdFree, false),
            "vip" => (IapHelper.PID_SUB_VIP, GoodKind.SubVip, true),
            _ => (PAYPAL_PACK, GoodKind.Boosters, false),
        };
        var grantedBefore = grants.finished;
        var successesBefore = grants.successes;
        if (options.route == "store")
        {
            // The shop sells through the checkout; only this sheet buys from the store, and the grant reads the
            // good cached for the purchase.
            IapHelper.cachePurchasingGood(GoodKind.Boosters);
            StoreInAppsIntegration.instance!.BuyProductID(PAYPAL_PACK);
            mark("buy");
            while (StoreSheet.current is null) frame();
            mark("page-open");
            StoreSheet.current.buy();
            mark("approved");
        }
        else
        {
            IapHelper.buyProduct(pid, kind);
            mark("buy");
            if (card) payByCard(frame);
            else payByPayPal(frame, () => view);
        }
        // VIP changes no stock: its grant is seen by its success event.
        while (grants.finished == grantedBefore && (kind != GoodKind.SubVip || grants.successes == successesBefore)) frame();
        for (var i = 0; i < 10; i++) frame();
        mark("done");
        Console.WriteLine(FormattableString.Invariant($"saves {saves}"));
        return 0;
    }

    /// <summary>Makes every save of the store a step of its own: once written to its temporary file, once renamed over the file.</summary>
    private static void watchSaves(PreferencesStore store)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        // The store's own seams for watching a save (internal to the engine): found by name, and loudly missing.
        var beforeReplace = typeof(PreferencesStore).GetProperty("BeforeReplace", flags)
            ?? throw new MissingMemberException(nameof(PreferencesStore), "BeforeReplace");
        var flushFolder = typeof(PreferencesStore).GetProperty("FlushFolder", flags)
            ?? throw new MissingMemberException(nameof(PreferencesStore), "FlushFolder");
        var flush = (Func<string, bool>)flushFolder.GetValue(store)!;
        var storePurchases = storePending(store);
        // Both run inside the store's lock, so the count and its marks follow the saves one by one.
        beforeReplace.SetValue(store, (Action)(() => mark(FormattableString.Invariant($"save-{++saves}-written"))));
        flushFolder.SetValue(store, (Func<string, bool>)(folder =>
        {
            var flushed = flush(folder);
            // On disk now: a store purchase paid for, whatever happens next.
            foreach (var transaction in storePending(store).Except(storePurchases).ToList())
            {
                storePurchases.Add(transaction);
                Console.WriteLine("store-paid " + transaction);
            }
            mark(FormattableString.Invariant($"save-{saves}-renamed"));
            return flushed;
        }));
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

    /// <summary>The transactions the platform store holds as bought and not yet finished.</summary>
    private static HashSet<string> storePending(PreferencesStore store)
    {
        var json = store.GetString(SandboxStore.KEY_LEDGER, "");
        if (json.Length == 0) return new();
        using var ledger = JsonDocument.Parse(json);
        return ledger.RootElement.EnumerateArray()
            .Where(e => e.GetProperty("pending").GetBoolean())
            .Select(e => e.GetProperty("transactionId").GetString()!)
            .ToHashSet();
    }

    /// <summary>Writes "mark NAME" once per run; at the mark named by --stop-at, writes "at NAME" and waits to be killed.</summary>
    public static void mark(string name)
    {
        lock (marked)
        {
            if (!marked.Add(name)) return;
            Console.WriteLine("mark " + name);
        }
        if (name != stopAt) return;
        Console.WriteLine("at " + name);
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
    }

    /// <summary>Sees a grant begin (its first stock change) and end (the frame after), and counts purchase successes.</summary>
    private sealed class GrantWatch : EventListener<BoosterChangedEvent>, EventListener<PurchaseSuccessEvent>
    {
        public int finished;
        public int successes;

        public void OnEvent(PurchaseSuccessEvent e) => successes++;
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
