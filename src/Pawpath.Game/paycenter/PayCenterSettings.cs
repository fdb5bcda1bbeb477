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
