namespace NetWorkPayC;

public class LaunchPaypalRequest(Action<string>? OnResult) : PayCenterRequest("payments/paypal", OnResult);

public class LaunchCreditCardRequest(Action<string>? OnResult) : PayCenterRequest("payments/credit_card", OnResult);

/// <summary>The state of one order; sent as GET.</summary>
public class QueryOrderRequest : PayCenterRequest
{
    public const string API = "client/orders/query";

    public QueryOrderRequest(string order_no, Action<string>? OnResult) : this(OnResult) => AddParam("order_no", order_no);

    private QueryOrderRequest(Action<string>? OnResult) : base(API, OnResult, repeatSpace: 2.0f, timeout: 60) => queueWhenBusy = true;

    /// <summary>
    /// The order this user launched under <paramref name="app_order_id"/>: all an app knows of a card order
    /// when it died before the launch answered (the card may have been charged by then).
    /// </summary>
    public static QueryOrderRequest ofAppOrderId(string app_order_id, Action<string>? OnResult)
    {
        var request = new QueryOrderRequest(OnResult);
        request.AddParam("app_order_id", app_order_id);
        return request;
    }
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
