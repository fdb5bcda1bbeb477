/*
 * Builds one request of each kind without sending it and compares a one-line summary of its
 * settings with an expected row. The kinds table maps a name to a factory, shape flattens the
 * built object to text, and the theory compares the two. A reflection test keeps the table in step
 * with the request classes, so a new class without a factory fails.
 */
using System.Globalization;
using NetWork;
using NetWorkPayC;

/// <summary>
/// What each request kind of both clients puts on the wire before it is sent: path, parameter names in order
/// and the retry settings, one row a kind.
/// </summary>
[Collection("Game static state")]
public sealed class RequestKindShapeTests : CheckoutTestBase
{
    /// <summary>
    /// Each key must be the class name without its Request ending, odd spellings included, because
    /// the reflection test compares the keys with the type names. The values are factories, so a
    /// request is built while its test runs, after the base class has set up the checkout, and no
    /// instance is shared between rows.
    /// </summary>
    private static readonly Dictionary<string, Func<object>> kinds = new()
    {
        ["LaunchPaypal"] = () => new LaunchPaypalRequest(null),
        ["LaunchCreditCard"] = () => new LaunchCreditCardRequest(null),
        ["QueryOrder"] = () => new QueryOrderRequest("PO-1", null),
        ["GetMerchant"] = () => new GetMerchantRequest("paypal", null),
        ["LaunchApplePay"] = () => new LaunchApplePayRequest(null),
        ["ChargeChannel"] = () => new ChargeChannelRequest(null),
        ["ChargeMall"] = () => new ChargeMallRequest(null),
        ["ChargeCreate"] = () => new ChargeCreateRequest("paypal", "pp", 3, null),
        ["ChargeWebviewCommit"] = () => new ChargeWebviewCommitRequest("O1", "https://e/x", "a=1", null),
        ["ChargeCreateCredit"] = () => new ChargeCreateCreditRequest(null),
        ["ChargeRecommendChannel"] = () => new ChargeRecommendChannelRequest(null),
        ["ChargeFormCommit"] = () => new ChargeFormCommitRequest(null),
        ["ChargeChannelPayC"] = () => new ChargeChannelPayCRequest(null),
        ["CraeteOrderPayC"] = () => new CraeteOrderPayCRequest("pp", 2, 1, null),
        ["QueryOrderPayC"] = () => new QueryOrderPayCRequest("A1", null),
        ["KYCToken"] = () => new KYCTokenRequest("L1", null),
        ["KYCComplete"] = () => new KYCCompleteRequest("L1", 2, null),
        ["KYCOptionalInfo"] = () => new KYCOptionalInfoRequest("L1", null),
        ["KYCOptionalGetReward"] = () => new KYCOptionalGetRewardRequest("L1", null),
        ["KYCStatus"] = () => new KYCStatusRequest("L1", null),
    };

    /// <summary>
    /// The columns are path, parameter names, attempts, seconds between attempts, timeout and a
    /// flag. The flag depends on the client: isGet for a PayCenterRequest, CallOnceWhenError for an
    /// HttpRequest, so True in the last column means different things in different rows. The
    /// invariant culture keeps a fractional wait from being printed with a decimal comma on some
    /// machines.
    /// </summary>
    private static string shape(object request) => request switch
    {
        PayCenterRequest p => string.Join(" | ", p.api, string.Join(",", p.Params.Select(kv => kv.Key)),
            p.repeat, p.repeatSpace.ToString(CultureInfo.InvariantCulture), p.timeout, p.isGet),
        HttpRequest h => string.Join(" | ", h.api, string.Join(",", h.Params.Select(kv => kv.Key)),
            h.repeat, h.repeatSpace.ToString(CultureInfo.InvariantCulture), h.timeout, h.CallOnceWhenError),
        _ => throw new ArgumentException(request.GetType().Name),
    };

    /// <summary>
    /// Rows show names and not values. ChargeCreate, for example, is built from paypal, pp and 3:
    /// the first goes into the path as charge/create/paypal, the other two become name and
    /// charge_id. An empty column between bars means no parameters yet. Game-server rows lack
    /// timestamp and signature because those are added on sending, while pay-center rows already
    /// hold nonce, app_key and app_user_id once constructed.
    /// </summary>
    [Theory]
    [InlineData("LaunchPaypal", "payments/paypal | nonce,app_key,app_user_id | 5 | 1 | 30 | False")]
    [InlineData("LaunchCreditCard", "payments/credit_card | nonce,app_key,app_user_id | 5 | 1 | 30 | False")]
    [InlineData("QueryOrder", "client/orders/query | nonce,app_key,app_user_id,order_no | 5 | 2 | 60 | False")]
    [InlineData("GetMerchant", "pay/merchant | nonce,app_key,app_user_id,group,version | 5 | 1 | 30 | False")]
    [InlineData("LaunchApplePay", "payments/apple_pay | nonce,app_key,app_user_id | 5 | 1 | 30 | False")]
    [InlineData("ChargeChannel", "charge/channel |  | 1 | 1 | 15 | False")]
    [InlineData("ChargeMall", "charge/mall |  | 1 | 1 | 15 | False")]
    [InlineData("ChargeCreate", "charge/create/paypal | name,charge_id | 1 | 1 | 15 | False")]
    [InlineData("ChargeWebviewCommit", "charge/webview/commit | order_id,end_url,url_params | 5 | 0 | 150 | True")]
    [InlineData("ChargeCreateCredit", "charge/create/credit_card |  | 1 | 1 | 15 | False")]
    [InlineData("ChargeRecommendChannel", "charge/recommend/channel |  | 1 | 1 | 15 | False")]
    [InlineData("ChargeFormCommit", "charge/form/commit |  | 1 | 1 | 150 | False")]
    [InlineData("ChargeChannelPayC", "payment/user/channel |  | 1 | 1 | 15 | False")]
    [InlineData("CraeteOrderPayC", "payment/order | name,charge_id,use_channel_recommend,session_id | 1 | 1 | 15 | False")]
    [InlineData("QueryOrderPayC", "payment/query | app_order_id | 3 | 0 | 60 | True")]
    [InlineData("KYCToken", "kyc/token | kyc_level | 1 | 1 | 15 | False")]
    [InlineData("KYCComplete", "kyc/submit | kyc_level,kyc_type | 1 | 1 | 15 | False")]
    [InlineData("KYCOptionalInfo", "kyc/info | kyc_level | 1 | 1 | 15 | False")]
    [InlineData("KYCOptionalGetReward", "kyc/reward | kyc_level | 3 | 1 | 15 | False")]
    [InlineData("KYCStatus", "kyc/status | kyc_level | 1 | 1 | 15 | False")]
    public void each_request_kind_has_its_path_parameters_and_retries(string kind, string expected) =>
        Assert.Equal(expected, shape(kinds[kind]()));

    /// <summary>
    /// Collects the concrete subclasses of both request bases from the assembly that defines
    /// HttpRequest, cuts the seven letters of Request off each name and compares the sorted result
    /// with the table. Request kinds declared in the test assembly, such as Probe, are therefore
    /// not counted. The comparison covers the kinds table, so a new kind needs its expected
    /// InlineData line as well.
    /// </summary>
    [Fact]
    public void every_request_kind_has_a_row() =>
        Assert.Equal(kinds.Keys.Order(), typeof(HttpRequest).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && (t.IsSubclassOf(typeof(HttpRequest)) || t.IsSubclassOf(typeof(PayCenterRequest))))
            .Select(t => t.Name[..^"Request".Length]).Order());
}
