using NetWork;
using Pawpath.Engine;

public partial class CheckoutWebViewCanvas
{
    /// <summary>Raised as the game-server confirmation goes out: order id, end address, URL parameters (tests).</summary>
    public static event Action<string, string, string>? CommitSentBS;

    /// <summary>
    /// The confirmation through the game server (route switch isPayCenter off): charge/webview/commit with the
    /// order id, and the end address and URL parameters when there are any. One per showing.
    /// </summary>
    public void ConfirmCommit_BS(string order_id, string end_url, string url_params)
    {
        if (buyStatus > BUY_NONE) return;
        buyStatus = BUY_SENT;
        isBrowserMode = false;
        var paying = commodity;
        var p = webViewParams;
        var request = new ChargeWebviewCommitRequest(order_id, end_url, url_params, r => onCommitAnswer(paying, p, order_id, r)) { waitName = WAIT_NAME };
        CommitSentBS?.Invoke(order_id, end_url, url_params);
        request.Post();
        hideView();
    }

    private void onCommitAnswer(ChargeMallResponse.Commodity? paying, CheckoutWebViewParams? p, string order_id, Response response)
    {
        // An answer about an earlier showing reports its payment and leaves the one on show alone.
        if (!isShowing(p))
        {
            reportBS(paying, response as ChargeWebviewCommitResponse, order_id, response.code);
            return;
        }
        buyStatus = BUY_ANSWERED;
        if (response.code != HttpRespCode.Succ || response is not ChargeWebviewCommitResponse commit)
        {
            HelperFuncs.ShowNotification(NOTIFICATION_FAILED);
            CanvasGlobal.showToast(response.code < 0 ? NetWorkPayC.PayCenterHttpManager.NO_ANSWER_TOAST : DepositInfoUI.TOAST_PAYMENT_FAILED);
            OnClose(true);
            if (paying is not null) FunctionDefine.OnChargeFailed(paying, response.code, response.error, false);
            return;
        }
        ConfirmResult_BS(paying, commit, order_id);
    }

    private static void reportBS(ChargeMallResponse.Commodity? paying, ChargeWebviewCommitResponse? commit, string order_id, int code)
    {
        if (paying is null) return;
        var state = code == HttpRespCode.Succ && commit is not null ? DepositInfoUI.stateOf(commit.data?.status, commit.data?.order_id, order_id) : -1;
        if (state == (int)NetWorkPayC.QueryOrderState.PaySuccess) FunctionDefine.OnChargeSucc(paying, order_id);
        else
        {
            CanvasGlobal.showToast(code < 0 ? NetWorkPayC.PayCenterHttpManager.NO_ANSWER_TOAST : DepositInfoUI.resultToast(state));
            FunctionDefine.OnChargeFailed(paying, code, commit?.data?.error, true);
        }
    }

    public void ConfirmResult_BS(ChargeMallResponse.Commodity? paying, ChargeWebviewCommitResponse response, string? order_id = null)
    {
        buyStatus = BUY_HANDLED;
        var state = DepositInfoUI.stateOf(response.data?.status, response.data?.order_id, order_id ?? webViewParams?.order_id);
        if (state == (int)NetWorkPayC.QueryOrderState.PaySuccess)
        {
            if (paying is not null) FunctionDefine.OnChargeSucc(paying, order_id ?? webViewParams?.order_id);
            // The panel that opened the view has done its part once the good is paid.
            if (webViewParams?.deposite_type == DepositInfoUI.channel_key_paypal) DepositInfoUI.Instance?.CloseUI();
        }
        else
        {
            Log.Info($"<color=orange>ConfirmResult_BS: status={state} error={response.data?.error}</color>");
            HelperFuncs.ShowNotification(NOTIFICATION_FAILED);
            CanvasGlobal.showToast(DepositInfoUI.resultToast(state));
            if (paying is not null) FunctionDefine.OnChargeFailed(paying, -1, response.data?.error, true);
        }
        OnClose(true);
    }
}
