using NetWork;
using NetWorkPayC;
using Pawpath.Engine;
using Quillmar;

/// <summary>
/// The checkout panel: the price, PayPal and card, close and contact. PayPal goes through the pay
/// center: launch, then the payment page or, when the pay center says it is complete, the order query;
/// the result goes out through the charge callbacks of <see cref="FunctionDefine"/>.
/// </summary>
public partial class DepositInfoUI : InstanceMonoBase<DepositInfoUI>, BackPressListener
{
    public const string channel_key_paypal = "paypal";
    public const string channel_key_credit_card = "credit_card";
    /// <summary>The route of a pending order paid through PayPal by way of the game server (isPayCenter off).</summary>
    public const string ROUTE_GAME_SERVER_PAYPAL = "game_server_paypal";
    public const string SupportEmailBody = "{0}\n------------------------------\nPlease tell us how can we help you:\n";
    public const string SupportEmailSubject = "Contact us";
    public const string WAIT_NAME = nameof(DepositInfoUI);
    public const string NOTIFICATION_FAILED = "<color=#00FFDFFF>Failed</color>";

    public const string TOAST_PAYMENT_FAILED = "Payment failed";
    public const string TOAST_PAYMENT_CANCELLED = "Payment cancelled";
    public const string TOAST_PAYMENT_NOT_COMPLETED = "Payment not completed";
    public const string TOAST_NOT_CONFIRMED = "The payment could not be confirmed yet. If you paid, it is granted at the next start.";
    /// <summary>An answer that says "paid" about another order than the one asked about: it confirms nothing.</summary>
    public const int STATE_ANOTHER_ORDER = -2;
    public const string TOAST_NO_PAY_CENTER = "Payments are not available right now.";
    public const string TOAST_RISK_CONTROL = "PayPal is not available for this account right now. Please try again later.";
    // A message from the server goes on a one-line toast: a long one is cut.
    public const int MAX_SERVER_MESSAGE = 80;

    public const string PATH_INFO = "No_Main/Info";
    public const string PATH_AMOUNT = "Amount/Value";
    public const string PATH_GOOD_NAME = "Good/Name";
    public const string PATH_GOOD_CONTENTS = "Good/Contents";
    public const string PATH_PAYPAL = "Channels/OnPaypal";
    public const string PATH_CREDIT = "Channels/OnCredit";
    public const string PATH_CLOSE = "No_Main/OnClose";
    public const string PATH_CONTACT = "No_Main/Contact/Button";

    public Text? text_amount;
    /// <summary>What is being bought: the pack's name and what it holds, over the price.</summary>
    public Text? text_good_name;
    public Text? text_good_contents;
    public Button? OnPaypal;
    public Button? OnCredit;
    public Button? closeBtn;
    public Button? contactUsBtn;
    public static ChargeCreateResponse? chargeCreateResponse;
    public static bool Guide_DepositDone;
    public ChargeMallResponse.Commodity? commodity;

    protected override void _Awake()
    {
        var info = GameObject.Find(PATH_INFO);
        text_amount = info?.Find(PATH_AMOUNT)?.GetComponent<Text>();
        text_good_name = info?.Find(PATH_GOOD_NAME)?.GetComponent<Text>();
        text_good_contents = info?.Find(PATH_GOOD_CONTENTS)?.GetComponent<Text>();
        OnPaypal = channelButton(info?.Find(PATH_PAYPAL), channel_key_paypal);
        OnCredit = channelButton(info?.Find(PATH_CREDIT), channel_key_credit_card);
        closeBtn = GameObject.Find(PATH_CLOSE)?.GetComponent<Button>();
        closeBtn?.OnClick.AddListener(OnCloseBtn);
        contactUsBtn = GameObject.Find(PATH_CONTACT)?.GetComponent<Button>();
        contactUsBtn?.OnClick.AddListener(OnContactUsBtn);
        if (text_amount is null || OnPaypal is null || OnCredit is null || closeBtn is null || contactUsBtn is null)
            Log.Error("DepositInfoUI: a part of the panel is missing.");
    }

    // Each channel button is named after its channel and says which one it is when clicked.
    private Button? channelButton(GameObject? node, string channel)
    {
        if (node is null) return null;
        node.Name = channel;
        var button = node.GetComponent<Button>();
        button?.OnClick.AddListener(() => OnCharge(node.Name));
        return button;
    }

    protected override void OnEnable()
    {
        BackPressHandler.addListener(this);
        OverlayClockHold.acquire(this);
        CheckoutPanels.refresh();
    }

    protected override void OnDisable()
    {
        BackPressHandler.removeListener(this);
        OverlayClockHold.release(this);
        CheckoutPanels.refresh();
    }

    public bool onBackPress()
    {
        ClosePanel();
        // Hiding took it off the back-key list already; the handler must not take off another one.
        return BackPressHandler.BACK_PRESS_DISABLED;
    }

    // ---- showing ---------------------------------------------------------------------------------

    public static void Show(ChargeMallResponse.Commodity commodity)
    {
        if (!Instance.IsAlive())
        {
            Log.Error("No deposit panel to show.");
            return;
        }
        Instance!.commodity = commodity;
        Instance.showPanel();
    }

    private void showPanel()
    {
        GameObject.SetActive(true);
        UpdateUI();
        GameObject.GetComponent<PopupAnimator>()?.play(PopupAnimator.STATE_OPEN);
    }

    public bool isShown => GameObject.ActiveSelf;

    public void UpdateUI()
    {
        if (commodity is null || text_amount is null) return;
        text_amount.Content = "$" + HelperFuncs.AutoDoubleCash(commodity.amount);
        var (name, contents) = PackText.describe(commodity.productId);
        if (text_good_name is not null) text_good_name.Content = name;
        if (text_good_contents is not null) text_good_contents.Content = contents;
    }

    public void OnRefreshUI() => UpdateUI();

    public void ClosePanel() => GameObject.SetActive(false);

    public void CloseUI() => ClosePanel();

    public void OnCloseBtn() => ClosePanel();

    // ---- channels --------------------------------------------------------------------------------

    public void OnCharge(string? channel)
    {
        if (commodity is null) return;
        switch (channel)
        {
            case channel_key_paypal:
                var chargeData = new DepositChargeData
                {
                    name = channel_key_paypal,
                    method = "",
                    merchant_id = "",
                    app_order_id = HelperFuncs.GenerateOrderId(HelperFuncs.GetUserId()),
                    amount = commodity.amount,
                    call_back_url = "http://",
                    currency = "USD",
                    charge_id = commodity.id,
                };
                if (FunctionDefine.isPayCenter) LaunchPaypalCharge_PayC(chargeData);
                else OnPaypalCharge_BS(chargeData);
                break;
            case channel_key_credit_card:
                // Without a form to show, the panel stays: hiding it would leave the player nothing.
                if (CreditCardUI.Show(commodity)) ClosePanel();
                break;
        }
    }

    public void OnPaypalCharge_PayC(DepositChargeData chargeData) => LaunchPaypalCharge_PayC(chargeData);

    /// <summary>PayPal through the game server: it makes the order and names the page; the web view confirms it.</summary>
    public void OnPaypalCharge_BS(DepositChargeData chargeData)
    {
        if (commodity is not { } paying)
        {
            Log.Error("DepositInfoUI: PayPal without a good to pay for.");
            return;
        }
        if (FunctionDefine.payCenterUrl.Length == 0)
        {
            Log.Warning("<color=orange>DepositInfoUI: no game server yet (" + (PayCenterSettings.failure ?? "its address is not known") + "); PayPal cannot start.</color>");
            CanvasGlobal.showToast(TOAST_NO_PAY_CENTER);
            return;
        }
        var localId = chargeData.app_order_id ?? "";
        var request = new ChargeCreateRequest(chargeData.method, chargeData.name, paying.id, r => onChargeCreateAnswer(paying, localId, r)) { waitName = WAIT_NAME };
        // The game server names the order in its answer; until then the order is known here by a local id only.
        if (!NetWork.GameServerHttpManager.uniqueAPIs.Contains(request.api)) IapHelper.notePendingLaunch(paying, ROUTE_GAME_SERVER_PAYPAL, localId);
        request.Post();
    }

    private static void onChargeCreateAnswer(ChargeMallResponse.Commodity paying, string localId, Response response)
    {
        if (response.code == HttpRespCode.Succ && response is ChargeCreateResponse { data: { } data } created)
        {
            chargeCreateResponse = created;
            if (!data.IsInRisk)
            {
                // Before the page opens: a payment the app does not live to confirm is asked about at the next start.
                IapHelper.notePendingOrderNumber(paying, localId, data.order_id);
                CheckoutWebViewCanvas.Show(paying, new CheckoutWebViewParams
                {
                    order_no = "",
                    order_id = data.order_id,
                    url = data.url,
                    charge_id = data.charge_id,
                    sub_string = data.monitor?.sub_string,
                    deposite_type = channel_key_paypal,
                });
                return;
            }
            Log.Info($"<color=orange>DepositInfoUI: PayPal is under risk control until {data.risk_charge_end_time}; no page opened.</color>");
            HelperFuncs.ShowNotification(NOTIFICATION_FAILED);
            CanvasGlobal.showToast(TOAST_RISK_CONTROL);
            return;
        }
        HelperFuncs.ShowNotification(NOTIFICATION_FAILED);
        CanvasGlobal.showToast(response.code < 0 ? PayCenterHttpManager.NO_ANSWER_TOAST : TOAST_PAYMENT_FAILED);
    }

    // ---- PayPal through the pay center ------------------------------------------------------------

    public void LaunchPaypalCharge_PayC(DepositChargeData chargeData)
    {
        if (!FunctionDefine.hasPayCenter)
        {
            Log.Warning("<color=orange>DepositInfoUI: no pay center yet (" + (PayCenterSettings.failure ?? "its address and keys are not known") + "); PayPal cannot start.</color>");
            CanvasGlobal.showToast(TOAST_NO_PAY_CENTER);
            return;
        }
        if (commodity is not { } paying)
        {
            Log.Error("DepositInfoUI: PayPal without a good to pay for.");
            return;
        }
        // The answer belongs to the good the order was made for, even if the panel shows another by then.
        var request = new LaunchPaypalRequest(text => onLaunchAnswer(paying, chargeData, text)) { waitName = WAIT_NAME };
        request.AddParam("app_order_id", chargeData.app_order_id);
        request.AddParam("amount", chargeData.amount);
        request.AddParam("callback_url", chargeData.call_back_url);
        request.AddParam("currency", chargeData.currency);
        // Written before it is sent (not when the protocol will drop it as a second launch while one is out).
        if (!PayCenterHttpManager.uniqueAPIs.Contains(request.api)) IapHelper.notePendingLaunch(paying, channel_key_paypal, chargeData.app_order_id ?? "");
        request.Post();
    }

    private void onLaunchAnswer(ChargeMallResponse.Commodity paying, DepositChargeData chargeData, string text)
    {
        var response = PayCenterResponse.ToObject<LaunchPaypalResponse>(text);
        if (response.Status != 1 || response.data is not { } data)
        {
            HelperFuncs.ShowNotification(NOTIFICATION_FAILED);
            Log.Info(string.Format("{0}LaunchPaypalCharge_PayC: status={1} {2}</color>", "<color=orange>", response.status, response.ErrorString()));
            CanvasGlobal.showToast(failureToast(TOAST_PAYMENT_FAILED, response));
            return;
        }
        Log.Info("<color=purple>LaunchPaypalCharge_PayC.order_no => " + data.order_no + "</color>");
        // Written before the payment page opens: a paid order survives the app closing before the answer.
        IapHelper.notePendingOrderNumber(paying, chargeData.app_order_id ?? "", data.order_no);
        switch (data.step)
        {
            case "webview":
                CheckoutWebViewCanvas.Show(paying, new CheckoutWebViewParams
                {
                    order_no = data.order_no,
                    order_id = chargeData.app_order_id,
                    url = data.url,
                    charge_id = chargeData.charge_id,
                    sub_string = data.monitor?.sub_string,
                    deposite_type = channel_key_paypal,
                    currency = chargeData.currency,
                });
                break;
            case "complete":
                confirmCommit(paying, data.order_no ?? "");
                break;
            default:
                Log.Error("paypal 充值不应该出现的步骤 payc_response.data.step = " + data.step);
                CanvasGlobal.showToast(TOAST_PAYMENT_FAILED);
                break;
        }
    }

    public void ConfirmCommitPaypalCharge_PayC(string order_no)
    {
        if (commodity is not null) confirmCommit(commodity, order_no);
    }

    private void confirmCommit(ChargeMallResponse.Commodity paying, string order_no)
    {
        var request = new QueryOrderRequest(order_no, text => onQueryAnswer(paying, order_no, text)) { waitName = WAIT_NAME };
        request.Get();
    }

    private void onQueryAnswer(ChargeMallResponse.Commodity paying, string order_no, string text)
    {
        var response = PayCenterResponse.ToObject<QueryOrderResponse>(text);
        if (!response.IsFailed && response.data is not null)
        {
            confirmResult(paying, order_no, response);
            return;
        }
        // Paid in the browser or not, the order could not be read: it stays pending and the next start settles it.
        HelperFuncs.ShowNotification(NOTIFICATION_FAILED);
        CanvasGlobal.showToast(unansweredQueryToast(response));
        FunctionDefine.OnChargeFailed(paying, response.error?.error_code ?? -1, response.error?.error_msg, false);
    }

    public void ConfirmResultPaypalCharge_PayC(string order_id, QueryOrderResponse response)
    {
        if (commodity is not null) confirmResult(commodity, order_id, response);
    }

    private void confirmResult(ChargeMallResponse.Commodity paying, string order_id, QueryOrderResponse response)
    {
        var state = stateOf(response.data?.status, response.data?.order_no, order_id);
        if (state == (int)QueryOrderState.PaySuccess)
        {
            FunctionDefine.OnChargeSucc(paying, order_id);
            CheckoutWebViewCanvas.Dismiss();
            ClosePanel();
            return;
        }
        Log.Info(string.Format("{0}ConfirmResult: status={1} error_code={2} tips_msg={3}</color>", "<color=orange>", state,
            response.error?.error_code.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "", response.error?.error_msg));
        HelperFuncs.ShowNotification(NOTIFICATION_FAILED);
        CanvasGlobal.showToast(failureToast(resultToast(state), response));
        FunctionDefine.OnChargeFailed(paying, response.error?.error_code ?? -1, response.error?.error_msg, false);
    }

    /// <summary>
    /// The state an answer gives the order that was asked about: "paid" counts unless the answer names another
    /// order, so a mixed-up answer grants nothing (the order stays pending and the next start asks again). A server
    /// may send the state alone: an answer that names no order is about the one asked of it.
    /// </summary>
    internal static int stateOf(int? status, string? answeredOrder, string? askedOrder)
    {
        var state = status ?? -1;
        if (state != (int)QueryOrderState.PaySuccess || (askedOrder is { Length: > 0 } && isAbout(answeredOrder, askedOrder))) return state;
        Log.Warning($"<color=orange>The answer says order '{answeredOrder}' is paid when asked about '{askedOrder}': not taken as paid.</color>");
        return STATE_ANOTHER_ORDER;
    }

    /// <summary>Whether an answer naming <paramref name="answeredOrder"/> (or none) can be about <paramref name="askedOrder"/>.</summary>
    internal static bool isAbout(string? answeredOrder, string? askedOrder) => string.IsNullOrEmpty(answeredOrder) || answeredOrder == askedOrder;

    /// <summary>The headline for an order that is not paid, by its state.</summary>
    internal static string resultToast(int state) => state switch
    {
        STATE_ANOTHER_ORDER => TOAST_NOT_CONFIRMED,
        (int)QueryOrderState.PayCancel => TOAST_PAYMENT_CANCELLED,
        (int)QueryOrderState.Creat or (int)QueryOrderState.Paying => TOAST_PAYMENT_NOT_COMPLETED,
        _ => TOAST_PAYMENT_FAILED,
    };

    /// <summary>The toast for a failed step: the server's own words for the player when it sent any.</summary>
    /// <summary>
    /// What to tell the player when an order query after a payment page did not answer the order's state: the pay
    /// center's own word when it says the order does not exist or has ended, otherwise that the payment could not
    /// be confirmed yet (it may have gone through; the order stays pending for the next start).
    /// </summary>
    internal static string unansweredQueryToast(PayCenterResponse response) =>
        response.error?.error_code is IapHelper.ERROR_ORDER_NOT_FOUND or ERROR_ORDER_ENDED
            ? failureToast(TOAST_PAYMENT_FAILED, response)
            : TOAST_NOT_CONFIRMED;

    private const int ERROR_ORDER_ENDED = 1014;

    internal static string failureToast(string headline, PayCenterResponse response)
    {
        var said = response.ErrorStringToUser.Trim();
        if (said.Length == 0 || said == PayCenterResponse.CHARGE_FAILED) return headline;
        if (said.Length > MAX_SERVER_MESSAGE) said = said[..(MAX_SERVER_MESSAGE - 1)].TrimEnd() + "…";
        return headline + ": " + said;
    }

    // ---- contact ---------------------------------------------------------------------------------

    public void OnContactUsBtn() => SendServiceEmail();

    /// <summary>The mail to support, with the user id and what support needs to know about the machine.</summary>
    public static bool SendServiceEmail() => UrlOpener.Open(serviceEmailLink(), toastNoMailApp);

    // Without a mail client the player still needs the address.
    private static void toastNoMailApp() =>
        CanvasGlobal.showToast("No mail app found.\nWrite to " + FunctionDefine.supportEmail, CanvasGlobal.DEFAULT_TOAST_LIFETIME * 2);

    internal static string serviceEmailBody()
    {
        var device = DeviceInfo.Read();
        var info = string.Format(System.Globalization.CultureInfo.InvariantCulture, "ID:{0}\nVersion:{1}\nModel:{2}\n{3}",
            HelperFuncs.GetUserId(), device.AppVersion, device.Model, device.OperatingSystem);
        return string.Format(SupportEmailBody, info);
    }

    internal static string serviceEmailLink() =>
        "mailto:" + FunctionDefine.supportEmail + "?subject=" + RUtils.escapeStringToUrl(SupportEmailSubject)
        + "&body=" + RUtils.escapeStringToUrl(serviceEmailBody());

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static new void resetForTests()
    {
        Instance = null;
        Guide_DepositDone = false;
        chargeCreateResponse = null;
    }
}
