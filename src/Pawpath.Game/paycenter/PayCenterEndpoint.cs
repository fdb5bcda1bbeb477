/// <summary>
/// The address and keys of the pay center and game server: the settings file's values, or the in-process
/// sandbox's, which arrive from a background thread a moment after the game starts. Read it when a request is
/// made, never copy it at start-up.
/// </summary>
public sealed class PayCenterEndpoint
{
    private volatile PayCenterConfig? config;
    private volatile string? failureText;

    /// <summary>The servers to talk to, or null while the sandbox is starting (or when it could not start).</summary>
    public PayCenterConfig? current => config;

    /// <summary>Why there is no pay center (the sandbox did not start), or null.</summary>
    public string? failure => failureText;

    public void set(PayCenterConfig value)
    {
        failureText = null;
        config = value;
    }

    public void setFailure(string why)
    {
        config = null;
        failureText = why;
    }
}
