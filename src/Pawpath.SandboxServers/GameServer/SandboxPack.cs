namespace Pawpath.SandboxServers;

/// <summary>One pack of the game server's shop: the charge id, the store product id, its name and price in US dollars.</summary>
public sealed record SandboxPack(int ChargeId, string ProductId, string Name, decimal Price);
