using System.Globalization;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Pawpath.SandboxServers;

/// <summary>
/// The pages the sandbox plays the payment providers with: plain HTML and CSS, no scripts of their own. Every
/// value from an order is HTML-encoded; the forms carry the order's page token so another site cannot post them.
/// </summary>
internal sealed class SandboxPages(SandboxContext ctx)
{
    /// <summary>
    /// The page for a request: its handler, or null with <paramref name="allow"/> set when the path is a page's
    /// and the method is not, or null and null when no page has that path.
    /// </summary>
    public Func<HttpContext, Task>? Find(string method, string[] s, out string? allow)
    {
        var (page, takes) = Page(s);
        allow = null;
        if (page is null) return null;
        if (takes == HttpMethods.Get ? HttpMethods.IsGet(method) : HttpMethods.IsPost(method)) return page;
        allow = takes;
        return null;
    }

    private (Func<HttpContext, Task>? Page, string Takes) Page(string[] s)
    {
        const string get = "GET", post = "POST";
        if (s.Length == 0)
            return (h => Html(h, 200, "Pawpath sandbox", """
                <h1>Pawpath sandbox</h1><p>The sandbox pay center and game server. No real money moves here.</p>
                <p><a href="/sandbox/orders">Orders</a></p>
                """), get);
        if (!Is(s[0], "sandbox") || s.Length < 2) return (null, get);
        return (s[1].ToLowerInvariant(), s.Length) switch
        {
            ("paypal", 3) => (h => PayPalPage(h, s[2]), get),
            ("paypal", 4) => (h => PayPalActionAsync(h, s[2], s[3]), post),
            ("verify", 3) => (h => VerifyPage(h, s[2], null), get),
            ("verify", 4) => (h => VerifyActionAsync(h, s[2], s[3]), post),
            ("return", 3) when Is("/sandbox/return/" + s[2], SandboxContext.PaidMarker) => (h => ReturnPage(h, paid: true), get),
            ("return", 3) when Is("/sandbox/return/" + s[2], SandboxContext.CancelledMarker) => (h => ReturnPage(h, paid: false), get),
            ("orders", 2) => (OrdersPage, get),
            _ => (null, get),
        };
    }

    private static bool Is(string segment, string literal) => segment.Equals(literal, StringComparison.OrdinalIgnoreCase);

    private static string E(string? s) => WebUtility.HtmlEncode(s ?? "");

    private static string Price(Order o) => o.Amount == "0" ? "the price set by the game" : "$" + o.Amount + " " + E(o.Currency);

    private const string Style = """
        *{box-sizing:border-box}body{margin:0;font-family:"DejaVu Sans",Arial,sans-serif;background:#eef2f7;color:#1d2733}
        .sandbox{background:#f5a623;color:#1d1300;text-align:center;font-weight:bold;padding:10px;letter-spacing:.02em}
        main{max-width:440px;margin:24px auto;background:#fff;border-radius:14px;box-shadow:0 2px 12px rgba(0,0,0,.12);padding:24px}
        h1{font-size:22px;margin:0 0 4px}.brand{color:#1a4c96;font-weight:bold;font-size:18px;margin-bottom:14px}
        .amount{font-size:34px;font-weight:bold;margin:14px 0}.muted{color:#667;font-size:13px;overflow-wrap:anywhere}
        form{display:inline}button{font-size:18px;border:0;border-radius:24px;padding:12px 28px;margin:14px 8px 0 0;cursor:pointer}
        .pay{background:#1a4c96;color:#fff}.cancel{background:#dde3ea;color:#1d2733}
        input[type=text]{font-size:20px;padding:8px;width:100%;margin-top:6px;border:1px solid #99a;border-radius:6px;letter-spacing:.2em}
        .error{color:#b00020;font-weight:bold}.note{color:#1a7f37}
        table{border-collapse:collapse;width:100%;font-size:13px}th,td{border-bottom:1px solid #dde;padding:6px;text-align:left}
        main.wide{max-width:1100px}
        """;

    private static Task Html(HttpContext h, int status, string title, string body, bool wide = false)
    {
        h.Response.StatusCode = status;
        h.Response.ContentType = "text/html; charset=utf-8";
        h.Response.Headers.CacheControl = "no-store";
        h.Response.Headers.XFrameOptions = "DENY";
        h.Response.Headers["X-Content-Type-Options"] = "nosniff";
        h.Response.Headers["Referrer-Policy"] = "no-referrer";
        var page = $"""
            <!doctype html><html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width,initial-scale=1">
            <title>{E(title)}</title><style>{Style}</style></head>
            <body><div class="sandbox">Sandbox: no real money</div><main{(wide ? " class=\"wide\"" : "")}>{body}</main></body></html>
            """;
        return h.Response.WriteAsync(page, Encoding.UTF8);
    }

    private static Task NotFound(HttpContext h) => Html(h, 404, "No such order", "<h1>No such order</h1><p>This payment page does not exist.</p>");

    private async Task<Order?> PayPalOrder(string orderNo) => await ctx.Store.GetAsync(orderNo) is { Channel: "paypal" } o ? o : null;

    private async Task<Order?> CardOrder(string orderNo) =>
        await ctx.Store.GetAsync(orderNo) is { Channel: "credit_card", Outcome: nameof(CardOutcome.Verify) or nameof(CardOutcome.Browser) } o ? o : null;

    private async Task PayPalPage(HttpContext h, string orderNo)
    {
        var o = await PayPalOrder(orderNo);
        if (o is null) { await NotFound(h); return; }
        if (!o.IsOpen) { await EndedPage(h, o); return; }
        var path = SandboxContext.PayPalPath + Uri.EscapeDataString(o.OrderNo);
        await Html(h, 200, "Sandbox PayPal", $"""
            <div class="brand">PayPal sandbox</div>
            <h1>Pay {E(ctx.Options.MerchantName)}</h1>
            <div class="amount" id="amount">{Price(o)}</div>
            <p class="muted">Order {E(o.OrderNo)}</p>
            <form method="post" action="{path}/pay"><input type="hidden" name="token" value="{o.PageToken}"><button class="pay" id="pay" type="submit">Pay</button></form>
            <form method="post" action="{path}/cancel"><input type="hidden" name="token" value="{o.PageToken}"><button class="cancel" id="cancel" type="submit">Cancel</button></form>
            """);
    }

    private Task EndedPage(HttpContext h, Order o) => o.State == OrderState.PaySuccess
        ? Html(h, 200, "Already paid", $"<h1>Already paid</h1><p>Order {E(o.OrderNo)} was paid. You can go back to the game.</p>")
        : Html(h, 409, "Order ended", $"<h1>This order has ended</h1><p class=\"error\">Order {E(o.OrderNo)} was {(o.State == OrderState.PayCancel ? "cancelled" : "not completed")} and cannot be paid. Start a new purchase in the game.</p>");

    private async Task<bool> TokenOk(HttpContext h, Order o)
    {
        if (!h.Request.HasFormContentType || h.Request.ContentLength > 4096) return false;
        var form = await h.Request.ReadFormAsync();
        var token = form["token"].ToString();
        return token.Length == o.PageToken.Length && Signing.SameDigest(token, o.PageToken);
    }

    private async Task PayPalActionAsync(HttpContext h, string orderNo, string action)
    {
        var o = await PayPalOrder(orderNo);
        if (o is null || action is not ("pay" or "cancel")) { await NotFound(h); return; }
        if (!await TokenOk(h, o)) { await Html(h, 403, "Refused", "<h1>Refused</h1><p>This form did not come from its payment page.</p>"); return; }
        await FinishAsync(h, o, action == "pay" ? OrderState.PaySuccess : OrderState.PayCancel);
    }

    /// <summary>Ends the order (once: a second approval changes nothing) and sends the browser to the return address.</summary>
    private async Task FinishAsync(HttpContext h, Order o, OrderState to)
    {
        var (after, changed) = await ctx.Store.TryMoveAsync(o.OrderNo, to, ctx.UnixNow);
        if (after is null) { await NotFound(h); return; }
        if (changed) ctx.Log(SandboxLogLevel.Info, $"order {after.OrderNo}: {after.State}");
        if (after.State == OrderState.PaySuccess && to == OrderState.PaySuccess) h.Response.Redirect(ctx.PaidReturn(after.OrderNo));
        else if (after.State == OrderState.PayCancel && to == OrderState.PayCancel) h.Response.Redirect(ctx.CancelledReturn(after.OrderNo));
        else { await EndedPage(h, after); return; }
        h.Response.StatusCode = 303;
    }

    private async Task VerifyPage(HttpContext h, string orderNo, string? error)
    {
        var o = await CardOrder(orderNo);
        if (o is null) { await NotFound(h); return; }
        if (!o.IsOpen) { await EndedPage(h, o); return; }
        var path = SandboxContext.VerifyPath + Uri.EscapeDataString(o.OrderNo);
        await Html(h, error is null ? 200 : 400, "Sandbox card verification", $"""
            <div class="brand">Card verification (sandbox)</div>
            <h1>Confirm your payment to {E(ctx.Options.MerchantName)}</h1>
            <div class="amount">{Price(o)}</div>
            <p>{E(o.CardBrand)} card ending in {E(o.CardLast4)}</p>
            <p class="muted">Order {E(o.OrderNo)}. The sandbox code is {CardProcessor.VerificationCode}.</p>
            {(error is null ? "" : $"<p class=\"error\" id=\"error\">{E(error)}</p>")}
            <p class="note" id="helper-note" hidden></p>
            <form method="post" action="{path}/verify"><input type="hidden" name="token" value="{o.PageToken}">
              <label for="code">One-time code</label><input type="text" id="code" name="code" autocomplete="one-time-code" inputmode="numeric" maxlength="8">
              <button class="pay" id="verify" type="submit">Verify</button></form>
            <form method="post" action="{path}/cancel"><input type="hidden" name="token" value="{o.PageToken}"><button class="cancel" id="cancel" type="submit">Cancel</button></form>
            """);
    }

    private async Task VerifyActionAsync(HttpContext h, string orderNo, string action)
    {
        var o = await CardOrder(orderNo);
        if (o is null || action is not ("verify" or "cancel")) { await NotFound(h); return; }
        if (!await TokenOk(h, o)) { await Html(h, 403, "Refused", "<h1>Refused</h1><p>This form did not come from its payment page.</p>"); return; }
        if (action == "verify")
        {
            var code = (await h.Request.ReadFormAsync())["code"].ToString().Trim();
            if (code != CardProcessor.VerificationCode) { await VerifyPage(h, orderNo, "That code is not right; the sandbox code is " + CardProcessor.VerificationCode + "."); return; }
        }
        await FinishAsync(h, o, action == "verify" ? OrderState.PaySuccess : OrderState.PayCancel);
    }

    private async Task ReturnPage(HttpContext h, bool paid)
    {
        var o = await ctx.Store.GetAsync(h.Request.Query["order_no"].ToString());
        var what = o is null ? "" : $"<p class=\"muted\">Order {E(o.OrderNo)}: {StateName(o.State)}</p>";
        await (paid
            ? Html(h, 200, "Payment complete", $"<h1>Payment complete</h1><p>You can go back to the game.</p>{what}")
            : Html(h, 200, "Payment cancelled", $"<h1>Payment cancelled</h1><p>Nothing was charged. You can go back to the game.</p>{what}"));
    }

    internal static string StateName(OrderState s) => s switch
    {
        OrderState.Creat => "created",
        OrderState.Paying => "paying",
        OrderState.PayFailed => "failed",
        OrderState.PaySuccess => "paid",
        OrderState.PayBacking => "refunding",
        OrderState.PayBacked => "refunded",
        OrderState.PayCancel => "cancelled",
        _ => ((int)s).ToString(CultureInfo.InvariantCulture),
    };

    private Task OrdersPage(HttpContext h)
    {
        // For whoever runs the sandbox: only from this machine.
        if (h.Connection.RemoteIpAddress is not { } ip || !IPAddress.IsLoopback(ip))
            return Html(h, 403, "Refused", "<h1>Refused</h1><p>The orders page answers only on this machine.</p>");
        var rows = new StringBuilder();
        foreach (var o in ctx.Store.All(500))
            rows.Append($"<tr><td>{E(o.OrderNo)}</td><td>{E(o.AppOrderId)}</td><td>{(o.Source == OrderStore.SourceGame ? "game server" : o.AppUserId.ToString(CultureInfo.InvariantCulture))}</td>" +
                        $"<td>{E(o.Channel)}{(o.CardLast4 is null ? "" : $" ({E(o.CardBrand)} …{E(o.CardLast4)})")}</td><td>{E(o.Amount)} {E(o.Currency)}</td>" +
                        $"<td class=\"state-{(int)o.State}\">{StateName(o.State)}</td><td>{SandboxContext.FormatTime(o.CreatedAt)}</td><td>{SandboxContext.FormatTime(o.PaidAt)}</td></tr>");
        return Html(h, 200, "Sandbox orders", $"""
            <h1>Sandbox orders</h1><p class="muted">Newest first; card orders show the brand and the last four digits only.</p>
            <table id="orders"><tr><th>Order</th><th>App order id</th><th>User</th><th>Channel</th><th>Amount</th><th>State</th><th>Created (UTC)</th><th>Paid (UTC)</th></tr>
            {rows}</table>
            """, wide: true);
    }
}
