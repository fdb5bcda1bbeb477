using NetWork;
using Pawpath.Engine;

/// <summary>What the checkout web view is given to open a payment page.</summary>
public class CheckoutWebViewParams
{
    public string? deposite_type;
    public int charge_id;
    public string? order_id;
    public string? order_no;
    public string? channel;
    public string? url;
    public string? currency;
    public string[]? sub_string;
    public List<JavaScript>? javascripts;
}

/// <summary>
/// Stand-in for the checkout web view until it is built: the payment page opens in the system browser.
/// Nothing watches that page, so the order is not confirmed from here.
/// </summary>
public static class CheckoutWebViewCanvas
{
    public const string TOAST_IN_BROWSER = "The payment page opened in your browser.";

    public static bool Show(ChargeMallResponse.Commodity commodity, CheckoutWebViewParams p)
    {
        if (p.url is not { } url || !(url.StartsWith("https://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("http://", StringComparison.OrdinalIgnoreCase)))
        {
            Log.Warning($"<color=orange>Checkout page for order {p.order_no} has no web address; nothing opened.</color>");
            return false;
        }
        Log.Info($"<color=orange>Checkout web view is not built yet: order {p.order_no} opens in the system browser.</color>");
        if (!UrlOpener.Open(url)) return false;
        CanvasGlobal.showToast(TOAST_IN_BROWSER);
        return true;
    }
}

/// <summary>Stand-in for the card form until it is built: says so and keeps the deposit panel up.</summary>
public static class CreditCardUI
{
    public const string TOAST_NOT_AVAILABLE = "Card payment is not available yet.";

    /// <summary>False while there is no card form: the caller keeps its panel.</summary>
    public static bool Show(ChargeMallResponse.Commodity commodity)
    {
        Log.Warning($"<color=orange>Card form is not built yet; card payment of commodity {commodity.id} not started.</color>");
        CanvasGlobal.showToast(TOAST_NOT_AVAILABLE);
        return false;
    }
}
