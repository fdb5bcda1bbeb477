namespace Pawpath.SandboxServers;

/// <summary>Order states, as the pay center's clients read them.</summary>
public enum OrderState
{
    Creat = 0,
    Paying = 1,
    PayFailed = 2,
    PaySuccess = 3,
    PayBacking = 4,
    PayBacked = 5,
    PayCancel = 9,
}
