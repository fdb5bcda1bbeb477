namespace NetWorkPayC;

public class LaunchPaypalRequest(Action<string>? OnResult) : PayCenterRequest("payments/paypal", OnResult);

public class LaunchCreditCardRequest(Action<string>? OnResult) : PayCenterRequest("payments/credit_card", OnResult);

/// <summary>The state of one order; sent as GET.</summary>
public class QueryOrderRequest : PayCenterRequest
{
    public QueryOrderRequest(string order_no, Action<string>? OnResult) : base("client/orders/query", OnResult, repeatSpace: 2.0f, timeout: 60) =>
        AddParam("order_no", order_no);
}

public class GetMerchantRequest : PayCenterRequest
{
    public GetMerchantRequest(string _group, Action<string>? OnResult) : base("pay/merchant", OnResult)
    {
        AddParam("group", _group);
        AddParam("version", FunctionDefine.buildCode);
    }
}

public class LaunchApplePayRequest(Action<string>? OnResult) : PayCenterRequest("payments/apple_pay", OnResult);
