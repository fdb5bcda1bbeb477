namespace Pawpath.SandboxServers;

/// <summary>The game's goods as the game server sells them (the packs, ad removal, VIP); the app passes the game's own table in.</summary>
public static class Catalogue
{
    public static readonly IReadOnlyList<SandboxPack> DefaultPacks =
    [
        new(1, "brimlow.p1", "Fairy Pack", 5m),
        new(2, "brimlow.p2", "Saga Pack", 10m),
        new(3, "brimlow.p3", "Epic Pack", 20m),
        new(4, "brimlow.p4", "Legend Pack", 50m),
        new(5, "brimlow.p5", "Legend Pack", 100m),
        new(6, "brimlow.p6", "Legend Pack", 200m),
        new(7, "brimlow.p7", "Legend Pack", 500m),
        new(8, "brimlow.removead", "Remove Ads", 2.99m),
        new(9, "brimlow.subvip", "VIP", 4.99m),
    ];
}
