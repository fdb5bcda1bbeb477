using System.Net;

namespace NetWorkPayC;

/// <summary>How one HTTP exchange ended.</summary>
public sealed record HttpOutcome(HttpOutcomeState state, int statusCode, string? reasonPhrase, string? body, Exception? error)
{
    public bool isSuccess => statusCode is >= 200 and < 300 or (int)HttpStatusCode.NotModified;
}
