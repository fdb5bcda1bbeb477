namespace NetWork;

/// <summary>The parser of each path whose answer a caller reads.</summary>
public static class ResponseParser
{
    public static readonly Dictionary<string, Func<string, string, Response?>> responseParsers = new(StringComparer.Ordinal)
    {
        ["charge/create/"] = (_, json) => Response.ToObject<ChargeCreateResponse>(json),
        ["charge/webview/commit"] = (_, json) => Response.ToObject<ChargeWebviewCommitResponse>(json),
    };

    public static Response? ToObjectEx(string api, string json)
    {
        if (!responseParsers.TryGetValue(api, out var parser))
            return new Response { code = HttpRespCode.SerializeFail, error = "[" + api + "]: error=未注册解析器" };
        try
        {
            return parser(api, json);
        }
        catch (Exception e)
        {
            return new Response { code = HttpRespCode.SerializeFail, error = "[" + api + "]: error=" + e.Message + ", json=" + json };
        }
    }
}
