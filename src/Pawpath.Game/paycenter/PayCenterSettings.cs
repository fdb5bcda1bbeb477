/// <summary>
/// The address and keys of the pay center and game server: the settings file's values, or the in-process sandbox's.
/// The app fills it during start-up, from a background thread when it starts the sandbox, so it is null for a
/// moment after the game starts; read it when a request is made, never copy it at start-up.
/// </summary>
public sealed record PayCenterConfig(
    string payCenterUrl,
    string payCenterAppKey,
    string payCenterAppSecret,
    string messageEncryptKey,
    string authKey,
    bool isSandbox);

public static class PayCenterSettings
{
    private static volatile PayCenterConfig? config;
    private static volatile string? failureText;

    /// <summary>The servers to talk to, or null while the sandbox is starting (or when it could not start).</summary>
    public static PayCenterConfig? current => config;

    /// <summary>Why there is no pay center (the sandbox did not start), or null.</summary>
    public static string? failure => failureText;

    public static void set(PayCenterConfig value)
    {
        failureText = null;
        config = value;
    }

    public static void setFailure(string why)
    {
        config = null;
        failureText = why;
    }

    internal static void resetForTests()
    {
        config = null;
        failureText = null;
    }
}
