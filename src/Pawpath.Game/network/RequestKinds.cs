/*
 * Binds each kind of request to its path, parameters and retry settings; the base class does the
 * signing and sending. Constructors only fill in fields, so nothing goes out until Post or Get is
 * called. AddParam keeps the first value of a key, so a later call cannot replace what a
 * constructor set.
 */
namespace NetWork;

// The game server's request kinds. Only charge creation and the web-view commit are sent in this game;
// the others are its declared vocabulary.

public class ChargeChannelRequest(Action<Response>? OnResult) : HttpRequest("charge/channel", OnResult);

public class ChargeMallRequest(Action<Response>? OnResult) : HttpRequest("charge/mall", OnResult);

public class ChargeCreateRequest : HttpRequest
{
    /// <summary>
    /// The method is part of the path, so creations by different methods do not block each other,
    /// while two by the same method do.
    /// </summary>
    public ChargeCreateRequest(string _method, string _channel, int charge_id, Action<Response>? OnResult) : base("charge/create/" + _method, OnResult)
    {
        AddParam("name", _channel);
        AddParam("charge_id", charge_id);
    }
}

public class ChargeWebviewCommitRequest : HttpRequest
{
    public const string API = "charge/webview/commit";

    public ChargeWebviewCommitRequest(string order_id, string? end_url, string? url_params, Action<Response>? OnResult) : base(API, OnResult)
    {
        AddParam("order_id", order_id);
        // Left out when empty: a null value would be signed as "end_url=" but skipped in the form,
        // so the signed text and the sent fields would differ.
        if (!string.IsNullOrEmpty(end_url)) AddParam("end_url", end_url);
        if (!string.IsNullOrEmpty(url_params)) AddParam("url_params", url_params);
        // Up to five attempts with no pause between them. As CallOnceWhenError is set, failures
        // stay silent until the fifth.
        repeat = 5;
        repeatSpace = 0;
        timeout = 150;
        CallOnceWhenError = true;
        // A second commit sent while one is in flight waits its turn instead of being dropped, up
        // to the manager's queue limit.
        queueWhenBusy = true;
    }
}

public class ChargeCreateCreditRequest(Action<Response>? OnResult) : HttpRequest("charge/create/credit_card", OnResult);

public class ChargeRecommendChannelRequest(Action<Response>? OnResult) : HttpRequest("charge/recommend/channel", OnResult);

public class ChargeFormCommitRequest : HttpRequest
{
    public ChargeFormCommitRequest(Action<Response>? OnResult) : base("charge/form/commit", OnResult) => timeout = 150;
}

public class ChargeChannelPayCRequest : HttpRequest
{
    public ChargeChannelPayCRequest(Action<Response>? OnResult) : base("payment/user/channel", OnResult) => timeout = 15;
}

public class CraeteOrderPayCRequest : HttpRequest
{
    public CraeteOrderPayCRequest(string name, int charge_id, int use_channel_recommend, Action<Response>? OnResult) : base("payment/order", OnResult)
    {
        AddParam("name", name);
        AddParam("charge_id", charge_id);
        AddParam("use_channel_recommend", use_channel_recommend);
        // Drawn once per request object, so attempts of the same object share the id and a new
        // object gets a new one.
        AddParam("session_id", HelperFuncs.CreateRandomIds(32));
    }
}

public class QueryOrderPayCRequest : HttpRequest
{
    public QueryOrderPayCRequest(string app_order_id, Action<Response>? OnResult) : base("payment/query", OnResult)
    {
        AddParam("app_order_id", app_order_id);
        // Three attempts back to back; a failure is reported only after the third.
        repeat = 3;
        repeatSpace = 0;
        timeout = 60;
        CallOnceWhenError = true;
    }
}

/// <summary>The identity-check kinds: each names the check level it is about.</summary>
public abstract class KycRequest : HttpRequest
{
    protected KycRequest(string api, string kycLevel, Action<Response>? OnResult) : base(api, OnResult) => AddParam("kyc_level", kycLevel);
}

public class KYCTokenRequest(string kycLevel, Action<Response>? OnResult) : KycRequest("kyc/token", kycLevel, OnResult);

public class KYCCompleteRequest : KycRequest
{
    public KYCCompleteRequest(string kycLevel, int authType, Action<Response>? OnResult) : base("kyc/submit", kycLevel, OnResult) => AddParam("kyc_type", authType);
}

public class KYCOptionalInfoRequest(string kycLevel, Action<Response>? OnResult) : KycRequest("kyc/info", kycLevel, OnResult);

public class KYCOptionalGetRewardRequest : KycRequest
{
    /// <summary>
    /// Keeps the default one-second pause and leaves CallOnceWhenError off, so OnResult may be
    /// invoked for each of three failed attempts.
    /// </summary>
    public KYCOptionalGetRewardRequest(string kycLevel, Action<Response>? OnResult) : base("kyc/reward", kycLevel, OnResult) => repeat = 3;
}

public class KYCStatusRequest(string kycLevel, Action<Response>? OnResult) : KycRequest("kyc/status", kycLevel, OnResult);
