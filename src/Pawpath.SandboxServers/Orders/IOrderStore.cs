namespace Pawpath.SandboxServers;

/// <summary>
/// Where the orders and the seen nonces are kept. What must hold across requests (a nonce used once, one order per
/// app order id and user, an order ended once) is the store's to enforce, so several servers can share one store.
/// </summary>
internal interface IOrderStore : IDisposable
{
    /// <summary>Creates the schema, or checks the one there; a schema newer than this server's is refused, never altered.</summary>
    Task OpenAsync(CancellationToken cancel = default);

    /// <summary>Records a nonce; false when this (app, nonce, time stamp) was seen before.</summary>
    Task<bool> RecordNonceAsync(string appKey, string nonce, long timestamp, long now);

    /// <summary>The order of this app order id from this user, made from <paramref name="make"/> when there is none.</summary>
    Task<(Order order, bool created)> GetOrCreateAsync(string source, string appKey, long appUserId, string appOrderId, Func<Order> make);

    /// <summary>The order a signed request made, or a new one: the same signed request again gets the same order.</summary>
    Task<(Order order, bool created)> GetOrCreateForSignatureAsync(string signature, long now, Func<Order> make);

    /// <summary>Moves an open order to <paramref name="to"/>; the order afterwards, and whether this call changed it.</summary>
    Task<(Order? order, bool changed)> TryMoveAsync(string orderNo, OrderState to, long now);

    Task<Order?> GetAsync(string orderNo);

    /// <summary>The order of this app order id from this user, or null.</summary>
    Task<Order?> GetByAppOrderIdAsync(string source, string appKey, long appUserId, string appOrderId);

    /// <summary>The orders, newest first.</summary>
    IReadOnlyList<Order> All(int limit = 10000);
}
