namespace NetWork;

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
