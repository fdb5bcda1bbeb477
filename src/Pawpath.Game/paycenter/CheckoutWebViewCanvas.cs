using System.Globalization;
using NetWork;
using NetWorkPayC;
using Pawpath.Engine;
using Pawpath.Platform.WebView;
using Quillmar;

/// <summary>
/// Shows a payment page (PayPal, or the card issuer's verification page), watches its address once a second,
/// injects the pay center's scripts, and when the page reaches an end marker, or the player closes it, confirms
/// the order once. On a desktop the page is a Chromium window of its own; without one, the system browser with
/// a panel here that waits for the player to come back.
/// </summary>
public partial class CheckoutWebViewCanvas : InstanceMonoBase<CheckoutWebViewCanvas>
{
    public const string WAIT_NAME = nameof(CheckoutWebViewCanvas);
    public const string NOTIFICATION_FAILED = "<color=#00FFDFFF>Failed</color>";
    public const string EVALUATE_ALL_LATER = "setTimeout(all,1000);";
    public const string EVALUATE_ALL_NOW = "all();";
    public const float HIDE_SECONDS = 0.4f;
    public const float CHECK_SECONDS = 1.0f;

    public const int BUY_NONE = 0;
    public const int BUY_SENT = 1;
    public const int BUY_ANSWERED = 2;
    public const int BUY_HANDLED = 3;

    public string monitor_url = "";
    public GameObject? gob_MobilePlatform;
    /// <summary>Makes the live web view; a desktop has no template object to clone.</summary>
    public Func<ICheckoutWebView?> webViewTemp = () => null;
    public ICheckoutWebView? webView;
    public GameObject? rtf_WebRect;
    public GameObject? rtf_DevpWebRect;
    public InputField? inputField;
    public Text? desc;
    public GameObject? gob_Editor;
    public InputField? if_order_id;
    public InputField? if_end_url;
    public InputField? if_url_params;
    public InputField? if_js;
    public IntervalTime? intervalTime;
    public string currPageStartedUrl = "";
    public string currPageFinishedUrl = "";
    public List<LoadUrlTime> loadUrlTimes = new();
    public float allUrlLoadTime;
    public int allUrlLoadCount;
    public int buyStatus;
    public static readonly string[] URLKeywords = ["3ds", "reddot", "paypal", "glocash", "arcot"];
    public float one_start_time;
    public ChargeMallResponse.Commodity? commodity;
    public CheckoutWebViewParams? webViewParams;

    /// <summary>The system-browser panel ("I have paid", "Cancel"), shown when there is no web view.</summary>
    public GameObject? gob_BrowserPanel;
    /// <summary>True while the page is in the system browser (the order is queried when the window gets the focus back).</summary>
    public bool isBrowserMode;
    // The look at the order when the window gets the focus back; another goes out once it is done (answered or not).
    private QueryOrderRequest? lookUp;

    /// <summary>Raised as each confirmation is sent (tests, diagnostics): order number and pay_status.</summary>
    public static event Action<string, int>? CommitSent;

    /// <summary>Raised after each finished page has been handled (tests, diagnostics).</summary>
    public static event Action<CheckoutWebViewCanvas, string>? PageFinishedSeen;

    protected override void _Awake()
    {
        webViewTemp = () => CheckoutWebViewPlatform.create(Engine.Dispatcher);
        gob_MobilePlatform = GameObject.Find("MobilePlatform");
        rtf_WebRect = gob_MobilePlatform?.Find("WebRect");
        rtf_DevpWebRect = gob_MobilePlatform?.Find("DevpWebRect");
        inputField = gob_MobilePlatform?.Find("Toolbar/InputField")?.GetComponent<InputField>();
        desc = gob_MobilePlatform?.Find("Toolbar/DescScrollView/Viewport/Content")?.GetComponent<Text>();
        wire(gob_MobilePlatform?.Find("Toolbar/Go"), OnGo);
        wire(gob_MobilePlatform?.Find("Toolbar/Back"), OnBack);
        wire(gob_MobilePlatform?.Find("Toolbar/Close"), () => OnClose(true));
        gob_Editor = GameObject.Find("Editor");
        if_order_id = gob_Editor?.Find("order_id")?.GetComponent<InputField>();
        if_end_url = gob_Editor?.Find("end_url")?.GetComponent<InputField>();
        if_url_params = gob_Editor?.Find("url_params")?.GetComponent<InputField>();
        if_js = gob_Editor?.Find("js")?.GetComponent<InputField>();
        wire(gob_Editor?.Find("Commit"), OnCommit);
        wire(gob_Editor?.Find("Close"), () => OnClose(true));
        wire(gob_Editor?.Find("Copy"), OnCopy);
        gob_BrowserPanel = GameObject.Find("BrowserPanel");
        wire(gob_BrowserPanel?.Find("Buttons/Paid"), OnBrowserPaid);
        wire(gob_BrowserPanel?.Find("Buttons/Cancel"), () => OnClose(true));
        intervalTime = new IntervalTime(CHECK_SECONDS);
        loadUrlTimes = new List<LoadUrlTime>();
    }

    private static void wire(GameObject? node, Action onClick) => node?.GetComponent<Button>()?.OnClick.AddListener(onClick);

    public bool isShown => GameObject.ActiveSelf;

    // ---- showing ---------------------------------------------------------------------------------

    public static void Show(ChargeMallResponse.Commodity commodity, CheckoutWebViewParams p)
    {
        if (!Instance.IsAlive())
        {
            Log.Error("No checkout web view to show.");
            return;
        }
        Instance!.show(commodity, p);
    }

    private void show(ChargeMallResponse.Commodity good, CheckoutWebViewParams p)
    {
        buyStatus = BUY_NONE;
        currPageStartedUrl = "";
        currPageFinishedUrl = "";
        loadUrlTimes.Clear();
        commodity = good;
        webViewParams = p;
        p.DeBase64JS();
        isBrowserMode = false;
        lookUp = null;
        GameObject.SetActive(true);
        if (if_url_params is not null) if_url_params.SetTextWithoutNotify("");

        if (webView is null || !webView.IsAlive)
        {
            forgetWebView();
            webView = webViewTemp();
            if (webView is not null) attach(webView);
        }
        if (webView is null)
        {
            showInBrowser(p);
            return;
        }
        Log.Info($"<color=orange>{WAIT_NAME}: showing order {p.order_no}</color>");
        // A reused window reports its last page until the new one has started loading; that may be an end
        // address of the payment before, which must not end this one.
        addressAtShow = webView.CurrentUrl;
        gob_Editor?.SetActive(false);
        gob_BrowserPanel?.SetActive(false);
        gob_MobilePlatform?.SetActive(true);
        intervalTime?.ForceNextTime();
        webView.Load(p.url ?? "");
    }

    /// <summary>No web view here: the page goes to the system browser and a panel waits for the player.</summary>
    private void showInBrowser(CheckoutWebViewParams p)
    {
        gob_MobilePlatform?.SetActive(false);
        gob_BrowserPanel?.SetActive(true);
        if (CheckoutWebViewPlatform.developerPanel && gob_Editor is not null)
        {
            gob_Editor.SetActive(true);
            if_order_id?.SetTextWithoutNotify(p.order_id ?? "");
            if_end_url?.SetTextWithoutNotify("");
            if_js?.SetTextWithoutNotify(string.Join("\n", (p.javascripts ?? new()).Select(j => j.sub_string + ": " + j.script)));
        }
        else gob_Editor?.SetActive(false);
        if (p.url is not { } url)
        {
            notOpened(p, null);
            return;
        }
        // A launcher that finds no browser says so later; that failure comes back on the main thread.
        if (!UrlOpener.Open(url, () => notOpened(p, url))) return;
        isBrowserMode = true;
        Log.Info($"<color=orange>{WAIT_NAME}: order {p.order_no} opens in the system browser.</color>");
        CanvasGlobal.showToast(TOAST_IN_BROWSER);
    }

    /// <summary>
    /// No browser took the page. The panel stays, so the player can open the address by hand and come back;
    /// a late failure about a page no longer on show leaves the one on show alone.
    /// </summary>
    private void notOpened(CheckoutWebViewParams p, string? url)
    {
        Log.Warning($"<color=orange>{WAIT_NAME}: the page of order {p.order_no} could not be opened in the browser.</color>");
        if (!isShowing(p)) return;
        CanvasGlobal.showToast(notOpenedText(url), CanvasGlobal.DEFAULT_TOAST_LIFETIME * 2);
    }

    public const string TOAST_IN_BROWSER = "The payment page opened in your browser.";
    public const string TOAST_NOT_OPENED = "The payment page could not be opened.";

    /// <summary>The toast for a page no browser opened, with its address when there is one.</summary>
    public static string notOpenedText(string? url) => string.IsNullOrEmpty(url) ? TOAST_NOT_OPENED : TOAST_NOT_OPENED + "\n" + url;

    private void attach(ICheckoutWebView view)
    {
        view.PageStarted += onPageStarted;
        view.PageFinished += onPageFinished;
        view.ShouldClose += onShouldClose;
        view.StartFailed += onStartFailed;
    }

    private void forgetWebView()
    {
        if (webView is null) return;
        webView.PageStarted -= onPageStarted;
        webView.PageFinished -= onPageFinished;
        webView.ShouldClose -= onShouldClose;
        webView.StartFailed -= onStartFailed;
        webView.Dispose();
        webView = null;
    }

    // ---- end detection -----------------------------------------------------------------------------

    private string? addressAtShow;

    protected override void Update()
    {
        if (intervalTime is null || !intervalTime.IsNextTime() || webView is null || webViewParams is null) return;
        var address = webView.CurrentUrl;
        if (address == addressAtShow) return;
        addressAtShow = null;
        if (buyStatus == BUY_NONE && webViewParams.CheckChargeEnd(address))
            ConfirmCommit(webViewParams.order_no ?? "", 1, address!, "");
    }

    // ---- page events -------------------------------------------------------------------------------

    private void onPageStarted(string url)
    {
        one_start_time = (float)Engine.Time.RealtimeAsDouble;
        currPageStartedUrl = url;
        loadUrlTimes.Add(new LoadUrlTime { url = url, start = one_start_time, end = -1 });
        describe("OnPageStarted", url);
    }

    private void onPageFinished(int statusCode, string url)
    {
        currPageFinishedUrl = url;
        var timing = loadUrlTimes.FindLast(t => t.url == url && t.end < 0);
        if (timing is not null)
        {
            timing.end = (float)Engine.Time.RealtimeAsDouble;
            allUrlLoadTime += timing.end - timing.start;
            allUrlLoadCount++;
        }
        describe("OnPageFinished", url);
        inject(url);
        PageFinishedSeen?.Invoke(this, url);
    }

    private void describe(string what, string url)
    {
        var line = $"{WAIT_NAME} {what}: {url}";
        if (desc is not null) desc.Content = line;
        Log.Info($"<color=orange>{WAIT_NAME} {what}: {LoggedAddresses.WithoutQuery(url)}</color>");
    }

    private void inject(string url)
    {
        var js = webViewParams?.CheckEvaluateJavaScript(url) ?? "";
        if (js.Length == 0 || webView is not { } view) return;
        view.AddScript(js, added =>
        {
            if (!added.succeeded)
            {
                Log.Error($"<color=orange>{WAIT_NAME} AddJavaScript failed: identifier={added.identifier} data={added.data}</color>");
                return;
            }
            view.Evaluate(EVALUATE_ALL_LATER, later =>
            {
                if (later.succeeded) return;
                Log.Error($"<color=orange>{WAIT_NAME} EvaluateJavaScript failed: identifier={later.identifier} data={later.data}</color>");
                view.Evaluate(EVALUATE_ALL_NOW, now => Log.Info($"<color=orange>{WAIT_NAME} all(): resultCode={now.resultCode} data={now.data}</color>"));
            });
        });
    }

    /// <summary>The window never opened (a browser that cannot start): the page goes to the system browser instead.</summary>
    private void onStartFailed()
    {
        forgetWebView();
        if (buyStatus != BUY_NONE || !isShown || webViewParams is not { } p) return;
        Log.Warning($"<color=orange>{WAIT_NAME}: the checkout window could not start; order {p.order_no} goes on in the system browser.</color>");
        showInBrowser(p);
    }

    private bool onShouldClose()
    {
        OnClose(false);
        return true;
    }

    // ---- confirming ------------------------------------------------------------------------------

    public void ConfirmCommit(string order_no, int pay_status, string end_url, string url_params)
    {
        if (FunctionDefine.isPayCenter) ConfirmCommit_PayC(order_no, pay_status);
        else ConfirmCommit_BS(webViewParams?.order_id ?? "", end_url, url_params);
    }

    public void ConfirmCommit_PayC(string order_no, int pay_status)
    {
        if (buyStatus > BUY_NONE) return;
        buyStatus = BUY_SENT;
        isBrowserMode = false;
        var paying = commodity;
        var p = webViewParams;
        var request = new QueryOrderRequest(order_no, text => onQueryAnswer(paying, p, text)) { waitName = WAIT_NAME };
        request.AddParam("pay_status", pay_status);
        CommitSent?.Invoke(order_no, pay_status);
        request.Get();
        hideView();
    }

    private void hideView()
    {
        webView?.Hide(HIDE_SECONDS);
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Whether an answer belongs to the payment on show. A late answer about an earlier one (its query can take
    /// minutes over retries) still reports that payment, but leaves the view, its state and the panels to the
    /// payment now on show, whose end it must not hide or confirm.
    /// </summary>
    private bool isShowing(CheckoutWebViewParams? p) => p is null || ReferenceEquals(p, webViewParams);

    private void onQueryAnswer(ChargeMallResponse.Commodity? paying, CheckoutWebViewParams? p, string text)
    {
        if (isShowing(p)) buyStatus = BUY_ANSWERED;
        var response = PayCenterResponse.ToObject<QueryOrderResponse>(text);
        if (response.IsFailed)
        {
            HelperFuncs.ShowNotification(NOTIFICATION_FAILED);
            // A verified card or an approved PayPal page may have been paid: the order could not be read, so it stays
            // pending for the next start.
            CanvasGlobal.showToast(p?.deposite_type == DepositInfoUI.channel_key_credit_card
                ? DepositInfoUI.TOAST_NOT_CONFIRMED
                : DepositInfoUI.unansweredQueryToast(response));
            if (isShowing(p)) OnClose(true);
            if (paying is not null) FunctionDefine.OnChargeFailed(paying, response.error?.error_code ?? -1, response.error?.error_msg, false);
            return;
        }
        ConfirmResult_PayC(paying, p, response);
    }

    public void ConfirmResult_PayC(ChargeMallResponse.Commodity? paying, CheckoutWebViewParams? p, QueryOrderResponse response)
    {
        if (p is not null) p.channel = "";
        var showing = isShowing(p);
        if (showing) buyStatus = BUY_HANDLED;
        var state = DepositInfoUI.stateOf(response.data?.status, response.data?.order_no, p?.order_no);
        if (state == (int)QueryOrderState.PaySuccess)
        {
            if (paying is not null) FunctionDefine.OnChargeSucc(paying, p?.order_no);
            if (!showing) return;
            if (p?.deposite_type == DepositInfoUI.channel_key_paypal) DepositInfoUI.Instance?.CloseUI();
            else if (p?.deposite_type == DepositInfoUI.channel_key_credit_card) CreditCardUI.Instance?.CloseUI();
            OnClose(true);
            return;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}ConfirmResult: status={1} error_code={2} tips_msg={3}</color>", "<color=orange>", state,
            response.error?.error_code.ToString(CultureInfo.InvariantCulture) ?? "", response.error?.error_msg));
        HelperFuncs.ShowNotification(NOTIFICATION_FAILED);
        CanvasGlobal.showToast(DepositInfoUI.failureToast(DepositInfoUI.resultToast(state), response));
        if (paying is not null) FunctionDefine.OnChargeFailed(paying, response.error?.error_code ?? -1, response.error?.error_msg, true);
        if (showing) OnClose(true);
    }

    // ---- closing ---------------------------------------------------------------------------------

    public void OnClose(bool destroy)
    {
        ConfirmCommit(webViewParams?.order_no ?? "", 0, webView?.CurrentUrl ?? "", "");
        if (webView is not null)
        {
            if (webView.IsAlive)
            {
                webView.Stop();
                webView.ClearCache();
            }
            if (destroy)
            {
                webView.Hide(HIDE_SECONDS);
                forgetWebView();
            }
        }
        isBrowserMode = false;
        GameObject.SetActive(false);
    }

    /// <summary>
    /// The order was settled another way (the pay center reported it complete at a new launch): the view goes
    /// without a confirmation of its own.
    /// </summary>
    public static void Dismiss()
    {
        if (!Instance.IsAlive() || !Instance!.isShown) return;
        var view = Instance;
        view.buyStatus = BUY_HANDLED;
        view.isBrowserMode = false;
        if (view.webView is not null)
        {
            view.webView.Hide(HIDE_SECONDS);
            view.forgetWebView();
        }
        view.GameObject.SetActive(false);
    }

    public void OnGo()
    {
        if (inputField is { Text.Length: > 0 } field) webView?.Load(field.Text);
    }

    public void OnBack() => webView?.GoBack();

    public void OnCommit()
    {
        ConfirmCommit(webViewParams?.order_no ?? "", 1, if_end_url?.Text ?? "", if_url_params?.Text ?? "");
        OnClose(true);
    }

    /// <summary>The development panel's Copy: the first script onto the clipboard.</summary>
    public void OnCopy()
    {
        if (webViewParams?.javascripts is { Count: > 0 } scripts) Engine.Input.ClipboardText = scripts[0].script ?? "";
    }

    public static string GetURLKeywords(string? address)
    {
        if (string.IsNullOrEmpty(address)) return "";
        var lower = address.ToLowerInvariant();
        return string.Join(",", URLKeywords.Where(k => lower.Contains(k, StringComparison.Ordinal)));
    }

    // ---- the system browser ------------------------------------------------------------------------

    /// <summary>"I have paid": the order is confirmed as paid by hand.</summary>
    public void OnBrowserPaid() => ConfirmCommit(webViewParams?.order_no ?? "", 1, "", "");

    /// <summary>
    /// Back from the browser: one look at the order. Paid → the confirmation as if the end was seen; not yet →
    /// the panel stays, so a player who only glanced away does not lose the payment.
    /// </summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus || !isBrowserMode || lookUp is { isDone: false } || buyStatus > BUY_NONE || webViewParams?.order_no is not { Length: > 0 } orderNo) return;
        if (!FunctionDefine.isPayCenter) return;
        var request = lookUp = new QueryOrderRequest(orderNo, text =>
        {
            var response = PayCenterResponse.ToObject<QueryOrderResponse>(text);
            if (buyStatus == BUY_NONE && !response.IsFailed && DepositInfoUI.stateOf(response.data?.status, response.data?.order_no, orderNo) == (int)QueryOrderState.PaySuccess)
                ConfirmCommit_PayC(orderNo, 1);
        }) { waitName = WAIT_NAME };
        request.Get();
    }

    // The checkout window (or the browser panel) is up over the level while this canvas is.
    protected override void OnEnable()
    {
        OverlayClockHold.acquire(this);
        CheckoutPanels.refresh();
    }

    protected override void OnDisable()
    {
        OverlayClockHold.release(this);
        CheckoutPanels.refresh();
    }

    protected override void OnDestroy() => forgetWebView();

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static new void resetForTests()
    {
        Instance = null;
        CommitSent = null;
        CommitSentBS = null;
        PageFinishedSeen = null;
    }
}
