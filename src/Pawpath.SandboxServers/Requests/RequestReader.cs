using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Pawpath.SandboxServers;

internal static class RequestReader
{
    public const int MaxBodyBytes = 64 * 1024;
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>Reads the parameters of a GET query, a form body or a JSON body. Throws <see cref="Refusal"/>.</summary>
    public static async Task<RequestParams> ReadAsync(HttpRequest request, ErrorCodes codes)
    {
        var result = new RequestParams();
        if (HttpMethods.IsGet(request.Method))
        {
            ParseUrlEncoded(request.QueryString.Value?.TrimStart('?') ?? "", plusIsSpace: false, result, codes);
            return result;
        }
        if (!HttpMethods.IsPost(request.Method)) throw new Refusal(codes.MethodNotAllowed, $"method {request.Method} is not allowed here; use POST (or GET for a query)");
        if (request.ContentLength > MaxBodyBytes) throw new Refusal(codes.TooLarge, $"the body is over {MaxBodyBytes / 1024} KB");
        var type = request.ContentType ?? "";
        if (type.StartsWith("multipart/form-data", StringComparison.OrdinalIgnoreCase))
        {
            await ReadMultipartAsync(request, result, codes);
            return result;
        }
        var body = await ReadBodyAsync(request, codes);
        string text;
        try
        {
            text = StrictUtf8.GetString(body);
        }
        catch (DecoderFallbackException)
        {
            throw new Refusal(codes.BadField, "the body is not UTF-8 text");
        }
        if (type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
        {
            ParseJson(text, result, codes);
        }
        else if (type.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase) || (type.Length == 0 && body.Length == 0))
        {
            ParseUrlEncoded(text, plusIsSpace: true, result, codes);
        }
        else
        {
            throw new Refusal(codes.BadField, $"content type '{Clip(type)}' is not taken; send application/x-www-form-urlencoded or application/json");
        }
        return result;
    }

    private static async Task<byte[]> ReadBodyAsync(HttpRequest request, ErrorCodes codes)
    {
        using var ms = new MemoryStream();
        var buffer = new byte[8192];
        try
        {
            int n;
            while ((n = await request.Body.ReadAsync(buffer, request.HttpContext.RequestAborted)) > 0)
            {
                ms.Write(buffer, 0, n);
                if (ms.Length > MaxBodyBytes) throw new Refusal(codes.TooLarge, $"the body is over {MaxBodyBytes / 1024} KB");
            }
        }
        catch (BadHttpRequestException)
        {
            throw new Refusal(codes.TooLarge, $"the body is over {MaxBodyBytes / 1024} KB or malformed");
        }
        return ms.ToArray();
    }

    /// <summary>A multipart form: its text fields are parameters; a file part (the game server's <c>file</c>) is not signed and is dropped.</summary>
    private static async Task ReadMultipartAsync(HttpRequest request, RequestParams result, ErrorCodes codes)
    {
        var body = await ReadBodyAsync(request, codes);
        request.Body = new MemoryStream(body);
        IFormCollection form;
        try
        {
            form = await request.ReadFormAsync(new Microsoft.AspNetCore.Http.Features.FormOptions
            {
                MultipartBodyLengthLimit = MaxBodyBytes, ValueCountLimit = 200, KeyLengthLimit = 256, ValueLengthLimit = MaxBodyBytes,
            }, request.HttpContext.RequestAborted);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException)
        {
            throw new Refusal(codes.BadField, "the multipart body cannot be read");
        }
        foreach (var (key, values) in form)
        {
            if (values.Count != 1) throw new Refusal(codes.BadField, $"field '{Clip(key)}' is given twice");
            Add(result, key, values[0] ?? "", codes);
        }
    }

    private static void ParseUrlEncoded(string text, bool plusIsSpace, RequestParams result, ErrorCodes codes)
    {
        if (text.Length == 0) return;
        foreach (var part in text.Split('&'))
        {
            if (part.Length == 0) continue;
            var eq = part.IndexOf('=');
            var key = Decode(eq < 0 ? part : part[..eq], plusIsSpace);
            var value = eq < 0 ? "" : Decode(part[(eq + 1)..], plusIsSpace);
            Add(result, key, value, codes);
        }
    }

    // Uri.UnescapeDataString leaves '+' alone: the query string of these clients escapes nothing but '&'.
    private static string Decode(string s, bool plusIsSpace) => Uri.UnescapeDataString(plusIsSpace ? s.Replace('+', ' ') : s);

    public static RequestParams ParseJsonText(string text, ErrorCodes codes)
    {
        var result = new RequestParams();
        ParseJson(text, result, codes);
        return result;
    }

    private static void ParseJson(string text, RequestParams result, ErrorCodes codes)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException)
        {
            throw new Refusal(codes.BadField, "the body is not valid JSON");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new Refusal(codes.BadField, "the JSON body must be an object");
            result.Json = doc.RootElement.Clone();
            try
            {
                foreach (var m in doc.RootElement.EnumerateObject())
                {
                    var value = m.Value.ValueKind switch
                    {
                        JsonValueKind.String => m.Value.GetString()!,
                        JsonValueKind.Number => m.Value.GetRawText(),
                        JsonValueKind.True => "True",
                        JsonValueKind.False => "False",
                        _ => throw new Refusal(codes.BadField, $"member '{Clip(m.Name)}' must be a string, number or boolean"),
                    };
                    Add(result, m.Name, value, codes);
                }
            }
            catch (InvalidOperationException)
            {
                // Valid JSON can still escape half of a surrogate pair ("\ud800"), which is no text at all.
                throw new Refusal(codes.BadField, "a JSON name or string is not text (a lone surrogate escape)");
            }
        }
    }

    private static void Add(RequestParams result, string key, string value, ErrorCodes codes)
    {
        if (key.Length == 0) throw new Refusal(codes.BadField, "a field has an empty name");
        if (result.Has(key)) throw new Refusal(codes.BadField, $"field '{Clip(key)}' is given twice");
        result.Pairs.Add(new(key, value));
    }

    /// <summary>Client text put into an error message: short and printable.</summary>
    public static string Clip(string s)
    {
        var sb = new StringBuilder();
        foreach (var c in s.Length > 40 ? s[..40] : s) sb.Append(char.IsControl(c) ? '?' : c);
        if (s.Length > 40) sb.Append('…');
        return sb.ToString();
    }
}
