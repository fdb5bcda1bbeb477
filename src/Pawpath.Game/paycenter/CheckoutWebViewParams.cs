using System.Text;
using NetWork;
using Pawpath.Engine;

/// <summary>What the checkout web view is given to open one payment page, and what it reads from it.</summary>
public class CheckoutWebViewParams
{
    public const string DEFAULT_CURRENCY = "USD";

    public string? deposite_type;
    public int charge_id;
    public string? order_id;
    public string? order_no;
    public string? channel;
    public string? url;
    public string? currency;
    public string[]? sub_string;
    public List<JavaScript>? javascripts;

    /// <summary>True when the address contains one of the end markers.</summary>
    public bool CheckChargeEnd(string? address)
    {
        if (string.IsNullOrEmpty(address) || sub_string is null) return false;
        foreach (var marker in sub_string)
            if (!string.IsNullOrEmpty(marker) && address.Contains(marker, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The script of the first entry whose fragment is in the address; empty when none is.</summary>
    public string CheckEvaluateJavaScript(string? address)
    {
        if (string.IsNullOrEmpty(address) || javascripts is null) return "";
        foreach (var js in javascripts)
            if (!string.IsNullOrEmpty(js.sub_string) && address.Contains(js.sub_string, StringComparison.Ordinal)) return js.script ?? "";
        return "";
    }

    /// <summary>
    /// Each script becomes the UTF-8 text of its Base64. A script that is not Base64 is dropped with a warning:
    /// running half-decoded text in a payment page is worse than running none.
    /// </summary>
    public void DeBase64JS()
    {
        if (javascripts is null) return;
        for (var i = javascripts.Count - 1; i >= 0; i--)
        {
            var js = javascripts[i];
            try
            {
                js.script = Encoding.UTF8.GetString(Convert.FromBase64String(js.script ?? ""));
            }
            catch (FormatException)
            {
                Log.Warning($"<color=orange>CheckoutWebViewParams: the script for '{js.sub_string}' is not Base64; left out.</color>");
                javascripts.RemoveAt(i);
            }
        }
    }

    public string Currency => string.IsNullOrEmpty(currency) ? DEFAULT_CURRENCY : currency;

    /// <summary>The channel, or the part of the order id before its last '_' (kept), or empty.</summary>
    public string ChannelName()
    {
        if (!string.IsNullOrEmpty(channel)) return channel;
        var at = order_id?.LastIndexOf('_') ?? -1;
        if (at < 0) return "";
        channel = order_id![..at];
        return channel;
    }
}
