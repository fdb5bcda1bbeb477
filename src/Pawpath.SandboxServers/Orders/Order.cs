namespace Pawpath.SandboxServers;

/// <summary>One order. Card orders keep the brand and the last four digits, nothing else of the card.</summary>
public sealed record Order(
    string OrderNo, string Source, string AppKey, long AppUserId, string AppOrderId, string Amount, string Currency,
    string Channel, OrderState State, long CreatedAt, long? PaidAt, string? CardBrand, string? CardLast4, int? ChargeId,
    string? Outcome, string PageToken)
{
    public bool IsOpen => State is OrderState.Creat or OrderState.Paying;
}
