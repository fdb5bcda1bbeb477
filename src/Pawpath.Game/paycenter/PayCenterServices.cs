using NetWorkPayC;
using Pawpath.Engine;

/// <summary>The checkout's app-wide objects: settings, HTTP manager, the deposit panel and the waiting overlays.</summary>
public static class PayCenterServices
{
    /// <summary>
    /// Makes them once (later calls change nothing). The panel and the overlays sit in the global
    /// canvas just above its popups, so the toast still shows over them.
    /// </summary>
    public static void create()
    {
        FunctionDefine.create();
        PayCenterHttpManager.create();
        var canvas = CanvasGlobal.create();
        var popups = canvas.canvasTransform;
        var deposit = DepositInfoUI.create(canvas.GameObject);
        var card = CreditCardUI.create(canvas.GameObject);
        var webView = CheckoutWebViewCanvas.create(canvas.GameObject);
        var waiting = WaittingUI.create(canvas.GameObject);
        if (popups is null) return;
        deposit.GameObject.SiblingIndex = popups.SiblingIndex + 1;
        card.GameObject.SiblingIndex = deposit.GameObject.SiblingIndex + 1;
        webView.GameObject.SiblingIndex = card.GameObject.SiblingIndex + 1;
        waiting.GameObject.SiblingIndex = webView.GameObject.SiblingIndex + 1;
    }
}
