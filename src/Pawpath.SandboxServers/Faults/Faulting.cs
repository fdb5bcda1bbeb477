using Microsoft.AspNetCore.Http;

namespace Pawpath.SandboxServers;

/// <summary>Plays the fault set for a request's path, if any. True when the fault took the request.</summary>
internal static class Faulting
{
    public static async Task<bool> TryPlayAsync(HttpContext http, FaultTable faults)
    {
        var fault = faults.Take(http.Request.Path.Value ?? "");
        if (fault is null) return false;
        switch (fault.Kind)
        {
            case FaultKind.Drop:
                http.Abort();
                return true;
            case FaultKind.Http500:
                http.Response.StatusCode = 500;
                http.Response.ContentType = "text/plain; charset=utf-8";
                await http.Response.WriteAsync("Internal Server Error (sandbox fault)");
                return true;
            case FaultKind.Garbage:
                http.Response.StatusCode = 200;
                http.Response.ContentType = "application/json; charset=utf-8";
                await http.Response.WriteAsync("<<not json>> \u00bf\u00bf status=1 data=");
                return true;
            case FaultKind.WrongShape:
                http.Response.StatusCode = 200;
                http.Response.ContentType = "application/json; charset=utf-8";
                await http.Response.WriteAsync("""{"info":7,"status":"one","code":"zero","error":"nope","data":[1,2,3]}""");
                return true;
            case FaultKind.Code:
                http.Response.StatusCode = 200;
                http.Response.ContentType = "application/json; charset=utf-8";
                var path = http.Request.Path.Value ?? "";
                var message = $"sandbox fault: code {fault.Code}";
                object answer = path.StartsWith("/api/v1/", StringComparison.Ordinal)
                    ? new { info = "", status = 0, error = new { error_code = fault.Code, error_msg = message } }
                    : new { code = fault.Code, time = DateTimeOffset.UtcNow.ToUnixTimeSeconds(), message = "sandbox fault", error = message, data = (object?)null };
                await http.Response.WriteAsync(System.Text.Json.JsonSerializer.Serialize(answer));
                return true;
            case FaultKind.Delay:
                try
                {
                    await Task.Delay(TimeSpan.FromSeconds(fault.DelaySeconds), http.RequestAborted);
                }
                catch (OperationCanceledException)
                {
                    return true;
                }
                return false;
            default:
                return false;
        }
    }
}
