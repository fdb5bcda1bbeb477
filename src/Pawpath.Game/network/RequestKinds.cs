namespace NetWork;

// The game server's request kinds. Only charge creation and the web-view commit are sent in this game;
// the others are its declared vocabulary.

public class ChargeChannelRequest : HttpRequest
{
    public ChargeChannelRequest(Action<Response>? OnResult) : base(OnResult) => api = "charge/channel";
}

public class ChargeMallRequest : HttpRequest
{
    public ChargeMallRequest(Action<Response>? OnResult) : base(OnResult) => api = "charge/mall";
}

public class ChargeCreateRequest : HttpRequest
{
    public ChargeCreateRequest(string _method, string _channel, int charge_id, Action<Response>? OnResult) : base(OnResult)
    {
        api = "charge/create/" + _method;
        AddParam("name", _channel);
        AddParam("charge_id", charge_id);
    }
}

public class ChargeWebviewCommitRequest : HttpRequest
{
    public const string API = "charge/webview/commit";

    public ChargeWebviewCommitRequest(string order_id, string? end_url, string? url_params, Action<Response>? OnResult) : base(OnResult)
    {
        api = API;
        AddParam("order_id", order_id);
        if (!string.IsNullOrEmpty(end_url)) AddParam("end_url", end_url);
        if (!string.IsNullOrEmpty(url_params)) AddParam("url_params", url_params);
        repeat = 5;
        repeatSpace = 0;
        timeout = 150;
        CallOnceWhenError = true;
        queueWhenBusy = true;
    }
}

public class ChargeCreateCreditRequest : HttpRequest
{
    public ChargeCreateCreditRequest(Action<Response>? OnResult) : base(OnResult) => api = "charge/create/credit_card";
}

public class ChargeRecommendChannelRequest : HttpRequest
{
    public ChargeRecommendChannelRequest(Action<Response>? OnResult) : base(OnResult) => api = "charge/recommend/channel";
}

public class ChargeFormCommitRequest : HttpRequest
{
    public ChargeFormCommitRequest(Action<Response>? OnResult) : base(OnResult)
    {
        api = "charge/form/commit";
        timeout = 150;
    }
}

public class ChargeChannelPayCRequest : HttpRequest
{
    public ChargeChannelPayCRequest(Action<Response>? OnResult) : base(OnResult)
    {
        api = "payment/user/channel";
        timeout = 15;
    }
}

public class CraeteOrderPayCRequest : HttpRequest
{
    public CraeteOrderPayCRequest(string name, int charge_id, int use_channel_recommend, Action<Response>? OnResult) : base(OnResult)
    {
        api = "payment/order";
        AddParam("name", name);
        AddParam("charge_id", charge_id);
        AddParam("use_channel_recommend", use_channel_recommend);
        AddParam("session_id", HelperFuncs.CreateRandomIds(32));
    }
}

public class QueryOrderPayCRequest : HttpRequest
{
    public QueryOrderPayCRequest(string app_order_id, Action<Response>? OnResult) : base(OnResult)
    {
        api = "payment/query";
        AddParam("app_order_id", app_order_id);
        repeat = 3;
        repeatSpace = 0;
        timeout = 60;
        CallOnceWhenError = true;
    }
}

public class KYCTokenRequest : HttpRequest
{
    public KYCTokenRequest(string kycLevel, Action<Response>? OnResult) : base(OnResult)
    {
        api = "kyc/token";
        AddParam("kyc_level", kycLevel);
    }
}

public class KYCCompleteRequest : HttpRequest
{
    public KYCCompleteRequest(string kycLevel, int authType, Action<Response>? OnResult) : base(OnResult)
    {
        api = "kyc/submit";
        AddParam("kyc_level", kycLevel);
        AddParam("kyc_type", authType);
    }
}

public class KYCOptionalInfoRequest : HttpRequest
{
    public KYCOptionalInfoRequest(string kycLevel, Action<Response>? OnResult) : base(OnResult)
    {
        api = "kyc/info";
        AddParam("kyc_level", kycLevel);
    }
}

public class KYCOptionalGetRewardRequest : HttpRequest
{
    public KYCOptionalGetRewardRequest(string kycLevel, Action<Response>? OnResult) : base(OnResult)
    {
        api = "kyc/reward";
        AddParam("kyc_level", kycLevel);
        repeat = 3;
        repeatSpace = 1.0f;
    }
}

public class KYCStatusRequest : HttpRequest
{
    public KYCStatusRequest(string kycLevel, Action<Response>? OnResult) : base(OnResult)
    {
        api = "kyc/status";
        AddParam("kyc_level", kycLevel);
    }
}
