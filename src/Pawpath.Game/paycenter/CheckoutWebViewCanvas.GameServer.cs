using Pawpath.Engine;

public partial class CheckoutWebViewCanvas
{
    /// <summary>
    /// The confirmation through the game server (route switch isPayCenter off): charge/webview/commit with the
    /// order id, the end address and the URL parameters. The game-server client brings it; until then this
    /// says so, sends nothing and leaves buyStatus alone.
    /// </summary>
    public void ConfirmCommit_BS(string order_id, string end_url, string url_params)
    {
        if (buyStatus > BUY_NONE) return;
        Log.Warning($"<color=orange>{WAIT_NAME}: confirming order {order_id} through the game server is not available in this build.</color>");
    }
}
