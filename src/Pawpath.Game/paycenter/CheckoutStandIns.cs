using NetWork;
using Pawpath.Engine;

/// <summary>Stand-in for the card form until it is built: says so and keeps the deposit panel up.</summary>
public static class CreditCardUI
{
    public const string TOAST_NOT_AVAILABLE = "Card payment is not available yet.";

    public static void closeIfOpen() { }

    /// <summary>False while there is no card form: the caller keeps its panel.</summary>
    public static bool Show(ChargeMallResponse.Commodity commodity)
    {
        Log.Warning($"<color=orange>Card form is not built yet; card payment of commodity {commodity.id} not started.</color>");
        CanvasGlobal.showToast(TOAST_NOT_AVAILABLE);
        return false;
    }
}
