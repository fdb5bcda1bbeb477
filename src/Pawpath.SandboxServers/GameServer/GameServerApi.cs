using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Pawpath.SandboxServers;

/// <summary>
/// The game server under /api: signed (SHA-1 with the auth key) form, JSON or encrypted bodies, answers in the
/// code/time/message/error/data envelope, zlib-compressed when the request asks with gz_compress=1.
/// </summary>
internal sealed class GameServerApi(SandboxContext ctx)
{
    public const int Succ = 0;
    public const int ServerError = 1000;
    public const int SignError = 1099;
    public const int CommonErrorCode = 20001;

    private static readonly ErrorCodes Codes = new(CommonErrorCode, CommonErrorCode, CommonErrorCode);

    /// <summary>Paths the game's records name that this sandbox does not offer: answered 20001 after the checks.</summary>
    public static readonly string[] NotOffered =
    [
        "charge/create/credit_card", "charge/recommend/channel", "charge/form/commit", "payment/user/channel", "payment/order",
        "payment/query", "kyc/token", "kyc/submit", "kyc/info", "kyc/reward", "kyc/status",
    ];

    private sealed record Answer(int Code, string Message, string Error, object? Data);

    public async Task HandleAsync(HttpContext http, string path)
    {
        Answer answer;
        var zip = false;
        try
        {
            var known = path is "charge/webview/commit" or "charge/channel" or "charge/mall" || NotOffered.Contains(path) || IsCreatePath(path);
            if (!known) throw new Refusal(CommonErrorCode, $"there is no api/{RequestReader.Clip(path)} on this server");
            if (!HttpMethods.IsPost(http.Request.Method) && !HttpMethods.IsGet(http.Request.Method))
                throw new Refusal(CommonErrorCode, $"method {RequestReader.Clip(http.Request.Method)} is not allowed here");
            var p = await RequestReader.ReadAsync(http.Request, Codes);
            if (p.Json is { } json && json.TryGetProperty("encrypted", out _)) p = OpenEnvelope(json);
            zip = p["gz_compress"] == "1";
            Check(p, HttpMethods.IsGet(http.Request.Method));
            answer = path switch
            {
                "charge/webview/commit" => await CommitAsync(p),
                "charge/channel" => Ok(new[] { new { name = "paypal", method = "", merchant_id = "sandbox-merchant" } }),
                "charge/mall" => Ok(Mall()),
                _ when NotOffered.Contains(path) => new Answer(CommonErrorCode, "", $"api/{path} is not offered by the sandbox game server", null),
                _ => await CreateAsync(p, path["charge/create/".Length..]),
            };
        }
        catch (Refusal r)
        {
            answer = new Answer(r.Code, "", r.Message, null);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            ctx.Log(SandboxLogLevel.Error, $"game server api/{path}: {e.GetType().Name} at {e.TargetSite?.Name}");
            answer = new Answer(ServerError, "", "the sandbox failed on this request; see its log", null);
        }
        var body = JsonSerializer.Serialize(new { code = answer.Code, time = ctx.UnixNow, message = answer.Message, error = answer.Error, data = answer.Data }, PayCenterApi.Json);
        http.Response.StatusCode = 200;
        http.Response.ContentType = zip ? "text/plain; charset=utf-8" : "application/json; charset=utf-8";
        http.Response.Headers.CacheControl = "no-store";
        await http.Response.WriteAsync(zip ? Signing.ZipCompress(body) : body, Encoding.UTF8);
    }

    private static bool IsCreatePath(string path)
    {
        if (!path.StartsWith("charge/create/", StringComparison.Ordinal)) return false;
        var method = path["charge/create/".Length..];
        return method.Length <= 32 && method.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '_');
    }

    private static Answer Ok(object data) => new(Succ, "", "", data);

    /// <summary>Checks the outer signature of an encrypted body, then unpacks the inner JSON body it carries.</summary>
    private RequestParams OpenEnvelope(JsonElement json)
    {
        var names = json.EnumerateObject().Select(m => m.Name).OrderBy(n => n, StringComparer.Ordinal).ToArray();
        if (!names.SequenceEqual(["encrypted", "signature", "timestamp"]))
            throw new Refusal(SignError, "an encrypted body has exactly the members encrypted, timestamp and signature");
        if (json.GetProperty("encrypted").ValueKind != JsonValueKind.String || json.GetProperty("signature").ValueKind != JsonValueKind.String
            || json.GetProperty("timestamp").ValueKind != JsonValueKind.Number || !json.GetProperty("timestamp").TryGetInt32(out var outerTs))
            throw new Refusal(SignError, "encrypted and signature must be strings and timestamp a whole number");
        var encrypted = json.GetProperty("encrypted").GetString()!;
        var signature = json.GetProperty("signature").GetString()!;
        var expected = Signing.EnvelopeSignature(encrypted, json.GetProperty("timestamp").GetRawText(), ctx.Credentials.AuthKey);
        if (!Signing.SameDigest(expected, signature)) throw new Refusal(SignError, "the envelope's signature does not match");
        string inner;
        try
        {
            var cipher = Signing.ZipDecompress(encrypted, RequestReader.MaxBodyBytes * 2);
            inner = new UTF8Encoding(false, true).GetString(Signing.AesEnvelopeDecrypt(ctx.Credentials.CipherKey, cipher));
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or System.Security.Cryptography.CryptographicException or DecoderFallbackException or ArgumentException)
        {
            throw new Refusal(SignError, "encrypted does not unpack (Base64, zlib, AES with the IV first, UTF-8)");
        }
        RequestParams p;
        try
        {
            p = RequestReader.ParseJsonText(inner, Codes);
        }
        catch (Refusal r)
        {
            throw new Refusal(r.Code, "inside the envelope: " + r.Message);
        }
        if (p["timestamp"] != outerTs.ToString(CultureInfo.InvariantCulture)) throw new Refusal(SignError, "the envelope's timestamp differs from the body's");
        return p;
    }

    private void Check(RequestParams p, bool isGet)
    {
        var signature = p["signature"] ?? throw new Refusal(SignError, "signature is missing");
        if (signature.Length != 40 || !signature.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f'))
            throw new Refusal(SignError, "signature must be 40 lower-case hex digits");
        var tsText = p["timestamp"] ?? throw new Refusal(SignError, "timestamp is missing");
        if (!int.TryParse(tsText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var ts)) throw new Refusal(SignError, "timestamp must be a whole number");
        var expected = Signing.GameServerSignature(p.Without("signature"), ctx.Credentials.AuthKey, isGet);
        if (!Signing.SameDigest(expected, signature)) throw new Refusal(SignError, "signature does not match the request");
        var skew = ctx.UnixNow - ts;
        if (Math.Abs(skew) > PayCenterApi.MaxClockSkewSeconds)
            throw new Refusal(SignError, $"timestamp is {Math.Abs(skew)} s away from the server's clock (at most {PayCenterApi.MaxClockSkewSeconds} s)");
    }

    private async Task<Answer> CreateAsync(RequestParams p, string method)
    {
        var channel = p["name"] ?? throw new Refusal(CommonErrorCode, "name (the channel) is missing");
        if (channel != "paypal") throw new Refusal(CommonErrorCode, $"channel '{RequestReader.Clip(channel)}' is not offered; use paypal");
        var idText = p["charge_id"] ?? throw new Refusal(CommonErrorCode, "charge_id is missing");
        if (!int.TryParse(idText, NumberStyles.None, CultureInfo.InvariantCulture, out var chargeId) || chargeId <= 0)
            throw new Refusal(CommonErrorCode, "charge_id must be a positive whole number");
        // Without its pack the order would have no price: refused, never recorded at 0.
        var pack = ctx.Packs.FirstOrDefault(x => x.ChargeId == chargeId)
            ?? throw new Refusal(CommonErrorCode, $"charge_id {chargeId} is not a pack of this shop (see charge/mall)");
        if (ctx.RiskControlSeconds is { } risk)
            return Ok(new { step = "risk_control", charge_id = chargeId, order_id = "", url = "", risk_charge_end_time = ctx.UnixNow + risk, monitor = new { sub_string = Array.Empty<string>() } });

        // The same signed request again (a retry, or a replay) gets the order it made, never a second one.
        var (order, created) = await ctx.Store.GetOrCreateForSignatureAsync(p["signature"]!, ctx.UnixNow, () =>
        {
            var orderNo = "paypal_" + ctx.NewOrderNo("GS");
            return new Order(orderNo, OrderStore.SourceGame, "", 0, orderNo, pack.Price.ToString("0.##", CultureInfo.InvariantCulture),
                "USD", "paypal", OrderState.Creat, ctx.UnixNow, null, null, null, chargeId, method.Length == 0 ? null : method, SandboxContext.NewToken());
        });
        if (created) ctx.Log(SandboxLogLevel.Info, $"game-server order {order.OrderNo}: paypal, charge id {chargeId}");
        return Ok(new
        {
            step = "webview",
            charge_id = order.ChargeId ?? chargeId,
            order_id = order.OrderNo,
            url = ctx.PayPalPage(order.OrderNo),
            monitor = new { sub_string = ctx.ReturnMarkers },
        });
    }

    private async Task<Answer> CommitAsync(RequestParams p)
    {
        var orderId = p["order_id"] ?? throw new Refusal(CommonErrorCode, "order_id is missing");
        foreach (var key in new[] { "end_url", "url_params" })
            if (p[key] is { Length: > 2048 }) throw new Refusal(CommonErrorCode, $"{key} is longer than 2048 characters");
        var order = await ctx.Store.GetAsync(orderId);
        if (order is null || order.Source != OrderStore.SourceGame) throw new Refusal(CommonErrorCode, "no such order");
        var paid = order.State == OrderState.PaySuccess;
        var amount = double.Parse(order.Amount, CultureInfo.InvariantCulture);
        return Ok(new
        {
            step = paid ? "complete" : "",
            charge_id = order.ChargeId ?? 0,
            status = (int)order.State,
            order_id = order.OrderNo,
            balance = new { money = 0.0, chips = 0, bonus = 0.0 },
            user_id = 0L,
            id = 0,
            error = paid ? "" : $"the order is not paid ({order.State})",
            error_handle = 0,
            charge_amount = new { money = amount, chips = 0, bonus = 0.0 },
            channel = order.Channel,
            net_amount = order.Amount,
            adjust = new { amount, is_push = 0 },
        });
    }

    private object Mall() => new
    {
        list = ctx.Packs.Select((pack, i) => new
        {
            id = pack.ChargeId,
            type = 1,
            amount = (double)pack.Price,
            extra_items = new Dictionary<string, double> { ["pack_id"] = pack.ChargeId, ["2"] = 0 },
            posision = i + 1,
            first_buy = 0,
            productId = pack.ProductId,
            extra_recommend = 0,
            name = pack.Name,
        }).ToArray(),
        config = new { diamond = "0" },
        season_card_list = Array.Empty<object>(),
    };
}
