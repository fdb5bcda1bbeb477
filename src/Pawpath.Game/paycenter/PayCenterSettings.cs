/// <summary>The checkout's servers of the booted game (<see cref="GameBootContext.payCenter"/>).</summary>
public static class PayCenterSettings
{
    /// <summary>The servers to talk to, or null while the sandbox is starting (or when it could not start).</summary>
    public static PayCenterConfig? current => GameBootContext.current.payCenter.current;

    /// <summary>Why there is no pay center (the sandbox did not start), or null.</summary>
    public static string? failure => GameBootContext.current.payCenter.failure;

    public static void set(PayCenterConfig value) => GameBootContext.current.payCenter.set(value);

    public static void setFailure(string why) => GameBootContext.current.payCenter.setFailure(why);
}
