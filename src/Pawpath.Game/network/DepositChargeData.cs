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

/// <summary>What a paid charge reports; declared for the goods side, the deposit flow does not fill it.</summary>
public class ChargeSuccInfo
{
    public ChargeMallResponse.Commodity? commodity;
    public string? order_id;
    public double amount;
    public string? revenue;
    public string? purchase_name;
    public int isSendAdjustEvent;
    public double adjustAmount;
    public ChargeMallResponse.Commodity? recommend;
}
