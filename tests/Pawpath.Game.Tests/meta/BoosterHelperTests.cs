/*
 * Pins down the booster tables and the stock kept by BoosterHelper. The table tests compare kinds,
 * limits and packs with fixed values. The stock tests call init, which loads the counts, then
 * change them and check three places: the counts in memory, the stored preference keys and the
 * events raised. BoosterEventRecorder listens for those events and notes the count at the moment
 * of each one.
 */
using Pawpath.Engine;
using Quillmar;

public sealed class BoosterEventRecorder : EventListener<BoosterChangedEvent>, IDisposable
{
    /// <summary>
    /// Holds the events in the order they arrived, so a test can check the sequence as well as the
    /// numbers.
    /// </summary>
    public readonly List<(BoosterType type, int countWhenRaised)> seen = new();

    public BoosterEventRecorder() => EventRegister.StartEventListener(this);

    /// <summary>
    /// The count is read inside the callback, so an event raised before its count changed would be
    /// recorded with the old number.
    /// </summary>
    public void OnEvent(BoosterChangedEvent newEvent) =>
        seen.Add((newEvent.boosterType, BoosterHelper.getBoosterCount(newEvent.boosterType)));

    /// <summary>
    /// Without this the register would keep the recorder listening after its test, so tests create
    /// it with using.
    /// </summary>
    public void Dispose() => EventRegister.StopEventListener(this);
}

[Collection("Game static state")]
public sealed class BoosterTableTests : GameTestBase
{
    [Theory]
    [InlineData(0, BoosterType.Rocket, 1, 3, "Destroy all tiles of a random kind")]
    [InlineData(1, BoosterType.Shuffle, 1, 6, "Shuffle position of all tiles")]
    [InlineData(2, BoosterType.Hint, 2, 15, "Match and destroy 2 tiles")]
    [InlineData(3, BoosterType.Timer, 2, 8, "Add 30 seconds to the remaining time")]
    public void booster_kinds_come_in_button_order_with_their_prizes_limits_and_texts(
        int index, BoosterType type, int adPrize, int limit, string effect)
    {
        Assert.Equal(4, BoosterHelper.listBoosterInfo.Count);
        var info = BoosterHelper.listBoosterInfo[index];
        Assert.Equal((type, adPrize, limit, effect), (info.type, info.adPrize, info.limitEachLevel, info.effect));
        // Assert.Same asks for the table's own entry, not an equal copy.
        Assert.Same(info, BoosterHelper.getBoosterInfo(type));
    }

    /// <summary>
    /// Four of the packs share the name "Legend Pack", so the product id is what tells them apart
    /// in a lookup.
    /// </summary>
    [Theory]
    [InlineData(0, "brimlow.p1", "Fairy Pack", 5f, 1, 5, 10, 10)]
    [InlineData(1, "brimlow.p2", "Saga Pack", 10f, 2, 10, 20, 20)]
    [InlineData(2, "brimlow.p3", "Epic Pack", 20f, 4, 20, 40, 40)]
    [InlineData(3, "brimlow.p4", "Legend Pack", 50f, 10, 60, 100, 100)]
    [InlineData(4, "brimlow.p5", "Legend Pack", 100f, 20, 100, 300, 300)]
    [InlineData(5, "brimlow.p6", "Legend Pack", 200f, 40, 200, 700, 700)]
    [InlineData(6, "brimlow.p7", "Legend Pack", 500f, 100, 500, 2000, 2000)]
    public void packs_come_in_shop_order_with_prices_and_contents_in_booster_order(
        int index, string pid, string name, float price, int rocket, int shuffle, int hint, int timer)
    {
        Assert.Equal(7, BoosterHelper.listBoosterPack.Count);
        var pack = BoosterHelper.listBoosterPack[index];
        Assert.Equal((pid, name, price), (pack.pid, pack.name, pack.price));
        Assert.Equal(
            new[] { (BoosterType.Rocket, rocket), (BoosterType.Shuffle, shuffle), (BoosterType.Hint, hint), (BoosterType.Timer, timer) },
            pack.listBoosterAmount.Select(a => (a.type, a.amount)));
        Assert.Same(pack, BoosterHelper.getBoosterPack(pid));
    }

    /// <summary>
    /// A lookup that fails gives null instead of throwing. One id belongs to no booster pack and
    /// the other is one past the last pack.
    /// </summary>
    [Fact]
    public void unknown_product_ids_find_no_pack()
    {
        Assert.Null(BoosterHelper.getBoosterPack("brimlow.removead"));
        Assert.Null(BoosterHelper.getBoosterPack("brimlow.p8"));
    }

    [Fact]
    public void booster_kind_numbers_are_fixed()
    {
        // The explicit numbers make a reordered enum fail here even though code that uses the
        // names would still compile.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 },
            new[] { BoosterType.None, BoosterType.Rocket, BoosterType.Shuffle, BoosterType.Hint, BoosterType.Timer }.Select(t => (int)t));
        Assert.Equal(30, BoosterHelper.BOOSTER_TIMER_ADDING_SECONDS);
    }
}

[Collection("Game static state")]
public sealed class BoosterStockTests : GameTestBase
{
    private static readonly BoosterType[] KINDS = { BoosterType.Rocket, BoosterType.Shuffle, BoosterType.Hint, BoosterType.Timer };

    private static int[] counts() => KINDS.Select(BoosterHelper.getBoosterCount).ToArray();

    /// <summary>
    /// Defaults live in memory until a count changes, and then just the changed kind is written:
    /// Shuffle goes from 2 to 5 and gets a key, while Rocket still has none.
    /// </summary>
    [Fact]
    public void a_first_start_has_the_default_stock_and_writes_no_keys_until_a_count_changes()
    {
        BoosterHelper.init();

        Assert.Equal(new[] { 1, 2, 2, 2 }, counts());
        // None is not among the stocked kinds.
        Assert.Equal(KINDS, BoosterHelper.boosterCount.Keys);
        Assert.All(KINDS, k => Assert.False(PersistentPrefs.HasKey(BoosterHelper.keyOf(k))));

        BoosterHelper.updateBoosterCount(BoosterType.Shuffle, 3);
        Assert.True(PersistentPrefs.HasKey("booster_Shuffle"));
        Assert.Equal(5, PersistentPrefs.GetInt("booster_Shuffle"));
        Assert.False(PersistentPrefs.HasKey("booster_Rocket"));
    }

    [Theory]
    [InlineData(BoosterType.Rocket, "booster_Rocket")]
    [InlineData(BoosterType.Shuffle, "booster_Shuffle")]
    [InlineData(BoosterType.Hint, "booster_Hint")]
    [InlineData(BoosterType.Timer, "booster_Timer")]
    public void the_store_keys_use_the_kind_names_not_their_numbers(BoosterType type, string key)
    {
        Assert.Equal(key, BoosterHelper.keyOf(type));
        PersistentPrefs.SetInt(key, 42);
        // A decoy under the kind's number, for example "booster_1" for Rocket. If init read it,
        // the count would be 7 instead of 42.
        PersistentPrefs.SetInt("booster_" + (int)type, 7);
        BoosterHelper.init();
        Assert.Equal(42, BoosterHelper.getBoosterCount(type));
    }

    [Fact]
    public void the_biggest_pack_adds_its_contents_and_announces_each_kind_in_booster_order()
    {
        BoosterHelper.init();
        // Registered after init, so what it records comes from the pack alone.
        using var recorder = new BoosterEventRecorder();

        BoosterHelper.addBoosterPack(BoosterHelper.getBoosterPack("brimlow.p7"));

        // The pack adds 100, 500, 2000 and 2000 to the default stock of 1, 2, 2 and 2.
        Assert.Equal(new[] { 101, 502, 2002, 2002 }, counts());
        // Each announcement comes after its own count changed.
        Assert.Equal(new[] { (BoosterType.Rocket, 101), (BoosterType.Shuffle, 502), (BoosterType.Hint, 2002), (BoosterType.Timer, 2002) },
            recorder.seen);
        Assert.Equal(2002, PersistentPrefs.GetInt("booster_Timer"));
    }

    /// <summary>
    /// updateBoosterCount raises no event, so a caller that wants the badges to follow must trigger
    /// BoosterChangedEvent itself. Adding a pack does announce its changes.
    /// </summary>
    [Fact]
    public void spending_a_timer_lowers_memory_and_store_at_once_without_events()
    {
        BoosterHelper.init();
        using var recorder = new BoosterEventRecorder();

        BoosterHelper.updateBoosterCount(BoosterType.Timer, -1);

        Assert.Equal(1, BoosterHelper.getBoosterCount(BoosterType.Timer));
        Assert.Equal(1, PersistentPrefs.GetInt("booster_Timer", -1));
        Assert.Empty(recorder.seen);
    }

    [Fact]
    public void counts_survive_a_restart_without_an_explicit_save()
    {
        using var folder = new TempDataFolder();
        Preferences.Open(folder.path);
        BoosterHelper.init();
        BoosterHelper.updateBoosterCount(BoosterType.Timer, -1);
        BoosterHelper.addBoosterPack(BoosterHelper.getBoosterPack("brimlow.p1"));

        // A crash here must lose nothing: the store was saved on every change.
        Assert.True(File.Exists(Path.Combine(folder.path, Preferences.PersistentFileName)));
        // Both the open preferences and the counts in memory are dropped, so the numbers below can
        // come from nowhere but the file in the folder.
        Preferences.Reset();
        BoosterHelper.resetForTests();
        Preferences.Open(folder.path);
        BoosterHelper.init();

        // Rocket 1 + 1, Shuffle 2 + 5, Hint 2 + 10 and Timer 2 - 1 + 10.
        Assert.Equal(new[] { 2, 7, 12, 11 }, counts());
    }

    [Fact]
    public void serializing_and_restoring_the_counts_leaves_them_unchanged()
    {
        BoosterHelper.init();
        BoosterHelper.setBoosterCount(BoosterType.Rocket, 9);
        BoosterHelper.setBoosterCount(BoosterType.Hint, 0);

        var saved = BoosterHelper.serializeCurrentCountToList();
        // A count of 0 is saved as a real value and must not turn back into the default of 2 when
        // it is restored.
        Assert.Equal(new[] { 9, 2, 0, 2 }, saved);
        BoosterHelper.deserializeFromList(saved);
        Assert.Equal(new[] { 9, 2, 0, 2 }, counts());

        // The list is read by position in booster order, and numbers beyond the fourth are
        // ignored.
        BoosterHelper.deserializeFromList(new List<int> { 4, 3, 2, 1, 99 });
        Assert.Equal(new[] { 4, 3, 2, 1 }, counts());
        Assert.Equal(3, PersistentPrefs.GetInt("booster_Shuffle"));
    }

    /// <summary>
    /// A list that is null or shorter than the four kinds is refused as a whole: not even its first
    /// two numbers are used, nothing is stored, and a warning is logged for each of the two calls.
    /// </summary>
    [Fact]
    public void a_short_count_list_changes_nothing()
    {
        BoosterHelper.init();
        using var log = Log.Capture();

        BoosterHelper.deserializeFromList(new List<int> { 50, 50 });
        BoosterHelper.deserializeFromList(null);

        Assert.Equal(new[] { 1, 2, 2, 2 }, counts());
        Assert.False(PersistentPrefs.HasKey("booster_Rocket"));
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void counts_have_no_bounds_and_none_has_no_stock()
    {
        BoosterHelper.init();
        BoosterHelper.setBoosterCount(BoosterType.Hint, -3);
        // The default of 1 plus int.MaxValue - 1 lands exactly on int.MaxValue, the largest count
        // that fits without overflow.
        BoosterHelper.updateBoosterCount(BoosterType.Rocket, int.MaxValue - 1);
        Assert.Equal(-3, BoosterHelper.getBoosterCount(BoosterType.Hint));
        Assert.Equal(int.MaxValue, BoosterHelper.getBoosterCount(BoosterType.Rocket));

        using var log = Log.Capture();
        // None has no entry to update, so the call must neither add one nor write a key. Reading
        // it gives 0.
        BoosterHelper.updateBoosterCount(BoosterType.None, 5);
        Assert.Equal(0, BoosterHelper.getBoosterCount(BoosterType.None));
        Assert.False(PersistentPrefs.HasKey("booster_None"));
        Assert.Equal(4, BoosterHelper.boosterCount.Count);
        // The update and the read of None together log one entry.
        Assert.Single(log.Entries);
    }
}
