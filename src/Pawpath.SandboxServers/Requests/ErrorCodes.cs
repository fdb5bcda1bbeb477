namespace Pawpath.SandboxServers;

/// <summary>Each server's numbers for the refusals the reader makes.</summary>
internal sealed record ErrorCodes(int MethodNotAllowed, int TooLarge, int BadField);
