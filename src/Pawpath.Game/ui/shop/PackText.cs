using System.Globalization;
using Pawpath.Platform.Store;

/// <summary>How the shop and the checkout name a good and what it holds.</summary>
public static class PackText
{
    /// <summary>"1 Rocket, 5 Shuffle, 10 Hint, 10 Timer": a pack's boosters in button order.</summary>
    public static string contents(BoosterPack pack) => join(pack, "");

    /// <summary>"+1 Rocket, +5 Shuffle, …": what a pack put into the player's stock.</summary>
    public static string added(BoosterPack pack) => join(pack, "+");

    private static string join(BoosterPack pack, string sign) =>
        string.Join(", ", pack.listBoosterAmount.Where(a => a.amount > 0)
            .Select(a => string.Format(CultureInfo.InvariantCulture, "{0}{1} {2}", sign, a.amount, a.type)));

    /// <summary>A good's name and what it holds, by product id: a pack's from its table, any other's from the catalogue.</summary>
    public static (string name, string contents) describe(string? pid)
    {
        if (pid is null) return ("", "");
        if (BoosterHelper.getBoosterPack(pid) is { } pack) return (pack.name, contents(pack));
        return ProductCatalog.find(pid) is { } item ? (item.title, item.description) : ("", "");
    }
}
