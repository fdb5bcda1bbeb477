using System.Globalization;
using System.Numerics;
using NetWork;
using NetWorkPayC;
using Pawpath.Engine;
using Quillmar;

/// <summary>
/// The card form: six checked fields, then a card payment through the pay center and the next step it names (a
/// verification page in the web view, the system browser, or the result at once), confirmed by an order query.
/// The card's details go out once, in that one request, and are kept nowhere: never logged, never saved, and
/// the fields are emptied when the form closes or the payment succeeds.
/// </summary>
public partial class CreditCardUI : InstanceMonoBase<CreditCardUI>, BackPressListener
{
    public const string WAIT_NAME = nameof(CreditCardUI);
    public const string NOTIFICATION_FAILED = "<color=#00FFDFFF>Failed</color>";
    /// <summary>
    /// Serves as the charge name, as the channel noted for the pending launch and as the web view's
    /// deposite_type.
    /// </summary>
    public const string CHANNEL = "credit_card";
    public const string COUNTRY = "US";
    public const string CURRENCY = "USD";
    /// <summary>Sent as callback_url; it has no meaning for the flow (the pay center wants an address).</summary>
    public static string callbackUrl = "http://";

    public NoticeInputField? if_cardnumber;
    public NoticeInputField? if_carddate;
    public NoticeInputField? if_cardcvc;
    public NoticeInputField? if_firstname;
    public NoticeInputField? if_lastname;
    public NoticeInputField? if_email;
    public ScrollView? scrollRect;
    public float srcContentHeight;
    public Button? btn_confirm;
    public Button? closeBtn;
    public GameObject? gob_ClickCVC;
    public GameObject? tf_floatCVC;
    /// <summary>
    /// True from the moment the browser step is taken until focus returns and the order is queried;
    /// Show also clears it.
    /// </summary>
    public static bool IsBrowserMode;
    /// <summary>
    /// Number of fields that passed in the current frame, recounted from zero by each Update.
    /// </summary>
    public int checkCount;
    public object? chargeCreateResponse;
    /// <summary>
    /// Decides whether ClosePanel goes back to the deposit popup. Only emptiness is tested there,
    /// so any non-empty text opens DepositInfoUI.
    /// </summary>
    public string backShowUI = "";
    /// <summary>
    /// The commodity on sale in the form, set by Show. A launch copies the reference, so its answer
    /// stays tied to the commodity that was paid for even if this field changes meanwhile.
    /// </summary>
    public static ChargeMallResponse.Commodity? commodity;
    /// <summary>
    /// The latest launch answer. OnApplicationFocus takes the order number from it, and
    /// ConfirmResult_PayC takes its error text when the launch failed but the query itself carries
    /// no error.
    /// </summary>
    public LaunchCreditCardResponse? launchCreditCardPayResponse;

    protected override void _Awake()
    {
        var scroll = GameObject.Find("No_Main/ScrollView");
        scrollRect = scroll?.GetComponent<ScrollView>();
        var content = scrollRect?.Content;
        srcContentHeight = content?.SizeDelta.Y ?? 0;
        NoticeInputField? field(string name, string title, NIFType mode) =>
            content?.Find(name) is { } node ? new NoticeInputField(node, title, mode) : null;
        if_cardnumber = field("InputField_Number", "Card Number", NIFType.CardNumber);
        if_carddate = field("InputField_Date", TITLE_DATE, NIFType.CreditDate);
        if_cardcvc = field("InputField_CVC", "CVC", NIFType.CVC);
        if_firstname = field("InputField_First", "First Name", NIFType.EnName);
        if_lastname = field("InputField_Last", "Last Name", NIFType.EnName);
        if_email = field("InputField_Email", "Email", NIFType.Email);
        btn_confirm = GameObject.Find("No_Main/OnConfirm")?.GetComponent<Button>();
        btn_confirm?.OnClick.AddListener(OnConfirm);
        (content?.Find("InputField_CVC/Title/HelpBtn") ?? GameObject.Find("Title/HelpBtn"))?.GetComponent<Button>()?.OnClick.AddListener(ShowFloatCVC);
        gob_ClickCVC = GameObject.Find("ClickCVC");
        gob_ClickCVC?.GetComponent<Button>()?.OnClick.AddListener(HideFloatCVC);
        tf_floatCVC = GameObject.Find("FloatCVC");
        closeBtn = GameObject.Find("No_Main/_OnClose_")?.GetComponent<Button>();
        closeBtn?.OnClick.AddListener(OnCloseBtn);
        text_missing = GameObject.Find("No_Main/Missing")?.GetComponent<Text>();
        gob_moreBelow = GameObject.Find("No_Main/MoreBelow");
        text_moreBelow = gob_moreBelow?.Find("Text")?.GetComponent<Text>();
        gob_moreBelow?.GetComponent<Button>()?.OnClick.AddListener(scrollToEnd);
        gob_payOff = btn_confirm?.GameObject.Find("Off");
        gob_payOff?.AddComponent<DisabledPayTap>().form = this;
        gob_ClickCVC?.SetActive(false);
        tf_floatCVC?.SetActive(false);
        if (fields.Any(f => f is null) || btn_confirm is null || closeBtn is null || scrollRect is null)
            Log.Error("CreditCardUI: a part of the form is missing.");
    }

    /// <summary>The six fields in form order.</summary>
    public NoticeInputField?[] fields => [if_cardnumber, if_carddate, if_cardcvc, if_firstname, if_lastname, if_email];

    public bool isShown => GameObject.ActiveSelf;

    public const string TITLE_DATE = "Valid Thru";
    public const string TEXT_ALL_MISSING = "Fill in your card details to pay.";
    public const string TEXT_MISSING = "Still needed: ";
    public const string TEXT_MORE_BELOW = "More below: ";

    /// <summary>Above Pay while it is off: which fields it waits for.</summary>
    public Text? text_missing;
    /// <summary>Under the fields while some are out of view below: their names; a tap scrolls to them.</summary>
    public GameObject? gob_moreBelow;
    public Text? text_moreBelow;
    /// <summary>Set when the player tried to pay with a field missing: empty fields are marked until the form closes.</summary>
    public bool markMissing;
    /// <summary>Over Pay while it is off, taking the taps Pay ignores then.</summary>
    public GameObject? gob_payOff;
    // The field last typed in, for Tab after Enter or a tap elsewhere took the focus away.
    private int lastFocused = -1;
    // A field had the focus as the last frame ended: an Enter now is the one that ended its editing.
    private bool fieldHadFocus;
    private Vector3? toastHome;

    protected override void OnEnable()
    {
        OnRefreshUI();
        BackPressHandler.addListener(this);
        OverlayClockHold.acquire(this);
        CheckoutPanels.refresh();
        raiseToast();
    }

    protected override void OnDisable()
    {
        BackPressHandler.removeListener(this);
        OverlayClockHold.release(this);
        CheckoutPanels.refresh();
        lowerToast();
    }

    /// <summary>The toast's place while the form is up: above the panel, clear of Pay and the fields.</summary>
    public static readonly Vector3 TOAST_OVER_FORM = new(0, PANEL_HEIGHT / 2 + 90, 0);

    // A decline is told on the toast, whose usual place is over Pay.
    private void raiseToast()
    {
        if (CanvasGlobal.instance?.toast?.GameObject is not { } toast) return;
        toastHome ??= toast.LocalPosition;
        toast.LocalPosition = TOAST_OVER_FORM;
    }

    private void lowerToast()
    {
        if (toastHome is not { } home || CanvasGlobal.instance?.toast?.GameObject is not { } toast) return;
        toast.LocalPosition = home;
        toastHome = null;
    }

    public bool onBackPress()
    {
        OnCloseBtn();
        return BackPressHandler.BACK_PRESS_DISABLED;
    }

    /// <summary>
    /// Opens the form for one commodity; returns false when no live form exists, so create must
    /// have run first. The commodity and return target are set before activation, so they are in
    /// place when OnEnable runs.
    /// </summary>
    public static bool Show(ChargeMallResponse.Commodity good)
    {
        if (!Instance.IsAlive())
        {
            Log.Error("No card form to show.");
            return false;
        }
        // Drops a browser wait left by an earlier payment, so that the next focus change does not
        // query that order.
        IsBrowserMode = false;
        commodity = good;
        Instance!.backShowUI = nameof(DepositInfoUI);
        Instance.GameObject.SetActive(true);
        Instance.GameObject.GetComponent<PopupAnimator>()?.play(PopupAnimator.STATE_OPEN);
        return true;
    }

    public void OnRefreshUI()
    {
        clearFields();
        btn_confirm?.GameObject.SetActive(true);
        // Movement is stopped before the offset is set to zero, so leftover scrolling does not
        // carry the view away from the top again.
        scrollRect?.StopMovement();
        if (scrollRect is not null) scrollRect.Offset = System.Numerics.Vector2.Zero;
    }

    /// <summary>Empties every field without change notices, so no card detail stays in the form.</summary>
    private void clearFields()
    {
        markMissing = false;
        lastFocused = -1;
        foreach (var f in fields)
        {
            if (f is null) continue;
            f.ValueNoNotify = "";
            f.lastLength = 0;
            f.temp_value = "";
            f.noticePanel?.Clear();
        }
    }

    protected override void Update()
    {
        checkCount = 0;
        check(if_cardnumber, static f => f.CheckCardNumber(true));
        check(if_carddate, static f => f.CheckDateLen7(true));
        check(if_cardcvc, static f => f.CheckCVC(true));
        check(if_firstname, static f => f.CheckFirstName(true));
        check(if_lastname, static f => f.CheckLastName(true));
        check(if_email, static f => f.CheckEmail(true));
        if (btn_confirm is not null) btn_confirm.Interactable = checkCount == 6;
        gob_payOff?.SetActive(checkCount != 6);
        showWhatIsMissing();
        handleKeys();
        keepFocusedFieldVisible();
        showMoreBelow();
        fieldHadFocus = Array.Exists(fields, f => f?.inputField is { IsFocused: true });
    }

    private void check(NoticeInputField? field, Func<NoticeInputField, bool> validator)
    {
        if (field is null) return;
        if (field.Value.Length == 0)
        {
            if (markMissing) field.noticePanel?.SetW(NoticeInputField.MSG_REQUIRED);
            else field.noticePanel?.Clear();
        }
        else if (validator(field)) checkCount++;
        // A field with a wrong mark is ringed in its colour, so the eye finds it in the form.
        if (field.gameObject?.GetComponent<RoundedPanel>() is { } ring)
            ring.OutlineColor = field.noticePanel is { isWrong: true } ? WRONG : PopupKit.PANEL_OUTLINE;
    }

    /// <summary>The fields Pay still waits for (empty or not right yet), in form order.</summary>
    public IEnumerable<NoticeInputField> missingFields =>
        fields.OfType<NoticeInputField>().Where(f => f.Value.Length == 0 || f.noticePanel is { isWrong: true });

    public static string titleOf(NoticeInputField field) => field.gameObject?.Find("Title")?.GetComponent<Text>()?.Content ?? "";

    private void showWhatIsMissing()
    {
        if (text_missing is null) return;
        var missing = missingFields.ToList();
        text_missing.GameObject.SetActive(missing.Count > 0);
        text_missing.Content = missing.Count == fields.Length ? TEXT_ALL_MISSING : TEXT_MISSING + string.Join(", ", missing.Select(titleOf));
    }

    /// <summary>
    /// Pay was tried while it is off: every empty field gets its mark, and the first field Pay waits for takes the
    /// focus and scrolls into view.
    /// </summary>
    public void showMissing()
    {
        markMissing = true;
        if (missingFields.FirstOrDefault()?.inputField is { } first) first.ActivateInputField();
    }

    // Tab and Shift+Tab go round the fields; Enter in a field pays (or, with Pay off, shows what is missing).
    private void handleKeys()
    {
        var list = fields;
        var focused = Array.FindIndex(list, f => f?.inputField is { IsFocused: true });
        if (focused >= 0) lastFocused = focused;
        if (WaittingUI.HasOpenedUI() || CheckoutPanels.top != GameObject || !InputSystem.IsInteractable(GameObject)) return;
        if (GameInput.GetKeyDown(Key.Tab))
        {
            var back = GameInput.GetKey(Key.LeftShift) || GameInput.GetKey(Key.RightShift);
            var from = focused >= 0 ? focused : lastFocused;
            var next = from < 0 ? (back ? list.Length - 1 : 0) : (from + (back ? list.Length - 1 : 1)) % list.Length;
            list[next]?.inputField?.ActivateInputField();
            lastFocused = next;
            // The fields are not buttons: the button focus Tab moved as well gives way to the field.
            Engine.Input.Navigator.Focus(null);
            return;
        }
        // Enter without a field in hand is the button focus's (it presses the button it is on).
        if (!GameInput.GetKeyDown(Key.Enter) || !fieldHadFocus || tf_floatCVC is { ActiveSelf: true }) return;
        if (btn_confirm is { Interactable: true }) OnConfirm();
        else showMissing();
    }

    private void showMoreBelow()
    {
        if (gob_moreBelow is null || scrollRect is null) return;
        var viewBottom = scrollRect.Offset.Y + scrollRect.Viewport.Size.Y;
        // A field counts as out of view when its box does not show whole.
        var below = fields.OfType<NoticeInputField>().Where(f => f.gameObject is { } node && -node.LocalPosition.Y + node.SizeDelta.Y / 2 > viewBottom).ToList();
        gob_moreBelow.SetActive(below.Count > 0);
        if (text_moreBelow is not null) text_moreBelow.Content = TEXT_MORE_BELOW + string.Join(", ", below.Select(titleOf));
    }

    private void scrollToEnd()
    {
        if (scrollRect is null) return;
        scrollRect.StopMovement();
        scrollRect.Offset = scrollRect.Offset with { Y = scrollRect.ScrollRange.Y };
    }

    /// <summary>A tap on Pay while it is off says what is missing instead of doing nothing.</summary>
    private sealed class DisabledPayTap : Component, IPointerClickHandler
    {
        public CreditCardUI? form;

        public void OnPointerClick(PointerEvent e)
        {
            if (form is { btn_confirm.Interactable: false }) form.showMissing();
        }
    }

    /// <summary>The field being typed in scrolls into the viewport, with its caption and notice line.</summary>
    private void keepFocusedFieldVisible()
    {
        if (scrollRect is null) return;
        foreach (var f in fields)
        {
            if (f?.inputField is not { IsFocused: true } input) continue;
            var node = input.GameObject;
            // Local Y runs negative downwards, so it is negated to get a distance from the
            // content's top. For the email field at -1186, top is 1186 - 56 = 1130 and bottom is
            // 1186 + 100 + 52 = 1338.
            var top = -node.LocalPosition.Y - FIELD_CAPTION;
            var bottom = -node.LocalPosition.Y + node.SizeDelta.Y + FIELD_NOTICE;
            var view = scrollRect.Viewport.Size.Y;
            var offset = scrollRect.Offset;
            // Scrolls only as far as needed: up until the caption shows, or down until the notice
            // line shows. With a 1040 viewport at offset 0, the email field's bottom of 1338 gives
            // an offset of 298. A field already in full view leaves the offset alone.
            if (top < offset.Y) scrollRect.Offset = offset with { Y = top };
            else if (bottom > offset.Y + view) scrollRect.Offset = offset with { Y = bottom - view };
            return;
        }
    }

    // ---- paying ----------------------------------------------------------------------------------

    public void OnConfirm() => OnConfirm_PayC();

    /// <summary>
    /// Builds the charge from the current commodity with a newly generated order id, then launches
    /// it. Does nothing when no commodity has been set.
    /// </summary>
    public void OnConfirm_PayC()
    {
        if (commodity is not { } good) return;
        var chargeData = new DepositChargeData
        {
            name = CHANNEL,
            method = "",
            merchant_id = "",
            app_order_id = HelperFuncs.GenerateOrderId(HelperFuncs.GetUserId()),
            amount = good.amount,
            call_back_url = callbackUrl,
            currency = CURRENCY,
            charge_id = good.id,
        };
        LaunchCharge_PayC(chargeData);
    }

    /// <summary>"12/25" → ("12", "2025"); "12/2027" → ("12", "2027").</summary>
    public static (string month, string year) splitExpiry(string text)
    {
        // Split gives at least one part even for empty text, so the month can be read directly;
        // without a slash the year is empty.
        var parts = text.Split('/');
        var month = parts[0];
        var year = parts.Length > 1 ? parts[1] : "";
        // The length of the whole text decides, not that of the year: only five characters, as in
        // MM/YY, get the century added, so "1/2025" with six keeps its year.
        return (month, text.Length == 5 ? "20" + year : year);
    }

    /// <summary>
    /// Sends the card payment. The commodity must be set, which OnConfirm_PayC has checked. The
    /// order matters: fill in the parameters, raise LaunchStarted, note the pending launch, then
    /// post.
    /// </summary>
    public void LaunchCharge_PayC(DepositChargeData chargeData)
    {
        if (!FunctionDefine.hasPayCenter)
        {
            Log.Warning("<color=orange>CreditCardUI: no pay center yet; the card payment cannot start.</color>");
            CanvasGlobal.showToast(DepositInfoUI.TOAST_NO_PAY_CENTER);
            return;
        }
        // Held in a local for the answer's callback, which may run after the static field has
        // changed.
        var paying = commodity!;
        var (month, year) = splitExpiry(if_carddate?.Value ?? "");
        var request = new LaunchCreditCardRequest(text => onLaunchAnswer(paying, chargeData, text)) { waitName = WAIT_NAME };
        request.AddParam("app_order_id", chargeData.app_order_id);
        request.AddParam("amount", chargeData.amount);
        request.AddParam("callback_url", chargeData.call_back_url);
        request.AddParam("currency", chargeData.currency);
        request.AddParam("country", COUNTRY);
        // Uses the field's ToCardNumber form, while the other inputs are sent as their Value.
        request.AddParam("card_number", if_cardnumber?.ToCardNumber ?? "");
        request.AddParam("cvc", if_cardcvc?.Value ?? "");
        request.AddParam("year", year);
        request.AddParam("month", month);
        request.AddParam("first_name", if_firstname?.Value ?? "");
        request.AddParam("last_name", if_lastname?.Value ?? "");
        request.AddParam("email", if_email?.Value ?? "");
        request.AddParam("white_list", "");
        // Raised once the parameters are complete, so a listener sees the request as it will be
        // posted.
        LaunchStarted?.Invoke(request);
        // Written before the card goes out, as the launch itself may charge it (not when the protocol will drop
        // this launch as a second one while one is out).
        if (!PayCenterHttpManager.uniqueAPIs.Contains(request.api)) IapHelper.notePendingLaunch(paying, CHANNEL, chargeData.app_order_id ?? "");
        request.Post();
    }

    /// <summary>Raised with each card request before it is sent (tests read its parameters).</summary>
    public static event Action<LaunchCreditCardRequest>? LaunchStarted;

    /// <summary>
    /// Handles the launch's reply. The order number is added to the pending launch before success
    /// is even looked at, because a failed launch can carry one too.
    /// </summary>
    private void onLaunchAnswer(ChargeMallResponse.Commodity paying, DepositChargeData chargeData, string text)
    {
        var response = PayCenterResponse.ToObject<LaunchCreditCardResponse>(text);
        launchCreditCardPayResponse = response;
        IapHelper.notePendingOrderNumber(paying, chargeData.app_order_id ?? "", response.data?.order_no);
        if (response.IsFailed)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}OnConfirm_PayC: status={1} {2}</color>", "<color=orange>", response.Status, response.ErrorString()));
            // Without an order number there is nothing to query, so the player is told here and
            // told keeps ConfirmCommit_PayC from showing a second toast. With one, the toast is
            // left to the query, whose result decides the outcome.
            var told = response.data?.order_no is not { Length: > 0 };
            if (told) CanvasGlobal.showToast(DepositInfoUI.failureToast(DepositInfoUI.TOAST_PAYMENT_FAILED, response));
            ConfirmCommit_PayC(response.data?.order_no, paying, told);
            return;
        }
        Log.Info("<color=purple>OnConfirm_PayC.order_no => " + response.data?.order_no + "</color>");
        OnSelectChargeStep_PayC(paying, chargeData, response);
    }

    public void OnSelectChargeStep_PayC(ChargeMallResponse.Commodity paying, DepositChargeData chargeData, LaunchCreditCardResponse response)
    {
        var data = response.data;
        switch (data?.step)
        {
            case "wait_form":
                HelperFuncs.ShowNotification(NOTIFICATION_FAILED);
                CanvasGlobal.showToast(TOAST_EXTRA_FORM);
                FunctionDefine.OnChargeFailed(paying, -1, "OnSelectChargeStep_PayC wait_form", false);
                break;
            case "webview":
                CheckoutWebViewCanvas.Show(paying, new CheckoutWebViewParams
                {
                    order_no = data.order_no,
                    order_id = chargeData.app_order_id,
                    url = data.url,
                    charge_id = chargeData.charge_id,
                    sub_string = data.monitor?.sub_string,
                    javascripts = data.HelperToJavaScript(),
                    deposite_type = CHANNEL,
                    currency = chargeData.currency,
                });
                break;
            case "complete":
                ConfirmCommit_PayC(data.order_no, paying);
                break;
            case "browser":
                IsBrowserMode = true;
                // A launcher that finds no browser says so later; that failure comes back on the main thread.
                if (data.url is not { } url) browserStepNotOpened(null);
                else UrlOpener.Open(url, () => browserStepNotOpened(url));
                break;
            default:
                Log.Warning("<color=orange>CreditCardUI: the pay center named an unknown step '" + data?.step + "'.</color>");
                CanvasGlobal.showToast(DepositInfoUI.TOAST_PAYMENT_FAILED);
                break;
        }
    }

    // Coming back still looks at the order once; the player must know the page did not open, and where it is.
    private static void browserStepNotOpened(string? url)
    {
        Log.Warning("<color=orange>CreditCardUI: the browser step's page could not be opened.</color>");
        CanvasGlobal.showToast(CheckoutWebViewCanvas.notOpenedText(url), CanvasGlobal.DEFAULT_TOAST_LIFETIME * 2);
    }

    public const string TOAST_EXTRA_FORM = "This card needs more details than the game can ask for. Please try another card.";

    /// <summary>
    /// Finishes the browser step: when focus returns while a browser payment is waiting, the order
    /// is queried. Other focus changes are ignored.
    /// </summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus || !IsBrowserMode || launchCreditCardPayResponse is null) return;
        // Cleared before the query, so one trip to the browser leads to one query however often
        // focus changes afterwards.
        IsBrowserMode = false;
        ConfirmCommit_PayC(launchCreditCardPayResponse.data?.order_no, commodity);
    }

    public void ConfirmCommit_PayC(string? order_no, ChargeMallResponse.Commodity? paying) => ConfirmCommit_PayC(order_no, paying, false);

    /// <param name="told">The player has been shown why already (a failed launch).</param>
    private void ConfirmCommit_PayC(string? order_no, ChargeMallResponse.Commodity? paying, bool told)
    {
        if (string.IsNullOrEmpty(order_no))
        {
            Log.Info("ConfirmCommit_PayC order_no = null");
            HelperFuncs.ShowNotification(NOTIFICATION_FAILED);
            if (!told) CanvasGlobal.showToast(DepositInfoUI.TOAST_PAYMENT_FAILED);
            return;
        }
        var request = new QueryOrderRequest(order_no, text =>
        {
            var response = PayCenterResponse.ToObject<QueryOrderResponse>(text);
            if (response.IsFailed)
            {
                // The card may well have been charged: all that is known is that the order could not be read.
                // It stays pending, and the next start grants it if it was paid.
                HelperFuncs.ShowNotification(NOTIFICATION_FAILED);
                CanvasGlobal.showToast(DepositInfoUI.TOAST_NOT_CONFIRMED);
                if (paying is not null) FunctionDefine.OnChargeFailed(paying, response.error?.error_code ?? -1, response.error?.error_msg, false);
                return;
            }
            ConfirmResult_PayC(order_no, response, paying);
        }) { waitName = WAIT_NAME };
        request.Get();
    }

    /// <summary>
    /// Turns the queried state into an outcome. Only PaySuccess counts as paid; any other state is
    /// reported as a failed charge, and this path leaves the form open with its fields filled in.
    /// </summary>
    public void ConfirmResult_PayC(string order_no, QueryOrderResponse response, ChargeMallResponse.Commodity? paying)
    {
        // Both the order number in the answer and the one asked for are passed, so stateOf can
        // compare them.
        var state = DepositInfoUI.stateOf(response.data?.status, response.data?.order_no, order_no);
        if (state == (int)QueryOrderState.PaySuccess)
        {
            // Emptied before ClosePanel, which would otherwise reopen the deposit popup after a
            // successful payment.
            backShowUI = "";
            if (paying is not null) FunctionDefine.OnChargeSucc(paying, order_no);
            ClosePanel();
            return;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}ConfirmResult: status={1} error_code={2} tips_msg={3}</color>", "<color=orange>", state,
            response.error?.error_code.ToString(CultureInfo.InvariantCulture) ?? "", response.error?.error_msg));
        HelperFuncs.ShowNotification(NOTIFICATION_FAILED);
        // The launch's own words ("the card was declined") tell the player more than the order's state.
        var said = response.error is null && launchCreditCardPayResponse is { IsFailed: true } launch ? launch : (PayCenterResponse)response;
        CanvasGlobal.showToast(DepositInfoUI.failureToast(DepositInfoUI.resultToast(state), said));
        if (paying is not null) FunctionDefine.OnChargeFailed(paying, response.error?.error_code ?? -1, response.error?.error_msg, false);
    }

    // ---- closing ---------------------------------------------------------------------------------

    public void OnCloseBtn() => ClosePanel();

    /// <summary>
    /// Closes without going back to the deposit popup, unlike OnCloseBtn, which keeps the return
    /// target.
    /// </summary>
    public void CloseUI()
    {
        backShowUI = "";
        ClosePanel();
    }

    /// <summary>
    /// Wipes the fields, puts the help bubble away and deactivates the form, which brings on
    /// OnDisable. The deposit popup opens last, once the form is hidden, and only with a return
    /// target and a commodity.
    /// </summary>
    public void ClosePanel()
    {
        clearFields();
        if (tf_floatCVC is { } bubble)
        {
            // A bubble still animating or waiting to shrink is stopped, so its callback does not
            // run after the form has closed.
            Tw.Kill(bubble);
            bubble.SetActive(false);
        }
        gob_ClickCVC?.SetActive(false);
        GameObject.SetActive(false);
        if (backShowUI.Length > 0 && commodity is not null) DepositInfoUI.Show(commodity);
    }

    // ---- the CVC help bubble ---------------------------------------------------------------------

    public void ShowFloatCVC()
    {
        if (tf_floatCVC is not { } bubble) return;
        gob_ClickCVC?.SetActive(true);
        bubble.SetActive(true);
        // Ends any earlier animation first, so a repeated tap restarts the bubble instead of
        // letting an old shrink hide it early.
        Tw.Kill(bubble);
        bubble.LocalScale = new System.Numerics.Vector3(1, 0, 1);
        // Grows for 0.3 seconds, stays for 2 and shrinks in 0.2, so an untouched bubble is gone
        // after about 2.5 seconds.
        bubble.TweenScaleY(1, 0.3f).SetEase(Ease.OutBack).SetTarget(bubble)
            .OnComplete(() => shrink(bubble, 2f));
    }

    /// <summary>
    /// Closes the bubble early when the catcher is tapped: the running animation or pending delay
    /// is dropped and the shrink starts at once. Does nothing when the bubble is missing or already
    /// hidden.
    /// </summary>
    public void HideFloatCVC()
    {
        if (tf_floatCVC is not { } bubble || !bubble.ActiveSelf) return;
        Tw.Kill(bubble);
        shrink(bubble, 0f);
    }

    /// <summary>
    /// Shrinks the bubble after the delay and only then hides it with its catcher, so taps keep
    /// going to the catcher until the end. Setting the bubble as target is what lets
    /// Tw.Kill(bubble) cancel this.
    /// </summary>
    private void shrink(GameObject bubble, float delay) =>
        bubble.TweenScaleY(0, 0.2f).SetEase(Ease.InBack).SetDelay(delay).SetTarget(bubble).OnComplete(() =>
        {
            bubble.SetActive(false);
            gob_ClickCVC?.SetActive(false);
        });

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    /// <summary>
    /// Static state survives from one test to the next, so the instance, browser flag, commodity
    /// and listeners are dropped, and the year used by the fields comes from the system clock
    /// again.
    /// </summary>
    internal static new void resetForTests()
    {
        Instance = null;
        IsBrowserMode = false;
        commodity = null;
        LaunchStarted = null;
        NoticeInputField.currentYear = () => DateTime.Now.Year;
    }
}
