namespace Pawpath.SandboxServers;

public enum FaultKind
{
    /// <summary>Close the connection without an answer.</summary>
    Drop,
    /// <summary>Answer HTTP 500.</summary>
    Http500,
    /// <summary>Answer normally after <see cref="Fault.DelaySeconds"/>.</summary>
    Delay,
    /// <summary>Answer 200 with a body that is not JSON.</summary>
    Garbage,
    /// <summary>Answer 200 with JSON whose members have the wrong types.</summary>
    WrongShape,
    /// <summary>Answer 200 with a refusal carrying <see cref="Fault.Code"/>: game-server <c>code</c>, or pay-center <c>error_code</c> with status 0.</summary>
    Code,
}
