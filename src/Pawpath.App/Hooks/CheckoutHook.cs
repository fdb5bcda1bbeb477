using System.Numerics;
using System.Text.Json;
using Pawpath.Engine;
using Pawpath.Platform.WebView;

namespace Pawpath.App.Hooks;

/// <summary>
/// The checkout and its web view: "webview open MS" when the checkout window shows its first page (off screen for the
/// browser the shop starts ahead of a Buy), "webview page URL"
/// for each finished page followed by "webview button ID at X,Y" (screen pixels) for each button on it, again
/// wherever one has moved to over the next 3 s, then "webview still N" (N the page's number), "webview commit ORDER
/// PAYSTATUS", "webview commit-bs ORDER" (the game-server confirmation), "charge success|failed ID", "browser panel
/// BUTTON at x,y" and "card FIELD at x,y" (window pixels) once the browser panel or the card form is open.
/// With PAWPATH_SHOT_DIR, each finished page is also saved as webview-N.png (N counting from 1).
/// </summary>
internal sealed class CheckoutHook : Component
{
    private const int STILL_FRAMES = 40;
    private static bool attached;
    private int pages;
    private int cardFrames;
    private int browserFrames;

    public static void Attach()
    {
        if (attached) return;
        attached = true;
        ChromiumWebView.Launched += ms => TestHooks.Write(HookLine.WebViewOpen.Format(ms));
        CheckoutWebViewCanvas.CommitSent += (order, status) => TestHooks.Write(HookLine.WebViewCommit.Format(order, status));
        CheckoutWebViewCanvas.CommitSentBS += (order, _, _) => TestHooks.Write(HookLine.WebViewCommitBs.Format(order));
        FunctionDefine.chargeSuccessCallBackParams1 += c => TestHooks.Write(HookLine.Charge.Format(true, c.id));
        FunctionDefine.chargeFailCallBackParams1 += c => TestHooks.Write(HookLine.Charge.Format(false, c.id));
        var go = new GameObject(nameof(CheckoutHook));
        GameObject.DontDestroyOnLoad(go);
        var hooks = go.AddComponent<CheckoutHook>();
        CheckoutWebViewCanvas.PageFinishedSeen += hooks.pageFinished;
    }

    private const string ButtonsScript =
        "JSON.stringify([...document.querySelectorAll('button')].map(b=>{const r=b.getBoundingClientRect();" +
        "return [b.id,Math.round(window.screenX+r.x+r.width/2),Math.round(window.screenY+(window.outerHeight-window.innerHeight)+r.y+r.height/2)];}))";

    // A page's own scripts may move its buttons after it has loaded (the verification helper shows a note over the
    // form a second later): the buttons are looked at again for a while, and reported again where they moved to.
    private const float RELOOK_SECONDS = 0.5f;
    private const int RELOOKS = 6;

    private void pageFinished(CheckoutWebViewCanvas canvas, string url)
    {
        if (canvas.webView is not { } view) return;
        var n = ++pages;
        TestHooks.Write(HookLine.WebViewPage.Format(url));
        StartRoutine(watchButtons(view, n));
    }

    private System.Collections.IEnumerator watchButtons(ICheckoutWebView view, int n)
    {
        var reported = new Dictionary<string, string>();
        var answered = false;
        for (var look = 0; look <= RELOOKS && view.IsAlive && pages == n; look++)
        {
            if (look > 0) yield return new WaitForSecondsRealtime(RELOOK_SECONDS);
            answered = false;
            view.Evaluate(ButtonsScript, result =>
            {
                answered = true;
                if (result.succeeded && pages == n) reportButtons(result.data, reported);
                if (look == 0) saveShot(view, n);
            });
            while (!answered && view.IsAlive && pages == n) yield return null;
        }
        if (pages == n) TestHooks.Write(HookLine.WebViewStill.Format(n));
    }

    private static void reportButtons(string data, Dictionary<string, string> reported)
    {
        try
        {
            var text = JsonSerializer.Deserialize<string>(data) ?? "[]";
            foreach (var b in JsonDocument.Parse(text).RootElement.EnumerateArray())
            {
                var id = b[0].GetString() ?? "";
                var line = HookLine.WebViewButton.Format(id, b[1].GetInt32(), b[2].GetInt32());
                if (reported.TryGetValue(id, out var was) && was == line) continue;
                reported[id] = line;
                TestHooks.Write(line);
            }
        }
        catch (JsonException) { }
    }

    private static void saveShot(ICheckoutWebView view, int n)
    {
        if (TestHooks.ShotDir is not { } dir || view is not ChromiumWebView chromium) return;
        var name = $"webview-{n}";
        var path = Path.Combine(dir, name + ".png");
        chromium.SaveScreenshot(path, ok => TestHooks.Write(HookLine.Shot.Format(name, ok ? path : null)));
    }

    protected override void Update()
    {
        report(CreditCardUI.Instance is { isShown: true } form ? form : null, ref cardFrames, f => new (string, GameObject?)[]
        {
            ("number", f.if_cardnumber?.gameObject), ("date", f.if_carddate?.gameObject), ("cvc", f.if_cardcvc?.gameObject),
            ("first", f.if_firstname?.gameObject), ("last", f.if_lastname?.gameObject), ("email", f.if_email?.gameObject),
            ("pay", f.btn_confirm?.GameObject), ("close", f.closeBtn?.GameObject),
        }, HookLine.Card);
        var canvas = CheckoutWebViewCanvas.Instance;
        var panel = canvas is { isShown: true } && canvas.gob_BrowserPanel is { ActiveSelf: true } p ? p : null;
        report(panel, ref browserFrames, p => new (string, GameObject?)[] { ("paid", p.Find("Buttons/Paid")), ("cancel", p.Find("Buttons/Cancel")) }, HookLine.BrowserPanel);
    }

    // The last line written for each part, by kind and part.
    private readonly Dictionary<(HookLine.PlaceKind, string), string> reportedAt = new();

    /// <summary>Once the view has settled, and again whenever a part moves (the form scrolls): the centres of its visible parts.</summary>
    private void report<T>(T? shown, ref int frames, Func<T, (string, GameObject?)[]> parts, HookLine.PlaceKind kind) where T : class
    {
        if (shown is null)
        {
            if (frames > 0) foreach (var k in reportedAt.Keys.Where(k => k.Item1 == kind).ToList()) reportedAt.Remove(k);
            frames = 0;
            return;
        }
        if (++frames < STILL_FRAMES) return;
        var clip = CreditCardUI.Instance?.scrollRect?.Viewport;
        foreach (var (name, go) in parts(shown))
        {
            if (go is null || !go.ActiveInHierarchy) continue;
            var centre = new Vector2((0.5f - go.Pivot.X) * go.Size.X, (0.5f - go.Pivot.Y) * go.Size.Y);
            var world = go.LocalToWorld(centre);
            if (clip is not null && under(go, clip) && !inside(clip, world)) continue;
            var line = kind.Format(name, Engine.Viewport.ToScreen(world));
            if (reportedAt.TryGetValue((kind, name), out var was) && was == line) continue;
            reportedAt[(kind, name)] = line;
            TestHooks.Write(line);
        }
    }

    private static bool under(GameObject go, GameObject ancestor)
    {
        for (var p = go.Parent; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    private static bool inside(GameObject rect, Vector2 world)
    {
        var lo = rect.LocalToWorld(new Vector2(-rect.Pivot.X * rect.Size.X, -rect.Pivot.Y * rect.Size.Y));
        var hi = rect.LocalToWorld(new Vector2((1 - rect.Pivot.X) * rect.Size.X, (1 - rect.Pivot.Y) * rect.Size.Y));
        return world.Y >= Math.Min(lo.Y, hi.Y) + 20 && world.Y <= Math.Max(lo.Y, hi.Y) - 20;
    }
}
