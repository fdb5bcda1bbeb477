/// <summary>A pay-center order (or the purchase it is for, before its launch) whose grant has not happened yet.</summary>
public sealed record PendingOrder(string token, string pid, GoodKind goodKind)
{
    /// <summary>The pay center's order number, once the launch answered (before its payment page opens).</summary>
    public string? orderNo { get; init; }

    public double amount { get; init; }

    /// <summary>The purchase (one checkout opening) it belongs to; tries of one purchase share it.</summary>
    public string? purchase { get; init; }

    /// <summary>"paypal" or "credit_card" once a payment was launched; null before.</summary>
    public string? route { get; init; }

    /// <summary>The id the app sent with its launch, written before the launch is sent.</summary>
    public string? appOrderId { get; init; }

    /// <summary>When it was written, in the client clock's Unix seconds (0: not known).</summary>
    public long createdAt { get; init; }

    /// <summary>For an order written without <see cref="createdAt"/>: when a start first asked about it (0: not yet).</summary>
    public long firstAskedAt { get; init; }

    [System.Text.Json.Serialization.JsonIgnore]
    public string purchaseId => purchase ?? token;
}
