using System.Globalization;

namespace NetWork;

/// <summary>Texts that describe a failed HTTP exchange for the log and for the synthetic failure answer.</summary>
public static class HTTPHelper
{
    public static string ToHTTPResponseErrorString(int statusCode, string? reasonPhrase, string? body) =>
        string.Format(CultureInfo.InvariantCulture, "Request Successfully, but server error. Status Code: {0}-{1}, Text: {2}",
            statusCode, reasonPhrase ?? "", body ?? "");

    /// <summary>A request that got no HTTP answer: what kind of failure it was, without the inner stack.</summary>
    public static string ToRequestErrorString(string state, Exception? error) =>
        error is null ? state : $"{state}: {error.GetType().Name}: {innermost(error).Message}";

    private static Exception innermost(Exception e)
    {
        while (e.InnerException is not null) e = e.InnerException;
        return e;
    }
}
