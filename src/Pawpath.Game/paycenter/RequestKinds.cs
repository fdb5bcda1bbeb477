namespace NetWorkPayC;

public class LaunchPaypalRequest : PayCenterRequest
{
    public LaunchPaypalRequest(Action<string>? OnResult) : base(OnResult)
    {
        api = "payments/paypal";
        repeat = 5;
        repeatSpace = 1.0f;
        timeout = 30;
    }
}

public class LaunchCreditCardRequest : PayCenterRequest
{
    public LaunchCreditCardRequest(Action<string>? OnResult) : base(OnResult)
    {
        api = "payments/credit_card";
        repeat = 5;
        repeatSpace = 1.0f;
        timeout = 30;
    }
}

/// <summary>The state of one order; sent as GET.</summary>
public class QueryOrderRequest : PayCenterRequest
{
    public QueryOrderRequest(string order_no, Action<string>? OnResult) : base(OnResult)
    {
        api = "client/orders/query";
        AddParam("order_no", order_no);
        repeat = 5;
        repeatSpace = 2.0f;
        timeout = 60;
    }
}

public class GetMerchantRequest : PayCenterRequest
{
    public GetMerchantRequest(string _group, Action<string>? OnResult) : base(OnResult)
    {
        api = "pay/merchant";
        AddParam("group", _group);
        AddParam("version", FunctionDefine.buildCode);
        repeat = 5;
        repeatSpace = 1.0f;
        timeout = 30;
    }
}

public class LaunchApplePayRequest : PayCenterRequest
{
    public LaunchApplePayRequest(Action<string>? OnResult) : base(OnResult)
    {
        api = "payments/apple_pay";
        repeat = 5;
        repeatSpace = 1.0f;
        timeout = 30;
    }
}
