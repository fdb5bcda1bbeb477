using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Pawpath.SandboxServers;

/// <summary>The pay center under /api/v1: every request's envelope is checked before its own fields are read.</summary>
internal sealed class PayCenterApi(SandboxContext ctx)
{
    // Error codes of this pay center (error.error_code).
    public const int UnknownAppKey = 1001;
    public const int BadSignature = 1002;
    public const int StaleTimestamp = 1003;
    public const int ReplayedNonce = 1004;
    public const int MissingField = 1005;
    public const int BadField = 1006;
    public const int BadAmount = 1007;
    public const int BadCurrency = 1008;
    public const int TooLarge = 1009;
    public const int UnknownPath = 1010;
    public const int MethodNotAllowed = 1011;
    public const int OrderNotFound = 1012;
    public const int OrderIdReused = 1013;
    public const int OrderEnded = 1014;
    public const int CardDeclined = 1020;
    public const int NotSupported = 1030;
    public const int InternalError = 1500;

    public const int MaxClockSkewSeconds = 300;

    private static readonly ErrorCodes Codes = new(MethodNotAllowed, TooLarge, BadField);
    internal static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = null };

    private delegate Task<object> Route(RequestParams p);

    public async Task HandleAsync(HttpContext http, string path)
    {
        object answer;
        try
        {
            var (route, get) = path switch
            {
                "payments/paypal" => ((Route)PayPalAsync, false),
                "payments/credit_card" => (CreditCardAsync, false),
                "client/orders/query" => (QueryAsync, true),
                "pay/merchant" => (MerchantAsync, false),
                "payments/apple_pay" => (ApplePayAsync, false),
                _ => throw new Refusal(UnknownPath, $"there is no api/v1/{RequestReader.Clip(path)}"),
            };
            var method = http.Request.Method;
            if (get ? !HttpMethods.IsGet(method) : !HttpMethods.IsPost(method))
                throw new Refusal(MethodNotAllowed, $"api/v1/{path} takes {(get ? "GET" : "POST")}, not {RequestReader.Clip(method)}");
            var p = await RequestReader.ReadAsync(http.Request, Codes);
            await CheckEnvelopeAsync(p);
            answer = await route(p);
        }
        catch (Refusal r)
        {
            answer = Failure(r.Code, r.Message, r.Payload);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The type and place only: a message could quote what the client sent.
            ctx.Log(SandboxLogLevel.Error, $"pay center api/v1/{path}: {e.GetType().Name} at {e.TargetSite?.Name}");
            answer = Failure(InternalError, "the sandbox failed on this request; see its log");
        }
        await WriteAsync(http, answer);
    }

    internal static async Task WriteAsync(HttpContext http, object answer)
    {
        http.Response.StatusCode = 200;
        http.Response.ContentType = "application/json; charset=utf-8";
        http.Response.Headers.CacheControl = "no-store";
        await http.Response.WriteAsync(JsonSerializer.Serialize(answer, Json), Encoding.UTF8);
    }

    private static object Success(object data) => new { info = "", status = 1, data };

    private static object Failure(int code, string message, object? data = null) => data is null
        ? new { info = "", status = 0, error = new { error_code = code, error_msg = message } }
        : new { info = "", status = 0, error = new { error_code = code, error_msg = message }, data };

    private async Task CheckEnvelopeAsync(RequestParams p)
    {
        var appKey = Require(p, "app_key");
        if (!Signing.SameDigest(Sha(appKey), Sha(ctx.Credentials.AppKey))) throw new Refusal(UnknownAppKey, "app_key is not known to this pay center");
        var signature = Require(p, "signature");
        if (signature.Length != 32 || !signature.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f'))
            throw new Refusal(BadSignature, "signature must be 32 lower-case hex digits");
        var nonce = Require(p, "nonce");
        var timestamp = RequireInt32(p, "timestamp");
        RequireInt32(p, "app_user_id");
        var expected = Signing.PayCenterSignature(p.Without("signature"), ctx.Credentials.AppSecret);
        if (!Signing.SameDigest(expected, signature)) throw new Refusal(BadSignature, "signature does not match the request");
        var skew = ctx.UnixNow - timestamp;
        if (Math.Abs(skew) > MaxClockSkewSeconds)
            throw new Refusal(StaleTimestamp, $"timestamp is {Math.Abs(skew)} s {(skew > 0 ? "behind" : "ahead of")} the server's clock (at most {MaxClockSkewSeconds} s)");
        if (nonce.Length != 16 || !nonce.All(c => char.IsAsciiDigit(c) || char.IsAsciiLetterLower(c)))
            throw new Refusal(BadField, "nonce must be 16 characters of a-z and 0-9");
        // A retry carries the same nonce with a fresh time stamp and signature; only the same signed pair again is a replay.
        if (!await ctx.Store.RecordNonceAsync(appKey, nonce, timestamp, ctx.UnixNow))
            throw new Refusal(ReplayedNonce, "this nonce was already used with this timestamp (a replayed request)");
    }

    private static string Sha(string s) => Signing.Sha1Lower(s);

    internal static string Require(RequestParams p, string key) => p[key] ?? throw new Refusal(MissingField, $"{key} is missing");

    internal static int RequireInt32(RequestParams p, string key)
    {
        var v = Require(p, key);
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) throw new Refusal(BadField, $"{key} must be a whole number (int32)");
        return n;
    }

    private static string RequireText(RequestParams p, string key, int maxLength)
    {
        var v = Require(p, key);
        if (v.Length == 0) throw new Refusal(BadField, $"{key} is empty");
        if (v.Length > maxLength) throw new Refusal(BadField, $"{key} is longer than {maxLength} characters");
        if (v.Any(char.IsControl)) throw new Refusal(BadField, $"{key} holds control characters");
        return v;
    }

    /// <summary>The amount as canonical text: positive, finite, at most 1,000,000 US dollars.</summary>
    internal static string RequireAmount(RequestParams p)
    {
        var v = Require(p, "amount");
        if (!decimal.TryParse(v, NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out var d))
            throw new Refusal(BadAmount, "amount must be a number such as 4.99");
        if (d <= 0) throw new Refusal(BadAmount, "amount must be more than 0");
        if (d > 1_000_000) throw new Refusal(BadAmount, "amount is over the sandbox's limit of 1000000");
        if (d != Math.Round(d, 6)) throw new Refusal(BadAmount, "amount has more than 6 decimals");
        return d.ToString("0.######", CultureInfo.InvariantCulture);
    }

    private static void RequireUsd(RequestParams p)
    {
        var c = Require(p, "currency");
        if (c != "USD") throw new Refusal(BadCurrency, "currency must be USD");
    }

    private sealed record Launch(string AppKey, int UserId, string AppOrderId, string Amount);

    private static Launch ReadLaunch(RequestParams p)
    {
        var userId = RequireInt32(p, "app_user_id");
        if (userId <= 0) throw new Refusal(BadField, "app_user_id must be positive");
        var appOrderId = RequireText(p, "app_order_id", 128);
        var amount = RequireAmount(p);
        RequireUsd(p);
        if (p["callback_url"] is { Length: > 2048 }) throw new Refusal(BadField, "callback_url is longer than 2048 characters");
        return new Launch(p["app_key"]!, userId, appOrderId, amount);
    }

    private Order NewOrder(Launch l, string channel, OrderState state, string? brand = null, string? last4 = null, string? outcome = null)
    {
        var now = ctx.UnixNow;
        return new Order(ctx.NewOrderNo("PC"), OrderStore.SourcePayCenter, l.AppKey, l.UserId, l.AppOrderId, l.Amount, "USD", channel, state, now,
            state == OrderState.PaySuccess ? now : null, brand, last4, null, outcome, SandboxContext.NewToken());
    }

    private static void CheckSameLaunch(Order o, Launch l, string channel, string? last4 = null)
    {
        if (o.Channel != channel || o.Amount != l.Amount || (last4 is not null && o.CardLast4 != last4))
            throw new Refusal(OrderIdReused, "app_order_id was already used for a different payment");
    }

    private async Task<object> PayPalAsync(RequestParams p)
    {
        var l = ReadLaunch(p);
        var (order, created) = await ctx.Store.GetOrCreateAsync(OrderStore.SourcePayCenter, l.AppKey, l.UserId, l.AppOrderId, () => NewOrder(l, "paypal", OrderState.Creat));
        if (!created) CheckSameLaunch(order, l, "paypal");
        else ctx.Log(SandboxLogLevel.Info, $"order {order.OrderNo}: paypal {order.Amount} USD for user {order.AppUserId}");
        return order.State switch
        {
            OrderState.PaySuccess => Success(LaunchData(order, "complete", "")),
            _ when order.IsOpen => Success(LaunchData(order, "webview", ctx.PayPalPage(order.OrderNo))),
            _ => Failure(OrderEnded, $"order {order.OrderNo} has ended ({order.State}); start a new one", LaunchData(order, "", "")),
        };
    }

    private object LaunchData(Order o, string step, string url) => new
    {
        step,
        order_no = o.OrderNo,
        app_order_id = o.AppOrderId,
        url,
        status = (int)o.State,
        monitor = new { sub_string = ctx.ReturnMarkers },
    };

    private async Task<object> CreditCardAsync(RequestParams p)
    {
        var l = ReadLaunch(p);
        var card = CardProcessor.Check(p, ctx.Now(), BadField, MissingField);
        if (p["white_list"] is { Length: > 2048 }) throw new Refusal(BadField, "white_list is longer than 2048 characters");
        var state = card.Outcome switch
        {
            CardOutcome.PaidAtOnce => OrderState.PaySuccess,
            CardOutcome.Declined => OrderState.PayFailed,
            CardOutcome.Verify or CardOutcome.Browser => OrderState.Paying,
            _ => OrderState.Creat,
        };
        var (order, created) = await ctx.Store.GetOrCreateAsync(OrderStore.SourcePayCenter, l.AppKey, l.UserId, l.AppOrderId,
            () => NewOrder(l, "credit_card", state, card.Brand, card.Last4, card.Outcome.ToString()));
        if (!created) CheckSameLaunch(order, l, "credit_card", card.Last4);
        else ctx.Log(SandboxLogLevel.Info, $"order {order.OrderNo}: card {order.CardBrand} {order.Amount} USD for user {order.AppUserId}: {card.Outcome}");
        var outcome = Enum.TryParse<CardOutcome>(order.Outcome, out var o) ? o : CardOutcome.Declined;
        if (order.State == OrderState.PaySuccess) return Success(CardData(order, "complete", ""));
        if (order.State == OrderState.PayFailed && outcome == CardOutcome.Declined)
            return Failure(CardDeclined, "the card was declined", CardData(order, "", ""));
        if (!order.IsOpen) return Failure(OrderEnded, $"order {order.OrderNo} has ended ({order.State}); start a new one", CardData(order, "", ""));
        return outcome switch
        {
            CardOutcome.Verify => Success(CardData(order, "webview", ctx.VerifyPage(order.OrderNo), helpers: VerifyHelpers())),
            CardOutcome.Browser => Success(CardData(order, "browser", ctx.VerifyPage(order.OrderNo))),
            _ => Success(CardData(order, "wait_form", "", fields: [new { key = "phone", type = "tel", title = "Phone number", placeholder = "+1 555 0100" }])),
        };
    }

    private object CardData(Order o, string step, string url, object[]? fields = null, object[]? helpers = null) => new
    {
        step,
        order_no = o.OrderNo,
        app_order_id = o.AppOrderId,
        url,
        status = (int)o.State,
        monitor = new { sub_string = ctx.ReturnMarkers },
        fields = fields ?? [],
        request_id = SandboxContext.NewToken(),
        helpers = helpers ?? [],
    };

    /// <summary>
    /// The verification page's helper script, packed the way the client unpacks it: "IV#" + AES-CBC under the app
    /// secret of the Base64 of the script. Its <c>all()</c> fills in the sandbox code; the player still presses Verify.
    /// </summary>
    internal object[] VerifyHelpers()
    {
        var iv = Credentials.RandomText(16);
        var packed = Signing.AesTextEncrypt(ctx.Credentials.AppSecret, iv, Convert.ToBase64String(Encoding.UTF8.GetBytes(VerifyHelperScript)));
        return [new { sub_string = SandboxContext.VerifyPath, content = iv + "#" + packed }];
    }

    internal const string VerifyHelperScript =
        "function all(){var c=document.getElementById('code');if(c&&!c.value){c.value='" + CardProcessor.VerificationCode + "';}" +
        "document.body.setAttribute('data-helper','ran');var n=document.getElementById('helper-note');" +
        "if(n){n.textContent='The app filled in the sandbox code.';n.hidden=false;}}";

    private async Task<object> QueryAsync(RequestParams p)
    {
        // By app order id too: a client that died before the launch answered knows only the id it sent.
        var byAppOrderId = p["order_no"] is null && p["app_order_id"] is not null;
        var key = byAppOrderId ? RequireText(p, "app_order_id", 128) : RequireText(p, "order_no", 64);
        if (p["pay_status"] is { } ps && ps is not ("0" or "1")) throw new Refusal(BadField, "pay_status must be 0 or 1");
        var order = byAppOrderId
            ? await ctx.Store.GetByAppOrderIdAsync(OrderStore.SourcePayCenter, p["app_key"]!, RequireInt32(p, "app_user_id"), key)
            : await ctx.Store.GetAsync(key);
        // Another app's or user's order reads as missing: order numbers are not a way to look at others' orders.
        if (order is null || order.Source != OrderStore.SourcePayCenter || order.AppKey != p["app_key"] || order.AppUserId != RequireInt32(p, "app_user_id"))
            throw new Refusal(OrderNotFound, "no such order for this user");
        return Success(new
        {
            request_id = SandboxContext.NewToken(),
            order_no = order.OrderNo,
            app_order_id = order.AppOrderId,
            currency = order.Currency,
            amount = order.Amount,
            fee = "0",
            net_amount = order.Amount,
            status = (int)order.State,
            created_at = SandboxContext.FormatTime(order.CreatedAt),
            pay_at = SandboxContext.FormatTime(order.PaidAt),
        });
    }

    private Task<object> MerchantAsync(RequestParams p)
    {
        var group = Require(p, "group");
        if (group.Length > 64) throw new Refusal(BadField, "group is longer than 64 characters");
        Require(p, "version");
        return Task.FromResult(Success(new { id = 1, merchant_id = "sandbox-merchant", gateway = "sandbox", group }));
    }

    private Task<object> ApplePayAsync(RequestParams p) =>
        Task.FromResult(Failure(NotSupported, "Apple Pay is not supported by this pay center"));
}
