using System.Globalization;
using Pawpath.Engine;
using Quillmar;

/// <summary>The player's booster stock, kept in step with the persistent preferences, and the booster and pack tables.</summary>
public static class BoosterHelper
{
    public const int BOOSTER_TIMER_ADDING_SECONDS = 30;

    private const string KEY_BOOSTER_FORMAT = "booster_{0}";

    /// <summary>Rocket, Shuffle, Hint, Timer: the order of the buttons and of saved lists.</summary>
    public static readonly IReadOnlyList<BoosterInfo> listBoosterInfo = new[]
    {
        new BoosterInfo(BoosterType.Rocket, 1, 3, "Destroy all tiles of a random kind"),
        new BoosterInfo(BoosterType.Shuffle, 1, 6, "Shuffle position of all tiles"),
        new BoosterInfo(BoosterType.Hint, 2, 15, "Match and destroy 2 tiles"),
        new BoosterInfo(BoosterType.Timer, 2, 8,
            string.Format(CultureInfo.InvariantCulture, "Add {0} seconds to the remaining time", BOOSTER_TIMER_ADDING_SECONDS)),
    };

    public static readonly IReadOnlyList<BoosterPack> listBoosterPack = new[]
    {
        pack("brimlow.p1", "Fairy Pack", 5, 1, 5, 10, 10),
        pack("brimlow.p2", "Saga Pack", 10, 2, 10, 20, 20),
        pack("brimlow.p3", "Epic Pack", 20, 4, 20, 40, 40),
        pack("brimlow.p4", "Legend Pack", 50, 10, 60, 100, 100),
        pack("brimlow.p5", "Legend Pack", 100, 20, 100, 300, 300),
        pack("brimlow.p6", "Legend Pack", 200, 40, 200, 700, 700),
        pack("brimlow.p7", "Legend Pack", 500, 100, 500, 2000, 2000),
    };

    /// <summary>The current stock; exactly Rocket, Shuffle, Hint and Timer once <see cref="init"/> ran.</summary>
    public static readonly Dictionary<BoosterType, int> boosterCount = new();

    private static BoosterPack pack(string pid, string name, float price, int rocket, int shuffle, int hint, int timer) =>
        new(pid, name, price, new[]
        {
            new BoosterAmount(BoosterType.Rocket, rocket),
            new BoosterAmount(BoosterType.Shuffle, shuffle),
            new BoosterAmount(BoosterType.Hint, hint),
            new BoosterAmount(BoosterType.Timer, timer),
        });

    public static void init()
    {
        boosterCount.Clear();
        boosterCount.Add(BoosterType.Rocket, getSavedBoosterCount(BoosterType.Rocket, 1));
        boosterCount.Add(BoosterType.Shuffle, getSavedBoosterCount(BoosterType.Shuffle, 2));
        boosterCount.Add(BoosterType.Hint, getSavedBoosterCount(BoosterType.Hint, 2));
        boosterCount.Add(BoosterType.Timer, getSavedBoosterCount(BoosterType.Timer, 2));
    }

    /// <summary>The store key of a kind, by its name ("booster_Hint"), never its number.</summary>
    public static string keyOf(BoosterType type) => string.Format(CultureInfo.InvariantCulture, KEY_BOOSTER_FORMAT, type);

    public static int getSavedBoosterCount(BoosterType type, int defaultValue) =>
        PersistentPrefs.HasKey(keyOf(type)) ? PersistentPrefs.GetInt(keyOf(type), defaultValue) : defaultValue;

    /// <summary>0 for a kind without a stock (None, or before <see cref="init"/>).</summary>
    public static int getBoosterCount(BoosterType type) => boosterCount.TryGetValue(type, out var count) ? count : 0;

    /// <summary>Adds <paramref name="amount"/> (negative when a booster is spent).</summary>
    public static void updateBoosterCount(BoosterType type, int amount) =>
        setBoosterCount(type, getBoosterCount(type) + amount);

    /// <summary>Writes memory and store and saves at once; raises no event (callers do).</summary>
    public static void setBoosterCount(BoosterType type, int count) => setBoosterCount(type, count, true);

    /// <summary>Without <paramref name="save"/> the store is written but not saved: the caller saves once for several writes.</summary>
    public static void setBoosterCount(BoosterType type, int count, bool save)
    {
        if (!isStockKind(type))
        {
            // A stray "booster_None" key or a fifth map entry would outlive this run.
            Log.Warning($"No stock for booster kind {type}; count {count} ignored.");
            return;
        }
        boosterCount[type] = count;
        PersistentPrefs.SetInt(keyOf(type), count);
        if (save) PersistentPrefs.Save();
    }

    public static List<int> serializeCurrentCountToList()
    {
        var list = new List<int>(listBoosterInfo.Count);
        foreach (var info in listBoosterInfo) list.Add(getBoosterCount(info.type));
        return list;
    }

    /// <summary>Counts in booster order, as <see cref="serializeCurrentCountToList"/> wrote them.</summary>
    public static void deserializeFromList(IReadOnlyList<int>? listCount)
    {
        if (listCount is null || listCount.Count < listBoosterInfo.Count)
        {
            // Half-applying a damaged list would leave a mix of old and new stock.
            Log.Warning($"Booster counts need {listBoosterInfo.Count} values, got {listCount?.Count ?? 0}; stock left as it is.");
            return;
        }
        for (var i = 0; i < listBoosterInfo.Count; i++) setBoosterCount(listBoosterInfo[i].type, listCount[i]);
    }

    public static void addBoosterPack(BoosterPack? boosterPack) => addBoosterPack(boosterPack, true);

    /// <summary>Without <paramref name="save"/> the caller saves, so a purchase's grant lands in one save with its settling.</summary>
    public static void addBoosterPack(BoosterPack? boosterPack, bool save)
    {
        if (boosterPack is null) return;
        foreach (var item in boosterPack.listBoosterAmount)
        {
            setBoosterCount(item.type, getBoosterCount(item.type) + item.amount, save);
            BoosterChangedEvent.trigger(item.type);
        }
    }

    public static BoosterPack? getBoosterPack(string pid)
    {
        foreach (var p in listBoosterPack)
            if (p.pid == pid) return p;
        return null;
    }

    public static BoosterInfo? getBoosterInfo(BoosterType type)
    {
        foreach (var info in listBoosterInfo)
            if (info.type == type) return info;
        return null;
    }

    private static bool isStockKind(BoosterType type) =>
        type is BoosterType.Rocket or BoosterType.Shuffle or BoosterType.Hint or BoosterType.Timer;

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static void resetForTests() => boosterCount.Clear();
}
