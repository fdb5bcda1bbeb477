namespace Pawpath.SandboxServers;

/// <summary>A refusal: the code and message sent back to the client.</summary>
internal sealed class Refusal(int code, string message, object? payload = null) : Exception(message)
{
    public int Code { get; } = code;
    /// <summary>A <c>data</c> member sent with the refusal (a declined card still names its order).</summary>
    public object? Payload { get; } = payload;
}
