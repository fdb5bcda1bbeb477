namespace NetWork;

/// <summary>The data of one PayPal attempt from the deposit panel.</summary>
public class DepositChargeData
{
    public string name = "";
    public string method = "";
    public string merchant_id = "";
    public string app_order_id = "";
    public double amount;
    public string call_back_url = "";
    public string currency = "";
    public int charge_id;
}
